using QMDefine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Data;

public partial class DataManager
{
    /// <summary>The running dungeon of a kind as the weapon screens see it; none when that dungeon has no run.</summary>
    public IDungeonParty? PartyOf(DungeonType type) => mDungeonObjectList.GetValueOrDefault(type);
}
