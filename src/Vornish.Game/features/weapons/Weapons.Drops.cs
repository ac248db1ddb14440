using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Weapons;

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
