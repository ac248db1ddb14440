/*
 * Drives the HUD of a running game world and checks what a player would see there. Each test works
 * on a new GameWorld filled with a rich save, changes data through the DataManager or calls
 * GameMain directly, and then reads labels, sprites and active flags. Nothing timed moves by
 * itself: Step advances one frame and Run a span of seconds in frames of the given length, so the
 * spans are picked to end just before or just after a known moment. The order of calls matters in
 * such tests, as each span continues where the last one stopped.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The HUD of the game screen: wallet labels, badges, the DPS display, banners and the buttons.</summary>
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a wallet spent or a notice queued
    /// in one test can't reach the next.
    /// </summary>
    private readonly GameWorld _g = new(d =>
    {
        RichState.Fill(d);
        d.mLastSaveDateTime = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;
        d.ServerUseDailyFlag = true; // as the sign-in switches the daily missions on
    });

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    /// <summary>
    /// The finger gets a callback that steps this world, so its gestures can run frames and a test
    /// needn't step between press and release.
    /// </summary>
    private Finger Finger() => new(_g.World, () => _g.Step());

    private static List<string> ShownToasts() => TestScreen.Toasts();

    [Fact]
    public void A_click_on_a_tabs_word_under_its_picture_is_a_click_on_the_tab()
    {
        _g.Run(1f);
        // An open popup could cover the tab and take the hit, so the screen is cleared first.
        PopupManager.instance.CloseAllPopup();
        _g.Run(1f);
        var word = _g.World.Find("UI Root/GameRoot/HudPanel/ShopTab/Label")!;
        // The label's position is in world units while the pointer works in pixels, hence the
        // division.
        var at = new System.Numerics.Vector2(word.Position.X, word.Position.Y) / Vornish.Engine.InputState.WorldUnitsPerPixel;
        // The point lies on the word, yet the topmost hit has to be the tab: the label must not
        // take the pointer for itself.
        Assert.Equal("ShopTab", _g.World.Pointer.TopHit(at)?.Object.Name);
        new Finger(_g.World, () => _g.Step()).Tap(at);
        _g.Run(1f);
        Assert.True(PopupManager.instance.IsOpened(PopupType.ShopPopup));
    }

    [Fact]
    public void The_gold_and_magic_stone_labels_follow_the_wallet()
    {
        // from the game root's start, what the wallet held before it
        Assert.Equal("123,456,789,012", Gm.GoldLabel.Label!.text);
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sCash), Gm.CashLabel.Label!.text);
        // 123,456,789,012 + 988 carries into the thousands group and gives 123,456,790,000; the
        // 90,000 spent next leaves 123,456,700,000. The labels are read with no step between, so
        // they must change within the wallet call itself.
        Dm.addGold(988);
        Assert.Equal("123,456,790,000", Gm.GoldLabel.Label!.text);
        Dm.useGold(90_000);
        Assert.Equal("123,456,700,000", Gm.GoldLabel.Label.text);
        var cash = Dm.sCash;
        Dm.addCash(10);
        Assert.Equal(Common.Format(Common.numberFormat, cash + 10), Gm.CashLabel.Label!.text);
        Assert.False(Dm.useCash(int.MaxValue)); // refused: nothing changes
        Assert.Equal(Common.Format(Common.numberFormat, cash + 10), Gm.CashLabel.Label.text);
        // A frame later the text is still the same, so the per-frame update doesn't write an older
        // value back.
        _g.Step();
        Assert.Equal("123,456,700,000", Gm.GoldLabel.Label.text);
    }

    [Fact]
    public void The_wallet_labels_take_new_values_without_new_strings()
    {
        // A warm-up: what is allocated once on first use, such as by compiling the methods, falls
        // outside the measured rounds.
        for (var i = 0; i < 100; i++)
        {
            Dm.addGold(1);
            Dm.addCash(1);
        }
        // two rounds, the lower counted: a one-off of the runtime's (a method compiled again) is no string per change
        var least = long.MaxValue;
        for (var round = 0; round < 2; round++)
        {
            // The counter covers this thread alone, so work on other threads can't add to it. With
            // 2,000 changes a round, even one small string per change would show as thousands of
            // bytes.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 1000; i++)
            {
                Dm.addGold(1);
                Dm.addCash(1);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Without this check the test would also pass if the labels had stopped following the
        // wallet and so allocated nothing.
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sGold), Gm.GoldLabel.Label!.text);
        Assert.Equal(Common.Format(Common.numberFormat, Dm.sCash), Gm.CashLabel.Label!.text);
    }

    [Fact]
    public void The_DPS_display_counts_from_the_old_to_the_new_value_in_64_bits_and_fades()
    {
        // Both values, and the 4,000,000,000 between them, lie above int.MaxValue (2,147,483,647),
        // so a 32-bit step anywhere in the count would give a wrong text.
        const long prev = 5_000_000_000;
        const long now = 9_000_000_000;
        Gm.ShowDPSChange(prev, now, DungeonType.NormalDungeon2, 0);
        Assert.Equal(TextManager.GetText("ItemDungeonTitleText2"), Gm.mDungeonLabel!.text);
        // The main number starts at the old value while the difference is already the final one,
        // 9,000,000,000 - 5,000,000,000.
        Assert.Equal("DPS 5,000,000,000  [00FF00]▲4,000,000,000[-]", Gm.mDPSChangeLabel!.text);
        Assert.Equal(DPSAnimationType.Ready, Gm.mDPSAniType);

        // Without a delay the first frame is enough to go from Ready to Active and show the
        // display.
        _g.Step(0.02f);
        Assert.True(Gm.mDPSChangeParentObject!.ActiveSelf);
        Assert.Equal(DPSAnimationType.Active, Gm.mDPSAniType);
        _g.Run(1.1f, 0.1f);
        Assert.Equal(DPSAnimationType.Numbering, Gm.mDPSAniType);
        _g.Run(0.35f, 0.05f);
        // half-way through the 0.7 s count
        Assert.InRange(Gm.mNowScreenScore, 6_900_000_000, 7_100_000_000);
        // Only about 0.35 s of the count is left, so 0.5 s ends it, and the number must stop at
        // the new value and not run past it.
        _g.Run(0.5f, 0.05f);
        Assert.Equal("DPS 9,000,000,000  [00FF00]▲4,000,000,000[-]", Gm.mDPSChangeLabel.text);
        _g.Run(1f, 0.05f);
        Assert.Equal(DPSAnimationType.None, Gm.mDPSAniType);
        Assert.False(Gm.mDPSChangeParentObject.ActiveSelf);
    }

    [Fact]
    public void A_fall_shows_the_down_format_and_a_delayed_change_waits_for_its_time()
    {
        // The delay is 0.8 s: after 0.6 s nothing may have started, and after 0.9 s in all the
        // display must be running.
        Gm.ShowDPSChange(300, 100, DungeonType.GoldDungeon, 0.8f);
        Assert.Equal(DPSAnimationType.None, Gm.mDPSAniType);
        var title = Gm.mDungeonLabel!.text;
        _g.Run(0.6f, 0.1f);
        Assert.Equal(DPSAnimationType.None, Gm.mDPSAniType);
        _g.Run(0.3f, 0.1f);
        Assert.NotEqual(DPSAnimationType.None, Gm.mDPSAniType);
        Assert.Equal(title, Gm.mDungeonLabel.text); // a kind without a title leaves it
        // Soon after the start the number still stands at the old 300. The fall of 200 is written
        // without a minus sign, as the arrow and colour carry the direction.
        Assert.Equal("DPS 300  [2b2bff]▼200[-]", Gm.mDPSChangeLabel!.text);
        _g.Run(4, 0.05f);
        Assert.Equal("DPS 100  [2b2bff]▼200[-]", Gm.mDPSChangeLabel.text);
        Assert.Equal(DPSAnimationType.None, Gm.mDPSAniType);

        // no change still plays, rising
        Gm.ShowDPSChange(42, 42, DungeonType.NormalDungeon1, 0);
        // Equal values take the rising format with a difference of 0, so the falling one is for a
        // real loss.
        Assert.Equal("DPS 42  [00FF00]▲0[-]", Gm.mDPSChangeLabel.text);
    }

    [Fact]
    public void The_main_tab_badges_show_ready_buildings_and_held_gamble_tickets()
    {
        // Puts each building at 0 of 10 experience with no construction running, so none counts as
        // ready and the badges start dark.
        foreach (var b in Dm.vVillageDataList.Values)
        {
            (b.mBuildNowTime, b.mNowExp, b.mExp, b.BuildingFlag) = (0, 0, 10, false);
        }
        Dm.sGambleNormal = Dm.sGambleBest = 0;
        Array.Clear(Dm.sGambleDefines);
        Gm.MainTabNotiCheck();
        Assert.All(Gm.MainTabNotiSprites, b => Assert.False(b!.ActiveSelf));
        // no experience goal yet (a new player's buildings before their levels are worked out): not ready
        Dm.vVillageDataList[BuildingType.HeroHouse].mExp = 0;
        // The house now has 0 of 0 experience, so a bare comparison of held against needed would
        // light its badge; a goal of zero has to be ruled out separately.
        Gm.MainTabNotiCheck();
        Assert.False(Gm.MainTabNotiSprites[0]!.ActiveSelf);

        // 10 of 10 makes the market ready, so reaching the goal exactly is enough. The single
        // ticket goes into sGambleDefines while both plain ticket counts stay 0.
        Dm.vVillageDataList[BuildingType.Market].mNowExp = 10;
        Dm.sGambleDefines[5] = 1;
        Gm.MainTabNotiCheck();
        // Of the twelve sprites, 0 to 2 and 9 to 11 light up and 3 to 8 stay dark. Comparing the
        // whole sequence also catches a badge lit by mistake.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i is <= 2 or >= 9), Gm.MainTabNotiSprites.Select(b => b!.ActiveSelf));
    }

    [Fact]
    public void The_notice_bar_opens_scrolls_and_closes_then_shows_the_next_notice()
    {
        // Both notices are queued at once; the first takes the bar straight away and the second
        // has to wait until the bar has closed.
        Dm.StartNoti("Maintenance at noon", NotiPositionType.Notice, 0);
        Dm.StartNoti("Second", NotiPositionType.Notice, 0);
        Assert.True(Gm.mNotiObject!.ActiveSelf);
        Assert.Equal("Maintenance at noon", Gm.mNotiLabel!.text);
        _g.Run(0.4f, 0.1f);
        Assert.Equal(NotiState.Moving, Dm.mNotiState);
        // The scroll of a short line lasts 8 s, so 8.1 s brings the notice just into its closing
        // phase.
        _g.Run(8.1f, 0.1f);
        Assert.Equal(NotiState.End, Dm.mNotiState);
        _g.Run(0.4f, 0.1f);
        Assert.Equal("Second", Gm.mNotiLabel.text);
        // One entry is left: the finished notice has been taken out of the list, while the one now
        // showing is still in it.
        Assert.Single(Dm.vNotiPoolList);
        Assert.Equal(NotiState.Scale, Dm.mNotiState);
    }

    [Fact]
    public void A_notice_scrolls_in_from_the_bar_s_right_edge_and_out_past_its_left_one()
    {
        // what of the line lies inside the bar's clip, in the panel's units
        var label = Gm.mNotiLabel!.GetUILabel();
        var half = Gm.mNotificationPanel!.ClipSize.X / 2;
        bool Shown()
        {
            // The label's position is that of its pivot, so the pivot's share of the width is
            // taken off to find the left edge. The line shows if it overlaps the span from -half
            // to half; with half = 400 and a width of 200, a left edge at 400 or at -600 is just
            // outside.
            var left = Gm.mNotiLabelTrans!.LocalPosition.X - label.PivotOffset.X * label.Width;
            return left < half && left + label.Width > -half;
        }

        Dm.StartNoti("The servers rest tonight from ten for an hour", NotiPositionType.Notice, 0);
        _g.Step(0.1f);
        Assert.Equal(NotiState.Scale, Dm.mNotiState);
        Assert.False(Shown()); // the bar opens empty
        _g.Run(0.25f, 0.05f);
        Assert.Equal(NotiState.Moving, Dm.mNotiState);
        _g.Step(0.05f);
        var start = Gm.mNotiLabelTrans!.LocalPosition.X - label.PivotOffset.X * label.Width;
        // The 30 units either way leave room for what the line has already moved in the frames
        // since the scroll began.
        Assert.InRange(start, half - 30, half + 30); // its first letters come in at the right edge
        _g.Run(4f, 0.1f);
        Assert.True(Shown());
        // With the 4.05 s before it this makes 8.15 s of scrolling, just past the 8 s a short line
        // gets.
        _g.Run(4.1f, 0.1f);
        Assert.Equal(NotiState.End, Dm.mNotiState);
        // In 8 s the line travels the clip's width plus 800 units. Starting at the right edge, its
        // left edge ends 800 past the left one, so only a line of at most 800 units is wholly out
        // by then.
        Assert.True(label.Width <= 800);
        Assert.False(Shown()); // gone past the left edge before the bar closes

        // the next one opens empty too, not where the last one ended
        Dm.StartNoti("Second", NotiPositionType.Notice, 0);
        // This short span takes in both the end of the first notice's closing and the start of the
        // second's opening, where a leftover position would show.
        _g.Run(0.4f, 0.1f);
        Assert.Equal("Second", Gm.mNotiLabel.text);
        Assert.Equal(NotiState.Scale, Dm.mNotiState);
        Assert.False(Shown());
    }

    [Fact]
    public void A_line_wider_than_the_bar_s_travel_scrolls_on_at_the_same_speed_until_its_tail_has_left()
    {
        var label = Gm.mNotiLabel!.GetUILabel();
        var half = Gm.mNotificationPanel!.ClipSize.X / 2;
        float Left() => Gm.mNotiLabelTrans!.LocalPosition.X - label.PivotOffset.X * label.Width;

        Dm.StartNoti("Maintenance tonight: the servers rest from ten for an hour, the chat and the rankings with them, and come back before eleven", NotiPositionType.Notice, 0);
        _g.Run(0.4f, 0.1f);
        Assert.Equal(NotiState.Moving, Dm.mNotiState);
        // Guards the test's premise: were the text or font to shrink the line to 800 units or
        // less, it would scroll out in 8 s and the rest would prove nothing.
        Assert.True(label.Width > 1000, $"the line is {label.Width} wide");
        var x0 = Left();
        _g.Run(1f, 0.1f);
        // the 8 s speed of a short line: 800 units past the clip's width
        Assert.Equal((2 * half + 800) / 8, x0 - Left(), 2);
        // More than 8 s of scrolling have now passed, when a short line's notice would have ended.
        _g.Run(7.1f, 0.1f);
        Assert.Equal(NotiState.Moving, Dm.mNotiState);
        Assert.True(Left() + label.Width > -half); // its tail is still to read
        // The end depends on the line's width, so the loop waits for the state to change. The
        // limit of 200 frames, 20 s of game time, makes a notice that never ends fail below and
        // not hang the run.
        for (var i = 0; i < 200 && Dm.mNotiState == NotiState.Moving; i++)
        {
            _g.Step(0.1f);
        }
        Assert.Equal(NotiState.End, Dm.mNotiState);
        Assert.True(Left() + label.Width <= -half + 1, $"its tail at {Left() + label.Width}, the bar's left edge at {-half}");
    }

    [Fact]
    public void The_skill_banner_stays_a_second_and_a_half()
    {
        // The first argument is used as a sprite name as it is, the second is a key looked up in
        // the game's texts.
        Gm.UseSkillEffect("weapon_sword_0_0", "BossAppearText");
        Assert.True(Gm.mSkillParent!.ActiveSelf);
        Assert.Equal(TextManager.GetText("BossAppearText"), Gm.mSkillEffectLabel!.text);
        Assert.Equal("weapon_sword_0_0", Gm.mSkillWeaponSprite!.SpriteName);
        _g.Run(1.4f, 0.1f);
        Assert.True(Gm.mSkillParent.ActiveSelf);
        _g.Run(0.2f, 0.1f);
        Assert.False(Gm.mSkillParent.ActiveSelf);
    }

    [Fact]
    public void The_boss_banners_show_two_seconds_only_while_a_dungeon_is_shown()
    {
        Gm.StartBossLabelEffect();
        Assert.True(Gm.mBossLabelTA!.Object.ActiveSelf);
        // The two banners exclude each other: starting the clear banner takes the boss banner down
        // before its own two seconds are over.
        Gm.StartBossClearLabelEffect();
        Assert.False(Gm.mBossLabelTA.Object.ActiveSelf);
        Assert.True(Gm.mBossClearLabelTA!.Object.ActiveSelf);
        _g.Run(2.1f, 0.1f);
        Assert.False(Gm.mBossClearLabelTA.Object.ActiveSelf);

        // In the town view the call must do nothing. The boss banner is known to be off at this
        // point, so a banner that shows can only come from this call.
        Dm.mTownView = true;
        Gm.StartBossLabelEffect();
        Assert.False(Gm.mBossLabelTA.Object.ActiveSelf);
    }

    [Fact]
    public void Centring_a_dungeon_puts_it_in_view_and_hides_the_drag_hint_it_asked_for()
    {
        Dm.NewOpenDungeonType = DungeonType.RebirthDungeon;
        Gm.SetDrageHelper(true);
        Assert.True(Gm.mDragHelper!.ActiveSelf);
        // Centring any other dungeon changes the view but keeps the hint; it goes only once the
        // newly opened dungeon itself, here RebirthDungeon, is centred.
        Gm.DungeonCenter(Dm.Run(DungeonType.NormalDungeon2));
        Assert.Equal(DungeonType.NormalDungeon2, Dm.mNowViewDungeon);
        Assert.True(Gm.mDragHelper.ActiveSelf);
        Gm.DungeonCenter(Dm.Run(DungeonType.RebirthDungeon));
        Assert.Equal(DungeonType.RebirthDungeon, Dm.mNowViewDungeon);
        Assert.False(Gm.mDragHelper.ActiveSelf);

        // the list's own centring calls it with the page it rests on
        Gm.DungeonScrollCenter!.CenterOn(Dm.mDungeonObjectList[DungeonType.MagicDungeon].Object);
        Assert.Equal(DungeonType.MagicDungeon, Dm.mNowViewDungeon);
    }

    [Fact]
    public void Buttons_whose_screens_the_rig_does_not_build_open_nothing_and_say_nothing()
    {
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.AttendOpenStage;
        var f = Finger();
        // the boss's retry shows after a lost boss fight; this rig makes no run for it to retry
        Gm.mDungeonBlock!.ShowChallenge(true);
        foreach (var b in new[] { "PublicBossReTryButtonObject", "VillageTab", "InventoryTab" })
        {
            f.Tap(_g.World.Find(b)!);
        }
        _g.Step();
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
        Assert.Empty(ShownToasts());
        Assert.Empty(_g.Errors());
    }

    [Fact]
    public void The_daily_missions_and_beginner_attendance_open_from_floor_300_and_say_so_before()
    {
        Finger().Tap(_g.World.Find("DailyMissionButton")!);
        Assert.Equal([Common.Format(TextManager.GetText("WeaponOpenText"), 300)], ShownToasts());
    }

    [Fact]
    public void The_slide_out_menu_and_the_assist_column_fold_away_and_back()
    {
        // The unfolded position is kept so that the second tap can be checked to bring the menu
        // back to exactly this place.
        var shown = Gm.MenuTP!.Object.LocalPosition;
        var f = Finger();
        var arrow = _g.World.Find("MenuArrow")!;
        f.Tap(arrow);
        // The flag turns with the tap itself, while the menu takes up to half a second more to
        // slide to its end position.
        Assert.False(Gm.MenuActiveFlag);
        _g.Run(0.5f, 0.05f);
        Assert.Equal(Gm.MenuTP.To, Gm.MenuTP.Object.LocalPosition);
        f.Tap(arrow); // the arrow goes with the menu: it is still in reach
        _g.Run(0.5f, 0.05f);
        Assert.Equal(shown, Gm.MenuTP.Object.LocalPosition);

        f.Tap(_g.World.Find("AssistHideButton")!);
        _g.Run(0.3f, 0.05f);
        Assert.True(Gm.AssistHideFlag);
        Assert.Equal(0, Gm.AssistTA!.Object.GetComponent<Vornish.Engine.Widget>()?.Alpha ?? 0, 2);
    }

    [Fact]
    public void The_free_reward_badge_follows_the_hub_s_counts_and_wait_dates_once_a_second()
    {
        var badge = Gm.OfferwallNotiSprites[0]!;
        Dm.sFreeMagicStone2FactoryTodayCount = Dm.sFreeGamble2FactoryTodayCount = Dm.sFreeGold2ADTodayCount = Dm.sFreeHammer2ADTodayCount = 0;
        Dm.FreeGold2ADWaitDate = DataManager.NotYet;
        // The badge is worked out once a second, so 2.5 s, like the 1.5 s below, is sure to hold a
        // check made after the change.
        _g.Run(2.5f);
        Assert.False(badge.ActiveSelf); // a passed wait date without uses left shows nothing
        Dm.sFreeGold2ADTodayCount = 1;
        _g.Run(1.5f);
        Assert.True(badge.ActiveSelf);
    }
}
