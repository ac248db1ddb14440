/*
 * Walks the ways into the ranking list from the town screen and the way out of a ranker's record
 * into a dungeon. Real taps go through a Finger on a GameWorld stepped at 30 frames a second, and
 * the tests then look at the popup manager and the data manager's dungeon in view. There is no
 * server here, so the record for the "go" test is built by hand and given to
 * RankingInfoPopup.Setting. The ticket test calls the cell's DungeonProcess directly.
 */
using QMDefine;
using QMPopup;
using QMSocial;
using QMStruct;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Social;

public sealed class RankingHudTests
{
    private static Finger Finger(GameWorld g) => new(g.World, () => g.Step(1f / 30f));

    /// <summary>Steps until <paramref name="done"/> holds, at most <paramref name="seconds"/> of frames.</summary>
    private static void Until(GameWorld g, Func<bool> done, float seconds, string what)
    {
        // The condition is checked before each frame and once more after the loop, so one that
        // comes true on the last frame still passes.
        for (var t = 0f; t < seconds && !done(); t += 1f / 30f)
        {
            g.Step(1f / 30f);
        }
        Assert.True(done(), what);
    }

    [Fact]
    public void The_menus_ranking_button_opens_the_list_of_the_dungeon_in_view()
    {
        // the world map is open from floor 500 of the first dungeon
        using var g = new GameWorld(d => d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0]);
        // Set to something other than the first dungeon, so that a list opened on a default
        // dungeon would fail.
        g.Dm.mNowViewDungeon = DungeonType.NormalDungeon2;
        var f = Finger(g);
        f.Tap(g.Ui.FindDescendant("RankingButton")!);
        g.Run(1, 1f / 30f);

        var popup = PopupManager.instance.GetPopup<RankingPopup>(PopupType.RankingPopup);
        Assert.NotNull(popup);
        Assert.Equal(DungeonType.NormalDungeon2, popup.mDungeonType);
        // no server here: the list stays to be fetched, and touches are free again
        Assert.False(g.Dm.mTouchBlockFlag);

        // the world map's own ranking button, the map entered from the dungeon list's world tab
        f.Back();
        g.Run(1, 1f / 30f);
        f.Tap(g.Ui.FindDescendant("DungeonTab")!);
        Until(g, () => PopupManager.instance.IsOpened(PopupType.DungeonPopup), 2, "the dungeon list");
        var dungeons = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        f.Tap(dungeons.WorldToggleButton!.Object);
        g.Run(0.3f, 1f / 30f);
        f.Tap(dungeons.WorldDungeonParent!.FindDescendant("EnterButton")!);
        // Entering takes a number of frames: the map must be in view, the popups closed and the
        // button reachable before the tap below can land.
        Until(g, () => g.Dm.mWorldMapView && PopupManager.instance.PopupOpenCount() == 0 && f.CanTap(g.Ui.FindDescendant("WorldRankingButton")!), 8, "the world map");
        f.Tap(g.Ui.FindDescendant("WorldRankingButton")!);
        g.Run(1, 1f / 30f);
        // The popup closed earlier is reused, so its dungeon type must be replaced by the world's
        // when it opens again.
        Assert.Same(popup, PopupManager.instance.GetPopup<RankingPopup>(PopupType.RankingPopup));
        Assert.True(PopupManager.instance.IsOpened(PopupType.RankingPopup));
        Assert.Equal(DungeonType.WorldDungeon, popup.mDungeonType);
    }

    [Fact]
    public void A_dungeons_ranking_button_opens_its_list_and_go_on_a_rankers_record_moves_into_that_dungeon()
    {
        // the dungeon runs as the game makes them, their pages on the screen
        using var g = new GameWorld(d => DungeonTemplates.Register(d.World));
        // The third dungeon is left locked, which gives the check on GoDungeonButton below one
        // cell of each kind.
        g.Dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        // the plate of the dungeon in view
        Assert.Equal(DungeonType.NormalDungeon1, g.Dm.mNowViewDungeon);
        var f = Finger(g);
        f.Tap(g.Dm.Run(DungeonType.NormalDungeon1)!.RankingBackgroundObject!);
        g.Step();
        var list = PopupManager.instance.GetPopup<RankingPopup>(PopupType.RankingPopup)!;
        Assert.Equal(DungeonType.NormalDungeon1, list.mDungeonType);

        var ranker = new QMStruct.RankerPool { strUUID = "r", strNickName = "R" };
        // One record for each dungeon up to the world, with five heroes and five weapons, so that
        // whichever page is filled finds full arrays.
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.WorldDungeon; t++)
        {
            var record = new QMStruct.RankingData { vHeroInfo = new QMStruct.HeroInfo[5], vUOs = new UniversalObject[5] };
            for (var s = 0; s < 5; s++)
            {
                record.vHeroInfo[s] = new QMStruct.HeroInfo();
                // An index of -1 marks the weapon slot as empty.
                record.vUOs[s] = new UniversalObject { ItemInfoIndex = -1 };
            }
            ranker.vRankingList[t] = record;
        }
        var info = PopupManager.instance.CreatePopup<RankingInfoPopup>(PopupType.RankingInfoPopup)!;
        info.Setting(ranker, DungeonType.NormalDungeon2);
        g.Run(1, 1f / 30f);
        // The normal cells are in dungeon order, so the enum value serves as the index.
        var cell = info.vNormalCellList[(int)DungeonType.NormalDungeon2];
        Assert.True(cell.GoDungeonButton.ActiveSelf);
        Assert.False(info.vNormalCellList[(int)DungeonType.NormalDungeon3].GoDungeonButton.ActiveSelf);

        f.Tap(cell.GoDungeonButton);
        // Four seconds let the move finish: the popups close, the view changes, and the dungeon
        // left behind is kept as the backup.
        g.Run(4, 1f / 30f);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
        Assert.Equal(DungeonType.NormalDungeon2, g.Dm.mNowViewDungeon);
        Assert.Equal(DungeonType.NormalDungeon1, g.Dm.mBackupDungeonType);
    }

    [Fact]
    public void A_go_into_a_gold_dungeon_record_costs_five_tickets_and_with_fewer_costs_nothing()
    {
        using var g = new GameWorld();
        var cell = PopupManager.instance.CreatePopup<RankingInfoPopup>(PopupType.RankingInfoPopup)!.vNormalCellList[0];
        // One short of the price: the tickets stay at 4 and the view does not change.
        g.Dm.mGoldDungeonTicket = 4;
        cell.DungeonProcess(DungeonType.GoldDungeon);
        g.Run(1, 1f / 30f);
        Assert.Equal(4, g.Dm.mGoldDungeonTicket);
        Assert.NotEqual(DungeonType.GoldDungeon, g.Dm.mNowViewDungeon);

        // With 7 the five are taken once, leaving 2, and the player is moved.
        g.Dm.mGoldDungeonTicket = 7;
        cell.DungeonProcess(DungeonType.GoldDungeon);
        g.Run(4, 1f / 30f);
        Assert.Equal(2, g.Dm.mGoldDungeonTicket);
        Assert.Equal(DungeonType.GoldDungeon, g.Dm.mNowViewDungeon);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }
}
