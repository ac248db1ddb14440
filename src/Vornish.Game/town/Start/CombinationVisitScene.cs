using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Town.Start;

/// <summary>
/// Development scenes: "TouchToStart", then, as soon as the game screen is up, one crafting popup:
/// the mix of a weapon with partners ("MixVisit"), its result ("MixResultVisit"), the skills
/// ("SkillUpVisit"), the transcendence of a legend weapon ("TranscendVisit"), the legend forge
/// ("LegendForgeVisit") or the collection ("CollectVisit"). The player is given what each shows.
/// </summary>
public static class CombinationVisitScene
{
    private static readonly (string Name, PopupType Popup)[] s_scenes =
    [
        ("MixVisit", PopupType.CombinationPopup), ("MixResultVisit", PopupType.CombinationResultPopup),
        ("SkillUpVisit", PopupType.SkillUpPopup), ("TranscendVisit", PopupType.TranscendPopup),
        ("LegendForgeVisit", PopupType.LegendForgePopup), ("CollectVisit", PopupType.CollectPopup),
    ];

    public static void Register(World world)
    {
        foreach (var (name, popup) in s_scenes)
        {
            world.Scenes.Register(name, w => TownVisitScene.AfterStart(w, game => Show(game, popup)));
        }
    }

    // a weapon of a template at its top level and reinforcement
    private static UniversalObject? Maxed(DataManager dm, int template)
    {
        if (dm.GetInventoryItem(dm.BuyItemSelect(template)) is not { } uo)
        {
            return null;
        }
        uo.stat.sLevel = uo.stat.sMaxLevel;
        uo.stat.sReinforcement = uo.stat.sMaxReinforcement;
        uo.AttackRefresh();
        return uo;
    }

    private static void Show(GameMain game, PopupType popup)
    {
        if (DataManager.instance is not { mWeaponData: { } weapons } dm)
        {
            return;
        }
        var regular = weapons.mData[Grade.Star4].FindIndex(w => w.mSellFlag && w.mDisassembleFlag && !w.mLegendFlag);
        var template = regular < 0 ? 0 : weapons.mData[Grade.Star4][regular].mIndex;
        var first = Maxed(dm, template);
        for (var k = 0; k < 7; k++)
        {
            Maxed(dm, template);
        }
        dm.SynchronizationItem();
        if (first is null)
        {
            return;
        }
        switch (popup)
        {
            case PopupType.CombinationPopup:
                PopupManager.Open<CombinationPopup>(popup)?.Setting(first.UniversalIndex);
                break;
            case PopupType.CombinationResultPopup:
                PopupManager.Open<CombinationResultPopup>(popup)?.Setting(first.UniversalIndex, ItemGambleType.Legend);
                break;
            case PopupType.SkillUpPopup:
                PopupManager.Open<SkillUpPopup>(popup)?.Setting(first.UniversalIndex);
                break;
            case PopupType.TranscendPopup:
                if (dm.mLegendForgeData is { mData.Count: > 0 } forge && Maxed(dm, forge.mData[0].nWeaponIndex) is { } legend)
                {
                    PopupManager.Open<TranscendPopup>(popup)?.Setting(legend.UniversalIndex, true, true);
                }
                break;
            case PopupType.LegendForgePopup:
                game.ClickLegendForgeHouse();
                break;
            default:
                game.ClickCollect();
                break;
        }
    }
}
