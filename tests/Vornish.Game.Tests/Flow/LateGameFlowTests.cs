using System.Globalization;
using QMDefine;
using QMPopup;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Flow;

/// <summary>What a player far into the game meets: the legend forge, the top floors, the rebirth.</summary>
public sealed class LateGameFlowTests
{
    private const string ForgeRows = "PopupManager/PopupParent/LegendForgePopup/Content/MainBackgroundSprite/LegendForgeScrollView/LegendForgeRows";

    [Fact]
    public void The_legend_forge_entries_show_their_attack_interval_as_the_table_holds_it() => GameRun.InGame((run, _, dm) =>
    {
        run.Step(20);
        var pm = PopupManager.instance;
        run.Finger.Tap("UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem8/Button");
        run.Step(10);
        var shown = new List<string>();
        for (var e = 0; e < 8; e++)
        {
            run.Finger.Tap(run.Find($"{ForgeRows}/LegendItemCell{e / 4}/LegendForgeObject{e % 4 + 1}")!);
            run.Step(10);
            var entry = pm.GetPopup<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)!;
            Assert.Equal(e, entry.mObjectIndex);
            var text = entry.mAttackSpeedValueLabel.text;
            shown.Add(text);
            // the table keeps thousandths: "2.85", never the float's "2.8500001"
            foreach (var part in text.Split('~'))
            {
                var value = decimal.Parse(part, CultureInfo.InvariantCulture);
                Assert.True(decimal.Round(value, 3) == value, text);
            }
            dm.TryGetTemplate(dm.mLegendForgeData!.mData[e].nWeaponIndex, out var t);
            Assert.Equal($"{Math.Round(t.mAttSpeed.Min, 3).ToString(CultureInfo.InvariantCulture)}~{Math.Round(t.mAttSpeed.Max, 3).ToString(CultureInfo.InvariantCulture)}", text);
            run.Finger.Back();
            run.Step(30);
        }
        Assert.Equal([PopupType.LegendForgePopup], pm.PopupList.Select(p => p.ePopupType));
        Assert.Equal(0, run.World.CallbackErrors);
    });
}
