using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Framework;

public sealed class ToastTests : IDisposable
{
    // real time runs faster than the fixed step the toast counts: only frames matter
    private readonly FrameworkWorld _t = new(dt: 0.1f);

    public void Dispose() => _t.Dispose();

    private PopupManager Pm => _t.Popups;

    private ToastPopup Toast(string text, bool bottom)
    {
        Pm.CreateToast(text, bottom);
        return Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex];
    }

    private static float Y(ToastPopup t) => t.Object.LocalPosition.Y;

    // toasts of as many kinds (a text that differs only in its numbers is the same kind)
    private void Fillers(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Toast("Filler " + (char)('A' + i), true);
        }
    }

    [Fact]
    public void A_toast_drops_on_its_first_frame_rises_and_is_gone_after_one_and_a_half_fixed_seconds()
    {
        var toast = Toast("Saved", false);
        Assert.Equal("Saved", toast.TextLabel.text);
        Assert.Equal(0f, toast.BackgroundSprite!.Alpha);
        Assert.Equal(0f, toast.TextLabel.GetUILabel().Alpha);
        var rest = Y(toast);

        _t.Step();
        Assert.Equal(rest - 100 + 0.8f, Y(toast), 3);
        Assert.Equal(ToastPopup.BackdropAlpha, toast.BackgroundSprite.Alpha);
        Assert.Equal(1f, toast.TextLabel.GetUILabel().Alpha);

        _t.Step(64); // 1.3 s: a third into the fade
        Assert.InRange(toast.BackgroundSprite.Alpha, 0.3f, 0.6f);
        // the text takes the backdrop's share before the backdrop fades further: a frame behind
        var share = toast.BackgroundSprite.Alpha / ToastPopup.BackdropAlpha;
        Assert.InRange(toast.TextLabel.GetUILabel().Alpha, share, share + 0.1f);
        Assert.True(toast.Object.ActiveSelf);

        var frames = 65;
        while (toast.Object.ActiveSelf && frames < 200)
        {
            _t.Step();
            frames++;
        }
        Assert.InRange(frames, 75, 76);
        Assert.InRange(Y(toast), rest - 40.5f, rest - 38.5f); // 60 units up from 100 below
        Assert.Equal(0, Pm.PopupOpenCount()); // toasts are no popups of the stack

        // the pool hands the same toast out again 20 toasts later: it starts where toasts rest
        Fillers(19);
        Assert.Same(toast, Toast("Again", false));
        _t.Step();
        Assert.Equal(rest - 100 + 0.8f, Y(toast), 3);
    }

    [Fact]
    public void A_bottom_toast_shows_at_once_where_it_rests()
    {
        var toast = Toast("Here", true);
        Assert.Equal(ToastPopup.BackdropAlpha, toast.BackgroundSprite!.Alpha);
        Assert.Equal(1f, toast.TextLabel.GetUILabel().Alpha);
        var rest = Y(toast);
        _t.Step();
        Assert.Equal(rest + 0.8f, Y(toast), 3);
    }

    [Fact]
    public void At_most_three_toasts_show_the_newest_on_top_and_above_open_popups()
    {
        var popup = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        popup.Setting("", "Under the toasts", true, null, null, false);
        var served = new List<ToastPopup>();
        for (var i = 0; i < 26; i++)
        {
            served.Add(Toast("Toast " + (char)('a' + i), true));
            var shown = Pm.ShownToasts;
            Assert.Equal(Math.Min(i + 1, PopupManager.MaxShownToasts), shown.Count);
            // oldest first: each newer one higher on the screen, drawn over the older, and in its own place
            Assert.Same(served[^1], shown[^1]);
            for (var k = 1; k < shown.Count; k++)
            {
                Assert.True(shown[k].m_Panel!.RenderQueue > shown[k - 1].m_Panel!.RenderQueue);
                Assert.Equal(PopupManager.ToastSpacing, Y(shown[k]) - Y(shown[k - 1]), 3);
            }
        }
        // the last three: the pool served in turn, starting with element 1
        Assert.Equal(served.TakeLast(3), Pm.ShownToasts);
        Assert.Same(Pm.ToastPopups.Storage[1], served[0]);
        Assert.Same(served[0], served[20]);
        Assert.Equal(3, Pm.ToastPopups.Storage.Count(t => t.Object.ActiveSelf));

        _t.Step(5);
        Assert.All(Pm.ShownToasts, t => Assert.True(t.BackgroundSprite!.DrawOrder > popup.MainBackgroundSprite!.DrawOrder));
        Assert.True(Pm.ShownToasts[^1].BackgroundSprite!.DrawOrder > Pm.ShownToasts[0].TextLabel.GetUILabel().DrawOrder);
        Assert.Single(Pm.PopupList);
    }

    [Fact]
    public void A_steady_stream_of_toasts_stays_three_high_and_leaves_the_popup_s_buttons_to_the_finger()
    {
        var popup = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        var yes = 0;
        popup.Setting("", "Keep the weapon?", true, () => yes++, null, false);
        // floors cleared, drops sold and repairs used, as a strong account gets them every frame
        for (var f = 1; f <= 120; f++)
        {
            Pm.CreateToast("Floor {0} cleared for the first time!", f, true);
            Toast($"Sold 2 weapons for {f * 731:#,##0} gold.", false);
            Toast($"An auto-repair ticket was used. {999 - f} left.", false);
            if (f % 7 == 0)
            {
                Toast("The inventory is full.", true);
            }
            _t.Step();
            Assert.InRange(Pm.ShownToasts.Count, 1, PopupManager.MaxShownToasts);
        }
        new Finger(_t.World, () => _t.Step()).Tap("PopupManager/PopupParent/SelectPopup/Content/MainBackgroundSprite/SingleOkay/OkButton");
        Assert.Equal(1, yes);
    }

    [Fact]
    public void A_message_of_a_kind_already_showing_takes_its_toast_over_and_starts_its_time_again()
    {
        const string floorText = "Floor {0} cleared for the first time!";
        Toast("Not enough gold.", true);
        Pm.CreateToast(floorText, 11, true);
        var floor = Pm.ShownToasts[^1];
        Toast("Sold 3 weapons for 1,234 gold.", false);
        var sale = Pm.ShownToasts[^1];
        _t.Step(50); // 1.0 s of the toasts' 1.2 s in view

        // a floor every frame and a sale every other: still the same three toasts
        for (var f = 12; f < 40; f++)
        {
            Pm.CreateToast(floorText, f, true);
            if (f % 2 == 0)
            {
                Toast($"Sold {f} weapons for {f * 1000:#,##0} gold.", false);
            }
            _t.Step();
        }
        var shown = Pm.ShownToasts;
        Assert.Equal(2, shown.Count); // the gold message has faded meanwhile
        Assert.Same(sale, shown[0]);
        Assert.Same(floor, shown[1]);
        Assert.Equal("Floor 39 cleared for the first time!", floor.TextLabel.text);
        Assert.Equal("Sold 38 weapons for 38,000 gold.", sale.TextLabel.text);
        Assert.True(floor.DeleteTime < 0.05f && sale.DeleteTime < 0.1f, $"{floor.DeleteTime} {sale.DeleteTime}");
        // a taken-over toast stays in view: no second drop, no fade
        Assert.Equal(ToastPopup.BackdropAlpha, floor.BackgroundSprite!.Alpha);
        Assert.Equal(ToastPopup.BackdropAlpha, sale.BackgroundSprite!.Alpha);
        // a step apart, the sale's first drop taken into account
        Assert.Equal(PopupManager.ToastSpacing, Y(floor) - Y(sale), 3);

        // once they stop coming, they go as any toast does
        _t.Step(80);
        Assert.Empty(Pm.ShownToasts);
    }

    [Fact]
    public void A_message_of_a_kind_shown_before_takes_the_put_away_toast_that_showed_it_and_shows_as_a_new_toast_does()
    {
        const string floorText = "Floor {0} cleared for the first time!";
        Pm.CreateToast(floorText, 12, true);
        var floor = Pm.ShownToasts[^1];
        var full = Toast("The inventory is full.", false);
        var rest = Y(floor);
        _t.Step(80);
        Assert.Empty(Pm.ShownToasts);
        Fillers(3);
        _t.Step(80);

        // the kinds come back to their own toasts, whatever the pool's turn, each shown in full as new
        Pm.CreateToast(floorText, 57, true);
        Assert.Same(floor, Pm.ShownToasts[^1]);
        Assert.Same(floor, Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex]);
        Assert.Same(full, Toast("The inventory is full.", false));
        Assert.Equal("Floor 57 cleared for the first time!", floor.TextLabel.text);
        Assert.Equal("The inventory is full.", full.TextLabel.text);
        var label = floor.TextLabel.GetUILabel();
        var fresh = Pm.ToastPopups.Storage.First(t => !t.Object.ActiveSelf).TextLabel.GetUILabel();
        fresh.Text = "Floor 57 cleared for the first time!";
        Assert.Equal(fresh.PrintedSize, label.PrintedSize);
        Assert.Equal(fresh.Layout.Glyphs.Select(g => (g.GlyphId, g.X, g.Line)), label.Layout.Glyphs.Select(g => (g.GlyphId, g.X, g.Line)));
        Assert.Equal(ToastPopup.BackdropAlpha, floor.BackgroundSprite!.Alpha);
        Assert.Equal(0f, full.BackgroundSprite!.Alpha); // not shown at once: it drops in on the next frame
        _t.Step();
        Assert.Equal(rest + 0.8f, Y(floor), 3);
        Assert.Equal(PopupManager.ToastSpacing, Y(full) - Y(floor), 3);

        // a new kind goes on from the pool's turn
        var next = Pm.ToastPopups.nNowIndex + 1 == PopupManager.ToastCount ? 0 : Pm.ToastPopups.nNowIndex + 1;
        Assert.Same(Pm.ToastPopups.Storage[next], Toast("Saved", true));
    }

    [Fact]
    public void A_toast_of_a_text_with_a_number_shows_it_filled_in_also_when_its_pooled_toast_showed_other_text()
    {
        const string floorText = "Floor {0} cleared for the first time!";
        Pm.CreateToast(floorText, 12, true);
        var toast = Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex];
        Assert.Equal("Floor 12 cleared for the first time!", toast.TextLabel.text);

        // the same toast comes round again: plain text over it, then the very same number again
        Fillers(19);
        Assert.Same(toast, Toast("The inventory is full.", true));
        Fillers(19);
        Pm.CreateToast(floorText, 12, true);
        Assert.Same(toast, Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex]);
        Assert.Equal("Floor 12 cleared for the first time!", toast.TextLabel.text);

        // a text whose braces are not plain places is formatted as before
        Pm.CreateToast("{0:#,##0} gold", 12345, true);
        Assert.Equal("12,345 gold", Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex].TextLabel.text);
    }

    // where a toast's backdrop stands on the screen, and its box
    private static ScreenCheck.Box BoxOf(ToastPopup t)
    {
        var b = t.BackgroundSprite!;
        var m = b.LocalToReference();
        var r = b.LocalRect;
        return ScreenCheck.Box.Of(m, r);
    }

    [Fact]
    public void Over_an_open_popup_the_toasts_stand_still_clear_of_its_texts_buttons_and_the_balances_and_rise_again_once_it_is_gone()
    {
        // a balance of the HUD where toasts rest, kept clear of
        var hud = UiRoot.Create(_t.World, "Hud");
        var gold = UiBuilder.Under(hud).Label("20,181,913", "Gold").FontSize(30).Size(300, 44).At(0, ToastPopup.RestY);
        Pm.KeepToastsOff(gold);
        var popup = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        popup.Setting("Quit the game", "Are you sure you want to quit?\nYour progress is saved.", false, null, null, true);
        _t.Step(5);
        Pm.CreateNoticeToast("Floor {0} cleared for the first time!", 862, true);
        Toast("Auto-sell earned 20,181,913 gold.", false);
        Toast("This coupon does not exist or has already been used.", false);
        _t.Step();
        Assert.Equal(3, Pm.ShownToasts.Count);
        Assert.All(Pm.ShownToasts, t => Assert.True(t.Standing));
        Assert.DoesNotContain(ScreenCheck.Problems(_t.World, "the question"), l => l.Contains("ToastPopup"));
        var goldBox = ScreenCheck.Box.Of(gold.LocalToReference(), gold.InkRect!.Value);
        Assert.All(Pm.ShownToasts, t => Assert.False(BoxOf(t).Overlaps(goldBox)));
        // newest highest, one above the other
        var ys = Pm.ShownToasts.Select(t => BoxOf(t).Center.Y).ToList();
        Assert.Equal(ys.OrderBy(y => y), ys);
        _t.Step(10);
        Assert.Equal(ys, Pm.ShownToasts.Select(t => BoxOf(t).Center.Y));

        // the question put away: they take up their rise where toasts rest
        Pm.CloseAllPopup();
        _t.Step(20);
        Assert.Equal(0, Pm.PopupOpenCount());
        var newest = Pm.ShownToasts[^1];
        Assert.False(newest.Standing);
        var y0 = BoxOf(newest).Center.Y;
        _t.Step(5);
        Assert.True(BoxOf(newest).Center.Y > y0);
    }

    [Fact]
    public void A_toast_that_answers_the_player_stays_its_time_under_a_stream_of_notices_and_notices_make_room_only_for_each_other()
    {
        var refusal = Toast("This coupon does not exist or has already been used.", true);
        // a strong account's floors, sales and repairs, every frame for the answer's 1.2 s in view
        for (var f = 1; f <= 60; f++)
        {
            Pm.CreateNoticeToast("Floor {0} cleared for the first time!", f, true);
            Pm.CreateNoticeToast($"Sold {f} weapons for {f * 731:#,##0} gold.", false);
            Pm.CreateNoticeToast($"An auto-repair ticket was used. {999 - f} left.", false);
            Pm.CreateNoticeToast("The inventory is full.", false);
            _t.Step();
            Assert.Contains(refusal, Pm.ShownToasts);
            Assert.InRange(Pm.ShownToasts.Count, 1, PopupManager.MaxShownToasts);
        }
        Assert.True(refusal.DeleteTime >= 1.19f, $"{refusal.DeleteTime}");
        Assert.True(refusal.Object.ActiveSelf);

        // three answers showing: a notice finds no room, an answer pushes the oldest answer out
        Toast("Not enough gold.", true);
        Toast("Not enough magic stones.", true);
        var answers = Pm.ShownToasts.ToList();
        Assert.All(answers, t => Assert.False(t.Notice));
        Pm.CreateNoticeToast("Floor {0} cleared for the first time!", 40, true);
        Assert.Equal(answers, Pm.ShownToasts);
        var newest = Toast("Choose a material weapon first.", true);
        Assert.Equal([answers[1], answers[2], newest], Pm.ShownToasts);

        // a notice of a kind an answer shows takes that answer's toast over, which stays an answer
        Pm.CreateNoticeToast("Not enough gold.", true);
        Assert.False(answers[1].Notice);
        Assert.Equal(0f, answers[1].DeleteTime);
    }
}
