/*
 * Sells and disassembles listed one-star weapons, alone or in batches, and compares the returned
 * amounts with what reached the wallet. Each test gets a fresh world whose wallet starts empty, so
 * its totals can be compared directly with the results. List puts the weapons in place, choosing
 * templates by element and by the ways they may be disposed of.
 */
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Weapons;

namespace Vornish.Game.Tests.Features.Weapons;

/// <summary>The sales and disassemblies of one weapon or a batch on the weapons' home: what they say they gave is what was paid.</summary>
public sealed class SaleRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly Vornish.Game.Features.Weapons.Weapons _weapons;
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public SaleRuleTests() => _weapons = _w.NewWeapons(new WeaponTestHost(_w.Dm), out _wallet);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Takes the first non-legend one-star template with exactly these flags, of any element when
    /// null is given; First throws if there is none. Listing returns the unique index, which Find
    /// turns into the object.
    /// </summary>
    private UniversalObject List(AttributeType? element, bool sell = true, bool disassemble = true)
    {
        var t = _w.Dm.mWeaponData!.mData[Grade.Star1]
            .First(r => r.mSellFlag == sell && r.mDisassembleFlag == disassemble && (element is null || r.mAttributeType == element) && !r.mLegendFlag);
        return _weapons.Find(_weapons.ListNewWeapon(_weapons.BuildWeapon(t, t.mGrade)))!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Selling_all_says_the_gold_it_paid_and_a_popup_s_shown_batch_limits_it(bool onlyShown)
    {
        var shown = List(AttributeType.Fire);
        var asked = List(AttributeType.Water);
        var late = List(AttributeType.Dark);
        var only = onlyShown ? new HashSet<UniversalObject> { shown, asked } : null;
        // Priced before the sale, while the weapons are still listed; with a shown batch the late
        // one is left out of the sum and must stay.
        var price = _weapons.SellCost(shown) + _weapons.SellCost(asked) + (onlyShown ? 0 : _weapons.SellCost(late));
        _w.ResetCounts();

        var sold = _weapons.SellAll(shown.UniversalIndex, only);

        Assert.Equal(price, sold.Gold);
        Assert.Equal(price, _wallet.Gold.Value);
        Assert.Equal(onlyShown ? [late] : [], _weapons.Items.ToList());
        Assert.Equal(1, _w.SavesAsked);
    }

    [Fact]
    public void Disassembling_says_the_stones_of_each_element_it_gave()
    {
        var fire = List(AttributeType.Fire);
        List(AttributeType.Fire);
        List(AttributeType.Earth);
        var saleOnly = List(null, sell: true, disassemble: false);

        // The sale-only weapon stays behind because its template cannot be disassembled.
        var broken = _weapons.DisassembleAll(fire.UniversalIndex, 2);

        for (var e = AttributeType.Fire; e < AttributeType.Max; e++)
        {
            Assert.Equal(_wallet.AttributeGoods(AttributeGoodsType.Stone, e), broken.Stones[(int)e]);
        }
        // The loop above would also pass with zeros on both sides, so real stones are required
        // here.
        Assert.True(broken.Stones[(int)AttributeType.Fire] > 0 && broken.Stones[(int)AttributeType.Earth] > 0);
        Assert.Equal([saleOnly], _weapons.Items.ToList());

        var one = List(AttributeType.Light);
        // The caller sets the amount: the 9 passed in is both reported and paid, as is the 40 of
        // the sale below.
        Assert.Equal(new WeaponDisassembled(AttributeType.Light, 9), _weapons.Disassemble(one.UniversalIndex, AttributeType.Light, 9));
        Assert.Equal(9, _wallet.AttributeGoods(AttributeGoodsType.Stone, AttributeType.Light));
        var sale = List(AttributeType.Water);
        Assert.Equal(new WeaponsSold(40), _weapons.Sell(sale, 40));
        Assert.Null(_weapons.Find(sale.UniversalIndex));
    }
}
