
namespace Vornish.Game.Dungeon;

/// <summary>The party's numbers, which the fight computes: the run shows its DPS.</summary>
public sealed partial class DungeonObject
{
    /// <summary>Recomputes the party-wide sums of the weapons' values for the whole party.</summary>
    public void SkillAbilityPercentRefresh() => Fight.SumSkills(this);

    /// <summary>
    /// Recomputes each armed slot's attack interval (never below the minimum), critical chance and
    /// critical damage, and the party's DPS, which its label and, on screen, the HUD show.
    /// </summary>
    public void DPSRefresh()
    {
        Fight.RefreshStats(this);
        ShowDps();
    }

    /// <summary>The party's DPS on the run's label and, while the run is viewed, on the HUD.</summary>
    private void ShowDps()
    {
        var dps = mLongDPS;
        _dpsText.Label = mDPSLabel;
        _dpsText.Number(dps);
        if (IsViewed && Block is { } block)
        {
            block.SetDps(dps);
        }
    }

    /// <summary>Clears the five forced-critical counters.</summary>
    public void SpecialCriCountReset() => Array.Clear(SpecialCriCount);
}
