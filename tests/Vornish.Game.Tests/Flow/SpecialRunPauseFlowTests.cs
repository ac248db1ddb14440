using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>A special run the player leaves for a while (the window minimised) and comes back to.</summary>
public sealed class SpecialRunPauseFlowTests : IDisposable
{
    private readonly PauseGameScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private GameRun Run => _screen.Run;

    private static DataManager Dm => DataManager.instance;

    /// <summary>
    /// Back from ten minutes away in the middle of a world stage: the gold for the time away is
    /// offered, the run ends behind the offer and its result opens over it; the result's exit to
    /// the world map (which puts every popup away) pays the gold offered, rather than losing it.
    /// </summary>
    [Fact]
    public void The_gold_for_time_away_offered_under_a_world_result_is_paid_when_its_exit_goes_to_the_world_map()
    {
        Dm.mTutorialTownCompleteFlag = Dm.mTutorialJobCompleteFlag = true;
        var deck = Dm.vDeckStorage[DeckType.World];
        Array.Fill(deck.ItemIndexs, -1);
        for (var i = 0; i < 2; i++)
        {
            var weapon = DungeonRig.Weapon(Dm, 2_000_000_000, 2_000_000_001, speed: 0.3f, grade: 5);
            Dm.SynchronizationItem();
            deck.ItemIndexs[i] = weapon.UniversalIndex;
        }
        Dm.mWorldDungeonTicket = 50;
        (Dm.mDifficultyType, Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex) = (WorldMapDifficultyType.Normal, 0, 0);
        Dm.StartSpecialRun(DeckType.World);
        var special = Dm.Run(DungeonType.GoldDungeon)!;
        Assert.True(Run.RunUntil(() => special.mDungeonState == DungeonState.Playing, 200));

        // ten minutes away in the middle of the run
        _screen.SignIn = () => PauseGameScreen.Reply(PauseGameScreen.Now + 700);
        Run.World.SetPaused(true);
        Run.Time.Advance(700);
        Run.World.SetPaused(false);
        Assert.True(Run.RunUntil(() => !Dm.mBackgroundCheck, 200), "the return never finished");
        var offered = DataManager.OfflineGold(Assert.Single(_screen.Offered));
        Assert.True(offered > 0);
        var pm = PopupManager.instance;
        Assert.True(pm.IsOpened(PopupType.OfflineRewardPopup));

        // the run ends behind the offer: its result comes over it
        Assert.True(Run.RunUntil(() => pm.IsOpened(PopupType.SpecialDungeonResultPopup), 2000), "no result");
        Run.Step(20);
        var result = pm.GetPopup<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)!;
        Assert.Equal(PopupType.SpecialDungeonResultPopup, pm.GetTopDepthPopupType());
        var gold = Dm.sGold;

        Run.Finger.Tap(result.Object.FindDescendant("ExitButton")!);
        Assert.True(Run.RunUntil(() => Dm.mWorldMapView && !QMSceneManager.instance.DoorsShowing, 400), "not back on the world map");
        Run.Step(10);
        Assert.Equal(gold + offered, Dm.sGold);
        Assert.Equal(0, Run.World.CallbackErrors);
    }
}
