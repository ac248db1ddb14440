/*
 * Buys the package that contains a Rune10 product and compares the runes received with the text on
 * its cell. The purchase runs from the cell's button through the sandbox purchase screen, and the
 * new runes are found by the list's length beforehand. The comment is then looked up in five
 * languages and must name the rune's level.
 */
using QMDefine;
using QMStore;
using Vornish.Services.Store;

namespace Vornish.Game.Tests.Store;

/// <summary>The package that holds a rune: what its cell promises is what the purchase brings.</summary>
public sealed class ShopRunePackageTests
{
    [Fact]
    public void The_rune_pack_s_cell_names_the_one_rune_its_purchase_brings_in_every_language()
    {
        using var w = new ShopWorld();
        var finger = new Finger(w.H.G.World, () => w.H.G.Step());
        var shop = w.OpenShop(package: true);
        // Cells not in view are skipped, and Single requires exactly one visible package with the
        // rune.
        var cell = shop.vPackageCell.Select(c => (PackageCell)c.Cell)
            .Single(c => c.Object.ActiveInHierarchy && c.mPackageStoreData.Exists(r => r.nGiveType == PackageProductType.Rune10));
        var row = cell.mPackageStoreData.Single(r => r.nGiveType == PackageProductType.Rune10);
        var before = w.Dm.vRuneItemList.Count;

        finger.Tap(cell.Object.FindDescendant("BuyButton")!);
        w.Settle();
        finger.Tap(SandboxPurchaseScreen.ObjectName + "/Panel/BuyButton");
        w.Settle();

        // New runes are added at the end, so those past the old count are the purchase.
        var got = w.Dm.vRuneItemList.Skip(before).ToList();
        Assert.Equal(row.nGiveValue, got.Count);
        // The stored level counts from zero: 9 is shown as +10.
        var shown = "+" + (got[0].nRuneReinforce + 1);
        foreach (var language in new[] { QMCountryCode.KR, QMCountryCode.US, QMCountryCode.JP, QMCountryCode.TW, QMCountryCode.CN })
        {
            w.Dm.m_eCountryCode = language;
            var comment = QMTextLanguage.TextManager.GetText(row.strComment);
            Assert.Contains(shown, comment, StringComparison.Ordinal);
            // These phrases would promise ten draws instead of one rune of that level.
            Assert.DoesNotContain("10회", comment, StringComparison.Ordinal);
            Assert.DoesNotContain("10次", comment, StringComparison.Ordinal);
            Assert.DoesNotContain("10連", comment, StringComparison.Ordinal);
        }
    }
}
