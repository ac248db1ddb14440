/*
 * Checks the weapon gambles of the shop by comparing a Wallet snapshot taken before a press with
 * one taken after it, together with the weapon list and the popup shown. Wealthy fills the player,
 * Press finds a gamble's row and button through Place and taps it, and Settle lets the shop finish
 * before the result is read. The tests cover a successful draw, too little currency, too little
 * room and a result popup that cannot open; a gamble that is stopped must leave both wallet and
 * list as they were.
 */
using QMDefine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Store;

/// <summary>The weapon gambles of the shop: what each costs in which currency, what it lists and shows, and what a shortage leaves.</summary>
public sealed class GambleTests
{
    /// <summary>
    /// Two tickets of each weapon kind let a test tell one spent from all spent. Held normal and
    /// best tickets also hide the paid buttons of those rows, so a test that presses a paid one
    /// must set them to 0.
    /// </summary>
    private static void Wealthy(DataManager d)
    {
        d.sCash = 10_000;
        d.sMagicPowderPoint = 5;
        d.sGambleNormal = d.sGambleBest = 2;
        Array.Fill(d.sGambleDefines, 2);
        d.sItemInventoryValue = 4;
    }

    /// <summary>
    /// Record equality compares the Defines array by reference, so two snapshots with the same
    /// ticket counts are still unequal; tests therefore compare the array on its own.
    /// </summary>
    private sealed record Wallet(int Cash, int Powder, int Normal, int Best, int[] Defines)
    {
        /// <summary>
        /// The spread copies the array; sharing it would let a spent ticket change the earlier
        /// snapshot as well.
        /// </summary>
        public static Wallet Of(DataManager d) => new(d.sCash, d.sMagicPowderPoint, d.sGambleNormal, d.sGambleBest, [.. d.sGambleDefines]);
    }

    public static TheoryData<string, int, int, string, int, int, long> Gambles => new()
    {
        // button, magic stones, powder, ticket spent ("" none, "N", "B", "D1".."D6"), weapons, lowest stars, legend laboratory points
        { "Gamble1", 50, 0, "", 1, 1, Common.LegendLabPoint_Gamble2 },
        { "Gamble2", 300, 0, "", 1, 4, Common.LegendLabPoint_Gamble3 },
        { "Gamble3", 3000, 0, "", 10, 4, Common.LegendLabPoint_Gamble3x10 },
        { "Gamble4", 0, 1, "", 1, 1, Common.LegendLabPoint_Gamble1 },
        { "NormalFree", 0, 0, "N", 1, 1, 0 },
        { "BestFree", 0, 0, "B", 1, 4, Common.LegendLabPoint_Gamble3 },
        { "Define1", 0, 0, "D1", 1, 1, 0 },
        { "Define4", 0, 0, "D4", 1, 4, 0 },
        { "Define5", 0, 0, "D5", 1, 5, Common.LegendLabPoint_Gamble3 },
        { "Define6", 0, 0, "D6", 1, 6, Common.LegendLabPoint_Gamble3 },
    };

    /// <summary>The row and the button of a gamble on the gamble tab.</summary>
    private static (string Row, string Button) Place(string gamble) => gamble switch
    {
        "Gamble1" => ("NormalGamble", "BuyButton"),
        "Gamble2" => ("BestGamble", "BuyButton"),
        "Gamble3" => ("BestGamble10", "BuyButton"),
        "Gamble4" => ("PowderGamble", "BuyButton"),
        "NormalFree" => ("NormalGamble", "FreeButton"),
        "BestFree" => ("BestGamble", "FreeButton"),
        _ => ("DefineGamble", gamble),
    };

    /// <summary>
    /// A define gamble has no case of its own in Place: Define4 becomes row DefineGamble and button
    /// Define4.
    /// </summary>
    private static void Press(ShopWorld w, string gamble)
    {
        var (row, button) = Place(gamble);
        w.TapGamble(row, button);
    }

    [Theory]
    [MemberData(nameof(Gambles))]
    public void Each_gamble_takes_its_price_in_its_currency_and_lists_and_shows_its_weapons(
        string button, int stones, int powder, string ticket, int weapons, int lowestStars, long labPoints)
    {
        // the tickets held show their free gambles in the place of the paid ones
        using var w = new ShopWorld(d =>
        {
            Wealthy(d);
            d.sGambleNormal = button == "Gamble1" ? 0 : d.sGambleNormal;
            d.sGambleBest = button == "Gamble2" ? 0 : d.sGambleBest;
        });
        w.OpenShop();
        var before = Wallet.Of(w.Dm);
        var lab = w.Dm.vVillageDataList[BuildingType.LegendLab].mNowExp;
        var listed = w.Weapons;

        Press(w, button);
        w.Settle();

        var after = Wallet.Of(w.Dm);
        // Amounts spent are before minus after, so Gamble2 must give (300, 0) and Gamble4 (0, 1);
        // a charge in the wrong currency shows in the other half of the pair.
        Assert.Equal((stones, powder), (before.Cash - after.Cash, before.Powder - after.Powder));
        Assert.Equal(ticket == "N" ? 1 : 0, before.Normal - after.Normal);
        Assert.Equal(ticket == "B" ? 1 : 0, before.Best - after.Best);
        for (var i = 0; i < 6; i++)
        {
            // Ticket names count from 1 and the array from 0: for "D4" only i = 3 may show a
            // difference of 1, and the other five must show 0.
            Assert.Equal(ticket == "D" + (i + 1) ? 1 : 0, before.Defines[i] - after.Defines[i]);
        }
        Assert.Equal(weapons, w.Weapons - listed);
        // New weapons are appended to vItemList, so skipping the earlier count leaves just those
        // of this draw.
        var made = w.Dm.vItemList.Skip(listed).ToList();
        Assert.All(made, uo => Assert.True(uo.stat.sGrade >= lowestStars, $"{button} gave a {uo.stat.sGrade}-star weapon"));
        if (button.StartsWith("Define", StringComparison.Ordinal))
        {
            // a define ticket fixes the grade
            Assert.All(made, uo => Assert.Equal(lowestStars, uo.stat.sGrade));
        }
        Assert.Equal(labPoints, w.Dm.vVillageDataList[BuildingType.LegendLab].mNowExp - lab);
        if (weapons == 10)
        {
            Assert.Equal(7 - 1, made[^1].stat.sGrade); // the bonus weapon is of six stars
            Assert.Equal(made.Select(u => u.UniversalIndex), w.TenResult!.mAGOs.Select(b => b.mItemIndex));
            Assert.Null(w.Result);
        }
        else
        {
            Assert.Equal(made[0].UniversalIndex, w.Result!.mItemIndex);
        }
    }

    [Fact]
    public void Short_of_the_price_nothing_is_paid_or_listed_and_the_shortage_is_told_by_currency()
    {
        using var w = new ShopWorld(d =>
        {
            Wealthy(d);
            d.sCash = 2999;
            d.sMagicPowderPoint = 0;
            d.sGambleNormal = d.sGambleBest = 0;
            Array.Fill(d.sGambleDefines, 0);
        });
        // magic stones, one short of each price: the question that leads to the magic-stone shop
        foreach (var (cash, gamble) in new[] { (2999, "Gamble3"), (299, "Gamble2"), (49, "Gamble1") })
        {
            // Setting the cash on each pass keeps the gamble exactly one magic stone short,
            // whatever the pass before left. The shop is opened anew because CloseAll ends each
            // pass.
            w.Dm.sCash = cash;
            w.OpenShop();
            Press(w, gamble);
            w.Settle();
            Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), w.Question);
            w.CloseAll();
        }

        // magic powder: a toast; tickets: no free gamble is offered, and a define ticket's button does nothing
        var shop = w.OpenShop();
        Press(w, "Gamble4");
        w.Settle();
        Assert.Contains(ShopWorld.Text("Common_MagicPowderLack"), w.Toasts());
        Assert.False(shop.NormalGambleFreeButton.ActiveInHierarchy || shop.BestGambleFreeButton.ActiveInHierarchy);
        Assert.True(shop.NormalGambleBuyButton.ActiveInHierarchy && shop.BestGambleBuyButton.ActiveInHierarchy);
        for (var i = 1; i <= 6; i++)
        {
            Press(w, "Define" + i);
        }
        w.Settle();

        Assert.Equal(0, w.Weapons);
        Assert.Null(w.Result);
        Assert.Null(w.Question);
        Assert.Equal((49, 0, 0, 0), (w.Dm.sCash, w.Dm.sMagicPowderPoint, w.Dm.sGambleNormal, w.Dm.sGambleBest));
        Assert.All(w.Dm.sGambleDefines, n => Assert.Equal(0, n));
    }

    [Fact]
    public void A_full_inventory_stops_every_gamble_before_it_is_paid_and_the_ten_fold_one_needs_room_for_ten()
    {
        using var w = new ShopWorld(d =>
        {
            Wealthy(d);
            // Without best tickets the row shows its paid button, which the Gamble2 press at the
            // end needs.
            d.sGambleBest = 0;
        });
        w.OpenShop();
        // room for nine more
        while (w.Dm.vInventoryItemList.Count < w.Dm.InventoryCapacity - 9)
        {
            w.Dm.BuyItemSelectGrade(Grade.Star1);
        }
        var listed = w.Weapons;
        Press(w, "Gamble3");
        w.Settle();
        // Nine places are free and ten are needed: the ten-fold gamble is refused as a whole, with
        // no partial draw.
        Assert.Equal((10_000, listed), (w.Dm.sCash, w.Weapons));
        Assert.Equal(ShopWorld.Text("InventoryExtendTitleText"), w.Question);
        w.CloseAll();

        w.OpenShop();
        // The same nine places are enough for a single weapon, which shows that the room needed
        // depends on the gamble; 10,000 - 300 leaves 9700.
        Press(w, "Gamble2");
        w.Settle();
        Assert.Equal((9700, listed + 1), (w.Dm.sCash, w.Weapons));
    }

    [Fact]
    public void A_gamble_whose_result_cannot_open_costs_nothing()
    {
        using var w = new ShopWorld(Wealthy);
        w.OpenShop();
        // the popup manager refuses both result popups, as it does while popups are refused
        ShopWorld.Pm.mPopupGeneric.Remove(PopupType.GamblePopup);
        ShopWorld.Pm.mPopupGeneric.Remove(PopupType.GamblePackagePopup);
        var before = Wallet.Of(w.Dm);

        // the tickets held offer the free gambles; once they are gone, the paid ones
        foreach (var gamble in new[] { "Gamble3", "Gamble4", "NormalFree", "BestFree", "Define1", "Define2", "Define3", "Define4", "Define5", "Define6" })
        {
            Press(w, gamble);
        }
        Assert.Equal(before, Wallet.Of(w.Dm) with { Defines = before.Defines });
        Assert.Equal(before.Defines, w.Dm.sGambleDefines);
        w.Dm.sGambleNormal = w.Dm.sGambleBest = 0;
        // Settling lets the rows swap their free buttons for the paid ones before those are
        // pressed.
        w.Settle();
        Press(w, "Gamble1");
        Press(w, "Gamble2");

        Assert.Equal(before with { Normal = 0, Best = 0 }, Wallet.Of(w.Dm) with { Defines = before.Defines });
        Assert.Equal(before.Defines, w.Dm.sGambleDefines);
        Assert.Equal(0, w.Weapons);
        // A ten-fold roll that could not be shown must not stay behind in the list from which its
        // weapons are handed out.
        Assert.Empty(w.Dm.mGamble10UOList);
    }
}
