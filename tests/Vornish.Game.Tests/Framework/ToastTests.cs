using QMDefine;
using QMPopup;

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
        for (var i = 0; i < 19; i++)
        {
            Toast("Filler", true);
        }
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
    public void Toasts_cycle_through_25_render_queues_and_stay_above_open_popups()
    {
        var popup = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        popup.Setting("", "Under the toasts", true, null, null, false);
        var orders = new List<(int Queue, int Depth)>();
        var served = new List<ToastPopup>();
        for (var i = 0; i < 26; i++)
        {
            var t = Toast("Toast " + i, true);
            served.Add(t);
            orders.Add((t.m_Panel!.RenderQueue, t.m_Panel.Depth));
        }
        Assert.Equal((4001, 55), orders[0]);
        Assert.Equal((4049, 79), orders[24]);
        Assert.Equal((4001, 55), orders[25]);
        Assert.Same(Pm.ToastPopups.Storage[1], served[0]);
        Assert.Same(served[0], served[20]);
        _t.Step(5);
        Assert.True(served[25].BackgroundSprite!.DrawOrder > popup.MainBackgroundSprite!.DrawOrder);
        Assert.Single(Pm.PopupList);
    }

    [Fact]
    public void A_toast_of_a_text_with_a_number_shows_it_filled_in_also_when_its_pooled_toast_showed_other_text()
    {
        const string floorText = "Floor {0} cleared for the first time!";
        Pm.CreateToast(floorText, 12, true);
        var toast = Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex];
        Assert.Equal("Floor 12 cleared for the first time!", toast.TextLabel.text);

        // the same toast comes round again: plain text over it, then the very same number again
        for (var i = 0; i < 19; i++)
        {
            Toast("Filler", true);
        }
        Assert.Same(toast, Toast("The inventory is full.", true));
        for (var i = 0; i < 19; i++)
        {
            Toast("Filler", true);
        }
        Pm.CreateToast(floorText, 12, true);
        Assert.Same(toast, Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex]);
        Assert.Equal("Floor 12 cleared for the first time!", toast.TextLabel.text);

        // a text whose braces are not plain places is formatted as before
        Pm.CreateToast("{0:#,##0} gold", 12345, true);
        Assert.Equal("12,345 gold", Pm.ToastPopups.Storage[Pm.ToastPopups.nNowIndex].TextLabel.text);
    }
}
