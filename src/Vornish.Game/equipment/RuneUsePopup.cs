using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// The rune slot of one weapon: the weapon, the rune fitted to it (picture, level, ability) with
/// its take-out button, the counters, and the rune inventory as the rune inventory's list, bound
/// for fitting: a tap on a rune opens its details with fitting offered into this weapon.
/// </summary>
[ScenePopup(PopupType.RuneUsePopup)]
public sealed partial class RuneUsePopup : RuneListPopup, IWeaponSettingPopup
{
    public InventoryObject mInventoryObject = null!;
    public Widget mRuneRect = null!;
    public Sprite mRuneSprite = null!;
    public QMLabel mRuneAbilityLabel = null!;
    public QMLabel mRuneReinforceLabel = null!;
    public QMLabel mWeaponNameLabel = null!;
    public SceneObject UnUseButtonObject = null!;
    public int mObjectIndex = -1;
    public UniversalObject? mUO;
    public int SelectIndex = -1;
    public SortType mInventorySortType;
    public Sprite[] InventorySortButtonsSprite = [];
    public QMButton[] InventorySortButtons = [];

    /// <summary>The weapon's fitted rune, when it has one.</summary>
    public RuneItem? FittedRune => mUO is { vRuneSlot.Count: > 0 } uo ? uo.vRuneSlot[0] : null;

    /// <summary>Shows the rune slot of the weapon of that unique index; fitting and taking out act on it.</summary>
    public void Setting(int Index) => Show(Index, true);

    /// <summary>The same for the weapon shown, except that the level text stays when the weapon holds no rune.</summary>
    public void Refresh() => Show(mObjectIndex, false);

    /// <summary>The same as <see cref="Setting"/> for the weapon shown.</summary>
    public void RefreshInfomation() => Setting(mObjectIndex);

    private void Show(int index, bool clearLevel)
    {
        mObjectIndex = index;
        mUO = Dm.GetInventoryItem(index);
        Dm.mRuneSelectWeaponIndex = index;
        mRuneSprite.Object.SetActive(true);
        SpriteSetting();
        RuneAbilityTextSetting();
        WeaponSetting();
        ClickGradeSort();
        ScrollInitialize();
        if (FittedRune is { } rune)
        {
            mRuneReinforceLabel.Object.SetActive(true);
            mRuneReinforceLabel.ForceText(Common.Format("+{0}", rune.nRuneReinforce + 1));
        }
        else if (clearLevel)
        {
            mRuneReinforceLabel.ForceText("");
        }
    }

    private void WeaponSetting()
    {
        mInventoryObject.ItemSetting(mObjectIndex, false);
        mWeaponNameLabel.ForceText(mUO is { } uo ? QMTextLanguage.TextManager.GetText(uo.UniversalName ?? "") : "");
    }

    /// <summary>The fitted rune's picture with the take-out button, or neither.</summary>
    public void SpriteSetting()
    {
        if (FittedRune is not { } rune)
        {
            mRuneSprite.Object.SetActive(false);
            UnUseButtonObject.SetActive(false);
            return;
        }
        RuneSpriteFit.Fit(Dm, rune, mRuneRect, mRuneSprite, RuneSpriteFit.Fitted);
        UnUseButtonObject.SetActive(true);
    }

    /// <summary>The fitted rune's ability line, or the text of no rune.</summary>
    public void RuneAbilityTextSetting() => WriteAbility(mRuneAbilityLabel, FittedRune);

    /// <summary>The inventory by level, highest first (the shared order the inventory popup then shows too).</summary>
    public void ClickGradeSort() => RuneSort.ByLevel(Dm.vRuneInventoryItemList, true);

    /// <summary>Sizes and binds the pool rows for the rows the list shows, at its top, bound for fitting.</summary>
    public void ScrollInitialize() => mList.Lay(this, Dm.RuneListRows, static (cell, row) => cell.UseInit(row));

    /// <summary>Takes the rune out (it returns to the inventory) and redraws.</summary>
    public void ClickUnUseButton()
    {
        Dm.RuneUnEquip();
        SpriteSetting();
        RuneAbilityTextSetting();
        Setting(mObjectIndex);
    }


    public override void UpdatePopup() => mList.Step();

    protected override bool FollowsSales => true;

    protected override void RedrawList() => Setting(mObjectIndex);

    /// <summary>Does nothing.</summary>
    public void InventoryRefresh()
    {
    }

    public void CloseSelectItemPopup() => DeleteMethod();

    /// <summary>Lights sort button <paramref name="index"/> and dims the others (the layout has none today).</summary>
    public void sortButtonChangeImage(int index) => RuneSortSprites.Light(InventorySortButtonsSprite, InventorySortButtons, index);

    /// <summary>The deck pick of a weapon tile, as in the deck's weapon picker; then this popup closes.</summary>
    public void SelectItem(SceneObject io)
    {
        if (InventoryObject.PickDeckWeapon(Dm, io) is { } index)
        {
            SelectIndex = index;
            CloseSelectItemPopup();
        }
    }

    /// <summary>Closing redraws the weapon's popup beneath with the weapon's rune as it now is.</summary>
    public override void DeleteMethod()
    {
        PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)?.Refresh();
        ClosePopup();
    }
}
