using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>The village, its buildings and abilities, and the heroes with their jobs.</summary>
public partial class DataManager
{
    public Dictionary<VillageAbilityType, VillageAbilityInfo> vVillageAbilityDataList = [];
    public Dictionary<BuildingType, VillageInfo> vVillageDataList = [];
    public int[] TownStructureLevel = new int[Common.TownUpgradeStructureCount];
    public int[] TownStructureLevelImageIndex = new int[Common.TownUpgradeStructureCount];
    public bool mTownView;
    public bool mWorldMapView;
    public bool mBuildingConstructionFlag;
    public int mLevelUpStructureIndex;
    public List<HeroInfo> vHeroList = [];
    public List<HeroJobInfo> vHeroJobList = [];
    public bool[] OpenWeaponSlotState = new bool[Common.HeroMaxCount];
    public List<int> vPackageHeroBuyBackupList = [];

    /// <summary>
    /// Stand-in until the hero jobs land: opens the locked regular jobs whose village points are
    /// reached and tells whether any opened. Nothing opens yet.
    /// </summary>
    public bool OpenHeroRefresh() => false;

    /// <summary>Stand-in until the town view lands: recomputes a building's badge in the town menu.</summary>
    public void TownMenuNotiRefresh(BuildingType type, bool flag, bool allFlag)
    {
    }
}
