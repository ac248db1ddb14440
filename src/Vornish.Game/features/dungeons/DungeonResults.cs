using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>Why an entry into a special dungeon was refused; <see cref="None"/> lets it go ahead.</summary>
public enum SpecialEntryRefusal
{
    None,

    /// <summary>Every weapon slot of the deck is empty.</summary>
    EmptyDeck,

    /// <summary>A weekly attribute dungeon that is not on today's schedule.</summary>
    WeeklyClosed,

    /// <summary>A weekly or treasure stage beyond the ones open to play.</summary>
    StageLocked,

    /// <summary>The stage selected is the kind's last one and it is cleared.</summary>
    AllCleared,

    /// <summary>The dragon of the difficulty was beaten today.</summary>
    RaidCleared,

    /// <summary>No room for a rune (the rune screens have said so themselves).</summary>
    RuneInventoryFull,

    /// <summary>Too few tickets of the kind.</summary>
    TicketLack,

    /// <summary>Not a deck of a special kind.</summary>
    NoKind,

    /// <summary>A kind whose run is not in the game yet.</summary>
    NotReady,
}

/// <summary>What an entry costs: how many tickets of which kind, and whether they are taken at entry or by a successful result.</summary>
public readonly record struct SpecialEntryPrice(SelectDungeonType Kind, int Count, bool AtEntry);

/// <summary>What a treasure dungeon's roll paid.</summary>
public enum TreasureProduct
{
    Empty,
    Gold,
    Hammer,
    WeaponTicket,
}

/// <summary>What a world's star reward paid: its kind and amount.</summary>
public readonly record struct WorldRewardPaid(RewardType Type, int Amount);

/// <summary>
/// What the settlement of a treasure, world or raid run found and paid, for the special result to
/// show: the run is settled by its own loop the moment it ends.
/// </summary>
public sealed class SpecialKindResult
{
    public DungeonType Kind;
    public bool Failed;

    /// <summary>The gold paid (the treasure's, the stage's or the difficulty's).</summary>
    public long Gold;

    /// <summary>World: the stars of this run (0 after a failure) and whether it was the stage's first clear.</summary>
    public int Stars;
    public bool FirstClear;

    /// <summary>World and raid: a rune was due, and the rune granted (none when its table has no row).</summary>
    public bool RuneDue;
    public RuneItem? Rune;

    /// <summary>Treasure: the product and its grade (0 = 3 stars, 1 = 4, 2 = 5).</summary>
    public TreasureProduct Product;
    public int Grade;

    /// <summary>Raid: the dragon's hit points left and full.</summary>
    public long DragonHp;
    public long DragonMaxHp;
}

/// <summary>
/// What the dungeons' rewards ask of the runes and the missions, which keep their own rules: the
/// rune a world stage or a raid draws, the rune put into the inventory, a count for an achievement.
/// </summary>
public sealed class DungeonRewardHooks
{
    /// <summary>A rune of a level drawn by the weights given (a world stage's reward).</summary>
    public Func<int[], RuneItem?> DrawWorldRune { get; init; } = static _ => null;

    /// <summary>The day's raid rune of the difficulty selected.</summary>
    public Func<RuneItem?> DrawRaidRune { get; init; } = static () => null;

    /// <summary>A reward rune into the inventory, with the reinforce level its achievement counts.</summary>
    public Action<RuneItem, int> GrantRune { get; init; } = static (_, _) => { };

    /// <summary>Counts an achievement.</summary>
    public Action<AchievementType, int> CountAchievement { get; init; } = static (_, _) => { };
}
