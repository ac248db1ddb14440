using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// A weapon just obtained (a mix, the forge, a store gamble) with its values and skills, and the
/// ability re-roll: for magic stones the values and skills that are not locked are rolled again in
/// the template's ranges, each lock adding to the price. The locks are shared by every showing
/// until the next weapon is shown. Holding the best-value button shows the template's best.
/// </summary>
[ScenePopup(PopupType.CombinationResultPopup)]
public sealed partial class CombinationResultPopup : PopupBase, ICombinationResultPopup
{
    /// <summary>The lock sprites: engaged, and released.</summary>
    public const string LockOnSprite = "ui_legendforge_2";

    public const string LockOffSprite = "ui_legendforge_3";

    /// <summary>The locks: attack range, speed, critical chance, critical damage, then the seven skill slots.</summary>
    public const int LockCount = 11;

    public const int SkillLockStart = 4;

    /// <summary>The width of a skill row in the 720-wide layout.</summary>
    public const float SkillRowWidth = 520;

    /// <summary>The tutorial's re-roll always gives its first active skill this row.</summary>
    public const int TutorialSkillRow = 1470;

    public int mObjectIndex = -1;
    public UniversalObject? mUO;
    public ItemGambleType mItemGambleType;
    public int SelectCount;
    public int cost;
    public UniversalObject? mChangeUO;
    public DataManager DM = null!;

    public InventoryObject mInventoryObject = null!;
    public QMLabel mNameLabel = null!;
    public QMLabel mLevelLabel = null!;
    public ProgressBar mExpSlider = null!;
    public QMLabel mDPSValueLabel = null!;
    public QMLabel mAttackValueLabel = null!;
    public QMLabel mAttackSpeedValueLabel = null!;
    public QMLabel mCriticalPercentValueLabel = null!;
    public QMLabel mCriticalValueLabel = null!;
    public QMLabel mMSCountLabel = null!;
    public QMLabel mGetTitleLabel = null!;
    public QMLabel mGoldLabel = null!;
    public QMLabel mJewelLabel = null!;
    public Panel mSkillScrollView = null!;
    public ScrollView SkillScrollView = null!;
    public Grid SkillGrid = null!;
    public SkillCell[] vSkillCell = [];
    public Vector2 SkillCellSize;
    public Sprite[] LockSprite = [];
    public MaxViewButtonScript mMaxViewButton = null!;
    public QMButton CloseButton = null!;
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(mGoldLabel, mJewelLabel);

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
        LayoutKit.StackPanels(m_Panel, mSkillScrollView);
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.Gold, () => DM.sGold, DM.Wallet.Cash, () => DM.sCash);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    /// <summary>Shows the owned weapon with that unique index, obtained as the type says, every lock released.</summary>
    public void Setting(int Index, ItemGambleType wType)
    {
        // 1.
        mMaxViewButton.mCombiPopup = this;
        cost = 0;
        mObjectIndex = Index;
        mUO = DM.GetInventoryItem(Index);
        mItemGambleType = wType;
        if (mUO is null)
        {
            Log.Warning("QuillmarGames the result popup has no weapon " + Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ClosePopup();
            return;
        }
        mInventoryObject.ItemSetting(Index, false);

        // 2. - 3.
        Draw(mUO);

        // 4.
        Array.Clear(DM.vAbilityResetFlag);
        foreach (var s in LockSprite)
        {
            s.SpriteName = LockOffSprite;
        }
        SelectCount = 0;

        // 5.
        Balance.Set(DM.sGold, DM.sCash);
        PriceDraw();
        mGetTitleLabel.SetText([TextManager.GetText(mUO.UniversalName)]);
    }

    /// <summary>Draws the same weapon again, keeping the locks.</summary>
    public void Refresh()
    {
        if (DM.GetInventoryItem(mObjectIndex) is { } uo)
        {
            mUO = uo;
            mInventoryObject.ItemSetting(mObjectIndex, false);
            Draw(uo);
        }
    }

    private int Stars => mUO?.stat.sGrade ?? 1;

    /// <summary>The price of a re-roll with the locks engaged now.</summary>
    public int Price() => DataManager.AbilityResetCost(Stars, SelectCount);

    private void PriceDraw() => mMSCountLabel.ForceText(Common.Format(Common.numberFormat, Price()));

    private void Draw(UniversalObject uo)
    {
        var s = uo.stat;
        mNameLabel.ForceText(TextManager.GetText(uo.UniversalName));
        if (WeaponLook.GradeColor(s.sGrade) is { } color)
        {
            mNameLabel.SetForceColor(color);
        }
        mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", s.sLevel, s.sMaxLevel));
        mExpSlider.Value = s.sExpMax > 0 ? s.sExp / (float)s.sExpMax : 0f;
        ValuesDraw(uo);

        var f = DM.ScreenSize.X > 0 ? DM.ScreenSize.X / 720f : 1f;
        // the rows leave room for their locks beside them
        SkillCellSize = new Vector2(SkillRowWidth * f, 90 * f);
        CombinationValueLabels.LaySkillRows(uo, SkillGrid, SkillScrollView, SkillCellSize, vSkillCell, (k, cell) => cell.Setting(uo.UniversalIndex, k));
    }

    private void ValuesDraw(UniversalObject uo) =>
        CombinationValueLabels.Draw(uo, mDPSValueLabel, mAttackValueLabel, mAttackSpeedValueLabel, mCriticalPercentValueLabel, mCriticalValueLabel);

    // ---- locks ---------------------------------------------------------------------------------

    /// <summary>Engages or releases one lock; the price follows.</summary>
    public void changeLock(int index)
    {
        if ((uint)index >= LockCount)
        {
            return;
        }
        var on = DM.vAbilityResetFlag[index] = !DM.vAbilityResetFlag[index];
        if (index < LockSprite.Length)
        {
            LockSprite[index].SpriteName = on ? LockOnSprite : LockOffSprite;
        }
        SelectCount += on ? 1 : -1;
        PriceDraw();
    }

    public void ClickAttackLock() => changeLock(0);

    public void ClickAttSpeedLock() => changeLock(1);

    public void ClickCriPerLock() => changeLock(2);

    public void ClickCriLock() => changeLock(3);

    public void ClickSkillLock1() => changeLock(4);

    public void ClickSkillLock2() => changeLock(5);

    public void ClickSkillLock3() => changeLock(6);

    public void ClickSkillLock4() => changeLock(7);

    public void ClickSkillLock5() => changeLock(8);

    public void ClickSkillLock6() => changeLock(9);

    public void ClickSkillLock7() => changeLock(10);

    // ---- the re-roll ---------------------------------------------------------------------------

    /// <summary>The re-roll button: the confirmation with the price, or the shop's offer when the stones are short.</summary>
    public void ClickAbilityReset()
    {
        if (mUO is null)
        {
            return;
        }
        var price = Price();
        if (DM.sCash < price)
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        PopupManager.Open<AbilityChangePopup>(PopupType.AbilityChangePopup)?.Setting(SelectCount, TextManager.GetText("AbilityChangeTitleText"),
            TextManager.GetText("AbilityChangeCommentText"), price, resetAbility);
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    public void MagicStoneLackGotoShop() => DM.MagicStoneLackGotoShop();

    /// <summary>Does nothing.</summary>
    public void GotoStore()
    {
    }

    /// <summary>
    /// The roll: a copy of the weapon takes new values in its template's ranges for everything not
    /// locked; boss drops and gamble bonuses keep theirs; any other weapon takes the roll.
    /// </summary>
    public void resetAbility()
    {
        if (mUO is not { } uo || !DM.TryGetTemplate(uo.ItemInfoIndex, out var t))
        {
            return;
        }
        // 1. - 2.
        cost = Price();
        var copy = mChangeUO = new UniversalObject(uo);
        var locks = DM.vAbilityResetFlag;
        var rand = DM.World.Platform.Random;
        var s = copy.stat;

        // 3. - 6.
        if (!locks[0])
        {
            s.sMinAtt = rand.Range(t.mAtt.Min, t.mAtt.Max);
            s.sMaxAtt = rand.Range((int)s.sMinAtt, t.mAtt.Max);
            copy.AttackRefresh();
        }
        if (!locks[1])
        {
            s.sAttSpeed = UniversalObject.KeptInterval(rand.Range(t.mAttSpeed.Min, t.mAttSpeed.Max));
            copy.AttackRefresh();
        }
        if (!locks[2])
        {
            s.sCriticalPercent = rand.Range(t.mCriticalPercent.Min, t.mCriticalPercent.Max);
        }
        if (!locks[3])
        {
            s.sCriticalDamage = rand.Range(t.mCritical.Min, t.mCritical.Max);
        }

        // 7.
        for (var k = 0; k < copy.vSkill.Count && SkillLockStart + k < LockCount; k++)
        {
            if (copy.vSkill[k].nSkillIndex != -1 && !locks[SkillLockStart + k])
            {
                DM.SkillSelectGamble(copy, k);
            }
        }

        // 8.
        if (mItemGambleType is ItemGambleType.BossDrop or ItemGambleType.GambleBonus)
        {
            return;
        }
        ChangeCallback();
    }

    /// <summary>Applies the roll, once its price has been paid: the unlocked values and skills move into the weapon, which is saved.</summary>
    public void ChangeCallback()
    {
        if (mUO is not { } uo || mChangeUO is not { } copy)
        {
            return;
        }
        // 1. - 3. the stones may have gone since the confirmation opened: no payment, no roll
        if (!DM.Weapons.TryApplyReroll(uo, copy, DM.vAbilityResetFlag, cost, mItemGambleType == ItemGambleType.Tutorial))
        {
            mChangeUO = null;
            return;
        }
        SoundManager.instance.SoundPlay(eSound.AbilityReset, 1f);
        mChangeUO = null;

        // 4.
        Refresh();
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    // ---- the best values -----------------------------------------------------------------------

    /// <summary>While held: the template's best values at the weapon's level and reinforcement; released: its own.</summary>
    public void MaxView(bool isMax)
    {
        if (mUO is not { } uo)
        {
            return;
        }
        if (!isMax || !DM.TryGetTemplate(uo.ItemInfoIndex, out var t))
        {
            ValuesDraw(uo);
            return;
        }
        var s = uo.stat;
        var g = Math.Clamp(s.sGrade, 1, Common.ReinforceAbilityValue.Length) - 1;
        float levelBonus = 0;
        if (DM.mWeaponeLevelData is { } levels && levels.mData.TryGetValue((Grade)g, out var rows) && s.sLevel >= 1 && s.sLevel <= rows.Count)
        {
            levelBonus = rows[s.sLevel - 1].mAbility;
        }
        var bonus = levelBonus + Common.ReinforceAbilityValue[g] * s.sReinforcement;
        var a = t.mAtt.Max + (long)(bonus * 0.01f * t.mAtt.Max);
        var speed = t.mAttSpeed.Min;
        mDPSValueLabel.ForceText(Common.Format(Common.numberFormat, speed > 0 ? (a + a) * 0.5f / speed : 0f));
        mAttackValueLabel.ForceText(Common.Format("{0}~{1}", a, a));
        mAttackSpeedValueLabel.ForceText(Common.Format(Common.DPSFormat, speed));
        mCriticalPercentValueLabel.ForceText(Common.Format(Common.PercentFormat, t.mCriticalPercent.Max));
        mCriticalValueLabel.ForceText(Common.Format("+{0}%", t.mCritical.Max));
    }

    // ---- closing -------------------------------------------------------------------------------

    public void ClickClose() => DeleteMethod();

    /// <summary>After a mix everything closes, the mix popup behind included; otherwise only this.</summary>
    public void DeleteMethod()
    {
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
        if (mItemGambleType is ItemGambleType.Mix or ItemGambleType.Tutorial)
        {
            PopupManager.instance.CloseAllPopup();
        }
        else
        {
            ClosePopup();
        }
    }

}

/// <summary>The result popup's hold button: pressed, the best values show; released, the weapon's own.</summary>
public sealed class MaxViewButtonScript : QMButton
{
    public CombinationResultPopup? mCombiPopup;

    public override void OnPress(bool pressed)
    {
        base.OnPress(pressed);
        mCombiPopup?.MaxView(pressed);
    }
}
