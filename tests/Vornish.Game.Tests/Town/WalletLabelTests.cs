/*
 * Fills the wallet to the limits of its 64-bit and 32-bit balances and checks that labels still
 * show every digit on one line. FillTheWallet sets the balances, a step of the world lets the
 * labels take them up, and AssertBalancesFit then searches the shown labels for the two largest
 * texts and measures each match. It returns the paths it measured, because a screen with no match
 * would pass its checks; callers hold that list against the labels they expect.
 */
using System.Globalization;
using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;
using Vornish.Game.Town.Hud;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// Wallet balances at the largest the wallet holds: the number format gives every digit, and every
/// label that shows a balance keeps it on one line, measured headless.
/// </summary>
public sealed class WalletLabelTests : IDisposable
{
    /// <summary>
    /// The expected texts are written out by hand, so the formatter is not checked against itself.
    /// </summary>
    private const string LargestGold = "9,223,372,036,854,775,807";
    private const string LargestCount = "2,147,483,647";

    private readonly GameWorld _g = new(d =>
    {
        RichState.Fill(d);
        d.mLastSaveDateTime = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;
    });

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    /// <summary>
    /// The same value goes through four ways of writing it: the shared format, the span writer, the
    /// HUD text and .NET's own grouping. A detour through a double would turn 2^53 + 1 into 2^53
    /// and fail the third case.
    /// </summary>
    [Theory]
    [InlineData(2_147_483_648L, "2,147,483,648")] // 2^31: one past a 32-bit count
    [InlineData(9_007_199_254_740_992L, "9,007,199,254,740,992")] // 2^53: the last integer a double holds exactly...
    [InlineData(9_007_199_254_740_993L, "9,007,199,254,740,993")] // ...and one it does not
    [InlineData(int.MaxValue, LargestCount)]
    [InlineData(long.MaxValue, LargestGold)]
    public void The_number_format_gives_every_digit(long value, string text)
    {
        Assert.Equal(text, Common.Format(Common.numberFormat, value));
        // The longest value here takes 25 characters, 19 digits and 6 commas, so 32 are enough.
        // WriteGrouped returns the length it wrote, which cuts the slice.
        Span<char> buffer = stackalloc char[32];
        Assert.Equal(text, buffer[..LabelText.WriteGrouped(buffer, value)].ToString());
        var hud = new HudText();
        hud.Number(value);
        Assert.Equal(text, hud.text);
        Assert.Equal(text, value.ToString("#,##0", CultureInfo.InvariantCulture));
    }

    private void FillTheWallet()
    {
        Dm.addGold(long.MaxValue); // stops at the most it holds
        // One more on a full wallet would wrap to a negative number in plain 64-bit arithmetic;
        // the balance has to stay at its limit.
        Dm.addGold(1);
        Assert.Equal(WalletLabel.LargestGold, Dm.sGold);
        // Only the difference is added, so the sum lands exactly on the largest int whatever the
        // player started with.
        Dm.addCash(int.MaxValue - Dm.sCash);
        Dm.sRebirthPoint64 = long.MaxValue;
        Dm.sMagicPowderPoint = int.MaxValue;
        Dm.sVillagePoint = int.MaxValue;
        for (var e = AttributeType.Fire; e <= AttributeType.Neutral; e++)
        {
            Dm.addAttributeGoods(AttributeGoodsType.Stone, e, int.MaxValue);
            // The second grant meets a full balance and must leave it at the limit.
            Dm.addAttributeGoods(AttributeGoodsType.Stone, e, int.MaxValue);
            Assert.Equal(int.MaxValue, Dm.getAttributeGoods(AttributeGoodsType.Stone, e));
        }
    }

    // every shown label whose text holds a largest balance: on one line, inside its width
    private List<string> AssertBalancesFit()
    {
        var names = new List<string>();
        foreach (var label in _g.World.FindComponents<Label>())
        {
            // Contains is used because a label may carry other text around the number. Hidden
            // labels are left out.
            if (!label.Object.ActiveInHierarchy || !(label.Text.Contains(LargestGold, StringComparison.Ordinal) || label.Text.Contains(LargestCount, StringComparison.Ordinal)))
            {
                continue;
            }
            names.Add(label.Object.Path);
            Assert.True(label.LineCount == 1, $"'{label.Object.Path}' shows \"{label.Text}\" on {label.LineCount} lines");
            // Half a unit of slack absorbs rounding in the measured width.
            Assert.True(label.PrintedSize.X <= label.Width + 0.5f, $"'{label.Object.Path}' is {label.PrintedSize.X} wide in {label.Width}");
            // A label may shrink its font to fit, but not below 8, so fitting is not bought with
            // unreadable text.
            Assert.True(label.FinalFontSize >= 8, $"'{label.Object.Path}' shrank to {label.FinalFontSize}");
        }
        return names;
    }

    [Fact]
    public void The_HUD_s_gold_label_keeps_twelve_digits_and_the_largest_gold_on_one_line()
    {
        var gold = _g.Gm.GoldLabel.Label!.GetUILabel();
        // The gold is spent down first, so the label shows exactly the amount added next.
        Dm.useGold(Dm.sGold);
        Dm.addGold(123_457_343_652);
        _g.Step();
        Assert.Equal("123,457,343,652", gold.Text);
        Assert.Equal(1, gold.LineCount);
        var size = gold.FinalFontSize;

        FillTheWallet();
        _g.Step();
        Assert.Equal(LargestGold, gold.Text);
        Assert.Equal(1, gold.LineCount);
        Assert.True(gold.PrintedSize.X <= gold.Width + 0.5f, $"{gold.PrintedSize.X} in {gold.Width}");
        // The 19-digit balance fits only by shrinking, so its font must come out smaller than the
        // one for twelve digits.
        Assert.True(gold.FinalFontSize < size);
        Assert.Equal(LargestCount, _g.Gm.CashLabel.Label!.text);
        Assert.Contains(AssertBalancesFit(), p => p.EndsWith("/GoldLabel", StringComparison.Ordinal));
        Assert.Contains(AssertBalancesFit(), p => p.EndsWith("/CashLabel", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_popup_that_shows_the_wallet_keeps_its_largest_balances_on_one_line()
    {
        FillTheWallet();
        _g.Step();
        // the wallet overview, opened as a player does, from the HUD's chest button
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(_g.World.FindComponents<QMButton>().Single(b => b.Object.Name == "MoneyPopupButton").Object);
        _g.Step();
        Assert.True(PopupManager.instance.IsOpened(PopupType.MoneyStorePopup));
        // gold, rebirth points, magic stones, powder and the seven stones
        Assert.Equal(11, AssertBalancesFit().Count(p => p.Contains("MoneyStorePopup", StringComparison.Ordinal)));
        // The overview is closed and given a second to go, so that its labels do not count towards
        // the popups opened below.
        PopupManager.instance.CloseAllPopup();
        _g.Run(1f, 0.1f);

        var weapon = Dm.vItemList[0].UniversalIndex;
        var opened = new List<PopupType>();
        // Each popup is left open on top of the earlier ones and gets one frame to fill its
        // labels; the list keeps count for the checks at the end.
        void Open<T>(PopupType type, Action<T> setting) where T : PopupBase
        {
            var popup = PopupManager.instance.CreatePopup<T>(type);
            Assert.NotNull(popup);
            setting(popup);
            _g.Step();
            opened.Add(type);
        }
        Open<ShopPopup>(PopupType.ShopPopup, p => p.Setting(false));
        Open<MagicStoneShopPopup>(PopupType.MagicStoneShopPopup, p => p.Setting());
        Open<AchievementPopup>(PopupType.AchievementPopup, p => p.Setting());
        Open<RebirthHousePopup>(PopupType.RebirthHousePopup, p => p.Setting());
        Open<TownCommonPopup>(PopupType.TownCommonPopup, p => p.Setting(BuildingType.Market));
        Open<PreferencePopup>(PopupType.PreferencePopup, p => p.Setting());
        Open<CollectPopup>(PopupType.CollectPopup, p => p.Setting());
        Open<LegendForgePopup>(PopupType.LegendForgePopup, p => p.Setting());
        Open<InventoryItemPopup>(PopupType.InventoryItemPopup, p => p.Setting(weapon));
        Open<SkillUpPopup>(PopupType.SkillUpPopup, p => p.Setting(weapon));
        Open<TranscendPopup>(PopupType.TranscendPopup, p => p.Setting(weapon, false, false));
        Open<CombinationPopup>(PopupType.CombinationPopup, p => p.Setting(weapon));
        Open<ReinforcePopup>(PopupType.ReinforcePopup, p => p.Setting(weapon, false));
        _g.Step();
        // Thirteen popups must still be open together, which shows that none closed another; the
        // next check then asks for at least 26 balance labels.
        Assert.Equal(opened.Count, PopupManager.instance.PopupOpenCount());
        // at least a gold and a magic-stone (or stone) balance in each
        Assert.True(AssertBalancesFit().Count >= 2 * opened.Count, string.Join(", ", AssertBalancesFit()));
    }
}
