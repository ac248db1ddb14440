using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Runes;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// One rune slot of the rune lists and popups: a finished rune's picture and level, or, while its
/// upgrade runs, the upgrade text, the countdown and the button that finishes it at once for magic
/// stones. A slot bound to an upgrading rune turns into the finished view by itself. A tap on a
/// finished rune opens its details (with fitting offered in the rune use flow), unless the popup
/// holding the slot takes the tap itself.
/// </summary>
public sealed partial class RuneInventoryObject : Component
{
    public QMLabel mReinforceLabel = null!;
    public Sprite mRuneSprite = null!;
    public SceneObject mImmCompleteObject = null!;
    public QMLabel mReinforceCommentLabel = null!;
    public QMLabel mCompleteCoolTime = null!;
    public RuneItem? mRuneObject;

    /// <summary>The box whose width sizes the picture.</summary>
    public Widget UniversalRectBasic = null!;
    public SceneObject? SelectRectSprite;
    public DataManager? DM;
    public int mRuneIndex = -1;

    /// <summary>The seconds left last written into the countdown.</summary>
    public long RuneCoolTimeBackup = -1;
    public bool mUseFlowFlag;
    public bool bRefresh;

    /// <summary>Takes the slot's taps in place of opening the rune's details (the mix popup's slots).</summary>
    public Action<RuneInventoryObject>? ClickTarget;

    private LabelText? _countdown;

    // the rune the open fast-completion dialog was asked for: the slot may show another by its answer
    private RuneItem? _fastCompleteRune;

    private DataManager Dm => DM ??= DataManager.instance;

    protected override void Awake() => DM ??= DataManager.instance;

    // ---- binding and drawing ----------------------------------------------------------------------

    /// <summary>Binds the slot to the rune of that unique index (inventory flow) and draws it, or empties the slot.</summary>
    public void InvtoryInit(int Index) => Bind(Index, false);

    /// <summary>The same in the rune use flow: the details it opens offer fitting.</summary>
    public void UseInventoryInit(int Index) => Bind(Index, true);

    /// <summary>The same as <see cref="InvtoryInit"/>; <paramref name="isUse"/> changes nothing.</summary>
    public void ItemSetting(int Index, bool isUse) => InvtoryInit(Index);

    private void Bind(int index, bool useFlow)
    {
        mRuneIndex = index;
        mRuneObject = Dm.GetRuneInventoryItem(index);
        mUseFlowFlag = useFlow;
        if (mRuneObject is { } rune)
        {
            Setting(rune);
        }
        else
        {
            Empty();
        }
    }

    /// <summary>Draws a rune: the upgrade view while it waits, else its picture and "+level".</summary>
    public void Setting(RuneItem UO)
    {
        mRuneObject = UO;
        var level = UO.nRuneReinforce + 1;
        var waiting = UO.bUpgradeFlag;
        mImmCompleteObject.SetActive(waiting);
        mCompleteCoolTime.Object.SetActive(waiting);
        mReinforceCommentLabel.Object.SetActive(waiting);
        mRuneSprite.Object.SetActive(!waiting);
        mReinforceLabel.Object.SetActive(!waiting);
        if (waiting)
        {
            mReinforceCommentLabel.ForceText(TextManager.Format("RuneIngReinforceText", level));
            RuneCoolTimeBackup = -1;
            StepCountdown(UO);
        }
        else
        {
            SpriteSetting();
            mReinforceLabel.ForceText(Common.Format("+{0}", level));
        }
        SelectRectSprite?.SetActive(false);
    }

    /// <summary>Nothing shown; the slot is bound to no rune.</summary>
    public void Empty()
    {
        mImmCompleteObject.SetActive(false);
        mRuneSprite.Object.SetActive(false);
        mReinforceCommentLabel.Object.SetActive(false);
        mCompleteCoolTime.Object.SetActive(false);
        SelectRectSprite?.SetActive(false);
        mReinforceLabel.Object.SetActive(false);
        mRuneIndex = -1;
        mRuneObject = null;
        bRefresh = false;
    }

    /// <summary>The bound rune's picture at its level, fitted to the slot.</summary>
    public void SpriteSetting()
    {
        if (mRuneObject is { } rune)
        {
            RuneSpriteFit.Fit(Dm, rune, UniversalRectBasic, mRuneSprite, RuneSpriteFit.Slot);
        }
    }

    /// <summary>Shows or hides the selection frame.</summary>
    public void SelectItemRect(bool flag) => SelectRectSprite?.SetActive(flag);

    /// <summary>The countdown while the rune waits; once it has finished, the finished view.</summary>
    protected override void Update()
    {
        if (mRuneIndex == -1 || mRuneObject is not { } rune)
        {
            return;
        }
        if (rune.bUpgradeFlag)
        {
            StepCountdown(rune);
            bRefresh = true;
        }
        else if (bRefresh)
        {
            bRefresh = false;
            Setting(rune);
        }
    }

    // hours included from an hour up; written only when the seconds left change
    private void StepCountdown(RuneItem rune)
    {
        var left = Math.Max(0, rune.UpgradeCoolTime);
        if (left == RuneCoolTimeBackup)
        {
            return;
        }
        RuneCoolTimeBackup = left;
        _countdown ??= new LabelText(mCompleteCoolTime.GetUILabel());
        _countdown.Time(left);
    }

    // ---- taps -------------------------------------------------------------------------------------

    /// <summary>The slot's tap: the holder's choice, or the details of a finished rune.</summary>
    public void Click()
    {
        if (ClickTarget is { } target)
        {
            target(this);
            return;
        }
        ClickItem();
    }

    /// <summary>Opens the details of the bound rune; nothing for an empty slot or a rune under upgrade.</summary>
    public void ClickItem()
    {
        if (mRuneIndex == -1 || mRuneObject is not { bUpgradeFlag: false })
        {
            return;
        }
        PopupManager.instance.CreatePopup<RuneInfoPopup>(PopupType.RuneInfoPopup)?.Setting(mRuneIndex, mUseFlowFlag);
    }

    /// <summary>
    /// The fast-completion button of a rune under upgrade: the confirmation with its price, or the
    /// offer of the shop when the magic stones are short.
    /// </summary>
    public void ClickFastComplete()
    {
        if (mRuneIndex == -1 || mRuneObject is not { bUpgradeFlag: true } rune)
        {
            return;
        }
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        if (Dm.sCash < Common.RuneFastCompleteCost)
        {
            popup?.SettingMagicStoneLack();
            return;
        }
        _fastCompleteRune = rune;
        popup?.Setting(TextManager.GetText("RuneFastCompleteTitleText"), TextManager.Format("RuneFastCompleteCommonText", Common.RuneFastCompleteCost),
            false, FastCompleteCallback, null, true);
    }

    /// <summary>
    /// The yes of the confirmation: pays and sets the rune's time left to 0 (the countdown finishes
    /// it at its next step). A rune that finished while the dialog was open costs nothing; magic
    /// stones spent meanwhile turn the answer into the offer of the shop.
    /// </summary>
    public void FastCompleteCallback()
    {
        var pm = PopupManager.instance;
        var rune = _fastCompleteRune;
        _fastCompleteRune = null;
        if (Dm.RuneFastComplete(rune) == RuneFastCompleteResult.CashShort)
        {
            // the open dialog turns into the offer of the shop
            pm.GetPopup<SelectPopup>(PopupType.SelectPopup)?.Setting(TextManager.GetText("MagicStoneLackTitleText"),
                TextManager.GetText("MagicStoneLackCommentText"), false, Dm.MagicStoneLackGotoShop, null, true);
            return;
        }
        pm.CloseSelectPopup(PopupType.SelectPopup);
    }

    /// <summary>Does nothing.</summary>
    public void InventorySetting(int Index)
    {
    }

    /// <summary>Does nothing.</summary>
    public void Refresh(int index)
    {
    }

    /// <summary>Does nothing.</summary>
    public void EquipSpriteSetting()
    {
    }
}
