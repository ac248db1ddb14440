/*
 * Drives three late-game screens by finger taps, each in its own game that GameRun.InGame boots
 * with the tutorial skipped and the party idle. The forge test only reads what the popups show,
 * while the other two first write an advanced state straight into the DataManager and then play on
 * from it. Frames are stepped after taps so that a popup is open or closed before the next lookup.
 * The idle party matters to the exact gold comparisons, since fighting would move the wallet. Each
 * test ends by requiring that no callback failed along the way.
 */
using System.Globalization;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Equipment;

namespace Vornish.Game.Tests.Flow;

/// <summary>What a player far into the game meets: the legend forge, the top floors, the rebirth.</summary>
public sealed class LateGameFlowTests
{
    /// <summary>
    /// Scene path down to the forge's rows; the loop appends a row and a tile name to it.
    /// </summary>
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
            // Four tiles to a row, rows named from 0 and tiles from 1: entry 5 is
            // LegendItemCell1/LegendForgeObject2.
            run.Finger.Tap(run.Find($"{ForgeRows}/LegendItemCell{e / 4}/LegendForgeObject{e % 4 + 1}")!);
            run.Step(10);
            var entry = pm.GetPopup<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)!;
            Assert.Equal(e, entry.mObjectIndex);
            var text = entry.mAttackSpeedValueLabel.text;
            shown.Add(text);
            // the table keeps thousandths: "2.85", never the float's "2.8500001"
            foreach (var part in text.Split('~'))
            {
                // Decimal keeps the digits exactly as shown, so 2.8500001 rounds to 2.850 and
                // fails the comparison, where a float could hide the difference.
                var value = decimal.Parse(part, CultureInfo.InvariantCulture);
                Assert.True(decimal.Round(value, 3) == value, text);
            }
            dm.TryGetTemplate(dm.mLegendForgeData!.mData[e].nWeaponIndex, out var t);
            // The shape alone would let a wrong number through, so the text is also rebuilt from
            // the weapon's own template, minimum and maximum joined by "~".
            Assert.Equal($"{Math.Round(t.mAttSpeed.Min, 3).ToString(CultureInfo.InvariantCulture)}~{Math.Round(t.mAttSpeed.Max, 3).ToString(CultureInfo.InvariantCulture)}", text);
            // The entry has to close before the next round, whose tap goes to a tile in the list
            // beneath it.
            run.Finger.Back();
            run.Step(30);
        }
        // Eight openings and eight back keys leave just the forge list open, so no back key closed
        // one popup too many.
        Assert.Equal([PopupType.LegendForgePopup], pm.PopupList.Select(p => p.ePopupType));
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Fact]
    public void The_back_key_on_transcendences_top_dialog_leaves_the_popup_redrawn_and_its_button_charges_nothing_more() => GameRun.InGame((run, game, dm) =>
    {
        // a legend weapon at level 30 and one material worth the last threshold, and a spare
        var forge = dm.mLegendForgeData!.mData[0];
        dm.TryGetTemplate(forge.nWeaponIndex, out var t);
        var legend = dm.GetInventoryItem(dm.ListNewWeapon(dm.BuildWeapon(t, t.mGrade)))!;
        legend.stat.sLevel = 30;
        legend.stat.sReinforcement = legend.stat.sMaxReinforcement;
        UniversalObject Material(AttributeType attribute, int exp)
        {
            // The experience is written to the table row, not to the weapon, so every weapon of
            // that row would share it. The two materials therefore ask for different attributes,
            // which gives them different rows.
            var row = dm.mWeaponData!.mData[Grade.Star4].First(w => w.mSellFlag && w.mDisassembleFlag && !w.mLegendFlag && w.mAttributeType == attribute);
            dm.mWeaponData.mWeaponData[row.mIndex] = dm.mWeaponData.mWeaponData[row.mIndex] with { mTranscendExp = exp };
            var uo = dm.GetInventoryItem(dm.ListNewWeapon(dm.BuildWeapon(row, row.mGrade)))!;
            uo.stat.sLevel = uo.stat.sMaxLevel;
            uo.stat.sReinforcement = uo.stat.sMaxReinforcement;
            return uo;
        }
        var big = Material(AttributeType.Fire, forge.vTranscendExp[^1]);
        var spare = Material(AttributeType.Water, 1);
        run.Step();

        run.Finger.Tap(run.Find("InventoryTab")!);
        Assert.True(run.RunUntil(() => !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 200));
        // Looked up by the weapon's index, as its place in the list depends on the sorting.
        run.Finger.Tap(game.vInventoryCell.SelectMany(c => c.EquipmentObjects).First(o => o!.mObjectIndex == legend.UniversalIndex)!.Object);
        run.Step(20);
        var detail = PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!;
        run.Finger.Tap(detail.Object.FindDescendant("TranscendButton")!);
        run.Step(20);
        var popup = PopupManager.instance.GetPopup<TranscendPopup>(PopupType.TranscendPopup)!;
        run.Finger.Tap(popup.List.Tile(big).Object);
        Assert.Equal("Max+9", popup.mMaxLabel.text);
        var price = popup.mNeedGold;
        Assert.True(price > 0);
        // Enough for three charges: after the one that is due, two prices remain, so the later
        // refusal cannot come from an empty wallet.
        dm.sGold = 3 * price;
        var button = popup.Object.FindDescendant("TranscendButton")!;

        run.Finger.Tap(button);
        run.Step(20);
        // Level 30 plus the nine announced by "Max+9".
        Assert.Equal(39, legend.stat.sLevel);
        Assert.Equal(2 * price, dm.sGold);
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectPopup));

        // the back key closes only the dialog: beneath it the weapon stands at the top, its
        // material gone from the list and nothing more to pay
        run.Finger.Back();
        run.Step(30);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));
        Assert.Same(popup, PopupManager.instance.GetPopup<TranscendPopup>(PopupType.TranscendPopup));
        Assert.Null(dm.GetInventoryItem(big.UniversalIndex));
        Assert.Equal([spare], popup.vInventoryItemList);
        Assert.Equal(0, popup.mNeedGold);

        // and its button refuses as the weapon popup does: no gold, no experience, no dialog
        var exp = legend.stat.sTranscendExp;
        run.Finger.Tap(button);
        run.Step(5);
        Assert.Equal(2 * price, dm.sGold);
        Assert.Equal((39, exp), (legend.stat.sLevel, legend.stat.sTranscendExp));
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));
        // The toast storage can hold empty places and hidden toasts, so only active ones count as
        // shown.
        Assert.Contains(TextManager.GetText("TranscendMaxLevelText"), PopupManager.instance.ToastPopups.Storage.Where(p => p is not null && p.Object.ActiveSelf).Select(p => p!.TextLabel.text));
        Assert.NotNull(dm.GetInventoryItem(spare.UniversalIndex));
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Fact]
    public void A_rebirth_that_fills_the_rebirth_labs_last_level_leaves_no_badge_calling_for_a_level_up_it_refuses() => GameRun.InGame((run, game, dm) =>
    {
        run.Step(20);
        dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel = Common.RebirthStageMinValue;
        var lab = dm.vVillageDataList[BuildingType.RebirthLab];
        lab.mLevel = dm.mVillageData!.mData[BuildingType.RebirthLab].mLevelLimit - 1;
        dm.BuildingInfoRefresh();
        // Read after the refresh that follows the level change, then set 100 short, so that the
        // rebirth's points carry the lab over its goal.
        lab.mNowExp = lab.mExp - 100;
        var badge = game.TownQuickMenuNotiObjects[(int)TotalBuildingType.RebirthLab]!.Object;

        run.Finger.Tap("UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem7/Button");
        run.Step(10);
        var house = PopupManager.instance.GetPopup<PopupBase>(PopupType.RebirthHousePopup)!;
        run.Finger.Tap(house.Object.FindDescendant("RebirthButton")!);
        Assert.True(run.RunUntil(() => !PopupManager.instance.IsOpened(PopupType.RebirthHousePopup), 400));
        run.Step(20);

        // the points paid fed the lab past its goal, at the level it can no longer leave
        Assert.Equal(1, dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
        // Without this the hidden badge would prove nothing, as a lab still short of its goal has
        // no level-up to call for.
        Assert.True(lab.mNowExp >= lab.mExp, $"{lab.mNowExp} / {lab.mExp}");
        Assert.False(badge.ActiveSelf);
        // nor the village tab's (its first three)
        Assert.DoesNotContain(game.MainTabNotiSprites.Take(3), b => b is { ActiveSelf: true });

        Assert.Equal(0, run.World.CallbackErrors);
    });
}
