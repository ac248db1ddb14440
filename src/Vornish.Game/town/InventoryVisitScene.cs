using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// Development scenes: "TouchToStart", then the inventory panel as soon as the game screen is up
/// ("InventoryVisit"), or the popup of the panel's first weapon ("WeaponVisit"). A player without
/// weapons is given a few of every grade first, so that there is something to see.
/// </summary>
public static class InventoryVisitScene
{
    public const string SceneName = "InventoryVisit";

    public const string WeaponSceneName = "WeaponVisit";

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, w => Build(w, false));
        world.Scenes.Register(WeaponSceneName, w => Build(w, true));
    }

    private static void Build(World world, bool popup)
    {
        StartScenes.BuildTouchToStartScene(world);
        world.FindComponent<GameMain>(includeInactive: true)?.Object.AddComponent<AutoInventory>().Popup = popup;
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

    private sealed class AutoInventory : Component
    {
        public bool Popup;

        protected override void Update()
        {
            if (Object.GetComponent<GameMain>() is not { mInitFlag: true } game)
            {
                return;
            }
            Enabled = false;
            var dm = DataManager.instance;
            if (dm.vItemList.Count == 0)
            {
                GiveWeapons(dm, 23);
            }
            game.ClickInventoryTab();
            if (Popup && dm.vInventoryItemList.Count > 0)
            {
                InventoryItemPopup.Open(dm.vInventoryItemList[0].UniversalIndex);
            }
        }
    }
}
