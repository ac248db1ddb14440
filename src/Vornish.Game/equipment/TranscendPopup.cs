using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Takes a legend weapon past level 30, up to nine levels: fully reinforced weapons of four stars
/// or more are fed to it, each bringing its template's transcend experience; the weapon's
/// accumulated experience against its forge row's thresholds decides the levels. The gold is in
/// proportion to the experience fed and is paid through the wallet.
/// </summary>
[ScenePopup(PopupType.TranscendPopup)]
public sealed partial class TranscendPopup : PopupBase, ITranscendSettingPopup
{
    public const int TopLevel = 30 + Common.TranscendMaxLevel;

    public int BasicIndex = -1;
    public UniversalObject? mBasicUO;
    public int SelectIndex = -1;
    public UniversalObject? mSelectUO;
    public long mNeedGold;
    public int mBackupMaxValue;
    public DataManager DM = null!;

    public InventoryObject BasicObject = null!;
    public InventoryObject MixObject = null!;
    public QMLabel GoldLabel = null!;
    public QMLabel CashLabel = null!;
    public QMLabel LeftDPSLabel = null!;
    public QMLabel RightDPSLabel = null!;
    public QMLabel AbilityUpPercentLabel = null!;
    public QMLabel NeedGoldLabel = null!;
    public QMLabel mMaxLabel = null!;
    public QMLabel mMaxExpLabel = null!;
    public ProgressBar mMaxExpSlider = null!;
    public ProgressBar mNowExpSlider = null!;
    public SceneObject[] mTranscendUpParticles = [];
    public SceneObject mTranscendCompleteParticle = null!;
    public CombinationCandidateList List = null!;
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(GoldLabel, CashLabel);
    public QMButton CloseButton = null!;

    /// <summary>The material candidates (the list's own).</summary>
    public List<UniversalObject> vInventoryItemList => List.vInventoryItemList;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
    }

    /// <summary>While shown, the balance labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, List.InventoryScrollView.Panel);
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.Gold, () => DM.sGold, DM.Wallet.Cash, () => DM.sCash);
    }

    public override void DisablePopup()
    {
        Balance.Stop();
        ClearChoice();
    }

    // the choice lives in the weapons' own flags, which every weapon tile draws as its mark: a
    // choice left behind would show the weapons as chosen in the panel and the other lists
    private void ClearChoice()
    {
        foreach (var w in vInventoryItemList)
        {
            w.mSelectItem = false;
        }
    }

    public override void LateUpdatePopup() => Balance.Step();

    /// <summary>Shows the weapon with that unique index and its candidates, sorted by grade or as before.</summary>
    public void Setting(int SelectItemIndex, bool sortFlag, bool Particle) => Fill(SelectItemIndex, sortFlag, Particle, true);

    private void Fill(int SelectItemIndex, bool sortFlag, bool Particle, bool emptyToast)
    {
        // 1.
        mBackupMaxValue = 0;
        BasicIndex = SelectItemIndex;
        mBasicUO = DM.GetInventoryItem(SelectItemIndex);
        if (mBasicUO is not { } uo || DM.TranscendThresholds(uo) is null)
        {
            Log.Warning("QuillmarGames the transcendence has no weapon or no thresholds for " + SelectItemIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ClosePopup();
            return;
        }
        var s = uo.stat;
        BasicObject.ItemSetting(SelectItemIndex, false);
        Balance.Set(DM.sGold, DM.sCash);

        // 2.
        vInventoryItemList.Clear();
        foreach (var w in DM.vInventoryItemList)
        {
            w.mSelectItem = false;
            if (DataManager.IsTranscendMaterial(uo, w))
            {
                vInventoryItemList.Add(w);
            }
        }
        if (vInventoryItemList.Count == 0 && emptyToast)
        {
            WeaponUpgrade.Toast("TranscendEmptyText");
        }

        // 3.
        if (Particle)
        {
            foreach (var p in mTranscendUpParticles)
            {
                p.SetActive(false);
            }
            mTranscendCompleteParticle.SetActive(false);
        }
        List.UnSelect();

        // 4.
        MixObject.ItemSetting(SelectItemIndex, false);
        MixObject.TranscendSetting();
        LeftDPSLabel.ForceText(Common.Format(Common.numberFormat, s.sDPS));
        DpsPreview(uo, 1);
        if (s.sReinforcement >= s.sMaxReinforcement)
        {
            AbilityUpPercentLabel.ForceText("");
        }

        // 5.
        SelectIndex = -1;
        mSelectUO = null;
        List.InventoryInitialize(MainBackgroundSprite?.Width ?? FrameWidth);
        if (sortFlag)
        {
            List.Sorts.Clear();
            List.Sort(SortType.Grade);
        }
        else
        {
            List.IneventorySortRefresh();
        }

        // 6.
        ExpCalculate();
    }

    private void DpsPreview(UniversalObject uo, int levels)
    {
        var dps = uo.GetDPS(levels);
        RightDPSLabel.ForceText(Common.Format("{0} ([00FF00]+{1}[-])", dps, dps - uo.stat.sDPS));
    }

    /// <summary>A tap on a candidate: chosen or not; no more material once the choice reaches the top level.</summary>
    public void SelectItem(InventoryObject io)
    {
        SelectIndex = io.mObjectIndex;
        if (SelectIndex == -1 || mBasicUO is not { } uo || io.mUO is not { } m)
        {
            return;
        }
        if (!m.mSelectItem && mBackupMaxValue + uo.stat.sLevel >= TopLevel)
        {
            return;
        }
        mSelectUO = m;
        io.SelectItem();
        ExpCalculate();
    }

    /// <summary>The chosen materials, in the candidates' order.</summary>
    public List<UniversalObject> Chosen() => vInventoryItemList.FindAll(w => w.mSelectItem);

    /// <summary>The experience the chosen materials bring.</summary>
    public long ChosenExp()
    {
        var a = 0L;
        foreach (var w in vInventoryItemList)
        {
            if (w.mSelectItem)
            {
                a += DM.TranscendExpOf(w);
            }
        }
        return a;
    }

    /// <summary>The previews after a change of the choice: experience still needed, levels reached, the price.</summary>
    public void ExpCalculate()
    {
        if (mBasicUO is not { } uo || DM.TranscendThresholds(uo) is not { } t)
        {
            return;
        }
        var s = uo.stat;
        var a = ChosenExp();
        var b = Math.Clamp(s.sLevel - 30, 0, Common.TranscendMaxLevel);
        var n0 = b < Common.TranscendMaxLevel ? t[b] : t[^1];
        mMaxExpLabel.ForceText(TextManager.Format("TranscendNeedExpText", Math.Max(n0 - a - s.sTranscendExp, 0)));
        MaxLabelCalcuate(uo, t, a);
        mNeedGold = DM.TranscendGold(uo, a);
        NeedGoldLabel.ForceText(Common.Format(Common.numberFormat, mNeedGold));
    }

    /// <summary>The levels the choice reaches, the two progress bars and the level and DPS previews.</summary>
    public void MaxLabelCalcuate() => ExpCalculate();

    private void MaxLabelCalcuate(UniversalObject uo, int[] t, long a)
    {
        var s = uo.stat;
        var v = (long)s.sTranscendExp;
        var b = Math.Clamp(s.sLevel - 30, 0, Common.TranscendMaxLevel);
        var total = a + v;
        var g = DataManager.TranscendLevelsReached(t, s.sLevel, total);
        var top = Common.TranscendMaxLevel;
        var n = b + g < top ? t[b + g] : t[top - 1];
        mMaxLabel.ForceText(TextManager.SafeFormat("Max+{0}", b + g));
        mBackupMaxValue = g;
        if (b + g >= top)
        {
            mNowExpSlider.Value = 1;
            MixLevel(top);
            DpsPreview(uo, g);
            mMaxExpLabel.ForceText(TextManager.Format("TranscendNeedExpText", 0));
        }
        else if (g >= 1)
        {
            var p = t[b + g - 1];
            mMaxExpSlider.Value = 0;
            mNowExpSlider.Value = Fraction(total - p, n - p);
            DpsPreview(uo, g);
            MixLevel(b + g);
            mMaxExpLabel.ForceText(TextManager.Format("TranscendNeedExpText", n - total));
        }
        else
        {
            var p = b == 0 ? 0 : t[b - 1];
            mMaxExpSlider.Value = Fraction(v - p, n - p);
            mNowExpSlider.Value = Fraction(total - p, n - p);
            MixLevel(b + 1);
            DpsPreview(uo, 1);
        }
    }

    private static float Fraction(long part, long whole) => whole > 0 ? Math.Clamp(part / (float)whole, 0f, 1f) : 1f;

    private void MixLevel(int above30)
    {
        if (MixObject.LevelLabel is { } label)
        {
            label.Text = TextManager.SafeFormat("Max+{0}", above30);
        }
    }

    /// <summary>
    /// The transcendence: the gold through the wallet, the materials' experience added, a level for
    /// every threshold reached, the materials used up; at the top the completion dialog.
    /// </summary>
    public void ClickTranscend()
    {
        if (mBasicUO is not { } uo)
        {
            return;
        }
        // a weapon at the top level takes no more: nothing is fed and nothing is paid (the popup
        // stays open under the completion dialog when the back key closes only the dialog)
        if (uo.stat.sLevel >= TopLevel)
        {
            WeaponUpgrade.Toast("TranscendMaxLevelText");
            return;
        }
        if (DM.sGold < mNeedGold)
        {
            WeaponUpgrade.Toast("Common_GoldLack");
            return;
        }
        var gained = DM.TranscendWeapon(uo, Chosen(), mNeedGold);
        if (gained < 0)
        {
            WeaponUpgrade.Toast("Common_GoldLack");
            return;
        }
        if (gained > 0)
        {
            foreach (var p in mTranscendUpParticles)
            {
                p.SetActive(false);
                p.SetActive(true);
            }
        }
        if (uo.stat.sLevel < TopLevel)
        {
            Setting(BasicIndex, true, false);
            return;
        }
        // what stays beneath the dialog shows the weapon as it is now, without the materials used up
        Fill(BasicIndex, true, false, false);
        WeaponUpgrade.Congratulate("TranscendCompleteText", CompleteTranscendUp);
        mTranscendCompleteParticle.SetActive(false);
        mTranscendCompleteParticle.SetActive(true);
    }

    public void CompleteTranscendUp()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        DeleteMethod();
    }

    public void CloseTranscendPopup() => DeleteMethod();

    /// <summary>Closes (the weapon popup, the panel and the party holding the weapon follow its change by themselves).</summary>
    public void DeleteMethod()
    {
        ClearChoice();
        ClosePopup();
    }

    public void ClickLevelSort() => List.Sort(SortType.Level);

    public void ClickGradeSort() => List.Sort(SortType.Grade);

    public void ClickReinforceSort() => List.Sort(SortType.Reinforce);

    public void ClickAttributeSort() => List.Sort(SortType.Attribute);

    public void PlusInventory() => DM.InventoryPlus();

    public override void UpdatePopup() => List.Follow();

}
