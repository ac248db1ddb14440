using QMStruct;
using Vornish.Game.Data;

namespace Vornish.Game.Town;

/// <summary>The weapons the main screen itself hands out.</summary>
public partial class GameMain
{
    /// <summary>The weapon the tutorial skip gives: the first template, listed; none when it cannot be made.</summary>
    public UniversalObject? TutorialWeapon()
    {
        var dm = DM ?? DataManager.instance;
        return dm.GetInventoryItem(dm.BuyItemSelect(0));
    }
}
