using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Missions;

/// <summary>
/// The attendance: the 28-day calendar, the beginner's three rewards, the seven-day week, the gold
/// for the time away and the day's automatic reward waiting on the server. A claim checks its day
/// rule, grants through the wallet and is saved at once. Every value says when it changes; the
/// popups listen, draw and say what a claim gave.
/// </summary>
public sealed class Attendance
{
    /// <summary>Days of the attendance calendar (rows of its table used).</summary>
    public const int Attend28Days = 28;

    /// <summary>Rewards of the beginner attendance.</summary>
    public const int JuniorRewardCount = 3;

    /// <summary>Days of the seven-day attendance.</summary>
    public const int Attend7Days = 7;

    private readonly ObservableGroup _values;
    private readonly Action? _saveNow;
    private readonly Features.Wallet.Wallet _wallet;
    private readonly Func<DailyRewardData?> _calendar;
    private readonly Action<BuffType, int> _buffAllNormalDungeons;

    /// <param name="changed">Called after any value of the attendance changed (the save is due).</param>
    /// <param name="saveNow">Asked by the claims, which are saved at once.</param>
    /// <param name="calendar">The calendar's table (loaded after the attendance is made).</param>
    /// <param name="buffAllNormalDungeons">Gives a buff of that many seconds to every normal dungeon (the calendar's buff days).</param>
    public Attendance(Action? changed, Action? saveNow, Features.Wallet.Wallet wallet, Func<DailyRewardData?>? calendar = null, Action<BuffType, int>? buffAllNormalDungeons = null)
    {
        _values = new ObservableGroup(changed);
        _saveNow = saveNow;
        _wallet = wallet;
        _calendar = calendar ?? (static () => null);
        _buffAllNormalDungeons = buffAllNormalDungeons ?? (static (_, _) => { });
        TrackAll();
    }

    // ---- the values ------------------------------------------------------------------------------

    /// <summary>Days of the calendar claimed in the current cycle.</summary>
    public Observable<int> Attend28Count { get; } = new();

    /// <summary>The earliest calendar day on which the next calendar claim is allowed (each claim stores the day after).</summary>
    public Observable<DateTime> Attend28LastDate { get; } = new();

    /// <summary>All three beginner rewards are claimed.</summary>
    public Observable<bool> JuniorComplete { get; } = new();

    public Observable<int> JuniorCount { get; } = new();

    public Observable<DateTime> JuniorLastDate { get; } = new();

    public Observable<int> Attend7Count { get; } = new();

    public Observable<DateTime> Attend7LastDate { get; } = new();

    /// <summary>The server holds an automatic reward for today (its button shows while this is set).</summary>
    public Observable<bool> TodayReward { get; } = new();

    /// <summary>The coupon popup may use today's reward.</summary>
    public Observable<bool> CouponTodayRewardUse { get; } = new();

    // ---- 28-day attendance (another calendar date) ---------------------------------------------

    /// <summary>
    /// Whether day <paramref name="index"/> (0-based) of the calendar can be claimed now: it is the
    /// next one, and today's date is not before the stored date.
    /// </summary>
    public bool Attend28Claimable(int index, DateTime now) =>
        index == Attend28Count.Value && Attend28LastDate.Value.Date <= now.Date;

    /// <summary>The reward of calendar day <paramref name="index"/>; null beyond the table.</summary>
    public DailyRewardInfo? Attend28Reward(int index) =>
        _calendar() is { } table && index >= 0 && index < table.Count ? table.GetData(index) : null;

    /// <summary>Whether a calendar day waits today: a day of the cycle is left and the stored date has come.</summary>
    public bool CalendarDayWaiting(DateTime now) =>
        Attend28Count.Value is >= 0 and < Attend28Days && Attend28LastDate.Value.Date <= now.Date;

    /// <summary>A stored date more than two days ahead of today (a clock set back since) is brought back to now; true when it was.</summary>
    public bool MendCalendarDate(DateTime now)
    {
        if (now.Date.AddDays(2) >= Attend28LastDate.Value.Date)
        {
            return false;
        }
        Attend28LastDate.Value = now;
        return true;
    }

    /// <summary>A finished cycle of the calendar starts again from its first day; true when it did.</summary>
    public bool RestartCalendarIfDone()
    {
        if (Attend28Count.Value <= Attend28Days - 1)
        {
            return false;
        }
        Attend28Count.Value = 0;
        return true;
    }

    /// <summary>
    /// Claims calendar day <paramref name="index"/> when it is its turn: the next claim from the
    /// following calendar day, its reward, saved at once. The reward granted, or null.
    /// </summary>
    public DailyRewardInfo? ClaimAttend28(int index, DateTime now)
    {
        if (Attend28Reward(index) is not { } reward || !Attend28Claimable(index, now))
        {
            return null;
        }
        Attend28LastDate.Value = now.AddDays(1);
        Attend28Count.Value += 1;
        GrantMonthEventReward(reward);
        _saveNow?.Invoke();
        return reward;
    }

    /// <summary>Grants one reward of the attendance calendar (its values are seconds for the buffs).</summary>
    public void GrantMonthEventReward(DailyRewardInfo info)
    {
        var v = info.ProductValue;
        var n = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        switch ((MonthEventRewardType)info.ProductType)
        {
            case MonthEventRewardType.Gold:
                _wallet.AddGold(v);
                break;
            case MonthEventRewardType.MagicStone:
                _wallet.AddCash(n);
                break;
            case MonthEventRewardType.MagicPowder:
                _wallet.AddMagicPowder(n);
                break;
            case >= MonthEventRewardType.FireAttributeStone and <= MonthEventRewardType.NeutralAttributeStone:
                _wallet.AddAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(info.ProductType - (int)MonthEventRewardType.FireAttributeStone), n);
                break;
            case MonthEventRewardType.GoldBuff:
                _buffAllNormalDungeons(BuffType.GoldAcc, n);
                break;
            case MonthEventRewardType.PartyExpBuff:
                _buffAllNormalDungeons(BuffType.PartyExpAcc, n);
                break;
            case MonthEventRewardType.AutoSkillBuff:
                _buffAllNormalDungeons(BuffType.AutoSkill, n);
                break;
            case MonthEventRewardType.SpeedUpBuff:
                _buffAllNormalDungeons(BuffType.GameSpeed, n);
                break;
            case MonthEventRewardType.NormalGambleTicket:
                _wallet.AddGambleTicket(ItemGambleType.Normal, n);
                break;
            case MonthEventRewardType.BestGambleTicket:
                _wallet.AddGambleTicket(ItemGambleType.Best, n);
                break;
            case MonthEventRewardType.GoldDungeonTicket:
                _wallet.AddTicket(n, SelectDungeonType.GoldDungeon);
                break;
            case MonthEventRewardType.WeeklyDungeonTicket:
                _wallet.AddTicket(n, SelectDungeonType.SpecialDungeon);
                break;
            case MonthEventRewardType.TreasureDungeonTicket:
                _wallet.AddTicket(n, SelectDungeonType.TreasureDungeon);
                break;
            case MonthEventRewardType.WorldDungeonTicket:
                _wallet.AddTicket(n, SelectDungeonType.WorldDungeon);
                break;
            case >= MonthEventRewardType.Define1Ticket and <= MonthEventRewardType.Define6Ticket:
                _wallet.AddDefineGambleTickets(info.ProductType - (int)MonthEventRewardType.Define1Ticket, n);
                break;
            case >= MonthEventRewardType.Hammer3 and <= MonthEventRewardType.Hammer6:
                _wallet.AddHammers(3 + (info.ProductType - (int)MonthEventRewardType.Hammer3), n);
                break;
            case MonthEventRewardType.NormalRuneTicket:
                _wallet.AddRuneGambleTickets(best: false, n);
                break;
            case MonthEventRewardType.BestRuneTicket:
                _wallet.AddRuneGambleTickets(best: true, n);
                break;
            case MonthEventRewardType.RebirthPoint:
                _wallet.AddRebirthPoint(v);
                break;
            // the hammers of one and two stars have no balance, and the attack buff is not handed
            // out by the calendar: the day counts as claimed and nothing is granted
        }
    }

    // ---- beginner attendance (another calendar date) --------------------------------------------

    /// <summary>
    /// A beginner reward may be claimed on another calendar date than the last claim's: the same
    /// day and month of another year is another day (a new player's stored 1 January of year 1
    /// would have held back a first claim on any 1 January).
    /// </summary>
    public bool JuniorNewDay(DateTime now) => TimeText.IsOtherDay(JuniorLastDate.Value, now);

    /// <summary>Whether beginner reward <paramref name="index"/> (0-based) is the next and may be claimed now.</summary>
    public bool JuniorClaimable(int index, DateTime now) => InTurn(JuniorCount, JuniorLastDate, JuniorRewardCount, index, now);

    /// <summary>Claims beginner reward <paramref name="index"/> when it is the next one on a new day: granted, dated now, saved at once.</summary>
    public bool ClaimJunior(int index, DateTime now) => ClaimInTurn(JuniorCount, JuniorLastDate, JuniorRewardCount, index, now, GrantJuniorReward);

    /// <summary>Grants beginner reward <paramref name="index"/>: gold, magic stones, then a best gamble ticket (which completes them).</summary>
    public void GrantJuniorReward(int index)
    {
        switch (index)
        {
            case 0:
                // straight onto the balance, as the beginner's gift always was
                _wallet.Gold.Value += Common.Junior1RewardValue;
                break;
            case 1:
                _wallet.AddCash(Common.Junior2RewardValue);
                break;
            case 2:
                _wallet.AddGambleTicket(ItemGambleType.Best, 1);
                JuniorComplete.Value = true;
                break;
        }
    }

    // ---- seven-day attendance (the beginner's rule) ---------------------------------------------

    /// <summary>A seven-day reward may be claimed on another calendar date than the last claim's.</summary>
    public bool Attend7NewDay(DateTime now) => TimeText.IsOtherDay(Attend7LastDate.Value, now);

    /// <summary>Whether seven-day reward <paramref name="day"/> (0-based) is the next and may be claimed now.</summary>
    public bool Attend7Claimable(int day, DateTime now) => InTurn(Attend7Count, Attend7LastDate, Attend7Days, day, now);

    /// <summary>Claims seven-day reward <paramref name="day"/> when it is its turn on a new day: granted, dated now, saved at once.</summary>
    public bool ClaimAttend7(int day, DateTime now) => ClaimInTurn(Attend7Count, Attend7LastDate, Attend7Days, day, now, GrantAttend7Reward);

    /// <summary>On the first new day after the seventh claim the week begins again; true when it did.</summary>
    public bool RestartWeekIfDue(DateTime now)
    {
        if (Attend7Count.Value != Attend7Days || !Attend7NewDay(now))
        {
            return false;
        }
        Attend7Count.Value = 0;
        return true;
    }

    /// <summary>Grants seven-day reward <paramref name="day"/>.</summary>
    public void GrantAttend7Reward(int day)
    {
        var v = Attend7Value(day);
        switch (day)
        {
            case 0:
                _wallet.AddTicket(v, SelectDungeonType.SpecialDungeon);
                break;
            case 1:
                _wallet.AddGambleTicket(ItemGambleType.Normal, v);
                break;
            case 2:
                _wallet.Gold.Value += v;
                break;
            case 3 or 6:
                _wallet.AddGambleTicket(ItemGambleType.Best, v);
                break;
            case 4:
                _wallet.AddCash(v);
                break;
            case 5:
                for (var a = AttributeType.Fire; a <= AttributeType.Neutral; a++)
                {
                    _wallet.AddAttributeGoods(AttributeGoodsType.Stone, a, v);
                }
                break;
        }
    }

    /// <summary>The amount of seven-day reward <paramref name="day"/>; 0 beyond the week.</summary>
    public static int Attend7Value(int day) =>
        day >= 0 && day < Common.AttendRewardValue.Length ? Common.AttendRewardValue[day] : 0;

    // ---- the beginner's and the week's rule ------------------------------------------------------

    // the next reward of the row, on another calendar date than the last claim's
    private static bool InTurn(Observable<int> count, Observable<DateTime> last, int rewards, int index, DateTime now) =>
        index == count.Value && index < rewards && TimeText.IsOtherDay(last.Value, now);

    // a claim in turn: granted, dated now, one more claimed, saved at once
    private bool ClaimInTurn(Observable<int> count, Observable<DateTime> last, int rewards, int index, DateTime now, Action<int> grant)
    {
        if (!InTurn(count, last, rewards, index, now))
        {
            return false;
        }
        grant(index);
        last.Value = now;
        count.Value += 1;
        _saveNow?.Invoke();
        return true;
    }

    // ---- offline gold ------------------------------------------------------------------------------

    /// <summary>
    /// The gold for <paramref name="seconds"/> away: five a second, at most 300,000 and never less
    /// than none. Worked out in 64 bits: a clock years ahead overflowed 32 bits into a negative
    /// amount that took gold away.
    /// </summary>
    public static int OfflineGold(long seconds)
    {
        if (seconds <= 0)
        {
            return 0;
        }
        if (seconds >= Common.OfflineGoldMaxReward / Common.OfflineGoldSec)
        {
            return Common.OfflineGoldMaxReward;
        }
        return (int)(seconds * Common.OfflineGoldSec);
    }

    /// <summary>Pays the gold for the time away (the periodic save keeps it).</summary>
    public void PayOffline(int gold) => _wallet.AddGold(gold);

    // ---- the signals ---------------------------------------------------------------------------------

    /// <summary>Announces every value once, after a bulk fill through the references (the save's load).</summary>
    public void NotifyAll()
    {
        _values.NotifyAll();
    }

    // every value that is saved: its change makes the save due, and the load's end announces it
    private void TrackAll()
    {
        _values.Add(Attend28Count);
        _values.Add(Attend28LastDate);
        _values.Add(JuniorComplete);
        _values.Add(JuniorCount);
        _values.Add(JuniorLastDate);
        _values.Add(Attend7Count);
        _values.Add(Attend7LastDate);
        // the day's automatic reward is asked of the server at every start: not saved, no save due
    }
}
