using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Features.Village;

namespace Vornish.Game.Data;

/// <summary>
/// The village's members as the player state names them. The buildings, abilities and town
/// structures with their rules live in <see cref="Features.Village.Village"/>, the heroes and jobs in
/// <see cref="Features.Village.Heroes"/>; each member here passes to them. What stays here is what the rules
/// answer to the rest of the game: the guide missions of building levels, the raised structure's
/// village points and the dungeons' parties that follow the abilities. The town view follows the
/// village's signals itself; the badges and the structures' display named here pass to it.
/// </summary>
public partial class DataManager
{
    private Features.Village.Village? _village;
    private Heroes? _heroes;

    /// <summary>
    /// The main screen as the village shows itself on it (its badges and structures); it follows the
    /// village's signals itself, and those below the town that change what the main tabs' badges
    /// count (the shop, the coupons) ask it to look again.
    /// </summary>
    public IVillageScreen? VillageScreen => GM;

    /// <summary>The village: buildings, abilities, town structures and their rules.</summary>
    public Features.Village.Village Village => _village ?? MakeVillage();

    private Features.Village.Village MakeVillage()
    {
        _village = new(MarkSaveDue, SaveDataFile, Wallet, Heroes, () => mVillageData, () => mVillageAbilityData);
        // every dungeon's weapon slots and DPS follow the village abilities (the game start works
        // them out after a load)
        _village.Abilities.Changed += _ =>
        {
            if (!_villageLoading)
            {
                RefreshParties();
            }
        };
        return _village;
    }

    private bool _villageLoading;

    /// <summary>The load filled the village and the heroes in place: each announces itself once.</summary>
    private void NotifyVillageLoaded()
    {
        _villageLoading = true;
        try
        {
            Village.NotifyAll();
            Heroes.NotifyAll();
        }
        finally
        {
            _villageLoading = false;
        }
    }

    /// <summary>The heroes of the normal parties and their jobs, with their rules.</summary>
    public Heroes Heroes => _heroes ??= new(MarkSaveDue, Wallet, () => mHeroJobData, () => mVillageHeroData);

    /// <summary>Levels of all 62 structures when the town is complete.</summary>
    public const int CompleteTownLevels = Vornish.Game.Features.Village.Village.CompleteTownLevels;

    /// <summary>The village points of a complete town: 62 structures of 36,400 points each.</summary>
    public const int CompleteTownPoints = Vornish.Game.Features.Village.Village.CompleteTownPoints;

    public Dictionary<VillageAbilityType, VillageAbilityInfo> vVillageAbilityDataList { get => Village.Abilities.Value; set => Village.Abilities.Value = value; }
    public Dictionary<BuildingType, VillageInfo> vVillageDataList { get => Village.Buildings.Value; set => Village.Buildings.Value = value; }
    public int[] TownStructureLevel { get => Village.StructureLevels.Value; set => Village.StructureLevels.Value = value; }
    public int[] TownStructureLevelImageIndex { get => Village.StructureImages.Value; set => Village.StructureImages.Value = value; }
    public bool mTownView;
    public bool mWorldMapView;
    public bool mBuildingConstructionFlag { get => Village.ConstructionUnderWay.Value; set => Village.ConstructionUnderWay.Value = value; }
    public int mLevelUpStructureIndex { get => Village.LevelUpStructureIndex.Value; set => Village.LevelUpStructureIndex.Value = value; }
    public List<HeroInfo> vHeroList { get => Heroes.Roster.Value; set => Heroes.Roster.Value = value; }
    public List<HeroJobInfo> vHeroJobList { get => Heroes.Jobs.Value; set => Heroes.Jobs.Value = value; }
    public bool[] OpenWeaponSlotState = new bool[Common.HeroMaxCount];
    public List<int> vPackageHeroBuyBackupList = [];

    // ---- buildings: experience, levels, constructions --------------------------------------------

    /// <summary>Adds experience to a building; once it is full the building's badge lights (the town view follows the building).</summary>
    public void BuidingExpUp(BuildingType type, long Value) => Village.AddBuildingExp(type, Value);

    /// <summary>Recomputes every building's experience goal and construction time from its level.</summary>
    public void BuildingInfoRefresh() => Village.BuildingInfoRefresh();

    /// <summary>
    /// Starts the construction of a building's next level (saved at once; see
    /// <see cref="Features.Village.Village.StartConstruction"/>); the town view and the badge follow the building.
    /// </summary>
    public void BuildingLevelUp(BuildingType type, bool force) => Village.StartConstruction(type, force);

    /// <summary>
    /// Ends a building's construction (finished, or finished early for magic stones): one level up,
    /// the parties follow the abilities, the level guide missions advance, and one town structure
    /// is raised; what that raise came to, for the player to be told. Nothing (none) for a
    /// building that has no construction.
    /// </summary>
    public StructureRaise? BuidComplete(BuildingType type)
    {
        if (!Village.CompleteConstruction(type))
        {
            return null;
        }
        for (var order = 0; order < (int)BuildingType.Max; order++)
        {
            if (vVillageDataList.TryGetValue(GuideBuilding(order), out var v))
            {
                AddGuideCount(GuideMissionType.HeroHouseLv + order, v.mLevel + 1);
            }
        }
        return UpgradeTownStructure();
    }

    /// <summary>
    /// A building is ready when it is idle (no time left to count down) and either its experience
    /// is full or a finished construction waits for its finish button.
    /// </summary>
    public static bool IsBuildingReady(VillageInfo b) => Vornish.Game.Features.Village.Village.IsBuildingReady(b);

    /// <summary>The notices of the constructions under way, each due when its construction is.</summary>
    public List<(BuildingType Type, int Delay)> ConstructionNotices() => Village.ConstructionsLeft();

    // ---- abilities -------------------------------------------------------------------------------

    /// <summary>
    /// Recomputes every ability's value and next cost from its level, then every dungeon's party
    /// so that the DPS follows the new values.
    /// </summary>
    public void BuildAbilityRefresh() => Village.AbilityRefresh();

    private void RefreshParties()
    {
        foreach (var run in mDungeonObjectList.Values)
        {
            run.DungeonEquipInfoRefresh(false, false, false);
        }
    }

    /// <summary>The cost steps up to an ability's level L: LevelPerCost x (0 + 1 + ... + L).</summary>
    public int GetVillageAbilityCost(VillageAbilityType vType, int LevelPerCost) => Village.GetVillageAbilityCost(vType, LevelPerCost);

    /// <summary>One more level of an ability (already paid for), then the values (and so the parties) again.</summary>
    public void BuildingAbilityLevelUp(VillageAbilityType type) => Village.AbilityLevelUp(type);

    /// <summary>The value of a village ability (its percent) for the damage, gold, sell-price, rebirth and reward formulas.</summary>
    public float GetBuildingAbilityValue(VillageAbilityType type) => Village.AbilityValue(type);

    /// <summary>The levels bought of a building's village abilities; for the hero house the heroes' levels.</summary>
    public int GetBuildingAbilityUpgradeCount(BuildingType bType) => Village.UpgradeCount(bType);

    /// <summary>
    /// Why an ability cannot be bought now, as the key of the toast that says so; null when it can:
    /// below its limit, the building at least at the ability's level, the rebirth points at hand.
    /// </summary>
    public string? AbilityBuyRefusal(VillageAbilityInfoData row) => RefusalText(Village.BuyRefusal(row));

    /// <summary>The key of the toast that says why an ability cannot be bought; null when it can.</summary>
    public static string? RefusalText(AbilityRefusal refusal) => refusal switch
    {
        AbilityRefusal.LevelMax => "LevelMaxMentText",
        AbilityRefusal.BuildingLevelLow => "AbilityUpBuildingLevelLessText",
        AbilityRefusal.RebirthPointLack => "Common_RebirthPointLack",
        _ => null,
    };

    /// <summary>Whether some ability of the building can be bought now.</summary>
    public bool UpgradePossibleAbility(BuildingType bType) => Village.UpgradePossibleAbility(bType);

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
        if (Village.CompleteTownVillagePoints() is { } points)
        {
            sVillagePoint = points;
        }
    }

    /// <summary>
    /// Raises a random structure below level 12 (the town view shows it) and grants its points; with
    /// the town complete, grants the last level's points (up to the maximum). What it came to, for the
    /// player to be told.
    /// </summary>
    public StructureRaise UpgradeTownStructure()
    {
        var raise = Village.RaiseTownStructure(World.Platform.Random);
        // a complete town at the points' maximum earns nothing
        if (raise.Raised || raise.Points != 0)
        {
            addVillagePoint(raise.Points);
        }
        return raise;
    }

    /// <summary>Draws a town structure (<paramref name="init"/>, at game start), or starts the display of its upgrade.</summary>
    public void SettingTownStructure(int index, bool init) => VillageScreen?.SettingTownStructure(index, init);

    // ---- badges of the town quick menu -------------------------------------------------------------

    /// <summary>
    /// The main-tab badges, then one quick-menu badge: a building's lights while it is ready; the
    /// hero house's also while an opened job is free and a hero of an open weapon slot has none. The
    /// town view works them out itself whenever the buildings, the heroes or the jobs change.
    /// </summary>
    public void TownMenuNotiRefresh(TotalBuildingType refreshType, bool first = false, bool offflag = false) =>
        VillageScreen?.TownMenuNotiRefresh(refreshType);

    /// <summary>The same for callers that name the building.</summary>
    public void TownMenuNotiRefresh(BuildingType type, bool first, bool offflag) => VillageScreen?.TownMenuNotiRefresh((TotalBuildingType)type);

    /// <summary>Hides a quick-menu badge, then works it out again.</summary>
    public void TownMenuNotiOff(TotalBuildingType refreshType) => VillageScreen?.TownMenuNotiOff(refreshType);

    /// <summary>Shows the hero house's or the rebirth house's badge with "ui_dungeon_19"; nothing for the others.</summary>
    public void TownMenuNotiOn(TotalBuildingType type) => VillageScreen?.TownMenuNotiOn(type);
}
