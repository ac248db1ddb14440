using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Runes;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>The steps of the mix's show: the burst, then the result half a second later.</summary>
public enum CombinationAniState
{
    None = 0,
    Start = 1,
    Result = 2,
    End = 3,
}

/// <summary>
/// The rune mix: a basic rune and a partner of its level, both unfitted, finished and unlocked,
/// mix for gold into one new rune a level higher, of a random shape and ability, which then waits
/// out its upgrade time. Three slots (the basic rune, the partner, the result) stand above the
/// list of candidates. After a mix the list holds the runes of the mixed pair's level and the next
/// rune touched becomes the basic rune.
/// </summary>
[ScenePopup(PopupType.RuneCombinationPopup)]
public sealed partial class RuneCombinationPopup : RuneListPopup
{
    /// <summary>How long the burst plays before the result shows.</summary>
    public const float ResultDelay = 0.5f;

    public RuneInventoryObject BasicObject = null!;
    public RuneInventoryObject MixObject = null!;
    public RuneInventoryObject MixResultObject = null!;
    public int BasicIndex = -1;
    public RuneItem? BasicRuneItem;
    public int SelectIndex = -1;
    public RuneInventoryObject? PrevSelectObject;
    public RuneInfoData mRuneInfoData;
    public RuneItem? mNowMixRuneObject;
    public int MixCompleteIndex = -1;
    public int BackupPrevReinforce = -1;
    public List<RuneItem> vInventoryRuneItemList = [];
    public bool LevelSortFlag;
    public bool GradeSortFlag;
    public CombinationAniState aniState;
    public float WaitTime;
    public bool mClickFlag;

    public QMLabel NeedGoldLabel = null!;
    public QMLabel ReinforceLabel = null!;
    public SceneObject MixQuestionObject = null!;
    public ParticleSystem mMixParticleSystem = null!;
    public SceneObject[] mMoveParticleObject = [];
    public Sprite[] InventorySortButtonsSprite = [];
    public QMButton[] InventorySortButtons = [];
    public Sprite MixRuneSprite = null!;
    public Widget MixRuneRectBasic = null!;
    public QMLabel MixIngLabel = null!;

    public override void InitializePopup()
    {
        base.InitializePopup();
        vInventoryRuneItemList = [];
    }

    // a popup put away in the middle of its show still lets go of the touches
    public override void DisablePopup()
    {
        base.DisablePopup();
        if (aniState != CombinationAniState.None)
        {
            aniState = CombinationAniState.None;
            Dm.TouchBlock(false, false);
        }
    }

    /// <summary>Starts a mix with the rune of that unique index as the basic rune; the list holds its partners.</summary>
    public void Setting(int SelectItemIndex)
    {
        var dm = Dm;
        dm.mMixCompleteFlag = false;
        BasicIndex = SelectItemIndex;
        BasicRuneItem = dm.GetRuneInventoryItem(SelectItemIndex);
        BasicObject.ItemSetting(SelectItemIndex, false);
        MixObject.Empty();
        MixResultObject.Empty();
        MixQuestionObject.SetActive(true);
        MixRuneSprite.Object.SetActive(false);
        MixIngLabel.Object.SetActive(false);

        NeedGoldLabel.ForceText("0");
        SelectIndex = -1;
        BackupPrevReinforce = -1;
        mInventoryGold = -1;
        mInventoryCash = -1;
        FollowWallet();
        PrevSelectObject = null;

        Candidates(BasicRuneItem, -1);
        ScrollInitialize();

        mMixParticleSystem.Object.SetActive(false);
        foreach (var o in mMoveParticleObject)
        {
            o.SetActive(false);
        }
        aniState = CombinationAniState.None;
        WaitTime = 0;
        LevelSortFlag = GradeSortFlag = false;
        mClickFlag = false;
    }

    /// <summary>
    /// The candidates, in the inventory's order: unfitted runes that are finished, unlocked and below
    /// the top level; with a basic rune only the others of its level, else, after a mix, those of
    /// <paramref name="level"/>.
    /// </summary>
    private void Candidates(RuneItem? basic, int level) => Dm.Runes.MixCandidates(basic, level, vInventoryRuneItemList);

    /// <summary>Sizes and binds the pool rows for the candidates, at the top.</summary>
    public void ScrollInitialize()
    {
        var list = vInventoryRuneItemList;
        mList.Lay(this, (list.Count + DataManager.RunesPerRow - 1) / DataManager.RunesPerRow, (cell, row) => cell.MixInit(row, list));
    }

    // ---- the slots ----------------------------------------------------------------------------------

    /// <summary>A candidate touched: the basic rune when none is set, else the partner, with the price and the result's level.</summary>
    public void ClickSelectObject(RuneInventoryObject? slot)
    {
        EmptyResult();
        if (slot is null || slot.mRuneIndex == -1)
        {
            return;
        }
        if (BasicIndex == -1)
        {
            Setting(slot.mRuneIndex);
            return;
        }
        MixObject.ItemSetting(slot.mRuneIndex, false);
        PrevSelectObject?.SelectItemRect(false);
        slot.SelectItemRect(true);
        PrevSelectObject = slot;
        SelectIndex = slot.mRuneIndex;
        if (BasicRuneItem is { } basic && Dm.TryGetRuneRow(basic.nRuneIndex, out mRuneInfoData))
        {
            NeedGoldLabel.ForceText(Common.Format(Common.numberFormat, mRuneInfoData.nMixCost));
            ReinforceLabel.ForceText(Common.Format("+{0}", mRuneInfoData.nRuneReinforce + 2));
        }
    }

    /// <summary>The basic slot touched: no basic rune and no partner; the list holds every candidate, highest level first.</summary>
    public void ClickBasicObject()
    {
        MixQuestionObject.SetActive(true);
        ClearBasic();
        ClearPartner();
        EmptyResult();
        AllCandidates();
    }

    /// <summary>The partner slot touched: the partner is put back; without a basic rune, every candidate again.</summary>
    public void ClickMixObject()
    {
        if (SelectIndex != -1)
        {
            ClearPartner();
            EmptyResult();
        }
        if (BasicIndex != -1)
        {
            return;
        }
        EmptyResult();
        AllCandidates();
    }

    /// <summary>The result slot touched: a finished rune there starts the next mix when none is set; the slot then empties.</summary>
    public void ClickMixResultObject(RuneInventoryObject? slot)
    {
        if (slot is not { mRuneObject: { bUpgradeFlag: false } } || slot.mRuneIndex == -1)
        {
            return;
        }
        if (BasicIndex == -1)
        {
            Setting(slot.mRuneIndex);
        }
        EmptyResult();
    }

    private void EmptyResult()
    {
        MixResultObject.Empty();
        MixQuestionObject.SetActive(true);
    }

    private void ClearBasic()
    {
        BasicObject.Empty();
        BasicIndex = -1;
        BasicRuneItem = null;
    }

    private void ClearPartner()
    {
        MixObject.Empty();
        PrevSelectObject?.SelectItemRect(false);
        PrevSelectObject = null;
        SelectIndex = -1;
    }

    private void AllCandidates()
    {
        Candidates(null, -1);
        ScrollInitialize();
        LevelSortFlag = false;
        ClickGradeSort();
    }

    // ---- the mix ------------------------------------------------------------------------------------

    /// <summary>
    /// The mix button: with a partner chosen and the gold at hand, the new rune is rolled, the gold
    /// paid, the two runes consumed and the new one listed under upgrade; the show follows and the
    /// details popup beneath (which showed a consumed rune) closes.
    /// </summary>
    public void ClickMix()
    {
        if (mClickFlag || SelectIndex == -1)
        {
            return;
        }
        mClickFlag = true;
        var dm = Dm;
        var level = BasicRuneItem?.nRuneReinforce ?? -1;
        switch (dm.RuneMixItem(BasicIndex, SelectIndex, out var mixed))
        {
            case RuneMixResult.Mixed:
                dm.TouchBlock(true, false);
                WaitTime = 0;
                aniState = CombinationAniState.Result;
                SoundManager.instance.SoundPlay(eSound.Mix, 1f);
                mNowMixRuneObject = dm.GetRuneInventoryItem(mixed);
                BackupPrevReinforce = level;
                MixCompleteIndex = mixed;
                PopupManager.instance.CloseSelectPopup(PopupType.RuneInfoPopup);
                break;
            case RuneMixResult.GoldShort:
                PopupManager.Toast("MixGoldLack");
                break;
            case RuneMixResult.NoRow:
                PopupManager.Toast("RuneMaxLevelText");
                break;
        }
        mClickFlag = false;
    }

    /// <summary>
    /// Touches stay blocked for the whole show: the details popup the mix closes ends its close
    /// meanwhile and lets them go. Raised again after the frame's routines (where that close ends),
    /// before the next frame's touches and back key are handled.
    /// </summary>
    public override void LateUpdatePopup()
    {
        base.LateUpdatePopup();
        if (aniState != CombinationAniState.None && !Dm.mTouchBlockFlag)
        {
            Dm.TouchBlock(true, false);
        }
    }

    public override void UpdatePopup()
    {
        mList.Step();
        switch (aniState)
        {
            case CombinationAniState.Result:
                mMixParticleSystem.Object.SetActive(true);
                mMixParticleSystem.Stop(true);
                mMixParticleSystem.Restart();
                aniState = CombinationAniState.End;
                WaitTime = 0;
                break;
            case CombinationAniState.End:
                WaitTime += World.Clock.DeltaTime;
                if (WaitTime >= ResultDelay)
                {
                    MixResultObject.ItemSetting(MixCompleteIndex, false);
                    MixQuestionObject.SetActive(false);
                    Reset();
                    Dm.TouchBlock(false, false);
                    aniState = CombinationAniState.None;
                    WaitTime = 0;
                }
                break;
        }
    }

    /// <summary>After a mix: no basic rune nor partner; the candidates of the mixed pair's level, highest first.</summary>
    public void Reset()
    {
        ClearBasic();
        ClearPartner();
        Candidates(null, BackupPrevReinforce);
        ScrollInitialize();
        LevelSortFlag = false;
        ClickGradeSort();
    }

    // ---- sorting and the rest -----------------------------------------------------------------------

    /// <summary>By level, highest first, then lowest first, by turns.</summary>
    public void ClickGradeSort()
    {
        RuneSort.ByLevel(vInventoryRuneItemList, !LevelSortFlag);
        LevelSortFlag = !LevelSortFlag;
        mList.Redraw();
        RuneSortSprites.Light(InventorySortButtonsSprite, InventorySortButtons, 0);
    }

    /// <summary>By shape, Star first, then Triangle first, by turns.</summary>
    public void ClickTypeSort()
    {
        RuneSort.ByShape(vInventoryRuneItemList, !GradeSortFlag);
        GradeSortFlag = !GradeSortFlag;
        mList.Redraw();
        RuneSortSprites.Light(InventorySortButtonsSprite, InventorySortButtons, 1);
    }

    /// <summary>Closing redraws the rune inventory and the rune use popup beneath, which show the runes mixed away.</summary>
    public override void DeleteMethod()
    {
        var pm = PopupManager.instance;
        pm.GetPopup<RuneInventoryPopup>(PopupType.RuneInventoryPopup)?.Setting();
        pm.GetPopup<RuneUsePopup>(PopupType.RuneUsePopup)?.Refresh();
        ClosePopup();
    }

    /// <summary>The offer of one more weapon inventory row.</summary>
    public void PlusInventory() => Dm.InventoryPlus();

    public void ClickMixComplete() => Dm.mMixCompleteFlag = false;

    /// <summary>The rolled rune as a preview over the result slot: its picture and its upgrade text.</summary>
    public void MixSpriteSetting()
    {
        if (mNowMixRuneObject is not { } rune)
        {
            return;
        }
        MixRuneSprite.Object.SetActive(true);
        MixQuestionObject.SetActive(false);
        MixIngLabel.Object.SetActive(true);
        MixIngLabel.ForceText(QMTextLanguage.TextManager.Format("RuneIngReinforceText", rune.nRuneReinforce + 1));
        RuneSpriteFit.Fit(Dm, rune, MixRuneRectBasic, MixRuneSprite, RuneSpriteFit.MixPreview);
    }
}
