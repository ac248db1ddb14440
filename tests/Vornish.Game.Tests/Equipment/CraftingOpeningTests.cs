/*
 * Taps the buttons of the weapon popup and checks that each crafting popup opens on the weapon it
 * was opened from. A second test opens the mix and transcendence popups directly, measures whether
 * the caption of their row button stands out from its background, and taps the button to get a
 * question popup. Popups are looked up through the shared PopupManager, so the first test closes
 * what it opened before it goes on to the next button.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon popup's buttons open the crafting popups on their weapon (the town's forge: the town's house tests).</summary>
public sealed class CraftingOpeningTests : IDisposable
{
    private readonly CraftingRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void The_weapon_popup_opens_the_mix_the_skills_and_transcendence_on_its_weapon()
    {
        var uo = _r.Maxed(Grade.Star2);
        var finger = new Finger(_r.Ui.Rig.World, () => _r.Step());
        var detail = _r.Ui.Open(uo);
        finger.Tap(detail, "MixButton");
        _r.Step(2);
        Assert.Equal(uo.UniversalIndex, CraftingRig.Opened<CombinationPopup>(PopupType.CombinationPopup)?.BasicIndex);
        PopupManager.instance.CloseAllPopup();
        _r.Step(60);

        detail = _r.Ui.Open(uo);
        finger.Tap(detail, "SkillUpButton");
        _r.Step(2);
        var skills = CraftingRig.Opened<SkillUpPopup>(PopupType.SkillUpPopup);
        Assert.Equal(uo.UniversalIndex, skills?.mObjectIndex);
        finger.Tap(skills!.CloseButton.Object);
        _r.Step(60);

        // Transcendence is tried on a weapon the legend forge sells, taken from its first row and
        // set to level 30 before the weapon popup opens.
        var row = _r.Dm.mLegendForgeData!.mData[0];
        _r.Dm.TryGetTemplate(row.nWeaponIndex, out var t);
        var legend = _r.List(t);
        legend.stat.sLevel = 30;
        detail = _r.Ui.Open(legend);
        finger.Tap(detail, "TranscendButton");
        _r.Step(2);
        Assert.Equal(legend.UniversalIndex, CraftingRig.Opened<TranscendPopup>(PopupType.TranscendPopup)?.BasicIndex);
    }

    // the fill of the kit's inner panel that the candidate lists' row button is drawn with (its art's colours)
    private static readonly Color[] s_innerPanel = [Hex("1E253C"), Hex("212942")];

    /// <summary>
    /// Throws on a bad code, so a typing slip can't pass as a default colour.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// The WCAG contrast ratio: lighter over darker luminance, each plus 0.05. Sorting them by Max
    /// and Min makes the arguments interchangeable; luminances 1 and 0 give 1.05 / 0.05 = 21, equal
    /// ones give 1.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (x, y) = (WeaponLook.Luminance(a), WeaponLook.Luminance(b));
        return (Math.Max(x, y) + 0.05f) / (Math.Min(x, y) + 0.05f);
    }

    [Theory]
    [InlineData(PopupType.CombinationPopup)]
    [InlineData(PopupType.TranscendPopup)]
    public void The_mix_and_transcendence_lists_row_button_can_be_read_and_offers_a_row(PopupType type)
    {
        var uo = _r.Maxed(Grade.Star4);
        _r.Maxed(Grade.Star4);
        if (type == PopupType.CombinationPopup)
        {
            _r.Open<CombinationPopup>(type).Setting(uo.UniversalIndex);
        }
        else
        {
            var row = _r.Dm.mLegendForgeData!.mData[0];
            _r.Dm.TryGetTemplate(row.nWeaponIndex, out var t);
            var legend = _r.List(t);
            legend.stat.sLevel = 30;
            _r.Open<TranscendPopup>(type).Setting(legend.UniversalIndex, true, true);
        }
        _r.Step(20);
        // Read as the base type, so the same checks serve both popups.
        var popup = PopupManager.instance.GetPopup<PopupBase>(type)!;
        var button = popup.Object.FindDescendant("InventoryPlusButton")!;
        var caption = button.FindDescendant("Label")!.GetComponent<Label>()!;

        Assert.Equal(CraftingRig.Text("CraftingInventoryPlusText"), caption.Text);
        foreach (var fill in s_innerPanel)
        {
            // 4.5 is the WCAG AA minimum for normal text, and both colours of the panel must reach
            // it.
            Assert.True(Contrast(caption.Color, fill) >= 4.5f, $"caption against the button: {Contrast(caption.Color, fill):0.0}");
        }

        new Finger(_r.Ui.Rig.World, () => _r.Step()).Tap(button);
        _r.Step(20);
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectPopup));
    }
}
