using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Town.Start;

/// <summary>
/// Development scenes: "TouchToStart", then, as soon as the game screen is up, the rune inventory
/// ("RuneVisit"), the mix of its first rune ("RuneMixVisit"), the result of a gamble
/// ("RuneGambleVisit") or the rune slot of the first weapon, from its popup ("RuneUseVisit"), past
/// the tutorial. A player without runes is given some of every shape first, two of them waiting out
/// an upgrade, so that there is something to see.
/// </summary>
public static class RuneVisitScene
{
    public const string SceneName = "RuneVisit";
    public const string MixSceneName = "RuneMixVisit";
    public const string GambleSceneName = "RuneGambleVisit";
    public const string UseSceneName = "RuneUseVisit";

    public static void Register(World world)
    {
        world.Scenes.Register(SceneName, w => Build(w, PopupType.RuneInventoryPopup));
        world.Scenes.Register(MixSceneName, w => Build(w, PopupType.RuneCombinationPopup));
        world.Scenes.Register(GambleSceneName, w => Build(w, PopupType.RuneGamblePopup));
        world.Scenes.Register(UseSceneName, w => Build(w, PopupType.RuneUsePopup));
    }

    private static void Build(World world, PopupType popup) => TownVisitScene.AfterStart(world, game => Show(game, popup));

    /// <summary>Runes rolled at low levels, pairs of equal level among them, and two listed as fresh mixes.</summary>
    public static void GiveRunes(DataManager dm, int count)
    {
        for (var k = 0; k < count; k++)
        {
            if (dm.BuyRuneItem(k % 7 * (k % 3), false) is { } rune)
            {
                dm.AddRuneItem(rune);
            }
        }
        for (var k = 0; k < 2; k++)
        {
            if (dm.BuyRuneItem(40 + k * 20, true) is { } rune)
            {
                dm.AddRuneMixItem(rune);
            }
        }
        dm.SynchronizationRuneItem();
    }

    private static void Show(GameMain game, PopupType popup)
    {
        var dm = DataManager.instance;
        if (dm.vRuneItemList.Count == 0)
        {
            GiveRunes(dm, 27);
        }
        var pm = PopupManager.instance;
        switch (popup)
        {
            case PopupType.RuneInventoryPopup:
                game.clickRuneInventory();
                break;
            case PopupType.RuneUsePopup:
                if (dm.vInventoryItemList.Count == 0)
                {
                    InventoryVisitScene.GiveWeapons(dm, 5);
                }
                InventoryItemPopup.Open(dm.vInventoryItemList[0].UniversalIndex)?.ClickRune();
                break;
            case PopupType.RuneCombinationPopup:
                pm.CreatePopup<RuneCombinationPopup>(popup)?.Setting(dm.vRuneInventoryItemList[0].nUniqueIndex);
                break;
            default:
                pm.CreatePopup<RuneGamblePopup>(popup)?.Setting(dm.vRuneInventoryItemList[0].nUniqueIndex, RuneGamblePopup.OtherDraw);
                break;
        }
    }
}
