/*
 * Drives the real game screen by taps to the language list, lets a blow kill the first dungeon's
 * monster in the frame of the press, and releases the pointer on a language one frame later. The
 * choice so falls between the monster's death and its payment. After the restart and a tap on the
 * title, the floor and the gold are compared with those read before the blow.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Town;

/// <summary>A language chosen in the frame after the first dungeon's monster fell, before its kill is paid.</summary>
public sealed class LanguageKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-language-kill-").FullName;
    private readonly PauseGameScreen _screen;

    public LanguageKillTests() => _screen = new PauseGameScreen(_dir);

    public void Dispose()
    {
        _screen.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_kill_is_paid_and_kept_across_the_restart()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        var dm = PauseGameScreen.Dm;
        DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: 1000f));
        dm.SynchronizationItem();
        dm.AllDungeonInfoRefresh();
        run.Step(5);
        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        var fight = dm.Run(DungeonType.NormalDungeon1)!;
        Assert.Equal(DungeonState.Playing, fight.mDungeonState);
        var floor = fight.mDungeonData.sDungeonLevel;
        var gold = dm.sGold;
        var entry = PopupManager.instance.GetPopup<LanguagePopup>(PopupType.LanguagePopup)!.vLanguageList[1]!.Object;
        var at = finger.PointOn(entry)!.Value;

        // the blow falls in the frame of the press; the language is chosen at the release
        fight.AttackCoolTime[0] = fight.AttackSpeedTime[0];
        // Press and release are fed by hand with a single step between them, so the kill cannot be
        // paid before the choice is made.
        run.World.Input.FeedPointer(at, true);
        run.Step();
        Assert.Equal(DungeonState.MonsterDeadCeremony, fight.mDungeonState);
        // Only queued here: the release is handled in the steps of the wait below.
        run.World.Input.FeedPointer(at, false);

        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");
        dm = DataManager.instance;
        // Exactly one floor on, say from 5 to 6: a lost kill would leave 5, one paid twice 7.
        Assert.Equal(floor + 1, dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
        Assert.True(dm.sGold > gold, $"{dm.sGold} gold, {gold} before the kill");
    }
}
