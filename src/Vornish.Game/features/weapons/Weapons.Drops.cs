using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Weapons;

/// <summary>
/// The player's choices of the automatic item management, per star count (one to three): sell the
/// sale-only weapons, disassemble the disassembly-only ones, and what to do with the weapons that
/// allow both (<see cref="ItemManageUseType"/> as a number; 0 does nothing).
/// </summary>
public readonly record struct ItemManageChoices(
    int GoldSword1, int GoldSword2, int GoldSword3,
    int Attribute1, int Attribute2, int Attribute3,
    int Star1, int Star2, int Star3)
{
    /// <summary>Whether any switch or star choice is set.</summary>
    public bool Any =>
        GoldSword1 == 1 || GoldSword2 == 1 || GoldSword3 == 1
        || Attribute1 == 1 || Attribute2 == 1 || Attribute3 == 1
        || Star1 != 0 || Star2 != 0 || Star3 != 0;
}

/// <summary>New weapons that a drop brings, and what the automatic item management does with them.</summary>
public sealed partial class Weapons
{
    /// <summary>
    /// A boss of a normal dungeon drops a weapon: its grade from the dungeon's drop weights at the
    /// floor, a drop template, the weapon rolled. The running item management takes it when it
    /// matches; otherwise it is listed, or lost when the inventory is full. A lost weapon takes no
    /// unique index and does not count as obtained. Allocates nothing when the drop is lost.
    /// </summary>
    public BossDrop DropFromBoss(DungeonType dType, int floor)
    {
        var grade = (Grade)GetGambleIndex(DropWeights(dType, floor));
        if (!TryDrawTemplate(grade, Common.FreeGambleRewardTier, TemplateFlag.Drop, out var t))
        {
            return BossDrop.Nothing;
        }
        var full = IsInventoryFull(0);
        var autoUse = AutoUseFor(t.mIndex, (int)grade + 1) != ItemManageUseType.NotUse;
        if (full && !autoUse)
        {
            // rolled all the same (the same numbers drawn), and lost
            BuildLostDrop(t, grade);
            return BossDrop.Lost;
        }
        var weapon = FinishUnlisted(BuildWeapon(t, grade));
        Obtain(weapon, list: !autoUse);
        if (autoUse)
        {
            var handled = AutoProcess(weapon);
            _host.AchievementCount(AchievementType.ItemGet, 1);
            return handled;
        }
        _host.DropListed();
        _host.AchievementCount(AchievementType.ItemGet, 1);
        return BossDrop.Listed(weapon.UniversalIndex);
    }

    // the weights of a drop, in an array kept for it (a boss falls every few seconds)
    private readonly int[] _dropWeights = new int[3];

    /// <summary>The grade weights (one, two, three stars) of the dungeon's first drop row reaching the floor, into an array kept for the drops; all 0 without one.</summary>
    private int[] DropWeights(DungeonType dType, int floor)
    {
        Array.Clear(_dropWeights);
        if (_host.DropTable is { } drops && drops.mData.TryGetValue(dType, out var rows))
        {
            foreach (var row in rows)
            {
                if (row.nFloor >= floor)
                {
                    _dropWeights[0] = row.n1Star;
                    _dropWeights[1] = row.n2Star;
                    _dropWeights[2] = row.n3Star;
                    break;
                }
            }
        }
        return _dropWeights;
    }

    /// <summary>The service runs: time is left and at least one switch or star choice is set.</summary>
    public bool IsItemManageRunning => _host.ItemManage.Any;

    /// <summary>What the running service does with a weapon of a template and a star count (nothing while it does not run).</summary>
    public ItemManageUseType AutoUseFor(int templateIndex, int stars) =>
        _host.ItemManage is { Any: true } choices && _host.WeaponTable is { } table && table.IsExistWeapon(templateIndex)
            ? AutoUse(table.GetWeaponInfo(templateIndex), stars, choices)
            : ItemManageUseType.NotUse;

    /// <summary>What the running service does with a weapon.</summary>
    public ItemManageUseType AutoUseFor(UniversalObject uo) => AutoUseFor(uo.ItemInfoIndex, uo.stat.sGrade);

    /// <summary>
    /// Sells or disassembles a new weapon by the service's choices; it never enters the lists.
    /// <see cref="BossDropKind.None"/> when the service does not handle it.
    /// </summary>
    public BossDrop AutoProcess(UniversalObject uo)
    {
        var done = AutoUseFor(uo) switch
        {
            ItemManageUseType.Sell => AutoSell(uo),
            ItemManageUseType.Diassamble => AutoDisassemble(uo.stat.mAttributeType, DrawStones(uo)),
            _ => BossDrop.Nothing,
        };
        if (done.Kind != BossDropKind.None)
        {
            _host.DropHandled();
            Inventory.Notify();
        }
        return done;
    }

    /// <summary>The service's sale: the weapon's sale price with the counts of a sale.</summary>
    public BossDrop AutoSell(UniversalObject uo)
    {
        var price = SellCost(uo);
        PaySale(uo, price);
        return BossDrop.Sold(price);
    }

    /// <summary>The service's disassembly: the stones with the counts of a disassembly.</summary>
    public BossDrop AutoDisassemble(AttributeType element, int stones)
    {
        PayDisassembly(element, stones);
        return BossDrop.Disassembled(element, stones);
    }

    /// <summary>
    /// A weapon rolled unlisted (a boss's drop) takes the next unique index and counts as obtained;
    /// with <paramref name="list"/> it enters the inventory, else the item management takes it.
    /// </summary>
    public void Obtain(UniversalObject uo, bool list)
    {
        uo.UniversalIndex = UniqueItemIndex.Value;
        UniqueItemIndex.Value += 1;
        if (list)
        {
            Add(uo);
        }
        CountObtained(uo.ItemInfoIndex);
    }

    /// <summary>
    /// What the running item management does with a weapon of a template and a star count: one to
    /// three stars only; a sale-only template is sold and a disassembly-only one disassembled when
    /// its switch is on; one that allows both follows the star's choice.
    /// </summary>
    public static ItemManageUseType AutoUse(in WeaponInfo row, int stars, in ItemManageChoices c)
    {
        if (stars is < 1 or > 3)
        {
            return ItemManageUseType.NotUse;
        }
        if (row.mSellFlag && !row.mDisassembleFlag)
        {
            var on = stars switch { 1 => c.GoldSword1, 2 => c.GoldSword2, _ => c.GoldSword3 };
            return on == 1 ? ItemManageUseType.Sell : ItemManageUseType.NotUse;
        }
        if (row.mDisassembleFlag && !row.mSellFlag)
        {
            var on = stars switch { 1 => c.Attribute1, 2 => c.Attribute2, _ => c.Attribute3 };
            return on == 1 ? ItemManageUseType.Diassamble : ItemManageUseType.NotUse;
        }
        if (row.mSellFlag && row.mDisassembleFlag)
        {
            var choice = stars switch { 1 => c.Star1, 2 => c.Star2, _ => c.Star3 };
            return choice switch
            {
                (int)ItemManageUseType.Sell => ItemManageUseType.Sell,
                (int)ItemManageUseType.Diassamble => ItemManageUseType.Diassamble,
                _ => ItemManageUseType.NotUse,
            };
        }
        return ItemManageUseType.NotUse;
    }
}
