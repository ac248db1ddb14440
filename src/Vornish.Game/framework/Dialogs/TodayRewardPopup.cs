using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>The list of rewards just granted, by a coupon or as the day's reward.</summary>
[ScenePopup(PopupType.TodayRewardPopup)]
public sealed partial class TodayRewardPopup : PopupBase
{
    public QMLabel TitleLabel = null!;
    public QMLabel GetLabel = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DeleteDelegate = DeleteMethod;
    }

    /// <summary>Shows the rewards (already granted) under the coupon's or the day's title.</summary>
    public void Setting(string getItem, bool coupon)
    {
        TitleLabel.ForceText(TextManager.GetText(coupon ? "Common_Coupon" : "TodayRewardTitleText"));
        GetLabel.ForceText(getItem ?? "");
    }

    public void ClickOkay() => DeleteDelegate?.Invoke();

    public void CloseOfflineRewardPopup() => DeleteMethod();

    /// <summary>Hides the HUD's offline-reward button, then closes.</summary>
    public void DeleteMethod()
    {
        WorldServices.Get<IPlayerState>().RewardButtons?.ShowOfflineReward(false);
        ClosePopup();
    }
}
