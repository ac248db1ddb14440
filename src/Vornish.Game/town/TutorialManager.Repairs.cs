using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public partial class TutorialManager
{
    /// <summary>
    /// A main tutorial stopped inside a step (the game was closed mid-way): the progress set back
    /// to where that step can run again, with the weapons, goods and screens it needs. A player far
    /// enough in the game counts the main tutorial done instead.
    /// </summary>
    public void TutorialCheck()
    {
        var dm = DM = DataManager.instance;
        if (BestFloor(dm) > 1 || dm.mUniqueItemIndex > 5)
        {
            dm.mTutorialCompleteFlag = true;
        }
        if (dm.mTutorialCompleteFlag)
        {
            return;
        }
        var gm = Game;
        switch (dm.mTutorialMainProgressIndex)
        {
            case >= 0 and <= 4:
                dm.mTutorialMainProgressIndex = 5;
                break;
            case >= 5 and <= 8:
                dm.mTutorialMainProgressIndex = 5;
                gm?.ClickVillageTab();
                gm?.ClickTownUIMenuButton();
                break;
            case 10:
                dm.mTutorialMainProgressIndex = 9;
                break;
            case 11:
                mRestartFlag = true;
                gm?.ClickInventoryTab();
                break;
            case 12:
                mRestartFlag = true;
                dm.DeleteAllItem();
                gm?.ClickInventoryTab();
                break;
            case 13:
                mRestartFlag = true;
                dm.mTutorialMainProgressIndex = 11;
                dm.DeleteAllItem();
                gm?.ClickInventoryTab();
                break;
            case 14:
                RepairReinforce(dm, gm, gold: false);
                break;
            case >= 15 and <= 18:
                dm.mTutorialMainProgressIndex = 14;
                RepairReinforce(dm, gm, gold: true);
                break;
            case 19 or 20:
                mRestartFlag = true;
                gm?.ClickInventoryTab();
                mRestartFlag = true;
                OpenFirstItem(gm);
                SetWeaponLevel(0, 26);
                break;
            case >= 21 and <= 26:
                mRestartFlag = true;
                dm.mTutorialMainProgressIndex = 21;
                gm?.ClickInventoryTab();
                mRestartFlag = true;
                var popup = OpenFirstItem(gm);
                mRestartFlag = true;
                SetWeaponLevel(0, 26);
                popup?.ClickLevelUp();
                break;
            case >= 27 and <= 34:
                dm.DeleteAllItem();
                AddStarterWeapon(3, 30);
                dm.mTutorialMainProgressIndex = 28;
                mRestartFlag = true;
                gm?.ClickInventoryTab();
                mRestartFlag = true;
                OpenFirstItem(gm);
                break;
            case >= 35 and <= 37:
                dm.mTutorialMainProgressIndex = 37;
                mRestartFlag = true;
                gm?.ClickInventoryTab();
                break;
            case 38 or 39:
                // back to the item popup's use button: the party slot that step 39 frames only
                // shows once that button has closed the popup, so opening the item at 39 left a
                // popup with no frame, and its use button skipped the slot
                dm.mTutorialMainProgressIndex = 38;
                mRestartFlag = true;
                gm?.ClickInventoryTab();
                mRestartFlag = true;
                OpenFirstItem(gm);
                break;
            case 40 or 41:
                dm.mTutorialMainProgressIndex = 41;
                break;
            // 9 and the steps past the main tutorial need nothing
        }
    }

    private void RepairReinforce(DataManager dm, GameMain? gm, bool gold)
    {
        mRestartFlag = true;
        dm.DeleteAllItem();
        AddStarterWeapon(2, 2);
        AddStarterWeapon(0, 1);
        RefreshInventory();
        if (gold)
        {
            dm.sGold = Common.WeaponReinforceCost[0, 2];
        }
        gm?.ClickInventoryTab();
    }

    /// <summary>The town tutorial stopped inside a step: back to where it can run again.</summary>
    public void TownTutorialCheck()
    {
        var dm = DM = DataManager.instance;
        if (!dm.mTutorialCompleteFlag || dm.mTutorialTownCompleteFlag)
        {
            return;
        }
        var gm = Game;
        switch (dm.mTutorialMainProgressIndex)
        {
            case >= 43 and <= 47:
                dm.mTutorialMainProgressIndex = 42;
                break;
            case 48 or 49:
                dm.mTutorialMainProgressIndex = 48;
                IntoTown(gm);
                OpenLegendLab();
                ToOkayWhenBuilt(dm);
                // the time away is granted after these repairs: a construction it finishes is only
                // seen finished when the step starts, and then wants the okay, not the fast finish
                Util.instance.WaitAfterCallback(1.8f, () =>
                {
                    ToOkayWhenBuilt(DataManager.instance);
                    ReStartCallback();
                });
                break;
            case >= 50 and <= 52:
                dm.mTutorialMainProgressIndex = 50;
                IntoTown(gm);
                startTutorial(0);
                break;
            case >= 53 and <= 55:
                dm.mTutorialMainProgressIndex = 53;
                IntoTown(gm);
                if (dm.vVillageAbilityDataList.TryGetValue(VillageAbilityType.Star1WeaponAttUp, out var ability))
                {
                    ability.mLevel = 0;
                }
                dm.BuildAbilityRefresh();
                OpenLegendLab();
                Util.instance.WaitAfterCallback(1.8f, ReStartCallback);
                break;
        }
    }

    // a construction that ran out while the game was closed: one still building with no time left
    private static void ToOkayWhenBuilt(DataManager dm)
    {
        if (dm.mTutorialMainProgressIndex == 48 && dm.vVillageDataList.TryGetValue(BuildingType.LegendLab, out var lab)
            && lab is { BuildingFlag: true, mBuildNowTime: <= 0 })
        {
            dm.mTutorialMainProgressIndex = 49;
        }
    }

    private void IntoTown(GameMain? gm)
    {
        // the segment runs again from here, though its step starts a little later: the start-up's
        // calendar and offline reward, and the back key, stay quiet over the popup it opens
        mTutorialFlag = true;
        StoryBackground?.SetActive(false);
        Block(true);
        gm?.GotoVillage();
    }

    private static void OpenLegendLab() => PopupManager.Open<TownCommonPopup>(PopupType.TownCommonPopup)?.Setting(BuildingType.LegendLab);

    /// <summary>
    /// The job tutorial stopped inside a step; true when it was started again or closed here.
    /// At game start the job flag is already set for 1000 village points or more, so this answers false there.
    /// </summary>
    public bool HeroJobTutorialCheck()
    {
        var dm = DM = DataManager.instance;
        if (!dm.mTutorialCompleteFlag || !dm.mTutorialTownCompleteFlag || dm.mTutorialJobCompleteFlag || dm.sVillagePoint < 1000)
        {
            return false;
        }
        switch (dm.mTutorialMainProgressIndex)
        {
            case >= 57 and <= 62:
                PopupManager.instance.CloseAllPopup();
                dm.mTutorialMainProgressIndex = JobFirstStep;
                startTutorial(0);
                return true;
            case 63 or 64:
                dm.mTutorialMainProgressIndex = JobDoneStep;
                dm.mTutorialJobCompleteFlag = true;
                mTutorialFlag = false;
                dm.SaveDataFile();
                return true;
            default:
                return false;
        }
    }

    private static int BestFloor(DataManager dm) =>
        dm.vDungeonDataList.TryGetValue(DungeonType.NormalDungeon1, out var d) ? d.sDungeonBestLevel : 0;

    /// <summary>Opens the weapon popup of the first tile of the inventory's first row, as a tap on it does.</summary>
    private static InventoryItemPopup? OpenFirstItem(GameMain? gm)
    {
        if (gm is null)
        {
            return null;
        }
        foreach (var cell in gm.vInventoryCell)
        {
            if (cell.mCellIndex == 0 && cell.EquipmentObjects is [{ } tile, ..])
            {
                tile.ClickItem();
                return PopupManager.instance.GetValue<InventoryItemPopup>(PopupType.InventoryItemPopup);
            }
        }
        return null;
    }
}
