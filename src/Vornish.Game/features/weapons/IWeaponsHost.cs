using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Weapons;

/// <summary>
/// What the weapons reach outside their home: the design tables once loaded, the parties' equip
/// slots, the random source, the save's copy of a weapon taken before it changes, and the village
/// and mission counts that weapon actions feed. The player state provides it.
/// </summary>
public interface IWeaponsHost
{
    Weapon? WeaponTable { get; }

    WeaponLevelData? WeaponLevelTable { get; }

    QMData.SkillData? SkillTable { get; }

    ItemStore? ItemStoreTable { get; }

    LegendWeaponData? LegendForgeTable { get; }

    /// <summary>The dungeons' parties with their equip slots.</summary>
    IReadOnlyDictionary<DungeonType, DungeonData> Decks { get; }

    RandomSource Random { get; }

    /// <summary>Called before a listed weapon's saved fields change.</summary>
    void WeaponChanging(UniversalObject uo);

    /// <summary>Called before the saved fields of the listed weapon with this stat block change.</summary>
    void StatChanging(QMStatus stat);

    /// <summary>Gives back the rune of a weapon being used up (none: nothing), before it is deleted.</summary>
    void ReturnRune(UniversalObject? uo);

    void BuildingExp(BuildingType building, long exp);

    float BuildingAbility(VillageAbilityType type);

    void GuideCount(GuideMissionType type, int count);

    void AchievementCount(AchievementType type, int point);

    void DailyMission(DailyMissionType type, int count);

    /// <summary>Whether the main tutorial is done (a new player's first mix makes the tutorial's weapon).</summary>
    bool MainTutorialDone { get; }

    /// <summary>A six-star roll is told on the country chat.</summary>
    void AnnounceTopRoll(in WeaponInfo t, NotiPositionType type);

    /// <summary>The unequipped list rebuilt from the owned one and sorted as the inventory panel sorts it.</summary>
    void SynchronizeInventory();

    /// <summary>The boss drops' grade weights by dungeon and floor.</summary>
    DungeonDropPerData? DropTable { get; }

    /// <summary>The automatic item management's choices while the service has time left; none chosen otherwise.</summary>
    ItemManageChoices ItemManage { get; }

    /// <summary>A boss drop joined the unequipped list (an open inventory shows and counts it at once).</summary>
    void DropListed();

    /// <summary>The item management sold or broke up a new weapon, which never joined the lists.</summary>
    void DropHandled();
}
