using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Dungeons;

/// <summary>
/// A running dungeon as the weapon screens see it: its party of weapons, the party's DPS and the
/// redraws a change of one of its weapons needs. The weapon screens reach the runs through this,
/// so that they need not know the dungeon screen. The run follows the weapons' change signal by
/// itself: a change of one of its party's weapons redraws the party and announces its DPS.
/// </summary>
public interface IDungeonParty
{
    /// <summary>The run's dungeon: its kind and the weapons its party uses.</summary>
    DungeonData PartyData { get; }

    /// <summary>The party's DPS as last computed.</summary>
    long PartyDps { get; }

    /// <summary>The party's DPS, announced whenever a computation changes it.</summary>
    Observable<long> Dps { get; }

    /// <summary>The weapons of the party's first five slots, slot by slot, the empty slots left out.</summary>
    IEnumerable<UniversalObject> SlotWeapons { get; }

    /// <summary>Rebinds and redraws the party's weapon slots and recomputes the party's skill sums and DPS.</summary>
    void RedrawParty();

    /// <summary>Shows the run's DPS text on the dungeon block's party DPS label.</summary>
    void ShowPartyDps();
}
