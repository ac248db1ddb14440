using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Dungeon;

/// <summary>Stand-in for the view and battle of one dungeon: the fields the player state reads.</summary>
public class DungeonObject : Component
{
    public DungeonType mDungeonType;
    public DungeonData? mDungeonData;
    public long mLongDPS;

    /// <summary>Redraws the party slots and recomputes the party DPS.</summary>
    public void DungeonEquipInfoRefresh(bool DurabilityRefresh, bool InitFlag, bool FirstUse)
    {
    }

    /// <summary>Rewrites the view's ranking label with the new place and its change.</summary>
    public void RankingRefresh(int PrevRanking, int NowRanking)
    {
    }

    /// <summary>Plays the next pooled pick-up fly-out (gold, attribute stones, magic stones).</summary>
    public void PlayItemGetEffect(GiftType gType, System.Numerics.Vector3 position, int count, AttributeType aType)
    {
    }
}
