using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The dungeon rig with the shared special run entered as the deck popup enters it: the deck's
/// weapons (the rest of its slots empty), the run made or reused, viewed, and started as the view
/// switch's end starts it.
/// </summary>
internal static class WorldRunRig
{
    /// <summary>A weapon that never attacks within a test (an attack interval of a thousand seconds).</summary>
    public static UniversalObject Idle(DataManager dm, AttributeType attribute = AttributeType.Neutral) =>
        DungeonRig.Weapon(dm, 1, 1, speed: 1000f, attribute: attribute);

    /// <summary>A weapon that kills any monster of the shipped tables in a hit or two.</summary>
    public static UniversalObject Strong(DataManager dm, AttributeType attribute = AttributeType.Neutral) =>
        DungeonRig.Weapon(dm, 2_000_000_000, 2_000_000_000, speed: 0.2f, attribute: attribute);

    /// <summary>Fills the deck of a kind (slot i holds weapon i, the rest empty) and enters the run.</summary>
    public static DungeonObject Enter(DungeonRig rig, DungeonType type, params UniversalObject?[] weapons)
    {
        var dm = rig.Dm;
        var deck = type switch
        {
            DungeonType.TreasureDungeon => DeckType.Treasure,
            DungeonType.WorldDungeon => DeckType.World,
            _ => DeckType.DragonRaid,
        };
        SetDeck(dm, deck, weapons);
        dm.mDeckType = deck;
        var run = (DungeonObject)dm.JoinSpecialDungeon(type);
        dm.mNowViewDungeon = type;
        run.FinishedMethod();
        return run;
    }

    public static void SetDeck(DataManager dm, DeckType deck, params UniversalObject?[] weapons)
    {
        var d = dm.vDeckStorage[deck];
        for (var i = 0; i < 5; i++)
        {
            d.ItemIndexs[i] = i < weapons.Length && weapons[i] is { } uo ? uo.UniversalIndex : -1;
            d.HeroIndexs[i] = 0;
        }
    }

    /// <summary>The slots put out of the fight now.</summary>
    public static int[] Disabled(DungeonObject run) => [.. Enumerable.Range(0, 5).Where(i => run.mWeaponInabilityFlag[i])];
}
