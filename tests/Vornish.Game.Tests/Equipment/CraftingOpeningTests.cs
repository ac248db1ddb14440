using QMDefine;
using QMPopup;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon popup's buttons and the town's forge open the crafting popups on their weapon.</summary>
public sealed class CraftingOpeningTests : IDisposable
{
    private readonly CraftingRig _r = new();

    public void Dispose() => _r.Dispose();

    [Fact]
    public void The_weapon_popup_opens_the_mix_the_skills_and_transcendence_on_its_weapon()
    {
        var uo = _r.Maxed(Grade.Star2);
        var detail = _r.Ui.Open(uo);
        detail.ClickMix();
        _r.Step(2);
        Assert.Equal(uo.UniversalIndex, CraftingRig.Opened<CombinationPopup>(PopupType.CombinationPopup)?.BasicIndex);
        PopupManager.instance.CloseAllPopup();
        _r.Step(60);

        detail = _r.Ui.Open(uo);
        detail.ClickSkillUp();
        _r.Step(2);
        var skills = CraftingRig.Opened<SkillUpPopup>(PopupType.SkillUpPopup);
        Assert.Equal(uo.UniversalIndex, skills?.mObjectIndex);
        skills!.ClickClosePopup();
        _r.Step(60);

        var row = _r.Dm.mLegendForgeData!.mData[0];
        _r.Dm.TryGetTemplate(row.nWeaponIndex, out var t);
        var legend = _r.List(t);
        legend.stat.sLevel = 30;
        detail = _r.Ui.Open(legend);
        detail.ClickTranscend();
        _r.Step(2);
        Assert.Equal(legend.UniversalIndex, CraftingRig.Opened<TranscendPopup>(PopupType.TranscendPopup)?.BasicIndex);
    }

    [Fact]
    public void The_town_s_legend_buildings_open_the_forge()
    {
        _r.Dm.Game!.ClickLegendForgeHouse();
        _r.Step(2);
        Assert.NotNull(CraftingRig.Opened<LegendForgePopup>(PopupType.LegendForgePopup));
    }
}
