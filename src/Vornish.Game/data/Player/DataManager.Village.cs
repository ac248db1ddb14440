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

    // ---- what the game start-up and the weapons need of the village until the town lands ---------

    /// <summary>Stand-in until the town view lands: raises a decorative town structure to its level.</summary>
    public void SettingTownStructure(int index, bool initFlag)
    {
    }

    /// <summary>Stand-in until the village rules land: recomputes the village abilities' values.</summary>
    public void BuildAbilityRefresh()
    {
    }

    /// <summary>Stand-in until the village rules land: recomputes each building's level and experience goal.</summary>
    public void BuildingInfoRefresh()
    {
    }

    /// <summary>Stand-in until the hero jobs land: recomputes every job's abilities and costs.</summary>
    public void JobInitialize()
    {
    }

    /// <summary>Stand-in until the hero house lands: recomputes the heroes' attack values.</summary>
    public void HeroAbilityRefresh()
    {
    }

    /// <summary>Stand-in until the village rules land: recounts the village points of the built levels.</summary>
    public void VillagePointInit()
    {
    }

    /// <summary>The hero jobs opened so far (job 0, the empty job, not counted).</summary>
    public int GetOpenHeroJobCount()
    {
        var count = 0;
        for (var i = 1; i < vHeroJobList.Count; i++)
        {
            if (vHeroJobList[i].bIsOpened)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>
    /// Adds experience to a building (weapons levelled, reinforced, sold...) and recomputes its
    /// town badge. Levelling it through a construction belongs to the village rules.
    /// </summary>
    public void BuidingExpUp(BuildingType type, long Value)
    {
        if (!vVillageDataList.TryGetValue(type, out var b))
        {
            return;
        }
        b.mNowExp += Value;
        TownMenuNotiRefresh(type, false, false);
    }

    /// <summary>The levels bought of a building's village abilities; for the hero house the heroes' levels.</summary>
    public int GetBuildingAbilityUpgradeCount(BuildingType type)
    {
        var sum = 0;
        if (type == BuildingType.HeroHouse)
        {
            foreach (var h in vHeroList)
            {
                sum += h.nLevel;
            }
            return sum;
        }
        if (mVillageAbilityData?.mData.TryGetValue(type, out var rows) != true)
        {
            return 0;
        }
        foreach (var row in rows!)
        {
            if (vVillageAbilityDataList.TryGetValue(row.mVillageAbilityType, out var a))
            {
                sum += a.mLevel;
            }
        }
        return sum;
    }
}
