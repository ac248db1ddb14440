using System.Globalization;
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// One day of the 28-day calendar: its day number, its reward's icon, amount and name, and whether
/// it was claimed, can be claimed now or is still to come.
/// </summary>
public sealed class DayObject : Component
{
    public QMLabel?[] DayLabels = [];

    /// <summary>[0] shows the amount of a day still to come, [1] that of the day to claim.</summary>
    public QMLabel?[] ProductCountLabels = new QMLabel?[2];

    public Sprite? NextProductSprite;
    public Sprite? PrevAndNowSprite;
    public Widget? NextProductWidget;
    public Widget? PrevProductWidget;
    public QMLabel? ItemLabel;
    public QMButton? GetButton;
    public QMButton? GotButton;
    public SceneObject? GotObject;
    public Sprite? PrevDayBackSprite;
    public Sprite? NowAndNextDayBackSprite;

    /// <summary>The day of the calendar shown, 0 to 27.</summary>
    public int mIndex;

    /// <summary>A claim is being made.</summary>
    public bool ClickGetFlag;

    /// <summary>Draws calendar day <paramref name="index"/> as claimed, claimable or still to come.</summary>
    public void Refresh(int index)
    {
        var dm = DataManager.instance;
        mIndex = index;
        var dayText = TextManager.Format("Common_DayText", index + 1);
        foreach (var label in DayLabels)
        {
            label?.ForceText(dayText);
        }
        var reward = dm.Attend28Reward(index);
        var amount = reward is null ? "" : AmountText(reward);
        foreach (var label in ProductCountLabels)
        {
            label?.ForceText(amount);
        }
        ProductSpriteSetting();
        if (NextProductWidget is not null && NextProductSprite is not null)
        {
            Util.PerfectRectSetting(NextProductWidget, NextProductSprite, 0.1f);
        }
        if (PrevProductWidget is not null && PrevAndNowSprite is not null)
        {
            Util.PerfectRectSetting(PrevProductWidget, PrevAndNowSprite, 0.1f);
        }

        var count = dm.mAttend28RewardGetCount;
        // a day beyond a short table has no reward to claim
        var claimable = reward is not null && dm.Attend28Claimable(index, QMTime.Time);
        var claimed = !claimable && index < count;
        GetButton?.Object.SetActive(claimable);
        GotButton?.Object.SetActive(claimed);
        GotObject?.SetActive(claimed);
        PrevDayBackSprite?.Object.SetActive(claimed);
        NowAndNextDayBackSprite?.Object.SetActive(!claimed);
        PrevAndNowSprite?.Object.SetActive(claimable || claimed);
        NextProductSprite?.Object.SetActive(!claimable && !claimed);
        ProductCountLabels[0]?.Object.SetActive(!claimable && !claimed);
        ProductCountLabels[1]?.Object.SetActive(claimable);
        ClickGetFlag = false;
    }

    /// <summary>
    /// The claim of the day shown, only while it still is that day's turn: the attendance grants it
    /// and saves; the day is drawn again and a toast says so.
    /// </summary>
    public void ClickGetButton()
    {
        if (ClickGetFlag)
        {
            return;
        }
        ClickGetFlag = true;
        var claimed = DataManager.instance.Attendance.ClaimAttend28(mIndex, QMTime.Time) is not null;
        Refresh(mIndex);
        if (claimed)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("Attend28ItemGetText"), false);
        }
    }

    /// <summary>Grants the reward of the day shown.</summary>
    public void ProductGet()
    {
        var dm = DataManager.instance;
        if (dm.Attend28Reward(mIndex) is { } reward)
        {
            dm.GrantMonthEventReward(reward);
        }
    }

    /// <summary>The icon and the name of the day's reward; the claimed and claimable icon is the same picture.</summary>
    public void ProductSpriteSetting()
    {
        if (DataManager.instance.Attend28Reward(mIndex) is not { } reward)
        {
            return;
        }
        if (Look((MonthEventRewardType)reward.ProductType) is not { } look)
        {
            // a kind the calendar does not show keeps the cell's picture and name
            return;
        }
        var (sprite, name) = look;
        if (NextProductSprite is not null)
        {
            NextProductSprite.SpriteName = sprite;
        }
        ItemLabel?.ForceText(name);
        if (PrevAndNowSprite is not null && NextProductSprite is not null)
        {
            PrevAndNowSprite.SpriteName = NextProductSprite.SpriteName;
        }
    }

    /// <summary>The amount a day shows: whole minutes for the buffs (their values are seconds), else the number.</summary>
    public static string AmountText(DailyRewardInfo reward) =>
        (MonthEventRewardType)reward.ProductType is >= MonthEventRewardType.GoldBuff and <= MonthEventRewardType.SpeedUpBuff
            ? TextManager.Format("Common_Minute", reward.ProductValue / 60)
            : reward.ProductValue.ToString(CultureInfo.InvariantCulture);

    /// <summary>The icon and the name text of a reward kind; null for a kind that changes neither.</summary>
    public static (string Sprite, string Name)? Look(MonthEventRewardType kind) => kind switch
    {
        MonthEventRewardType.Gold => ("ui_store_23", ""),
        MonthEventRewardType.MagicStone => ("ui_magicstone_6", ""),
        MonthEventRewardType.MagicPowder => ("ui_store_26", ""),
        >= MonthEventRewardType.FireAttributeStone and <= MonthEventRewardType.NeutralAttributeStone =>
            ("ui_attributestone" + (kind - MonthEventRewardType.FireAttributeStone + 1).ToString(CultureInfo.InvariantCulture), ""),
        MonthEventRewardType.GoldBuff => ("ui_store_28", TextManager.GetText("BuffSelectPopup_Text1")),
        MonthEventRewardType.PartyExpBuff => ("ui_store_29", TextManager.GetText("BuffSelectPopup_Text2")),
        MonthEventRewardType.AutoSkillBuff => ("ui_store_31", TextManager.GetText("BuffSelectPopup_Text3")),
        MonthEventRewardType.SpeedUpBuff => ("ui_store_32", TextManager.GetText("BuffSelectPopup_Text5")),
        MonthEventRewardType.NormalGambleTicket => ("ui_store_5", TextManager.GetText("NormalGambleTicketText")),
        MonthEventRewardType.BestGambleTicket => ("ui_store_6", TextManager.GetText("BestGambleTicketText")),
        MonthEventRewardType.GoldDungeonTicket => ("ui_store_52", TextManager.GetText("ItemStore_Text35")),
        MonthEventRewardType.WeeklyDungeonTicket => ("ui_store_19", TextManager.GetText("ItemStore_Text29")),
        MonthEventRewardType.TreasureDungeonTicket => ("ui_store_17", TextManager.GetText("ItemStore_Text39")),
        MonthEventRewardType.WorldDungeonTicket => ("ui_store_60", TextManager.GetText("ItemStore_Text43")),
        >= MonthEventRewardType.Define1Ticket and <= MonthEventRewardType.Define6Ticket =>
            ("ui_store_7", TextManager.Format("DefineTicketCommonText", kind - MonthEventRewardType.Define1Ticket + 1)),
        >= MonthEventRewardType.Hammer1 and <= MonthEventRewardType.Hammer6 =>
            ("ui_legendforge_" + (kind - MonthEventRewardType.Hammer1 + 10).ToString(CultureInfo.InvariantCulture),
                TextManager.Format("HammerTicketCommonText", kind - MonthEventRewardType.Hammer1 + 1)),
        MonthEventRewardType.NormalRuneTicket => ("ui_store_63", TextManager.GetText("RuneGambleCellTitle1")),
        MonthEventRewardType.BestRuneTicket => ("ui_store_64", TextManager.GetText("RuneGambleCellTitle2")),
        MonthEventRewardType.RebirthPoint => ("ui_inven_10", ""),
        _ => null,
    };
}
