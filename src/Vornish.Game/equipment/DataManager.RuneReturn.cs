using QMStruct;

namespace Vornish.Game.Data;

/// <summary>The rune of a weapon that is used up goes back to the rune inventory.</summary>
public partial class DataManager
{
    /// <summary>
    /// Gives back the rune of a weapon that is being used up (a reinforcement material, a sale, a
    /// disassembly): the owned rune is unfitted and returns to the rune inventory, beyond its
    /// capacity if need be, and the weapon's slot is emptied, so that no rune points at a weapon
    /// that is gone. Call it before the weapon is deleted. True when a rune came back.
    /// </summary>
    public bool ReturnRuneOfConsumedWeapon(UniversalObject? uo)
    {
        if (uo is null || uo.vRuneSlot.Count == 0)
        {
            return false;
        }
        foreach (var fitted in uo.vRuneSlot)
        {
            // a loaded weapon's slot holds a copy of the owned rune: the owned record is the one to free
            var owned = vRuneItemList.Find(r => r.nUniqueIndex == fitted.nUniqueIndex);
            if (owned is null)
            {
                // a save that lost the owned record still keeps the player's rune
                owned = fitted;
                vRuneItemList.Add(owned);
            }
            owned.bUseFlag = false;
            owned.nUseItemIndex = 0;
        }
        uo.vRuneSlot.Clear();
        SynchronizationRuneItem();
        RuneRefreshFlag = true;
        return true;
    }
}
