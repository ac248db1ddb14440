using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// What the screen walks share: the inventory, a weapon and every popup the HUD opens without
/// arguments, each looked at once it has opened; and the labels shown, with what their layout
/// gets wrong in any language.
/// </summary>
internal static class ScreensWalk
{
    /// <summary>Opens the inventory, its last weapon, then each HUD popup in turn, calling <paramref name="look"/> on each.</summary>
    public static void InventoryWeaponAndHudPopups(GameRun run, Action<string> look)
    {
        var dm = DataManager.instance;
        var pm = PopupManager.instance;
        run.Finger.Tap("UI Root/GameRoot/HudPanel/InventoryTab");
        run.Step(10);
        look("the inventory");
        // the inventory's last weapon, or the party's when all are worn
        InventoryItemPopup.Open((dm.vInventoryItemList.Count > 0 ? dm.vInventoryItemList[^1] : dm.vItemList[^1]).UniversalIndex);
        run.Step(20);
        look("a weapon");
        pm.RemoveAllPopup();
        run.Step(20);
        // what the HUD's buttons open, as they open it
        foreach (var type in Enum.GetValues<PopupType>())
        {
            if (!PopupManager.IsScenePopupType(type) || type is PopupType.LanguagePopup || pm.GetPopupFromLocalData<PopupBase>(type) is not ISettingPopup)
            {
                continue;
            }
            PopupManager.Open<ISettingPopup>(type)?.Setting();
            run.Step(20);
            look(type.ToString());
            pm.RemoveAllPopup();
            run.Step(20);
        }
    }

    /// <summary>The village, then the first dungeon, each looked at once it shows.</summary>
    public static void TownAndDungeon(GameRun run, Action<string> look)
    {
        var dm = DataManager.instance;
        if (!dm.mTownView)
        {
            run.Finger.Tap("UI Root/GameRoot/HudPanel/VillageTab");
            run.Step(40);
        }
        look("the town");
        dm.TeleportDungeon(DungeonType.NormalDungeon1);
        run.Step(40);
        look("the first dungeon");
    }

    /// <summary>
    /// The popups opened for something (a building, a hero, a job, a weapon, a forge entry, a time
    /// away, a ranking) and the quit question, each with what it opens for.
    /// </summary>
    public static List<(string Name, Action Open)> PopupsOpenedFor(DataManager dm)
    {
        var weapon = (dm.vItemList.LastOrDefault(w => w.stat.mUseFlag) ?? dm.vItemList[^1]).UniversalIndex;
        var opens = new List<(string, Action)>();
        foreach (var building in Enum.GetValues<BuildingType>().Where(b => dm.vVillageDataList.ContainsKey(b)))
        {
            opens.Add(($"{building}", () => PopupManager.Open<TownCommonPopup>(PopupType.TownCommonPopup)!.Setting(building)));
        }
        opens.Add(("HeroLevelUpPopup", () => PopupManager.Open<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!.Setting(DungeonType.NormalDungeon1, 0)));
        opens.Add(("JobChangePopup", () => PopupManager.Open<JobChangePopup>(PopupType.JobChangePopup)!.Setting(DungeonType.NormalDungeon1, 0)));
        opens.Add(("JobReinforcePopup", () => PopupManager.Open<JobReinforcePopup>(PopupType.JobReinforcePopup)!.Setting(1)));
        opens.Add(("LevelUpPopup", () => PopupManager.Open<LevelUpPopup>(PopupType.LevelUpPopup)!.Setting(weapon)));
        opens.Add(("ReinforcePopup", () => PopupManager.Open<ReinforcePopup>(PopupType.ReinforcePopup)!.Setting(weapon, false)));
        opens.Add(("RepairPopup", () => PopupManager.Open<RepairPopup>(PopupType.RepairPopup)!.Setting(weapon)));
        opens.Add(("SellPopup", () => PopupManager.Open<SellPopup>(PopupType.SellPopup)!.Setting(weapon)));
        opens.Add(("DisassemblePopup", () => PopupManager.Open<DisassemblePopup>(PopupType.DisassemblePopup)!.Setting(weapon)));
        opens.Add(("TranscendPopup", () => PopupManager.Open<TranscendPopup>(PopupType.TranscendPopup)!.Setting(weapon, false, false)));
        opens.Add(("CombinationPopup", () => PopupManager.Open<CombinationPopup>(PopupType.CombinationPopup)!.Setting(weapon)));
        for (var e = 0; e < dm.mLegendForgeData!.mData.Count; e++)
        {
            var entry = e;
            opens.Add(($"LegendForgeItemPopup {e}", () => PopupManager.Open<LegendForgeItemPopup>(PopupType.LegendForgeItemPopup)!.Setting(entry)));
        }
        opens.Add(("OfflineRewardPopup", () => PopupManager.Open<OfflineRewardPopup>(PopupType.OfflineRewardPopup)!.Setting(int.MaxValue)));
        foreach (var d in new[] { DungeonType.NormalDungeon1, DungeonType.WorldDungeon })
        {
            opens.Add(($"RankingPopup {d}", () => PopupManager.Open<QMSocial.RankingPopup>(PopupType.RankingPopup)!.Setting(d)));
        }
        opens.Add(("ExitPopup", () => PopupManager.Open<PopupBase>(PopupType.ExitPopup)));
        return opens;
    }

    /// <summary>Opens each popup in turn, calling <paramref name="look"/> on it once it has opened.</summary>
    public static void OpenEach(GameRun run, IEnumerable<(string Name, Action Open)> opens, Action<string> look)
    {
        var pm = PopupManager.instance;
        foreach (var (name, open) in opens)
        {
            open();
            run.Step(20);
            Assert.True(pm.PopupList.Count > 0, name);
            look(name);
            pm.RemoveAllPopup();
            run.Step(20);
        }
    }

    /// <summary>
    /// Over the popup open now, the toasts a busy game shows at once (two notices of the dungeons
    /// and an answer to the player): what the screen check finds of them. They go away after.
    /// </summary>
    public static IEnumerable<string> ToastsOverThePopup(GameRun run, string screen) => ToastsOverThePopup(run.World, () => run.Step(), screen);

    /// <inheritdoc cref="ToastsOverThePopup(GameRun, string)"/>
    public static List<string> ToastsOverThePopup(World world, Action step, string screen)
    {
        var pm = PopupManager.instance;
        pm.CreateNoticeToast(TextManager.GetText(DungeonObject.FirstClearToastKey), 862, true);
        pm.CreateNoticeToast(TextManager.Format("ItemManageAutoSellNotiText", 20_181_913L), false);
        pm.CreateToast(TextManager.GetText("CouponNotText"), false);
        step();
        step();
        var found = ScreenCheck.Problems(world, screen + " with toasts").Where(p => p.Contains("ToastPopup", StringComparison.Ordinal)).ToList();
        pm.DeletePrevToast();
        return found;
    }

    /// <summary>Every shown label with a text, in the world's roots.</summary>
    public static IEnumerable<Label> ShownLabels(GameRun run)
    {
        var labels = new List<Label>();
        foreach (var root in run.World.Roots)
        {
            root.GetComponentsInChildren(includeInactive: false, labels);
        }
        return labels.Where(l => l.Object.ActiveInHierarchy && l.Text.Length > 0);
    }

    /// <summary>What a label's layout does wrong: lines cut off, or a text wider or taller than its box.</summary>
    public static void LayoutProblems(Label l, List<string> wrong)
    {
        var layout = l.Layout;
        if (layout.Clamped)
        {
            wrong.Add("lines cut off");
        }
        if (l.Overflow != TextOverflow.ResizeFreely && (layout.Width > l.Width + 1 || (l.Overflow == TextOverflow.ShrinkContent && layout.Height > l.Height + 1)))
        {
            wrong.Add($"{layout.Width:0} x {layout.Height:0} in a box of {l.Width} x {l.Height}");
        }
    }
}
