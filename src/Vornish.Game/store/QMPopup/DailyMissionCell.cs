using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Missions;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>One row of the daily missions: title and progress, reward, claim button and marks.</summary>
public sealed class DailyMissionCell : Component
{
    public const string ProgressFormat = "[0087c7]({0}/{1})[-]";

    public QMLabel? TitleLabel;
    public QMLabel? ConditionLabel;
    public QMLabel? CommentLabel;
    public Sprite? ProductSprite;
    public Widget? ProductBack;
    public Sprite? GetButtonSprite;
    public QMButton? GetButton;
    public SceneObject? GetRewardMarkObject;
    public SceneObject? LockObject;
    public SceneObject? CellTrans;
    public DailyMissionInfo? mMissionInfo;

    /// <summary>The row's position in the day's list.</summary>
    public int mIndex;

    public void Setting(int Index)
    {
        mIndex = Index;
        var dm = DataManager.instance;
        var list = dm.vDailyMissionInfoList;
        if (list is null || Index < 0 || Index >= list.Count)
        {
            mMissionInfo = null;
            return;
        }
        var m = mMissionInfo = list[Index];
        if (Index == 0)
        {
            TitleLabel?.ForceText(TextManager.GetText(m.strTitleCode));
            ConditionLabel?.ForceText("");
        }
        else
        {
            TitleLabel?.ForceText(TextManager.Format(m.strTitleCode, m.nConditionCount));
            ConditionLabel?.ForceText(Common.Format(ProgressFormat, m.nCompleteCount, m.nConditionCount));
        }
        CommentLabel?.ForceText(TextManager.Format(m.strCommentCode, m.nRewardCount));
        if (ProductSprite is not null && RewardSprite(m.eRewardType) is { } sprite)
        {
            ProductSprite.SpriteName = sprite;
            if (ProductBack is not null)
            {
                Util.PerfectRectSetting(ProductBack, ProductSprite, 0.3f);
            }
        }
        var complete = m.nCompleteCount >= m.nConditionCount;
        AttendClock.SetClaim(GetButton, GetButtonSprite, !m.bGetFlag && complete);
        GetRewardMarkObject?.SetActive(m.bGetFlag);
        LockObject?.SetActive(m.eMissionType == DailyMissionType.NormalDungeon && !dm.mDailyMissionStageUpFlag);
    }

    public void Refresh() => Setting(mIndex);

    /// <summary>Claims the row's reward when it is complete and not yet claimed; the labels are redrawn either way.</summary>
    public void ClickGetButton()
    {
        if (DataManager.instance.GetDailyMissionReward(mIndex) is { } reward)
        {
            if (RewardToast(reward) is { } toast)
            {
                PopupManager.instance.CreateToast(toast, false);
            }
            GetRewardMarkObject?.SetActive(true);
        }
        Refresh();
    }

    /// <summary>What a claim says: the reward's text with its amount, then "got"; nothing for a kind the list does not give.</summary>
    public static string? RewardToast(DailyReward reward)
    {
        var key = reward.Reward switch
        {
            RewardType.Gold => "RewardGoldText",
            RewardType.Cash => "RewardCashText",
            RewardType.NormalGambleTicket => "RewardNormalTicketText",
            RewardType.BestGambleTicket => "RewardBestTicketText",
            RewardType.AttributeAll => "RewardAttributeAllText",
            _ => null,
        };
        return key is null ? null : TextManager.Format(key, reward.Amount) + TextManager.GetText("Common_Got");
    }

    /// <summary>The picture of a daily reward, none for the kinds the list does not give.</summary>
    public static string? RewardSprite(RewardType type) => type switch
    {
        RewardType.Gold => "ui_store_22",
        RewardType.Cash => "ui_magicstone_2",
        RewardType.NormalGambleTicket => "ui_store_5",
        RewardType.BestGambleTicket => "ui_store_6",
        RewardType.AttributeAll => "ui_attributestone1",
        _ => null,
    };
}
