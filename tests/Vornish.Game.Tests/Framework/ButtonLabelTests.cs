/*
 * Drives button and label widgets in a small test world, then checks the hex colour helpers behind
 * label colours. Button tests place one button, feed pointer positions with a pressed flag, and
 * advance frames; what they observe is the button's scale, its state, its Count and the list of
 * played sounds. Pointer events change the state at once, while the scale animation moves only
 * with steps, so the order of pointer calls and steps is part of each case. Label tests compare
 * text set through a key with text or colour set by code.
 */
using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Framework;

public sealed class ButtonLabelTests : IDisposable
{
    /// <summary>
    /// Created before the constructor body runs, which the UI root built there needs. xUnit makes a
    /// new instance for each test, so presses and recorded sounds don't carry over between them.
    /// </summary>
    private readonly FrameworkWorld _t = new(sounds: true);
    private readonly UiBuilder _ui;

    public ButtonLabelTests() => _ui = UiBuilder.Under(UiRoot.Create(_t.World));

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Placed at the point the On constant holds, so the two must move together. Passing true for
    /// no gives the button whose click plays the back sound.
    /// </summary>
    private QMButton MakeButton(bool no = false) =>
        LayoutKit.Button(_ui, "kit_button_yellow", "Button", "Common_Okay", 200, 80, 1, out _, no).At(0, 100);

    private static readonly Vector2 On = new(0, 100);
    /// <summary>
    /// 500 units below the button's position, far outside its 80-unit height.
    /// </summary>
    private static readonly Vector2 Off = new(0, -400);

    private float Scale(QMButton b) => b.Object.LocalScale.X;

    [Fact]
    public void Press_shrinks_release_restores_and_the_click_bounces_with_its_sound()
    {
        var b = MakeButton();
        _t.Step();
        var presses = new List<float>();
        _t.Pointer(On, true);
        presses.Add(Scale(b));
        for (var i = 0; i < 4; i++)
        {
            _t.Step();
            presses.Add(Scale(b));
        }
        // the routine's first step comes before the state: the shrink shows from the next frame
        Assert.Equal(1f, presses[0]);
        // One step covers 0.8 of the 0.07 shrink: 1 - 0.056 = 0.944. The next step reaches 0.93,
        // and the scale holds there while the finger stays down.
        Assert.Equal(1f - 0.07f * 0.8f, presses[1], 4);
        Assert.Equal([0.93f, 0.93f, 0.93f], presses[2..]);
        Assert.Equal(0f, b.Object.LocalScale.Z);

        _t.Played.Clear();
        _t.Pointer(On, false);
        Assert.Equal(["buttonclick"], _t.Played);
        var bounce = new List<float> { Scale(b) };
        for (var i = 0; i < 10; i++)
        {
            _t.Step();
            bounce.Add(Scale(b));
        }
        var peak = bounce.IndexOf(bounce.Max());
        Assert.Equal(1.05f, bounce[peak], 4);
        Assert.InRange(peak, 3, 4); // 0.08 s of 0.02 s steps
        // Pairs each frame with the one after it up to the peak, so the rise must be strict, with
        // no pause or dip.
        Assert.True(bounce.Take(peak + 1).Zip(bounce.Skip(1).Take(peak)).All(p => p.First < p.Second));
        Assert.Equal(1f, bounce[^1]);
        // The search starts at the peak, so a value of 1 passed on the way up can't be taken for
        // the end of the bounce.
        Assert.InRange(bounce.IndexOf(1f, peak), peak + 3, peak + 4); // back to 1 in 0.05 s
        Assert.Equal(0, b.Count);
        Assert.Equal(QMButton.eButtonState.None, b.eState);
    }

    [Fact]
    public void A_close_button_clicks_with_the_back_sound()
    {
        MakeButton(no: true);
        _t.Step();
        _t.Played.Clear();
        _t.Pointer(On, true);
        _t.Pointer(On, false);
        Assert.Equal(["backbutton"], _t.Played);
    }

    [Fact]
    public void Dragging_out_and_back_restarts_the_press_and_a_release_outside_is_no_click()
    {
        var b = MakeButton();
        var clicks = 0;
        b.AddClick(() => clicks++);
        _t.Step();
        _t.Pointer(On, true);
        _t.Step(3);
        Assert.Equal(0.93f, Scale(b));
        _t.Pointer(Off, true);
        // Leaving the button drops the shrink immediately, without a step, and the steps that
        // follow must not resume it.
        Assert.Equal(QMButton.eButtonState.DragOut, b.eState);
        Assert.Equal(1f, Scale(b));
        _t.Step(3);
        Assert.Equal(1f, Scale(b));
        _t.Pointer(On, true);
        Assert.Equal(QMButton.eButtonState.Press, b.eState);
        _t.Step();
        // The upper bound proves the shrink started again from full size after the return; a
        // button still at 1 would fail.
        Assert.InRange(Scale(b), 0.93f, 0.999f);
        _t.Pointer(Off, true);
        _t.Played.Clear();
        _t.Pointer(Off, false);
        Assert.Equal(0, clicks);
        Assert.Empty(_t.Played);
        Assert.Equal(1f, Scale(b));
    }

    [Fact]
    public void A_disabled_button_neither_moves_nor_sounds_and_a_press_during_the_bounce_is_ignored()
    {
        var b = MakeButton();
        _t.Step();
        b.IsEnabled = false;
        _t.Played.Clear();
        _t.Pointer(On, true);
        _t.Step(3);
        _t.Pointer(On, false);
        Assert.Equal(1f, Scale(b));
        Assert.Empty(_t.Played);

        b.IsEnabled = true;
        _t.Pointer(On, true);
        _t.Pointer(On, false);
        // No step has run since the release, so the bounce is still pending and the state stays
        // Click; the next press must not turn it back to Press.
        Assert.Equal(QMButton.eButtonState.Click, b.eState);
        _t.Pointer(On, true); // mid-bounce
        Assert.Equal(QMButton.eButtonState.Click, b.eState);
    }

    [Fact]
    public void A_button_hidden_mid_bounce_starts_clean_when_it_shows_again()
    {
        var b = MakeButton();
        _t.Step();
        _t.Pointer(On, true);
        _t.Pointer(On, false);
        _t.Step();
        // Hidden and shown with no step between, so the reset has to come from the switch itself
        // and not from a later frame.
        b.Object.SetActive(false);
        b.Object.SetActive(true);
        Assert.Equal((0, 1f, QMButton.eButtonState.None), (b.Count, Scale(b), b.eState));
        _t.Pointer(On, true);
        _t.Step(3);
        Assert.Equal(0.93f, Scale(b));

        // only the component switched off mid-bounce: its routine ends with it
        _t.Pointer(On, false);
        _t.Step();
        b.Enabled = false;
        _t.Step(10);
        b.Enabled = true;
        Assert.Equal(0, b.Count);
        _t.Pointer(On, true);
        // Count going from 0 to 1 shows the press was accepted; a bounce still held as running
        // would have made the button ignore it.
        Assert.Equal(1, b.Count);
    }

    [Fact]
    public void A_button_that_hides_itself_still_clicks_with_its_sound()
    {
        var b = MakeButton();
        // The handler deactivates the button in the middle of its own click, yet the sound must
        // still play and no count may be left over.
        b.AddClick(() => b.Object.SetActive(false));
        _t.Step();
        _t.Played.Clear();
        _t.Pointer(On, true);
        _t.Pointer(On, false);
        Assert.Equal(["buttonclick"], _t.Played);
        Assert.Equal(0, b.Count);
    }

    [Fact]
    public void A_label_set_by_code_keeps_its_text_and_colour_against_its_key()
    {
        var set = LayoutKit.Text(_ui, "Set", "Common_Okay", 30, "FFFFFF", 300, 40, 1);
        var keyed = LayoutKit.Text(_ui, "Keyed", "Common_Cancel", 30, "FFFFFF", 300, 40, 1);
        set.ForceText("Mine");
        set.SetColor("FF0000");
        keyed.SetColor("00FF00");
        _t.Step();
        Assert.Equal("Mine", set.text);
        // SetColor after ForceText has no effect, so the label keeps the FFFFFF it was built with.
        // Only SetForceColor, below, gets past that.
        Assert.Equal(Color.White, set.GetUILabel().Color);
        Assert.Equal("Cancel", keyed.text);
        Assert.Equal(new Color(0, 1, 0), keyed.GetUILabel().Color);

        set.SetForceColor("0000FF");
        Assert.Equal(new Color(0, 0, 1), set.GetUILabel().Color);
        // the text setter is no code-set text: the colour still follows
        keyed.text = "Typed";
        keyed.SetColor("FF0000");
        Assert.Equal(new Color(1, 0, 0), keyed.GetUILabel().Color);
    }

    [Fact]
    public void SetText_formats_the_key_and_each_language_gets_its_font()
    {
        var label = LayoutKit.Text(_ui, "Format", "ItemManageAutoDisassambleNotiText", 30, "FFFFFF", 500, 40, 1);
        _t.Step();
        Assert.Equal(TextManager.DefaultFontPath, label.GetUILabel().FontName);
        label.SetText(["3", "5"]);
        // The text places the second argument first, so "3", "5" reads as "5 3"; callers must pass
        // arguments in the order the text expects.
        Assert.Equal("Auto-disassembly gave 5 3.", label.text);
        Assert.True(label.setFlag);

        DataManager.instance.m_eCountryCode = QMCountryCode.JP;
        var jp = LayoutKit.Text(_ui, "Japanese", "Common_Cancel", 30, "FFFFFF", 300, 40, 1);
        _t.Step();
        Assert.Equal(TextManager.JapaneseFontPath, jp.GetUILabel().FontName);
        Assert.Equal("キャンセル", jp.text);
        Assert.Equal(QMCountryCode.JP, jp.mCountryCode);

        // shown again after a language change, a keyed label follows it; one set by code does not
        DataManager.instance.m_eCountryCode = QMCountryCode.KR;
        jp.Object.SetActive(false);
        jp.Object.SetActive(true);
        Assert.Equal("취소", jp.text);
        Assert.Equal(TextManager.DefaultFontPath, jp.GetUILabel().FontName);
        label.Object.SetActive(false);
        label.Object.SetActive(true);
        Assert.Equal("Auto-disassembly gave 5 3.", label.text);
    }

    /// <summary>
    /// Six digits give full alpha, and a fourth pair sets it: 80 becomes 128. The prefix may be #
    /// or 0x, and case doesn't matter: 1e is 16 + 14 = 30.
    /// </summary>
    [Theory]
    [InlineData("FFFFFF", 255, 255, 255, 255)]
    [InlineData("#1e8c35", 30, 140, 53, 255)]
    [InlineData("0x1E8C35", 30, 140, 53, 255)]
    [InlineData("FF000080", 255, 0, 0, 128)]
    [InlineData("#dcdcdc", 220, 220, 220, 255)]
    [InlineData("777777", 119, 119, 119, 255)]
    public void Hex_colours(string hex, int r, int g, int b, int a)
    {
        var c = QMUtil.hexToColor(hex);
        // Channels are floats from 0 to 1; rounding before the cast keeps a product just under a
        // whole number from being cut to the one below.
        Assert.Equal((r, g, b, a), ((int)MathF.Round(c.r * 255), (int)MathF.Round(c.g * 255), (int)MathF.Round(c.b * 255), (int)MathF.Round(c.a * 255)));
    }

    /// <summary>
    /// Three-digit shorthand, non-hex letters and an empty string throw instead of falling back to
    /// a default colour.
    /// </summary>
    [Theory]
    [InlineData("FFF")]
    [InlineData("GG0000")]
    [InlineData("")]
    public void Hex_colours_that_are_not_colours_fail(string hex) => Assert.Throws<FormatException>(() => QMUtil.hexToColor(hex));

    /// <summary>
    /// The alpha pair 80 is dropped on the way back, and the result is upper case without a prefix.
    /// </summary>
    [Fact]
    public void Colours_go_back_to_six_digits() => Assert.Equal("1E8C35", QMUtil.colorToHex(QMUtil.hexToColor("1e8c3580")));
}
