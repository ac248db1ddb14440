using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The run as the weapon screens see it (what they redraw after a weapon changes) and as the player
/// state calls on it.
/// </summary>
public sealed partial class DungeonObject : IDungeonRun
{
    DungeonType IDungeonRun.mDungeonType { get => mDungeonType; set => mDungeonType = value; }

    long IDungeonRun.mLongDPS => mLongDPS;

    DungeonData IDungeonParty.PartyData => mDungeonData;

    long IDungeonParty.PartyDps => mLongDPS;

    Observable<long> IDungeonParty.Dps => Fight.PartyDps;

    IEnumerable<UniversalObject> IDungeonParty.SlotWeapons
    {
        get
        {
            for (var i = 0; i < mDungeonEquipObjects.Length && i < 5; i++)
            {
                if (mDungeonEquipObjects[i] is { HasWeapon: true, mUO: { } uo })
                {
                    yield return uo;
                }
            }
        }
    }

    void IDungeonParty.RedrawParty() => DungeonEquipInfoRefresh(false, false, false);

    void IDungeonParty.ShowPartyDps()
    {
        if (Block?.PartyDPSLabel is { } party && mDPSLabel is { } own)
        {
            party.SetText(own.TextChars);
        }
    }

    // ---- following the party's weapons ---------------------------------------------------------------

    private readonly Listening _partyWeapons = new();

    // a kill being paid: a level it gives a weapon redraws the party on its own (and shows no DPS change)
    private bool _payingKill;

    /// <summary>While the run is in the scene, a change of one of its party's weapons (an upgrade, a rune) redraws the party.</summary>
    private void ListenToPartyWeapons()
    {
        _partyWeapons.Stop();
        _partyWeapons.To(DataManager.instance.Weapons.Changed, this, static (run, index) => run.PartyWeaponChanged(index));
    }

    /// <summary>
    /// The weapon of that unique index changed: when the party holds it, its slots and DPS are
    /// recomputed, and a normal dungeon's DPS that moved is shown on the party DPS line and by the
    /// DPS change display.
    /// </summary>
    private void PartyWeaponChanged(int index)
    {
        if (_payingKill || index < 0 || mDungeonData is not { } d || Array.IndexOf(d.mUseEquipIndex, index) < 0)
        {
            return;
        }
        var before = mLongDPS;
        DungeonEquipInfoRefresh(false, false, false);
        var after = mLongDPS;
        if (before == after || mDungeonType is < DungeonType.NormalDungeon1 or > DungeonType.MagicDungeon)
        {
            return;
        }
        ((IDungeonParty)this).ShowPartyDps();
        DM.GM?.ShowDPSChange(before, after, mDungeonType, QMPopup.PopupManager.instance.IsOpened(PopupType.ReinforcePopup) ? ReinforceDpsWait : 0);
    }

    /// <summary>A reinforcement's DPS change waits for its success effect to play.</summary>
    public const float ReinforceDpsWait = 0.8f;

    /// <summary>A kill's rewards, in their fixed order (the fight's); given once per kill.</summary>
    private void KillRewards()
    {
        _payingKill = true;
        try
        {
            backupDisplayGold = Fight.RewardKill(this, this).Gold;
        }
        finally
        {
            _payingKill = false;
        }
    }
}
