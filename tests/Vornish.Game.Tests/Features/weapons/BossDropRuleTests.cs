/*
 * Rolls a boss's drop on a weapons home and checks the reported outcome against what changed in
 * the list, the wallet, the use counts and the host's record. The constructor builds the host over
 * the world's tables, then the weapons and their wallet from it, and seeds the use counts. In the
 * main theory OnlyDrop first narrows the tables to one template, Fill then takes up the room if
 * asked, and the state is noted only after that, so the differences belong to the drop alone. The
 * remaining tests cover the service's limits, an empty roll and the shipped weights.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Weapons;

namespace Vornish.Game.Tests.Features.Weapons;

/// <summary>
/// A boss's drop on the weapons' home: what became of it (listed, lost, sold, disassembled) with
/// the numbers the player is told, and what each way changed; and the shipped drop weights.
/// </summary>
public sealed class BossDropRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();
    private readonly WeaponTestHost _host;
    private readonly Vornish.Game.Features.Weapons.Weapons _weapons;
    private readonly Vornish.Game.Features.Wallet.Wallet _wallet;

    public BossDropRuleTests()
    {
        _host = new WeaponTestHost(_w.Dm);
        // The wallet handed back is the one these weapons pay into, so gold and stones from a drop
        // can be read from it directly.
        _weapons = _w.NewWeapons(_host, out _wallet);
        // the groups' counts, as the player state's table load makes them
        _weapons.UseInfo.AddRange(_w.Dm.vWeaponUseInfo.Select(i => new WeaponUseInfo { nGroupIndex = i.nGroupIndex }));
    }

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Which of the sale and disassembly flags the dropped template carries, since these limit what
    /// the service may do with the weapon.
    /// </summary>
    public enum Kind
    {
        Both,
        SaleOnly,
        BreakOnly,
    }

    // every drop of the first dungeon is this one-star template
    private WeaponInfo OnlyDrop(Kind kind)
    {
        // This is the table the host also serves to the rules, so changes to its rows steer the
        // roll. First throws when no droppable one-star row has the wanted flags.
        var table = _w.Dm.mWeaponData!;
        var rows = table.mData[Grade.Star1];
        var t = rows.First(r => r.mDropFlag && kind switch
        {
            Kind.SaleOnly => r.mSellFlag && !r.mDisassembleFlag,
            Kind.BreakOnly => !r.mSellFlag && r.mDisassembleFlag,
            _ => r.mSellFlag && r.mDisassembleFlag,
        });
        for (var i = 0; i < rows.Count; i++)
        {
            // The with expression yields a changed copy, so it must be stored back into the list
            // to take effect; the chosen row keeps its drop flag and stays the sole one-star
            // candidate.
            if (rows[i].mIndex != t.mIndex)
            {
                rows[i] = rows[i] with { mDropFlag = false };
            }
        }
        // A single band reaching to int.MaxValue covers floor 10 used below, and it gives a weight
        // to one star only.
        _w.Dm.mDungeonDropPerData!.mData[DungeonType.NormalDungeon1] = [new DungeonDropPer { nFloor = int.MaxValue, n1Star = 1 }];
        return t;
    }

    /// <summary>
    /// Lists unequipped copies of the template until there is no room for the current count. This
    /// moves the unique index and the list, so it has to come before the state is noted.
    /// </summary>
    private void Fill(WeaponInfo t)
    {
        while (!_weapons.IsInventoryFull(0))
        {
            _weapons.ListNewWeapon(_weapons.BuildWeapon(t, t.mGrade));
        }
    }

    /// <summary>
    /// A one-star drop answers to the one-star settings only: "gold2" leaves a sale-only weapon
    /// listed where "gold1" sells it. A setting that does not fit the template does not help
    /// either, so a disassemble-only weapon with "gold1" and a full inventory is lost.
    /// </summary>
    public static TheoryData<Kind, bool, string, BossDropKind> Drops => new()
    {
        // the template's kind, a full inventory, the service's choice (none: the service is off), the outcome
        { Kind.Both, false, "", BossDropKind.Listed },
        { Kind.Both, true, "", BossDropKind.Lost },
        { Kind.SaleOnly, false, "gold1", BossDropKind.Sold },
        { Kind.SaleOnly, false, "gold2", BossDropKind.Listed },
        { Kind.BreakOnly, true, "stone1", BossDropKind.Disassembled },
        { Kind.Both, true, "star1 sell", BossDropKind.Sold },
        { Kind.Both, false, "star1 break", BossDropKind.Disassembled },
        { Kind.BreakOnly, true, "gold1", BossDropKind.Lost },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_is_listed_lost_or_taken_by_the_service_and_says_so_with_its_numbers(Kind kind, bool full, string choice, BossDropKind expected)
    {
        var t = OnlyDrop(kind);
        if (full)
        {
            Fill(t);
        }
        // The arguments run in threes by star count: sale switches, disassembly switches, then the
        // choice for templates that allow both. "stone1" thus sets the fourth and "star1 sell" the
        // seventh.
        _host.ItemManage = choice switch
        {
            "gold1" => new ItemManageChoices(1, 0, 0, 0, 0, 0, 0, 0, 0),
            "gold2" => new ItemManageChoices(0, 1, 0, 0, 0, 0, 0, 0, 0),
            "stone1" => new ItemManageChoices(0, 0, 0, 1, 0, 0, 0, 0, 0),
            "star1 sell" => new ItemManageChoices(0, 0, 0, 0, 0, 0, (int)ItemManageUseType.Sell, 0, 0),
            "star1 break" => new ItemManageChoices(0, 0, 0, 0, 0, 0, (int)ItemManageUseType.Diassamble, 0, 0),
            _ => default,
        };
        var listed = _weapons.Items.Count;
        var index = _weapons.UniqueItemIndex.Value;
        // Relies on the entry per group added in the constructor.
        var gets = _weapons.UseInfoOf(t.mIndex)!.nGetCount;
        var gold = _wallet.Gold.Value;
        var stones = _wallet.AttributeGoods(AttributeGoodsType.Stone, t.mAttributeType);
        // Cleared after the filling, so the whole-list comparisons below see only what this drop
        // reports.
        _host.Counts.Clear();

        var drop = _weapons.DropFromBoss(DungeonType.NormalDungeon1, 10);

        Assert.Equal(expected, drop.Kind);
        // Sold and disassembled weapons count as obtained too, although they never show up in the
        // list.
        var obtained = expected != BossDropKind.Lost;
        // a lost weapon takes no unique index and is not counted as got
        Assert.Equal(index + (obtained ? 1 : 0), _weapons.UniqueItemIndex.Value);
        Assert.Equal(gets + (obtained ? 1 : 0), _weapons.UseInfoOf(t.mIndex)!.nGetCount);
        Assert.Equal(obtained, _host.Counts.Contains("achievement " + AchievementType.ItemGet));
        Assert.Equal(listed + (expected == BossDropKind.Listed ? 1 : 0), _weapons.Items.Count);
        switch (expected)
        {
            case BossDropKind.Listed:
                Assert.Equal(drop.UniqueIndex, _weapons.Items[^1].UniversalIndex);
                Assert.Contains(_weapons.Items[^1], _weapons.Inventory.Value);
                // Compares the order as well: the host hears of the listing before the achievement
                // is counted.
                Assert.Equal(["drop listed", "achievement " + AchievementType.ItemGet], _host.Counts);
                break;
            case BossDropKind.Sold:
                // Without this, a sale that reported and paid zero would pass the next check.
                Assert.True(drop.Gold > 0);
                Assert.Equal(gold + drop.Gold, _wallet.Gold.Value);
                Assert.Contains("drop handled", _host.Counts);
                break;
            case BossDropKind.Disassembled:
                Assert.Equal(t.mAttributeType, drop.Element);
                // The stones are rolled, so only the template's range, both ends included, can be
                // expected; the next check ties the reported number to the wallet.
                Assert.InRange(drop.Stones, t.mAttributeStone.Min, t.mAttributeStone.Max);
                Assert.Equal(stones + drop.Stones, _wallet.AttributeGoods(AttributeGoodsType.Stone, t.mAttributeType));
                Assert.Contains("drop handled", _host.Counts);
                break;
            default:
                // Neither currency moves and the host hears nothing, not even that a drop was
                // handled.
                Assert.Equal((gold, stones), (_wallet.Gold.Value, _wallet.AttributeGoods(AttributeGoodsType.Stone, t.mAttributeType)));
                Assert.Empty(_host.Counts);
                break;
        }
    }

    [Fact]
    public void The_service_takes_nothing_without_time_and_never_a_weapon_of_four_stars()
    {
        var star4 = _w.Dm.mWeaponData!.mData[Grade.Star4].First(r => r.mSellFlag && r.mDisassembleFlag);
        var uo = _weapons.BuildWeapon(star4, Grade.Star4);
        // Every setting is on and the template allows both ways, so only the four stars can
        // explain the refusal; the settings have places for one to three stars.
        _host.ItemManage = new ItemManageChoices(1, 1, 1, 1, 1, 1, 1, 1, 1);
        Assert.True(_weapons.IsItemManageRunning);
        Assert.Equal(BossDrop.Nothing, _weapons.AutoProcess(uo));

        // the player state hands the rules no choices once the service's time is out
        _w.Dm.ItemManageStar1Flag = 1;
        _w.Dm.ItemManageRemainingLongTime = 0;
        Assert.False(_w.Dm.isItemAutoUse());
        _w.Dm.ItemManageRemainingLongTime = 60;
        Assert.True(_w.Dm.isItemAutoUse());
    }

    [Fact]
    public void No_template_to_roll_drops_nothing_and_changes_nothing()
    {
        // Every grade is cleared, so whichever star count the weights pick, no row is left to
        // choose.
        foreach (var rows in _w.Dm.mWeaponData!.mData.Values)
        {
            for (var i = 0; i < rows.Count; i++)
            {
                rows[i] = rows[i] with { mDropFlag = false };
            }
        }
        var index = _weapons.UniqueItemIndex.Value;
        Assert.Equal(BossDrop.Nothing, _weapons.DropFromBoss(DungeonType.NormalDungeon1, 10));
        Assert.Equal((index, 0), (_weapons.UniqueItemIndex.Value, _weapons.Items.Count));
    }

    /// <summary>
    /// Read from a world of its own, since xUnit builds a new instance per case. The three weights
    /// need not add up to 1000: the first row holds 945 in all, and the magic dungeon at floor 501
    /// holds none.
    /// </summary>
    [Theory]
    // the shipped weights (one, two, three stars) by dungeon and floor band
    [InlineData(DungeonType.NormalDungeon1, 1, 945, 0, 0)]
    [InlineData(DungeonType.NormalDungeon1, 501, 890, 100, 10)]
    [InlineData(DungeonType.NormalDungeon1, 2000, 835, 150, 15)]
    [InlineData(DungeonType.NormalDungeon2, 1000, 878, 110, 12)]
    [InlineData(DungeonType.NormalDungeon3, 301, 730, 250, 20)]
    [InlineData(DungeonType.RebirthDungeon, 150, 945, 50, 5)]
    [InlineData(DungeonType.MagicDungeon, 351, 400, 300, 300)]
    [InlineData(DungeonType.MagicDungeon, 501, 0, 0, 0)]
    public void The_shipped_drop_weights_follow_the_floor_bands(DungeonType type, int floor, int one, int two, int three) =>
        Assert.Equal([one, two, three], _w.Dm.GetItemDropPercentFromFloor(type, floor));
}
