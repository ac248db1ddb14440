using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The game screen with the dungeons' monster templates, set up as a test needs it, what the start opened closed.</summary>
internal static class DungeonScreen
{
    public static GameWorld World(Action<DataManager> setUp)
    {
        var g = new GameWorld(dm =>
        {
            DungeonTemplates.Register(dm.World);
            setUp(dm);
        });
        PopupManager.instance.CloseAllPopup();
        return g;
    }

    /// <summary>
    /// The first dungeon's party of one weapon whose one blow kills: the blow comes when a test
    /// brings it (its attack timer set to its interval).
    /// </summary>
    public static void OneBlowParty(DataManager dm)
    {
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f));
        dm.SynchronizationItem();
    }

    /// <summary>
    /// The finger pressed at <paramref name="at"/> in the frame a monster falls and let go in the
    /// next, before that kill is paid (its ceremony's first frame pays it).
    /// </summary>
    public static void PressThroughAKill(GameWorld g, DungeonObject run, Vector2 at, float dt)
    {
        g.World.Input.FeedPointer(at, true);
        g.Step(dt);
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        g.World.Input.FeedPointer(at, false);
        g.Step(dt);
    }
}
