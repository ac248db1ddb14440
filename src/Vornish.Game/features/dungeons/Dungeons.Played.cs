using QMDefine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>Whether a special dungeon was ever played, as its books tell it.</summary>
public sealed partial class Dungeons
{
    /// <summary>
    /// Whether a special dungeon was ever played: the gold dungeon left its first floor, the
    /// treasure dungeon's first floor, a weekly dungeon's first stage or the first stage of the
    /// first world was cleared (a ranking record shows no party for one never played).
    /// </summary>
    public bool HasPlayed(DungeonType t)
    {
        switch (t)
        {
            case DungeonType.GoldDungeon:
                return DungeonDataList.TryGetValue(t, out var gold) && !(gold.sDungeonBestLevel == 1 && gold.sDungeonLevel == 1);
            case DungeonType.TreasureDungeon:
                return TreasureBook.Value.Count > 0 && TreasureBook.Value[0].bClearFlag;
            case DungeonType.WorldDungeon:
                return FirstWorldStageCleared();
            default:
                return WeeklyBook.Value.TryGetValue(t, out var floors) && floors.Count > 0 && floors[0].bClearFlag;
        }
    }

    /// <summary>Stage 0 of world 0 of the normal world map.</summary>
    private bool FirstWorldStageCleared()
    {
        if (!WorldBook.Value.TryGetValue(WorldMapDifficultyType.Normal, out var worlds) || !worlds.TryGetValue(0, out var stages))
        {
            return false;
        }
        foreach (var stage in stages)
        {
            if (stage.nStage == 0)
            {
                return stage.bClearFlag;
            }
        }
        return false;
    }
}
