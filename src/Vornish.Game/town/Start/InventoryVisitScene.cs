using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Town.Start;

/// <summary>
/// Development scenes: "TouchToStart", then the inventory panel as soon as the game screen is up
/// ("InventoryVisit"), the popup of the panel's first weapon ("WeaponVisit"), or the first dungeon
/// fighting with five of them ("DungeonVisit"). A player without weapons is given a few of every
/// grade first, so that there is something to see, and the tutorial is skipped.
/// </summary>
public static class InventoryVisitScene
{
    public const string SceneName = "InventoryVisit";

    public const string WeaponSceneName = "WeaponVisit";

    public const string DungeonSceneName = "DungeonVisit";

    private enum Visit
    {
        Inventory,
        Weapon,
        Dungeon,
    }

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, w => Build(w, Visit.Inventory));
        world.Scenes.Register(WeaponSceneName, w => Build(w, Visit.Weapon));
        world.Scenes.Register(DungeonSceneName, w => Build(w, Visit.Dungeon));
    }

    private static void Build(World world, Visit visit) => TownVisitScene.AfterStart(world, game => Show(game, visit), Prepare);

    // before the game screen's start-up: a player with something to see
    private static void Prepare(DataManager dm)
    {
        if (dm.vItemList.Count == 0)
        {
            GiveWeapons(dm, 23);
        }
    }

    private static void Show(GameMain game, Visit visit)
    {
        var dm = DataManager.instance;
        if (visit == Visit.Dungeon)
        {
            for (var slot = 0; slot < 5 && dm.vInventoryItemList.Count > 0; slot++)
            {
                dm.mSelectInventoryItemIndex = dm.vInventoryItemList[0].UniversalIndex;
                game.SelectUseInvent(slot);
            }
            return;
        }
        game.ClickInventoryTab();
        if (visit == Visit.Weapon && dm.vInventoryItemList.Count > 0)
        {
            InventoryItemPopup.Open(dm.vInventoryItemList[0].UniversalIndex);
        }
    }

    /// <summary>Some weapons rolled from templates across the grades and elements, levelled and reinforced a little.</summary>
    public static void GiveWeapons(DataManager dm, int count)
    {
        if (dm.mWeaponData is not { } weapons || dm.mWeaponeLevelData is not { } levels)
        {
            return;
        }
        var rows = Math.Min(weapons.mWeaponData.Count, Common.ReinforceItemStartIndex);
        for (var k = 0; k < count; k++)
        {
            if (dm.GetInventoryItem(dm.BuyItemSelect(k * 97 % rows)) is not { } uo)
            {
                continue;
            }
            var s = uo.stat;
            s.sLevel = 1 + k % 30;
            s.sReinforcement = k % (s.sMaxReinforcement + 1);
            s.sExpMax = levels.GetWeaponInfo(s.sGrade - 1, s.sLevel).mExp;
            uo.AttackRefresh();
        }
    }
}
