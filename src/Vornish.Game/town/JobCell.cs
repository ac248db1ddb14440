using System.Globalization;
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

/// <summary>
/// One job's row in the job change of a hero: its portrait, stars, name and abilities, the lock
/// with its price (or the village points it waits for), the mark of another hero wearing it, and
/// the use, remove and reinforce buttons.
/// </summary>
public sealed partial class JobCell : Component
{
    public QMLabel mTitleLabel = null!;
    public QMLabel mAbilityLabel = null!;
    public QMLabel mLockTitleLabel = null!;
    public QMLabel mUseTitleLabel = null!;
    public QMLabel mLockCostLabel = null!;
    public SceneObject mLockObject = null!;
    public SceneObject mSpeicalLockObject = null!;
    public SceneObject mUseObject = null!;
    public SceneObject mUseButtonObject = null!;
    public SceneObject mUnUseButtonObject = null!;
    public SceneObject mReinforceObject = null!;
    public Sprite StarSprite = null!;
    public Sprite JobSprite = null!;
    public Widget CellTrans = null!;
    public HeroJobLocalData mJobLocalData;
    public HeroJobInfo? mJobInfo;
    public HeroInfo? mHeroInfo;
    public StringBuilder sb = new();

    // the row's buttons wait a moment after one of them changed the row: use and remove share one
    // place, and the opened lock uncovers both and the reinforcement, so the second click of a
    // double click would undo the first or act on what it just uncovered
    private Framework.Widgets.DoubleClickPause _changed;

    private static DataManager DM => DataManager.instance;

    /// <summary>Takes job <paramref name="index"/> for hero <paramref name="heroIndex"/> and draws the row.</summary>
    public void Setting(int index, int heroIndex)
    {
        var dm = DM;
        mJobLocalData = dm.mHeroJobData!.GetData(index);
        mJobInfo = dm.vHeroJobList[index];
        mHeroInfo = dm.vHeroList[heroIndex];
        _changed.Clear();
        mTitleLabel.ForceText(TextManager.GetText(mJobLocalData.mJobName));
        Draw();
    }

    /// <summary>Draws the row again for another (or the same) hero; the title stays.</summary>
    public void Refresh(int heroIndex)
    {
        mHeroInfo = DM.vHeroList[heroIndex];
        Draw();
    }

    private void Draw()
    {
        if (mJobInfo is not { } job || mHeroInfo is not { } hero)
        {
            return;
        }
        var dm = DM;
        var index = job.nIndex;
        var current = index == hero.nUseJobIndex;
        mSpeicalLockObject.SetActive(false);
        // the empty job is always open, and enough village points open a regular job as soon as its row shows it
        dm.Heroes.OpenWhenShown(index);
        if (index == 0)
        {
            // the empty job: never worn by anyone to show, never reinforced
            mAbilityLabel.ForceText(TextManager.GetText("JobAbilityEmptyText"));
            mUseButtonObject.SetActive(!current);
            mUnUseButtonObject.SetActive(false);
            mReinforceObject.SetActive(false);
            mLockObject.SetActive(false);
            mUseObject.SetActive(false);
            JobSprite.SpriteName = (hero.nIndex + 1).ToString(CultureInfo.InvariantCulture);
            StarSprite.SpriteName = getStar(job.nReinforce);
            return;
        }
        mLockCostLabel.ForceText(Common.Format(Common.numberFormat, mJobLocalData.mOpenCost));
        var regular = index < DataManager.SpecialJobStart;
        if (regular)
        {
            LockWithVillagePoints(job.bIsOpened);
            mReinforceObject.SetActive(true);
        }
        else
        {
            // special jobs come from the store: their lock shows the price, never the village points
            LockWithVillagePoints(job.bIsOpened);
            mLockTitleLabel.Object.SetActive(false);
            mReinforceObject.SetActive(false);
        }
        var worn = !current && job.bIsOpened && job.nUseHeroIndex != -1;
        mUseObject.SetActive(worn);
        if (worn && (uint)job.nUseHeroIndex < (uint)dm.vHeroList.Count && dm.mVillageHeroData is { } heroes)
        {
            mUseTitleLabel.SetText([TextManager.GetText(heroes.GetData(job.nUseHeroIndex).strHeroName)]);
        }
        // a locked row's price plate stands where its use and reinforce buttons are: they give way to
        // it (under the lock's cover they took no tap anyway)
        mUseButtonObject.SetActive(!current && job.bIsOpened);
        mUnUseButtonObject.SetActive(current && job.bIsOpened);
        if (!job.bIsOpened)
        {
            mReinforceObject.SetActive(false);
        }
        mAbilityLabel.ForceText(HeroPopupKit.JobAbilityText(dm, index));
        JobSprite.SpriteName = dm.GetRankHeroJobSpriteName(index, job.nReinforce);
        StarSprite.SpriteName = getStar(job.nReinforce);
    }

    private void LockWithVillagePoints(bool opened)
    {
        mLockObject.SetActive(!opened);
        if (!opened)
        {
            mLockTitleLabel.Object.SetActive(true);
            mLockTitleLabel.SetText([Common.Format(Common.numberFormat, mJobLocalData.mNeedVillageCost)]);
        }
    }

    /// <summary>"star2" to "star5" for 1 to 4, "star1" otherwise.</summary>
    public string getStar(int index) => DM.GetRankHeroJobGradeSpriteName(index);

    /// <summary>Puts this job on the hero (taken from another hero if need be) and shows the party's DPS change.</summary>
    public void ClickUse()
    {
        if (mJobInfo is not { } job || mHeroInfo is not { } hero || _changed.Holds(World))
        {
            return;
        }
        var dm = DM;
        HeroPopupKit.ChangePartyDPS(dm, PartyOf(hero), true, () => dm.UseHeroJob(hero.nIndex, job.nIndex));
        _changed.Start(World);
        if (!dm.mTutorialJobCompleteFlag)
        {
            TutorialManager.instance.endTutorial();
        }
        dm.JobInitialize();
    }

    /// <summary>Takes this job off the hero.</summary>
    public void ClickUnUse()
    {
        if (mJobInfo is not { } job || mHeroInfo is not { } hero || _changed.Holds(World))
        {
            return;
        }
        var dm = DM;
        HeroPopupKit.ChangePartyDPS(dm, PartyOf(hero), true, () => dm.Heroes.RemoveHeroJob(hero.nIndex, job.nIndex));
        _changed.Start(World);
        dm.JobInitialize();
    }

    private static DungeonType PartyOf(HeroInfo hero) => (DungeonType)(hero.nIndex / HeroHouseCell.Heroes);

    /// <summary>Opens the job for its magic-stone price, or offers the magic-stone shop.</summary>
    public void ClickLockOpen()
    {
        if (mJobInfo is not { } job || mHeroInfo is null)
        {
            return;
        }
        var dm = DM;
        if (!dm.BuyHeroJob(job.nIndex))
        {
            SelectPopup.ShowMagicStoneLack();
            return;
        }
        // the job popup follows the jobs and draws this row again
        _changed.Start(World);
        if (!dm.mTutorialJobCompleteFlag)
        {
            dm.mTutorialJobCompleteFlag = true;
            if (dm.mTutorialTownCompleteFlag)
            {
                dm.mTutorialMainProgressIndex = TutorialManager.JobDoneStep;
            }
            dm.SaveDataFile();
        }
    }

    /// <summary>Opens the reinforcement of this job, unless it is fully reinforced.</summary>
    public void ClickReinforce()
    {
        if (mJobInfo is not { } job || _changed.Holds(World))
        {
            return;
        }
        OpenReinforce(job);
    }

    /// <summary>The reinforcement popup for a job; a toast at the highest reinforcement.</summary>
    public static void OpenReinforce(HeroJobInfo job)
    {
        if (job.nReinforce >= Common.HeroJobMaxReinforce)
        {
            PopupManager.Toast("JobMaxLevelText");
            return;
        }
        PopupManager.instance.CreatePopup<JobReinforcePopup>(PopupType.JobReinforcePopup)?.Setting(job.nIndex);
    }

    /// <summary>Does nothing (opening is the lock's button).</summary>
    public void ClickBuyJob()
    {
    }
}
