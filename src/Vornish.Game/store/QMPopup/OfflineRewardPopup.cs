using QMDefine;
using QMModel;
using Vornish.Game.Data;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The gold for the time away: five a second, at most 300,000. It is paid when the popup closes,
/// by its OK button, its close button, the back key or anything that puts it away; the periodic
/// save keeps it.
/// </summary>
[ScenePopup(PopupType.OfflineRewardPopup)]
public sealed partial class OfflineRewardPopup : PopupBase, IOfflineRewardPopup
{
    public QMLabel? MoneyLabel;
    public QMButton? CloseButton;

    /// <summary>The seconds away.</summary>
    public int mSec;

    /// <summary>The gold to pay (nothing once paid).</summary>
    public int cost;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        // the back key pays as the buttons do; the popup base closes it
        DeleteDelegate = Pay;
    }

    // the popup is on screen with gold not yet taken: a second time away (the game left again
    // before OK) adds its gold to what is offered instead of writing over it
    private bool _shown;

    public void Setting(int sec)
    {
        var offer = DataManager.OfflineGold(sec);
        if (_shown && cost > 0)
        {
            mSec = (int)Math.Min((long)mSec + sec, int.MaxValue);
            cost = (int)Math.Min((long)cost + offer, int.MaxValue);
        }
        else
        {
            mSec = sec;
            cost = offer;
        }
        _shown = true;
        DataManager.instance.OfflineGoldOffered = cost;
        MoneyLabel?.ForceText(Common.Format(Common.numberFormat, cost));
    }

    /// <summary>
    /// Gone from the screen: what was offered and not taken is paid, as closing the popup pays
    /// it. A change of view puts every popup away, the gold's too (a world result over it leaving
    /// for the world map; the window minimised while the loading wall closed, the gold offered at
    /// the return).
    /// </summary>
    public override void DisablePopup()
    {
        _shown = false;
        if (cost > 0 && DataManager.Existing is not null)
        {
            Pay();
        }
    }

    public void PayOffered()
    {
        if (cost > 0)
        {
            Pay();
        }
    }

    public void ClickOkay() => DeleteMethod();

    public void CloseOfflineRewardPopup() => DeleteMethod();

    /// <summary>Pays the gold and closes.</summary>
    public void DeleteMethod()
    {
        Pay();
        ClosePopup();
    }

    // the HUD's offline button goes, and the gold is paid once
    private void Pay()
    {
        WorldServices.Find<IRewardButtons>()?.ShowOfflineReward(false);
        var gold = cost;
        cost = 0;
        DataManager.instance.OfflineGoldOffered = 0;
        DataManager.instance.Attendance.PayOffline(gold);
    }
}
