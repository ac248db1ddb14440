using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Raises a weapon's skills one level at a time: gold and stones of the weapon's element, or, when
/// either is short, a flat price in magic stones. The weapon's head and one row per filled skill
/// slot with the price of its next level.
/// </summary>
[ScenePopup(PopupType.SkillUpPopup)]
public sealed partial class SkillUpPopup : PopupBase, IWeaponSettingPopup
{
    public int mObjectIndex = -1;
    public UniversalObject? mUO;
    public DataManager DM = null!;
    public int mSelectSkillIndex;
    public Vector2 SkillCellSize;
    public SkillUpCell[] vSkillCell = [];

    public QMLabel mNameLabel = null!;
    public QMLabel mLevelLabel = null!;
    public ProgressBar mExpSlider = null!;
    public QMLabel mDPSValueLabel = null!;
    public QMLabel mAttackValueLabel = null!;
    public QMLabel mAttackSpeedValueLabel = null!;
    public QMLabel mCriticalPercentValueLabel = null!;
    public QMLabel mCriticalValueLabel = null!;
    public QMLabel mGoldLabel = null!;
    public QMLabel mJewelLabel = null!;
    public InventoryObject mInventoryObject = null!;
    public Sprite mParentAttributeStone = null!;
    public Sprite mLockSprite = null!;
    public Button mLockButton = null!;
    public QMLabel RuneAbilityLabel = null!;
    public Grid SkillGrid = null!;
    public ScrollView SkillScrollView = null!;
    public Panel mSkillScrollView = null!;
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
        Balance.Listen(this, DM.Wallet.Gold, () => DM.sGold, DM.Wallet.AttributeStones, () => Stones);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    private int Stones => mUO is { } uo ? DM.getAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType) : 0;

    /// <summary>Shows the weapon with that unique index and its skills.</summary>
    public void Setting(int Index)
    {
        // 1.
        mObjectIndex = Index;
        mUO = DM.GetInventoryItem(Index);
        if (mUO is not { } uo)
        {
            Log.Warning("QuillmarGames the skill popup has no weapon " + Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ClosePopup();
            return;
        }
        var s = uo.stat;
        mInventoryObject.ItemSetting(Index, false);
        if (RuneAbilityLine.Text(uo.vRuneSlot.Count > 0 ? uo.vRuneSlot[0] : null) is { } rune)
        {
            RuneAbilityLabel.ForceText(rune);
        }

        // 2. - 3.
        mNameLabel.ForceText(TextManager.GetText(uo.UniversalName));
        if (WeaponLook.GradeColor(s.sGrade) is { } color)
        {
            mNameLabel.SetForceColor(color);
        }
        if (WeaponLook.AttributeStone(s.mAttributeType) is { } stone)
        {
            mParentAttributeStone.SpriteName = stone;
        }
        mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", s.sLevel, s.sMaxLevel));
        mExpSlider.Value = s.sExpMax > 0 ? s.sExp / (float)s.sExpMax : 0f;
        CombinationValueLabels.Draw(uo, mDPSValueLabel, mAttackValueLabel, mAttackSpeedValueLabel, mCriticalPercentValueLabel, mCriticalValueLabel);

        // 4.
        LockDraw(s.mLock);

        // 5.
        var w = Math.Min(DM.ScreenSize.X > 0 ? DM.ScreenSize.X : FrameWidth, MainBackgroundSprite?.Width ?? FrameWidth);
        var factor = w / 720f;
        SkillCellSize = new Vector2(640 * factor, 160 * factor);

        // 6.
        CombinationValueLabels.LaySkillRows(uo, SkillGrid, SkillScrollView, SkillCellSize, vSkillCell, (k, cell) => cell.Setting(uo.UniversalIndex, k));
        mSelectSkillIndex = 0;
        Balance.Set(DM.sGold, Stones);
    }

    public void Refresh() => Setting(mObjectIndex);

    private void LockDraw(bool locked)
    {
        var sprite = locked ? InventoryItemPopup.LockedSprite : InventoryItemPopup.UnlockedSprite;
        mLockSprite.SpriteName = sprite;
        mLockButton.NormalSprite = sprite;
    }

    public void ClickLock()
    {
        if (mUO is { } uo)
        {
            LockDraw(DM.Weapons.ToggleLock(uo));
        }
    }

    // ---- raising -------------------------------------------------------------------------------

    public void ClickSkillReinforce1() => ReinforceUp(0);

    public void ClickSkillReinforce2() => ReinforceUp(1);

    public void ClickSkillReinforce3() => ReinforceUp(2);

    public void ClickSkillReinforce4() => ReinforceUp(3);

    public void ClickSkillReinforce5() => ReinforceUp(4);

    public void ClickSkillReinforce6() => ReinforceUp(5);

    public void ClickSkillReinforce7() => ReinforceUp(6);

    private SkillItem? SkillAt(int slot) =>
        mUO is { } uo && (uint)slot < (uint)uo.vSkill.Count && uo.vSkill[slot] is { nSkillIndex: not -1 } skill ? skill : null;

    /// <summary>A raise of one slot: at once with gold and stones, else offered for magic stones.</summary>
    public void ReinforceUp(int index)
    {
        if (SkillAt(index) is not { } skill)
        {
            return;
        }
        // 1.
        if (skill.mLevel >= skill.mSkillInfo.mMaxLevel)
        {
            WeaponUpgrade.Toast("ReinforceComplete");
            return;
        }
        // 2. - 3.
        mSelectSkillIndex = index;
        var gold = DataManager.SkillGoldCost(skill.mSkillInfo, skill.mLevel);
        var stones = DataManager.SkillStoneCost(skill.mSkillInfo, skill.mLevel);
        if (DM.sGold >= gold && Stones >= stones)
        {
            CallbackReinforceUp();
            return;
        }
        // 4.
        var comment = TextManager.GetText(DM.sGold < gold ? "SkillReinforceGoldLackText" : "SkillReinforceAttributeLackText");
        OfferForMagicStones(TextManager.GetText("SkillReinforceTitleText"), comment);
    }

    /// <summary>The magic-stone offer in the payment dialog (its yes pays, or offers the shop when the stones are short).</summary>
    private void OfferForMagicStones(string title, string comment) =>
        PopupManager.Open<IBuyPopup>(PopupType.BuyPopup)?.Setting(title, comment, Common.SkillReinforceCost, UseCashSkillReinforceUp);

    /// <summary>The raise paid with gold and stones; each payment must go through before the level rises.</summary>
    public void CallbackReinforceUp()
    {
        if (SkillAt(mSelectSkillIndex) is not { } skill || mUO is not { } uo)
        {
            return;
        }
        PopupManager.instance.CloseSelectPopup(PopupType.SelectPopup);
        // a monster that fell in the frame before is paid with the skill it fell to
        DM.SettleKills();
        if (!DM.Weapons.TryRaiseSkill(uo, skill))
        {
            return;
        }
        Raised();
    }

    /// <summary>The raise paid with magic stones (the payment dialog has taken them): no gold, no stones.</summary>
    public void UseCashSkillReinforceUp()
    {
        if (SkillAt(mSelectSkillIndex) is not { } skill)
        {
            return;
        }
        DM.SettleKills();
        DM.Weapons.RaisePaidSkill(mUO, skill);
        Raised();
    }

    // the party holding the weapon has recomputed itself and shown its DPS change (it follows its weapons)
    private void Raised()
    {
        WeaponUpgrade.Toast("SkillLevelUpMent");
        CellRefresh();
    }

    /// <summary>Redraws every row that holds a skill.</summary>
    public void CellRefresh()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        for (var k = 0; k < vSkillCell.Length && k < uo.vSkill.Count; k++)
        {
            if (uo.vSkill[k].nSkillIndex != -1)
            {
                vSkillCell[k].Refresh();
            }
        }
    }

    public void ClickClosePopup() => DeleteMethod();

    /// <summary>The weapon popup is redrawn; then this closes.</summary>
    public void DeleteMethod()
    {
        PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)?.Refresh();
        ClosePopup();
    }

}

/// <summary>One skill row of the skill popup: name, level, what it does now, the price of its next level, the lock of a passive slot not yet open.</summary>
public sealed class SkillUpCell : Component
{
    public int mIndex = -1;
    public int mOrder;
    public QMLabel? mSkillTitleLabel;
    public QMLabel? mSkillCommentLabel;
    public QMLabel? mLevelLabel;
    public QMLabel? mGoldCountLabel;
    public QMLabel? mAttributeStoneCountLabel;
    public Sprite? mAttributeStoneSprite;
    public SceneObject? LockObject;
    public QMLabel? mLockLabel;

    public void Setting(int Index, int order)
    {
        mIndex = Index;
        mOrder = order;
        Refresh();
    }

    public void Refresh()
    {
        if (DataManager.instance.GetInventoryItem(mIndex) is not { } uo || (uint)mOrder >= (uint)uo.vSkill.Count)
        {
            return;
        }
        var skill = uo.vSkill[mOrder];
        if (skill.nSkillIndex == -1)
        {
            return;
        }
        var info = skill.mSkillInfo;
        mSkillTitleLabel?.ForceText(TextManager.GetText(info.mName));
        mSkillCommentLabel?.ForceText(TextManager.Format(info.mComment, SkillCell.Rounded(SkillCell.ShownValue(skill))));
        mLevelLabel?.ForceText(TextManager.SafeFormat("Lv.{0}", skill.mLevel));
        if (mAttributeStoneSprite is not null && WeaponLook.AttributeStone(uo.stat.mAttributeType) is { } stone)
        {
            mAttributeStoneSprite.SpriteName = stone;
        }
        mGoldCountLabel?.ForceText(Common.Format(Common.numberFormat, DataManager.SkillGoldCost(info, skill.mLevel)));
        mAttributeStoneCountLabel?.ForceText(Common.Format(Common.numberFormat, DataManager.SkillStoneCost(info, skill.mLevel)));
        if (LockObject is null)
        {
            return;
        }
        var locked = DataManager.IsSkillSlotLocked(uo, mOrder);
        LockObject.SetActive(locked);
        if (locked)
        {
            mLockLabel?.SetText([DecimalNames.Get(mOrder + 1)]);
        }
    }
}
