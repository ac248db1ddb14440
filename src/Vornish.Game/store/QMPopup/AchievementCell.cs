using QMData;
using QMDefine;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>One row of the achievements: the type's next tier (or its last once all are claimed), its reward and the claim button.</summary>
public sealed class AchievementCell : Component
{
    public QMLabel? mTitleLabel;
    public QMLabel? mCommentLabel;
    public Sprite? mAchievementSprite;
    public SceneObject? mGoldSprite;
    public SceneObject? mMagicStoneSprite;
    public Sprite? mGetButtonSprite;
    public QMButton? mGetButton;
    public QMLabel? mGetCountLabel;
    public SceneObject? mGetEffect;
    public SceneObject? CellTrans;
    public AchievementType mType;

    /// <summary>Every tier of the type is claimed.</summary>
    public bool mCompleteFlag;

    public void Init(int index)
    {
        mType = (AchievementType)index;
        Refresh();
        mGetEffect?.SetActive(false);
    }

    // the counter and the tier the row was last drawn with
    private (int Order, int Count) _shown = (-1, -1);

    /// <summary>Redraws the row when its counter or its tier has moved since it was drawn (the game counts on while the list is open).</summary>
    public void RefreshIfMoved()
    {
        if (DataManager.instance.vAchievementList.TryGetValue(mType, out var info) && (info.nOrder, info.nNowCompleteCount) != _shown)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var dm = DataManager.instance;
        if (dm.mAchievementData is not { } table || !table.mData.TryGetValue(mType, out var tiers) || tiers.Count == 0
            || !dm.vAchievementList.TryGetValue(mType, out var info))
        {
            return;
        }
        _shown = (info.nOrder, info.nNowCompleteCount);
        AchievementLocalData tier;
        if (info.nOrder >= 0 && info.nOrder < tiers.Count)
        {
            tier = tiers[info.nOrder];
            mCompleteFlag = false;
            ButtonTint.Set(mGetButtonSprite, mGetButton, info.nNowCompleteCount < tier.nRewardCondition ? ButtonTint.Dimmed : Color.White);
        }
        else
        {
            tier = tiers[Math.Clamp(info.nOrder - 1, 0, tiers.Count - 1)];
            mCompleteFlag = true;
        }
        mTitleLabel?.ForceText(TextManager.Format(tier.strTitle, info.nNowCompleteCount, tier.nRewardCondition));
        mCommentLabel?.ForceText(TextManager.GetText(tier.strComment));
        mGetCountLabel?.ForceText(Common.Format(Common.numberFormat, tier.nRewardValue));
        if (tier.eRewardType == RewardType.Gold)
        {
            mGoldSprite?.SetActive(true);
            mMagicStoneSprite?.SetActive(false);
        }
        else if (tier.eRewardType == RewardType.Cash)
        {
            mGoldSprite?.SetActive(false);
            mMagicStoneSprite?.SetActive(true);
        }
    }

    /// <summary>Claims the reached tier; says so when all are claimed or the next is not reached yet. Not saved here.</summary>
    public void ClickGetButton()
    {
        var dm = DataManager.instance;
        var pm = PopupManager.instance;
        if (mCompleteFlag)
        {
            pm.CreateToast(TextManager.GetText("AchievementAllCompleteText"), false);
            return;
        }
        if (dm.Missions.ReachedTier(mType) is not null)
        {
            dm.GetAchievementReward(mType);
            Refresh();
            mGetEffect?.SetActive(false);
            mGetEffect?.SetActive(true);
            SoundManager.instance.SoundPlay(eSound.AchievementGet, 1f);
            return;
        }
        pm.CreateToast(TextManager.GetText("Common_ConditionLack"), false);
    }
}
