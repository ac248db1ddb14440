using QMDefine;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Data;

/// <summary>
/// The dragon raid's day as the player state names it. The roll, the opening by the world-map
/// stars, the run in progress and the settlement live in <see cref="Features.Dungeons.Dungeons"/>; each
/// member here passes to it.
/// </summary>
public partial class DataManager
{
    /// <summary>
    /// The daily roll of each difficulty's dragon (its skill, element, monster, hit points, rune
    /// reward and the element it ignores); nothing while a raid run is in progress.
    /// </summary>
    public void DragonRaidReset() => Dungeons.DragonRaidReset(static m => Log.Error("QuillmarGames " + m));

    /// <summary>The day's roll when the last one was on another calendar date and no raid run is in progress; true when it rolled.</summary>
    public bool DragonRaidRollIfDue() => Dungeons.DragonRaidRollIfDue(static m => Log.Error("QuillmarGames " + m));

    /// <summary>The start of the day after the last roll: when the countdown of the world map reaches it, the next roll is due.</summary>
    public DateTime DragonRaidNextDay() => Dungeons.DragonRaidNextDay();

    /// <summary>Whether the raid of a difficulty is open: its world-map stars reach the condition (600).</summary>
    public bool IsDragonRaidOpen(WorldMapDifficultyType difficulty) => Dungeons.IsDragonRaidOpen(difficulty);

    /// <summary>Whether the dragon of a difficulty was beaten today.</summary>
    public bool IsDragonRaidCleared(WorldMapDifficultyType difficulty) => Dungeons.IsDragonRaidCleared(difficulty);

    /// <summary>
    /// Marks whether a raid run is under way: set when a raid is entered, cleared when any other
    /// special kind is entered and when the raid's result is settled.
    /// </summary>
    public void DragonRaidPlaying(bool playing) => Dungeons.PlayingDragon = playing;

    /// <summary>A raid run ended with the dragon at <paramref name="hpLeft"/>: see <see cref="Features.Dungeons.Dungeons.SettleRaidRun"/>.</summary>
    public SpecialKindResult SettleRaidRun(bool failed, long hpLeft) => Dungeons.SettleRaidRun(failed, hpLeft);
}
