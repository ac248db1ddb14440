/*
 * Exposes parts of the game screen through narrow interfaces, so that runs and popups can change
 * them without knowing GameMain. The members are explicit implementations: callers need the
 * interface type, and a name such as WaitADViewFlag inside one means the class's own member, not a
 * call to itself.
 */
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town;

/// <summary>What the runs, the dungeon popups and the weapon popups below the town reach of the game screen.</summary>
public partial class GameMain : IDungeonScreen, IInventoryPanel, ITutorialSteps
{
    DungeonBlock? IDungeonScreen.Block => mDungeonBlock;

    bool IDungeonScreen.WaitADViewFlag => WaitADViewFlag;

    void IDungeonScreen.OpenAttendLocks()
    {
        foreach (var o in mAttendLockObjects)
        {
            o?.SetActive(false);
        }
    }

    void IDungeonScreen.ShowRebirthHouse(bool reached)
    {
        var badges = TownQuickMenuNotiObjects;
        // Index 8 is the rebirth house's badge; a shorter array or an empty slot skips it, and the
        // background still follows.
        if (badges.Length > 8 && badges[8] is { } badge)
        {
            if (reached)
            {
                badge.SpriteName = "ui_dungeon_21";
            }
            badge.Object.SetActive(reached);
        }
        RebirthHouseBackground?.SetActive(reached);
    }

    void IInventoryPanel.ShowPartyDpsText(string text)
    {
        if (mDungeonBlock?.PartyDPSLabel is { } party)
        {
            party.Text = text;
        }
    }

    void ITutorialSteps.endTutorial() => TutorialManager.instance.endTutorial();
}

/// <summary>The game root as the player state's game screen.</summary>
public partial class GameMain
{
    (SortType Kind, bool Flag) IInventoryPanel.InventorySortState => (InventorySort.Current, InventorySort[InventorySort.Current]);

    SceneObject? IGameScreen.EffectPool => EffectPool;

    Grid? IGameScreen.uiGrid => uiGrid;

    float IGameScreen.mRankingInfoRefreshTime
    {
        get => mRankingInfoRefreshTime;
        // Process adds frame time to this value and sends the record at
        // DungeonInfomationRefreshTime, so zero starts a full wait.
        set => mRankingInfoRefreshTime = value;
    }
}
