/*
 * Plays two trips through the shop by taps and checks stones, weapons and the result popup after
 * each. Both build a ShopWorld with a chosen wallet, tap the town's ShopTab, go to the gamble tab
 * and buy. Taps are followed by Settle before popups or balances are read. The first trip stays
 * with single normal draws through to the okay button, the second makes one ten-draw purchase and
 * then compares its texts in five languages.
 */
using QMDefine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Store;

/// <summary>The player's way from the town's shop button to a drawn weapon, by taps alone.</summary>
public sealed class ShopFlowTests
{
    private const string Result = "PopupManager/PopupParent/GamblePopup/Content/MainBackgroundSprite/";

    [Fact]
    public void From_the_HUD_into_the_shop_a_normal_gamble_and_its_weapon()
    {
        using var w = new ShopWorld(d => d.sCash = 120);
        w.H.Tap(w.Gm.Object.FindDescendant("ShopTab")!);
        w.Settle();
        Assert.NotNull(w.Open<QMStore.ShopPopup>(PopupType.ShopPopup));

        w.Tap(ShopWorld.ShopFrame + "GambleTab");
        w.Tap(ShopWorld.ShopFrame + "GambleScrollView/Grid/NormalGamble/BuyButton");
        w.Settle();
        // The normal gamble costs 50, so 120 leaves 70.
        Assert.Equal(70, w.Dm.sCash);
        Assert.Equal(1, w.Weapons);
        Assert.NotNull(w.Result);

        // The result holds the weapon back until this tap, after which its item object is active
        // and carries the index of the weapon in the inventory.
        w.Tap(Result + "TouchButton");
        w.Settle();
        Assert.True(w.Result!.mItemObject.Object.ActiveSelf);
        Assert.Equal(w.Dm.vItemList[0].UniversalIndex, w.Result.mItemObject.mObjectIndex);

        // once more at the discount, then done
        w.Tap(Result + "MoreBuyButton");
        w.Tap(Result + "TouchButton");
        w.Settle();
        // The repeat draw costs 45 instead of 50: 70 - 45 = 25, with two weapons held.
        Assert.Equal((25, 2), (w.Dm.sCash, w.Weapons));
        w.Tap(Result + "MoreOkayButton");
        w.Settle();
        Assert.Null(w.Result);
        Assert.NotNull(w.Open<QMStore.ShopPopup>(PopupType.ShopPopup));
        Assert.NotEqual("", w.H.G.StoredSave);
    }

    [Fact]
    public void The_ten_draw_row_s_tap_gives_the_ten_weapons_its_texts_name_in_every_language()
    {
        using var w = new ShopWorld(d =>
        {
            // Exactly the price of the ten-draw row, so the balance must end at zero.
            d.sCash = 3000;
            d.sItemInventoryValue = 4;
        });
        var finger = new Finger(w.H.G.World, () => w.H.G.Step());
        finger.Tap(w.Gm.Object.FindDescendant("ShopTab")!);
        w.Settle();
        finger.Tap(ShopWorld.ShopFrame + "GambleTab");
        w.Settle();
        var row = ShopWorld.ShopFrame + "GambleScrollView/Grid/BestGamble10/";
        finger.Tap(row + "BuyButton");
        w.Settle();

        // nine draws of the best gamble and the six-star bonus weapon: ten, all in the result
        Assert.Equal(0, w.Dm.sCash);
        Assert.Equal(10, w.Weapons);
        Assert.All(w.Dm.vItemList, uo => Assert.InRange(uo.stat.sGrade, 4, 7));
        // The bonus comes last in the item list, after the nine draws.
        Assert.Equal(6, w.Dm.vItemList[^1].stat.sGrade);
        // Slots with an index below zero are not counted as filled.
        Assert.Equal(10, w.TenResult!.mAGOs.Count(b => b.mItemIndex >= 0));

        // and the row says so in each language: ten in the title, nine and a bonus in the comment
        var title = w.H.G.World.Find(row + "TitleLabel")!.GetComponent<QMLabel>()!;
        Assert.Contains("10", title.text, StringComparison.Ordinal);
        foreach (var language in new[] { QMCountryCode.KR, QMCountryCode.US, QMCountryCode.JP, QMCountryCode.TW, QMCountryCode.CN })
        {
            // The text lookup follows this field at once, so the language changes without
            // reopening the shop.
            w.Dm.m_eCountryCode = language;
            var (name, comment) = (QMTextLanguage.TextManager.GetText("GambleTitle_2"), QMTextLanguage.TextManager.GetText("GambleComment_2"));
            Assert.Contains("10", name, StringComparison.Ordinal);
            Assert.DoesNotContain("+1", name, StringComparison.Ordinal);
            // A comment may write the count as the digit 9 or open with the word Nine.
            Assert.True(comment.Contains('9', StringComparison.Ordinal) || comment.StartsWith("Nine", StringComparison.Ordinal), $"{language}: {comment}");
            Assert.DoesNotContain("10", comment, StringComparison.Ordinal);
        }
    }
}
