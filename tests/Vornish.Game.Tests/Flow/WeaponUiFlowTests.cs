using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Flow;

/// <summary>The real game against its embedded server: a weapon a boss drops goes into a party through the inventory panel.</summary>
public sealed class WeaponUiFlowTests
{
    [Fact]
    public void A_dropped_weapon_shows_in_the_inventory_panel_is_equipped_by_taps_and_the_party_DPS_rises() => GameRun.InGame((run, game, dm) =>
    {
        // every save is also written over frames beside the real one, to be held to the frame it was asked for
        dm.CheckStagedSaves = true;
        var party = dm.Run(DungeonType.NormalDungeon1)!;
        var before = party.mLongDPS;

        // a boss of the first dungeon drops a weapon
        var owned = dm.vItemList.Count;
        dm.BossDropItem(DungeonType.NormalDungeon1, 1, null);
        Assert.Equal(owned + 1, dm.vItemList.Count);
        var drop = dm.vItemList[^1];
        run.Step();

        run.Tap(run.Find("InventoryTab")!);
        run.Step(10);
        Assert.True(game.InventoryViewFlag);
        // the inventory tab leaves the town behind the doors
        Assert.True(run.RunUntil(() => !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 200));
        // beside the skip's starter weapon
        var tile = Assert.Single(game.vInventoryCell[0].EquipmentObjects, t => t!.mObjectIndex == drop.UniversalIndex)!;

        run.Tap(tile.Object);
        run.Step(20);
        var popup = PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup);
        Assert.NotNull(popup);
        Assert.Equal(drop.UniversalIndex, popup.mObjectIndex);

        var use = popup.Object.FindDescendant("UseButton")!;
        run.Tap(use);
        // the close counts the fixed step once a frame
        run.Step(30);
        Assert.False(PopupManager.instance.IsOpened(PopupType.InventoryItemPopup));
        var arrow = game.UseInventObjects[0]!.SelectButtons[0]!;
        Assert.True(arrow.ActiveInHierarchy);

        // a save (the periodic one, say) is still being written when the tap changes the party
        dm.SaveDataFile();
        run.Tap(arrow);
        run.Step(5);
        Assert.Equal(drop.UniversalIndex, dm.vDungeonDataList[DungeonType.NormalDungeon1].mUseEquipIndex[0]);
        Assert.True(drop.stat.mUseFlag);
        Assert.True(party.mDungeonEquipObjects[0].HasWeapon);
        Assert.True(party.mLongDPS > before, $"DPS {before} -> {party.mLongDPS}");
        Assert.Equal(0, run.World.CallbackErrors);
        Assert.Empty(dm.StagedSaveMismatches);
        Assert.True(dm.StagedSavesChecked > 0);
    });

    [Fact]
    public void The_panels_balances_follow_the_wallet_while_it_is_out_and_show_it_as_it_stands_at_each_opening() => GameRun.InGame((run, game, dm) =>
    {
        var tab = run.Find("InventoryTab")!;
        (string, string) Shown() => (game.InventoryGoldLabel!.text, game.InventoryMagicStoneLabel!.text);
        static (string, string) Of(long gold, long cash) => (Common.Format(Common.numberFormat, gold), Common.Format(Common.numberFormat, cash));
        void Wallet(long gold, int cash)
        {
            dm.sGold = gold;
            dm.sCash = cash;
            run.Step();
        }

        run.Finger.Tap(tab);
        run.Step(10);
        Assert.True(game.InventoryViewFlag);
        // the inventory tab leaves the town behind the doors
        Assert.True(run.RunUntil(() => !Vornish.Game.Framework.Scene.QMSceneManager.instance.DoorsShowing, 200));
        Wallet(12_345_678_901, 4_321);
        Assert.Equal(Of(12_345_678_901, 4_321), Shown());

        // put away by the back key: what the wallet does meanwhile is not drawn on it
        run.Finger.Back();
        run.Step(30);
        Assert.False(game.InventoryViewFlag);
        Wallet(7, 8);
        Assert.Equal(Of(12_345_678_901, 4_321), Shown());

        // the next opening shows the wallet as it stands and follows it again
        run.Finger.Tap(tab);
        run.Step(10);
        Assert.Equal(Of(7, 8), Shown());
        Wallet(9, 8);
        Assert.Equal(Of(9, 8), Shown());
        Assert.Equal(0, run.World.CallbackErrors);
    });

    [Theory]
    [InlineData("BestGamble10", "BuyButton", 10)]
    [InlineData("Hammer", "Hammer3", 1)]
    public void Weapons_the_shop_s_gamble_tab_makes_show_in_the_inventory_left_open_beneath_with_their_count(string row, string button, int made) => GameRun.InGame((run, game, dm) =>
    {
        dm.sCash = 10_000;
        dm.sItemInventoryValue = 4;
        dm.Wallet.AddHammers(3, 1);
        run.Finger.Tap(run.Find("InventoryTab")!);
        run.Step(10);
        Assert.True(game.InventoryViewFlag);
        var owned = dm.vInventoryItemList.Count;
        Assert.Equal(Common.Format(Common.InvenUseFormat, owned, 40), game.InventoryUseLabel!.text);

        run.Finger.Tap(run.Find("ShopTab")!);
        run.Step(20);
        var shop = PopupManager.instance.GetPopup<QMStore.ShopPopup>(PopupType.ShopPopup)!;
        run.Finger.Tap(shop.Object.FindDescendant("GambleTab")!);
        run.Step(10);
        var before = dm.vInventoryItemList.ToList();
        if (row == "Hammer")
        {
            // the hammers lie below the gambles: the list dragged up to them
            run.Finger.Drag(shop.Object.FindDescendant("NormalGamble")!, new System.Numerics.Vector2(0, 600), 12);
            run.Step(30);
        }
        run.Finger.Tap(shop.Object.FindDescendant(row)!.FindDescendant(button)!);
        run.Step(20);
        Assert.Equal(owned + made, dm.vInventoryItemList.Count);

        // what it opened and the shop put away: the panel beneath shows the new weapons and counts them
        while (PopupManager.instance.PopupOpenCount() > 0)
        {
            run.Finger.Back();
            run.Step(30);
        }
        Assert.True(game.InventoryViewFlag);
        Assert.Equal(Common.Format(Common.InvenUseFormat, owned + made, 40), game.InventoryUseLabel.text);
        var shown = game.vInventoryCell.SelectMany(c => c.EquipmentObjects).Select(t => t!.mObjectIndex).ToHashSet();
        Assert.All(dm.vInventoryItemList.Except(before), uo => Assert.Contains(uo.UniversalIndex, shown));
    });

    [Fact]
    public void A_row_bought_from_the_full_inventory_s_offer_in_the_shop_counts_in_the_inventory_left_open_beneath() => GameRun.InGame((run, game, dm) =>
    {
        dm.sCash = 10_000;
        var template = dm.mWeaponData!.GetWeaponInfo(0);
        while (!dm.isInventoryFull(0))
        {
            dm.ListNewWeapon(dm.BuildWeapon(template, template.mGrade));
        }
        run.Finger.Tap(run.Find("InventoryTab")!);
        run.Step(10);
        Assert.Equal("20/20(+)", game.InventoryUseLabel!.text);

        run.Finger.Tap(run.Find("ShopTab")!);
        run.Step(20);
        var shop = PopupManager.instance.GetPopup<QMStore.ShopPopup>(PopupType.ShopPopup)!;
        run.Finger.Tap(shop.Object.FindDescendant("GambleTab")!);
        run.Step(10);
        run.Finger.Tap(shop.Object.FindDescendant("BestGamble10")!.FindDescendant("BuyButton")!);
        run.Step(20);
        var offer = PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(TextManager.GetText("InventoryExtendTitleText"), offer.SelectTitleLabel.text);
        run.Finger.Tap(offer.OkayMultiLabel.Object.Parent!);
        run.Step(20);
        Assert.Equal(1, dm.sItemInventoryValue);

        while (PopupManager.instance.PopupOpenCount() > 0)
        {
            run.Finger.Back();
            run.Step(30);
        }
        Assert.True(game.InventoryViewFlag);
        Assert.Equal("20/25(+)", game.InventoryUseLabel.text);
    });
}
