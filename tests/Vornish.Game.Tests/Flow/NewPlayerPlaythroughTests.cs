/*
 * Drives a whole game from boot by simulated input and checks the screen and the saved data after
 * the moves. Each section is an iterator of PlayStep values, a name with an action and often a
 * check, and the two tests join sections into one list for PlayScript. Building that list runs the
 * iterator bodies to their end before the first step is played, so whatever touches the game has
 * to stay inside the lambdas, and locals declared beside them carry values from one step to later
 * ones. A section starts from the screen the section before it left, so their order matters. The
 * helpers at the end find shown objects, fail with a readable message, and run frames until a
 * condition holds.
 */
using QMDefine;
using QMPopup;
using QMStore;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// A new player, played only by taps, drags and the back key at what is on the screen, from the
/// logo through the tutorials into the rest of the game, step by named step.
/// </summary>
public sealed class NewPlayerPlaythroughTests : IDisposable
{
    /// <summary>
    /// Seconds of game time per frame. The run is built with it and Frames counts in it, so the two
    /// must stay the same value for Frames to last as long as it is asked to.
    /// </summary>
    private const float Dt = 0.1f;

    // in the morning, whenever it runs: its game time runs hours ahead, and a day's change in the
    // middle would turn the day's rewards over under its steps
    private readonly GameRun _run = new(new TestHttp { InnerHandler = new ServerClockShift { InnerHandler = new SocketsHttpHandler(), Seconds = ServerClockShift.ToMorning() } },
        dt: Dt, quietSounds: true);
    private readonly PlayScript _script;

    /// <summary>
    /// The script needs the run's world, and a field initialiser may not read another instance
    /// field, so it is made here, after _run has been initialised.
    /// </summary>
    public NewPlayerPlaythroughTests() => _script = new PlayScript(_run.World);

    /// <summary>
    /// xUnit builds a new instance of the class for each test and disposes it afterwards, so the
    /// two playthroughs do not share a run.
    /// </summary>
    public void Dispose()
    {
        try
        {
            _run.Dispose();
        }
        finally
        {
            // In a finally block, so that the server is stopped even when disposing the run
            // throws; otherwise it would be left running for the next test.
            GameBoot.StopServer();
        }
    }

    private Finger Finger => _run.Finger;

    /// <summary>
    /// The managers are read through properties and not kept in fields: the step list is built
    /// before the boot, and a lambda that reads them while it runs gets the instance of that
    /// moment.
    /// </summary>
    private static DataManager Dm => DataManager.instance;

    private static TutorialManager Tm => TutorialManager.instance;

    private static PopupManager Pm => PopupManager.instance;

    /// <summary>
    /// The sections are joined in playing order. FirstWeapon expects the popup that TownTutorial
    /// leaves open, ShopGamble spends the tickets that FreeRewards won, and GoldRun puts a weapon
    /// into a deck that has none yet.
    /// </summary>
    [Fact]
    public void A_new_player_plays_by_taps_from_the_title_through_both_tutorials_to_a_level_up_a_gamble_the_village_and_a_gold_run() =>
        _script.Run([
            .. Title(), .. MainTutorial(), .. Attendance(), .. TownTutorial(),
            .. FirstWeapon(), .. FreeRewards(), .. LevelUp(), .. ShopGamble(), .. Village(), .. GoldRun(),
        ]);

    /// <summary>
    /// CheckSaves comes first because the first step of Title hands its flag to the data manager,
    /// and SavesHeldTheirFrame comes last so that its tally covers the whole run. TenGamble
    /// supplies the floor and the weapon that WorldMap needs, and WorldMap ends on the map where
    /// DragonRaid begins.
    /// </summary>
    [Fact]
    public void After_the_tutorials_a_player_of_floor_500_gambles_a_six_star_weapon_plays_a_world_stage_and_the_dragon_raid() =>
        _script.Run([CheckSaves(), .. Title(), .. MainTutorial(), .. Attendance(), .. TownTutorial(), .. TenGamble(), .. WorldMap(), .. DragonRaid(), SavesHeldTheirFrame()]);

    /// <summary>From the boot on, every save is also written over frames, a weapon a frame, beside the real one.</summary>
    private PlayStep CheckSaves() => new("every save is checked as one written over frames", () => _checkSaves = true);

    /// <summary>
    /// Set by the step of CheckSaves and read once, right after the boot. It stays false in the
    /// test that leaves that step out, so the copies are not asked for there.
    /// </summary>
    private bool _checkSaves;

    /// <summary>
    /// Every save of the run was also written over frames, a weapon a frame, beside the real one: each
    /// of those copies holds what the save held when it was asked for, whatever the frames after it
    /// did to the weapons (a change that a save being written is not told of shows here).
    /// </summary>
    private static PlayStep SavesHeldTheirFrame() => new("every save written over frames held the frame it was asked for", () => { }, () =>
    {
        // Compared with an empty list, so that a failure prints the mismatches themselves.
        Assert.Empty(Dm.StagedSaveMismatches);
        // An empty list of mismatches would also come from a run in which no copy was checked; the
        // count rules that out.
        Assert.True(Dm.StagedSavesChecked > 0);
    });

    // ---- the logo and the title ----------------------------------------------------------------

    private IEnumerable<PlayStep> Title()
    {
        // Filled in by the first step's action and used by the second step, which is why it lives
        // outside both lambdas.
        TitleScript? title = null;
        yield return new("the logo leads to the title, which signs a new player in", () =>
        {
            _run.Boot();
            // Passed on directly after the boot, before further frames run, so that saves made on
            // the way to the title are covered too.
            Dm.CheckStagedSaves = _checkSaves;
            Until(() => _run.World.ActiveSceneName == LogoScript.NextSceneName, 30, "the logo to end");
            title = _run.World.FindComponent<TitleScript>();
            // The pattern is false for a null title as well, so a missing title screen ends in the
            // named timeout and not in a null reference.
            Until(() => title is { mInitFlag: true, TitleButton.ActiveSelf: true }, 60, "the touch button");
            Frames(1);
        }, () =>
        {
            Assert.Equal("Touch to start", _run.Find("LoadingLabel")!.GetComponent<Label>()!.Text);
            Assert.Equal(0, Pm.PopupOpenCount());
        });
        yield return new("a tap on the title enters the game", () =>
        {
            // The tap goes to the title's collider, not to the label whose text was checked in the
            // step before.
            Finger.Tap(title!.ButtonCollider!);
            // Inactive objects are searched too, so the game screen is found even while it is
            // still hidden.
            var game = _run.World.FindComponent<GameMain>(includeInactive: true)!;
            // Both conditions are needed: the game may be initialised while the loading object
            // still covers it, and a tap made then would not reach the screen below.
            Until(() => game.mInitFlag && !QMSceneManager.instance.SceneLoadingObject!.ActiveSelf, 10, "the game screen");
        }, () =>
        {
            Assert.Equal(SceneType.Game, Dm.mSceneState);
            Assert.False(Dm.mTutorialCompleteFlag);
            Assert.True(Tm.mTutorialFlag);
        });
    }

    // ---- the main tutorial ---------------------------------------------------------------------

    private IEnumerable<PlayStep> MainTutorial()
    {
        // The guide's table decides the kind of step: a line count above zero makes a dialogue,
        // otherwise the entry names the control to tap. The loop variables are new in each round,
        // so a lambda keeps the step it was made for although it runs much later.
        foreach (var (step, lines, control) in TutorialGuide.Steps)
        {
            // One check shared by both kinds of step: the top bar must agree with the data after
            // each tutorial step, and some steps have more to show.
            var check = () =>
            {
                HudShows(Dm.sGold, Dm.sCash);
                MainTutorialCheck(step);
            };
            if (lines > 0)
            {
                yield return new($"tutorial {step}: the heroine's {lines} lines, read by taps on next", () => ReadDialogue(step, lines), check);
            }
            else
            {
                // The control is looked up inside the lambda, when the step is played; while the
                // list is being built there is no game screen to search.
                yield return new($"tutorial {step}: the frame marks {ShortName(control!)}, a tap there", () => TapFrame(step, () => Finger.Find(control!)), check);
            }
        }
    }

    /// <summary>What the player sees after some of the main tutorial's steps.</summary>
    private void MainTutorialCheck(int step)
    {
        // Read when the check runs, by which time the tap on the title has brought up the game
        // screen.
        var inventory = Dm.Game!;
        switch (step)
        {
            case 11:
                // The player must own nothing yet, so that the weapon found at step 13 can only be
                // the one made by step 12.
                Assert.Empty(Dm.vItemList);
                break;
            case 13:
                // the first weapon, made by step 12, heads the inventory; the second line brought the gold to reinforce it
                var first = inventory.Object.GetComponentsInChildren<InventoryCell>().First(c => c.mCellIndex == 0).EquipmentObjects[0]!;
                // The tile refers to its weapon by index; finding that index in the item list
                // shows that the tile does not point at something the player does not own.
                Assert.Contains(Dm.vItemList, w => w.UniversalIndex == first.mObjectIndex);
                Assert.Equal(Number(Dm.sGold), inventory.InventoryGoldLabel!.text);
                // An exact amount: the gold given has to equal the cost entry, so income from
                // elsewhere before this point would fail the check.
                Assert.Equal(Common.WeaponReinforceCost[0, 2], Dm.sGold);
                break;
            case 26:
                // the last level-up reaches the maximum: the congratulation comes up
                Until(() => Top == PopupType.SelectPopup, 1, "the congratulation");
                var weapon = Dm.GetInventoryItem(0)!;
                Assert.Equal(weapon.stat.sMaxLevel, weapon.stat.sLevel);
                Assert.Equal(TextManager.GetText("LevelMaxMentText"), Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!.SelectCommentLabel.text);
                break;
            case 39:
                // the mixed weapon stands in the first party's first slot
                var slot = Dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0];
                // An index of -1 stands for an empty slot; ruling it out first keeps the next
                // comparison from passing on two empty values.
                Assert.NotEqual(-1, slot);
                Assert.Equal(slot, inventory.UseInventObjects[0]!.mObjectIndex);
                // and the party's DPS shows it, on the dungeon and on the inventory's party line
                var party = Dm.Run(DungeonType.NormalDungeon1)!;
                // Checked before the labels, because two labels that both read 0 would agree
                // without showing that the party fights.
                Assert.True(party.mLongDPS > 0, "the first party has no DPS");
                Assert.Equal(Number(party.mLongDPS), party.mDPSLabel!.Text);
                Assert.Equal(party.mDPSLabel.Text, inventory.PartyDPSLabel!.text);
                break;
        }
    }

    // ---- the attendance calendar after the main tutorial -----------------------------------------

    private IEnumerable<PlayStep> Attendance()
    {
        // There is nothing to tap here: the calendar comes up by itself, and the action just waits
        // for it.
        yield return new("the main tutorial's last line opens the attendance calendar", () => Until(() => Top == PopupType.EventPopup, 2, "the calendar"), () =>
        {
            Assert.True(Dm.mTutorialCompleteFlag);
            Assert.False(Tm.mTutorialFlag);
            // The progress already stands at the town's first step while the tutorial flag is off;
            // the tutorial goes on once the village is entered.
            Assert.Equal(TutorialManager.TownFirstStep, Dm.mTutorialMainProgressIndex);
        });
        long gold = 0, stones = 0;
        yield return new("the first day's reward, collected by its get button", () =>
        {
            Frames(0.5f);
            // Read right before the tap, after the calendar has had its half second, so that the
            // difference is measured from the moment of collecting.
            gold = Dm.sGold;
            stones = Dm.sCash;
            Finger.Tap(Shown(PopupOf(PopupType.EventPopup), "Day1/GetButton"));
            Frames(0.3f);
        }, () =>
        {
            // The reward may be gold or magic stones, so a change in either one is accepted.
            Assert.True(Dm.sGold != gold || Dm.sCash != stones, "the first day gave nothing");
            Assert.Contains(TextManager.GetText("Attend28ItemGetText"), Toasts());
            HudShows(Dm.sGold, Dm.sCash);
        });
        yield return new("the back key closes the calendar, and only the calendar", () =>
        {
            Finger.Back();
            Until(() => !Pm.IsOpened(PopupType.EventPopup), 2, "the calendar to close");
            // The extra frames give a second popup time to close too, if the key had reached
            // further than the calendar; the check then expects the dungeon list still on top.
            Frames(0.5f);
        }, () => Assert.Equal(PopupType.DungeonPopup, Top));
        yield return new("the back key closes the dungeon list under it", () =>
        {
            // One press of the back key closes one layer. The inventory panel does not count as an
            // open popup: the count reaches 0 here while its flag is still set.
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the dungeon list to close");
            Frames(0.3f);
        }, () => Assert.True(Dm.Game!.InventoryViewFlag, "the inventory panel closed with the dungeon list"));
        yield return new("the back key closes the inventory panel", () =>
        {
            // With no popup left, the same key now reaches the inventory panel.
            Finger.Back();
            Frames(0.5f);
        }, () => Assert.False(Dm.Game!.InventoryViewFlag, "the inventory panel stays open"));
    }

    // ---- the town tutorial ---------------------------------------------------------------------

    private IEnumerable<PlayStep> TownTutorial()
    {
        yield return new("the village tab enters the town and starts the town tutorial", () =>
        {
            Finger.Tap(Hud("VillageTab"));
            // The town flag alone is not enough: the doors may still be moving and touches may
            // still be blocked, which is what ViewSettled waits out.
            Until(() => Dm.mTownView && ViewSettled, 5, "the town");
        }, () => Assert.True(Tm.mTutorialFlag));
        var town = PopupType.TownCommonPopup;
        yield return new("tutorial 42: the heroine's 3 lines about the village", () => ReadDialogue(42, 3));
        // Step 43 takes no input. It moves itself on when the camera has arrived, so the wait is
        // for the number after it.
        yield return new("tutorial 43: the camera moves to the legend lab", () => Until(() => Dm.mTutorialMainProgressIndex == 44, 4, "the camera"));
        // The building is passed as a search and not as an object, because it has to be looked up
        // once the step is showing.
        yield return new("tutorial 44: the frame marks the legend lab, a tap opens its popup", () => TapFrame(44, () => Hud("House1")),
            () => Assert.Equal(town, Top));
        yield return new("tutorial 45: the heroine's 4 lines about the building", () => ReadDialogue(45, 4));
        // The tap does not level the building yet; it brings up the offer on top of the building's
        // popup, and step 47 answers that offer.
        yield return new("tutorial 46: the frame marks the level-up, a tap offers the missing experience for free", () =>
            TapFrame(46, () => Shown(PopupOf(town), "LevelUpButton")), () => Assert.Equal(PopupType.BuyPopup, Top));
        // This button is found by its caption inside the open popup, not by an object name as in
        // the steps around it.
        yield return new("tutorial 47: the offer's buy starts the construction", () =>
            TapFrame(47, () => Finger.Labelled(PopupOf(PopupType.BuyPopup), "Buy")),
            () => Assert.True(Dm.vVillageDataList[BuildingType.LegendLab].BuildingFlag, "no construction"));
        yield return new("tutorial 48: the frame marks the fast finish, a tap asks to finish for 0 magic stones", () =>
            TapFrame(48, () => Shown(PopupOf(town), "FastOkayButton")), () => Assert.Equal(PopupType.SelectPopup, Top));
        var level = 0;
        yield return new("tutorial 49: the question's okay finishes the construction", () =>
        {
            // Read before the okay is tapped, since the tap finishes the construction; the check
            // then asks for exactly one level more.
            level = Dm.vVillageDataList[BuildingType.LegendLab].mLevel;
            TapFrame(49, () => Finger.Labelled(PopupOf(PopupType.SelectPopup), "OK"));
            // The tutorial may move on before the popups have gone, and the dialogue of step 50
            // starts on the open town, so their closing is waited for here.
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popups to close");
        }, () =>
        {
            Assert.Equal(level + 1, Dm.vVillageDataList[BuildingType.LegendLab].mLevel);
            Assert.Equal(0, Pm.PopupOpenCount());
        });
        yield return new("tutorial 50: the heroine's 3 lines about the finished building", () => ReadDialogue(50, 3));
        yield return new("tutorial 51: the camera moves to the legend lab again", () => Until(() => Dm.mTutorialMainProgressIndex == 52, 4, "the camera"));
        yield return new("tutorial 52: the frame marks the legend lab, a tap opens its popup", () => TapFrame(52, () => Hud("House1")),
            () => Assert.Equal(town, Top));
        yield return new("tutorial 53: the heroine's line about the abilities", () => ReadDialogue(53, 1));
        // No check of its own: the level is compared after the second buy, where a value of 2
        // proves that both taps counted.
        yield return new("tutorial 54: the frame marks the first ability's buy, a tap buys a level", () =>
            TapFrame(54, () => Shown(PopupOf(town), "BuyButton")));
        yield return new("tutorial 55: the frame marks it again, a tap buys the second level", () =>
            TapFrame(55, () => Shown(PopupOf(town), "BuyButton")),
            () => Assert.Equal(2, Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel));
        // The legend lab's popup is still open when this ends; the section that follows has to
        // close it first.
        yield return new("tutorial 56: the heroine's 2 lines end the town tutorial", () => ReadDialogue(56, 2), () =>
        {
            Assert.True(Dm.mTutorialTownCompleteFlag);
            Assert.False(Tm.mTutorialFlag);
        });
    }

    // ---- the first weapon ------------------------------------------------------------------

    private const string InventoryPanel = "InventoryPanel/InventoryParent";

    /// <summary>
    /// Looked up again at each use, through the index stored in the party's slot, so it gives the
    /// weapon's values of that moment even after a fight has levelled it. A missing weapon fails
    /// with a message and not with a null reference in some later line.
    /// </summary>
    private UniversalObject Weapon => Dm.GetInventoryItem(Dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0])
        ?? throw new Xunit.Sdk.XunitException("the first party's first slot holds no weapon");

    /// <summary>
    /// Begins with the legend lab's popup open, as the town tutorial leaves it, and ends with
    /// neither a popup nor the inventory panel open.
    /// </summary>
    private IEnumerable<PlayStep> FirstWeapon()
    {
        yield return new("the back key closes the legend lab's popup", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
        });
        yield return new("the inventory tab shows the first weapon in the first party's first slot", () =>
        {
            Finger.Tap(Hud("InventoryTab"));
            Frames(0.5f);
        }, () =>
        {
            Assert.True(Dm.Game!.InventoryViewFlag);
            // Compares the tile in the panel with the index in the party's data, so a panel that
            // was not refreshed shows up here.
            Assert.Equal(Weapon.UniversalIndex, Dm.Game!.UseInventObjects[0]!.mObjectIndex);
        });
        yield return new("a tap on the slot shows the weapon's level and DPS", () => OpenWeapon(), () =>
        {
            var item = Pm.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!;
            // Level and maximum are read from the weapon again, and not taken from a number noted
            // earlier, because the party goes on fighting.
            Assert.Equal($"Lv.{Weapon.stat.sLevel}/{Weapon.stat.sMaxLevel}", item.mLevelLabel.text);
            Assert.Equal(Number(Weapon.stat.sDPS), item.mDPSValueLabel.text);
        });
        yield return new("the back key closes the weapon's popup and then the inventory panel", () =>
        {
            Finger.Back();
            // The popup must be gone before the second press; pressed too early, the key would
            // meet the closing popup and not the panel.
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
            Finger.Back();
            Frames(0.5f);
        }, () => Assert.False(Dm.Game!.InventoryViewFlag));
    }

    /// <summary>
    /// Needs the inventory panel to be open: Hud throws when the slot is not shown. It returns once
    /// the popup has finished moving in, so the caller can tap in it at once.
    /// </summary>
    private void OpenWeapon()
    {
        Finger.Tap(Hud(InventoryPanel + "/UseInventObjects/UseInventObject1"));
        UntilTop(PopupType.InventoryItemPopup);
    }

    // ---- the free-reward hub -----------------------------------------------------------------

    private IEnumerable<PlayStep> FreeRewards()
    {
        yield return new("the side menu's video button opens the free-reward hub", () =>
        {
            Finger.Tap(Hud("OfferwallButton"));
            UntilTop(PopupType.OfferwallPopup2);
        });
        // The sector number picks both the button's path and the reward check. The locals are
        // declared inside the loop, so the steps of the two sectors do not share their starting
        // amounts.
        foreach (var (sector, what) in new[] { (1, "magic stones"), (2, "gamble tickets") })
        {
            long stones = 0;
            var tickets = 0;
            yield return new($"the {what} sector's get asks to watch a video", () =>
            {
                stones = Dm.sCash;
                // Both kinds of ticket are added up because either may be given: with 0 and 0
                // before and 0 and 1 after, the gain is 1 whichever kind it was.
                tickets = Dm.sGambleNormal + Dm.sGambleBest;
                Finger.Tap(Shown(PopupOf(PopupType.OfferwallPopup2), $"Sector{sector}/PossibleButton"));
                UntilTop(PopupType.SelectPopup);
            });
            yield return new($"its okay plays the video, which counts down, then its close gives the {what}", () =>
            {
                Finger.TapLabelled(PopupOf(PopupType.SelectPopup), "OK");
                // The pattern is false both while no video is showing and while one is still
                // counting, so this waits through the start and the countdown alike.
                Until(() => Vornish.Services.Ads.StandInVideoScreen.Showing(_run.World) is { Ended: true }, 10, "the video's end");
                Finger.Tap(Shown(Vornish.Services.Ads.StandInVideoScreen.Showing(_run.World)!.Object, "CloseButton"));
                // Showing gives null when the video screen is gone; the reward is checked after
                // that, with the hub on top again.
                Until(() => Vornish.Services.Ads.StandInVideoScreen.Showing(_run.World) is null, 1, "the video to close");
                Frames(0.5f);
            }, () =>
            {
                Assert.Equal(PopupType.OfferwallPopup2, Top);
                if (sector == 1)
                {
                    // An exact sum: the stones noted before the tap plus the 10 that the toast
                    // names.
                    Assert.Equal(stones + 10, Dm.sCash);
                    Assert.Contains(TextManager.Format("FactoryReward7Text", 10), Toasts());
                }
                else
                {
                    var got = Dm.sGambleNormal + Dm.sGambleBest - tickets;
                    Assert.True(got > 0, "no gamble ticket");
                    // The kind of ticket is told from the best tickets being above zero, which
                    // works as long as the player held none before the video. The toast's text key
                    // follows the kind, and its number is the gain computed above.
                    Assert.Contains(TextManager.Format(Dm.sGambleBest > 0 ? "FactoryReward13Text" : "FactoryReward12Text", got), Toasts());
                }
                HudShows(Dm.sGold, Dm.sCash);
            });
        }
        yield return new("the hub's close mark closes it", () =>
        {
            // Closed by its own mark, where the other popups of this run are mostly closed with
            // the back key, so this way out is played too.
            Finger.Tap(Shown(PopupOf(PopupType.OfferwallPopup2), "CloseButton"));
            Until(() => Pm.PopupOpenCount() == 0, 2, "the hub to close");
        });
    }

    // ---- a level-up ----------------------------------------------------------------------------

    private IEnumerable<PlayStep> LevelUp()
    {
        // The section before left the panel closed, so the tab opens it here; a tap on an open
        // panel would not be the same move.
        yield return new("the inventory and the weapon's popup again", () =>
        {
            Finger.Tap(Hud("InventoryTab"));
            Frames(0.5f);
            OpenWeapon();
        });
        int level = 0;
        long dps = 0, preview = 0;
        yield return new("its level-up button shows the next level and the DPS it gives", () =>
        {
            // Noted before the popup opens, as the lower end of the range that the check allows.
            level = Weapon.stat.sLevel;
            dps = Weapon.stat.sDPS;
            Finger.Tap(Shown(PopupOf(PopupType.InventoryItemPopup), "LevelUpButton"));
            UntilTop(PopupType.LevelUpPopup);
        }, () =>
        {
            var up = Pm.GetPopup<LevelUpPopup>(PopupType.LevelUpPopup)!;
            // the party's fight may level the weapon as the popup opens: it shows the weapon as it is now
            Assert.InRange(Weapon.stat.sLevel, level, level + 1);
            // Taken again after the range check, so that the labels are compared with the weapon
            // as it is now and not with the values from before a fight.
            level = Weapon.stat.sLevel;
            dps = Weapon.stat.sDPS;
            Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), up.NowLevelLabel.text);
            Assert.Equal((level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), up.NextLevelLabel.text);
            // The labels of this popup have no thousands separators, so the plain number is
            // expected here and not the grouped form that Number gives.
            Assert.Equal(dps.ToString(System.Globalization.CultureInfo.InvariantCulture), up.LeftDPSLabel.text);
            // "DPS ([00FF00]+gain[-])"
            var shown = System.Text.RegularExpressions.Regex.Match(up.RightDPSLabel.text, @"^(\d+) \(\[00FF00\]\+(\d+)\[-\]\)$");
            // Tested before the groups are parsed, so that an unexpected text is printed in full
            // and does not end in a parse error.
            Assert.True(shown.Success, $"the next DPS reads \"{up.RightDPSLabel.text}\"");
            preview = long.Parse(shown.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            // The gain must be the difference of the two totals: with 120 on the left and "150
            // ([00FF00]+30[-])" on the right, preview is 150 and 150 - 120 gives the 30 in the
            // brackets.
            Assert.Equal(preview - dps, long.Parse(shown.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        });
        long stones = 0;
        var price = 0;
        yield return new("paying in magic stones raises the level", () =>
        {
            // a fight that levels the weapon just before the tap makes the popup show the new level
            // and its price instead of buying: the player taps again, as the values shown
            for (var attempt = 0; attempt < 3; attempt++)
            {
                // The starting values are taken anew in each attempt, so that the check compares
                // with the state just before the tap that really bought.
                stones = Dm.sCash;
                level = Weapon.stat.sLevel;
                dps = Weapon.stat.sDPS;
                var up = Pm.GetPopup<LevelUpPopup>(PopupType.LevelUpPopup)!;
                // The price is read from the label, as the player sees it. It may carry
                // separators, so "1,200" has to parse as 1200.
                price = int.Parse(up.MagicStoneLabel.text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);
                // Just the leading total is needed here; the full form of the label was checked in
                // the step before.
                var shown = System.Text.RegularExpressions.Regex.Match(up.RightDPSLabel.text, @"^(\d+) ");
                preview = long.Parse(shown.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
                Finger.Tap(Shown(PopupOf(PopupType.LevelUpPopup), "MagicStoneButton"));
                // A changed number of magic stones is the sign that the tap bought and did not
                // just refresh the values. After three taps without a purchase the loop ends as
                // well, and the check below then misses the price that should have been paid.
                if (Dm.sCash != stones)
                {
                    break;
                }
            }
        }, () =>
        {
            // the party's fights may level it further meanwhile
            Assert.InRange(Weapon.stat.sLevel, level + 1, level + 2);
            // The preview holds for exactly one level more. If a fight has added another level,
            // the DPS is already beyond it, and just the rise itself can be checked.
            if (Weapon.stat.sLevel == level + 1)
            {
                Assert.Equal(preview, Weapon.stat.sDPS);
            }
            Assert.True(Weapon.stat.sDPS > dps, $"the DPS stays {dps}");
            // The stones must have dropped by the price that stood on the label at the buying tap,
            // which ties the shown price to the paid one.
            Assert.Equal(stones - price, Dm.sCash);
            var up = Pm.GetPopup<LevelUpPopup>(PopupType.LevelUpPopup)!;
            Assert.Equal(Weapon.stat.sLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), up.NowLevelLabel.text);
            // One frame, so that the top bar can take over the new number of magic stones.
            Frames(0.1f);
            HudShows(Dm.sGold, Dm.sCash);
        });
        yield return new("the back key closes the level-up: the weapon's popup shows the new level and DPS", () =>
        {
            Finger.Back();
            Until(() => Top == PopupType.InventoryItemPopup, 2, "the level-up to close");
            // Gives the weapon's popup under the level-up a few frames to show the new values
            // before they are read.
            Frames(0.3f);
        }, () =>
        {
            var item = Pm.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!;
            Assert.Equal($"Lv.{Weapon.stat.sLevel}/{Weapon.stat.sMaxLevel}", item.mLevelLabel.text);
            Assert.Equal(Number(Weapon.stat.sDPS), item.mDPSValueLabel.text);
        });
        yield return new("the back key closes the weapon's popup and the inventory panel", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
            Finger.Back();
            Frames(0.5f);
        }, () => Assert.False(Dm.Game!.InventoryViewFlag));
    }

    // ---- a gamble in the shop ------------------------------------------------------------------

    private IEnumerable<PlayStep> ShopGamble()
    {
        yield return new("the shop tab opens the shop with the player's gold and magic stones", () =>
        {
            Finger.Tap(Hud("ShopTab"));
            UntilTop(PopupType.ShopPopup);
        }, () =>
        {
            var shop = Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
            // The shop has gold and cash labels of its own, apart from the top bar, so they are
            // compared separately.
            Assert.Equal(Number(Dm.sGold), shop.GoldLabel.text);
            Assert.Equal(Number(Dm.sCash), shop.CashLabel.text);
        });
        // Both are set in this step's check and used by the steps after it, so this check has to
        // have run before the gamble is made.
        var best = false;
        var count = 0;
        yield return new("the gamble tab offers the free gamble of the tickets the video gave", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.ShopPopup), "GambleTab"));
            Frames(0.3f);
        }, () =>
        {
            var shop = Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
            best = Dm.sGambleBest > 0;
            count = best ? Dm.sGambleBest : Dm.sGambleNormal;
            // Picks the pair of buttons for the kind of ticket in hand, best before normal. The
            // free button and the priced one exclude each other while tickets are left.
            var (free, buy) = best ? (shop.BestGambleFreeButton, shop.BestGambleBuyButton) : (shop.NormalGambleFreeButton, shop.NormalGambleBuyButton);
            Assert.True(free!.ActiveInHierarchy, "no free gamble button");
            Assert.False(buy!.ActiveInHierarchy, "the priced gamble shows beside the free one");
            // Looks for the number inside the text and not for an equal text, so wording around
            // the count is allowed.
            Assert.Contains(Number(count), (best ? shop.BestGambleFreeCountLabel : shop.NormalGambleFreeCountLabel)!.text);
        });
        HashSet<int> before = [];
        yield return new("the free gamble opens the box of a new weapon", () =>
        {
            // The indices owned just before the gamble. The check uses them to tell a new weapon
            // from one the player had already.
            before = [.. Dm.vItemList.Select(w => w.UniversalIndex)];
            var shop = Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
            Finger.Tap((best ? shop.BestGambleFreeButton : shop.NormalGambleFreeButton)!);
            UntilTop(PopupType.GamblePopup);
        }, () =>
        {
            var result = Pm.GetPopup<ArtifactGamblePopup>(PopupType.GamblePopup)!;
            Assert.NotNull(Dm.GetInventoryItem(result.mItemIndex));
            Assert.DoesNotContain(result.mItemIndex, before);
            // One ticket is spent per box: compared with the count noted when the tab was opened.
            Assert.Equal(count - 1, best ? Dm.sGambleBest : Dm.sGambleNormal);
        });
        yield return new("a tap on the box shows the weapon's name", () =>
        {
            var box = PopupOf(PopupType.GamblePopup);
            Finger.Tap(Shown(box, "TouchButton"));
            // The okay button is searched with FindDescendant because Shown would throw while it
            // is still hidden; CanTap turns true once it is there to be tapped.
            Until(() => Finger.CanTap(box.FindDescendant("OkayButton")!), 3, "the box to open");
        }, () =>
        {
            var result = Pm.GetPopup<ArtifactGamblePopup>(PopupType.GamblePopup)!;
            // The weapon holds a text key, not its name, so the key goes through the text manager
            // before it is compared with the label.
            Assert.Equal(TextManager.GetText(Dm.GetInventoryItem(result.mItemIndex)!.UniversalName), result.mNameLabel.text);
        });
        yield return new("okay closes the box; the gamble tab counts one ticket less", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.GamblePopup), "OkayButton"));
            Until(() => Top == PopupType.ShopPopup, 2, "the box to close");
            Frames(0.3f);
        }, () =>
        {
            var shop = Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
            var left = count - 1;
            var free = best ? shop.BestGambleFreeButton : shop.NormalGambleFreeButton;
            // The free button has to follow the tickets left: from 1 ticket, left is 0 and the
            // button must be gone; from 3, left is 2, it must stay, and its label must contain 2.
            Assert.Equal(left > 0, free!.ActiveInHierarchy);
            if (left > 0)
            {
                Assert.Contains(Number(left), (best ? shop.BestGambleFreeCountLabel : shop.NormalGambleFreeCountLabel)!.text);
            }
        });
        yield return new("the back key closes the shop", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the shop to close");
        });
    }

    // ---- the village ---------------------------------------------------------------------------

    private IEnumerable<PlayStep> Village()
    {
        yield return new("the legend lab in the town shows the level it was built to and the abilities bought", () =>
        {
            // Expects the town to be still in view, with the legend lab within reach of a tap.
            Finger.Tap(Hud("House1"));
            UntilTop(PopupType.TownCommonPopup);
        }, () =>
        {
            var lab = Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
            // The stored building level counts from zero and the label from one: a stored 1 reads
            // "Lv.2". The ability label checked below shows its stored level unchanged.
            Assert.Equal($"Lv.{Dm.vVillageDataList[BuildingType.LegendLab].mLevel + 1}", lab.BuildingLevelLabel!.text);
            // the first ability, bought twice in the tutorial
            Assert.Equal("Lv.2", lab.vNormalCellList[0].LevelLabel!.text);
        });
        yield return new("a drag up the ability list brings its last row into reach; its buy asks for rebirth points", () =>
        {
            var lab = Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
            // The list may hold cells that are not shown; they are left out, so that the last
            // entry is a row the player can scroll to.
            var rows = lab.vNormalCellList.Where(c => c.Object.ActiveInHierarchy).ToList();
            var last = rows[^1];
            // Proves that the drag is needed: if the row could be tapped at once, the step would
            // pass without scrolling anything.
            Assert.False(Finger.CanTap(last.BuyButton!.Object), "the last row is in reach without a drag");
            // The button is handed over as a search, so it can be looked up again while the list
            // moves, and what the scrolling returns is then tapped.
            Finger.Tap(Finger.ScrollTo(lab.mNormalScrollview!.Object, () => last.BuyButton!.Object, new System.Numerics.Vector2(0, 200)));
            Frames(0.2f);
        }, () =>
        {
            Assert.Contains(TextManager.GetText("Common_RebirthPointLack"), Toasts());
            // The refusal has two sides: the toast tells the player, and the level still at 0
            // shows that nothing was bought.
            Assert.Equal(0, Dm.vVillageAbilityDataList[VillageAbilityType.Star7WeaponAttUp].mLevel);
        });
        yield return new("the back key closes it", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
        });
        System.Numerics.Vector3 camera = default;
        yield return new("a drag across the town moves the camera with the finger", () =>
        {
            camera = Dm.Game!.mCameraTrans!.LocalPosition;
            Finger.Drag(Hud("TownBackground"), new System.Numerics.Vector2(-150, 0));
            // The finger goes 150 to the left and the view must move to the right. The check asks
            // for more than 50 and not for an exact distance.
            Frames(0.5f);
        }, () => Assert.True(Dm.Game!.mCameraTrans!.LocalPosition.X > camera.X + 50, $"the camera stays at {camera}"));
        yield return new("the hero house, dragged out from under the side menu, shows the parties' heroes and the gold to level them", () =>
        {
            // the side menu's strip takes the taps on it: the house is dragged clear of it first
            Finger.Tap(Finger.ScrollTo(Hud("TownBackground"), () => Hud("House6"), new System.Numerics.Vector2(-150, 0)));
            UntilTop(PopupType.TownCommonPopup);
        }, () =>
        {
            var house = Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
            Assert.Equal(BuildingType.HeroHouse, house.mBuildingType);
            Assert.Equal(Number(Dm.sGold), house.GoldLabel!.text);
        });
        yield return new("a hero's level-up beyond the house's level is refused with a toast", () =>
        {
            // The cells name the heroes from 1 while the hero list counts from 0, so Hero1 in this
            // path is entry 0 in the check.
            Finger.Tap(Shown(PopupOf(PopupType.TownCommonPopup), "HeroHouseCell0/Hero1/LevelUpButton"));
            Frames(0.2f);
        }, () =>
        {
            Assert.Contains(TextManager.GetText("HeroLevelLackText"), Toasts());
            // The house must stay open after the refusal, and the hero's level must still be 0.
            Assert.Equal(PopupType.TownCommonPopup, Top);
            Assert.Equal(0, Dm.vHeroList[0].nLevel);
        });
        yield return new("the back key closes the hero house", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
        });
    }

    /// <summary>
    /// The storage can hold empty entries and hidden toasts, so both are filtered out. Just what is
    /// on the screen counts, which is why the steps look within a few frames of their tap.
    /// </summary>
    private static List<string> Toasts() =>
        Pm.ToastPopups.Storage.Where(t => t is { Object.ActiveInHierarchy: true }).Select(t => t!.TextLabel.text).ToList();

    // ---- a special dungeon: a gold run ----------------------------------------------------------

    private IEnumerable<PlayStep> GoldRun()
    {
        yield return new("the dungeon tab opens the dungeon list", () =>
        {
            Finger.Tap(Hud("DungeonTab"));
            UntilTop(PopupType.DungeonPopup);
        });
        yield return new("its gold tab shows the gold tickets and the gold dungeon's entry", () =>
        {
            // The toggle is taken from the popup's own field, not searched by name.
            Finger.Tap(Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.GoldToggleButton!.Object);
            Frames(0.2f);
        }, () =>
        {
            var dungeons = Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
            Assert.True(dungeons.GoldDungeonParent!.ActiveInHierarchy);
            Assert.Equal($"{Dm.mGoldDungeonTicket} / {Common.GoldTicketMax}", dungeons.TicketLabel!.text);
        });
        yield return new("the entry opens the gold deck", () =>
        {
            // Searched below the gold tab's parent, because the world tab has an EnterButton too
            // and a search from the popup could meet the wrong one.
            Finger.Tap(Shown(Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.GoldDungeonParent!, "EnterButton"));
            UntilTop(PopupType.SelectDeckPopup);
        }, () => Assert.Equal(DeckType.Gold, Dm.mDeckType));
        yield return new("an empty start is refused: the deck has no weapon", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.SelectDeckPopup), "StartButton"));
            Frames(0.2f);
        }, () =>
        {
            // The refusal leaves the deck on top, so the next step can go on from the same screen.
            Assert.Contains(TextManager.GetText("SpecialDungeonEmptyWeaponText"), Toasts());
            Assert.Equal(PopupType.SelectDeckPopup, Top);
        });
        yield return new("the first weapon slot opens the weapon picker", () =>
        {
            Finger.Tap(Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!.UseWeaponObjects[0]!.Object);
            UntilTop(PopupType.SelectItemPopup);
        });
        // Starts at -1, the mark for no weapon, so the check can tell that the action really
        // picked one.
        var chosen = -1;
        yield return new("the picker's first weapon goes into the slot", () =>
        {
            var picker = Pm.GetPopup<SelectItemPopup>(PopupType.SelectItemPopup)!;
            var tile = picker.vInventoryCell[0].EquipmentObjects[0]!;
            // Read before the tap, because the tap closes the picker and its tile can no longer be
            // relied on afterwards.
            chosen = tile.mObjectIndex;
            Finger.Tap(tile.Object);
            Until(() => Top == PopupType.SelectDeckPopup, 2, "the picker to close");
        }, () =>
        {
            Assert.NotEqual(-1, chosen);
            Assert.Equal(chosen, Dm.vDeckStorage[DeckType.Gold].ItemIndexs[0]);
            // The choice is checked twice: in the stored deck, which the run will use, and in the
            // slot, which the player sees.
            Assert.Equal(chosen, Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!.UseWeaponObjects[0]!.mObjectIndex);
        });
        var tickets = 0;
        long gold = 0;
        yield return new("the start pays 5 gold tickets and the run begins", () =>
        {
            // The tickets are noted before the tap that pays them, the gold after the doors have
            // opened, so that it marks the start of the run and not the time spent in the popups.
            tickets = Dm.mGoldDungeonTicket;
            Finger.Tap(Shown(PopupOf(PopupType.SelectDeckPopup), "StartButton"));
            Until(() => Dm.mNowViewDungeon == DungeonType.GoldDungeon && Pm.PopupOpenCount() == 0 && ViewSettled, 5, "the gold run");
            gold = Dm.sGold;
        }, () => Assert.Equal(tickets - 5, Dm.mGoldDungeonTicket));
        yield return new("the run plays to its end and the result shows the gold won", () =>
        {
            // the player watches it: longer frames
            if (!_run.WatchUntil(() => Top == PopupType.SpecialDungeonResultPopup, 0.5f, Common.GoldDungeonEndTime + 30))
            {
                throw new Xunit.Sdk.XunitException("the run did not end in its time");
            }
            // The popup is on top already; this call is for its opening animation, which has to
            // end before the exit can be tapped.
            UntilTop(PopupType.SpecialDungeonResultPopup);
        }, () =>
        {
            var result = Pm.GetPopup<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)!;
            Assert.True(result.RewardValue > 0, "no gold won");
            // At least the reward, not exactly: other gold may come in while the run is being
            // played.
            Assert.True(Dm.sGold >= gold + result.RewardValue, $"gold {Dm.sGold}, before the result {gold}, won {result.RewardValue}");
        });
        yield return new("exit returns to the first dungeon and the gold tab", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.SpecialDungeonResultPopup), "ExitButton"));
            // Three things have to come together: the first dungeon in view, the list on top of
            // it, and the doors at rest. The popup could otherwise be tapped while touches are
            // blocked.
            Until(() => Dm.mNowViewDungeon == DungeonType.NormalDungeon1 && Top == PopupType.DungeonPopup && ViewSettled, 5, "the way back");
            Frames(0.3f);
        }, () =>
        {
            Assert.True(Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.GoldDungeonParent!.ActiveInHierarchy);
            HudShows(Dm.sGold, Dm.sCash);
        });
        yield return new("the back key closes the dungeon list", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the list to close");
        });
    }

    // ---- time passes: a best x10 gamble -------------------------------------------------------

    private IEnumerable<PlayStep> TenGamble()
    {
        // This playthrough leaves out the section on the first weapon, so the popup left open by
        // the town tutorial is closed here.
        yield return new("the back key closes the legend lab's popup", () =>
        {
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the popup to close");
        });
        yield return new("(time passes) the first party fights to floor 500 and the player saves up 3,000 magic stones", () =>
        {
            // Written straight into the data instead of being played. The floor comes from the
            // same condition table that opens the world map, so the step follows when the table
            // changes.
            Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0];
            // Adds the price of the gamble to what the player has; the table is the source here
            // too, so the amount always covers the buy.
            Dm.addCash(Common.GambleCost[2]);
            Frames(0.2f);
        }, () => HudShows(Dm.sGold, Dm.sCash));
        yield return new("the shop's best x10 gamble opens ten boxes", () =>
        {
            Finger.Tap(Hud("ShopTab"));
            UntilTop(PopupType.ShopPopup);
            Finger.Tap(Shown(PopupOf(PopupType.ShopPopup), "GambleTab"));
            Frames(0.3f);
            // The row is found first and the button below it, since BuyButton alone would not say
            // which gamble is meant.
            var row = PopupOf(PopupType.ShopPopup).FindDescendant("BestGamble10")!;
            Finger.Tap(Finger.ScrollTo(Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!.GambleScrollView!.Object, () => Shown(row, "BuyButton"), new System.Numerics.Vector2(0, 120)));
            UntilTop(PopupType.GamblePackagePopup);
        }, () => Assert.Equal(10, Dm.mGamble10UOList.Count));
        yield return new("its button opens all ten: the tenth is of six stars", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.GamblePackagePopup), "SingleOKayButton"));
            // Waits for the second button, which shows that the boxes are open. It is searched
            // with FindDescendant because it may still be hidden, and Shown would throw.
            Until(() => Finger.CanTap(PopupOf(PopupType.GamblePackagePopup).FindDescendant("MoreOkayButton")!), 3, "the boxes to open");
        }, () => Assert.Equal(6, Dm.GetInventoryItem(Dm.mGamble10UOList[9].UniversalIndex)!.stat.sGrade));
        yield return new("okay and the back key close the boxes and the shop", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.GamblePackagePopup), "MoreOkayButton"));
            // The shop has to be on top again before the back key, or the key would go to the
            // boxes.
            Until(() => Top == PopupType.ShopPopup, 2, "the boxes to close");
            Frames(0.3f);
            Finger.Back();
            Until(() => Pm.PopupOpenCount() == 0, 2, "the shop to close");
        });
    }

    // ---- the world map -----------------------------------------------------------------------

    private IEnumerable<PlayStep> WorldMap()
    {
        yield return new("the dungeon list's world tab shows the world tickets and the entry, open at floor 500", () =>
        {
            Finger.Tap(Hud("DungeonTab"));
            UntilTop(PopupType.DungeonPopup);
            Finger.Tap(Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.WorldToggleButton!.Object);
            Frames(0.2f);
        }, () =>
        {
            var dungeons = Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
            Assert.True(dungeons.WorldDungeonParent!.ActiveInHierarchy);
            // The lock must be gone, which rests on the floor set in the section before.
            Assert.False(dungeons.WorldLockObject!.ActiveInHierarchy, "the world map is still locked");
            Assert.Equal($"{Dm.mWorldDungeonTicket} / {Common.WorldTicketMax}", dungeons.TicketLabel!.text);
        });
        long gold = 0;
        yield return new("its entry enters the world map: the normal worlds, the first open", () =>
        {
            // The lower end for the map's gold counter, which is compared below with a total that
            // keeps growing.
            gold = Dm.sGold;
            Finger.Tap(Shown(Pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!.WorldDungeonParent!, "EnterButton"));
            Until(() => Dm.mWorldMapView && ViewSettled, 5, "the world map");
        }, () =>
        {
            var gm = Dm.Game!;
            Assert.Equal(0, Pm.PopupOpenCount());
            Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);
            // the map's counters follow once a frame, the parties' gold comes in after them
            Assert.Equal(Number(gm.mWorldGold), gm.WorldMapGoldLabel!.text);
            // The counter may trail the real total: with 1,000 at the tap and 1,035 now, a counter
            // at 1,020 is right.
            Assert.InRange(gm.mWorldGold, gold, Dm.sGold);
            Assert.Equal(Number(Dm.sCash), gm.WorldMapMagicStoneLabel!.text);
            Assert.Equal($"{Dm.mWorldDungeonTicket} / {Common.WorldTicketMax}", gm.WorldTicketLabel!.text);
            Assert.True(gm.mWorldMapOpenObjects[0]!.ActiveInHierarchy);
            // The second world must still be locked; together with the first one open, this is the
            // state of a player who has cleared no stage.
            Assert.True(gm.mWorldMapLockObjects[1]!.ActiveInHierarchy);
        });
        yield return new("the first world opens its stage list: stage 1, with no stars yet", () =>
        {
            Finger.Tap(Hud("World0/WorldButton"));
            UntilTop(PopupType.WorldSelectPopup);
        }, () =>
        {
            var select = Pm.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
            Assert.Equal("0", select.mNowStarCountLabel.text);
            var rows = select.vWorldSelectCellList.Where(c => c.Object.ActiveInHierarchy).ToList();
            // Assert.Single also returns the one row, so its number and its label are checked
            // together: a second stage in the list would fail here.
            Assert.Equal("1-1", Assert.Single(rows).mStageLabel.text);
        });
        yield return new("its go opens the world deck with the stage's ticket price", () =>
        {
            // Filtered by what is shown, as the list may hold cells that are not in use.
            var row = Pm.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)!.vWorldSelectCellList.First(c => c.Object.ActiveInHierarchy);
            Finger.Tap(Shown(row.Object, "GoButton"));
            UntilTop(PopupType.SelectDeckPopup);
        }, () =>
        {
            Assert.Equal(DeckType.World, Dm.mDeckType);
            // The price is looked up for the difficulty, world and stage that the map has
            // selected, so the label is checked against the stage that will be played.
            var need = Dm.mWorldMapData!.GetStageData(Dm.mDifficultyType, Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex).nNeedTicket;
            Assert.Equal($"-{need}", Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!.TicketCountLabel!.text);
        });
        yield return new("the weapon slot offers only weapons of five stars and more", () =>
        {
            Finger.Tap(Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!.UseWeaponObjects[0]!.Object);
            UntilTop(PopupType.SelectItemPopup);
        }, () =>
        {
            var picker = Pm.GetPopup<SelectItemPopup>(PopupType.SelectItemPopup)!;
            // Needed before the next line: a check over all entries passes on an empty list.
            Assert.NotEmpty(picker.vInventoryItemList);
            // Above 4 means five stars or more; a legend weapon is offered whatever its stars.
            Assert.All(picker.vInventoryItemList, w => Assert.True(w.stat.sGrade > 4 || w.stat.mLegendFlag, $"a {w.stat.sGrade}-star weapon is offered"));
        });
        yield return new("the six-star weapon goes into the slot", () =>
        {
            var picker = Pm.GetPopup<SelectItemPopup>(PopupType.SelectItemPopup)!;
            Finger.Tap(picker.vInventoryCell[0].EquipmentObjects[0]!.Object);
            Until(() => Top == PopupType.SelectDeckPopup, 2, "the picker to close");
        }, () => Assert.NotEqual(-1, Dm.vDeckStorage[DeckType.World].ItemIndexs[0]));
        var tickets = 0;
        yield return new("the start begins the stage", () =>
        {
            // Noted before the start; the price is checked only after the result, against the
            // table entry of the stage.
            tickets = Dm.mWorldDungeonTicket;
            Finger.Tap(Shown(PopupOf(PopupType.SelectDeckPopup), "StartButton"));
            Until(() => Dm.mNowViewDungeon == DungeonType.WorldDungeon && Pm.PopupOpenCount() == 0 && ViewSettled, 5, "the world stage");
        }, () => Assert.False(Dm.mWorldMapView));
        yield return new("the stage plays to its end: the result", () =>
        {
            // The same watching as in the gold run, with the world stage's own time and 30 seconds
            // more as the limit.
            if (!_run.WatchUntil(() => Top == PopupType.SpecialDungeonResultPopup, 0.5f, Common.WorldDungeonEndTime + 30))
            {
                throw new Xunit.Sdk.XunitException("the stage did not end in its time");
            }
            UntilTop(PopupType.SpecialDungeonResultPopup);
        }, () =>
        {
            var need = Dm.mWorldMapData!.GetStageData(WorldMapDifficultyType.Normal, 0, 0).nNeedTicket;
            // World and stage count from 0 in the data and from 1 in the title: entry 0, 0 is the
            // stage that the result calls 1 and 1.
            Assert.Equal(tickets - need, Dm.mWorldDungeonTicket);
            // a six-star weapon clears the first stage
            var result = Pm.GetPopup<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)!;
            Assert.Equal(TextManager.Format("WorldResultPopup_TItleSuccessText", 1, 1), result.WorldTitleLabel!.text);
            Assert.True(Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][0][0].bClearFlag);
        });
        yield return new("the result's exit goes back to the world map, the world's stage list open again", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.SpecialDungeonResultPopup), "ExitButton"));
            Until(() => Dm.mWorldMapView && Top == PopupType.WorldSelectPopup && ViewSettled, 5, "the world map");
            // Waits out the opening of the stage list, which the exit brings back by itself.
            UntilTop(PopupType.WorldSelectPopup);
        }, () =>
        {
            var select = Pm.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
            Assert.Equal(Number(Dm.WorldStarCount(WorldMapDifficultyType.Normal, 0)), select.mNowStarCountLabel.text);
            // The equality above would also hold for a label and a count that are both 0; a
            // cleared stage has to have brought at least one star.
            Assert.NotEqual("0", select.mNowStarCountLabel.text);
            // the next stage is reached: it heads the list
            Assert.Equal(["1-2", "1-1"], select.vWorldSelectCellList.Where(c => c.Object.ActiveInHierarchy).Select(c => c.mStageLabel.text));
        });
        yield return new("the back key closes the stage list", () =>
        {
            Finger.Back();
            // The raid's entry is checked as closed here, so that its opening in the next section
            // is known to come from the stars.
            Until(() => Pm.PopupOpenCount() == 0, 2, "the list to close");
        }, () => Assert.False(Dm.Game!.mDragonRaidOpenObject!.ActiveInHierarchy, "the raid is open without its stars"));
    }

    // ---- the dragon raid ---------------------------------------------------------------------

    private IEnumerable<PlayStep> DragonRaid()
    {
        yield return new("(time passes) every normal stage is cleared with three stars", () =>
        {
            // Goes through the stages of all normal worlds, flattened into one sequence. This
            // changes the data alone; the map learns of it when the next step taps the tab.
            foreach (var stage in Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal].Values.SelectMany(w => w))
            {
                stage.nStar = 3;
                stage.bClearFlag = true;
            }
        });
        yield return new("the normal tab counts the stars again and opens the raid's entry", () =>
        {
            // The tap on the difficulty already chosen is what makes the map count again.
            Finger.Tap(Hud("Difficulty0"));
            Frames(0.2f);
        }, () =>
        {
            Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);
            Assert.True(Dm.Game!.mDragonRaidOpenObject!.ActiveInHierarchy, "the raid stays locked");
            Assert.True(Dm.Game!.mDragonRaidEnterObject!.ActiveInHierarchy);
        });
        yield return new("its enter opens the raid's deck: today's dragon, its hit points and the price", () =>
        {
            Finger.Tap(Hud("DragonRaidEnterButton"));
            UntilTop(PopupType.SelectDeckPopup);
        }, () =>
        {
            var deck = Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
            // The dragons' hit points and the plays of the day are kept in arrays with one entry
            // per difficulty, indexed by the enum's number.
            const int d = (int)WorldMapDifficultyType.Normal;
            Assert.Equal(DeckType.DragonRaid, Dm.mDeckType);
            Assert.Equal(Common.Format("{0:#,##0} / {1:#,##0}", Dm.sDragonsNowHp[d], Dm.sDragonsMaxHp[d]), deck.DragonRaidHPLabel!.text);
            // The price grows with the day's plays: the start price plus a surcharge times the
            // plays so far. With 0 plays it is the bare start price, which is what the start is
            // checked to cost.
            Assert.Equal($"-{Common.DragonRaidStartTicketCount + Common.DragonRaidAccTicketCount * Dm.mDragonTodayPlayCount[d]}", deck.TicketCountLabel!.text);
        });
        yield return new("the six-star weapon into the raid deck", () =>
        {
            Finger.Tap(Pm.GetPopup<SelectDeckPopup>(PopupType.SelectDeckPopup)!.UseWeaponObjects[0]!.Object);
            UntilTop(PopupType.SelectItemPopup);
            // Picked in the same action as the opening of the picker, since its contents were
            // checked with the world deck already.
            Finger.Tap(Pm.GetPopup<SelectItemPopup>(PopupType.SelectItemPopup)!.vInventoryCell[0].EquipmentObjects[0]!.Object);
            Until(() => Top == PopupType.SelectDeckPopup, 2, "the picker to close");
        }, () => Assert.NotEqual(-1, Dm.vDeckStorage[DeckType.DragonRaid].ItemIndexs[0]));
        var tickets = 0;
        yield return new("the start pays the world tickets and the raid begins", () =>
        {
            // Noted before the tap, like the other starts, because the price is taken as the raid
            // begins.
            tickets = Dm.mWorldDungeonTicket;
            Finger.Tap(Shown(PopupOf(PopupType.SelectDeckPopup), "StartButton"));
            Until(() => Dm.mNowViewDungeon == DungeonType.DragonRaid && Pm.PopupOpenCount() == 0 && ViewSettled, 5, "the raid");
        }, () =>
        {
            Assert.Equal(tickets - Common.DragonRaidStartTicketCount, Dm.mWorldDungeonTicket);
            // Counted at the start and not at the end. It is the first raid of the day, so the
            // price paid above has no surcharge.
            Assert.Equal(1, Dm.mDragonTodayPlayCount[(int)WorldMapDifficultyType.Normal]);
        });
        long hp = 0;
        yield return new("the raid plays to its end: the result shows the dragon's hit points left", () =>
        {
            // Noted once the raid is running, as the upper end for the hit points afterwards: they
            // may stay the same but must not rise.
            hp = Dm.sDragonsNowHp[(int)WorldMapDifficultyType.Normal];
            if (!_run.WatchUntil(() => Top == PopupType.SpecialDungeonResultPopup, 0.5f, Common.DragonDungeonEndTime + 30))
            {
                throw new Xunit.Sdk.XunitException("the raid did not end in its time");
            }
            UntilTop(PopupType.SpecialDungeonResultPopup);
        }, () =>
        {
            const int d = (int)WorldMapDifficultyType.Normal;
            var result = Pm.GetPopup<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)!;
            Assert.Equal(Common.Format("{0:#,##0} / {1:#,##0}", Dm.sDragonsNowHp[d], Dm.sDragonsMaxHp[d]), result.DragonRaidHPLabel!.text);
            // a dragon of the day may shrug off the attacks (its skill)
            Assert.InRange(Dm.sDragonsNowHp[d], 0, hp);
        });
        yield return new("the result's exit goes back to the world map with the raid's deck open again", () =>
        {
            Finger.Tap(Shown(PopupOf(PopupType.SpecialDungeonResultPopup), "ExitButton"));
            Until(() => Dm.mWorldMapView && Top == PopupType.SelectDeckPopup && ViewSettled, 5, "the world map");
            // The deck is open again, but still moving in; the back key of the next step needs it
            // to have settled.
            UntilTop(PopupType.SelectDeckPopup);
        }, () => Assert.Equal(DeckType.DragonRaid, Dm.mDeckType));
        yield return new("the back key closes the deck", () =>
        {
            Finger.Back();
            // Closing the deck must not leave the map as well, which is what the check looks at.
            Until(() => Pm.PopupOpenCount() == 0, 2, "the deck to close");
        }, () => Assert.True(Dm.mWorldMapView));
    }

    /// <summary>
    /// "World0/WorldButton" gives "WorldButton". Without a slash LastIndexOf gives -1, the range
    /// starts at 0, and the whole path is returned.
    /// </summary>
    private static string ShortName(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Called before anything is tapped in a tutorial step. The number can change before the screen
    /// is ready, so it also waits until touches are free and either the next button is shown or the
    /// frame is in use with its blocker gone.
    /// </summary>
    private void WaitForStep(int step)
    {
        Until(() => Dm.mTutorialMainProgressIndex == step && !Dm.mTouchBlockFlag
            && (Tm.NextButtonObject!.ActiveInHierarchy || (Tm.mFocusUseFlag && !Tm.TouchBlockObject!.ActiveSelf)), 8, $"tutorial step {step} to show");
        // popups still moving in, and a popup just shown takes no tap for a moment
        Frames(0.3f);
        Until(() => !Pm.TakesNoTap, 1, "the popup just shown to take taps");
    }

    /// <summary>
    /// Taps through one step's dialogue. The number of lines is part of the check: with too few
    /// taps the step does not end, and with one too many the next button does not come back.
    /// </summary>
    private void ReadDialogue(int step, int lines)
    {
        WaitForStep(step);
        for (var i = 0; i < lines; i++)
        {
            Until(() => Tm.NextButtonObject!.ActiveInHierarchy, 2, $"the next button of line {i + 1}");
            // Read before the tap, while the line is still the one on the screen.
            Assert.False(string.IsNullOrEmpty(Tm.mTutorialNovelLabel!.GetUILabel().Text), $"line {i + 1} is empty");
            Finger.Tap(Tm.NextButtonObject!);
        }
        // The wait is for the number to change, not for a certain next one, so it fits steps that
        // are followed by something other than the next number.
        Until(() => Dm.mTutorialMainProgressIndex != step, 2, "the dialogue to end");
    }

    /// <summary>The guided tap of a step: the frame lies over the control and the control takes the tap through its hole.</summary>
    private void TapFrame(int step, Func<SceneObject> find)
    {
        WaitForStep(step);
        Assert.True(Tm.mFocusUseFlag && Tm.SelectBackground!.ActiveSelf, "no frame");
        // Looked up after the step is showing, as the control may not have been there before.
        var control = find();
        // PointOn gives the point where a tap would land, or null when the control cannot be
        // tapped, for which the message names its path.
        var at = Finger.PointOn(control) ?? throw new Xunit.Sdk.XunitException($"{control.Path} cannot be tapped");
        // The tapped point itself must lie in the frame: a frame over some other part of the
        // control would mislead the player.
        Assert.True(Contains(Tm.mNowFocusObject!, at), $"the frame does not cover {control.Name}'s tapped point {at}");
        Finger.Tap(control);
        Until(() => Dm.mTutorialMainProgressIndex != step, 3, "the tap to move the tutorial on");
    }

    private static bool Contains(Widget w, System.Numerics.Vector2 p)
    {
        // Turns the position from world units into pixels, the unit of the tapped point; it is
        // taken as the middle of the widget.
        var c = w.Object.Position / InputState.WorldUnitsPerPixel;
        // Half the size to either side of the middle, and one pixel of tolerance: a frame 100 wide
        // around x = 200 covers 149 to 251.
        return Math.Abs(p.X - c.X) <= w.Width / 2f + 1 && Math.Abs(p.Y - c.Y) <= w.Height / 2f + 1;
    }

    // ---- the screen ---

    /// <summary>The HUD's top bar shows these numbers.</summary>
    private static void HudShows(long gold, long stones)
    {
        Assert.Equal(Number(gold), Dm.Game!.GoldLabel.text);
        Assert.Equal(Number(stones), Dm.Game!.CashLabel.text);
    }

    /// <summary>
    /// Groups the digits in threes whatever the machine's language: 1234567 gives "1,234,567", and
    /// the last 0 in the format makes zero read "0" and not an empty text.
    /// </summary>
    private static string Number(long n) => n.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Waits for a popup to be on top and to have moved in.</summary>
    private void UntilTop(PopupType type)
    {
        // Being on top comes at the start of the opening, so the frames of the animation are still
        // to be run after it.
        Until(() => Top == type, 3, $"{type} on top");
        // the opening counts the fixed step once a frame, whatever the frame's length
        var popup = Pm.PopupList[^1];
        // Rounded up, with one frame to spare: an opening of 0.25 s at a fixed step of 0.02 s is
        // 12.5 steps, so 13 and 1 more, 14 frames.
        var frames = (int)MathF.Ceiling(popup.AnimationPlayTime() / _run.World.Clock.FixedDeltaTime) + 1;
        for (var i = 0; i < frames; i++)
        {
            _run.Step();
        }
    }

    /// <summary>
    /// Asked anew at each use, so that a wait on it sees the popups change.
    /// </summary>
    private static PopupType Top => Pm.GetTopDepthPopupType();

    /// <summary>No view change (the doors) is under way and nothing blocks the touches.</summary>
    private static bool ViewSettled => QMSceneManager.instance.eMoveDungeonState == LoadingState.None && !Dm.mTouchBlockFlag;

    /// <summary>
    /// Throws with the popup's name when it is not open, so the callers can go on without a null
    /// check.
    /// </summary>
    private static SceneObject PopupOf(PopupType type) =>
        Pm.GetPopup<PopupBase>(type)?.Object ?? throw new Xunit.Sdk.XunitException($"no {type} is open");

    /// <summary>A shown object of the game screen (the HUD, the town, the inventory panel) by its names.</summary>
    private static SceneObject Hud(string path) => Shown(Dm.Game!.Object, path);

    /// <summary>A shown object under <paramref name="root"/> by a path of names, each found at any depth below the one before.</summary>
    private static SceneObject Shown(SceneObject root, string path)
    {
        // "Sector1/PossibleButton" first finds Sector1 somewhere below the root and then the
        // button somewhere below that, so levels between the two may be left out of the path.
        var o = root;
        foreach (var name in path.Split('/'))
        {
            o = o.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException($"{root.Name} has no {path}");
        }
        // Just the last object is tested, which is enough: it is active in the hierarchy only if
        // its parents are active too. A missing object and a hidden one give different messages.
        return o.ActiveInHierarchy ? o : throw new Xunit.Sdk.XunitException($"{path} of {root.Name} is not shown");
    }

    // ---- time ----------------------------------------------------------------------------------

    private void Frames(float seconds)
    {
        // The small margin is there because adding 0.1 in floating point can end a little below
        // the target, which would cost one more frame. With it, 0.5 s gives 5 frames and 0.3 s
        // gives 3.
        for (var t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            _run.Step();
        }
    }

    /// <summary>Frames until the condition holds, for at most that many seconds of game time or of the fixed step that animations count once a frame.</summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        // Divides by the smaller of the two steps so that slow animations get enough frames: with
        // a fixed step of 0.02 s, a limit of 2 s allows about 100 frames. That makes the limit
        // generous for things that follow game time.
        if (!_run.RunUntil(condition, (int)MathF.Ceiling(seconds / MathF.Min(Dt, _run.World.Clock.FixedDeltaTime))))
        {
            // Names what was waited for, so that a timeout tells which part of a step did not
            // come.
            throw new Xunit.Sdk.XunitException($"waited {seconds} s for {what}");
        }
    }
}
