using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

/// <summary>
/// What the window gives inside one frame reaches the widgets in order: every position of a drag,
/// a press and a release as a tap, two back presses as two uses.
/// </summary>
public class PointerEventOrderTests
{
    private sealed class Recorder : Component, IPointerHandler
    {
        public List<string> Events { get; } = [];

        public void OnPress(bool pressed) => Events.Add(pressed ? "press" : "release");

        public void OnClick() => Events.Add("click");

        public void OnDrag(Vector2 delta) => Events.Add($"drag {delta.X:0} @{World.Input.PointerPosition.X:0}");

        public void OnScroll(float delta) => Events.Add($"wheel {delta:0}");
    }

    private static Recorder Target(UiTestWorld t)
    {
        var s = t.Ui.Sprite("button", "Target").Atlas(GalleryAtlas.Name).Size(400, 100).HitBox();
        return s.Object.AddComponent(new Recorder());
    }

    [Fact]
    public void Events_inside_one_frame_are_sent_in_order_each_at_its_position()
    {
        using var t = new UiTestWorld();
        var r = Target(t);
        var input = t.World.Input;

        // a tap inside one frame
        input.FeedPointer(new Vector2(0, 0), true);
        input.FeedPointer(new Vector2(0, 0), false);
        t.Step();
        Assert.Equal(["press", "release", "click"], r.Events);
        Assert.True(input.PointerDown && input.PointerUp && !input.PointerHeld);

        // a drag inside one frame: each step is seen, and it is no click
        r.Events.Clear();
        input.FeedPointer(new Vector2(-100, 0), true);
        input.FeedPointer(new Vector2(-60, 0), true);
        input.FeedPointer(new Vector2(-20, 0), true);
        input.FeedPointer(new Vector2(20, 0), false);
        t.Step();
        Assert.Equal(["press", "drag 40 @-60", "drag 40 @-20", "drag 40 @20", "release"], r.Events);
        Assert.Equal(new Vector2(20, 0), input.PointerPosition);

        // the wheel turns where the pointer is when it turns
        r.Events.Clear();
        input.FeedPointerMove(new Vector2(500, 500));
        input.FeedWheel(1);
        input.FeedPointerMove(new Vector2(0, 0));
        input.FeedWheel(-2);
        t.Step();
        Assert.Equal(["wheel -2"], r.Events);
        Assert.Equal(-1, input.WheelDelta);
    }

    [Fact]
    public void A_tap_reaches_what_the_last_picture_showed_though_work_posted_for_its_frame_covers_it()
    {
        using var t = new UiTestWorld();
        var r = Target(t);
        t.Step();
        Recorder? cover = null;
        // a reply that arrived between the frames opens a full-screen layer over the button
        t.World.MainThread.Post(() => cover = t.Ui.Widget("Cover", 720, 1280).Depth(50).HitBox().Object.AddComponent(new Recorder()));
        t.World.Input.FeedPointer(new Vector2(0, 0), true);
        t.World.Input.FeedPointer(new Vector2(0, 0), false);
        t.Step();
        Assert.Equal(["press", "release", "click"], r.Events);
        Assert.Empty(cover!.Events);

        // the next touch meets the layer
        t.Tap(0, 0);
        Assert.Equal(["press", "release", "click"], cover.Events);
        Assert.Equal(3, r.Events.Count);
    }

    [Fact]
    public void A_drag_held_across_frames_follows_the_pointer()
    {
        using var t = new UiTestWorld();
        t.Ui.Slider("bar_back", "bar_fore", "thumb", 400, 20).Atlas(GalleryAtlas.Name).Ref(out Slider slider);
        t.Step();
        slider.Value = 0.5f;
        t.Pointer(0, 0, true);
        Assert.Equal(0.5f, slider.Value, 2);
        t.Pointer(100, 0, true);
        Assert.Equal(0.75f, slider.Value, 2);
        // several moves in one frame end where the last one was
        t.World.Input.FeedPointer(new Vector2(140, 0), true);
        t.World.Input.FeedPointer(new Vector2(-200, 0), true);
        t.Step();
        Assert.Equal(0f, slider.Value, 2);
        t.Pointer(-200, 0, false);
    }

    [Fact]
    public void A_finger_lost_with_the_window_ends_its_press_without_a_tap_and_drags_no_more()
    {
        using var t = new UiTestWorld();
        var r = Target(t);
        var input = t.World.Input;
        t.Pointer(0, 0, true);
        Assert.True(input.CancelPointer());
        t.Step();
        Assert.Equal(["press", "release"], r.Events);
        Assert.True(input.PointerUp && !input.PointerHeld);

        // the bare pointer moving over it drags nothing, and a lost finger that is up is nothing
        input.FeedPointerMove(new Vector2(60, 0));
        Assert.False(input.CancelPointer());
        t.Step();
        Assert.Equal(["press", "release"], r.Events);

        // the next touch is a tap
        t.Tap(60, 0);
        Assert.Equal(["press", "release", "press", "release", "click"], r.Events);
    }

    [Fact]
    public void A_tap_inside_one_frame_keeps_a_text_field_selected()
    {
        using var t = new UiTestWorld();
        t.Ui.Input("E-Mail", "Email").Size(300, 40).Ref(out InputField field);
        t.Step();
        t.World.Input.FeedPointer(Vector2.Zero, true);
        t.World.Input.FeedPointer(Vector2.Zero, false);
        t.Step(2);
        Assert.True(field.IsSelected);
        // and a quick tap elsewhere lets it go
        t.World.Input.FeedPointer(new Vector2(0, 400), true);
        t.World.Input.FeedPointer(new Vector2(0, 400), false);
        t.Step(2);
        Assert.False(field.IsSelected);
    }

    [Fact]
    public void A_back_press_is_used_once_and_two_presses_in_a_frame_are_two()
    {
        using var t = new UiTestWorld();
        var input = t.World.Input;
        input.FeedBackKey();
        t.Step();
        Assert.True(input.BackKeyUp);
        Assert.True(input.TryUseBackKey());
        Assert.False(input.BackKeyUp);
        Assert.False(input.TryUseBackKey());
        t.Step();
        Assert.False(input.BackKeyUp);

        input.FeedBackKey();
        input.FeedBackKey();
        t.Step();
        Assert.True(input.TryUseBackKey());
        t.Step();
        Assert.True(input.TryUseBackKey());
        t.Step();
        Assert.False(input.BackKeyUp);
    }
}
