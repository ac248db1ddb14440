/*
 * Checks how an upgrading rune's remaining seconds run down, through frames, a direct time jump, a
 * payment, a restart or a pause. RuneFixture.Add with an upgrade time marks the rune as waiting
 * and queues it in vRuneCoolTimeList. Time that passed elsewhere is taken off the remaining
 * seconds, and the frames that follow end the wait by dropping bUpgradeFlag, which is why tests
 * step the world before reading the flag. The first class looks at the inventory slot and its
 * dialogs, the second at saves, loads and returns from the background. Its last two tests check
 * that weapons and the rune list agree after a load.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The upgrade wait of a mixed rune on its slot: the countdown, the fast completion and its payment.</summary>
public sealed class RuneUpgradeTests : IDisposable
{
    private readonly RuneWorld _w = new();

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// Opens the inventory popup, fills it and waits for it to settle before searching. Single
    /// throws when the rune is missing from the cells or shown twice, so a returned slot is the
    /// only one for that rune.
    /// </summary>
    private RuneInventoryObject SlotOf(RuneItem rune)
    {
        var popup = _w.Open<RuneInventoryPopup>(PopupType.RuneInventoryPopup);
        popup.Setting();
        _w.Settle();
        return popup.vCellList.SelectMany(c => c.RuneObjects).Single(s => s.mRuneIndex == rune.nUniqueIndex);
    }

    [Fact]
    public void The_countdown_shows_hours_from_an_hour_up_and_the_slot_turns_into_the_finished_rune_by_itself()
    {
        // 3725 seconds are 1 hour, 2 minutes and 5 seconds. Opening the popup already runs some
        // frames, so the check below leaves the last digit open.
        var rune = _w.Rune(RuneType.Star, 4, upgrade: 3725);
        var slot = SlotOf(rune);
        Assert.True(slot.mImmCompleteObject.ActiveSelf);
        Assert.False(slot.mRuneSprite.Object.ActiveSelf);
        // The rune's level 4 counts from 0 and is shown as 5, both during the wait and on the
        // finished rune below.
        Assert.Equal(TextManager.Format("RuneIngReinforceText", 5), slot.mReinforceCommentLabel.text);
        Assert.StartsWith("01:02:0", slot.mCompleteCoolTime.text);

        // Below an hour the hours are dropped, and one frame is too short to take a whole second
        // off the 59.
        rune.UpgradeCoolTime = 59;
        _w.Step();
        Assert.Equal("00:59", slot.mCompleteCoolTime.text);

        // a tap on a waiting rune opens nothing
        _w.Finger.Tap(slot.Object);
        Assert.False(_w.W.IsOpen(PopupType.RuneInfoPopup));

        // A jump of 100 seconds exceeds the 59 left, so the wait is due. The jump itself does not
        // redraw the slot; the two frames after it end the wait and bring the rune's picture back.
        Dm.ComebackRuneCoolTimeSetting(100);
        _w.Step();
        _w.Step();
        Assert.False(rune.bUpgradeFlag);
        Assert.True(slot.mRuneSprite.Object.ActiveSelf);
        Assert.False(slot.mImmCompleteObject.ActiveSelf);
        Assert.Equal("+5", slot.mReinforceLabel.text);
        _w.Finger.Tap(slot.Object);
        Assert.True(_w.W.IsOpen(PopupType.RuneInfoPopup));
    }

    /// <summary>
    /// 20 is the exact price: one stone less leads to the shop offer instead of the question.
    /// </summary>
    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void Finishing_at_once_costs_twenty_magic_stones_and_short_of_them_the_shop_is_offered(int cash, bool finishes)
    {
        Dm.sCash = cash;
        var rune = _w.Rune(RuneType.Circle, 2, upgrade: 5000);
        var slot = SlotOf(rune);
        // Taken before the tap, so that the paid completion can be seen to store a new save.
        var saved = _w.W.G.StoredSave;
        _w.Finger.Tap(slot.mImmCompleteObject);
        Assert.Equal(TextManager.GetText(finishes ? "RuneFastCompleteTitleText" : "MagicStoneLackTitleText"), _w.DialogTitle());
        if (!finishes)
        {
            return;
        }
        Assert.Equal(TextManager.Format("RuneFastCompleteCommonText", 20), _w.Dialog()!.SelectCommentLabel.text);
        _w.Finger.TapYes(_w.Dialog()!);
        // The yes takes the stones and sets the remaining time to zero at once, but the flag falls
        // only in the frames stepped below.
        Assert.Equal((0, 0L), (Dm.sCash, rune.UpgradeCoolTime));
        Assert.NotEqual(saved, _w.W.G.StoredSave);
        _w.Step();
        _w.Step();
        Assert.False(rune.bUpgradeFlag);
        Assert.True(slot.mRuneSprite.Object.ActiveSelf);
    }

    [Fact]
    public void A_rune_that_finished_while_the_dialog_was_open_costs_nothing_and_stones_spent_meanwhile_are_not_charged()
    {
        // 40 stones would pay for two completions, so a wrong charge would show in the balance and
        // not be hidden by a lack of stones.
        Dm.sCash = 40;
        var early = _w.Rune(RuneType.Circle, 2, upgrade: 10);
        var late = _w.Rune(RuneType.Star, 2, upgrade: 5000);

        _w.Finger.Tap(SlotOf(early).mImmCompleteObject);
        // 30 seconds pass under the open question, more than the 10 left, so the rune is finished
        // by the time the yes is tapped.
        Dm.ComebackRuneCoolTimeSetting(30);
        _w.Step();
        Assert.False(early.bUpgradeFlag);
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal(40, Dm.sCash);
        _w.Settle();
        Assert.Null(_w.Dialog());

        // the stones went elsewhere before the yes: the shop is offered and the rune waits on
        _w.Finger.Tap(SlotOf(late).mImmCompleteObject);
        // The question was asked with 40 stones in hand; the answer finds 10, below the price of
        // 20, so the balance has to be checked again at the yes.
        Dm.sCash = 10;
        _w.Finger.TapYes(_w.Dialog()!);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), _w.DialogTitle());
        Assert.Equal(10, Dm.sCash);
        // The other rune's wait may have lost the 30 seconds jumped above and a few frames, which
        // still leaves far more than 4000. A completion would have set it to zero.
        Assert.True(late is { bUpgradeFlag: true, UpgradeCoolTime: > 4000 });
    }
}

/// <summary>The upgrade wait across a restart and across a pause, and the runes of a loaded save.</summary>
public sealed class RuneUpgradeTimeAwayTests
{
    [Fact]
    public void A_restart_queues_the_waiting_runes_with_their_seconds_and_the_time_since_the_save_finishes_those_due()
    {
        string saved;
        // The first world is disposed at the end of this block, before the second is built; only
        // the save string passes between them.
        using (var first = new GameWorld(d => d.mTutorialCompleteFlag = true))
        {
            RuneFixture.Add(first.Dm, RuneType.Star, 3, upgrade: 300);
            RuneFixture.Add(first.Dm, RuneType.Circle, 3, upgrade: 3725);
            first.Dm.SaveDataFile();
            saved = first.StoredSave;
        }
        // The stored save is put in the preferences before the read, and the clock is set 600
        // seconds on. The world is not started yet, so the queue can be inspected before the time
        // away is taken off.
        using var second = new GameWorld(d =>
        {
            d.Object!.World!.Platform.Preferences.SetString(DataManager.SaveDataKey, saved);
            Assert.True(d.ReadDataFile(false, null));
            d.mTutorialCompleteFlag = true;
            QMTime.TimeInitialize(PlayerWorld.ClockSeconds + 600);
        }, start: false);
        var dm = second.Dm;
        // Sorted before the comparison, so the order of the queue does not matter. The seconds are
        // still those of the save.
        Assert.Equal([300L, 3725L], dm.vRuneCoolTimeList.Select(r => r.UpgradeCoolTime).Order());
        Assert.All(dm.vRuneCoolTimeList, r => Assert.Equal(0f, r.UpgradeFloatCoolTime));
        Assert.All(dm.vRuneCoolTimeList, r => Assert.Contains(r, dm.vRuneItemList));

        second.Start();
        second.Step();
        // Runes keep the order in which they were added. The star's 300 seconds are less than the
        // 600 away, so it finishes; the circle has 3725 - 600 = 3125 left, or one less after the
        // frame stepped.
        var (star, circle) = (dm.vRuneItemList[0], dm.vRuneItemList[1]);
        Assert.False(star.bUpgradeFlag);
        Assert.True(circle.bUpgradeFlag);
        Assert.InRange(circle.UpgradeCoolTime, 3725 - 601, 3725 - 600);
        Assert.Equal([circle], dm.vRuneCoolTimeList);
    }

    [Fact]
    public void Ten_minutes_in_the_background_finish_a_rune_with_five_left_and_take_ten_off_a_longer_one()
    {
        using var screen = new PauseGameScreen();
        var dm = PauseGameScreen.Dm;
        var shortWait = RuneFixture.Add(dm, RuneType.Triangle, 1, upgrade: 300);
        var longWait = RuneFixture.Add(dm, RuneType.Hexagon, 1, upgrade: 2000);
        // the sign-in after the pause answers ten minutes past the moment of the pause
        var pausedAt = QMTime.CurrentSecond;
        screen.SignIn = () => PauseGameScreen.Reply(pausedAt + 600);

        screen.Run.World.SetPaused(true);
        // Only the clock moves here, no frames run, so the ten minutes can reach the runes only
        // through the return from the pause.
        screen.Run.Time.Advance(600);
        screen.Run.World.SetPaused(false);
        // The flag mBackgroundCheck stays up until the return has been dealt with; the time away
        // is read only after that.
        Assert.True(screen.Run.RunUntil(() => !dm.mBackgroundCheck, 200));
        screen.Run.Step(2);

        Assert.False(shortWait.bUpgradeFlag);
        Assert.Equal(0, shortWait.UpgradeCoolTime);
        Assert.True(longWait.bUpgradeFlag);
        // Allows 1394 to 1401 seconds: the ten minutes and a few seconds for the frames run during
        // the return.
        Assert.InRange(longWait.UpgradeCoolTime, 2000 - 601 - 5, 2000 - 599);
    }

    [Fact]
    public void The_minute_spent_on_the_return_s_network_dialog_counts_once_for_an_upgrading_rune()
    {
        using var screen = new PauseGameScreen();
        var run = screen.Run;
        var dm = PauseGameScreen.Dm;
        var rune = RuneFixture.Add(dm, RuneType.Hexagon, 1, upgrade: 5000);
        var pausedAt = QMTime.CurrentSecond;

        // back after ten minutes without a connection; the dialog stays up for a minute
        run.World.Platform.Reachability = NetworkReachability.NotReachable;
        run.World.SetPaused(true);
        run.Time.Advance(600);
        run.World.SetPaused(false);
        Assert.True(run.RunUntil(() => run.OpenSelectPopup() is not null, 50));
        // 1200 frames make up the dialog's minute, which comes to a twentieth of a second a frame.
        run.Step(20 * 60);
        run.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The reply lies 660 seconds past the pause, the 600 away and the 60 on the dialog, so
        // about 4340 of the 5000 must remain. Counting the minute twice would leave about 4280,
        // outside the range below.
        screen.SignIn = () => PauseGameScreen.Reply(pausedAt + 660);
        run.Finger.TapYes(run.OpenSelectPopup()!);
        Assert.True(run.RunUntil(() => !dm.mBackgroundCheck, 200));
        run.Step(2);

        // the grant counts the eleven minutes since the pause, and nothing counted them before it
        Assert.InRange(rune.UpgradeCoolTime, 5000 - 661 - 3, 5000 - 659);
    }

    [Fact]
    public void After_a_load_a_weapon_s_rune_is_the_owned_record_and_saving_again_writes_the_same_stream()
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        // what a first load sets, so that the stream read back is the stream written
        dm.LoadDataFileCompleteFlag = dm.FirstUpdateTicketFreeFlag = dm.Update16FirstFreeFlag = true;
        var weapon = Vornish.Game.Tests.Dungeon.DungeonRig.Weapon(dm, 10, 20);
        var fitted = RuneFixture.Add(dm, RuneType.Pentagon, 8);
        RuneFixture.Add(dm, RuneType.Star, 2);
        dm.SynchronizationRuneItem();
        dm.mRuneSelectWeaponIndex = weapon.UniversalIndex;
        dm.RuneEquip(fitted.nUniqueIndex);
        dm.SaveDataFile();
        var stream = p.StoredStream();

        // Restart hands back a new DataManager, so the weapon and rune made above belong to the
        // old one and have to be looked up again.
        dm = p.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        dm.SynchronizationRuneItem();
        var loaded = dm.vItemList[0];
        var owned = dm.GetRuneInventoryItem(fitted.nUniqueIndex)!;
        // The slot must hold the very object of the owned list. Two equal copies would drift apart
        // as soon as one of them changed.
        Assert.Same(owned, Assert.Single(loaded.vRuneSlot));
        Assert.Equal((true, loaded.UniversalIndex), (owned.bUseFlag, owned.nUseItemIndex));
        dm.SaveDataFile();
        Assert.Equal(stream, p.StoredStream());

        // one change reaches both: a lock made on the owned record, the take-out
        owned.bLockFlag = true;
        Assert.True(loaded.vRuneSlot[0].bLockFlag);
        dm.mRuneSelectWeaponIndex = loaded.UniversalIndex;
        // Taking the rune out works on the selected weapon, set just before. The rune joins the
        // unfitted list, which makes two, while the number owned stays the same.
        dm.RuneUnEquip();
        Assert.Equal(2, dm.vRuneInventoryItemList.Count);
        Assert.Equal(2, dm.vRuneItemList.Count);
    }

    [Fact]
    public void An_owned_rune_marked_fitted_to_no_weapon_comes_back_to_the_inventory_after_a_load()
    {
        using var p = new PlayerWorld();
        var dm = p.Dm;
        dm.LoadDataFileCompleteFlag = true;
        var stray = RuneFixture.Add(dm, RuneType.Circle, 1);
        // No weapon is made in this test, so index 77 refers to nothing. Left as it is, the mark
        // would keep the rune out of the inventory list.
        stray.bUseFlag = true;
        stray.nUseItemIndex = 77;
        dm.SaveDataFile();

        dm = p.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        // The synchronization after the load is what is checked here: the mark and the index are
        // cleared and the rune is listed as free.
        dm.SynchronizationRuneItem();
        var rune = Assert.Single(dm.vRuneInventoryItemList);
        Assert.Equal((false, 0), (rune.bUseFlag, rune.nUseItemIndex));
    }
}
