using QMDefine;
using QMStruct;
using Vornish.Game.Dungeons;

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
}
