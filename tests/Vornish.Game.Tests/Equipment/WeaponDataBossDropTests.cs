/*
 * Follows a boss's drop from its roll to its end: listed with a banner, lost because the inventory
 * is full, or sold or broken up at once by the item management service. Most tests narrow the drop
 * table to one template with OnlyDrop, switch the service on with Service and a choice, call Drop,
 * and compare gold, stones, counters and toasts with values read beforehand. The second class
 * reaches the same drop through a real dungeon run, by killing the boss of a floor.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>A boss's drop into a full and a free inventory, and the automatic item management's choices on drops.</summary>
public sealed class WeaponDataBossDropTests : IDisposable
{
    private readonly WeaponDataWorld _w = new();
    private readonly GetItemObject _banner;

    public WeaponDataBossDropTests()
    {
        Dm.LoadDataFileCompleteFlag = true;
        _banner = GetItemObject.Create(new SceneObject("Anchor"));
        // Hidden at the start, so a banner found active later was shown by the drop.
        _banner.Object.SetActive(false);
    }

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private int ItemGets => Dm.vAchievementList[AchievementType.ItemGet].nNowCompleteCount;

    /// <summary>Every boss drop of the first dungeon is this template: its grade always, and no other drop template in it.</summary>
    private void OnlyDrop(in WeaponInfo template)
    {
        // Grades count from zero, so Star2 puts its weight at position 1. The template must be of
        // one of the first three grades; a higher one would fall outside the array.
        var weights = new int[3];
        weights[(int)template.mGrade] = 1;
        // A single row reaching to int.MaxValue serves whatever floor is asked for, and with one
        // weight of 1 beside two zeros the grade is certain.
        Dm.mDungeonDropPerData!.mData[DungeonType.NormalDungeon1] =
            [new DungeonDropPer { nFloor = int.MaxValue, n1Star = weights[0], n2Star = weights[1], n3Star = weights[2] }];
        var keep = template.mIndex;
        var rows = _w.Weapons.mData[template.mGrade];
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].mIndex != keep)
            {
                // The with expression makes a changed copy, which has to be stored back for the
                // table to change.
                rows[i] = rows[i] with { mDropFlag = false };
            }
        }
    }

    private void Drop() => Dm.BossDropItem(DungeonType.NormalDungeon1, 10, _banner);

    /// <summary>
    /// Zero or negative time also clears the use flag, so Service(0) and Service(-5) leave the
    /// service switched off.
    /// </summary>
    private void Service(long seconds = 3600)
    {
        Dm.ItemManageRemainingLongTime = seconds;
        Dm.ItemManageUseFlag = seconds > 0;
    }

    [Fact]
    public void A_drop_into_room_is_listed_with_the_banner_and_counted()
    {
        var index = Dm.mUniqueItemIndex;
        var gets = ItemGets;
        Drop();
        var uo = Assert.Single(Dm.vItemList);
        // The drop takes the counter's present value as its index and moves the counter on by one.
        Assert.Equal((index, index + 1), (uo.UniversalIndex, Dm.mUniqueItemIndex));
        Assert.Contains(uo, Dm.vInventoryItemList);
        var t = _w.Weapons.GetWeaponInfo(uo.ItemInfoIndex);
        Assert.True(t.mDropFlag);
        Assert.InRange(uo.stat.sGrade, 1, 3);
        Assert.Equal(7, uo.vSkill.Count);
        Assert.True(uo.stat.sDPS > 0);
        Assert.Equal(1, Dm.WeaponUseInfoOf(uo.ItemInfoIndex)!.nGetCount);
        Assert.Equal(gets + 1, ItemGets);
        Assert.True(_banner.Object.ActiveSelf);
        Assert.Equal(uo.SpriteName, _banner.WeaponSprite!.SpriteName);
    }

    [Fact]
    public void A_drop_into_a_full_inventory_is_lost_with_a_toast_and_takes_no_index_and_no_count()
    {
        _w.Fill();
        var count = Dm.vItemList.Count;
        var index = Dm.mUniqueItemIndex;
        var gets = ItemGets;
        // Summed over all the templates, because a lost drop does not tell which one it had
        // rolled.
        var obtained = Dm.vWeaponUseInfo.Sum(i => i.nGetCount);
        Drop();
        _w.Step();
        // A lost drop must leave no trace in the list, the index counter, the achievement or the
        // per-weapon counts.
        Assert.Equal((count, index, gets, obtained), (Dm.vItemList.Count, Dm.mUniqueItemIndex, ItemGets, Dm.vWeaponUseInfo.Sum(i => i.nGetCount)));
        Assert.Equal([WeaponDataWorld.Text("InventoryIsFullText")], WeaponDataWorld.Toasts());
        Assert.False(_banner.Object.ActiveSelf);
    }

    [Fact]
    public void A_lost_drop_draws_the_numbers_a_kept_one_would_and_allocates_nothing()
    {
        // a seeded run goes on the same whether the drop was kept or lost
        var random = _w.P.World.Platform.Random;
        // Both runs start from the same seed, and the number drawn after the drop serves as a
        // probe: it matches when kept and lost drops have used up the same draws.
        random.Reseed(21);
        Drop();
        var afterKept = random.Range(0, int.MaxValue);
        _w.Fill();
        random.Reseed(21);
        Drop();
        Assert.Equal(afterKept, random.Range(0, int.MaxValue));

        // the boss of a full inventory falls every few seconds: its roll and toast make nothing new
        // (the lower of two rounds: a round may meet a first-time allocation of the toasts)
        long Round()
        {
            // Counts what this thread allocates over 20 drops. The inventory is still full from
            // the fill above, so each of them is a lost one.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 20; i++)
            {
                Drop();
            }
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A round whose result is thrown away, to get first-time allocations out of the way before
        // measuring.
        Round();
        Assert.Equal(0, Math.Min(Round(), Round()));
    }

    /// <summary>
    /// Which ways out a template allows: sale and disassembly, sale alone, or disassembly alone.
    /// This decides which group of switches applies to its drops.
    /// </summary>
    public enum Kind
    {
        Both,
        SaleOnly,
        BreakOnly,
    }

    /// <summary>
    /// What has become of the drop once it has been processed: still listed, turned into gold, or
    /// turned into stones.
    /// </summary>
    public enum Outcome
    {
        Kept,
        Sold,
        Broken,
    }

    /// <summary>Sets one of the nine choices: "g1".."g3" sale switches, "a1".."a3" break switches, "s1".."s3" star choices.</summary>
    private void Choose(string choice, int value)
    {
        // A key outside the nine changes nothing, so a misspelt one in a test row would look like
        // a drop that was kept.
        switch (choice)
        {
            case "g1": Dm.ItemManageGoldSwordFlag = value; break;
            case "g2": Dm.ItemManageGoldSword2Flag = value; break;
            case "g3": Dm.ItemManageGoldSword3Flag = value; break;
            case "a1": Dm.ItemManageAttributeFlag = value; break;
            case "a2": Dm.ItemManageAttribute2Flag = value; break;
            case "a3": Dm.ItemManageAttribute3Flag = value; break;
            case "s1": Dm.ItemManageStar1Flag = value; break;
            case "s2": Dm.ItemManageStar2Flag = value; break;
            case "s3": Dm.ItemManageStar3Flag = value; break;
        }
    }

    /// <summary>
    /// Stars count from one and grades from zero, so 2 stars become Grade.Star2 by way of the value
    /// 1.
    /// </summary>
    private WeaponInfo Template(Kind kind, int stars) => kind switch
    {
        Kind.Both => _w.Regular((Grade)(stars - 1)),
        Kind.SaleOnly => _w.SaleOnly((Grade)(stars - 1)),
        _ => _w.DisassembleOnly((Grade)(stars - 1)),
    };

    /// <summary>
    /// The rows spell out one rule: weapons that can go both ways follow the star choice (1 sells,
    /// 2 breaks), sale-only ones the "g" switch, and break-only ones the "a" switch, each for its
    /// own star count. So a two-star weapon of both kinds is sold with s2 at 1, while a sale-only
    /// one is kept under the same setting.
    /// </summary>
    [Theory]
    [InlineData(Kind.Both, 2, "s2", 1, Outcome.Sold)]
    [InlineData(Kind.Both, 2, "s2", 2, Outcome.Broken)]
    [InlineData(Kind.Both, 2, "s1", 1, Outcome.Kept)]
    [InlineData(Kind.Both, 1, "g1", 1, Outcome.Kept)]
    [InlineData(Kind.Both, 3, "s3", 2, Outcome.Broken)]
    [InlineData(Kind.SaleOnly, 2, "g2", 1, Outcome.Sold)]
    [InlineData(Kind.SaleOnly, 2, "s2", 1, Outcome.Kept)]
    [InlineData(Kind.SaleOnly, 3, "g2", 1, Outcome.Kept)]
    [InlineData(Kind.SaleOnly, 1, "g1", 1, Outcome.Sold)]
    [InlineData(Kind.BreakOnly, 1, "a1", 1, Outcome.Broken)]
    [InlineData(Kind.BreakOnly, 3, "a3", 1, Outcome.Broken)]
    [InlineData(Kind.BreakOnly, 3, "g3", 1, Outcome.Kept)]
    [InlineData(Kind.BreakOnly, 2, "s2", 2, Outcome.Kept)]
    [InlineData(Kind.SaleOnly, 3, "g3", 1, Outcome.Sold)]
    [InlineData(Kind.BreakOnly, 2, "a2", 1, Outcome.Broken)]
    [InlineData(Kind.Both, 1, "s1", 1, Outcome.Sold)]
    public void Each_switch_and_choice_sells_or_breaks_only_its_own_kind_and_star_count(Kind kind, int stars, string choice, int value, Outcome outcome)
    {
        var t = Template(kind, stars);
        OnlyDrop(t);
        Service();
        Choose(choice, value);
        // Gold, stones, index and count are read before the drop, since the checks below work on
        // differences.
        var gold = Dm.sGold;
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType);
        var index = Dm.mUniqueItemIndex;
        var gets = ItemGets;

        Drop();
        _w.Step();

        // These three hold for every outcome: a drop that is sold or broken at once still counts
        // as obtained and still uses up an index.
        Assert.Equal(gets + 1, ItemGets);
        Assert.Equal(index + 1, Dm.mUniqueItemIndex);
        Assert.Equal(1, Dm.WeaponUseInfoOf(t.mIndex)!.nGetCount);
        var toasts = WeaponDataWorld.Toasts();
        switch (outcome)
        {
            case Outcome.Kept:
                Assert.Equal(t.mIndex, Assert.Single(Dm.vItemList).ItemInfoIndex);
                Assert.Equal(gold, Dm.sGold);
                Assert.Empty(toasts);
                break;
            case Outcome.Sold:
                Assert.Empty(Dm.vItemList);
                // The exact price is not fixed here; what matters is that gold went up and that
                // the toast names that very gain.
                Assert.True(Dm.sGold > gold);
                Assert.Equal([WeaponDataWorld.Text("ItemManageAutoSellNotiText", Dm.sGold - gold)], toasts);
                break;
            case Outcome.Broken:
                Assert.Empty(Dm.vItemList);
                var got = Dm.getAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType) - stones;
                // The yield is a draw within the template's range, so the check takes the range,
                // and the toast must tell the number drawn.
                Assert.InRange(got, t.mAttributeStone.Min, t.mAttributeStone.Max);
                var name = WeaponDataWorld.Text(QMPopup.OutcomePresenter.AttributeStoneNameKeys[(int)t.mAttributeType]);
                Assert.Equal([WeaponDataWorld.Text("ItemManageAutoDisassambleNotiText", name, got)], toasts);
                break;
        }
    }

    [Fact]
    public void A_disassembly_only_fire_weapon_breaks_into_three_to_five_fire_stones()
    {
        var t = _w.DisassembleOnly(Grade.Star1) with { mAttributeStone = new MiniMax(3, 5) };
        // BuildWeapon does not list what it makes, so this weapon can be processed again and again
        // without a drop or a free slot.
        var uo = Dm.BuildWeapon(t, Grade.Star1);
        Service();
        Dm.ItemManageAttributeFlag = 1;
        var seen = new HashSet<int>();
        // Sixty draws collect the values that occur; the set must be exactly 3, 4 and 5, with both
        // ends included.
        for (var i = 0; i < 60; i++)
        {
            var before = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire);
            Dm.ItemAutoProcess(uo);
            seen.Add(Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire) - before);
        }
        Assert.Equal(new HashSet<int> { 3, 4, 5 }, seen);
    }

    /// <summary>
    /// The first row has time but no choice; the other two have choices but no time left, once at
    /// zero and once below it.
    /// </summary>
    [Theory]
    [InlineData(3600, false)]
    [InlineData(0, true)]
    [InlineData(-5, true)]
    public void The_service_is_off_without_time_or_without_a_choice(long seconds, bool chosen)
    {
        var t = _w.Regular(Grade.Star1);
        OnlyDrop(t);
        Service(seconds);
        if (chosen)
        {
            // All three settings that could touch a one-star weapon are on, so the lack of time is
            // what keeps the drop.
            Dm.ItemManageStar1Flag = 1;
            Dm.ItemManageGoldSwordFlag = 1;
            Dm.ItemManageAttributeFlag = 1;
        }
        Assert.False(Dm.isItemAutoUse());
        Assert.False(Dm.isPossibleAutoSellDisassamble(Dm.BuildWeapon(t, Grade.Star1)));
        Drop();
        Assert.Single(Dm.vItemList);
    }

    [Fact]
    public void Four_stars_and_more_and_weapons_of_no_kind_are_never_handled()
    {
        Service();
        foreach (var c in new[] { "g1", "g2", "g3", "a1", "a2", "a3" })
        {
            Choose(c, 1);
        }
        Dm.ItemManageStar1Flag = Dm.ItemManageStar2Flag = Dm.ItemManageStar3Flag = 1;
        // The service is running here, so the refusals that follow come from the weapon's grade or
        // kind.
        Assert.True(Dm.isItemAutoUse());
        for (var g = Grade.Star4; g <= Grade.Star7; g++)
        {
            var uo = Dm.BuildWeapon(_w.Regular(g), g);
            Assert.False(Dm.isPossibleAutoSellDisassamble(uo));
            var gold = Dm.sGold;
            // Called directly, past the check, the process still pays nothing for these grades.
            Dm.ItemAutoProcess(uo);
            Assert.Equal(gold, Dm.sGold);
        }
        // a reinforcement item can be neither sold nor disassembled
        var hammer = Dm.BuildWeapon(_w.Weapons.GetWeaponInfo(Common.ReinforceItemStartIndex), Grade.Star1);
        Assert.False(Dm.isPossibleAutoSellDisassamble(hammer));
        // The counterpart: under the same settings a regular three-star weapon is accepted.
        Assert.True(Dm.isPossibleAutoSellDisassamble(Dm.BuildWeapon(_w.Regular(Grade.Star3), Grade.Star3)));
    }

    [Fact]
    public void A_full_inventory_still_lets_a_matching_drop_be_sold_and_loses_one_that_does_not_match()
    {
        _w.Fill();
        var count = Dm.vItemList.Count;
        var t = _w.Regular(Grade.Star3);
        OnlyDrop(t);
        Service();
        Dm.ItemManageStar3Flag = (int)ItemManageUseType.Diassamble;
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType);
        var index = Dm.mUniqueItemIndex;
        Drop();
        // The choice is looked at before the room: the drop is broken up for its stones and takes
        // an index although no slot is free.
        Assert.True(Dm.getAttributeGoods(AttributeGoodsType.Stone, t.mAttributeType) > stones);
        Assert.Equal(index + 1, Dm.mUniqueItemIndex);

        // The service stays on through the one-star choice, but it no longer fits a three-star
        // drop. That drop then needs a slot, finds none and is lost without taking an index.
        Dm.ItemManageStar3Flag = (int)ItemManageUseType.NotUse;
        Dm.ItemManageStar1Flag = (int)ItemManageUseType.Sell;
        Drop();
        _w.Step();
        Assert.Equal(index + 1, Dm.mUniqueItemIndex);
        Assert.Equal(count, Dm.vItemList.Count);
        Assert.Contains(WeaponDataWorld.Text("InventoryIsFullText"), WeaponDataWorld.Toasts());
    }

    [Fact]
    public void A_dungeon_without_drop_weights_drops_one_star_weapons()
    {
        Dm.mDungeonDropPerData!.mData.Remove(DungeonType.NormalDungeon1);
        // A missing row reads as three zero weights, and the roll then ends on the lowest grade
        // instead of failing.
        Assert.Equal([0, 0, 0], Dm.GetItemDropPercentFromFloor(DungeonType.NormalDungeon1, 10));
        Drop();
        Assert.Equal(1, Assert.Single(Dm.vItemList).stat.sGrade);
    }
}

/// <summary>A boss killed by a real party drops its weapon into the inventory with the banner.</summary>
public sealed class WeaponDataBossKillTests : IDisposable
{
    private readonly DungeonRig _rig = DungeonRig.Armed(dm => DungeonRig.Weapon(dm, 50, 60, speed: 1f), out _);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Killing_a_floor_s_boss_for_the_first_time_lists_its_drop()
    {
        var run = _rig.Run(DungeonType.NormalDungeon1);
        var d = _rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        // With the current floor equal to the best one, the kill counts as the first on floor 10.
        // Both are set before MonsterChange, which brings out that floor's boss.
        d.sDungeonLevel = d.sDungeonBestLevel = 10;
        run.MonsterChange();
        Assert.True(run.mBossStageFlag);
        var owned = _rig.Dm.vItemList.Count;
        var index = _rig.Dm.mUniqueItemIndex;

        while (run.mDungeonState == DungeonState.Playing)
        {
            // The blow is capped at int.MaxValue because Damage takes an int; the loop strikes
            // again if that was not enough.
            run.Damage((int)Math.Min(int.MaxValue, run.mMonsterData.HP));
        }
        _rig.Step();

        // The best floor moves from 10 to 11, which confirms a first kill and not a repeated one.
        Assert.Equal(11, d.sDungeonBestLevel);
        Assert.Equal(owned + 1, _rig.Dm.vItemList.Count);
        var drop = _rig.Dm.vItemList[^1];
        Assert.Equal(index, drop.UniversalIndex);
        Assert.Contains(drop, _rig.Dm.vInventoryItemList);
        Assert.True(_rig.Dm.mWeaponData!.GetWeaponInfo(drop.ItemInfoIndex).mDropFlag);
        Assert.True(run.mGetItemObject!.Object.ActiveSelf);
        Assert.Equal(drop.SpriteName, run.mGetItemObject.WeaponSprite!.SpriteName);
    }
}
