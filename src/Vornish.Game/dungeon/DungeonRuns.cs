using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The dungeon screen's side of the runs the player state holds: it makes them for the state (each
/// world's wiring names it) and gives the screens the runs as dungeon objects.
/// </summary>
public sealed class DungeonRuns : IDungeonRuns
{
    public IDungeonRun CreateRun(SceneObject parent, DungeonType type, Vector3 localPosition) =>
        DungeonObject.CreateRun(parent, type, localPosition);

    public bool SpecialKindPlays(DungeonType type) => DungeonObject.SpecialKindPlays(type);
}

/// <summary>The runs of <see cref="DataManager.mDungeonObjectList"/> as the dungeon objects they are.</summary>
public static class DungeonRunAccess
{
    /// <summary>The run registered under a kind; null when there is none.</summary>
    public static DungeonObject? Run(this DataManager dm, DungeonType type) =>
        dm.mDungeonObjectList.GetValueOrDefault(type) as DungeonObject;

    /// <summary>The run registered under a kind, when there is one.</summary>
    public static bool TryGetRun(this DataManager dm, DungeonType type, [NotNullWhen(true)] out DungeonObject? run) =>
        (run = dm.Run(type)) is not null;

    /// <summary>Every run registered, in the list's order.</summary>
    public static IEnumerable<DungeonObject> Runs(this DataManager dm) => dm.mDungeonObjectList.Values.OfType<DungeonObject>();
}
