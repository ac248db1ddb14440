using QMDefine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>What a rebirth does to the normal dungeons.</summary>
public sealed partial class Dungeons
{
    /// <summary>
    /// A normal dungeon after a rebirth: back to floor 1 with a fresh party (level 1, no
    /// experience). Its best floor, its lock and everything else stay.
    /// </summary>
    public void RebirthReset(DungeonType type)
    {
        if (DungeonDataList.TryGetValue(type, out var d))
        {
            d.sDungeonLevel = 1;
            d.mPartyExp = 0;
            d.mPartyMaxExp = Common.PartyExpFirstValue;
            d.mPartyLevel = 1;
        }
    }
}
