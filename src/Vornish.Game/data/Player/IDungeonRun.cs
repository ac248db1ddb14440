using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Data;

/// <summary>
/// A running dungeon as the player state calls on it: the redraws a change of progress, buffs or
/// party needs, the resets, and the special run's switch to a kind. The dungeon screen's run
/// implements it, so that the player state does not know the dungeon screen.
/// </summary>
public interface IDungeonRun : IDungeonParty
{
    /// <summary>The run's page in the scene.</summary>
    SceneObject Object { get; }

    /// <summary>The kind the run plays (the shared special run switches it).</summary>
    DungeonType mDungeonType { get; set; }

    /// <summary>The party's DPS as last computed.</summary>
    long mLongDPS { get; }

    /// <summary>Redraws the run's heads-up display.</summary>
    void CommonUIRefresh();

    /// <summary>Rebinds the party's weapons and recomputes its DPS.</summary>
    void DungeonEquipInfoRefresh(bool DurabilityRefresh, bool InitFlag, bool FirstUse);

    void ShowBuffIcon(BuffType buff, bool shown);

    void BuffAccCountLabelRefresh();

    /// <summary>Recomputes the party's DPS and the labels that show it.</summary>
    void DPSRefresh();

    /// <summary>Starts the run again from its first floor.</summary>
    void DungeonReset();

    /// <summary>Pays a kill whose ceremony has begun but not yet paid it, as the monster it was on its floor.</summary>
    void SettleKill();

    /// <summary>Opens the run on the floor its dungeon data names.</summary>
    void OpenDungeon();

    /// <summary>The view switch's load step.</summary>
    void LoadMethod();

    /// <summary>The view switch's finished step.</summary>
    void FinishedMethod();

    /// <summary>Prepares the shared special run for a kind.</summary>
    void EnterSpecialDungeon(DungeonType type);

    /// <summary>Shows the run's new ranking place against the one before.</summary>
    void RankingRefresh(int PrevRanking, int NowRanking);
}

/// <summary>
/// What the dungeon screen gives the player state: the making of a run and whether a special kind
/// can be played; the running world's services give it.
/// </summary>
public interface IDungeonRuns : IWorldService
{
    /// <summary>
    /// Makes a run of a kind under <paramref name="parent"/>, sets it up with the next set-up index
    /// and registers it in <see cref="DataManager.mDungeonObjectList"/>.
    /// </summary>
    IDungeonRun CreateRun(SceneObject parent, DungeonType type, Vector3 localPosition);

    /// <summary>Whether a special kind can be played (its run has its loop).</summary>
    bool SpecialKindPlays(DungeonType type);
}

/// <summary>The banner that shows a weapon come into the inventory.</summary>
public interface IGetItemBanner
{
    /// <summary>Shows the banner for the weapon with that unique index.</summary>
    void PlayGetItem(int WeaponIndex);
}
