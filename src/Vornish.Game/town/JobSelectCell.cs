using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>One job of the special-dungeon job choice: the job, its abilities, a mark when the deck already holds it, and its use button.</summary>
public sealed partial class JobSelectCell : Component
{
    public QMLabel mTitleLabel = null!;
    public QMLabel mAbilityLabel = null!;
    public SceneObject mUseButtonObject = null!;
    public Sprite StarSprite = null!;
    public Sprite JobSprite = null!;
    public Widget CellTrans = null!;
    public SceneObject UsingObject = null!;
    public HeroJobLocalData mJobLocalData;
    public HeroJobInfo? mJobInfo;
    public HeroInfo? mHeroInfo;
    public StringBuilder sb = new();
    public int mCellIndex;
    public DataManager? DM;
    public bool buttonflag;

    /// <summary>Shows job <paramref name="index"/> and arms the use button once.</summary>
    public void Setting(int index)
    {
        var dm = DM ??= DataManager.instance;
        buttonflag = false;
        mCellIndex = index;
        mJobLocalData = dm.mHeroJobData!.GetData(index);
        mJobInfo = dm.vHeroJobList[index];
        mTitleLabel.ForceText(TextManager.GetText(mJobLocalData.mJobName));
        mUseButtonObject.SetActive(true);
        if (index == 0)
        {
            mAbilityLabel.ForceText(TextManager.GetText("JobAbilityEmptyText"));
            JobSprite.SpriteName = "1";
            UsingObject.SetActive(false);
        }
        else
        {
            mAbilityLabel.ForceText(HeroPopupKit.JobAbilityText(dm, index));
            JobSprite.SpriteName = dm.GetRankHeroJobSpriteName(index, mJobInfo.nReinforce);
            UsingObject.SetActive(Deck(dm) is { } deck && Array.IndexOf(deck.HeroIndexs, index) >= 0);
        }
        StarSprite.SpriteName = dm.GetRankHeroJobGradeSpriteName(mJobInfo.nReinforce);
    }

    /// <summary>Does nothing (the row has no hero).</summary>
    public void Refresh(int heroIndex)
    {
    }

    /// <summary>"star2" to "star5" for 1 to 4, "star1" otherwise. Nothing calls it.</summary>
    public string getStar(int index) => (DM ??= DataManager.instance).GetRankHeroJobGradeSpriteName(index);

    /// <summary>
    /// Puts this job in the deck slot being chosen; a slot that held it already gives it up, so
    /// that a deck holds a job at most once. Then the deck shows it and the choice closes.
    /// </summary>
    public void ClickUse()
    {
        if (buttonflag)
        {
            return;
        }
        buttonflag = true;
        var dm = DM ??= DataManager.instance;
        // the deck popup follows the deck
        dm.Dungeons.PutDeckHero(dm.mSelectHeroOrder, mCellIndex);
        PopupManager.instance.GetPopup<SelectJobPopup>(PopupType.SelectJobPopup)?.ClickClosePopup();
    }

    private static Deck? Deck(DataManager dm) => dm.vDeckStorage.TryGetValue(dm.mDeckType, out var deck) ? deck : null;
}
