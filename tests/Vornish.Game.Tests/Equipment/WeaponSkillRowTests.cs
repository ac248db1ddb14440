using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The skill rows of the weapon popup and of the skill upgrade popup as drawn: whatever a row holds
/// (its texts, prices, raise button and the lock cover of a slot not open yet) lies inside the row.
/// </summary>
public sealed class WeaponSkillRowTests : IDisposable
{
    // the screen as the game sets it at its start
    private readonly WeaponUiRig _r = new(dm => dm.ScreenSize = new System.Numerics.Vector2(InputState.ReferenceWidth, InputState.ReferenceHeight));

    public void Dispose() => _r.Dispose();

    private UniversalObject SkilledWeapon()
    {
        var uo = _r.Weapon(7);
        _r.Skills(uo, 7);
        uo.stat.sReinforcement = 3; // slots 0-2 open, 3-6 behind their locks
        return uo;
    }

    // every shown row's contents, in the row's own space, against the row's rectangle
    private static void AssertInside(IEnumerable<Component> rows)
    {
        var scratch = new List<Widget>();
        var shown = rows.Where(r => r.Object.ActiveInHierarchy).ToList();
        Assert.Equal(7, shown.Count);
        foreach (var row in shown)
        {
            var box = row.Object.GetComponent<Widget>()!.LocalRect;
            var content = UiBounds.Of(row.Object, row.Object, scratch, row.Object)!.Value;
            Assert.True(content.X >= box.X - 0.5f && content.XMax <= box.XMax + 0.5f && content.Y >= box.Y - 0.5f && content.YMax <= box.YMax + 0.5f,
                $"{row.Object.Name}: its contents span {content}, the row {box}");
        }
    }

    [Fact]
    public void The_weapon_popup_s_skill_rows_hold_their_texts_and_lock_covers()
    {
        var popup = _r.Open(SkilledWeapon());

        Assert.True(popup.vSkillCell[3].LockObject!.ActiveInHierarchy);
        AssertInside(popup.vSkillCell);
    }

    [Fact]
    public void The_skill_upgrade_rows_hold_their_texts_prices_and_raise_buttons()
    {
        var uo = SkilledWeapon();
        var popup = PopupManager.Open<SkillUpPopup>(PopupType.SkillUpPopup)!;
        popup.Setting(uo.UniversalIndex);
        _r.Step(2);

        Assert.True(popup.vSkillCell[3].LockObject!.ActiveInHierarchy);
        AssertInside(popup.vSkillCell);
    }
}
