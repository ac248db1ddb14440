using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Village;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>A job before and after one more reinforcement, its magic-stone price, and the purchase.</summary>
[ScenePopup(PopupType.JobReinforcePopup)]
public sealed partial class JobReinforcePopup : PopupBase
{
    public QMLabel TitleLabel = null!;
    public QMLabel BeforeNameLabel = null!;
    public QMLabel BeforeAbilityLabel = null!;
    public Sprite BeforeJobSprite = null!;
    public Sprite BeforeHeroGradeSprite = null!;
    public QMLabel AfterNameLabel = null!;
    public QMLabel AfterAbilityLabel = null!;
    public Sprite AfterJobSprite = null!;
    public Sprite AfterHeroGradeSprite = null!;
    public QMLabel MagicStoneLabel = null!;
    public HeroJobInfo? mHeroJobInfo;
    public HeroJobLocalData mHeroJobLocalData;
    public StringBuilder sb = new();
    public int mReinforceCost;
    public QMButton CloseButton = null!;

    private static DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    private TopPopupListening? _jobs;

    /// <summary>While shown, the job follows the jobs: a reinforcement bought is drawn while this is the top popup.</summary>
    public override void EnablePopup()
    {
        _jobs ??= new TopPopupListening(this, FollowJobs);
        _jobs.Stop();
        _jobs.To(DM.Heroes.Jobs);
    }

    public override void DisablePopup() => _jobs?.Stop();

    public override void LateUpdatePopup() => _jobs?.Step();

    // a fully reinforced job has no step left to offer: its popup closes instead
    private void FollowJobs()
    {
        if (mHeroJobInfo is { nReinforce: < Common.HeroJobMaxReinforce })
        {
            Refresh();
        }
    }

    /// <summary>Shows job <paramref name="index"/>.</summary>
    public void Setting(int index)
    {
        mHeroJobLocalData = DM.mHeroJobData!.GetData(index);
        mHeroJobInfo = DM.vHeroJobList[index];
        Refresh();
    }

    /// <summary>The job at its reinforcement and at one more, and the price of that one.</summary>
    public void Refresh()
    {
        if (mHeroJobInfo is not { } job)
        {
            return;
        }
        var r = job.nReinforce;
        var name = TextManager.GetText(mHeroJobLocalData.mJobName);
        TitleLabel.ForceText(TextManager.Format("JobReinforcePopupTitleText", name));
        BeforeNameLabel.ForceText(name);
        AfterNameLabel.ForceText(name);
        var portrait = mHeroJobLocalData.nHeroSpriteIndex * 5 + 16;
        BeforeJobSprite.SpriteName = Common.Format("{0}", r + portrait);
        AfterJobSprite.SpriteName = Common.Format("{0}", r + portrait + 1);
        BeforeHeroGradeSprite.SpriteName = DM.GetRankHeroJobGradeSpriteName(r);
        AfterHeroGradeSprite.SpriteName = DM.GetRankHeroJobGradeSpriteName(r + 1);
        BeforeAbilityLabel.ForceText(HeroPopupKit.JobAbilityText(DM, job.nIndex));
        AfterAbilityLabel.ForceText(HeroPopupKit.JobAbilityText(DM, job.nIndex, 1));
        mReinforceCost = DataManager.ReinforcePriceAt(mHeroJobLocalData, r);
        MagicStoneLabel.ForceText(Common.Format(Common.numberFormat, mReinforceCost));
    }

    /// <summary>Ability 1 (<paramref name="order"/> 0) or 2 at <paramref name="level"/> reinforcements beyond the job's. Nothing calls it.</summary>
    public float AbilityValue(int order, int level) =>
        mHeroJobInfo is { } job ? DataManager.AbilityAt(mHeroJobLocalData, order, level + job.nReinforce) : 0f;

    /// <summary>
    /// Buys one reinforcement: the job's values follow, and when a hero wears it that party's DPS
    /// change shows. At the highest reinforcement the congratulation closes this popup.
    /// </summary>
    public void ClickReinforce()
    {
        if (mHeroJobInfo is not { } job)
        {
            return;
        }
        var dm = DM;
        var worn = job.nUseHeroIndex != -1;
        var result = JobReinforce.AtMax;
        if (worn)
        {
            // the wearer's party shows its DPS change
            HeroPopupKit.ChangePartyDPS(dm, (DungeonType)(job.nUseHeroIndex / HeroHouseCell.Heroes), false,
                () => (result = dm.Heroes.TryReinforceJob(job.nIndex)) == JobReinforce.Done);
        }
        else
        {
            result = dm.Heroes.TryReinforceJob(job.nIndex);
        }
        switch (result)
        {
            case JobReinforce.AtMax:
                DeleteMethod();
                return;
            case JobReinforce.Short:
                SelectPopup.ShowMagicStoneLack();
                return;
        }
        if (worn)
        {
            SoundManager.instance.SoundPlay(eSound.JobReinforce, 1f);
        }
        // below the highest reinforcement the popup follows the job
        if (job.nReinforce < Common.HeroJobMaxReinforce)
        {
            return;
        }
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(
            TextManager.GetText("Common_Congratulation"), TextManager.GetText("ReinforceMaxMentText"), true, CompleteReinforce, null, true);
    }

    /// <summary>
    /// A job fully reinforced has no further reinforcement to offer: once the congratulation has
    /// gone by the back key (which closes only the dialog) this popup closes as its button would
    /// have closed it, instead of staying with the offer of the step already bought.
    /// </summary>
    public override void UpdatePopup()
    {
        if (mHeroJobInfo is { nReinforce: >= Common.HeroJobMaxReinforce } && !mCloseFlag && !IsClosing && !IsOpening
            && PopupManager.instance.GetTopDepthPopupType() == PopupType.JobReinforcePopup)
        {
            DeleteMethod();
        }
    }

    /// <summary>The congratulation's button: it and this popup close.</summary>
    public void CompleteReinforce()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        DeleteMethod();
    }

    public void ClickClosePopup() => DeleteMethod();

    /// <summary>Closes (the job popup follows the jobs and shows the new reinforcement once it is on top again).</summary>
    public void DeleteMethod() => ClosePopup();
}
