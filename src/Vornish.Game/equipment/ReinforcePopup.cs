/*
 * Runs the popup that spends a material weapon and gold to raise another weapon by one step.
 * Setting loads the weapon and rebuilds the candidate list, SelectItem picks the material and
 * fixes the chance, and ClickReinforce takes the payment and starts a timed sequence. UpdatePopup
 * drives that sequence: after a wait ReinforceProcess resolves the attempt and calls Setting
 * again, and after a second wait EndAnimation gives input back. The weapon, the material, the
 * boost flag and SuccessPercent are shared by these steps, so SuccessPercent must be current
 * before ClickReinforce runs.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Weapons;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Raises a weapon's reinforcement by one step for gold and a material weapon chosen from the free
/// ones. The chance depends on how many grades the material lies below the weapon, plus a bonus
/// the weapon gathers with every failure; a boost bought for magic stones doubles the material's
/// part for one attempt and is paid when that attempt is made.
/// </summary>
[ScenePopup(PopupType.ReinforcePopup)]
public sealed partial class ReinforcePopup : PopupBase, IWeaponSortSettingPopup
{
    /// <summary>
    /// ClickReinforce moves from None straight to Result, UpdatePopup from Result to End, and
    /// EndAnimation back to None. A new attempt is accepted only in None.
    /// </summary>
    public enum ReinforeAniState
    {
        None = 0, Start = 1, Result = 2, End = 3,
    }

    /// <summary>Rows of the candidate list kept and recycled while it scrolls.</summary>
    public const int CellCount = 6;

    /// <summary>
    /// Clock time between payment and outcome, which leaves the sparks over the material time to
    /// play.
    /// </summary>
    public const float ResultWait = 1.0f;
    /// <summary>
    /// Further clock time after the outcome before touches are unblocked and a weapon at its
    /// maximum is congratulated.
    /// </summary>
    public const float EndWait = 0.5f;

    public DataManager DM = null!;
    /// <summary>
    /// Inventory index of the weapon being raised, kept so that Setting can be run again after a
    /// refused material or a resolved attempt.
    /// </summary>
    public int BasicIndex = -1;
    public UniversalObject? mBasicUO;
    /// <summary>
    /// Inventory index of the material, -1 when none is chosen. ClickReinforce checks it together
    /// with mSelectUO against the inventory before anything is paid.
    /// </summary>
    public int SelectIndex = -1;
    public UniversalObject? mSelectUO;
    /// <summary>
    /// The popup's own filtered list, not the inventory itself. Setting clears and refills this
    /// same instance, sorting reorders it in place, and the rows are handed it in
    /// InventoryInitialize.
    /// </summary>
    public List<UniversalObject> vInventoryItemList = [];
    /// <summary>
    /// The capped chance handed to ResolveReinforce. ShowChance writes it, so it changes with the
    /// material and the boost, not at the moment of the attempt.
    /// </summary>
    public int SuccessPercent;
    public bool UnconditionalSuccessFlag;
    public int needGold;
    public ReinforeAniState aniState;
    public float WaitTime;

    /// <summary>The sort buttons' direction flags and the order pressed last.</summary>
    public readonly SortButtons mSort = new() { Current = SortType.Grade };

    public Vector2 InventoryCellSize;
    /// <summary>
    /// Highest window index the rows may reach, worked out in Setting from the number of
    /// candidates.
    /// </summary>
    public int sItemInventoryValue = 2;
    /// <summary>
    /// The balance last drawn, compared by ShowWallet to skip needless redraws. It starts at -1,
    /// before WriteBalances has stored a first value.
    /// </summary>
    public long mInventoryGold = -1;
    public long mInventoryCash = -1;

    public InventoryObject BasicObject = null!;
    public InventoryObject MixObject = null!;
    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;
    public QMLabel NeedGoldLabel = null!;
    public QMLabel LeftDPSLabel = null!;
    public QMLabel RightDPSLabel = null!;
    public QMLabel SuccessPercentUpLabel = null!;
    public QMLabel AbilityUpPercentLabel = null!;
    public QMLabel MaterialLabel = null!;
    public Sprite ItemSprite = null!;
    public Sprite ItemSpriteBackground = null!;
    public ParticleLabelScript SuccessEffect = null!;
    public ParticleLabelScript FailedEffect = null!;
    public ParticleSystem WriteEffect = null!;
    public QMRectEffect[] RectEffect = [];
    public SceneObject EffectParent = null!;
    public ScrollView InventoryScrollView = null!;
    public UniversalInvenCell[] vInventoryCell = [];
    public QMButton[] InventorySortButtons = [];
    public Sprite[] InventorySortButtonsSprite = [];
    public QMButton CloseButton = null!;

    /// <summary>
    /// Null until InventoryInitialize has run; Recycle then does nothing and InventoryCellIndex
    /// answers 2, the index the window starts with.
    /// </summary>
    private RecycledRows? _rows;
    /// <summary>
    /// The content's y right after a scroll reset. Recycle subtracts it to get the distance
    /// scrolled.
    /// </summary>
    private float _listStartY;

    public SortType mInventorySortType => mSort.Current;

    /// <summary>The window index of the recycled rows: list rows index - 2 to index + 3 are shown.</summary>
    public int InventoryCellIndex => _rows?.Index ?? 2;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
        // Gives the base popup the same clean-up that the close button uses, so effects and state
        // are reset on that way out too.
        DeleteDelegate = DeleteMethod;
    }

    /// <summary>
    /// Made at the first EnablePopup and reused after that; DisablePopup stops it and
    /// LateUpdatePopup steps it.
    /// </summary>
    private TopPopupListening? _wallet;

    /// <summary>While shown, the wallet's labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, InventoryScrollView.Panel);
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet ??= new TopPopupListening(this, ShowWallet);
        // Stopped before listening again, so that enabling the popup twice in a row does not add
        // to listening already under way.
        _wallet.Stop();
        _wallet.To(wallet.Gold);
        _wallet.To(wallet.Cash);
    }

    public override void DisablePopup() => _wallet?.Stop();

    public override void LateUpdatePopup() => _wallet?.Step();

    // ---- the chance ------------------------------------------------------------------------------

    /// <summary>The material's percent for a weapon (the weapons' rule).</summary>
    public static int MaterialPercent(int weaponGrade, int materialGrade) => Features.Weapons.Weapons.MaterialPercent(weaponGrade, materialGrade);

    /// <summary>What a failure adds to the weapon's bonus (the weapons' rule).</summary>
    public static int FailureBonus(int weaponGrade, int materialGrade) => Features.Weapons.Weapons.FailureBonus(weaponGrade, materialGrade);

    private int Bonus => mBasicUO?.stat.sReinforceSuccessAccPercent ?? 0;

    /// <summary>
    /// Zero means that a weapon or material is missing, or that the rule gives this pair nothing;
    /// SelectItem treats it as a refusal.
    /// </summary>
    private int SelectedPercent() => mSelectUO is { } m && mBasicUO is { } w ? MaterialPercent(w.stat.sGrade, m.stat.sGrade) : 0;

    /// <summary>The chance shown and used: the bonus and the material's part (doubled by the boost), at most 100.</summary>
    private void ShowChance(int part)
    {
        // The label shows both parts uncapped, while only the stored sum is limited: a bonus of 30
        // with a part of 80 shows 30 and 80 but stores 100.
        SuccessPercentUpLabel.ForceText(TextManager.Format("ReinforceAccSucPerPlusText", Bonus, part));
        SuccessPercent = Math.Min(Bonus + part, 100);
    }

    // ---- set-up ----------------------------------------------------------------------------------

    public void Setting(int SelectItemIndex, bool sortFlag)
    {
        // Brings the whole popup back to an idle state for one weapon. It also runs inside the
        // timed sequence, where UpdatePopup sets End after it returns and so overrides the None
        // set here.
        WaitTime = 0;
        aniState = ReinforeAniState.None;
        BasicIndex = SelectItemIndex;
        mBasicUO = DM.GetInventoryItem(SelectItemIndex);
        if (mBasicUO is not { } uo)
        {
            // the weapon went meanwhile: there is nothing to reinforce
            ClosePopup();
            return;
        }
        var s = uo.stat;
        needGold = Features.Weapons.Weapons.StepCost(s.sGrade, s.sReinforcement);
        NeedGoldLabel.ForceText(WeaponUpgrade.Number(needGold));
        BasicObject.ItemSetting(SelectItemIndex, false);
        WriteBalances();

        vInventoryItemList.Clear();
        foreach (var candidate in DM.vInventoryItemList)
        {
            // A candidate may be of equal or lower grade, must be unlocked and must not be the
            // weapon itself. The last test is by reference, so another weapon with identical stats
            // still qualifies.
            if (candidate.stat.sGrade <= s.sGrade && !candidate.stat.mLock && !ReferenceEquals(candidate, uo))
            {
                vInventoryItemList.Add(candidate);
            }
        }
        foreach (var row in vInventoryCell)
        {
            row.UnSelect();
        }

        // Loads the same weapon as BasicObject; ShowStep below then replaces its step label, so it
        // has to come after this call.
        MixObject.ItemSetting(SelectItemIndex, false);
        var atMax = s.sReinforcement >= s.sMaxReinforcement;
        LeftDPSLabel.ForceText(WeaponUpgrade.Plain(s.sDPS));
        RightDPSLabel.ForceText(WeaponUpgrade.DpsGainText(s.sDPS, WeaponUpgrade.PreviewDps(s, s.sLevel, s.sReinforcement + 1)));
        if (atMax)
        {
            // The bracketed codes colour the label text red. Both tiles get the same text, since
            // there is no next step to preview.
            var red = "[FF0000]+" + WeaponUpgrade.Plain(s.sReinforcement) + "[-]";
            ShowStep(BasicObject, red);
            ShowStep(MixObject, red);
            AbilityUpPercentLabel.ForceText("");
            SuccessPercentUpLabel.ForceText(TextManager.GetText("ReinforceComplete"));
        }
        else
        {
            ShowStep(BasicObject, "+" + WeaponUpgrade.Plain(s.sReinforcement));
            ShowStep(MixObject, "+" + WeaponUpgrade.Plain(s.sReinforcement + 1));
            // Grades count from 1 and the table from 0. The unsigned comparison rejects both ends
            // at once: grade 0 gives -1, which becomes a huge unsigned number, so the step falls
            // back to 0.
            var g = s.sGrade - 1;
            var step = (uint)g < (uint)Common.ReinforceAbilityValue.Length ? Common.ReinforceAbilityValue[g] : 0;
            AbilityUpPercentLabel.SetText([WeaponUpgrade.Plain(step)]);
            // With no material chosen yet, only the bonus gathered from failures is shown.
            SuccessPercentUpLabel.ForceText(TextManager.Format("ReinforceAccSuccPerText", s.sReinforceSuccessAccPercent));
        }

        // Must be cleared before InventoryInitialize: that calls CancelBoost, which would write a
        // material's chance over the label just set if a selection were still held.
        SelectIndex = -1;
        mSelectUO = null;
        MaterialLabel.Object.SetActive(true);
        ItemSprite.Object.SetActive(false);

        var n = vInventoryItemList.Count;
        // The six rows cover 30 candidates at five a row, so up to 30 the window stays at 2.
        // Beyond that each started group of five adds one: 31 to 35 give 3 and 36 gives 4.
        sItemInventoryValue = n > 30 ? 2 + (n - 30 + 4) / 5 : 2;
        InventoryInitialize();
        // Sorting comes after the rows are laid out because both branches end by refreshing them.
        // True forgets the earlier directions and sorts by grade; false keeps the player's order.
        if (sortFlag)
        {
            mSort.Clear();
            ClickGradeSort();
        }
        else
        {
            IneventorySortRefresh();
        }
    }

    /// <summary>
    /// Does nothing for a tile that was built without a reinforcement label.
    /// </summary>
    private static void ShowStep(InventoryObject tile, string text)
    {
        if (tile.ReinforcementLabel is { } label)
        {
            label.Object.SetActive(true);
            label.Text = text;
        }
    }

    /// <summary>
    /// Writes both labels whatever was shown before, and stores the values so that ShowWallet
    /// redraws only on a later change.
    /// </summary>
    private void WriteBalances()
    {
        mInventoryGold = DM.sGold;
        mInventoryCash = DM.sCash;
        GoldLabel.ForceText(WeaponUpgrade.Number(mInventoryGold));
        CashLabel.ForceText(WeaponUpgrade.Number(mInventoryCash));
    }

    private void ShowWallet()
    {
        if (DM.sGold != mInventoryGold)
        {
            mInventoryGold = DM.sGold;
            GoldLabel.ForceText(WeaponUpgrade.Number(mInventoryGold));
        }
        if (DM.sCash != mInventoryCash)
        {
            mInventoryCash = DM.sCash;
            CashLabel.ForceText(WeaponUpgrade.Number(mInventoryCash));
        }
    }

    // ---- the candidate list ----------------------------------------------------------------------

    /// <summary>Lays the six rows out over the first six list rows, the boost off.</summary>
    public void InventoryInitialize()
    {
        // Without a background sprite the frame counts as 720 wide, and without a known screen
        // width the frame's width is used. The narrower of the two sets the scale: 720 gives rows
        // of 660 by 165, 360 gives 330 by 82.5.
        var frame = MainBackgroundSprite?.Width ?? 720;
        var screen = DM.ScreenSize.X > 0 ? DM.ScreenSize.X : frame;
        var k = Math.Min(screen, frame) / 720f;
        InventoryCellSize = new Vector2(660 * k, 165 * k);
        var shown = DM.InventoryRowsFor(vInventoryItemList.Count);
        // Kept in the order of vInventoryCell, because the callback below uses the pool slot to
        // find the cell to fill.
        var pool = new SceneObject[vInventoryCell.Length];
        for (var i = 0; i < vInventoryCell.Length; i++)
        {
            var row = vInventoryCell[i];
            pool[i] = row.Object;
            row.GetComponent<Widget>()?.SetSize(InventoryCellSize.X, InventoryCellSize.Y);
            row.EnableInit(vInventoryItemList);
            // Rows beyond the candidates are hidden, so a short list leaves no empty rows.
            row.Object.SetActive(i < shown);
        }
        // The window starts at index 2, which covers list rows 0 to 5. Whenever a pooled row gets
        // a new list row, the callback fills its cell with that row's weapons.
        _rows = new RecycledRows(pool, 2, (slot, row) => vInventoryCell[slot].Init(row))
        {
            RowHeight = InventoryCellSize.Y,
            Max = sItemInventoryValue,
        };
        _rows.LayOut(0);
        // the first row's top at the clip's top, wherever the content was scrolled to
        var view = InventoryScrollView;
        // The reset must come before the position is read, or the old scroll offset would be taken
        // as the list's start.
        view.ResetPosition();
        _listStartY = view.Object.LocalPosition.Y;
        CancelBoost();
        view.Enabled = true;
    }

    /// <summary>Redraws the rows in view.</summary>
    public void InventoryRefresh()
    {
        var rows = DM.InventoryRowsFor(vInventoryItemList.Count);
        // Stops at the smaller of the pool and the rows needed, so hidden rows are not redrawn.
        for (var i = 0; i < vInventoryCell.Length && i < rows; i++)
        {
            vInventoryCell[i].Refresh();
        }
    }

    /// <summary>
    /// The rows follow the scroll in every state, while time is counted only in Result and End.
    /// </summary>
    public override void UpdatePopup()
    {
        Recycle();
        var dt = World.Clock.DeltaTime;
        switch (aniState)
        {
            case ReinforeAniState.Result:
                WaitTime += dt;
                if (WaitTime >= ResultWait)
                {
                    // The state is set after this call because ReinforceProcess normally runs
                    // Setting, which puts it back to None; the other way round, End would be lost
                    // and touches would stay blocked.
                    ReinforceProcess();
                    WaitTime = 0;
                    aniState = ReinforeAniState.End;
                }
                break;
            case ReinforeAniState.End:
                WaitTime += dt;
                if (WaitTime >= EndWait)
                {
                    EndAnimation();
                }
                break;
        }
    }

    private void EndAnimation()
    {
        // Ends the block that ClickReinforce started when the attempt was paid.
        DM.TouchBlock(false, false);
        CancelBoost();
        WaitTime = 0;
        aniState = ReinforeAniState.None;
        // Checked only now, so the congratulation follows the success burst. Its callback,
        // CompleteReinforce, closes this popup as well.
        if (mBasicUO is { } uo && uo.stat.sReinforcement >= uo.stat.sMaxReinforcement)
        {
            WeaponUpgrade.Congratulate("ReinforceMaxMentText", CompleteReinforce);
            SoundManager.instance.SoundPlay(eSound.ReinforceComplete, 1f);
        }
    }

    // the rows follow the list as it scrolls
    private void Recycle()
    {
        _rows?.Follow(InventoryScrollView, InventoryScrollView.Object.LocalPosition.Y - _listStartY);
    }

    // ---- sorting -----------------------------------------------------------------------------------

    private void Sort(SortType type)
    {
        // Reorders the list in place, after which the rows must be redrawn because they show
        // weapons by their position in it.
        mSort.Sort(vInventoryItemList, type);
        InventoryRefresh();
        sortButtonChangeImage((int)type);
    }

    public void ClickLevelSort() => Sort(SortType.Level);

    public void ClickGradeSort() => Sort(SortType.Grade);

    public void ClickReinforceSort() => Sort(SortType.Reinforce);

    public void ClickAttributeSort() => Sort(SortType.Attribute);

    /// <summary>Re-applies the current order in its current direction.</summary>
    public void IneventorySortRefresh()
    {
        mSort.Reapply(vInventoryItemList);
        InventoryRefresh();
        sortButtonChangeImage((int)mSort.Current);
    }

    /// <summary>
    /// The index is a SortType number matched against button positions; a number outside the array
    /// leaves every button in its unselected look.
    /// </summary>
    public void sortButtonChangeImage(int index)
    {
        for (var i = 0; i < InventorySortButtons.Length; i++)
        {
            var sprite = i == index ? "ui_inven_4" : "ui_inven_5";
            InventorySortButtonsSprite[i].SpriteName = sprite;
            // Set along with the visible sprite so that the button's normal image agrees with what
            // is shown.
            InventorySortButtons[i].NormalSprite = sprite;
        }
    }

    public void PlusInventory() => DM.InventoryPlus();

    // ---- the material and the boost ---------------------------------------------------------------

    /// <summary>A tap on a tile of the candidate list: that weapon becomes the material, if it can serve.</summary>
    public void SelectItem(SceneObject io)
    {
        // A tile without an InventoryObject yields -1, the same as an empty index, and the tap is
        // then ignored.
        SelectIndex = io.GetComponent<InventoryObject>()?.mObjectIndex ?? -1;
        if (SelectIndex == -1)
        {
            return;
        }
        WeaponUpgrade.TutorialStep();
        mSelectUO = DM.GetInventoryItem(SelectIndex);
        var p = SelectedPercent();
        if (mSelectUO is null || p == 0)
        {
            WeaponUpgrade.Toast("ImpossibleReinforceItemText");
            // The new index is already stored at this point, so the full rebuild is used to clear
            // the selection; false keeps the current sort order.
            Setting(BasicIndex, false);
            return;
        }
        // A boost belongs to one material and is dropped when another is picked. The new material
        // is already stored, so any chance shown here is the new one's.
        CancelBoost();
        // Clears the mark on all rows first, so only the tapped tile is left marked.
        foreach (var row in vInventoryCell)
        {
            row.UnSelect();
        }
        io.GetComponent<InventoryObject>()?.SelectRectSprite?.SetActive(true);
        MaterialLabel.Object.SetActive(false);
        ItemSprite.Object.SetActive(true);
        ItemSprite.SpriteName = mSelectUO.SpriteName;
        Util.PerfectRectSetting(ItemSpriteBackground, ItemSprite, 0.05f);
        // Needed even after CancelBoost, which writes the chance only if a boost was on.
        ShowChance(p);
    }

    /// <summary>The boost button: offers the boost for the chosen material.</summary>
    public void ClickReinforcePercentUp()
    {
        if (mSelectUO is null || mBasicUO is null)
        {
            WeaponUpgrade.Toast("ReinforceSelectWeaponText");
            return;
        }
        var p = SelectedPercent();
        // At 100 there is nothing left to double, and a boost already taken is not offered again.
        if (p >= 100 || UnconditionalSuccessFlag)
        {
            return;
        }
        // Only opens the offer. The flag stays off until ClickUnConditinal is called, so
        // dismissing the offer changes nothing here.
        PopupManager.instance.CreatePopup<UnconditionalPopup>(PopupType.UnconditionalPopup)?.Setting(mBasicUO.stat.sGrade, p);
    }

    /// <summary>The boost is taken for the next attempt: the material's part doubles (it is paid at the attempt).</summary>
    public void ClickUnConditinal()
    {
        UnconditionalSuccessFlag = true;
        if (RectEffect.Length > 1)
        {
            RectEffect[0].PosSetting(RectEffectBase.RectEffectStartPos.TopLeft);
            RectEffect[1].PosSetting(RectEffectBase.RectEffectStartPos.BottomRight);
        }
        // Doubles the material's part alone and caps it at 100 before the bonus is added: 30
        // becomes 60, and 60 becomes 100 rather than 120.
        ShowChance(Math.Min(2 * SelectedPercent(), 100));
    }

    /// <summary>The boost off, its trails hidden; a chosen material's chance without it.</summary>
    private void CancelBoost()
    {
        // Remembered because the chance needs rewriting only if a boost was on and a material is
        // still chosen. Otherwise the text that Setting wrote is left alone.
        var was = UnconditionalSuccessFlag;
        UnconditionalSuccessFlag = false;
        foreach (var trail in RectEffect)
        {
            trail.Object.SetActive(false);
        }
        if (was && mSelectUO is not null)
        {
            ShowChance(SelectedPercent());
        }
    }

    // ---- the attempt -------------------------------------------------------------------------------

    public void ClickReinforce()
    {
        // A second press while an attempt is running stops here, before any payment.
        if (aniState != ReinforeAniState.None || mBasicUO is not { } uo)
        {
            return;
        }
        // The inventory can change after the material was tapped, so the stored weapon is checked
        // against its index again.
        if (SelectIndex == -1 || !WeaponUpgrade.StillListed(mSelectUO, SelectIndex))
        {
            WeaponUpgrade.Toast("ReinforceSelectWeaponText");
            return;
        }
        var s = uo.stat;
        if (s.sReinforcement >= s.sMaxReinforcement)
        {
            WeaponUpgrade.Toast("WeaponReinforceMaxText");
            return;
        }
        WeaponUpgrade.TutorialStep();
        // the boost is paid now, with the attempt: stones spent since it was chosen call it off
        switch (DM.Weapons.PayReinforce(uo, needGold, UnconditionalSuccessFlag))
        {
            case ReinforcePayment.GoldShort:
                WeaponUpgrade.Toast("Common_GoldLack");
                return;
            case ReinforcePayment.MagicStonesShort:
                CancelBoost();
                WeaponUpgrade.MagicStoneLack();
                return;
        }
        // Touches stay blocked until EndAnimation, so the selection cannot be changed between
        // payment and outcome.
        DM.TouchBlock(true, false);
        // Activated before Restart, since the object is built inactive and does not play by
        // itself.
        WriteEffect.Object.SetActive(true);
        WriteEffect.Restart();
        SoundManager.instance.SoundPlay(eSound.ReinforceMaterial, 1f);
        // Only the trails are hidden. SuccessPercent keeps the doubled part, which
        // ReinforceProcess still needs.
        foreach (var trail in RectEffect)
        {
            trail.Object.SetActive(false);
        }
        WaitTime = 0;
        aniState = ReinforeAniState.Result;
    }

    /// <summary>Resolves the attempt paid for: the material is used up and the step succeeds or fails.</summary>
    public void ReinforceProcess()
    {
        MaterialLabel.Object.SetActive(true);
        ItemSprite.Object.SetActive(false);
        if (mBasicUO is not { } uo)
        {
            return;
        }
        var s = uo.stat;
        // Grade and index are copied out before the selection is cleared, because the resolve call
        // needs both. If the material is missing, the weapon's own grade stands in.
        var materialGrade = mSelectUO?.stat.sGrade ?? s.sGrade;
        var material = SelectIndex;
        SelectIndex = -1;
        mSelectUO = null;
        if (DM.Weapons.ResolveReinforce(uo, material, materialGrade, SuccessPercent))
        {
            SuccessEffect.Setting("ReinforcePopup_SuccessText");
            SuccessEffect.StartEffect(EffectParent, Vector3.Zero);
            SoundManager.instance.SoundPlay(eSound.ReinforceSuccess, 1f);
            if (DM.mNowViewDungeon == DungeonType.WorldDungeon)
            {
                DM.mNowViewDungeon = DungeonType.NormalDungeon1;
            }
            // Loads the weapon again for its new cost, DPS and candidates, and switches the boost
            // off.
            Setting(BasicIndex, false);
            var r = s.sReinforcement;
            // The new step must lie between 2 and 7 and not exceed the grade: a grade 5 weapon
            // gets the message at steps 2 to 5, but not at 6.
            if (r is >= 2 and <= 7 && r <= s.sGrade)
            {
                WeaponUpgrade.Toast("NewSkillOpenMent");
            }
        }
        else
        {
            FailedEffect.Setting("ReinforcePopup_FailedText");
            FailedEffect.StartEffect(EffectParent, Vector3.Zero);
            SoundManager.instance.SoundPlay(eSound.ReinforceFailed, 1f);
            Setting(BasicIndex, false);
        }
    }

    // ---- closing ------------------------------------------------------------------------------------

    public void CompleteReinforce()
    {
        // The congratulation is closed first, then this popup with its usual clean-up.
        WeaponUpgrade.CloseCongratulation();
        DeleteMethod();
    }

    public void CloseReinforcePopup() => DeleteMethod();

    /// <summary>
    /// The common way out for the close button, the base's delegate and the congratulation. Effects
    /// are hidden and the sequence is set back to None before closing, so no pending wait is
    /// carried into the next opening.
    /// </summary>
    public void DeleteMethod()
    {
        SuccessEffect.Object.SetActive(false);
        FailedEffect.Object.SetActive(false);
        WriteEffect.Stop(true);
        WriteEffect.Object.SetActive(false);
        foreach (var trail in RectEffect)
        {
            trail.Object.SetActive(false);
        }
        WaitTime = 0;
        aniState = ReinforeAniState.None;
        ClosePopup();
    }
}
