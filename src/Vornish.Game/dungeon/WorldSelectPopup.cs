using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Dungeons;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// One world of one difficulty of the world map (PopupType 54): its title and picture, the stars
/// earned in it with its three star rewards at 20, 40 and 60 stars, and the stages reached so far,
/// from the first one still to clear down to stage 1, in eight recycled rows. A stage's go button
/// opens the world deck.
/// </summary>
[ScenePopup(PopupType.WorldSelectPopup)]
public sealed partial class WorldSelectPopup : PopupBase
{
    public const int CellCount = 8;

    /// <summary>The design's row size, scaled to the screen's width.</summary>
    public static readonly Vector2 CellDesignSize = new(674, 150);

    public DataManager DM = null!;
    public WorldMapDifficultyType mDifficultyType;
    public int mWorld;
    public List<WorldMapInfoData> vWorldMapDataList = [];
    public List<WorldDungeonClearInfo> vWorldClearInfoList = [];
    public WorldMapRewardData mWorldRewardData;
    public WorldDungeonRewardInfo? mWorldDungeonRewardInfo;
    public int mStar;
    public int clearCount;
    public int mRewardValue;

    public QMLabel mTitleLabel = null!;
    public QMLabel mNowStarCountLabel = null!;
    public Sprite mBackgroundSprite = null!;
    public ProgressBar mStarSlider = null!;
    public Sprite[] mReward1Products = [];
    public Sprite[] mReward2Products = [];
    public Sprite[] mReward3Products = [];
    public SceneObject mReward1BackLight = null!;
    public SceneObject mReward2BackLight = null!;
    public SceneObject mReward3BackLight = null!;
    public QMLabel[] mRewardAmountLabels = [];

    public SceneObject WorldSelectTrans = null!;
    public Panel WorldSelectPanel = null!;
    public ScrollView WorldSelectScrollView = null!;
    public Grid WorldSelectGrid = null!;
    public WorldSelectCell[] vWorldSelectCellList = [];
    public Vector2 mWorldSelectCellSize;

    /// <summary>The recycling window: the list row at the top of the pool is <c>JobCellIndex - 2</c>.</summary>
    public int JobCellIndex = 2;

    /// <summary>The window's last start.</summary>
    public int sItemInventoryValue = 2;
    public int InvenCellPlusMinus;
    public QMButton CloseButton = null!;

    // the world's picture, 24 onward
    private static readonly string[] s_worldPictures =
    [
        "ui_worldmap_24", "ui_worldmap_25", "ui_worldmap_26", "ui_worldmap_27", "ui_worldmap_28",
        "ui_worldmap_29", "ui_worldmap_30", "ui_worldmap_31", "ui_worldmap_32", "ui_worldmap_33",
    ];

    private static readonly string[] s_stoneSprites =
    [
        "ui_attributestone1", "ui_attributestone2", "ui_attributestone3", "ui_attributestone4",
        "ui_attributestone5", "ui_attributestone6", "ui_attributestone7",
    ];

    // where the list's content rests at its start: the recycling measures the scroll from here
    private float _startY;

    /// <summary>Opens the popup on a world, as the world map and the return from a world run do.</summary>
    public static WorldSelectPopup? Open(WorldMapDifficultyType difficulty, int world)
    {
        var popup = PopupManager.instance.CreatePopup<WorldSelectPopup>(PopupType.WorldSelectPopup);
        popup?.Setting(difficulty, world);
        return popup;
    }

    public override void InitializePopup()
    {
        WireDialog();
        ePopupAniType = PopupAnimationType.Scale2;
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        CloseButton.NoButtonFlag = true;
        mRewardValue = 0;
        _startY = WorldSelectTrans.LocalPosition.Y;
    }

    // the reward lights follow the world's claims while the popup is shown
    private readonly Listening _claims = new();

    public override void EnablePopup()
    {
        LayoutKit.StackPanels(m_Panel, WorldSelectPanel);
        _claims.Stop();
        _claims.To((DM ??= DataManager.instance).Dungeons.WorldRewardBook, _ => BackLights());
    }

    public override void DisablePopup() => _claims.Stop();

    public void DeleteMethod() => ClosePopup();

    public void ClickClosePopup() => ClosePopup();

    // ---- drawing -------------------------------------------------------------------------------

    /// <summary>Shows a world of a difficulty and makes it the world map's selection.</summary>
    public void Setting(WorldMapDifficultyType difficultyType, int world)
    {
        DM = DataManager.instance;
        mDifficultyType = difficultyType;
        mWorld = world;
        DM.mDifficultyType = difficultyType;
        DM.mWorldMapNowWorldIndex = world;

        if ((uint)world < (uint)s_worldPictures.Length)
        {
            mBackgroundSprite.SpriteName = s_worldPictures[world];
        }
        vWorldMapDataList = DM.mWorldMapData is { } map && map.isHave(difficultyType, world) ? map.GetData(difficultyType, world) : [];
        vWorldClearInfoList = DM.vWorldDungeonInfo.TryGetValue(difficultyType, out var worlds) && worlds.TryGetValue(world, out var stages) ? stages : [];
        mWorldRewardData = DM.mWorldRewardData is { } rewards && rewards.isHave(difficultyType, world) ? rewards.GetData(difficultyType, world) : default;
        mWorldDungeonRewardInfo = DM.WorldRewardInfo(difficultyType, world);

        mTitleLabel.ForceText(TextManager.GetText("WorldMap_" + DecimalNames.Get(world + 1) + "WorldTitle"));
        mStar = DM.WorldStarCount(difficultyType, world);
        mNowStarCountLabel.ForceText(DecimalNames.Get(mStar));
        mStarSlider.Value = vWorldMapDataList.Count > 0 ? mStar / (3f * vWorldMapDataList.Count) : 0f;

        Sprite[][] products = [mReward1Products, mReward2Products, mReward3Products];
        for (var n = 0; n < DataManager.WorldRewardCount; n++)
        {
            var reward = DM.Dungeons.RewardOf(difficultyType, world, n) ?? new WorldRewardPaid(RewardType.Gold, 0);
            RewardIcon(products[n], reward.Type);
            if (n < mRewardAmountLabels.Length)
            {
                mRewardAmountLabels[n].ForceText(Common.Format(Common.numberFormat, reward.Amount));
            }
        }
        BackLights();
        LayOutRows();
    }

    /// <summary>A reward's icon by its kind: gold, magic stones, an attribute stone of its element, a weapon ticket; none for other kinds.</summary>
    private static void RewardIcon(Sprite[] icons, RewardType type)
    {
        foreach (var icon in icons)
        {
            icon.Object.SetActive(false);
        }
        if (icons.Length < 4)
        {
            return;
        }
        switch (type)
        {
            case RewardType.Gold:
                icons[0].Object.SetActive(true);
                break;
            case RewardType.Cash:
                icons[1].Object.SetActive(true);
                break;
            case >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone:
                icons[2].SpriteName = s_stoneSprites[type - RewardType.FireAttributeStone];
                icons[2].Object.SetActive(true);
                break;
            case >= RewardType.Define1Ticket and <= RewardType.Define6Ticket:
                icons[3].Object.SetActive(true);
                break;
        }
    }

    /// <summary>Reward n's light shows while its stars are earned and it is not claimed.</summary>
    private void BackLights()
    {
        mReward1BackLight.SetActive(DM.CanClaimWorldReward(mDifficultyType, mWorld, 0));
        mReward2BackLight.SetActive(DM.CanClaimWorldReward(mDifficultyType, mWorld, 1));
        mReward3BackLight.SetActive(DM.CanClaimWorldReward(mDifficultyType, mWorld, 2));
    }

    /// <summary>
    /// The rows: from the first stage still to clear (the last stage when all are cleared) at the
    /// top down to stage 1, the pool's cells i showing stage <c>clearCount - i</c>.
    /// </summary>
    private void LayOutRows()
    {
        var width = MainBackgroundSprite is { } frame ? frame.Width : CellDesignSize.X;
        var screen = DM.ScreenSize.X > 0 ? DM.ScreenSize.X : InputState.ReferenceWidth;
        var scale = MathF.Min(screen, width) / 720f;
        mWorldSelectCellSize = CellDesignSize * scale;
        WorldSelectGrid.CellWidth = mWorldSelectCellSize.X;
        WorldSelectGrid.CellHeight = mWorldSelectCellSize.Y;
        var clip = WorldSelectPanel;
        WorldSelectGrid.Object.LocalPosition = new Vector3(0, clip.ClipCenter.Y + clip.ClipSize.Y / 2 - mWorldSelectCellSize.Y / 2, 0);

        clearCount = 0;
        foreach (var s in vWorldClearInfoList)
        {
            if (s.bClearFlag)
            {
                clearCount++;
            }
        }
        clearCount = Math.Min(clearCount, Math.Max(0, vWorldMapDataList.Count - 1));
        sItemInventoryValue = clearCount - 5;
        JobCellIndex = 2;
        for (var i = 0; i < vWorldSelectCellList.Length; i++)
        {
            var cell = vWorldSelectCellList[i];
            cell.Resize(mWorldSelectCellSize);
            cell.Object.SetActive(true);
            FillRow(cell, clearCount - i);
        }
        WorldSelectGrid.Reposition();
        WorldSelectScrollView.Momentum = Vector3.Zero;
        WorldSelectScrollView.DisableSpring();
        WorldSelectScrollView.MoveLocal(new Vector2(0, _startY - WorldSelectTrans.LocalPosition.Y));
        WorldSelectScrollView.MarkBoundsDirty();
    }

    private void FillRow(WorldSelectCell cell, int row)
    {
        if (row < 0 || row >= vWorldMapDataList.Count)
        {
            cell.Object.SetActive(false);
            return;
        }
        cell.Object.SetActive(true);
        cell.Setting(vWorldMapDataList[row]);
    }

    // ---- row recycling -------------------------------------------------------------------------

    public override void UpdatePopup() => Recycle(WorldSelectTrans.LocalPosition.Y - _startY, mWorldSelectCellSize.Y);

    /// <summary>
    /// Scrolled past a row's edge, the cell that left one end moves eight rows to the other and
    /// shows the next stage there (several in a frame when the list moved fast); the window index
    /// stays within 2 and <see cref="sItemInventoryValue"/>.
    /// </summary>
    private void Recycle(float y, float h)
    {
        if (h <= 0 || vWorldSelectCellList.Length < CellCount)
        {
            return;
        }
        ref var k = ref JobCellIndex;
        var limit = sItemInventoryValue;
        var shifted = false;
        if (y > h * k && k < limit)
        {
            var n = (int)MathF.Ceiling((y - h * k) / h);
            InvenCellPlusMinus = n;
            for (var i = 0; i < n && k < limit; i++)
            {
                var cell = vWorldSelectCellList[(k - 2) % CellCount];
                Shift(cell, -CellCount * h);
                FillRow(cell, clearCount - k - 6);
                k++;
                shifted = true;
            }
        }
        else if (k >= 3 && y < h * (k - 1))
        {
            var n = (int)MathF.Ceiling((h * (k - 1) - y) / h);
            InvenCellPlusMinus = n;
            for (var i = 0; i < n && k > 2; i++)
            {
                var cell = vWorldSelectCellList[(k + 5) % CellCount];
                Shift(cell, CellCount * h);
                FillRow(cell, clearCount - k + 3);
                k--;
                shifted = true;
            }
        }
        if (shifted)
        {
            WorldSelectScrollView.UpdateBounds();
            WorldSelectScrollView.DisableSpring();
        }
    }

    private static void Shift(WorldSelectCell cell, float dy)
    {
        var p = cell.Object.LocalPosition;
        cell.Object.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }

    // ---- star rewards --------------------------------------------------------------------------

    public void ClickReward1() => Reward(0);

    public void ClickReward2() => Reward(1);

    public void ClickReward3() => Reward(2);

    /// <summary>
    /// Claims reward n once its stars are earned: written and saved before anything else, then its
    /// toast; the lights and the world map's badges follow the claim.
    /// </summary>
    public void Reward(int RewardIndex)
    {
        if (DM.Dungeons.ClaimReward(mDifficultyType, mWorld, RewardIndex) is not { } paid)
        {
            return;
        }
        mRewardValue = paid.Amount;
        if (RewardToast(paid) is { Length: > 0 } toast)
        {
            PopupManager.instance.CreateToast(toast, false);
        }
    }

    private static readonly string[] s_stoneNameKeys =
    [
        "FireAttStoneText", "WaterAttStoneText", "ThunderAttStoneText", "EarthAttStoneText", "DarkAttStoneText",
        "LightAttStoneText", "NeutralAttStoneText",
    ];

    /// <summary>The toast that tells what a star reward paid; "" for a kind that pays nothing.</summary>
    public static string RewardToast(WorldRewardPaid paid) => paid.Type switch
    {
        RewardType.Gold => TextManager.Format("SellAllGetGoldText", paid.Amount),
        RewardType.Cash => TextManager.Format("GetMagicStoneText", paid.Amount),
        >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone =>
            TextManager.Format("WorldRewardAttributeStoneText", TextManager.GetText(s_stoneNameKeys[paid.Type - RewardType.FireAttributeStone]), paid.Amount),
        >= RewardType.Define1Ticket and <= RewardType.Define6Ticket =>
            TextManager.Format("WorldRewardDefineWeaponText", paid.Type - RewardType.Define1Ticket + 1, paid.Amount),
        _ => "",
    };
}
