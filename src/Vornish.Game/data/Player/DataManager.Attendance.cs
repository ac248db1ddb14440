using System.Globalization;
using QMDefine;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>
/// The attendance calendars (28 days, the beginner's three rewards, seven days), the offline
/// gold and the weighted lottery of the free rewards. The popups draw and click; the rules and
/// the grants are here.
/// </summary>
public partial class DataManager
{
    /// <summary>Days of the attendance calendar (rows of "DailyReward" used).</summary>
    public const int Attend28Days = 28;

    /// <summary>Rewards of the beginner attendance.</summary>
    public const int JuniorRewardCount = 3;

    /// <summary>Days of the seven-day attendance.</summary>
    public const int Attend7Days = 7;

    // ---- 28-day attendance (another calendar date) ---------------------------------------------

    /// <summary>
    /// Whether day <paramref name="index"/> (0-based) of the calendar can be claimed now: it is the
    /// next one, and today's date is not before the stored date (each claim stores the day after).
    /// </summary>
    public bool Attend28Claimable(int index, DateTime now) =>
        index == mAttend28RewardGetCount && mAttend28RewardLastGotDate.Date <= now.Date;

    /// <summary>The reward of calendar day <paramref name="index"/>; null beyond the table.</summary>
    public DailyRewardInfo? Attend28Reward(int index) =>
        mDailyRewardData is { } table && index >= 0 && index < table.Count ? table.GetData(index) : null;

    /// <summary>Grants one reward of the attendance calendar (its values are seconds for the buffs).</summary>
    public void GrantMonthEventReward(DailyRewardInfo info)
    {
        var v = info.ProductValue;
        var n = (int)Math.Clamp(v, int.MinValue, int.MaxValue);
        switch ((MonthEventRewardType)info.ProductType)
        {
            case MonthEventRewardType.Gold:
                addGold(v);
                break;
            case MonthEventRewardType.MagicStone:
                addCash(n);
                break;
            case MonthEventRewardType.MagicPowder:
                addMagicPowderPoint(n);
                break;
            case >= MonthEventRewardType.FireAttributeStone and <= MonthEventRewardType.NeutralAttributeStone:
                addAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(info.ProductType - (int)MonthEventRewardType.FireAttributeStone), n);
                break;
            case MonthEventRewardType.GoldBuff:
                BuffAllNormalDungeons(BuffType.GoldAcc, n);
                break;
            case MonthEventRewardType.PartyExpBuff:
                BuffAllNormalDungeons(BuffType.PartyExpAcc, n);
                break;
            case MonthEventRewardType.AutoSkillBuff:
                BuffAllNormalDungeons(BuffType.AutoSkill, n);
                break;
            case MonthEventRewardType.SpeedUpBuff:
                BuffAllNormalDungeons(BuffType.GameSpeed, n);
                break;
            case MonthEventRewardType.NormalGambleTicket:
                addGambleTicket(ItemGambleType.Normal, n);
                break;
            case MonthEventRewardType.BestGambleTicket:
                addGambleTicket(ItemGambleType.Best, n);
                break;
            case MonthEventRewardType.GoldDungeonTicket:
                AddTicket(n, SelectDungeonType.GoldDungeon);
                break;
            case MonthEventRewardType.WeeklyDungeonTicket:
                AddTicket(n, SelectDungeonType.SpecialDungeon);
                break;
            case MonthEventRewardType.TreasureDungeonTicket:
                AddTicket(n, SelectDungeonType.TreasureDungeon);
                break;
            case MonthEventRewardType.WorldDungeonTicket:
                AddTicket(n, SelectDungeonType.WorldDungeon);
                break;
            case >= MonthEventRewardType.Define1Ticket and <= MonthEventRewardType.Define6Ticket:
                Wallet.AddDefineGambleTickets(info.ProductType - (int)MonthEventRewardType.Define1Ticket, n);
                break;
            case >= MonthEventRewardType.Hammer3 and <= MonthEventRewardType.Hammer6:
                Wallet.AddHammers(3 + (info.ProductType - (int)MonthEventRewardType.Hammer3), n);
                break;
            case MonthEventRewardType.NormalRuneTicket:
                Wallet.AddRuneGambleTickets(best: false, n);
                break;
            case MonthEventRewardType.BestRuneTicket:
                Wallet.AddRuneGambleTickets(best: true, n);
                break;
            case MonthEventRewardType.RebirthPoint:
                addRebirthPoint(v);
                break;
            // the hammers of one and two stars have no balance, and the attack buff is not handed
            // out by the calendar: the day counts as claimed and nothing is granted
        }
        GM?.MainTabNotiCheck();
    }

    private void BuffAllNormalDungeons(BuffType kind, int seconds)
    {
        for (var d = DungeonType.NormalDungeon1; d <= DungeonType.MagicDungeon; d++)
        {
            BuyBuff(d, kind, seconds);
        }
    }

    // ---- beginner attendance (another day or month, the year not looked at) -------------------

    /// <summary>A beginner reward may be claimed on another day or month than the last claim's.</summary>
    public bool JuniorNewDay(DateTime now) => TimeText.IsOtherMonthDay(mJuniorRewardLastGotDate, now);

    /// <summary>Whether beginner reward <paramref name="index"/> (0-based) is the next and may be claimed now.</summary>
    public bool JuniorClaimable(int index, DateTime now) =>
        index == mJuniorRewardGetCount && index < JuniorRewardCount && JuniorNewDay(now);

    /// <summary>What beginner reward <paramref name="index"/> is, as its row and its toast say it.</summary>
    public static string JuniorRewardText(int index) => index switch
    {
        0 => GoldText(Common.Junior1RewardValue),
        1 => CountText("Common_MagicStone", Common.Junior2RewardValue),
        _ => TextManager.GetText("GambleCellTitle1"),
    };

    /// <summary>Grants beginner reward <paramref name="index"/>: gold, magic stones, then a best gamble ticket.</summary>
    public void GrantJuniorReward(int index)
    {
        switch (index)
        {
            case 0:
                // straight onto the balance, as the beginner's gift always was
                sGold += Common.Junior1RewardValue;
                break;
            case 1:
                addCash(Common.Junior2RewardValue);
                break;
            case 2:
                sGambleBest += 1;
                mJuniorRewardCompleteFlag = true;
                GM?.JuniorAttendObject?.SetActive(false);
                break;
        }
    }

    // ---- seven-day attendance (the beginner's rule) ---------------------------------------------

    /// <summary>A seven-day reward may be claimed on another day or month than the last claim's.</summary>
    public bool Attend7NewDay(DateTime now) => TimeText.IsOtherMonthDay(mAttend7RewardLastGotDate, now);

    /// <summary>Whether seven-day reward <paramref name="day"/> (0-based) is the next and may be claimed now.</summary>
    public bool Attend7Claimable(int day, DateTime now) =>
        day == mAttend7RewardGetCount && day < Attend7Days && Attend7NewDay(now);

    /// <summary>What seven-day reward <paramref name="day"/> is, as its row and its toast say it.</summary>
    public static string Attend7RewardText(int day)
    {
        var v = Attend7Value(day);
        return day switch
        {
            0 => CountText("ItemStore_Text29", v),
            1 => TextManager.Format("AttendNormalGambleText", v),
            2 => GoldText(v),
            3 or 6 => CountText("GambleCellTitle1", v),
            4 => CountText("Common_MagicStone", v),
            5 => TextManager.Format("AttendAllAttributeText", v),
            _ => "",
        };
    }

    /// <summary>Grants seven-day reward <paramref name="day"/>.</summary>
    public void GrantAttend7Reward(int day)
    {
        var v = Attend7Value(day);
        switch (day)
        {
            case 0:
                AddTicket(v, SelectDungeonType.SpecialDungeon);
                break;
            case 1:
                addGambleTicket(ItemGambleType.Normal, v);
                break;
            case 2:
                sGold += v;
                break;
            case 3 or 6:
                sGambleBest += v;
                break;
            case 4:
                addCash(v);
                break;
            case 5:
                for (var a = AttributeType.Fire; a <= AttributeType.Neutral; a++)
                {
                    addAttributeGoods(AttributeGoodsType.Stone, a, v);
                }
                break;
        }
    }

    private static int Attend7Value(int day) =>
        day >= 0 && day < Common.AttendRewardValue.Length ? Common.AttendRewardValue[day] : 0;

    // a gold amount: "200,000" then the word
    private static string GoldText(long v) => Common.Format(Common.numberFormat, v) + TextManager.GetText("Common_Gold");

    // a thing and how many: "Magic stone 200 pcs"
    private static string CountText(string key, int v) =>
        TextManager.GetText(key) + " " + TextManager.Format("Common_Count", v.ToString(CultureInfo.InvariantCulture));

    // ---- the reward of both attendance toasts ----------------------------------------------------

    /// <summary>The toast of a beginner or seven-day claim: "Reward n" and what it was.</summary>
    public static string AttendRewardGetText(int index, string reward) =>
        TextManager.Format("AttendRewardGetText", TextManager.Format("AttendRewardTitleText", index + 1), reward);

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

    // ---- weighted lottery -----------------------------------------------------------------------

    /// <summary>
    /// A weighted pick: index i with the chance per[i] / sum. A weight of 0 is never picked unless
    /// all are 0 (then 0).
    /// </summary>
    public int GetLottery(int[] per)
    {
        long sum = 0;
        foreach (var w in per)
        {
            sum += w;
        }
        var r = sum <= 0 ? 0 : World.Platform.Random.Range(0, (int)Math.Min(sum, int.MaxValue));
        long running = 0;
        for (var i = 0; i < per.Length; i++)
        {
            running += per[i];
            if (r < running)
            {
                return i;
            }
        }
        return 0;
    }
}
