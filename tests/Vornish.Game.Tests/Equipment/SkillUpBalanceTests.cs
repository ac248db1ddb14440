/*
 * Opens the skill upgrade popup for a weapon with skills, lets it lay out for two frames and
 * measures where its three counters fall. UiBounds gives a counter's box in the coordinates of a
 * chosen parent, so it is taken once against the list and once against the frame.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The skill upgrade's gold and stone counters as drawn: a raise is paid from them, so they show in
/// the frame, clear of the skill list that scrolls over its own window.
/// </summary>
public sealed class SkillUpBalanceTests : IDisposable
{
    /// <summary>
    /// The screen has the reference size, so positions are measured at the layout's own scale.
    /// </summary>
    private readonly WeaponUiRig _r = new(dm => dm.ScreenSize = new System.Numerics.Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight));

    public void Dispose() => _r.Dispose();

    [Fact]
    public void The_gold_and_stone_counters_lie_in_the_frame_and_outside_the_skill_list()
    {
        var uo = _r.Weapon(7);
        _r.Skills(uo, 7);
        _r.Dm.sGold = 1_234_567;
        var popup = PopupManager.Open<SkillUpPopup>(PopupType.SkillUpPopup)!;
        popup.Setting(uo.UniversalIndex);
        _r.Step(2);
        Assert.Equal("1,234,567", popup.mGoldLabel.text);

        var scratch = new List<Widget>();
        var list = popup.mSkillScrollView;
        var window = list.ClipRect;
        var frame = popup.MainBackgroundSprite!.Object;
        var frameBox = popup.MainBackgroundSprite.LocalRect;
        foreach (var counter in new[] { popup.mGoldLabel.Object, popup.mParentAttributeStone.Object, popup.mJewelLabel.Object })
        {
            var inList = UiBounds.Of(list.Object, counter, scratch)!.Value;
            // Two boxes are apart when one lies wholly beyond an edge of the other; touching edges
            // count as apart.
            Assert.True(inList.YMax <= window.Y || inList.Y >= window.YMax || inList.XMax <= window.X || inList.X >= window.XMax,
                $"{counter.Name} spans {inList}, under the skill list's window {window}");
            // Measured again, as the frame's box is in other coordinates than the list's window.
            var inFrame = UiBounds.Of(frame, counter, scratch)!.Value;
            Assert.True(inFrame.X >= frameBox.X && inFrame.XMax <= frameBox.XMax && inFrame.Y >= frameBox.Y && inFrame.YMax <= frameBox.YMax,
                $"{counter.Name} spans {inFrame}, outside the frame {frameBox}");
        }
    }
}
