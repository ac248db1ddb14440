using QMDefine;

namespace Vornish.Game.Features.Weapons;

/// <summary>What became of a boss's drop, or of a weapon the automatic item management took.</summary>
public enum BossDropKind
{
    /// <summary>Nothing was dropped, sold or disassembled (no template to roll, or the service does not take the weapon).</summary>
    None,

    /// <summary>The inventory was full: the weapon was rolled and lost.</summary>
    Lost,

    /// <summary>The weapon joined the inventory.</summary>
    Listed,

    /// <summary>The item management sold it.</summary>
    Sold,

    /// <summary>The item management disassembled it.</summary>
    Disassembled,
}

/// <summary>
/// A boss drop's outcome with the numbers the player is told: the listed weapon's unique index,
/// the gold of a sale, the element and stones of a disassembly.
/// </summary>
public readonly record struct BossDrop(BossDropKind Kind, int UniqueIndex = -1, long Gold = 0, AttributeType Element = AttributeType.Fire, int Stones = 0)
{
    public static BossDrop Nothing => default;

    public static BossDrop Lost => new(BossDropKind.Lost);

    public static BossDrop Listed(int uniqueIndex) => new(BossDropKind.Listed, uniqueIndex);

    public static BossDrop Sold(long gold) => new(BossDropKind.Sold, Gold: gold);

    public static BossDrop Disassembled(AttributeType element, int stones) => new(BossDropKind.Disassembled, Element: element, Stones: stones);
}

/// <summary>A sale of weapons (one or all of a grade): the gold got.</summary>
public readonly record struct WeaponsSold(long Gold);

/// <summary>
/// A disassembly of one weapon: the stones of its element (an element outside the seven tells
/// only that something was got).
/// </summary>
public readonly record struct WeaponDisassembled(AttributeType Element, int Stones);

/// <summary>A disassembly of a batch: the stones got per element (index by <see cref="AttributeType"/>).</summary>
public readonly record struct WeaponsDisassembled(int[] Stones);

/// <summary>A guide reward's weapon: the gamble it is shown as, and its unique index once made (0: that gamble's popup rolls it).</summary>
public readonly record struct GuideWeapon(ItemGambleType Type, int Index);
