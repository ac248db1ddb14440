using QMDefine;

namespace QMPopup;

/// <summary>
/// One of the daily free rewards: the uses left today and the moment before which it cannot be
/// taken again, both on the player's state, with its daily maximum and its wait after a use. The
/// hubs and the factories read and spend them through here, so that every one of them agrees on
/// when a reward is ready.
/// </summary>
public sealed class FreeFactoryCounter
{
    private readonly Func<DataManager, int> _count;
    private readonly Action<DataManager, int> _setCount;
    private readonly Func<DataManager, DateTime> _wait;
    private readonly Action<DataManager, DateTime> _setWait;

    private FreeFactoryCounter(Func<DataManager, int> count, Action<DataManager, int> setCount,
        Func<DataManager, DateTime> wait, Action<DataManager, DateTime> setWait, int dailyMax, int remainSeconds)
    {
        _count = count;
        _setCount = setCount;
        _wait = wait;
        _setWait = setWait;
        DailyMax = dailyMax;
        RemainSeconds = remainSeconds;
    }

    public int DailyMax { get; }

    /// <summary>Seconds a use makes the next one wait.</summary>
    public int RemainSeconds { get; }

    // the free-reward hub's own set
    public static readonly FreeFactoryCounter MagicStone2 = new(d => d.sFreeMagicStone2FactoryTodayCount, (d, v) => d.sFreeMagicStone2FactoryTodayCount = v,
        d => d.FreeMagicStone2FactoryWaitDate, (d, v) => d.FreeMagicStone2FactoryWaitDate = v, Common.FreeMagicStone2FactoryDailyMaxCount, Common.FreeMagicStoneFactoryRemainTime);
    public static readonly FreeFactoryCounter Gamble2 = new(d => d.sFreeGamble2FactoryTodayCount, (d, v) => d.sFreeGamble2FactoryTodayCount = v,
        d => d.FreeGamble2FactoryWaitDate, (d, v) => d.FreeGamble2FactoryWaitDate = v, Common.FreeGamble2FactoryDailyMaxCount, Common.FreeGambleFactoryRemainTime);
    public static readonly FreeFactoryCounter Gold2 = new(d => d.sFreeGold2ADTodayCount, (d, v) => d.sFreeGold2ADTodayCount = v,
        d => d.FreeGold2ADWaitDate, (d, v) => d.FreeGold2ADWaitDate = v, Common.FreeGold2ADDailyMaxCount, Common.FreeGoldADRemainTime);
    public static readonly FreeFactoryCounter Hammer2 = new(d => d.sFreeHammer2ADTodayCount, (d, v) => d.sFreeHammer2ADTodayCount = v,
        d => d.FreeHammer2ADWaitDate, (d, v) => d.FreeHammer2ADWaitDate = v, Common.FreeHammer2ADDailyMaxCount, Common.FreeHammerADRemainTime);

    // the factories' and the older hub's set
    public static readonly FreeFactoryCounter MagicStone = new(d => d.sFreeMagicStoneFactoryTodayCount, (d, v) => d.sFreeMagicStoneFactoryTodayCount = v,
        d => d.FreeMagicStoneFactoryWaitDate, (d, v) => d.FreeMagicStoneFactoryWaitDate = v, Common.FreeMagicStoneFactoryDailyMaxCount, Common.FreeMagicStoneFactoryRemainTime);
    public static readonly FreeFactoryCounter Gamble = new(d => d.sFreeGambleFactoryTodayCount, (d, v) => d.sFreeGambleFactoryTodayCount = v,
        d => d.FreeGambleFactoryWaitDate, (d, v) => d.FreeGambleFactoryWaitDate = v, Common.FreeGambleFactoryDailyMaxCount, Common.FreeGambleFactoryRemainTime);
    public static readonly FreeFactoryCounter Gold = new(d => d.sFreeGoldADTodayCount, (d, v) => d.sFreeGoldADTodayCount = v,
        d => d.FreeGoldADWaitDate, (d, v) => d.FreeGoldADWaitDate = v, Common.FreeGoldADDailyMaxCount, Common.FreeGoldADRemainTime);
    public static readonly FreeFactoryCounter Ticket = new(d => d.sFreeTicketADTodayCount, (d, v) => d.sFreeTicketADTodayCount = v,
        d => d.FreeTicketADWaitDate, (d, v) => d.FreeTicketADWaitDate = v, Common.FreeTicketADDailyMaxCount, Common.FreeTicketADRemainTime);
    public static readonly FreeFactoryCounter Hammer = new(d => d.sFreeHammerADTodayCount, (d, v) => d.sFreeHammerADTodayCount = v,
        d => d.FreeHammerADWaitDate, (d, v) => d.FreeHammerADWaitDate = v, Common.FreeHammerADDailyMaxCount, Common.FreeHammerADRemainTime);
    public static readonly FreeFactoryCounter MagicVideo = new(d => d.sFreeMagicVideoADTodayCount, (d, v) => d.sFreeMagicVideoADTodayCount = v,
        d => d.FreeMagicVideoADWaitDate, (d, v) => d.FreeMagicVideoADWaitDate = v, Common.FreeMagicStoneVideoADDailyMaxCount, Common.FreeMagicStoneVideoADRemainTime);

    /// <summary>The factory of a kind (the hammer factory has its own popup and counter).</summary>
    public static FreeFactoryCounter? Of(FreeFactoryType type) => type switch
    {
        FreeFactoryType.MagicStone => MagicStone,
        FreeFactoryType.Gamble => Gamble,
        FreeFactoryType.Gold => Gold,
        FreeFactoryType.Ticket => Ticket,
        _ => null,
    };

    public int Count(DataManager dm) => _count(dm);

    public DateTime WaitDate(DataManager dm) => _wait(dm);

    /// <summary>None left today: a count at or below 0 (a damaged save may hold a negative one).</summary>
    public bool NoneLeft(DataManager dm) => _count(dm) <= 0;

    /// <summary>The wait still to run, to the nearest millisecond (zero or less once it is over).</summary>
    public TimeSpan Remaining(DataManager dm, DateTime now) => RemainingUntil(_wait(dm), now);

    /// <summary>A use is left today and the wait is over.</summary>
    public bool Ready(DataManager dm, DateTime now) => !NoneLeft(dm) && _wait(dm) <= now;

    /// <summary>One use spent, and the next waits from <paramref name="now"/>.</summary>
    public void Spend(DataManager dm, DateTime now)
    {
        _setCount(dm, _count(dm) - 1);
        StartWait(dm, now);
    }

    /// <summary>The next use waits from <paramref name="now"/>; the count stays.</summary>
    public void StartWait(DataManager dm, DateTime now) => _setWait(dm, now.AddSeconds(RemainSeconds));

    /// <summary>The time from <paramref name="now"/> to <paramref name="target"/>, to the nearest millisecond.</summary>
    public static TimeSpan RemainingUntil(DateTime target, DateTime now) =>
        TimeSpan.FromMilliseconds(Math.Round((target - now).TotalMilliseconds));
}
