/*
 * Plays gambles from the shop and checks the result popups for one weapon and for ten, from the
 * closed box to the closing of the popup. ShopWorld supplies the player, the shop and the taps,
 * and its Settle lets running animations finish before the next step. Payment and roll happen
 * within the tap that buys, so stones and weapons are checked at once, while what the boxes reveal
 * is checked after Settle. A buy-again refills the popup that is already open, which is why the
 * tests keep using the same result object.
 */
using QMDefine;

namespace Vornish.Game.Tests.Store;

/// <summary>The gamble results: opening the boxes, the buy-again offers and their prices, and what closing does.</summary>
public sealed class GambleResultTests
{
    /// <summary>
    /// The expected label names the full price and the price of buying again, which is a tenth
    /// lower in these tests: 50 and 45, 300 and 270, 3,000 and 2,700.
    /// </summary>
    private static string Sale(int full, int again) => ShopWorld.Text("ArtifactGamblePopup_MoreBuyText", full.ToString(), again.ToString());

    /// <summary>
    /// The 100 stones pay for one gamble at 50 and one more at 45. The 5 that remain are too few
    /// for a third, which leads to the shortage question at the end.
    /// </summary>
    [Fact]
    public void The_box_opens_only_after_the_opening_and_a_tap_and_then_offers_the_buy_again_of_the_paid_gambles()
    {
        using var w = new ShopWorld(d => d.sCash = 100);
        var f = w.F;
        w.OpenShop();
        w.TapGamble("NormalGamble");
        var result = w.Result!;
        // the opening animation still plays (on these slow frames it outlasts the popup's first moments): a tap does nothing
        f.Tap(result.TouchButtonObject);
        // This flag tells whether the opening is over; until then a tap must not set OpenFlag.
        Assert.False(result.OpenCelomonyEndFlag);
        Assert.False(result.OpenFlag);
        w.Settle();
        Assert.True(result.BoxObject.ActiveSelf);
        Assert.False(result.mItemObject.Object.ActiveSelf);

        f.Tap(result.TouchButtonObject);
        Assert.True(result.OpenFlag);
        // A fifth of a second after the tap the box is still there: OpenFlag is set at once, but
        // the weapon replaces the box only when the animation ends.
        w.H.G.Step(0.2f);
        Assert.True(result.BoxObject.ActiveSelf);
        w.Settle();
        Assert.False(result.BoxObject.ActiveSelf);
        Assert.True(result.mItemObject.Object.ActiveSelf);
        Assert.Equal(w.Dm.vItemList[0].UniversalIndex, result.mItemObject.mObjectIndex);
        Assert.Equal(ShopWorld.Text(w.Dm.vItemList[0].UniversalName), result.mNameLabel.text);
        Assert.Equal((true, true, false), (result.MoreBuyButton.ActiveSelf, result.MoreOkayButton.ActiveSelf, result.OkayButton.ActiveSelf));
        Assert.Equal(Sale(50, 45), result.MoreBuySaleLabel.text);

        // the normal gamble again: 45 stones, a new weapon in a closed box
        f.Tap(result.MoreBuyButton);
        Assert.Equal((5, 2), (w.Dm.sCash, w.Weapons));
        Assert.True(result.BoxObject.ActiveSelf);
        // The popup already holds the new weapon's index while its box is closed; the roll is not
        // put off until the box opens.
        Assert.Equal(w.Dm.vItemList[1].UniversalIndex, result.mItemIndex);

        // short of 45 now: the shortage question, nothing paid or rolled
        f.Tap(result.TouchButtonObject);
        w.Settle();
        f.Tap(result.MoreBuyButton);
        w.Settle();
        Assert.Equal(ShopWorld.Text("MagicStoneLackTitleText"), w.Question);
        Assert.Equal((5, 2), (w.Dm.sCash, w.Weapons));
    }

    /// <summary>
    /// Details take two taps, one that opens the box and one on the weapon's background. The stones
    /// cover exactly one best gamble at 300 and one ten-fold gamble at 3,000.
    /// </summary>
    [Fact]
    public void A_tap_on_the_revealed_weapon_and_on_an_opened_box_of_ten_shows_its_details()
    {
        using var w = new ShopWorld(d => d.sCash = 300 + 3000);
        var f = w.F;
        w.OpenShop();
        w.TapGamble("BestGamble");
        w.Settle();
        var result = w.Result!;
        f.Tap(result.TouchButtonObject);
        w.Settle();
        f.Tap(result.mItemObject.mUBackgroundButton!.Object);
        w.Settle();
        var details = w.Open<Vornish.Game.Equipment.CombinationResultPopup>(PopupType.CombinationResultPopup);
        Assert.NotNull(details);
        Assert.Equal(result.mItemIndex, details.mObjectIndex);
        w.CloseAll();

        w.OpenShop();
        w.TapGamble("BestGamble10");
        w.Settle();
        // A box from the middle of the ten shows that the details belong to the tapped box and not
        // to the first or last one.
        var box = w.TenResult!.mAGOs[3];
        f.Tap(box.TouchButtonObject);
        w.Settle();
        f.Tap(box.ItemObject.mUBackgroundButton!.Object);
        w.Settle();
        Assert.Equal(box.mItemIndex, w.Open<Vornish.Game.Equipment.CombinationResultPopup>(PopupType.CombinationResultPopup)?.mObjectIndex);
    }

    [Fact]
    public void The_best_gamble_again_costs_270_and_exactly_270_stones_are_enough()
    {
        // The first gamble leaves 270, exactly the price of the second, so a check that asked for
        // more than the price would fail here.
        using var w = new ShopWorld(d => d.sCash = 300 + 270);
        w.OpenShop();
        w.TapGamble("BestGamble");
        w.Settle();
        var result = w.Result!;
        Assert.Equal(Sale(300, 270), result.MoreBuySaleLabel.text);
        w.F.Tap(result.TouchButtonObject);
        w.Settle();
        // Read after the first gamble, so that the difference below holds only the points of the
        // buy-again.
        var lab = w.Dm.vVillageDataList[BuildingType.LegendLab].mNowExp;

        w.F.Tap(result.MoreBuyButton);

        Assert.Equal((0, 2), (w.Dm.sCash, w.Weapons));
        // The second purchase still rolls as a best gamble, with at least four stars, and not as a
        // cheaper kind.
        Assert.True(w.Dm.vItemList[1].stat.sGrade >= 4);
        Assert.Equal(w.Dm.vItemList[1].UniversalIndex, result.mItemIndex);
        Assert.Equal(Common.LegendLabPoint_Gamble3, w.Dm.vVillageDataList[BuildingType.LegendLab].mNowExp - lab);
        Assert.Equal(ItemGambleType.Gamble3, result.mGambleType);
    }

    /// <summary>
    /// A gamble played with a ticket has no buy-again, so the two buttons of the paid result stay
    /// hidden and the single OK closes the popup.
    /// </summary>
    [Fact]
    public void A_plain_result_offers_only_OK_and_closing_it_shows_the_tickets_left_on_the_gamble_tab()
    {
        using var w = new ShopWorld(d => d.sGambleNormal = 1);
        var shop = w.OpenShop();
        Assert.True(shop.NormalGambleFreeButton.ActiveSelf);
        w.TapGamble("NormalGamble", "FreeButton");
        w.Settle();
        var result = w.Result!;
        w.F.Tap(result.TouchButtonObject);
        w.Settle();
        Assert.Equal((false, false, true), (result.MoreBuyButton.ActiveSelf, result.MoreOkayButton.ActiveSelf, result.OkayButton.ActiveSelf));
        // another ticket comes meanwhile (a delivery), then the player closes the result
        w.Dm.sGambleNormal = 3;
        // The count was changed while the result was open, so the shop can show 3 only if it reads
        // the tickets again and doesn't keep what it showed before.
        w.F.Tap(result.OkayButton);
        w.Settle();
        Assert.Null(w.Result);
        Assert.True(shop.NormalGambleFreeButton.ActiveSelf);
        Assert.Equal(ShopWorld.Text("ShopPopup_TicketCountText", "3"), shop.NormalGambleFreeCountLabel.text);
        Assert.True(shop.GambleNotiSprite.ActiveSelf);
    }

    [Fact]
    public void Ten_boxes_open_one_by_one_or_all_by_OK_and_the_next_ten_cost_2700_with_a_six_star_last()
    {
        using var w = new ShopWorld(d =>
        {
            // Pays for the first ten and the next ten to the last stone: 5,700 less 3,000 less
            // 2,700 is 0.
            d.sCash = 3000 + 2700;
            d.sItemInventoryValue = 10;
        });
        var f = w.F;
        w.OpenShop();
        w.TapGamble("BestGamble10");
        var ten = w.TenResult!;
        // the opening still plays (on these slow frames it outlasts the popup's first moments): a box takes no tap
        f.Tap(ten.mAGOs[0].TouchButtonObject);
        Assert.False(ten.mAGOs[0].OpenCelomonyEndFlag);
        Assert.Equal(0, ten.CompleteCount);
        w.Settle();
        Assert.Equal(ShopWorld.Text("ArtifactGamblePackagePopup_MoreBuyText", "3,000", "2,700"), ten.MoreBuySaleLabel.text);

        // Both taps land on the same box, and it must count once, or the popup would take the ten
        // as complete with a box still closed.
        f.DoubleTap(ten.mAGOs[3].TouchButtonObject);
        Assert.Equal(1, ten.CompleteCount);
        w.Settle();
        Assert.True(ten.mAGOs[3].ItemObject.Object.ActiveSelf);
        Assert.True(ten.mAGOs[4].BoxObject.ActiveSelf);

        // OK opens the other nine at once; the buy-again appears
        f.Tap(ten.SingleOKayButton);
        // The count jumps from 1 to 10 within the tap, before the boxes have finished opening;
        // their disappearance is checked after Settle.
        Assert.Equal(10, ten.CompleteCount);
        w.Settle();
        Assert.All(ten.mAGOs, b => Assert.False(b.BoxObject.ActiveSelf));
        Assert.Equal((true, true, false), (ten.MoreBuyButton.ActiveSelf, ten.MoreOkayButton.ActiveSelf, ten.SingleOKayButton.ActiveSelf));
        // the six-star bonus weapon shows its trails
        Assert.True(ten.mAGOs[9].SSRectEffect[0].Object.ActiveSelf);

        f.Tap(ten.MoreBuyButton);
        Assert.Equal((0, 20), (w.Dm.sCash, w.Weapons));
        // The six-star weapon is the last one added, which puts it in the tenth box.
        Assert.Equal(6, w.Dm.vItemList[^1].stat.sGrade);
        // The first ten weapons are skipped. The boxes must follow the order in which the new ones
        // were added, so that box and weapon match.
        Assert.Equal(w.Dm.vItemList.Skip(10).Select(u => u.UniversalIndex), ten.mAGOs.Select(b => b.mItemIndex));
        // the new boxes can be tapped at once, the popup being open already
        Assert.Equal(0, ten.CompleteCount);
        f.Tap(ten.mAGOs[0].TouchButtonObject);
        Assert.Equal(1, ten.CompleteCount);

        // This button only opens the nine boxes left; closing takes the other OK, which replaces
        // it once all ten are open.
        f.Tap(ten.SingleOKayButton);
        w.Settle();
        f.Tap(ten.MoreOkayButton);
        w.Settle();
        Assert.Null(w.TenResult);
    }
}
