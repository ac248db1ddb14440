using QMDefine;

namespace Vornish.Game.Features.Store;

/// <summary>
/// One of the daily free rewards: the day whose uses are counted, the uses left that day and the
/// moment before which it cannot be taken again, with its daily maximum and its wait after a use.
/// The fields are the saved state itself (the save reads and writes them in place).
/// </summary>
public sealed class FreeReward(int dailyMax, int remainSeconds)
{
    public DateTime Date;
    public int TodayCount;
    public DateTime WaitDate;

    public int DailyMax { get; } = dailyMax;

    /// <summary>Seconds a use makes the next one wait.</summary>
    public int RemainSeconds { get; } = remainSeconds;

    /// <summary>None left today: a count at or below 0 (a damaged save may hold a negative one).</summary>
    public bool NoneLeft => TodayCount <= 0;

    /// <summary>The wait still to run, to the nearest millisecond (zero or less once it is over).</summary>
    public TimeSpan Remaining(DateTime now) => RemainingUntil(WaitDate, now);

    /// <summary>A use is left today and the wait is over.</summary>
    public bool Ready(DateTime now) => !NoneLeft && WaitDate <= now;

    /// <summary>One use spent, and the next waits from <paramref name="now"/>.</summary>
    public void Spend(DateTime now)
    {
        TodayCount -= 1;
        StartWait(now);
    }

    /// <summary>The next use waits from <paramref name="now"/>; the count stays.</summary>
    public void StartWait(DateTime now) => WaitDate = now.AddSeconds(RemainSeconds);

    /// <summary>Its day starts: today's date, the first use waiting from <paramref name="waitFrom"/>, the day's uses back.</summary>
    public void Refill(DateTime today, DateTime waitFrom)
    {
        Date = today;
        WaitDate = waitFrom.AddSeconds(RemainSeconds);
        TodayCount = DailyMax;
    }

    /// <summary>The time from <paramref name="now"/> to <paramref name="target"/>, to the nearest millisecond.</summary>
    public static TimeSpan RemainingUntil(DateTime target, DateTime now) =>
        TimeSpan.FromMilliseconds(Math.Round((target - now).TotalMilliseconds));
}

/// <summary>What a free reward gave: gold or magic stones (<see cref="Count"/>), gamble tickets (best or normal), dungeon tickets of a kind, or a hammer of some stars.</summary>
public readonly record struct FreeGift(FreeFactoryType Type, int Count, bool Best = false,
    SelectDungeonType Tickets = SelectDungeonType.SpecialDungeon, string TicketName = "", int Stars = 0);

/// <summary>
/// The daily free rewards: the factories and the older hub's set, the live hub's four sectors,
/// the hammer factory's charges, and the counts of what the videos and factories paid over the game.
/// </summary>
public sealed class FreeRewards
{
    /// <summary>Charges the hammer factory takes before it yields a hammer.</summary>
    public const int ChargesForHammer = 5;

    // the factories' and the older hub's set
    public FreeReward MagicStone { get; } = new(Common.FreeMagicStoneFactoryDailyMaxCount, Common.FreeMagicStoneFactoryRemainTime);
    public FreeReward Gamble { get; } = new(Common.FreeGambleFactoryDailyMaxCount, Common.FreeGambleFactoryRemainTime);
    public FreeReward Gold { get; } = new(Common.FreeGoldADDailyMaxCount, Common.FreeGoldADRemainTime);
    public FreeReward Ticket { get; } = new(Common.FreeTicketADDailyMaxCount, Common.FreeTicketADRemainTime);
    public FreeReward Hammer { get; } = new(Common.FreeHammerADDailyMaxCount, Common.FreeHammerADRemainTime);
    public FreeReward MagicVideo { get; } = new(Common.FreeMagicStoneVideoADDailyMaxCount, Common.FreeMagicStoneVideoADRemainTime);

    // the live hub's four sectors
    public FreeReward MagicStone2 { get; } = new(Common.FreeMagicStone2FactoryDailyMaxCount, Common.FreeMagicStoneFactoryRemainTime);
    public FreeReward Gamble2 { get; } = new(Common.FreeGamble2FactoryDailyMaxCount, Common.FreeGambleFactoryRemainTime);
    public FreeReward Gold2 { get; } = new(Common.FreeGold2ADDailyMaxCount, Common.FreeGoldADRemainTime);
    public FreeReward Hammer2 { get; } = new(Common.FreeHammer2ADDailyMaxCount, Common.FreeHammerADRemainTime);

    /// <summary>The hammer factory's charges so far.</summary>
    public int HammerCharges;

    /// <summary>Magic stones the videos and factories gave over the game, and the videos watched for stones.</summary>
    public int GetADCash;
    public int VideoADCount;

    // what the factories (I) and the hub's videos (V) paid over the game, by reward
    public int MagicStoneICount, MagicStoneVCount, GambleICount, GambleVCount, GoldICount, GoldVCount, HammerICount, HammerVCount;

    public FreeRewards() => Sectors = [MagicStone2, Gamble2, Gold2, Hammer2];

    /// <summary>The hub's sectors in order: magic stones, gamble tickets, gold, a hammer.</summary>
    public IReadOnlyList<FreeReward> Sectors { get; }

    /// <summary>The factory of a kind (the hammer factory has its own reward, <see cref="Hammer"/>).</summary>
    public FreeReward? Factory(FreeFactoryType type) => type switch
    {
        FreeFactoryType.MagicStone => MagicStone,
        FreeFactoryType.Gamble => Gamble,
        FreeFactoryType.Gold => Gold,
        FreeFactoryType.Ticket => Ticket,
        _ => null,
    };

    /// <summary>The hub's sector of a kind (<see cref="FreeFactoryType.Ticket"/> stands for the hammer sector).</summary>
    public FreeReward? Sector(FreeFactoryType type) => type is > FreeFactoryType.None and < FreeFactoryType.Max ? Sectors[(int)type - 1] : null;

    /// <summary>Whether any sector of the hub can be taken now; a count at or below 0 is none left.</summary>
    public bool AnySectorReady(DateTime now)
    {
        for (var i = 0; i < Sectors.Count; i++)
        {
            if (Sectors[i].Ready(now))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The magic-stone factory's next reward: 5 for the day's first use, one more for each use
    /// after, 10 from the sixth on.
    /// </summary>
    public int NextMagicStoneReward()
    {
        var k = Math.Clamp(Common.FreeMagicStoneFactoryDailyMaxCount - MagicStone.TodayCount, 0, Common.FreeMagicRewardValue.Length - 1);
        return Common.FreeMagicRewardValue[k];
    }
}
