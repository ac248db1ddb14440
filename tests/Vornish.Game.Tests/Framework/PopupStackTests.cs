using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Framework;

public sealed class PopupStackTests : IDisposable
{
    /// <summary>A popup with a chosen opening and no tweens of its own, for the timing rules.</summary>
    private sealed class PlainPopup : PopupBase
    {
        public PopupAnimationType Animation = PopupAnimationType.Right;

        public override void InitializePopup() => WirePopup(Animation);
    }

    private readonly FrameworkWorld _t = new(dt: 0.05f);

    public void Dispose() => _t.Dispose();

    private PopupManager Pm => _t.Popups;

    /// <summary>A scene popup type for a test popup: one that no screen has registered while there is one, else any (the test popup takes its slot).</summary>
    private static PopupType FreeType { get; } =
        Enum.GetValues<PopupType>().Where(PopupManager.IsScenePopupType).OrderBy(PopupManager.IsRegistered).First();

    private PlainPopup AddPlain(PopupType type, PopupAnimationType animation, int frameWidth = 684)
    {
        var o = new SceneObject(type.ToString());
        var popup = o.AddComponent<PlainPopup>();
        popup.Animation = animation;
        o.AddComponent<Panel>();
        popup.MainBackgroundSprite = UiBuilder.Under(o).Sprite("kit_popup_frame", "Frame").Sliced().Size(frameWidth, 400).HitBox();
        o.SetParent(Pm.PopupParent, false);
        o.SetActive(false);
        Pm.Replace(type, popup);
        return popup;
    }

    private SelectPopup OpenSelect()
    {
        var p = Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        p.Setting("Title", "Comment", false, null, null, false);
        return p;
    }

    [Fact]
    public void Popups_stack_by_render_queue_and_depth_and_the_toolkit_sort_puts_the_top_one_first()
    {
        var a = OpenSelect();
        var b = Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!;
        b.Setting("", "Review", false, null, null);
        _t.Step(20);

        Assert.Equal((3550, 50, 15), (a.m_Panel!.RenderQueue, a.m_Panel.Depth, a.m_Panel.SortingOrder));
        Assert.Equal((3600, 53, 15), (b.m_Panel!.RenderQueue, b.m_Panel.Depth, b.m_Panel.SortingOrder));
        Assert.Equal(PopupType.ReviewPopup, Pm.GetTopDepthPopupType());
        Assert.Equal(2, Pm.PopupOpenCount());
        // the centre of the screen: the top dialog's frame takes the touch, above the blocker and the dialog below
        Assert.Same(b.MainBackgroundSprite!.Object, _t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        Assert.True(b.MainBackgroundSprite.DrawOrder > a.MainBackgroundSprite!.DrawOrder);

        b.ClosePopup();
        _t.Step(20);
        Assert.Equal(PopupType.SelectPopup, Pm.GetTopDepthPopupType());
        Assert.Equal(3550, a.m_Panel.RenderQueue);
        Assert.Same(a.MainBackgroundSprite.Object, _t.World.Pointer.TopHit(Vector2.Zero)!.Object);
        Assert.Equal(PopupManager.DimAlpha, Pm.Bakcground!.Alpha);
        Assert.True(Pm.TouchBlockingObject!.ActiveSelf);

        // a popup that takes the place of a closed one gets its numbers again
        var c = Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!;
        Assert.Equal((3600, 53), (c.m_Panel!.RenderQueue, c.m_Panel.Depth));
    }

    [Fact]
    public void The_dim_background_fades_in_and_out_over_a_quarter_second_of_real_time()
    {
        // real time runs 0.05 s a frame, whatever the fixed-step timers count
        OpenSelect();
        _t.Step(); // the fade's first step ran inside the open: 0.05 s later
        Assert.Equal(0.05f * 4 * 0.7f, Pm.Bakcground!.Alpha, 3);
        _t.Step(2);
        Assert.Equal(0.15f * 4 * 0.7f, Pm.Bakcground.Alpha, 3);
        _t.Step(3);
        Assert.Equal(0.7f, Pm.Bakcground.Alpha);

        Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!.ClosePopup();
        _t.Step(2);
        Assert.Equal(0.7f - 0.1f * 4 * 0.7f, Pm.Bakcground.Alpha, 3);
        Assert.True(Pm.TouchBlockingObject!.ActiveSelf);
        _t.Step(20);
        Assert.Equal(0f, Pm.Bakcground.Alpha);
        Assert.False(Pm.TouchBlockingObject.ActiveSelf);
        Assert.Equal(0, Pm.PopupOpenCount());

        // a dialog's answer that closes it and opens another: the new one is dimmed too
        var select = OpenSelect();
        _t.Step(10);
        select.ClosePopup();
        Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!.Setting("", "Review", false, null, null);
        _t.Step(30);
        Assert.Equal(1, Pm.PopupOpenCount());
        Assert.Equal(0.7f, Pm.Bakcground.Alpha);
    }

    public static TheoryData<string, int> FastReopenings => new()
    {
        // the three ways to open, while the close fades the dim out (0.1 s into it) ...
        { "scene popup", 2 },
        { "text box", 2 },
        { "template popup", 2 },
        // ... and once the fade is over but the closing popup has not left the stack yet
        { "scene popup", 6 },
        { "text box", 6 },
        { "template popup", 6 },
    };

    [Theory]
    [MemberData(nameof(FastReopenings))]
    public void A_popup_opened_while_the_last_one_closes_is_dimmed(string way, int framesAfterClose)
    {
        var select = OpenSelect();
        _t.Step(10);
        Assert.Equal(PopupManager.DimAlpha, Pm.Bakcground!.Alpha);
        Assert.False(Pm.DimFading); // reset when the fade-in ended

        select.ClosePopup();
        _t.Step(framesAfterClose);
        Assert.True(Pm.Bakcground.Alpha < PopupManager.DimAlpha);
        Assert.Equal(framesAfterClose * 0.05f < PopupManager.DimFadeTime, Pm.DimFading);
        Assert.Contains(select, Pm.PopupList); // still on its way out
        switch (way)
        {
            case "scene popup":
                Pm.CreatePopup<ReviewPopup>(PopupType.ReviewPopup)!.Setting("", "Next", false, null, null);
                break;
            case "text box":
                Pm.CreateTextPopup("Next", false, PopupAddType.Overlap);
                break;
            default:
                Pm.CreatePopup(PopupType.TodayRewardPopup, PopupAddType.Overlap)!.GetComponent<TodayRewardPopup>()!.Setting("Gold", false);
                break;
        }
        _t.Step(30);
        Assert.Equal(1, Pm.PopupOpenCount());
        Assert.Equal(PopupManager.DimAlpha, Pm.Bakcground.Alpha);
        Assert.False(Pm.DimFading);
    }

    [Fact]
    public void A_fade_that_takes_over_starts_where_the_dim_stands()
    {
        var select = OpenSelect();
        _t.Step(10);
        select.ClosePopup();
        _t.Step(2);
        var faded = Pm.Bakcground!.Alpha;
        Pm.CreateTextPopup("Next", false, PopupAddType.Overlap);
        // no jump back to 0 before the fade-in: it goes on from where the fade-out left it
        Assert.Equal(faded, Pm.Bakcground.Alpha, 3);
        _t.Step();
        Assert.True(Pm.Bakcground.Alpha > faded);
    }

    [Fact]
    public void A_scale2_dialog_counts_fixed_steps_once_a_frame_for_its_opening_and_closing()
    {
        var opened = -1;
        var frames = 0;
        var p = OpenSelect();
        p.OpenAfterDelegate = () => opened = frames;
        // 0.22 s of 0.02 s steps, counted as the popup counts them
        var expected = 0;
        for (var t = 0f; t < 0.22f; t += 0.02f)
        {
            expected++;
        }
        while (opened < 0 && frames < 100)
        {
            _t.Step();
            frames++;
        }
        // the opening starts in the first frame's after-frame step; the callback comes that many frames later
        Assert.Equal(expected, opened);

        p.ClosePopup();
        var removed = 0;
        while (Pm.PopupOpenCount() > 0 && removed < 100)
        {
            _t.Step();
            removed++;
        }
        var expectedClose = 0;
        for (var t = 0f; t < 0.32f; t += 0.02f)
        {
            expectedClose++;
        }
        Assert.Equal(expectedClose, removed);
        Assert.False(p.Object.ActiveSelf);
    }

    [Fact]
    public void A_popup_without_animation_closes_in_its_first_step_and_leaves_touches_free()
    {
        var p = AddPlain(FreeType, PopupAnimationType.Right);
        Pm.CreatePopup<PlainPopup>(FreeType);
        Pm.PopupUseTouchImpossible = true;
        _t.Step(2);
        Assert.False(Pm.PopupUseTouchImpossible); // the opening's wait ended at once

        p.ClosePopup();
        Assert.Equal(0, Pm.PopupOpenCount());
        Assert.False(p.Object.ActiveSelf);
        Assert.False(DataManager.instance.mTouchBlockFlag);
        Assert.False(Pm.TouchBlockingObject!.ActiveSelf);
    }

    [Fact]
    public void Opening_a_closing_popup_again_keeps_it_open_once_and_lifts_the_close_block()
    {
        var p = OpenSelect();
        _t.Step(15);
        p.ClosePopup();
        Assert.True(DataManager.instance.mTouchBlockFlag);
        _t.Step(3);
        Assert.Same(p, Pm.CreatePopup<SelectPopup>(PopupType.SelectPopup));
        Assert.False(DataManager.instance.mTouchBlockFlag);
        Assert.Single(Pm.PopupList);
        _t.Step(40);
        Assert.True(p.Object.ActiveSelf);
        Assert.Single(Pm.PopupList);
        Assert.False(p.mCloseFlag);
        Assert.Equal(PopupManager.DimAlpha, Pm.Bakcground!.Alpha);
        Assert.Equal(3550, p.m_Panel!.RenderQueue);
    }

    [Fact]
    public void Push_lets_the_popup_below_step_aside_and_come_back_when_the_new_one_closes()
    {
        var a = OpenSelect();
        _t.Step(20);
        Pm.CreateTextPopup("Pushed", false, PopupAddType.Push);
        // a text box asked for while the push waits is refused
        Pm.CreateTextPopup("Refused", false, PopupAddType.Overlap);
        Assert.Single(Pm.PopupList);
        _t.Step(20);
        Assert.Equal(2, Pm.PopupOpenCount());
        var box = (TextPopup)Pm.PopupList[1];
        Assert.Equal("Pushed", box.TextLabel.Text);
        Assert.Equal(3600, box.m_Panel!.RenderQueue);
        Assert.True(a.m_bKeepCompleteFlag);
        Assert.Equal(PopupType.TextPopup, Pm.GetTopDepthPopupType());
        Assert.Null(Pm.GetPopup<TextPopup>(PopupType.TextPopup));

        box.ClosePopup();
        _t.Step(30);
        Assert.Single(Pm.PopupList);
        Assert.True(a.m_bShowInit); // its opening played again
        Assert.Equal(1f, a.m_TweenScale!.Factor);
        Assert.True(box.Object.IsDestroyed); // a text box is destroyed when it closes
    }

    [Fact]
    public void PrevDelete_removes_the_popup_below_and_takes_its_place()
    {
        var a = OpenSelect();
        _t.Step(20);
        Pm.CreateTextPopup("Instead", false, PopupAddType.PrevDelete);
        _t.Step(20);
        Assert.Single(Pm.PopupList);
        Assert.False(a.Object.ActiveSelf);
        var box = Pm.PopupList[0];
        Assert.Equal((3550, 50), (box.m_Panel!.RenderQueue, box.m_Panel.Depth));

        // a text box that gives way is gone, not left hidden
        Pm.CreateTextPopup("Next", false, PopupAddType.PrevDelete);
        _t.Step(20);
        Assert.True(box.Object.IsDestroyed);
        Assert.Single(Pm.PopupList);
    }

    [Fact]
    public void Close_all_spares_a_unique_text_box_and_the_dim_background()
    {
        OpenSelect();
        Pm.CreateTextPopup("Stays", true, PopupAddType.Overlap);
        _t.Step(20);
        Pm.CloseAllPopup();
        _t.Step(20);
        var left = Assert.Single(Pm.PopupList);
        Assert.IsType<TextPopup>(left);
        Assert.Equal(PopupManager.DimAlpha, Pm.Bakcground!.Alpha);

        left.ClosePopup();
        _t.Step(20);
        Pm.CloseAllPopup();
        Assert.Equal(0f, Pm.Bakcground.Alpha);
    }

    [Fact]
    public void Empty_stack_answers_and_the_back_key_leaves_a_closing_popup_to_finish()
    {
        Assert.Equal(PopupType.Max, Pm.GetTopDepthPopupType());
        Assert.False(Pm.AndroidBackKeyPopupCheck());
        Assert.Null(Pm.CreatePopup<SelectPopup>(PopupType.InventoryItemPopup));

        var closes = 0;
        var p = AddPlain(FreeType, PopupAnimationType.UpDown);
        p.m_TweenPosition = LayoutKit.Tween<TweenPosition>(p.MainBackgroundSprite!.Object);
        p.DeleteDelegate = () => closes++;
        Pm.CreatePopup<PlainPopup>(FreeType);
        Assert.Equal(new Vector3(0, 800, 0), p.Object.LocalPosition);
        _t.Step(20);
        Assert.True(Pm.AndroidBackKeyPopupCheck());
        Assert.True(Pm.AndroidBackKeyPopupCheck());
        _t.Step(20);
        Assert.Equal(1, closes);
        Assert.Equal(0, Pm.PopupOpenCount());
    }

    [Fact]
    public void A_frame_wider_than_the_screen_is_narrowed_once()
    {
        DataManager.instance.ScreenSize = new Vector2(600, 1066);
        var p = AddPlain(FreeType, PopupAnimationType.Right, frameWidth: 684);
        Pm.CreatePopup<PlainPopup>(FreeType);
        Assert.Equal((570, 333), (p.MainBackgroundSprite!.Width, p.MainBackgroundSprite.Height));
        p.ClosePopup();
        Pm.CreatePopup<PlainPopup>(FreeType);
        Assert.Equal(570, p.MainBackgroundSprite.Width);
    }
}
