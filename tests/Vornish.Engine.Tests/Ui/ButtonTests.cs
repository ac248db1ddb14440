/*
 * Drives buttons, toggles, sliders, bars, text fields and grids as a player or the game would, and
 * checks what they report and show. Each test builds its widgets in a UiTestWorld of its own;
 * those that touch something call Step once first, then move the pointer or feed text and read the
 * result. Pointer gets a position and whether it is held down, so a press and a release are two
 * calls. The button tests share Make, whose RecordingButton lists notifications in the order they
 * arrive.
 */
using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>Writes down every notification it gets, after the toolkit's own handling.</summary>
    private sealed class RecordingButton : Button
    {
        public List<string> Events { get; } = [];

        public int Inits { get; private set; }

        protected override void OnInit()
        {
            // Counted so that a test can tell a single start-up from one repeated by later steps
            // or touches.
            Inits++;
            base.OnInit();
        }

        public override void OnPress(bool pressed)
        {
            base.OnPress(pressed);
            Events.Add(pressed ? "press" : "release");
        }

        public override void OnDragOut(SceneObject? dragged)
        {
            base.OnDragOut(dragged);
            Events.Add("out");
        }

        public override void OnDragOver(SceneObject? dragged)
        {
            base.OnDragOver(dragged);
            Events.Add("over");
        }

        public override void OnClick()
        {
            base.OnClick();
            Events.Add("click");
        }
    }

    /// <summary>
    /// The sprite is 200 by 100 around the origin, so its right edge is at x = 100: (0, 0) and (10,
    /// 0) are on the button, (300, 0) is off it.
    /// </summary>
    private static (Sprite Sprite, RecordingButton Button) Make(UiTestWorld t, string name = "Ok")
    {
        var s = t.Ui.Sprite("button", name).Atlas(GalleryAtlas.Name).Size(200, 100).HitBox();
        var b = s.Object.AddComponent(new RecordingButton());
        return (s, b);
    }

    [Fact]
    public void Tap_notifies_press_release_click_and_actions_get_the_sender()
    {
        using var t = new UiTestWorld();
        var (sprite, button) = Make(t);
        var senders = new List<SceneObject>();
        var plain = 0;
        // Both forms of AddClick are used on one button: one action receives the clicked object,
        // the other takes nothing, and a single tap must run each once.
        button.AddClick(senders.Add);
        button.AddClick(() => plain++);
        // game buttons squeeze themselves to (s, s, 0) while pressed: still touchable
        sprite.Object.LocalScale = new Vector3(0.93f, 0.93f, 0);
        t.Step();

        t.Pointer(0, 0, true);
        Assert.Equal(ButtonState.Pressed, button.State);
        t.Pointer(0, 0, false);
        // The release is reported before the click, so a handler for the release runs while the
        // click is still to come.
        Assert.Equal(["press", "release", "click"], button.Events);
        Assert.Equal([sprite.Object], senders);
        Assert.Equal(1, plain);
        Assert.Equal(1, button.Inits);
        // the mouse is still over it
        Assert.Equal(ButtonState.Hover, button.State);
    }

    [Fact]
    public void Dragging_out_and_back_notifies_and_a_release_outside_is_no_click()
    {
        using var t = new UiTestWorld();
        var (_, button) = Make(t);
        var clicks = 0;
        button.AddClick(() => clicks++);
        t.Step();
        t.Pointer(0, 0, true);
        // Still held down, so this is a drag off the button: the state falls back to Normal
        // although the finger has not been lifted.
        t.Pointer(300, 0, true);
        Assert.Equal(ButtonState.Normal, button.State);
        t.Pointer(10, 0, true);
        Assert.Equal(ButtonState.Pressed, button.State);
        t.Pointer(300, 0, true);
        t.Pointer(300, 0, false);
        // One entry for each crossing of the edge: out at 300, over at 10, out at 300 again. The
        // release is still reported to the button that took the press, but brings no click.
        Assert.Equal(["press", "out", "over", "out", "release"], button.Events);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Colours_follow_the_state_and_a_disabled_button_takes_no_touch()
    {
        using var t = new UiTestWorld();
        var (sprite, button) = Make(t);
        // Set before the first step, so that this is the colour the button has to return to after
        // a press.
        sprite.Color = new Color(0.2f, 0.4f, 0.6f);
        // With no fade time the colour can be compared right after the pointer call, without
        // stepping through a blend.
        button.Duration = 0;
        t.Step();
        t.Pointer(0, 0, true);
        Assert.Equal(button.PressedColor, sprite.Color);
        t.Pointer(0, 0, false);
        // The pointer is still over the button here, so the sprite's own colour is expected while
        // hovered too.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), sprite.Color);

        var clicks = 0;
        button.AddClick(() => clicks++);
        // The disabled colour must show as soon as the property is set; no step comes between.
        button.IsEnabled = false;
        Assert.Equal(button.DisabledColor, sprite.Color);
        t.Tap(0, 0);
        Assert.Equal(0, clicks);
        button.IsEnabled = true;
        t.Tap(0, 0);
        // The action added before the button was disabled is still there, and the tap made
        // meanwhile is not made up for: the count is 1, not 2.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_normal_sprite_can_be_switched_and_actions_may_destroy_the_button()
    {
        using var t = new UiTestWorld();
        var (sprite, button) = Make(t);
        t.Step();
        // The button is in its normal state, so the new picture must reach the sprite at once;
        // PressedSprite below waits for the press.
        button.NormalSprite = "row";
        Assert.Equal("row", sprite.SpriteName);
        button.PressedSprite = "panel";
        t.Pointer(0, 0, true);
        Assert.Equal("panel", sprite.SpriteName);
        var ran = 0;
        // The first action destroys the button's own object while the click is being handled. The
        // second must still run, so the list of actions has to outlive the object.
        button.AddClick(o => t.World.Destroy(o));
        button.AddClick(() => ran++);
        t.Pointer(0, 0, false);
        Assert.Equal(1, ran);
        Assert.True(sprite.Object.IsDestroyed);
    }

    // a list's row or a slot drawn for another entry: the game writes the sprite, and the mouse
    // passing over and away, a press and a release leave the picture it wrote
    [Fact]
    public void A_picture_the_game_gives_the_sprite_stays_through_hover_and_press()
    {
        using var t = new UiTestWorld();
        var (sprite, button) = Make(t);
        t.Step();
        // The picture from Make, kept so that the last part can put it back by hand.
        var first = sprite.SpriteName;
        sprite.SpriteName = "row";
        t.Pointer(0, 0, false);
        Assert.Equal(ButtonState.Hover, button.State);
        t.Pointer(300, 0, false);
        Assert.Equal("row", sprite.SpriteName);
        t.Pointer(0, 0, true);
        t.Pointer(0, 0, false);
        t.Pointer(300, 0, false);
        Assert.Equal("row", sprite.SpriteName);
        // written while pressed it holds too; a pressed picture still shows while pressed
        button.PressedSprite = "panel";
        t.Pointer(0, 0, true);
        Assert.Equal("panel", sprite.SpriteName);
        t.Pointer(0, 0, false);
        // Written after the release with the mouse still over the button, so leaving it is the
        // next change of state that could overwrite the picture.
        sprite.SpriteName = first;
        t.Pointer(300, 0, false);
        Assert.Equal(first, sprite.SpriteName);
    }

    [Fact]
    public void Toggles_of_a_group_make_one_choice()
    {
        using var t = new UiTestWorld();
        var toggles = new List<Toggle>();
        for (var i = 0; i < 3; i++)
        {
            // The toggles stand at x = -200, 0 and 200 and only T0 starts on, so a tap at 200
            // chooses T2.
            t.Ui.Toggle("toggle", "check", "T" + i, group: 4, on: i == 0).Atlas(GalleryAtlas.Name).At(-200 + i * 200, 0).Ref(out Toggle tg);
            toggles.Add(tg);
        }
        var changes = new List<string>();
        foreach (var tg in toggles)
        {
            tg.OnChange.Add(x => changes.Add($"{x.Object.Name}={x.Value}"));
        }
        t.Step();
        t.Tap(200, 0);
        Assert.Equal([false, false, true], toggles.Select(x => x.Value));
        // The toggle that loses the choice reports before the one that gains it, and T1 says
        // nothing because its value did not change.
        Assert.Equal(["T0=False", "T2=True"], changes);
        Assert.Equal(0f, toggles[0].Checkmark!.Alpha);
        Assert.Equal(1f, toggles[2].Checkmark!.Alpha);
        // the chosen one stays chosen when tapped again
        t.Tap(200, 0);
        Assert.True(toggles[2].Value);
        Assert.Same(toggles[2], Toggle.GetActive(t.World, 4));
    }

    [Fact]
    public void Sliders_and_bars_show_and_report_their_value()
    {
        using var t = new UiTestWorld();
        t.Ui.Slider("bar_back", "bar_fore", "thumb", 400, 20).Atlas(GalleryAtlas.Name).Ref(out Slider slider);
        t.Ui.ProgressBar("bar_back", "bar_fore", 300, 20, "Hp", filled: true).At(0, 200).Ref(out ProgressBar hp);
        t.Step();
        // The slider is 400 wide around 0, from -200 to 200, so x = 100 gives (100 + 200) / 400 =
        // 0.75. The foreground is then 0.75 * 400 = 300 wide and the thumb sits at 100.
        t.Pointer(100, 0, true);
        Assert.Equal(0.75f, slider.Value, 3);
        Assert.Equal(300, slider.Foreground!.Width);
        Assert.Equal(100, slider.Thumb!.Object.LocalPosition.X, 1);
        // Far past the left end with the pointer still held: the drag goes on outside the slider
        // and the value stops at 0.
        t.Pointer(-500, 0, true);
        Assert.Equal(0f, slider.Value);
        t.Pointer(-500, 0, false);

        hp.Value = 0.25f;
        // A bar built with filled set shows its value through the sprite's fill, where the slider
        // above changes the foreground's width.
        Assert.Equal(0.25f, ((Sprite)hp.Foreground!).FillAmount);
        // Five steps are five values with four gaps: 0, 0.25, 0.5, 0.75 and 1. 0.6 * 4 = 2.4
        // rounds to 2, which gives 0.5.
        hp.NumberOfSteps = 5;
        hp.Value = 0.6f;
        Assert.Equal(0.5f, hp.Value);
    }

    [Fact]
    public void Text_fields_take_typing_paste_backspace_and_limits()
    {
        using var t = new UiTestWorld();
        t.Ui.Input("E-Mail", "Email").Size(300, 40).Ref(out InputField field).Ref(out Label label);
        field.CharacterLimit = 8;
        var submitted = new List<string>();
        field.OnSubmit.Add(submitted.Add);
        t.Step();
        Assert.Equal("E-Mail", label.Text);
        t.Tap(0, 0);
        Assert.True(field.IsSelected);
        foreach (var c in "ab[")
        {
            t.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, c.ToString()));
        }
        // Three characters are in already and the line break turns into a space, so "c d" makes
        // six; the emoji takes two UTF-16 units and fills the limit of eight, and "xyz" is
        // dropped.
        t.World.Input.FeedText(new TextInputEvent(TextInputKind.Paste, "c\nd😀xyz"));
        t.Step();
        // eight characters at most, the emoji's pair kept whole or left out
        Assert.Equal("ab[c d😀", field.Value);
        // Both events wait for the same step and must be taken in order: the backspace removes the
        // emoji's two units together, and the submit then reports the shortened text.
        t.World.Input.FeedText(new TextInputEvent(TextInputKind.Backspace));
        t.World.Input.FeedText(new TextInputEvent(TextInputKind.Submit));
        t.Step();
        Assert.Equal(["ab[c d"], submitted);
        Assert.False(field.IsSelected);
        Assert.Equal("ab[c d", label.Text);
        // Markup stays off in the label so that a typed "[" is shown as it is and cannot start a
        // tag.
        Assert.False(label.SupportMarkup);
        field.Value = "";
        Assert.Equal("E-Mail", label.Text);
    }

    [Fact]
    public void Grids_lay_out_active_children_in_cells()
    {
        using var t = new UiTestWorld();
        var grid = t.Ui.Grid("Grid").Cell(100, 50).Columns(3);
        var cells = Enumerable.Range(0, 7).Select(i => UiBuilder.Under(grid.Object).Widget("C" + i)).ToList();
        // An inactive child takes up no cell, so C2 moves into the second place and C6 ends the
        // second row: six cells, three to a row, with rows going down by 50.
        cells[1].Object.SetActive(false);
        grid.Reposition();
        Assert.Equal(new Vector3(0, 0, 0), cells[0].Object.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), cells[2].Object.LocalPosition);
        Assert.Equal(new Vector3(0, -50, 0), cells[4].Object.LocalPosition);
        Assert.Equal(new Vector3(200, -50, 0), cells[6].Object.LocalPosition);
        // Centring shifts by half the distance from the first cell to the last, (200, -50) / 2, so
        // C0 goes from (0, 0) to (-100, 25).
        grid.Pivot = Pivot.Center;
        grid.Reposition();
        Assert.Equal(new Vector3(-100, 25, 0), cells[0].Object.LocalPosition);
        Assert.Equal(new Vector3(100, -25, 0), cells[6].Object.LocalPosition);
    }
}
