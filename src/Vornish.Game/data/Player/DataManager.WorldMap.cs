using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Data;

/// <summary>
/// The world map's bookkeeping: the stars of the cleared stages per difficulty (which open the
/// dragon raid), a stage's clear, the locks of the difficulties, worlds and stages (held in code,
/// not only by the map's covers), the three star rewards of every world, the floor setter, and
/// the settlement of a world stage's run and of a treasure run.
/// </summary>
public partial class DataManager
{
    /// <summary>The settlement of the last treasure, world or raid run; null before the first.</summary>
    public SpecialKindResult? mLastKindResult;
    /// <summary>The stars a world's reward n (1-3) needs: 20, 40, 60.</summary>
    public const int WorldRewardStarStep = Vornish.Game.Features.Dungeons.Dungeons.WorldRewardStarStep;

    /// <summary>The star rewards of a world.</summary>
    public const int WorldRewardCount = Vornish.Game.Features.Dungeons.Dungeons.WorldRewardCount;

    // ---- stars -----------------------------------------------------------------------------------

    /// <summary>Recomputes each difficulty's stars from its cleared stages; the raid's entry on the world map follows them.</summary>
    public void WorldTotalClearStarCountRefresh() => Dungeons.RecountStars();

    /// <summary>The stars earned in one world: the best stars of its stages.</summary>
    public int WorldStarCount(WorldMapDifficultyType dType, int world) => Dungeons.WorldStarCount(dType, world);

    /// <summary>Whether a stage is cleared (all 0-based); false outside the book.</summary>
    public bool GetClearStageFlag(WorldMapDifficultyType dType, int world, int stage) => Dungeons.IsStageCleared(dType, world, stage);

    /// <summary>The stars the stage would earn with that many seconds left: 3 above 20 s, 2 above 10 s, else 1.</summary>
    public static int WorldStarsForTimeLeft(float secondsLeft) => Vornish.Game.Features.Dungeons.Dungeons.StarsForTimeLeft(secondsLeft);

    /// <summary>A stage cleared with <paramref name="stars"/>: the first clear records them, a later one keeps the best. True for a first clear.</summary>
    public bool WorldStageCleared(WorldMapDifficultyType dType, int world, int stage, int stars, out bool firstClear) =>
        Dungeons.StageCleared(dType, world, stage, stars, out firstClear);

    // ---- locks -----------------------------------------------------------------------------------

    /// <summary>A difficulty is open once every stage of the ones before it is cleared.</summary>
    public bool IsWorldDifficultyOpen(WorldMapDifficultyType dType) => Dungeons.IsDifficultyOpen(dType);

    /// <summary>A world is open in an open difficulty up to the one holding its first uncleared stage.</summary>
    public bool IsWorldOpen(WorldMapDifficultyType dType, int world) => Dungeons.IsWorldOpen(dType, world);

    /// <summary>A stage is open in an open world when it is the first or the one before it is cleared.</summary>
    public bool IsWorldStageOpen(WorldMapDifficultyType dType, int world, int stage) => Dungeons.IsStageOpen(dType, world, stage);

    /// <summary>Whether the stage selected on the world map may be played: its difficulty, world and stage are open.</summary>
    public bool IsSelectedWorldStageOpen() => Dungeons.IsSelectedWorldStageOpen();

    // ---- star rewards ----------------------------------------------------------------------------

    /// <summary>The claim record of a world; null outside the book.</summary>
    public WorldDungeonRewardInfo? WorldRewardInfo(WorldMapDifficultyType dType, int world) => Dungeons.WorldRewardInfo(dType, world);

    /// <summary>Whether reward n (0-2) of a world was claimed.</summary>
    public static bool IsWorldRewardClaimed(WorldDungeonRewardInfo info, int n) => Vornish.Game.Features.Dungeons.Dungeons.IsRewardClaimed(info, n);

    /// <summary>Whether reward n (0-2) of a world may be claimed: its stars (20, 40, 60) are earned and it was not claimed.</summary>
    public bool CanClaimWorldReward(WorldMapDifficultyType dType, int world, int n) => Dungeons.CanClaimReward(dType, world, n);

    /// <summary>Whether any star reward of a world waits to be claimed (its badge on the map).</summary>
    public bool HasWorldRewardToClaim(WorldMapDifficultyType dType, int world) => Dungeons.HasRewardToClaim(dType, world);

    /// <summary>The kind and amount of reward n (0-2) of a world's "WorldReward" row; false when the table has no row.</summary>
    public bool WorldReward(WorldMapDifficultyType dType, int world, int n, out RewardType type, out int amount)
    {
        var paid = Dungeons.RewardOf(dType, world, n);
        (type, amount) = paid is { } p ? (p.Type, p.Amount) : (RewardType.Gold, 0);
        return paid is not null;
    }

    // ---- floors ----------------------------------------------------------------------------------

    /// <summary>Sets a dungeon's best and current floor; a normal dungeon still locked opens.</summary>
    public void DungeonFloorElevator(DungeonType dType, int Floor)
    {
        if (Dungeons.SetFloor(dType, Floor) && mDungeonObjectList.TryGetValue(dType, out var run))
        {
            run.OpenDungeon();
        }
    }

    // ---- settling a run ----------------------------------------------------------------------------

    /// <summary>
    /// A world stage's run ended with <paramref name="secondsLeft"/> on its clock, the rune chance
    /// raised by <paramref name="runeChanceUp"/> percent: see <see cref="Features.Dungeons.Dungeons.SettleWorldRun"/>.
    /// </summary>
    public SpecialKindResult SettleWorldRun(bool failed, float secondsLeft, float runeChanceUp = 0f) =>
        Dungeons.SettleWorldRun(failed, secondsLeft, static m => Log.Error("QuillmarGames " + m), runeChanceUp);

    /// <summary>A reward rune into the inventory, counted for the rune achievements.</summary>
    private void GrantRune(RuneItem? rune, int reinforce)
    {
        if (rune is null)
        {
            return;
        }
        AddRuneItem(rune);
        AddAchievementCountDirect(AchievementType.RuneReinforce, reinforce);
        AddAchievementCount(AchievementType.RuneGet, 1);
    }

    /// <summary>A treasure run ended: see <see cref="Features.Dungeons.Dungeons.SettleTreasureRun"/>.</summary>
    public SpecialKindResult SettleTreasureRun(bool failed) =>
        Dungeons.SettleTreasureRun(failed, static m => Log.Error("QuillmarGames " + m));
}
