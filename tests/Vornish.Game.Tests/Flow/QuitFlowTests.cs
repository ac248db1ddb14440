/*
 * Plays the game, ends it in some way and starts it again on the same saved data, then checks that
 * the second start finds what the first one had. The tests of equipment and settings hand two
 * callbacks to TwoStarts.Play; the others open PauseGameScreen twice on a temporary folder, with
 * the server's clock set by the sign-in reply. An ending is either World.Quit or, for a killed
 * process, a copy of the folder taken while the first game is still up. Expected values are put in
 * locals before the first game is disposed, because the static Dm and DataManager.instance are
 * read again for the second. The construction tests share StartAgainAnHourOn, and the gold offer
 * tests share OfferAfterTwentyMinutesAway.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>The real game against its embedded server: what a quit keeps for the next start.</summary>
public sealed class QuitFlowTests
{
    /// <summary>
    /// Goes through the screens as a player would: a dropped weapon is found in the inventory, its
    /// popup's use button shows the party arrows, and a tap on the first arrow equips it. The tap
    /// is the only change made after the periodic save, so the second start can know of it only
    /// through what the quit wrote.
    /// </summary>
    [Fact]
    public void A_weapon_equipped_just_after_a_periodic_save_is_still_equipped_after_the_window_closes_and_the_game_starts_again()
    {
        // Declared outside both callbacks because the first run sets it and the second looks the
        // same weapon up by it.
        var drop = 0;
        TwoStarts.Play(run =>
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            dm.BossDropItem(DungeonType.NormalDungeon1, 1, null);
            // The drop is the last entry of the item list at this moment, so its index is taken
            // before any frame runs.
            drop = dm.vItemList[^1].UniversalIndex;
            run.Step();

            run.Finger.Tap(run.Find("InventoryTab")!);
            run.Step(10);
            // the inventory tab leaves the town behind the doors
            Assert.True(run.RunUntil(() => !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 200));
            // Exactly one cell must show the drop; none or two would fail here, before a wrong
            // tile is tapped.
            var tile = Assert.Single(game.vInventoryCell[0].EquipmentObjects, t => t!.mObjectIndex == drop)!;
            run.Finger.Tap(tile.Object);
            run.Step(20);
            run.Finger.Tap(PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object.FindDescendant("UseButton")!);
            run.Step(30);
            // Button 0 of dungeon entry 0 belongs to party slot 0, which is the slot read back
            // through mUseEquipIndex[0].
            var arrow = game.UseInventObjects[0]!.SelectButtons[0]!;
            Assert.True(arrow.ActiveInHierarchy);

            // the player puts the weapon in the party
            TwoStarts.ChangeJustAfterAPeriodicSaveAndQuit(run, game, () =>
            {
                run.Finger.Tap(arrow);
                Assert.Equal(drop, dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0]);
            });
        }, run =>
        {
            GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            Assert.Equal(drop, dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0]);
            // Equipping is recorded in two places, the party slot and the weapon's own use flag,
            // and the two must agree after loading.
            Assert.True(dm.GetInventoryItem(drop)!.stat.mUseFlag);
        });
    }

    /// <summary>
    /// With false the window closes during the pause; with true it closes after the return, while
    /// the sign-in is still unanswered. Both must leave the hour ungranted but still owed, so the
    /// next start takes it off the construction.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_window_closed_while_minimised_or_before_the_return_has_signed_in_grants_the_time_away_at_the_next_start(bool restored)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            using (var first = new PauseGameScreen(dir))
            {
                var market = PauseGameScreen.Dm.vVillageDataList[BuildingType.Market];
                market.BuildingFlag = true;
                // Of 9000 seconds of building, 7200 are left; mBuildNowTime counts down, so time
                // granted shows as a smaller value.
                market.mBuildTime = 9000;
                market.mBuildNowTime = 7200;
                first.Run.World.SetPaused(true);
                // The clock moves an hour without a Step, so no frame plays that hour and only the
                // grant for time away can account for it.
                first.Run.Time.Advance(3600);
                if (restored)
                {
                    // back, but the server does not answer the sign-in: the network dialog waits for OK
                    first.Run.World.Platform.Reachability = NetworkReachability.NotReachable;
                    // Reachability is cut before the resume, so the return cannot complete, and
                    // mBackgroundCheck is still set 40 frames later.
                    first.Run.World.SetPaused(false);
                    first.Run.Step(40);
                    Assert.True(PauseGameScreen.Dm.mBackgroundCheck);
                }
                first.Run.World.Quit();
            }

            // the next start, its server's clock an hour and two minutes on from the first start
            StartAgainAnHourOn(dir);
        }
        finally
        {
            // Done in a finally block so that a failed assertion does not leave the folder behind.
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The system ends the game while it is minimised, with no quit: the pause saved what was played
    /// since the last periodic save (a large inventory's save whole, as no frame comes to write it
    /// over frames), dated at the pause, so the next start has it and grants the hour away.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_game_ended_while_minimised_keeps_the_play_since_the_last_periodic_save_and_grants_the_time_away(bool large)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        // Receives the files as they stand at the kill. The first game is disposed afterwards, and
        // whatever that does to its own folder cannot reach this copy.
        var killed = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            long gold;
            using (var first = new PauseGameScreen(dir))
            {
                var dm = PauseGameScreen.Dm;
                if (large)
                {
                    // One weapon per frame makes a periodic save spread over many frames, which is
                    // the case where a pause could come with a save only partly written.
                    dm.SaveWeaponsPerFrame = 1;
                }
                first.Run.Step(10);
                var market = dm.vVillageDataList[BuildingType.Market];
                market.BuildingFlag = true;
                market.mBuildTime = 9000;
                market.mBuildNowTime = 7200;
                dm.sGold += 123_456;
                // Read after the addition and before the pause, so it holds the 123456 that no
                // periodic save is relied on to have written.
                gold = dm.sGold;
                first.Run.World.SetPaused(true);
                // No staged save may be left waiting for further frames, since a process ended
                // here would never run them.
                Assert.Null(dm.StagedSave);
                // on the disk by the writer, off the frame: what the folder holds when the process is ended
                first.Run.World.Platform.Preferences.Flush();
                foreach (var f in Directory.GetFiles(dir))
                {
                    File.Copy(f, Path.Combine(killed, Path.GetFileName(f)));
                }
            }

            // The gold is passed as a lower bound, not an exact value, because the time away may
            // add to it.
            StartAgainAnHourOn(killed, gold);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(killed, recursive: true);
        }
    }

    /// <summary>
    /// Ends the game between a kill and its payment, once by closing the window directly and once
    /// through the exit dialog. The next start must be one floor further and richer, so the quit
    /// has to settle the kill that no later frame will.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_monster_that_falls_in_the_frame_the_game_ends_is_paid_and_kept_at_the_next_start(bool byExitDialog)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            int floor;
            long gold;
            using (var first = new PauseGameScreen(dir))
            {
                var run = first.Run;
                var dm = PauseGameScreen.Dm;
                DungeonScreen.OneBlowParty(dm);
                dm.AllDungeonInfoRefresh();
                run.Step(5);
                var fight = dm.Run(DungeonType.NormalDungeon1)!;
                Assert.Equal(DungeonState.Playing, fight.mDungeonState);
                // Floor and gold are noted while the monster still stands, to compare with what
                // the next start loads.
                floor = fight.mDungeonData.sDungeonLevel;
                gold = dm.sGold;
                if (byExitDialog)
                {
                    run.Finger.Back();
                    run.Step(20);
                    // The button's position is worked out beforehand because press and release are
                    // fed by hand in separate frames, with the kill falling in the first of them.
                    var exit = run.Finger.PointOn(PopupManager.instance.GetPopup<ExitPopup>(PopupType.ExitPopup)!.Object.FindDescendant("ExitButton")!)!.Value;
                    // the blow falls in the frame of the press; the exit button answers the release
                    fight.AttackCoolTime[0] = fight.AttackSpeedTime[0];
                    run.World.Input.FeedPointer(exit, true);
                    run.Step();
                    Assert.Equal(DungeonState.MonsterDeadCeremony, fight.mDungeonState);
                    run.World.Input.FeedPointer(exit, false);
                    run.Step();
                    Assert.True(run.World.QuitRequested);
                }
                else
                {
                    // Raising the cool time to the full attack time makes the blow due, so a
                    // single frame takes the fight from Playing to MonsterDeadCeremony.
                    fight.AttackCoolTime[0] = fight.AttackSpeedTime[0];
                    run.Step();
                    Assert.Equal(DungeonState.MonsterDeadCeremony, fight.mDungeonState);
                }
                // the window closes before the next frame would pay the kill
                run.World.Quit();
            }

            using var next = new PauseGameScreen(dir);
            // The floor must rise by exactly one: the same floor would mean the kill was lost, two
            // floors that it was counted twice.
            Assert.Equal(floor + 1, PauseGameScreen.Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
            Assert.True(PauseGameScreen.Dm.sGold > gold, $"{PauseGameScreen.Dm.sGold} gold, {gold} before the kill");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Starts again on the folder with the server's clock an hour and two minutes on from the first
    /// start: the market's two-hour construction has had the hour since the game was left.
    /// </summary>
    private static void StartAgainAnHourOn(string dir, long leastGold = 0)
    {
        // The reply's clock is 3720 seconds past the first start, 3600 away and 120 more. The time
        // left must therefore lie from 3475 (7200 - 3720 - 5) to 3600 (7200 - 3600). Had a save in
        // between been dated later without granting the hour, only the last 120 seconds would
        // count and 7080 would be left, which fails.
        using var next = new PauseGameScreen(dir, () => PauseGameScreen.Reply(PauseGameScreen.Now + 3720));
        var left = PauseGameScreen.Dm.vVillageDataList[BuildingType.Market].mBuildNowTime;
        Assert.InRange(left, 7200 - 3720 - 5, 7200 - 3600);
        Assert.True(PauseGameScreen.Dm.sGold >= leastGold, $"{PauseGameScreen.Dm.sGold} gold, {leastGold} at the pause");
    }

    /// <summary>Twenty minutes away and back: the gold for the time away offered on the screen.</summary>
    private static OfflineRewardPopup OfferAfterTwentyMinutesAway(PauseGameScreen screen)
    {
        // The server's answer and the local clock are both moved on by 1200 seconds, and the
        // answer is in place before the resume asks for it.
        screen.SignIn = () => PauseGameScreen.Reply(PauseGameScreen.Now + 1200);
        screen.Run.World.SetPaused(true);
        screen.Run.Time.Advance(1200);
        screen.Run.World.SetPaused(false);
        // The flag drops once the return has been dealt with; only then, and some frames later, is
        // the popup looked for.
        Assert.True(screen.Run.RunUntil(() => !PauseGameScreen.Dm.mBackgroundCheck, 200));
        screen.Run.Step(20);
        var offer = PopupManager.instance.GetPopup<OfflineRewardPopup>(PopupType.OfflineRewardPopup);
        Assert.NotNull(offer);
        // An offer of zero would let the callers' comparisons pass whether or not the gold was
        // paid.
        Assert.True(offer.cost > 0);
        return offer;
    }

    /// <summary>
    /// The quit must pay the offer although its popup was never answered.
    /// </summary>
    [Fact]
    public void Gold_offered_for_the_time_away_and_not_yet_taken_is_paid_when_the_window_closes()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            long expected;
            using (var first = new PauseGameScreen(dir))
            {
                var offer = OfferAfterTwentyMinutesAway(first);
                var dm = PauseGameScreen.Dm;
                // Computed before the quit, as the gold held plus the untaken offer.
                expected = dm.sGold + offer.cost;
                // the window closes with the offer on screen, untaken
                first.Run.World.Quit();
            }

            // The second sign-in is only 30 seconds after the return (1230 against 1200). The
            // exact comparison fails if the offer is lost, paid twice, or followed by more gold
            // for those seconds.
            using var next = new PauseGameScreen(dir, () => PauseGameScreen.Reply(PauseGameScreen.Now + 1230));
            Assert.Equal(expected, PauseGameScreen.Dm.sGold);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Uses three starts: one that leaves a construction running, one that gets no further than the
    /// title, and one that enters the game. The title's sign-in saves with a newer clock, and that
    /// save must not use up the hour the player has not yet been given.
    /// </summary>
    [Fact]
    public void A_game_closed_on_the_title_after_its_sign_in_still_grants_the_time_away_at_the_next_start()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            using (var first = new PauseGameScreen(dir))
            {
                var market = PauseGameScreen.Dm.vVillageDataList[BuildingType.Market];
                market.BuildingFlag = true;
                market.mBuildTime = 9000;
                market.mBuildNowTime = 7200;
                first.Run.World.Quit();
            }

            // an hour on, the game starts, signs in on the title (which saves), and is closed there
            var http = new TestHttp
            {
                Route = c => c.Path switch
                {
                    "/prod/sign/sign" => new TestHttp.Reply("{\"result\":0,\"uuid\":\"dev-1\"}"),
                    "/prod/sign/" => new TestHttp.Reply(PauseGameScreen.Reply(PauseGameScreen.Now + 3600)),
                    "/prod//profiles/auth" => new TestHttp.Reply("{\"result\":0,\"token\":\"srv\"}"),
                    _ when c.Path.Contains("/games/", StringComparison.Ordinal) => null,
                    _ => new TestHttp.Reply("{\"result\":0}"),
                },
            };
            using (var onTitle = new GameRun(http, serverUrl: PauseGameScreen.Base, dataDir: dir, dt: 0.05f, quietSounds: true))
            {
                // Set before Boot so that the run begins at the title instead of the logo.
                onTitle.Options.Scene = LogoScript.NextSceneName;
                onTitle.Boot();
                var title = onTitle.World.FindComponent<TitleScript>()!;
                // The touch button appears when the title is ready to be entered, so waiting for
                // it puts the quit after the sign-in and not during it.
                Assert.True(onTitle.RunUntil(() => title.mInitFlag && title.TitleButton!.ActiveSelf, 2000), "no touch button");
                onTitle.Step(5);
                onTitle.World.Quit();
            }

            // the next start, two minutes later still: the whole time away since the game was left
            StartAgainAnHourOn(dir);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Covers a kill after a periodic save that is already dated past the time away, so the next
    /// start cannot work the reward out again from the dates. Taken or not, the offer must be in
    /// the loaded gold exactly once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Gold_offered_for_the_time_away_is_kept_once_when_the_game_is_killed_after_a_save_with_the_offer_on_screen_or_taken(bool taken)
    {
        var dir = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        var copy = Directory.CreateTempSubdirectory("vornish-flow-").FullName;
        try
        {
            long expected;
            using (var first = new PauseGameScreen(dir))
            {
                var offer = OfferAfterTwentyMinutesAway(first);
                var dm = PauseGameScreen.Dm;
                expected = dm.sGold + offer.cost;
                if (taken)
                {
                    first.Run.Finger.Tap(offer.Object.FindDescendant("OkButton")!);
                    first.Run.Step(20);
                    // The tap itself pays, so from here both cases expect the same total.
                    Assert.Equal(expected, dm.sGold);
                }
                // the offer stays on screen (or is taken) past a periodic save, dated after the time away
                var saved = first.Game.m_fDataSaveTime;
                // A change of m_fDataSaveTime marks that a periodic save has come round; the test
                // fails if none does within the limit.
                Assert.True(first.Run.RunUntil(() => first.Game.m_fDataSaveTime != saved, 20 * 20));
                first.Run.Step(2);
                // then the game is killed: the folder as it is, no quit
                first.Run.World.Platform.Preferences.Flush();
                // Copied while the first game is still open, leaving .tmp files out, so that
                // nothing done at its disposal counts as saved.
                foreach (var f in Directory.EnumerateFiles(dir).Where(f => !f.EndsWith(".tmp", StringComparison.Ordinal)))
                {
                    File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
                }
            }

            using var next = new PauseGameScreen(copy, () => PauseGameScreen.Reply(PauseGameScreen.Now + 1230));
            Assert.Equal(expected, PauseGameScreen.Dm.sGold);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
            Directory.Delete(copy, recursive: true);
        }
    }

    /// <summary>
    /// Switches one setting as the last act before the quit, then checks both the loaded flag and
    /// what the settings page shows.
    /// </summary>
    [Fact]
    public void Notifications_switched_off_just_after_a_periodic_save_stay_off_after_the_window_closes_and_the_game_starts_again()
    {
        // Shared by both runs, so the page is reached by the same button before the change and
        // after the restart.
        static PreferencePopup OpenSettings(GameRun run) =>
            TwoStarts.OpenBy<PreferencePopup>(run, run.Finger.Find("UI Root/GameRoot/HudPanel/PreferenceButton"), PopupType.PreferencePopup);

        TwoStarts.Play(run =>
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            var page = OpenSettings(run);
            // The flag has to start on; otherwise the tap would switch it on and the test would
            // prove nothing about switching off.
            Assert.True(dm.mNotiFlag);
            // the player switches the notifications off
            TwoStarts.ChangeJustAfterAPeriodicSaveAndQuit(run, game, () =>
            {
                run.Finger.Tap(page.NotiSwitchButton!.Object);
                Assert.False(dm.mNotiFlag);
            });
        }, run =>
        {
            GameLoopFlowTests.EnterGame(run);
            var page = OpenSettings(run);
            Assert.False(DataManager.instance.mNotiFlag);
            // The labels are checked beside the flag, since a page could still show the old state
            // over correctly loaded data.
            Assert.True(page.NotiOffLabelObject!.ActiveSelf);
            Assert.False(page.NotiOnLabelObject!.ActiveSelf);
        });
    }

    /// <summary>
    /// Makes two choices on the item management page, one stored as a plain 1 and one as an
    /// ItemManageUseType, and expects the pair back after the restart.
    /// </summary>
    [Fact]
    public void Automatic_item_management_chosen_just_after_a_periodic_save_is_still_chosen_after_the_window_closes_and_the_game_starts_again()
    {
        // through the side menu's button
        static ItemManagePopup OpenItemManagement(GameRun run) =>
            TwoStarts.OpenBy<ItemManagePopup>(run, run.Find("UI Root/GameRoot/HudPanel/Menu")!.FindDescendant("AutoDisassambleButton")!, PopupType.ItemManagePopup);

        TwoStarts.Play(run =>
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            var page = OpenItemManagement(run);
            Assert.True(dm.ItemManageUseFlag);
            // Both start at 0, so the values found later can only come from the two taps.
            Assert.Equal((0, 0), (dm.ItemManageGoldSwordFlag, dm.ItemManageStar2Flag));
            // the player chooses
            TwoStarts.ChangeJustAfterAPeriodicSaveAndQuit(run, game, () =>
            {
                run.Finger.Tap(page.Object.FindDescendant("GoldSword1")!);
                run.Finger.Tap(page.Object.FindDescendant("Star2Choice1")!);
                Assert.Equal((1, (int)ItemManageUseType.Sell), (dm.ItemManageGoldSwordFlag, dm.ItemManageStar2Flag));
            });
        }, run =>
        {
            GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            // The page is opened before the comparison, which also shows that setting it up leaves
            // the loaded choices as they were.
            OpenItemManagement(run);
            Assert.Equal((1, (int)ItemManageUseType.Sell), (dm.ItemManageGoldSwordFlag, dm.ItemManageStar2Flag));
        });
    }
}
