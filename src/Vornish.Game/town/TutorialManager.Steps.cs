using QMDefine;
using QMSound;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public partial class TutorialManager
{
    /// <summary>What a step shows when it starts; a timed step goes on in <see cref="WaitAfterProcess"/>.</summary>
    private void PlayStep(int step)
    {
        var gm = Game;
        switch (step)
        {
            case 0:
                gm?.ClickVillageTab();
                gm?.ClickTownUIMenuButton();
                ShowStory(0);
                SoundManager.instance.PlayBGM(eSound.VillageBGM, 1f);
                break;
            case 1 or 2:
                SoundManager.instance.PlayBGM(eSound.DungeonBGM, 1f);
                ShowStory(step);
                break;
            case 5:
                gm?.ClickVillageTab();
                StoryBackground?.SetActive(false);
                Block(true);
                Util.instance.WaitAfterCallback(1f, Story1Callback);
                break;
            case 7 or 10 or 17 or 20 or 22 or 23 or 25 or 26 or 31 or 33 or 34 or 36 or 39 or 40:
                if (step == 20)
                {
                    SetWeaponLevel(0, 26);
                }
                Frame(step switch
                {
                    7 => 0, 10 => 2, 17 => 6, 20 => 8, 22 or 23 => 9, 25 or 26 => 10, 31 => 12, 33 => 13, 34 => 19, 36 => 14, 39 => 16,
                    _ => 17,
                });
                break;
            case 8:
                StoryBackground?.SetActive(false);
                Block(true);
                Wait(0.3f);
                break;
            case 9:
                DimOff();
                Block(true);
                Wait(2.3f);
                break;
            case 11:
                DimOff();
                Block(true);
                Wait(0.5f);
                break;
            case 12:
                Block(true);
                Wait(0.3f);
                break;
            case 14:
                Block(true);
                Wait(0.15f);
                break;
            case 15 or 16 or 30 or 38:
                DimOff();
                Block(true);
                Wait(0.3f);
                break;
            case 18:
                Block(true);
                DimOff();
                Wait(1.8f);
                break;
            case 19 or 21:
                DimOff();
                if (step == 21)
                {
                    Block(true);
                }
                Wait(0.3f);
                break;
            case 24 or 28 or 41 or 56 or 57:
                if (step == 56)
                {
                    DM.mTutorialTownCompleteFlag = true;
                }
                else if (step == 57)
                {
                    PutInventoryAway(gm);
                }
                DimOff();
                Block(true);
                startVisualNovel();
                break;
            case 27 or 35 or 37 or 45:
                DimOff();
                Block(true);
                Wait(0.18f);
                break;
            case 29:
                DimOff();
                AddStarterWeapon(3, 30);
                DM.sGold = 5000;
                Frame(18);
                break;
            case 32:
                DimOff();
                Block(true);
                Wait(3f);
                break;
            case 42:
                PutInventoryAway(gm);
                DimOff();
                Block(true);
                Wait(2.6f);
                break;
            case 43 or 51:
                DimOff();
                Block(true);
                gm?.TutorialCameraMoveStart();
                break;
            case 44 or 52:
                Block(false);
                Frame(20);
                break;
            case 46 or 48 or 54 or 55:
                Block(false);
                Frame(step switch { 46 => 21, 48 => 23, _ => 25 });
                break;
            case 47 or 49 or 53:
                DimOff();
                Block(true);
                Wait(0.15f);
                break;
            case 50:
                DimOff();
                Block(true);
                Wait(2.5f);
                break;
            case 58:
                DimOff();
                Block(true);
                gm?.GotoVillage();
                Wait(2f);
                break;
            case 59:
                DimOff();
                Block(true);
                gm?.TutorialCameraMoveStart2();
                break;
            case 60:
                DimOff();
                Block(true);
                Wait(0.18f);
                break;
            case 61 or 62:
                DimOff();
                Block(true);
                Wait(0.2f);
                break;
            case 63:
                DimOff();
                Block(true);
                Wait(1f);
                break;
            // 3, 4, 6, 13 and the numbers past the job tutorial only mark the tutorial as running:
            // the dialogues of 6 and 13 are started by the story's callback and by step 12
        }
    }

    /// <summary>The continuation of a timed step, for the step current when the wait ends.</summary>
    public void WaitAfterProcess()
    {
        var step = DataManager.instance.mTutorialMainProgressIndex;
        switch (step)
        {
            case 8 or 14 or 15 or 16 or 18 or 27 or 30 or 37 or 38:
                if (step == 16)
                {
                    // the material list holds still under its frame
                    ReinforceScrollView = QMPopup.PopupManager.instance.GetValue<Vornish.Game.Equipment.ReinforcePopup>(PopupType.ReinforcePopup)
                        ?.InventoryScrollView;
                    ReinforceScrollView?.Enabled = false;
                }
                Frame(step switch
                {
                    8 => 1, 14 or 37 => 3, 15 => 4, 16 => 5, 18 or 27 => 7, 30 => 11, _ => 15,
                });
                Block(false);
                break;
            case 9 or 11 or 19 or 21 or 32 or 35 or 42 or 45 or 50 or 53 or 63:
                startVisualNovel();
                break;
            case 12:
                AddStarterWeapon(2, 1);
                RefreshInventory();
                DM.mTutorialMainProgressIndex = 13;
                startVisualNovel();
                break;
            case 47 or 49 or 60 or 61 or 62:
                Block(false);
                Frame(step switch { 47 => 22, 49 => 24, 60 => 26, 61 => 27, _ => 28 });
                break;
            case 58:
                mRestartFlag = false;
                endTutorial();
                break;
        }
    }

    /// <summary>The town's segments frame its buildings: an inventory panel left open would cover them.</summary>
    private static void PutInventoryAway(GameMain? gm)
    {
        if (gm is { InventoryViewFlag: true })
        {
            gm.PutInventoryAway();
        }
    }

    private void ShowStory(int picture)
    {
        StoryBackground?.SetActive(true);
        mStoryWaitTime = 0;
        StoryTouchObject?.SetActive(false);
        for (var i = 0; i < StoryObjects.Length; i++)
        {
            StoryObjects[i]?.SetActive(i == picture);
        }
    }

    /// <summary>A new weapon of the first template with that reinforcement and level; null when the table lacks it.</summary>
    public UniversalObject? AddStarterWeapon(int reinforcement, int level)
    {
        var uo = DM.GetInventoryItem(DM.BuyItemSelect(0));
        if (uo is not null)
        {
            DM.WeaponChanging(uo);
            uo.stat.sReinforcement = reinforcement;
            LevelTo(DM, uo, level);
        }
        return uo;
    }

    private void SetWeaponLevel(int uniqueIndex, int level)
    {
        if (DM.GetInventoryItem(uniqueIndex) is { } uo)
        {
            LevelTo(DM, uo, level);
            // the weapon's popup, open under the frame, shows the new numbers
            if (QMPopup.PopupManager.instance.GetPopup<Vornish.Game.Equipment.InventoryItemPopup>(PopupType.InventoryItemPopup) is { } popup
                && popup.mUO == uo)
            {
                popup.Refresh();
            }
        }
    }

    /// <summary>A level set at once, with what follows from it as a level-up has it: the next level's experience and the attack.</summary>
    internal static void LevelTo(DataManager dm, UniversalObject uo, int level)
    {
        dm.WeaponChanging(uo);
        uo.stat.sLevel = level;
        if (dm.mWeaponeLevelData is { } levels)
        {
            uo.stat.sExpMax = levels.GetWeaponInfo(uo.stat.sGrade - 1, level).mExp;
        }
        uo.AttackRefresh();
    }

    private float mStoryWaitTime;

    /// <summary>The controls the frames mark, found on the screen when their step frames them.</summary>
    internal static class FocusTargets
    {
        private static readonly Func<Widget?>[] s_targets =
        [
            () => InRoot("DungeonTab"),                                          // 0 leave the town for the dungeons
            () => PopupRoot(PopupType.DungeonPopup) is { } p && ShownObject(p, "NormalDungeonCell0", false) is { } c
                ? Shown(c, "GoButton")
                : null,                                                          // 1 the first dungeon of the list
            () => InRoot("InventoryTab"),                                        // 2
            () => DataManager.instance.Game is { } gm ? FirstTile(gm.Object) : null, // 3 the first weapon of the inventory
            () => InPopup(PopupType.InventoryItemPopup, "ReinforceButton"),      // 4
            () => PopupRoot(PopupType.ReinforcePopup) is { } p ? FirstTile(p) : null, // 5 the first material of the list
            () => InPopup(PopupType.ReinforcePopup, "ReinforceButton"),          // 6
            OnTopClose,                                                          // 7 the popup on top: its close, or a dialog's okay
            () => InPopup(PopupType.InventoryItemPopup, "LevelUpButton"),        // 8
            () => InPopup(PopupType.LevelUpPopup, "StoneButton"),                // 9 pay in attribute stones
            () => InPopup(PopupType.LevelUpPopup, "MagicStoneButton"),           // 10 pay in magic stones
            () => PopupRoot(PopupType.CombinationPopup) is { } p ? FirstTile(p) : null, // 11
            () => InPopup(PopupType.CombinationPopup, "CombinationButton"),      // 12
            () => InPopup(PopupType.CombinationResultPopup, "AbilityResetButton"), // 13 roll the abilities again
            OnTopClose,                                                          // 14
            () => InPopup(PopupType.InventoryItemPopup, "UseButton"),            // 15
            () => DataManager.instance.Game is { UseInventObjects: [{ SelectButtons: [{ ActiveInHierarchy: true } arrow, ..] }, ..] }
                ? arrow.GetComponent<Widget>()
                : null,                                                          // 16 the first party slot's "put it here"
            () => InRoot("DungeonTab"),                                          // 17
            () => InPopup(PopupType.InventoryItemPopup, "MixButton"),            // 18
            () => InPopup(PopupType.AbilityChangePopup, "YesButton"),            // 19 pay for the roll
            () => InRoot("House1"),                                              // 20 the legend lab in the town
            () => InPopup(PopupType.TownCommonPopup, "LevelUpButton"),           // 21
            () => InPopup(PopupType.BuyPopup, "YesButton"),                      // 22 the missing experience, free in the tutorial
            () => InPopup(PopupType.TownCommonPopup, "FastOkayButton"),          // 23
            // 24 the okay that finishes the construction: the fast finish's question, or after a
            // restart the finished construction's own, in the legend lab popup (which the restart
            // opens over the town) or over the building
            () => InPopup(PopupType.SelectPopup, "OkButton")
                ?? InPopup(PopupType.TownCommonPopup, "OkayButton")
                ?? (DataManager.instance.Game?.Object is { } root && ShownObject(root, "Construction1", false) is { } c ? Shown(c, "OkayButton") : null),
            () => InPopup(PopupType.TownCommonPopup, "BuyButton"),               // 25 the first village ability
            () => InRoot("House6"),                                              // 26 the hero house
            () => InPopup(PopupType.TownCommonPopup, "JobButton"),               // 27 the first hero's job
            () => InPopup(PopupType.JobChangePopup, "UseButton"),                // 28 the first job's use
        ];

        public static int Count => s_targets.Length;

        /// <summary>The shown widget frame <paramref name="k"/> marks, or null.</summary>
        public static Widget? Find(int k) => k >= 0 && k < s_targets.Length ? s_targets[k]() : null;

        private static SceneObject? PopupRoot(PopupType type) =>
            QMPopup.PopupManager.IsRegistered(type) && QMPopup.PopupManager.instance.IsOpened(type)
            && QMPopup.PopupManager.instance.GetValue<QMPopup.PopupBase>(type) is { } p && p.Object.ActiveInHierarchy
                ? p.Object
                : null;

        private static Widget? InPopup(PopupType type, string name) => PopupRoot(type) is { } o ? Shown(o, name) : null;

        private static Widget? InRoot(string name) => DataManager.instance.Game is { } gm ? Shown(gm.Object, name) : null;

        /// <summary>
        /// What closes the popup on top: its close mark, or the okay of a one-button dialog (the
        /// congratulation at a weapon's maximum), whose answer is the guided action.
        /// </summary>
        private static Widget? OnTopClose()
        {
            var pm = QMPopup.PopupManager.instance;
            if (pm.PopupOpenCount() == 0)
            {
                return null;
            }
            var top = pm.GetTopDepthPopupType();
            return InPopup(top, "CloseButton") ?? InPopup(top, "OkButton");
        }

        /// <summary>The first tile of the first row of a weapon list under <paramref name="under"/>.</summary>
        private static Widget? FirstTile(SceneObject under)
        {
            foreach (var cell in under.GetComponentsInChildren<Vornish.Game.Equipment.InventoryCell>())
            {
                if (cell.mCellIndex == 0 && cell.EquipmentObjects is [{ } tile, ..])
                {
                    return tile.Object.GetComponent<Widget>();
                }
            }
            return null;
        }

        /// <summary>The first shown widget of that name under <paramref name="under"/>, in tree order.</summary>
        private static Widget? Shown(SceneObject under, string name) => ShownObject(under, name, true)?.GetComponent<Widget>();

        private static SceneObject? ShownObject(SceneObject under, string name, bool widget)
        {
            var stack = new Stack<SceneObject>();
            stack.Push(under);
            while (stack.TryPop(out var o))
            {
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }
                if (o.Name == name && (!widget || o.GetComponent<Widget>() is not null))
                {
                    return o;
                }
                for (var i = o.ChildCount - 1; i >= 0; i--)
                {
                    stack.Push(o.GetChild(i));
                }
            }
            return null;
        }
    }
}
