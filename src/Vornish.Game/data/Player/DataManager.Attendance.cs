using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// The attendance calendars (28 days, the beginner's three rewards, seven days), the offline gold
/// and the weighted lottery of the free rewards as the player state names them. The state and the
/// claims live in <see cref="Vornish.Game.Features.Missions.Attendance"/>; each member here passes to it.
/// The texts of the rewards are the popups'.
/// </summary>
public partial class DataManager
{
    private Features.Missions.Attendance? _attendance;

    /// <summary>The attendance: the calendars and their claims, the offline gold, the day's automatic reward.</summary>
    public Features.Missions.Attendance Attendance => _attendance ??= new(MarkSaveDue, SaveDataFile, Wallet, () => mDailyRewardData, BuffAllNormalDungeons);

    /// <summary>Days of the attendance calendar (rows of "DailyReward" used).</summary>
    public const int Attend28Days = Vornish.Game.Features.Missions.Attendance.Attend28Days;

    /// <summary>Rewards of the beginner attendance.</summary>
    public const int JuniorRewardCount = Vornish.Game.Features.Missions.Attendance.JuniorRewardCount;

    /// <summary>Days of the seven-day attendance.</summary>
    public const int Attend7Days = Vornish.Game.Features.Missions.Attendance.Attend7Days;

    public bool mJuniorRewardCompleteFlag { get => Attendance.JuniorComplete.Value; set => Attendance.JuniorComplete.Value = value; }
    public int mJuniorRewardGetCount { get => Attendance.JuniorCount.Value; set => Attendance.JuniorCount.Value = value; }
    public DateTime mJuniorRewardLastGotDate { get => Attendance.JuniorLastDate.Value; set => Attendance.JuniorLastDate.Value = value; }
    public int mAttend7RewardGetCount { get => Attendance.Attend7Count.Value; set => Attendance.Attend7Count.Value = value; }
    public DateTime mAttend7RewardLastGotDate { get => Attendance.Attend7LastDate.Value; set => Attendance.Attend7LastDate.Value = value; }
    public int mAttend28RewardGetCount { get => Attendance.Attend28Count.Value; set => Attendance.Attend28Count.Value = value; }
    public DateTime mAttend28RewardLastGotDate { get => Attendance.Attend28LastDate.Value; set => Attendance.Attend28LastDate.Value = value; }

    /// <summary>The server holds an automatic reward for today (the HUD's button listens).</summary>
    public bool mTodayRewardFlag { get => Attendance.TodayReward.Value; set => Attendance.TodayReward.Value = value; }
    public bool mCouponPopupTodayRewardUseFlag { get => Attendance.CouponTodayRewardUse.Value; set => Attendance.CouponTodayRewardUse.Value = value; }

    // ---- 28-day attendance (another calendar date) ---------------------------------------------

    /// <summary>Whether day <paramref name="index"/> (0-based) of the calendar can be claimed now.</summary>
    public bool Attend28Claimable(int index, DateTime now) => Attendance.Attend28Claimable(index, now);

    /// <summary>The reward of calendar day <paramref name="index"/>; null beyond the table.</summary>
    public DailyRewardInfo? Attend28Reward(int index) => Attendance.Attend28Reward(index);

    /// <summary>Grants one reward of the attendance calendar (its values are seconds for the buffs).</summary>
    public void GrantMonthEventReward(DailyRewardInfo info) => Attendance.GrantMonthEventReward(info);

    private void BuffAllNormalDungeons(BuffType kind, int seconds)
    {
        for (var d = DungeonType.NormalDungeon1; d <= DungeonType.MagicDungeon; d++)
        {
            BuyBuff(d, kind, seconds);
        }
    }

    // ---- beginner attendance (another calendar date) --------------------------------------------

    /// <summary>A beginner reward may be claimed on another calendar date than the last claim's.</summary>
    public bool JuniorNewDay(DateTime now) => Attendance.JuniorNewDay(now);

    /// <summary>Whether beginner reward <paramref name="index"/> (0-based) is the next and may be claimed now.</summary>
    public bool JuniorClaimable(int index, DateTime now) => Attendance.JuniorClaimable(index, now);

    /// <summary>Grants beginner reward <paramref name="index"/>: gold, magic stones, then a best gamble ticket.</summary>
    public void GrantJuniorReward(int index) => Attendance.GrantJuniorReward(index);

    // ---- seven-day attendance (the beginner's rule) ---------------------------------------------

    /// <summary>A seven-day reward may be claimed on another calendar date than the last claim's.</summary>
    public bool Attend7NewDay(DateTime now) => Attendance.Attend7NewDay(now);

    /// <summary>Whether seven-day reward <paramref name="day"/> (0-based) is the next and may be claimed now.</summary>
    public bool Attend7Claimable(int day, DateTime now) => Attendance.Attend7Claimable(day, now);

    /// <summary>Grants seven-day reward <paramref name="day"/>.</summary>
    public void GrantAttend7Reward(int day) => Attendance.GrantAttend7Reward(day);

    // ---- offline gold ------------------------------------------------------------------------------

    /// <summary>The gold for <paramref name="seconds"/> away: five a second, at most 300,000 and never less than none.</summary>
    public static int OfflineGold(long seconds) => Vornish.Game.Features.Missions.Attendance.OfflineGold(seconds);

    // ---- weighted lottery -----------------------------------------------------------------------

    /// <summary>
    /// A weighted pick: index i with the chance per[i] / sum. A weight of 0 is never picked unless
    /// all are 0 (then 0).
    /// </summary>
    public int GetLottery(int[] per) => Vornish.Game.Features.Store.Store.Lottery(per, World.Platform.Random);
}
