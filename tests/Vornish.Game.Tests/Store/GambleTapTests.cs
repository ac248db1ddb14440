/*
 * Drives the weapon gambles through simulated taps and checks cash, tickets and weapon count
 * against the price of a single draw. GambleTapTests.Open builds the shop world and its finger,
 * and GambleTicketTapTests borrows it; the tests then tap, call Settle so that popups can finish,
 * and read the state from the DataManager and the open popups. GambleSaveTests leaves the shop
 * out: it calls the DataManager directly, saves, restarts and compares what was read back.
 */
using QMDefine;
using QMStore;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Store;

/// <summary>The weapon gambles tapped as a player taps them: quick double taps, the buy-agains and the back key.</summary>
public sealed class GambleTapTests
{
    /// <summary>The shop opened on its gamble tab by taps, over a player <paramref name="fill"/> makes.</summary>
    internal static (ShopWorld w, Finger f) Open(Action<DataManager> fill)
    {
        // The caller owns the returned world and must dispose it, which the tests do with "using
        // var _ = w" right after unpacking the tuple.
        var w = new ShopWorld(fill);
        return (w, w.OpenByTaps("GambleTab"));
    }

    [Theory]
    [InlineData("NormalGamble", 50, 1)]
    [InlineData("BestGamble", 300, 1)]
    [InlineData("BestGamble10", 3000, 10)]
    public void A_quick_double_tap_on_a_gamble_pays_and_lists_once(string row, int cost, int count)
    {
        var (w, f) = Open(d => { d.sCash = 10000; d.sItemInventoryValue = 20; });
        using var _ = w;
        var gained = w.Dm.vAchievementList[AchievementType.ItemGet].nNowCompleteCount;
        var b = f.Find(ShopWorld.ShopFrame + "GambleScrollView/Grid/" + row + "/BuyButton");
        f.DoubleTap(b);
        w.Settle();
        // For BestGamble10 this is 10000 - 3000 = 7000 and ten weapons; a second accepted tap
        // would show as 4000 and twenty.
        Assert.Equal((10000 - cost, count), (w.Dm.sCash, w.Weapons));
        // every weapon drawn counts toward the weapons gained, the ten-fold gamble's ten too
        Assert.Equal(gained + count, w.Dm.vAchievementList[AchievementType.ItemGet].nNowCompleteCount);
    }

    [Fact]
    public void A_double_tap_on_the_buy_again_pays_once_and_the_back_key_while_the_box_opens_closes_only_the_result()
    {
        var (w, f) = Open(d => { d.sCash = 1000; d.sItemInventoryValue = 20; });
        using var _ = w;
        f.Tap(f.Find(ShopWorld.ShopFrame + "GambleScrollView/Grid/BestGamble/BuyButton"));
        w.Settle();
        var r = w.Result!;
        f.Tap(r.TouchButtonObject);
        w.Settle();
        Assert.True(r.MoreBuyButton.ActiveSelf);
        f.DoubleTap(r.MoreBuyButton);
        w.Settle();
        // The repeat costs 270, nine tenths of 300, so 430 is left. That still covers another 270,
        // so a second payment would not be hidden by a lack of cash.
        Assert.Equal((1000 - 300 - 270, 2), (w.Dm.sCash, w.Weapons));
        // the back key while the box opens
        f.Tap(r.TouchButtonObject);
        // No Settle stands between the tap and the back key: settling first would let the opening
        // finish, and the case would no longer be tested.
        f.Back();
        w.Settle();
        Assert.Null(w.Result);
        Assert.NotNull(w.Open<ShopPopup>(PopupType.ShopPopup));
        Assert.Equal((1000 - 300 - 270, 2), (w.Dm.sCash, w.Weapons));
    }

    [Fact]
    public void A_double_tap_on_the_ten_buy_again_pays_once_and_the_back_key_closes_only_the_boxes()
    {
        var (w, f) = Open(d => { d.sCash = 10000; d.sItemInventoryValue = 30; });
        using var _ = w;
        var gained = w.Dm.vAchievementList[AchievementType.ItemGet].nNowCompleteCount;
        f.Tap(f.Find(ShopWorld.ShopFrame + "GambleScrollView/Grid/BestGamble10/BuyButton"));
        w.Settle();
        var t = w.TenResult!;
        f.Tap(t.SingleOKayButton);
        w.Settle();
        Assert.True(t.MoreBuyButton.ActiveSelf);
        f.DoubleTap(t.MoreBuyButton);
        w.Settle();
        // 3000 for the first ten and 2700 for the repeat leave 4300, enough for one more repeat,
        // so the balance is not what holds the double tap back.
        Assert.Equal((10000 - 3000 - 2700, 20), (w.Dm.sCash, w.Weapons));
        Assert.Equal(gained + 20, w.Dm.vAchievementList[AchievementType.ItemGet].nNowCompleteCount);
        Assert.Equal(0, t.CompleteCount);
        f.Back();
        w.Settle();
        Assert.Null(w.TenResult);
        Assert.NotNull(w.Open<ShopPopup>(PopupType.ShopPopup));
    }
}

/// <summary>A full inventory at a buy-again, and the ticket gambles double-tapped.</summary>
public sealed class GambleTicketTapTests
{
    private static (ShopWorld w, Finger f) Open(Action<DataManager> fill) => GambleTapTests.Open(fill);

    [Fact]
    public void A_full_inventory_at_the_buy_again_offers_a_row_over_the_result_and_the_back_key_closes_them_one_by_one()
    {
        var (w, f) = Open(d => { d.sCash = 5000; d.sItemInventoryValue = 0; });
        using var _ = w;
        // room for exactly one more weapon
        for (var i = 0; i < 100 && !w.Dm.isInventoryFull(1); i++)
        {
            w.Dm.BuyItem(ItemGambleType.Normal, Grade.Star1);
        }
        // The loop gives up after 100 weapons; without this check a larger capacity would surface
        // further down as a puzzling missing question.
        Assert.True(w.Dm.isInventoryFull(1), "the inventory never came to one free place");
        var before = w.Weapons;
        f.Tap(f.Find(ShopWorld.ShopFrame + "GambleScrollView/Grid/NormalGamble/BuyButton"));
        w.Settle();
        var r = w.Result!;
        f.Tap(r.TouchButtonObject);
        w.Settle();
        f.Tap(r.MoreBuyButton);
        w.Settle();
        // The first draw used the last free place, so the repeat is refused: its price stays
        // unpaid and the cash stands at 4950 with one weapon more.
        Assert.NotNull(w.Question);
        Assert.Equal((5000 - 50, before + 1), (w.Dm.sCash, w.Weapons));
        f.Back();
        w.Settle();
        Assert.Null(w.Question);
        Assert.NotNull(w.Result);
        f.Back();
        w.Settle();
        Assert.Null(w.Result);
        Assert.NotNull(w.Open<ShopPopup>(PopupType.ShopPopup));
    }

    [Fact]
    public void A_double_tap_on_each_ticket_gamble_takes_one_ticket_for_one_weapon()
    {
        // With three tickets of each kind used here, a second draw from the same double tap would
        // be possible and would leave 1 instead of 2. The define tickets are indexed from 0, so 0
        // and 5 belong to Define1 and Define6.
        var (w, f) = Open(d => { d.sGambleNormal = 3; d.sGambleBest = 3; d.sGambleDefines[0] = 3; d.sGambleDefines[5] = 3; d.sItemInventoryValue = 20; });
        using var _ = w;
        var shop = w.Open<ShopPopup>(PopupType.ShopPopup)!;
        f.DoubleTap(shop.NormalGambleFreeButton);
        w.Settle();
        Assert.Equal((2, 1), (w.Dm.sGambleNormal, w.Weapons));
        f.Back(); w.Settle();
        f.DoubleTap(shop.BestGambleFreeButton);
        w.Settle();
        Assert.Equal((2, 2), (w.Dm.sGambleBest, w.Weapons));
        f.Back(); w.Settle();
        f.DoubleTap(f.DragIntoReach(shop.DefineGambleFreeButton[0]));
        w.Settle();
        Assert.Equal((2, 3), (w.Dm.sGambleDefines[0], w.Weapons));
        f.Back(); w.Settle();
        f.DoubleTap(shop.DefineGambleFreeButton[5]);
        w.Settle();
        Assert.Equal((2, 4), (w.Dm.sGambleDefines[5], w.Weapons));
        Assert.Equal(6, w.Dm.vItemList[^1].stat.sGrade);
        f.Back(); w.Settle();
        Assert.Equal("x2", shop.DefineGambleFreeCountLabel[5].text);
    }
}

/// <summary>What a ten-fold gamble and the tickets gave survives a save and a restart.</summary>
public sealed class GambleSaveTests
{
    [Fact]
    public void The_ten_weapons_the_tier_memory_and_the_balances_survive_a_restart()
    {
        using var p = new Vornish.Game.Tests.Persistence.PlayerWorld();
        var dm = p.Dm;
        dm.LoadDataFileCompleteFlag = true;
        dm.sItemInventoryValue = 20;
        dm.sCash = 5000;
        dm.sGambleDefines[5] = 2;
        dm.sBestRuneGamble = 3;
        // The roll puts the ten weapons in mGamble10UOList; they join the player's list through
        // AddGambleItem in the loop below, after the price is paid.
        Assert.True(dm.RollTenGamble());
        dm.Store.PayWeaponGamble(ItemGambleType.Gamble3, 3000);
        foreach (var uo in dm.mGamble10UOList)
        {
            dm.AddGambleItem(uo);
        }
        // The price is 0 because Define6 is paid with a ticket: sGambleDefines[5] falls from 2 to
        // 1 while the cash stays at 5000 - 3000 = 2000.
        dm.Store.PayWeaponGamble(ItemGambleType.Define6, 0);
        dm.BuyItemSelectGrade(Grade.Star6);
        // Plain values are copied out with ToList, because the restarted manager is compared by
        // content and not by object identity.
        var ids = dm.vItemList.Select(u => (u.UniversalIndex, u.ItemInfoIndex, u.stat.sGrade, u.stat.sDurability)).ToList();
        var uniq = dm.mUniqueItemIndex;
        var tiers = dm.sGradeTierBackup.ToArray();
        dm.SaveDataFile();
        var again = p.Restart();
        Assert.True(again.ReadDataFile(false, null));
        Assert.Equal(ids, again.vItemList.Select(u => (u.UniversalIndex, u.ItemInfoIndex, u.stat.sGrade, u.stat.sDurability)).ToList());
        Assert.Equal(uniq, again.mUniqueItemIndex);
        Assert.Equal(tiers, again.sGradeTierBackup);
        Assert.Equal((2000, 1), (again.sCash, again.sGambleDefines[5]));
    }
}
