using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Data;

/// <summary>
/// The village, its buildings and abilities, and the heroes with their jobs. Actions everywhere
/// feed the buildings with experience; full experience starts a timed construction; a finished
/// construction raises the building's level, one town structure and the village points; each
/// building level allows one more level of its abilities, bought with rebirth points.
/// </summary>
public partial class DataManager
{
    /// <summary>Levels of all 62 structures when the town is complete.</summary>
    public const int CompleteTownLevels = Common.TownUpgradeStructureCount * 12;

    /// <summary>The village points of a complete town: 62 structures of 36,400 points each.</summary>
    public const int CompleteTownPoints = 2_256_800;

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

    // ---- buildings: experience, levels, constructions --------------------------------------------

    /// <summary>Adds experience to a building; once it is full the building's badge lights.</summary>
    public void BuidingExpUp(BuildingType type, long Value)
    {
        if (!vVillageDataList.TryGetValue(type, out var b))
        {
            return;
        }
        b.mNowExp += Value;
        if (b.mNowExp >= b.mExp)
        {
            TownMenuNotiRefresh((TotalBuildingType)type);
        }
    }

    /// <summary>
    /// Recomputes every building's experience goal and construction time from its level. The goal
    /// is worked out in 64 bits: a large step times a high level passes the 32-bit range.
    /// </summary>
    public void BuildingInfoRefresh()
    {
        if (mVillageData is null)
        {
            return;
        }
        foreach (var (type, b) in vVillageDataList)
        {
            if (!mVillageData.mData.TryGetValue(type, out var row))
            {
                continue;
            }
            b.mExp = row.mExp + (long)row.mLevelPerExp * b.mLevel;
            b.mBuildTime = row.mBuildCompleteTime + (long)row.mLevelPerBuildCompleteTime * b.mLevel;
        }
    }

    /// <summary>
    /// Starts the construction of a building's next level. The experience goal is paid out of the
    /// gathered experience (the surplus stays), unless <paramref name="force"/>: the missing
    /// experience was bought with magic stones and the gathered experience stays for the next level.
    /// A building already under construction starts nothing (its experience would be spent for a
    /// level it never gets).
    /// </summary>
    public void BuildingLevelUp(BuildingType type, bool force)
    {
        if (!vVillageDataList.TryGetValue(type, out var b) || b.BuildingFlag)
        {
            return;
        }
        if (!force)
        {
            b.mNowExp -= b.mExp;
        }
        b.BuildingFlag = true;
        b.mBuildNowTime = b.mBuildTime;
        mBuildingConstructionFlag = true;
        GM?.ShowConstruction(type, b);
        TownMenuNotiRefresh((TotalBuildingType)type);
        SaveDataFile();
    }

    /// <summary>
    /// Ends a building's construction (finished, or finished early for magic stones): one level up,
    /// the abilities and goals worked out again, the level guide missions advanced, and one town
    /// structure raised. Nothing for a building that has no construction.
    /// </summary>
    public void BuidComplete(BuildingType type)
    {
        if (!vVillageDataList.TryGetValue(type, out var b) || !b.BuildingFlag)
        {
            return;
        }
        GM?.HideConstruction(type);
        b.BuildingFlag = false;
        mBuildingConstructionFlag = false;
        foreach (var other in vVillageDataList.Values)
        {
            mBuildingConstructionFlag |= other.BuildingFlag;
        }
        b.mLevel += 1;
        BuildAbilityRefresh();
        BuildingInfoRefresh();
        b.mBuildNowTime = 0;
        for (var order = 0; order < (int)BuildingType.Max; order++)
        {
            if (vVillageDataList.TryGetValue(GuideBuilding(order), out var v))
            {
                AddGuideCount(GuideMissionType.HeroHouseLv + order, v.mLevel + 1);
            }
        }
        UpgradeTownStructure();
        TownMenuNotiRefresh((TotalBuildingType)type);
    }

    /// <summary>
    /// A building is ready when it is idle (no time left to count down) and either its experience
    /// is full or a finished construction waits for its finish button. A construction that ran
    /// out while the town was not shown still has time below 0 and is not ready yet.
    /// </summary>
    public static bool IsBuildingReady(VillageInfo b) =>
        b.mBuildNowTime == 0 && ((b.mExp > 0 && b.mNowExp >= b.mExp) || b.BuildingFlag);

    /// <summary>
    /// The notices of the constructions under way, each due when its construction is: the time
    /// still to run, in whole seconds rounded up, not the whole build time.
    /// </summary>
    public List<(BuildingType Type, int Delay)> ConstructionNotices()
    {
        var list = new List<(BuildingType, int)>();
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            if (vVillageDataList.TryGetValue((BuildingType)k, out var b) && b.BuildingFlag && b.mBuildNowTime > 0)
            {
                list.Add(((BuildingType)k, (int)Math.Min(Math.Ceiling((double)b.mBuildNowTime), int.MaxValue)));
            }
        }
        return list;
    }

    // ---- abilities -------------------------------------------------------------------------------

    /// <summary>
    /// Recomputes every ability's value and next cost from its level, then every dungeon's party
    /// so that the DPS follows the new values.
    /// </summary>
    public void BuildAbilityRefresh()
    {
        if (mVillageAbilityData is not null)
        {
            foreach (var (type, a) in vVillageAbilityDataList)
            {
                if (!mVillageAbilityData.mAbilityData.TryGetValue(type, out var row))
                {
                    continue;
                }
                a.mValue = row.mLevelPerAbility * a.mLevel;
                a.mCost = a.mLevel > 1
                    ? row.mCost + GetVillageAbilityCost(type, row.mLevelPerCost)
                    : row.mCost + row.mLevelPerCost * a.mLevel;
            }
        }
        foreach (var run in mDungeonObjectList.Values)
        {
            run.DungeonEquipInfoRefresh(false, false, false);
        }
    }

    /// <summary>The cost steps up to an ability's level L: LevelPerCost x (0 + 1 + ... + L).</summary>
    public int GetVillageAbilityCost(VillageAbilityType vType, int LevelPerCost)
    {
        var level = vVillageAbilityDataList.TryGetValue(vType, out var a) ? a.mLevel : 0;
        var sum = (long)LevelPerCost * level * (level + 1) / 2;
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>One more level of an ability (already paid for), then the values again.</summary>
    public void BuildingAbilityLevelUp(VillageAbilityType type)
    {
        if (!vVillageAbilityDataList.TryGetValue(type, out var a))
        {
            return;
        }
        a.mLevel += 1;
        BuildAbilityRefresh();
    }

    /// <summary>The value of a village ability (its percent) for the damage, gold, sell-price, rebirth and reward formulas.</summary>
    public float GetBuildingAbilityValue(VillageAbilityType type) =>
        vVillageAbilityDataList.TryGetValue(type, out var a) ? a.mValue : 0f;

    /// <summary>The levels bought of a building's village abilities; for the hero house the heroes' levels.</summary>
    public int GetBuildingAbilityUpgradeCount(BuildingType bType)
    {
        var sum = 0;
        if (bType == BuildingType.HeroHouse)
        {
            foreach (var h in vHeroList)
            {
                sum += h.nLevel;
            }
            return sum;
        }
        foreach (var type in OwnAbilities(bType))
        {
            if (vVillageAbilityDataList.TryGetValue(type, out var a))
            {
                sum += a.mLevel;
            }
        }
        return sum;
    }

    /// <summary>The abilities counted as a building's own (the hero house has none).</summary>
    private static IEnumerable<VillageAbilityType> OwnAbilities(BuildingType bType)
    {
        static IEnumerable<VillageAbilityType> Span(int first, int last)
        {
            for (var v = first; v <= last; v++)
            {
                yield return (VillageAbilityType)v;
            }
        }
        return bType switch
        {
            BuildingType.RebirthLab => Span(0, 0).Concat(Span(51, 54)),
            BuildingType.LegendLab => Span(1, 7),
            BuildingType.AttributeLab => Span(8, 19),
            BuildingType.SpiritHouse => Span(20, 26),
            BuildingType.ForgeHouse => Span(27, 36),
            BuildingType.Market => Span(37, 50),
            _ => [],
        };
    }

    /// <summary>
    /// Why an ability cannot be bought now, as the key of the toast that says so; null when it can:
    /// below its limit, the building at least at the ability's level, the rebirth points at hand.
    /// </summary>
    public string? AbilityBuyRefusal(VillageAbilityInfoData row)
    {
        if (!vVillageAbilityDataList.TryGetValue(row.mVillageAbilityType, out var a))
        {
            return "LevelMaxMentText";
        }
        if (a.mLevel >= row.mLevelLimit)
        {
            return "LevelMaxMentText";
        }
        if (vVillageDataList.TryGetValue(row.mBuildingType, out var b) && b.mLevel < a.mLevel)
        {
            return "AbilityUpBuildingLevelLessText";
        }
        return sRebirthPoint64 < a.mCost ? "Common_RebirthPointLack" : null;
    }

    /// <summary>Whether some ability of the building can be bought now.</summary>
    public bool UpgradePossibleAbility(BuildingType bType) =>
        mVillageAbilityData?.mData.TryGetValue(bType, out var rows) == true && rows.Exists(r => AbilityBuyRefusal(r) is null);

    /// <summary>The guide-mission kind of a building's ability upgrades (<see cref="GuideMissionType.HeroHouseUpgrade"/> and on).</summary>
    public static GuideMissionType GuideUpgradeMission(BuildingType type)
    {
        for (var order = 0; order < (int)BuildingType.Max; order++)
        {
            if (GuideBuilding(order) == type)
            {
                return GuideMissionType.HeroHouseUpgrade + order;
            }
        }
        return GuideMissionType.Max;
    }

    // ---- town structures and village points --------------------------------------------------------

    /// <summary>A complete town's village points follow from the building levels beyond it, at each start.</summary>
    public void VillagePointInit()
    {
        var levels = 0L;
        foreach (var b in vVillageDataList.Values)
        {
            levels += b.mLevel;
        }
        if (levels >= CompleteTownLevels)
        {
            sVillagePoint = (int)Math.Min((levels - CompleteTownLevels) * Common.TownStructureMaxPoint + CompleteTownPoints, Common.VillagePointMax);
        }
    }

    /// <summary>
    /// Raises a random structure below level 12 and grants its points; with the town complete,
    /// grants the last level's points (up to the maximum) or says the maximum is reached.
    /// </summary>
    public void UpgradeTownStructure()
    {
        var candidates = new List<int>(Common.TownUpgradeStructureCount);
        for (var i = 0; i < TownStructureLevel.Length; i++)
        {
            if (TownStructureLevel[i] <= 11)
            {
                candidates.Add(i);
            }
        }
        var random = World.Platform.Random;
        if (candidates.Count > 0)
        {
            var index = candidates[random.Range(0, candidates.Count)];
            var level = ++TownStructureLevel[index];
            TownStructureLevelImageIndex[index] = random.Range(0, 2);
            SettingTownStructure(index, false);
            mLevelUpStructureIndex = level - 1;
            addVillagePoint(Common.TownStructurePoint[level - 1]);
            return;
        }
        if (sVillagePoint >= Common.VillagePointMax)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("VillagePointMaxText"), false);
            return;
        }
        var points = Common.TownStructureMaxPoint;
        if (sVillagePoint + points >= Common.VillagePointMax)
        {
            points = Common.VillagePointMax - sVillagePoint;
        }
        addVillagePoint(points);
        PopupManager.instance.CreateToast(Common.Format(TextManager.GetText("TownScoreUpText"), points), false);
    }

    /// <summary>
    /// Draws a town structure (<paramref name="init"/>, at game start), or starts the display of its
    /// upgrade: the camera goes to it with touches blocked; a new structure shows only once it is there.
    /// </summary>
    public void SettingTownStructure(int index, bool init)
    {
        if (GM is not { } gm || index < 0 || index >= gm.TownUpgradeStructures.Length || index >= TownStructureLevel.Length
            || gm.TownUpgradeStructures[index] is not { } sprite)
        {
            return;
        }
        var level = TownStructureLevel[index];
        if (level <= 0)
        {
            sprite.Object.SetActive(false);
            return;
        }
        if (!init)
        {
            if (level == 1)
            {
                sprite.Object.SetActive(false);
            }
            TouchBlock(true, false);
            gm.CameraMoveStart(index);
            return;
        }
        GameMain.ShowTownStructure(sprite, level, TownStructureLevelImageIndex[index]);
    }

    // ---- badges of the town quick menu -------------------------------------------------------------

    /// <summary>
    /// The main-tab badges, then one quick-menu badge: a building's lights while it is ready; the
    /// hero house's also while an opened job is free and a hero of an open weapon slot has none.
    /// </summary>
    public void TownMenuNotiRefresh(TotalBuildingType refreshType, bool first = false, bool offflag = false)
    {
        var gm = GM;
        gm?.MainTabNotiCheck();
        var i = (int)refreshType;
        if (i < 0 || i > (int)TotalBuildingType.HeroHouse)
        {
            return;
        }
        var ready = vVillageDataList.TryGetValue((BuildingType)i, out var b) && IsBuildingReady(b);
        gm?.SetTownBadge(i, "ui_dungeon_21", ready);
        if (refreshType == TotalBuildingType.HeroHouse && FreeJobCount() > 0 && JoblessHeroCount() > 0)
        {
            gm?.SetTownBadge(i, "ui_dungeon_22", true);
        }
    }

    /// <summary>The same for callers that name the building.</summary>
    public void TownMenuNotiRefresh(BuildingType type, bool first, bool offflag) =>
        TownMenuNotiRefresh((TotalBuildingType)type, first, offflag);

    /// <summary>Hides a quick-menu badge, then works it out again.</summary>
    public void TownMenuNotiOff(TotalBuildingType refreshType)
    {
        GM?.SetTownBadge((int)refreshType, null, false);
        TownMenuNotiRefresh(refreshType);
    }

    /// <summary>Shows the hero house's or the rebirth house's badge with "ui_dungeon_19"; nothing for the others.</summary>
    public void TownMenuNotiOn(TotalBuildingType type)
    {
        if (type is TotalBuildingType.HeroHouse or TotalBuildingType.RebirthHouse)
        {
            GM?.SetTownBadge((int)type, "ui_dungeon_19", true);
        }
    }

    // opened jobs that nobody wears
    private int FreeJobCount()
    {
        var count = 0;
        for (var j = 1; j < vHeroJobList.Count; j++)
        {
            if (vHeroJobList[j].bIsOpened && vHeroJobList[j].nUseHeroIndex == -1)
            {
                count++;
            }
        }
        return count;
    }

    // heroes of open weapon slots without a job
    private int JoblessHeroCount()
    {
        var count = 0;
        for (var d = 0; d < Common.DungeonCreateMaxValue; d++)
        {
            if (!vDungeonDataList.TryGetValue((DungeonType)d, out var data))
            {
                continue;
            }
            for (var s = 0; s < 5 && s < data.mOpenEquipFlag.Length; s++)
            {
                var hero = d * 5 + s;
                if (data.mOpenEquipFlag[s] && hero < vHeroList.Count && vHeroList[hero].nUseJobIndex == 0)
                {
                    count++;
                }
            }
        }
        return count;
    }
}
