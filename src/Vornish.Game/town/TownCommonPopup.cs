using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.View;

namespace Vornish.Game.Town;

/// <summary>
/// The popup of a village building: its title, description, level, experience and construction;
/// the level-up (which starts a construction, or first sells the missing experience for magic
/// stones); the finish and fast-finish of a construction; and the building's village abilities,
/// or for the hero house its five party rows.
/// </summary>
[ScenePopup(PopupType.TownCommonPopup)]
public sealed partial class TownCommonPopup : PopupBase, IRefreshPopup, IBuildingPopup
{
    /// <summary>Ability rows made with the popup: as many as the building with the most abilities has.</summary>
    public const int NormalRowCount = 14;

    /// <summary>The template of one hero-house row, which the hero screens register.</summary>

    public DataManager DM = null!;
    public QMLabel? GoldLabel;
    public Sprite? GoldSprite;
    public SceneObject? GoldSpriteObject;
    public QMLabel? MagicStoneLabel;
    public QMLabel? BuildingTitleLabel;
    public QMLabel? BuildingCommentLabel;
    public QMLabel? BuildingLevelLabel;
    public QMLabel? BuildingExpLabel;
    public QMLabel? BuildingLevelUpButtonLabel;
    public Sprite? LevelUpButtonSprite;
    public QMButton? LevelUPButton;
    public ProgressBar? BuildingExpSlider;
    public Sprite? BuildingSprite;
    public Widget? BuildingSpriteRect;
    public ScrollView? mNormalScrollview;
    public Panel? mNormalPanel;
    public Grid? mNormalGrid;
    public Vector2 mNormalCellSize;
    public ScrollView? mHeroHouseScrollview;
    public Panel? mHeroHousePanel;
    public Grid? mHeroHouseGrid;
    public Vector2 mHeroHouseCellSize;
    public TownNormalCell[] vNormalCellList = [];
    public IHeroHouseCell?[] vHeroCellList = [];
    public SceneObject? NormalCellParent;
    public SceneObject? HeroHouseCellParent;
    public SceneObject? ConstructionObject;
    public ProgressBar? ConstructionSlider;
    public QMLabel? ConstructionTimeLabel;
    public QMLabel? ConstructionCommentLabel;
    public SceneObject? OkayButtonObject;
    public SceneObject? FastOkayButtonObject;
    public QMLabel? mFastOkayLabel;
    public BuildingType mBuildingType;
    public VillageInfoData mVillageData;
    public List<VillageAbilityInfoData> vAbilityList = [];
    public long mBackupGold = -1;
    public long mBackupCash = -1;
    public QMButton? CloseButton;

    private static readonly string[] Pictures =
        ["ui_quick_9", "ui_quick_7", "ui_quick_13", "ui_quick_11", "ui_quick_14", "ui_quick_8", "ui_quick_12"];

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    private TopPopupListening? _wallet;
    private TopPopupListening? _heroes;
    private TopPopupListening? _building;

    /// <summary>
    /// While shown, the currency and the magic stones follow the wallet, the building's level,
    /// experience and construction the buildings, and the hero house's rows the heroes and their
    /// jobs, redrawn while this is the top popup; both lists draw just above the popup, in its
    /// sorting order.
    /// </summary>
    public override void EnablePopup()
    {
        var dm = DM ??= DataManager.instance;
        var wallet = dm.Wallet;
        _wallet ??= new TopPopupListening(this, FollowWallet);
        _wallet.Stop();
        _wallet.To(wallet.Gold);
        _wallet.To(wallet.RebirthPoint64);
        _wallet.To(wallet.Cash);
        _heroes ??= new TopPopupListening(this, FollowHeroes);
        _heroes.Stop();
        _heroes.To(dm.Heroes.Roster);
        _heroes.To(dm.Heroes.Jobs);
        _building ??= new TopPopupListening(this, FollowBuilding);
        _building.Stop();
        _building.To(dm.Village.BuildingChanged, _concernsBuilding ??= type => type == BuildingType.Max || type == mBuildingType);
        if (m_Panel is not { } own)
        {
            return;
        }
        foreach (var inner in new[] { mNormalPanel, mHeroHousePanel })
        {
            if (inner is null)
            {
                continue;
            }
            inner.Depth = own.Depth + 1;
            inner.SortingOrder = own.SortingOrder;
            inner.RenderQueue = own.RenderQueue + 10;
        }
    }

    private VillageInfo? Building => DM.vVillageDataList.TryGetValue(mBuildingType, out var b) ? b : null;

    private bool TownTutorial => !DM.mTutorialTownCompleteFlag;

    // ---- filling --------------------------------------------------------------------------------

    /// <summary>Fills the popup for a building, after it was opened.</summary>
    public void Setting(BuildingType type)
    {
        DM ??= DataManager.instance;
        var frame = MainBackgroundSprite?.Width ?? 720f;
        var s = MathF.Min(DM.ScreenSize.X > 0 ? DM.ScreenSize.X : 720f, frame) / 720f;
        mBuildingType = type;
        if (DM.mVillageData?.mData.TryGetValue(type, out var row) != true)
        {
            return;
        }
        mVillageData = row;
        var heroHouse = type == BuildingType.HeroHouse;
        HeroHouseCellParent?.SetActive(heroHouse);
        NormalCellParent?.SetActive(!heroHouse);
        if (heroHouse)
        {
            mHeroHouseCellSize = new Vector2(684 * s, 432 * s);
            MakeHeroRows();
            for (var i = 0; i < vHeroCellList.Length; i++)
            {
                vHeroCellList[i]?.Setting((DungeonType)i);
            }
            LayOut(mHeroHouseGrid, mHeroHouseScrollview, mHeroHouseCellSize);
            ShowCurrency("ui_main_5", DM.sGold);
            mFastOkayLabel?.ForceText(Common.BuildFastUpgradeCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            vAbilityList = DM.mVillageAbilityData?.mData.TryGetValue(type, out var rows) == true ? [.. rows] : [];
            for (var i = 0; i < vNormalCellList.Length; i++)
            {
                var cell = vNormalCellList[i];
                cell.Object.SetActive(i < vAbilityList.Count);
                if (i < vAbilityList.Count)
                {
                    cell.Setting(vAbilityList[i]);
                }
            }
            mNormalCellSize = new Vector2(684 * s, 262 * s);
            LayOut(mNormalGrid, mNormalScrollview, mNormalCellSize);
            ShowCurrency("ui_inven_10", DM.sRebirthPoint64);
            mFastOkayLabel?.ForceText(TownTutorial ? "0" : Common.BuildFastUpgradeCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _shown = true;
        Draw();
    }

    /// <summary>Draws the popup again (after a hero's level or job changed): rows, level, experience, construction.</summary>
    public void Refresh()
    {
        DM ??= DataManager.instance;
        if (mBuildingType == BuildingType.HeroHouse)
        {
            foreach (var cell in vHeroCellList)
            {
                cell?.Refresh();
            }
        }
        else
        {
            for (var i = 0; i < vNormalCellList.Length && i < vAbilityList.Count; i++)
            {
                vNormalCellList[i].Setting(vAbilityList[i]);
            }
        }
        ShowCurrency(null, CurrencyValue);
        Draw();
    }

    // gold for the hero house, rebirth points for the others
    private long CurrencyValue => mBuildingType == BuildingType.HeroHouse ? DM.sGold : DM.sRebirthPoint64;

    private void ShowCurrency(string? sprite, long value)
    {
        if (sprite is not null && GoldSprite is not null)
        {
            GoldSprite.SpriteName = sprite;
        }
        GoldLabel?.ForceText(Common.Format(Common.numberFormat, value));
        mBackupGold = value;
    }

    private static void LayOut(Grid? grid, ScrollView? list, Vector2 cell)
    {
        if (grid is null)
        {
            return;
        }
        grid.CellWidth = cell.X;
        grid.CellHeight = cell.Y;
        foreach (var row in grid.GetChildList())
        {
            if (row.GetComponent<Widget>() is { } w)
            {
                w.Width = (int)cell.X;
            }
        }
        grid.Reposition();
        list?.ResetPosition();
    }

    // the party rows are made the first time the hero house is shown
    private void MakeHeroRows()
    {
        if (vHeroCellList.Length > 0 || mHeroHouseGrid is not { } grid)
        {
            return;
        }
        var rows = new IHeroHouseCell?[Common.DungeonCreateMaxValue];
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = HeroHouseCell.Build(UiBuilder.Under(grid.Object), i);
        }
        vHeroCellList = rows;
    }

    /// <summary>Magic stones, title, description, level, experience, picture and the construction's state.</summary>
    private void Draw()
    {
        if (Building is not { } b)
        {
            return;
        }
        MagicStoneLabel?.ForceText(Common.Format(Common.numberFormat, DM.sCash));
        mBackupCash = DM.sCash;
        BuildingTitleLabel?.ForceText(TextManager.GetText(mVillageData.mTitle));
        BuildingCommentLabel?.ForceText(TextManager.GetText(mVillageData.mComment));
        BuildingExpLabel?.ForceText(ExpText(b));
        BuildingLevelLabel?.ForceText(LevelText(b, mVillageData));
        if (BuildingSprite is not null)
        {
            BuildingSprite.SpriteName = Pictures[(int)mBuildingType];
            FitPicture(BuildingSprite, BuildingSpriteRect);
        }
        if (BuildingExpSlider is not null)
        {
            BuildingExpSlider.Value = b.mExp > 0 ? (float)((double)b.mNowExp / b.mExp) : 0;
        }
        ShowConstructionState(b);
    }

    /// <summary>"now/goal(percent)", the percent never above 100.</summary>
    public static string ExpText(VillageInfo b)
    {
        var percent = b.mExp > 0 ? Math.Min((double)b.mNowExp / b.mExp * 100, 100) : 100;
        return Common.Format("{0}/{1}({2:#,##0.00}%)", b.mNowExp, b.mExp, percent);
    }

    /// <summary>The level counted from 1, or "Lv.MAX" at the building's highest level.</summary>
    public static string LevelText(VillageInfo b, VillageInfoData row) =>
        b.mLevel + 1 >= row.mLevelLimit ? "Lv.MAX" : Common.Format("Lv.{0}", b.mLevel + 1);

    // wider pictures by their width, taller ones by their height; a square one keeps its size
    private static void FitPicture(Sprite picture, Widget? box)
    {
        picture.MakePixelPerfect();
        var native = picture.NativeSize;
        if (box is null || native.X <= 0 || native.Y <= 0 || native.X == native.Y)
        {
            return;
        }
        var factor = native.X > native.Y ? box.Width / native.X - 0.3f : box.Height / native.Y - 0.4f;
        picture.Width = (int)(native.X * factor);
        picture.Height = (int)(native.Y * factor);
    }

    /// <summary>The construction display while one runs or waits: the fast-finish button while time is left, else the finish button.</summary>
    private void ShowConstructionState(VillageInfo b)
    {
        ConstructionObject?.SetActive(b.BuildingFlag);
        // no second construction while one runs: its level would be lost
        LevelUPButton?.Object.SetActive(!b.BuildingFlag);
        FastOkayButtonObject?.SetActive(b.mBuildNowTime > 0);
        OkayButtonObject?.SetActive(!(b.mBuildNowTime > 0));
        if (b.BuildingFlag)
        {
            StepConstruction(b);
        }
    }

    // ---- every frame --------------------------------------------------------------------------------

    public override void LateUpdatePopup()
    {
        if (DM is null || Building is not { } b)
        {
            return;
        }
        if (b.BuildingFlag)
        {
            StepConstruction(b);
        }
        _wallet?.Step();
        _heroes?.Step();
        _building?.Step();
    }

    public override void DisablePopup()
    {
        _wallet?.Stop();
        _heroes?.Stop();
        _building?.Stop();
    }

    // the popup shows a building once it was set (the listening's first call at its first showing comes before that)
    private bool _shown;

    // a hero's level or job changed: the hero house draws its rows again
    private void FollowHeroes()
    {
        if (_shown && mBuildingType == BuildingType.HeroHouse && Building is not null)
        {
            Refresh();
        }
    }

    private Func<BuildingType, bool>? _concernsBuilding;

    // the building's experience, level or construction changed
    private void FollowBuilding()
    {
        if (_shown)
        {
            Draw();
        }
    }

    private void FollowWallet()
    {
        if (Building is null)
        {
            return;
        }
        var value = CurrencyValue;
        if (value != mBackupGold)
        {
            ShowCurrency(null, value);
        }
        if (DM.sCash != mBackupCash)
        {
            mBackupCash = DM.sCash;
            MagicStoneLabel?.ForceText(Common.Format(Common.numberFormat, DM.sCash));
        }
    }

    private void StepConstruction(VillageInfo b)
    {
        if (b.mBuildNowTime <= 0)
        {
            OkayButtonObject?.SetActive(true);
            FastOkayButtonObject?.SetActive(false);
            ConstructionTimeLabel?.ForceText(TextManager.GetText("StructureCompleteText"));
            if (ConstructionSlider is not null)
            {
                ConstructionSlider.Value = 1;
            }
            return;
        }
        ConstructionTimeLabel?.ForceText(TimeText.Countdown(b.mBuildNowTime));
        if (ConstructionSlider is not null)
        {
            ConstructionSlider.Value = b.mBuildTime > 0 ? 1 - b.mBuildNowTime / b.mBuildTime : 1;
        }
    }

    // ---- buttons ------------------------------------------------------------------------------------

    /// <summary>
    /// The level-up: refused at the highest level; with full experience the construction starts;
    /// otherwise the missing experience is offered for magic stones (free in the town tutorial).
    /// </summary>
    public void ClickBuildingLevelUp()
    {
        if (Building is not { } b || b.BuildingFlag)
        {
            return;
        }
        if (b.mLevel + 1 >= mVillageData.mLevelLimit)
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("UpgradeMaxLevelText"), false, PopupAddType.Overlap);
            return;
        }
        if (b.mNowExp >= b.mExp)
        {
            // the popup follows the building's construction
            DM.BuildingLevelUp(mBuildingType, false);
            if (TownTutorial)
            {
                DM.mTutorialMainProgressIndex = 48;
                TutorialManager.instance.startTutorial(0);
            }
            return;
        }
        if (TownTutorial && AbilityLevel(VillageAbilityType.Star1WeaponAttUp) < 2)
        {
            DM.mTutorialMainProgressIndex = 47;
            TutorialManager.instance.startTutorial(0);
            OfferExperience(0);
            return;
        }
        OfferExperience(ExperiencePrice(b, mVillageData));
    }

    /// <summary>
    /// The magic stones the missing experience costs: rounded up, at most the building's cap. The
    /// rate is the table's thousandths taken exactly: as a float, 0.02 is a hair above it and
    /// 3000 points would cost 61 stones instead of 60.
    /// </summary>
    public static int ExperiencePrice(VillageInfo b, VillageInfoData row) => Features.Village.Village.ExperiencePrice(b, row);

    /// <summary>Offers the missing experience at a price in the magic-stone payment dialog (its yes pays, or offers the shop when the stones are short).</summary>
    private void OfferExperience(int price) =>
        PopupManager.Open<IBuyPopup>(PopupType.BuyPopup)?.Setting(
            TextManager.GetText("BuildingLevelUpTitleText"), TextManager.GetText("BuildingLevelupCommentText"), price, useCashLevelup);

    /// <summary>The missing experience is paid: the construction starts and the gathered experience stays.</summary>
    public void useCashLevelup()
    {
        if (Building is not { } b)
        {
            return;
        }
        DM.BuildingLevelUp(mBuildingType, true);
        ShowConstructionState(b);
        if (!TownTutorial)
        {
            mFastOkayLabel?.ForceText(Common.BuildFastUpgradeCost.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            TutorialManager.instance.endTutorial();
            mFastOkayLabel?.ForceText("0");
        }
    }

    /// <summary>The finish button of a finished construction; then the popup closes.</summary>
    public void ClickConstructionOkay()
    {
        if (DM.Game is { } gm)
        {
            gm.BuildCompleteProcess(mBuildingType);
        }
        else
        {
            OutcomePresenter.Show(DM.BuidComplete(mBuildingType));
        }
        if (TownTutorial)
        {
            DM.mTutorialMainProgressIndex = 49;
            TutorialManager.instance.endTutorial();
        }
        DeleteMethod();
    }

    /// <summary>The fast finish: the town's question (free in the town tutorial), or the shop when the stones are short.</summary>
    public void ClickConstructionFastOkay()
    {
        if (TownTutorial)
        {
            DM.Game?.FastProcess(mBuildingType);
            TutorialManager.instance.endTutorial();
            return;
        }
        if (DM.sCash >= Common.BuildFastUpgradeCost)
        {
            DM.Game?.FastProcess(mBuildingType);
            return;
        }
        SelectPopup.ShowMagicStoneLack();
    }

    /// <summary>The close handler (also the back key's); the hero house's badge follows the heroes and jobs by itself.</summary>
    public void DeleteMethod() => ClosePopup();

    public void ClickClosePopup() => DeleteMethod();

    private int AbilityLevel(VillageAbilityType type) => DM.vVillageAbilityDataList.TryGetValue(type, out var a) ? a.mLevel : 0;
}

/// <summary>One party's row of the hero house (<see cref="HeroHouseCell"/>).</summary>
public interface IHeroHouseCell
{
    /// <summary>Shows the heroes of the party of a normal dungeon.</summary>
    void Setting(DungeonType type);

    void Refresh();
}
