using System.Text;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// The choice of the party that receives a bought buff: one button per normal dungeon, each with
/// the time its buff of that kind has left. The choice adds the time, takes the payment its opener
/// checked, and saves; a payment the store does not take adds nothing.
/// </summary>
[ScenePopup(PopupType.BuffSelectPopup)]
public sealed partial class BuffSelectPopup : PopupBase
{
    public QMLabel[] mTitleLabels = [];

    /// <summary>One label per dungeon, by <see cref="DungeonType"/> 0-4.</summary>
    public QMLabel[] mTimeLabels = [];

    public QMButton CloseButton = null!;
    public DataManager DM = null!;
    public StringBuilder sb = new();
    public BuffType mBuffType;

    /// <summary>The seconds the buff gains.</summary>
    public int secTime;

    public PaymentType mPaymentType;
    public int mCost;

    public const int DungeonCount = 5;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
        DM = DataManager.instance;
    }

    public void Setting(BuffType bType, int sec, PaymentType pType, int Cost)
    {
        DM = DataManager.instance;
        mBuffType = bType;
        secTime = sec;
        mPaymentType = pType;
        mCost = Cost;
        for (var d = 0; d < DungeonCount; d++)
        {
            timeSetting(bType, (DungeonType)d);
        }
    }

    /// <summary>A dungeon's line: the buff's name and the time that dungeon's buff of that kind has left.</summary>
    public void timeSetting(BuffType bType, DungeonType dType)
    {
        var d = (int)dType;
        if (d < 0 || d >= mTimeLabels.Length)
        {
            return;
        }
        var name = bType switch
        {
            BuffType.GoldAcc => TextManager.GetText("BuffSelectPopup_Text1"),
            BuffType.PartyExpAcc => TextManager.GetText("BuffSelectPopup_Text2"),
            BuffType.AutoSkill => TextManager.GetText("BuffSelectPopup_Text3"),
            BuffType.AttUp => TextManager.GetText("BuffSelectPopup_Text4"),
            BuffType.GameSpeed => TextManager.GetText("BuffSelectPopup_Text5"),
            _ => "",
        };
        var left = DM.vBuffData.TryGetValue(dType, out var buffs) && buffs.TryGetValue(bType, out var b) && b.bUseFlag ? b.longTime : 0;
        mTimeLabels[d].SetText([name, TimeLeft(left)]);
    }

    /// <summary>Hours, minutes and seconds from an hour on, minutes and seconds below it.</summary>
    public static string TimeLeft(long seconds)
    {
        seconds = Math.Max(0, seconds);
        return seconds >= 3600
            ? Common.Format(Common.HourTimeFormat, seconds / 3600, seconds % 3600 / 60, seconds % 60)
            : Common.Format(Common.TimeFormat, seconds / 60, seconds % 60);
    }

    public void clickDungeon1() => SelectProcess(DungeonType.NormalDungeon1);

    public void clickDungeon2() => SelectProcess(DungeonType.NormalDungeon2);

    public void clickDungeon3() => SelectProcess(DungeonType.NormalDungeon3);

    public void clickDungeon4() => SelectProcess(DungeonType.RebirthDungeon);

    public void clickDungeon5() => SelectProcess(DungeonType.MagicDungeon);

    public void SelectProcess(DungeonType index)
    {
        if (mCloseFlag)
        {
            // a second tap while the popup closes buys nothing more
            return;
        }
        // a payment the store does not take (or a balance gone short since the row's check) gives no buff
        if (OutcomePresenter.ShowShortage(DM.Store.CanPay(mPaymentType, mCost)))
        {
            ClosePopup();
            return;
        }
        DM.BuyBuff(index, mBuffType, secTime);
        DM.Store.PayChosenBuff(mPaymentType, mCost);
        ClosePopup();
    }

    public void DeleteMethod() => ClosePopup();
}
