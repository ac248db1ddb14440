using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The real game against its embedded server: the tap into the game root, its main loop and
/// saves, a quit, and starts after the clock has moved on.
/// </summary>
public sealed class GameLoopFlowTests
{
    private static GameRun Start(string dir, ServerClockShift shift) =>
        new(new TestHttp { InnerHandler = shift }, dataDir: dir, dt: 0.05f, quietSounds: true);

    /// <summary>
    /// Boots to the title, lets <paramref name="beforeTap"/> look at the loaded state, taps and waits
    /// for the game screen (unless <paramref name="untilStarted"/> is false: then it returns at the tap).
    /// </summary>
    internal static GameMain EnterGame(GameRun run, Action<GameMain>? beforeTap = null, bool untilStarted = true)
    {
        run.Options.Scene = LogoScript.NextSceneName;
        run.Boot();
        var title = run.World.FindComponent<TitleScript>()!;
        Assert.True(run.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), $"no touch button; state {title.mVerificationState}");
        run.Step();
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        beforeTap?.Invoke(game);
        run.Tap(run.Find("LoadingLabel")!);
        if (untilStarted)
        {
            Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the game screen did not start");
        }
        return game;
    }

    [Fact]
    public void A_start_an_hour_later_keeps_the_best_floors_gold_and_weapons_and_grants_the_time_away_exactly_once()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        // both starts in the same morning: an hour that crossed midnight would bring the day's new
        // tickets and rewards into what the time away is checked against
        var toMorning = ServerClockShift.ToMorning();
        var shift = new ServerClockShift { InnerHandler = new SocketsHttpHandler(), Seconds = toMorning };
        try
        {
            long gold;
            int[] weapons;
            int[] best;
            using (var run = Start(dir, shift))
            {
                var game = EnterGame(run);
                var dm = DataManager.instance;
                Assert.Same(game, dm.GM);
                Assert.Equal(5, dm.mDungeonObjectList.Count);
                // a player past the tutorial: six weapons of their own (the tutorial's test plays it through)
                for (var i = 0; i < 6; i++)
                {
                    var uo = new UniversalObject { UniversalIndex = dm.mUniqueItemIndex++, ItemInfoIndex = i };
                    uo.stat.sGrade = 1;
                    uo.stat.sLevel = 1;
                    dm.AddItem(uo);
                }
                // the first party fights with them
                for (var slot = 0; slot < 5 && dm.vInventoryItemList.Count > 0; slot++)
                {
                    dm.mSelectInventoryItemIndex = dm.vInventoryItemList[0].UniversalIndex;
                    game.SelectUseInvent(slot);
                }
                dm.addGold(777_777);
                dm.mSpecialTicket = 0;
                dm.SpecialTicketChargeFlag = true;
                // half a period to the next ticket: what is left at the quit then lies far from the
                // remainder of the hour away (about 420 s each with a full period), whichever second
                // the quit's save falls on
                dm.SpecialTicketTime = Common.SpecialTicketCreateTime / 2;

                // the main loop saves by itself within 15 s of real time
                var saved = run.World.Platform.Preferences.GetString(DataManager.SaveDataKey);
                run.Step(20 * 20);
                Assert.NotEqual(saved, run.World.Platform.Preferences.GetString(DataManager.SaveDataKey));
                Assert.Equal(0, run.World.CallbackErrors);
                // three minutes of fighting, saved along the way, then the quit
                run.Step(160 * 20);
                Assert.Equal(0, run.World.CallbackErrors);
                // what the quit saves
                gold = dm.sGold;
                weapons = dm.vItemList.Select(w => w.UniversalIndex).ToArray();
                best = dm.vDungeonDataList.Values.Select(d => d.sDungeonBestLevel).ToArray();
                Assert.True(best[0] > 1, $"the first party did not fight past its first floor ({best[0]})");
            } // the quit saves

            shift.Seconds = toMorning + 3600;
            var offered = new List<int>();
            using (var run = Start(dir, shift))
            {
                DateTime lastSave = default;
                (int Count, float Left) special = default;
                long loadedGold = 0;
                int[] loadedBest = [];
                var game = EnterGame(run, g =>
                {
                    // what the title loaded, before the game screen's first frame grants anything
                    var loaded = DataManager.instance;
                    lastSave = loaded.mLastSaveDateTime;
                    special = (loaded.mSpecialTicket, loaded.SpecialTicketTime);
                    loadedGold = loaded.sGold;
                    loadedBest = loaded.vDungeonDataList.Values.Select(d => d.sDungeonBestLevel).ToArray();
                    g.OfflineRewardOpening += offered.Add;
                });
                var dm = DataManager.instance;
                Assert.True(dm.mTutorialCompleteFlag);
                Assert.Equal(gold, loadedGold);
                Assert.Equal(best, loadedBest);
                Assert.Equal(weapons, dm.vItemList.Select(w => w.UniversalIndex));
                Assert.All(weapons, w => Assert.NotNull(dm.GetInventoryItem(w)));

                // an hour, less the game time the first run played ahead of the wall clock (its three
                // minutes took seconds), counted from its last save
                var gap = Assert.Single(offered);
                Assert.InRange(gap, 3600 - 190, 3600);
                Assert.InRange((QMTime.Time - lastSave).TotalSeconds - gap, 0, 2);
                var expected = AfterTimeAway(special.Count, special.Left, gap, Common.SpecialTicketCreateTime);
                Assert.InRange(expected.Count, 5, 7);
                Assert.Equal(expected.Count, dm.mSpecialTicket);
                Assert.InRange(dm.SpecialTicketTime, expected.Left - 1, expected.Left);

                run.Step(30 * 20);
                Assert.Single(offered);
                Assert.Equal(0, run.World.CallbackErrors);
            }

            // at once again: the time away is the few seconds since the quit, nothing is offered
            using (var run = Start(dir, shift))
            {
                EnterGame(run, g => g.OfflineRewardOpening += offered.Add);
                Assert.Single(offered);
                Assert.True(DataManager.instance.sGold >= gold, "gold was lost across the starts");
            }
        }
        finally
        {
            GameBoot.StopServer();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A charging ticket kind after time away: whole periods first, then the rest against the countdown.</summary>
    private static (int Count, float Left) AfterTimeAway(int count, float left, int gap, float period)
    {
        count += (int)(gap / period);
        var rest = gap % period;
        if (left > rest)
        {
            return (count, left - rest);
        }
        return (count + 1, period - (rest - left));
    }
}
