using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>A weapon popup opened for one weapon by its unique index (level-up, repair, sale, disassembly, mix, skills, runes).</summary>
public interface IWeaponSettingPopup
{
    void Setting(int index);
}

/// <summary>A weapon popup that also lists candidates, sorted or not (reinforcement).</summary>
public interface IWeaponSortSettingPopup
{
    void Setting(int index, bool sortFlag);
}

/// <summary>The transcendence popup: candidates sorted or not, with or without its particles.</summary>
public interface ITranscendSettingPopup
{
    void Setting(int index, bool sortFlag, bool Particle);
}

/// <summary>
/// The hub of one owned weapon: its name, grade, level, experience, combat values, skills and rune,
/// the balances it is upgraded with, and the action buttons. Each action checks its own gate and
/// either says why not in a toast or opens the popup that performs it; the popups that change the
/// weapon redraw this one when they close (<see cref="Refresh"/>). Equipping starts the choice of a
/// party slot; unequipping takes the weapon out of its slot at once.
/// </summary>
[ScenePopup(PopupType.InventoryItemPopup)]
public sealed partial class InventoryItemPopup : PopupBase
{
    /// <summary>The widths the list rows are laid out for.</summary>
    public const float DesignWidth = 720;

    public int mObjectIndex = -1;
    public UniversalObject? mUO;
    public DataManager DM = null!;

    public QMLabel mNameLabel = null!;
    public QMLabel mLevelLabel = null!;
    public QMLabel mDPSValueLabel = null!;
    public QMLabel mAttackValueLabel = null!;
    public QMLabel mAttackSpeedValueLabel = null!;
    public QMLabel mCriticalPercentValueLabel = null!;
    public QMLabel mCriticalValueLabel = null!;
    public ProgressBar mExpSlider = null!;
    public Panel mSkillScrollView = null!;
    public QMLabel mGoldLabel = null!;
    public QMLabel mJewelLabel = null!;
    public Sprite? AttributeSprite;
    public Sprite mAttributeImage = null!;
    public InventoryObject mInventoryObject = null!;
    public Sprite mLockSprite = null!;
    public Button mLockButton = null!;
    public SceneObject mLevelUpObject = null!;
    public SceneObject mTranscendObject = null!;
    public ScrollView SkillScrollView = null!;
    public Grid SkillGrid = null!;
    public SkillCell[] vSkillCell = [];
    public QMLabel UseButtonLabel = null!;
    public QMLabel SkillLabel = null!;
    public QMLabel RuneAbilityLabel = null!;
    public SceneObject mExpBackground = null!;
    public ProgressBar mTranscendSlider = null!;
    public Vector2 SkillCellSize;
    public long mInventoryGold;
    public long mInventoryCash;
    public int backupLevel;
    public QMButton CloseButton = null!;

    /// <summary>The lock sprites: locked, and not.</summary>
    public const string LockedSprite = "ui_legendforge_2";

    public const string UnlockedSprite = "ui_legendforge_3";

    /// <summary>Opens the popup for a weapon; nothing while another popup is being opened.</summary>
    public static InventoryItemPopup? Open(int index)
    {
        var popup = PopupManager.Open<InventoryItemPopup>(PopupType.InventoryItemPopup);
        popup?.Setting(index);
        return popup;
    }

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
    }

    private readonly Listening _wallet = new();

    /// <summary>While shown, the gold and the stones of the weapon's element follow the wallet.</summary>
    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, mSkillScrollView);
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet.Stop();
        _wallet.To(wallet.Gold, ShowGold);
        _wallet.To(wallet.AttributeStones, _ => ShowStones());
        _weapon.Stop();
        _weapon.To(DM.Weapons.Changed, this, static (popup, index) =>
        {
            if (index == popup.mObjectIndex && popup.mUO is not null)
            {
                popup.Refresh();
            }
        });
    }

    public override void DisablePopup()
    {
        _wallet.Stop();
        _weapon.Stop();
    }

    // the weapon shown: its changes (an upgrade, a level won in the fight, a rune) redraw it
    private readonly Listening _weapon = new();

    private void ShowGold(long gold)
    {
        if (mUO is not null && gold != mInventoryGold)
        {
            mInventoryGold = gold;
            mGoldLabel.ForceText(Common.Format(Common.numberFormat, mInventoryGold));
        }
    }

    private void ShowStones()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        var stones = DM.getAttributeGoods(AttributeGoodsType.Stone, uo.stat.mAttributeType);
        if (stones != mInventoryCash)
        {
            mInventoryCash = stones;
            mJewelLabel.ForceText(Common.Format(Common.numberFormat, mInventoryCash));
        }
    }

    /// <summary>Redraws the main screen's inventory and closes.</summary>
    public void DeleteMethod()
    {
        DM.GM?.InventoryRefresh();
        ClosePopup();
    }

    public void ClickClosePopup() => DeleteMethod();

    public void Refresh() => Setting(mObjectIndex);

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Shows the owned weapon with that unique index.</summary>
    public void Setting(int index)
    {
        // 1. - 2. a pending choice of a party slot is off
        DM.OffInventoryArrow();
        mObjectIndex = index;
        mUO = DM.GetInventoryItem(index);
        if (mUO is not { } uo)
        {
            // sold or consumed while a tile still showed it: nothing to show
            Log.Warning("QuillmarGames the weapon popup has no weapon " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ClosePopup();
            return;
        }
        var s = uo.stat;

        // 3. - 5.
        RuneAbilityTextSetting();
        mInventoryGold = DM.sGold;
        mGoldLabel.ForceText(Common.Format(Common.numberFormat, mInventoryGold));
        mInventoryCash = DM.getAttributeGoods(AttributeGoodsType.Stone, s.mAttributeType);
        mJewelLabel.ForceText(Common.Format(Common.numberFormat, mInventoryCash));
        mInventoryObject.ItemSetting(index, false);

        // 6. - 7.
        mNameLabel.ForceText(TextManager.GetText(uo.UniversalName));
        if (WeaponLook.GradeColor(s.sGrade) is { } color)
        {
            mNameLabel.SetForceColor(color);
            mNameLabel.GetUILabel().EffectColor = WeaponLook.NameOutline(color);
        }
        if (WeaponLook.AttributeStone(s.mAttributeType) is { } stone)
        {
            mAttributeImage.SpriteName = stone;
        }

        // 8. - 9.
        mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", s.sLevel, s.sMaxLevel));
        backupLevel = s.sLevel;
        mExpSlider.Value = s.sExpMax > 0 ? s.sExp / (float)s.sExpMax : 0f;
        mDPSValueLabel.ForceText(Common.Format(Common.numberFormat, s.sDPS));
        mAttackValueLabel.ForceText(Common.Format("{0}~{1}", uo.mFixAttack.Min, uo.mFixAttack.Max));
        mAttackSpeedValueLabel.ForceText(Common.Format(Common.DPSFormat, s.sAttSpeed));
        mCriticalPercentValueLabel.ForceText(Common.Format(Common.PercentFormat, s.sCriticalPercent));
        mCriticalValueLabel.ForceText(Common.Format("+{0}%", s.sCriticalDamage));

        // 10.
        LockDraw(s.mLock);

        // 11. - 12.
        var note = MaterialNote(uo.ItemInfoIndex);
        SkillLabel.Object.SetActive(note is not null);
        SkillScrollView.Object.SetActive(note is null);
        if (note is not null)
        {
            SkillLabel.ForceText(TextManager.GetText(note));
        }
        else
        {
            SkillListSetting(uo);
        }

        // 13.
        UseButtonLabel.ForceText(TextManager.GetText(s.mUseFlag ? "Common_Disarm" : "WeaponUseButtonText"));

        // 14.
        LevelDisplay(uo);
    }

    private void LockDraw(bool locked)
    {
        var sprite = locked ? LockedSprite : UnlockedSprite;
        mLockSprite.SpriteName = sprite;
        mLockButton.NormalSprite = sprite;
    }

    /// <summary>
    /// The note a material weapon shows in place of its skills: a reinforcement item, a sale-only or
    /// a disassembly-only weapon; null for an ordinary weapon (both flags set, or both clear).
    /// </summary>
    public string? MaterialNote(int template)
    {
        if (DataManager.IsReinforceItem(template))
        {
            return "Common_ReinforceItem";
        }
        if (DM.mWeaponData is not { } weapons || !weapons.IsExistWeapon(template))
        {
            return null;
        }
        var row = weapons.GetWeaponInfo(template);
        return row.mSellFlag == row.mDisassembleFlag ? null : row.mSellFlag ? "Common_SellItem" : "Common_DisassambleItem";
    }

    private void SkillListSetting(UniversalObject uo)
    {
        var f = RowScale();
        SkillCellSize = new Vector2(660 * f, 90 * f);
        SkillGrid.CellWidth = SkillCellSize.X;
        SkillGrid.CellHeight = SkillCellSize.Y;
        for (var p = 0; p < vSkillCell.Length; p++)
        {
            var cell = vSkillCell[p];
            if (cell.Object.GetComponent<Widget>() is { } w)
            {
                w.SetSize(SkillCellSize.X, SkillCellSize.Y);
            }
            cell.Object.SetActive(false);
            if (p < uo.vSkill.Count && uo.vSkill[p].nSkillIndex != -1)
            {
                cell.Object.SetActive(true);
                cell.Setting(uo.UniversalIndex, p);
            }
        }
        SkillGrid.Reposition();
        SkillScrollView.ResetPosition();
    }

    /// <summary>The list rows' scale: the narrower of the screen and the popup's frame against the design width.</summary>
    private float RowScale()
    {
        var width = Math.Min(DM.ScreenSize.X, MainBackgroundSprite?.Width ?? DesignWidth);
        return width > 0 ? width / DesignWidth : 1f;
    }

    /// <summary>The same scale for a popup's frame on the game's layout, known when the popup's rows are built.</summary>
    public static float RowScaleFor(float frameWidth) => Math.Min(InputState.ReferenceWidth, frameWidth) / DesignWidth;

    private void LevelDisplay(UniversalObject uo)
    {
        var s = uo.stat;
        if (s.sLevel < 30)
        {
            mLevelUpObject.SetActive(true);
            mExpBackground.SetActive(true);
            mTranscendObject.SetActive(false);
            mTranscendSlider.Object.SetActive(false);
            return;
        }
        mExpBackground.SetActive(false);
        if (!s.mLegendFlag)
        {
            mLevelLabel.ForceText("Max");
            mLevelUpObject.SetActive(true);
            mTranscendObject.SetActive(false);
            mTranscendSlider.Object.SetActive(false);
            return;
        }
        mLevelLabel.ForceText(s.sLevel > 30 ? TextManager.SafeFormat("Max+{0}", s.sLevel - 30) : "Max");
        backupLevel = s.sLevel;
        mLevelUpObject.SetActive(false);
        mTranscendObject.SetActive(true);
        mTranscendSlider.Object.SetActive(true);
        mTranscendSlider.Value = TranscendProgress(uo);
    }

    /// <summary>
    /// The progress to the next transcendence level from the weapon's forge row, whose thresholds are
    /// the cumulative experience of levels 31 to 39; full at the last level (and for a row that has none).
    /// </summary>
    public float TranscendProgress(UniversalObject uo)
    {
        var s = uo.stat;
        var level = s.sLevel;
        if (level >= 30 + Common.TranscendMaxLevel || DM.mLegendForgeData is not { } forge || forge.mData.Count == 0)
        {
            return 1f;
        }
        var t = forge.GetDataFromNo(uo.ItemInfoIndex).vTranscendExp;
        var k = level - 30;
        if (t is null || k >= t.Length)
        {
            return 1f;
        }
        float from = k == 0 ? 0 : t[k - 1];
        float span = t[k] - from;
        return span > 0 ? (s.sTranscendExp - from) / span : 1f;
    }

    /// <summary>The fitted rune's line, or the empty text without one.</summary>
    public void RuneAbilityTextSetting()
    {
        var rune = mUO is { vRuneSlot.Count: > 0 } uo ? uo.vRuneSlot[0] : null;
        if (RuneAbilityLine.Text(rune) is { } text)
        {
            RuneAbilityLabel.ForceText(text);
        }
    }

}
