/*
 * Feeds outcome values to OutcomePresenter and reads back what it put on screen: toasts through
 * TestScreen, text popups from the list of PopupManager.instance. Expected texts come from the
 * same TextManager, through the Expected helper, so the checks pin the text key, the arguments and
 * the order, not the wording. Toasts and open texts pile up within one test, so a later assertion
 * also sees what earlier calls showed. FeatureWorld supplies the game around the presenter and is
 * disposed after each case.
 */
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Features.Missions;
using Vornish.Game.Features.Store;
using Vornish.Game.Features.Weapons;
using Vornish.Game.Tests.Features;

namespace Vornish.Game.Tests.Framework;

/// <summary>What the player is told of each rule's outcome: the toasts and texts, in their order.</summary>
public sealed class OutcomePresenterTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so every case gets its own
    /// world; the exact list comparisons below rely on no toast or popup being left from another
    /// case.
    /// </summary>
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static List<string> Toasts() => TestScreen.Toasts();

    /// <summary>
    /// Only popups still in the stack count, in stack order; a SelectPopup question is filtered out
    /// here and has to be looked up by its type.
    /// </summary>
    private static List<string> Texts() => PopupManager.instance.PopupList.OfType<TextPopup>().Select(p => p.TextLabel.Text).ToList();

    /// <summary>
    /// The string is a spec for Expected. Null means no toast at all, while "" means one toast with
    /// an empty text, which is what a disassembly with the attribute Max gives.
    /// </summary>
    public static TheoryData<BossDrop, string?> BossDrops => new()
    {
        { BossDrop.Lost, "InventoryIsFullText" },
        { BossDrop.Sold(1_234), "ItemManageAutoSellNotiText 1234" },
        { BossDrop.Disassembled(AttributeType.Water, 4), "ItemManageAutoDisassambleNotiText WaterAttStoneText 4" },
        { BossDrop.Disassembled(AttributeType.Max, 4), "" },
        { BossDrop.Listed(7), null },
        { BossDrop.Nothing, null },
    };

    [Theory]
    [MemberData(nameof(BossDrops))]
    public void A_boss_drop_toasts_what_became_of_it(BossDrop drop, string? toast)
    {
        OutcomePresenter.Show(drop);
        // Null gives an empty list and "" gives a list of one empty string, so the two cases
        // cannot pass for each other.
        Assert.Equal(toast is null ? [] : [Expected(toast)], Toasts());
        Assert.Empty(Texts());
    }

    [Fact]
    public void Sales_and_disassemblies_tell_the_gold_and_each_element_s_stones_in_one_text()
    {
        // Three billion is past the range of int, so an amount narrowed to 32 bits on its way to
        // the text would fail here.
        OutcomePresenter.Show(new WeaponsSold(3_000_000_000));
        Assert.Equal([Expected("SellAllGetGoldText 3000000000")], Texts());
        OutcomePresenter.Show(new Vornish.Game.Features.Runes.RunesSold(12));
        Assert.Equal([Expected("SellAllGetGoldText 3000000000"), Expected("SellAllGetGoldText 12")], Texts());

        // Stones are indexed by AttributeType, with Max as the length. Only Fire (6) and Neutral
        // (2) are set, and the text expected below has lines for just these two, in that order,
        // then the closing line: zero counts are skipped.
        var stones = new int[(int)AttributeType.Max];
        stones[(int)AttributeType.Fire] = 6;
        stones[(int)AttributeType.Neutral] = 2;
        OutcomePresenter.Show(new WeaponsDisassembled(stones));
        var got = TextManager.GetText("Common_Got");
        Assert.Contains(Expected("Coupon_FireAttStoneText 6") + "\n" + Expected("Coupon_NeutralAttStoneText 2") + "\n" + got, Texts());
        OutcomePresenter.Show(new WeaponsDisassembled(new int[(int)AttributeType.Max]));
        // On a list, Contains looks for an equal element, so the closing line must be a whole text
        // of its own; the longer text above that ends with it does not count.
        Assert.Contains(got, Texts());
        // A single weapon's outcome keeps its stone line even at 0, unlike the zero entries of the
        // array above.
        OutcomePresenter.Show(new WeaponDisassembled(AttributeType.Light, 0));
        Assert.Contains(Expected("Coupon_LightAttStoneText 0") + "\n" + got, Texts());
        Assert.Empty(Toasts());
    }

    [Fact]
    public void A_row_offer_asks_at_its_price_or_toasts_a_full_inventory_and_a_purchase_closes_it_or_asks_for_stones()
    {
        // Counts runs of the callback over the whole test: the 1 asserted after the tap also shows
        // that the first two offers never ran it.
        var yes = 0;
        // A default offer returns false and opens nothing; the other two return true because the
        // presenter answered with a toast or a question.
        Assert.False(OutcomePresenter.AdviseWeaponRow(default, () => yes++));
        Assert.Null(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup));

        Assert.True(OutcomePresenter.AdviseWeaponRow(new Vornish.Game.Features.Wallet.RowOffer(Vornish.Game.Features.Wallet.RowRoom.FullForGood), () => yes++));
        Assert.Equal([Expected("InventoryIsFullText")], Toasts());
        Assert.Null(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup));

        // The price of 40 becomes the argument of the comment key passed in, while the title key
        // is the presenter's own.
        Assert.True(OutcomePresenter.AdviseRuneRow(new Vornish.Game.Features.Wallet.RowOffer(Vornish.Game.Features.Wallet.RowRoom.OfferRow, 40), "RuneInventoryExtendCommentText2", () => yes++));
        var offer = PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal((Expected("RuneInventoryExtendTitleText"), Expected("RuneInventoryExtendCommentText2 40")),
            (offer.SelectTitleLabel.text, offer.SelectCommentLabel.text));
        _w.Finger.TapYes(offer);
        Assert.Equal(1, yes);

        // The shortage question reuses the same SelectPopup object, so the reference taken for the
        // offer now shows the new title.
        OutcomePresenter.Show(Vornish.Game.Features.Wallet.RowPurchase.ShortOfStones);
        Assert.Equal(Expected("MagicStoneLackTitleText"), offer.SelectTitleLabel.text);
        Assert.Empty(Texts());
        OutcomePresenter.Show(Vornish.Game.Features.Wallet.RowPurchase.Bought);
        Assert.Equal([Expected("IneventoryPlusText")], Texts());
    }

    /// <summary>
    /// The gold row expects 12,500 with its group separator, which Expected passes on as a string;
    /// the 30 of the cash row goes in as a number. Granted attribute stones and WeaponToMake raise
    /// no toast.
    /// </summary>
    public static TheoryData<GuideClaim, string?> GuideClaims => new()
    {
        { new GuideClaim(GuideClaimKind.AllComplete), "GuideMissionAllCompleteText" },
        { new GuideClaim(GuideClaimKind.NotComplete), "Common_ConditionLack" },
        { new GuideClaim(GuideClaimKind.Granted, RewardType.Gold, 12_500), "GuideMissionRewardGoldText 12,500" },
        { new GuideClaim(GuideClaimKind.Granted, RewardType.Cash, 30), "GuideMissionRewardCashText 30" },
        { new GuideClaim(GuideClaimKind.Granted, RewardType.FireAttributeStone, 30), null },
        { new GuideClaim(GuideClaimKind.WeaponToMake, RewardType.Gold, 30), null },
    };

    [Theory]
    [MemberData(nameof(GuideClaims))]
    public void A_guide_claim_toasts_a_finished_chain_an_unreached_goal_and_the_gold_or_stones_it_gave(GuideClaim claim, string? toast)
    {
        OutcomePresenter.Show(claim);
        Assert.Equal(toast is null ? [] : [Expected(toast)], Toasts());
    }

    [Theory]
    [InlineData(ShopPay.Done, false, null, null)]
    [InlineData(ShopPay.LackStones, true, null, null)]
    [InlineData(ShopPay.LackPowder, true, "Common_MagicPowderLack", null)]
    [InlineData(ShopPay.Refused, true, null, "Popup_StorePurchaseFailedText")]
    public void A_payment_that_did_not_go_through_says_why(ShopPay paid, bool stops, string? toast, string? text)
    {
        // The result is false only for Done; each of the other payments returns true and uses a
        // different channel: a question for stones, a toast for powder, a text for a refusal.
        Assert.Equal(stops, OutcomePresenter.ShowShortage(paid));
        Assert.Equal(toast is null ? [] : [Expected(toast)], Toasts());
        Assert.Equal(text is null ? [] : [Expected(text)], Texts());
        var question = PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup);
        // Works in both directions: LackStones must show the question with this title, and the
        // other payments must not. With no question open the pattern fails on null, which gives
        // false.
        Assert.Equal(paid == ShopPay.LackStones, question is { SelectTitleLabel.text: var t } && t == Expected("MagicStoneLackTitleText"));
    }

    [Fact]
    public void A_video_for_powder_tells_the_powder_or_the_failure()
    {
        Assert.True(OutcomePresenter.ShowVideoPowder(true));
        Assert.False(OutcomePresenter.ShowVideoPowder(false));
        Assert.Equal([Expected("GetMagicPowderText 1"), Expected("GetFailedMagicPowderText")], Texts());
    }

    [Fact]
    public void A_finished_construction_toasts_only_a_complete_town_s_points_or_their_maximum()
    {
        // The cast picks the overload, since a bare null would not say which outcome type is
        // meant.
        OutcomePresenter.Show((Vornish.Game.Features.Village.StructureRaise?)null);
        OutcomePresenter.Show(new Vornish.Game.Features.Village.StructureRaise(12, 500));
        Assert.Empty(Toasts());
        // A first value of -1 is what brings a toast: with 0 as the second value it is the maximum
        // text, with 36,400 the score text. The 12 above stays silent despite its 500.
        OutcomePresenter.Show(new Vornish.Game.Features.Village.StructureRaise(-1, 0));
        Assert.Equal([Expected("VillagePointMaxText")], Toasts());
        OutcomePresenter.Show(new Vornish.Game.Features.Village.StructureRaise(-1, 36_400));
        Assert.Contains(TextManager.Format("TownScoreUpText", 36_400), Toasts());
    }

    [Theory]
    // the code; what the upload and the download each say of it ("toast:" in a toast, else in a text)
    [InlineData(QMModel.CloudResultCode.SaveSuccess, "SaveSuccessedText", null)]
    [InlineData(QMModel.CloudResultCode.None, "SaveFailedText", null)]
    [InlineData(QMModel.CloudResultCode.LessPlayTime, "LessPlayTimeText", "toast:LoadLessPlayTimeText")]
    [InlineData(QMModel.CloudResultCode.LowAppVersion, "AppVersionErrorText", "AppVersionErrorText")]
    [InlineData(QMModel.CloudResultCode.LoadFailed, null, "LoadFailedText")]
    [InlineData(QMModel.CloudResultCode.LoadSuccess, null, null)]
    public void The_cloud_save_s_answers_say_what_became_of_the_upload_or_the_download(QMModel.CloudResultCode code, string? saved, string? loaded)
    {
        OutcomePresenter.ShowCloudSave(code);
        Assert.Equal(saved is null ? [] : [Expected(saved)], Texts());
        OutcomePresenter.ShowCloudLoad(code);
        // A null spec compares as null == true, which is false, so it counts as no toast.
        var toast = loaded?.StartsWith("toast:", StringComparison.Ordinal) == true;
        Assert.Equal(toast ? [Expected(loaded![6..])] : [], Toasts());
        // The upload's text is still open, so the count covers both calls: LowAppVersion gives 1 +
        // 1 = 2, LessPlayTime 1 + 0 = 1 because its download answer is a toast.
        Assert.Equal((saved is null ? 0 : 1) + (loaded is null || toast ? 0 : 1), Texts().Count);
    }

    // "key arg arg": the key's text formatted with the arguments, an argument that is a key by its text
    private static string Expected(string spec)
    {
        // An empty spec stands for an empty text and is not looked up as a key.
        if (spec.Length == 0)
        {
            return "";
        }
        var parts = spec.Split(' ');
        // "1234" parses and is passed as a long. "12,500" does not, as long.TryParse takes no
        // group separators by default, so its comma keeps it a literal string. Anything else, such
        // as WaterAttStoneText, is replaced by its own text.
        var args = parts[1..].Select(a => long.TryParse(a, out var n) ? (object)n : a.Contains(',') ? a : TextManager.GetText(a)).ToArray();
        return args.Length == 0 ? TextManager.GetText(parts[0]) : TextManager.Format(parts[0], args);
    }
}
