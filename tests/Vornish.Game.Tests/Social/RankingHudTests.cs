using System.Numerics;
using QMDefine;
using QMPopup;
using QMSocial;
using Vornish.Engine;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Social;

public sealed class RankingHudTests
{
    [Fact]
    public void The_menus_ranking_button_opens_the_list_of_the_dungeon_in_view()
    {
        using var g = new GameWorld();
        g.Dm.mNowViewDungeon = DungeonType.NormalDungeon2;
        var button = g.Ui.FindDescendant("RankingButton")!;
        var at = new Vector2(button.Position.X, button.Position.Y) / InputState.WorldUnitsPerPixel;
        g.World.Input.FeedPointer(at, true);
        g.Step();
        g.World.Input.FeedPointer(at, false);
        g.Step();
        g.Run(1, 1f / 30f);

        var popup = PopupManager.instance.GetPopup<RankingPopup>(PopupType.RankingPopup);
        Assert.NotNull(popup);
        Assert.Equal(DungeonType.NormalDungeon2, popup.mDungeonType);
        // no server here: the list stays to be fetched, and touches are free again
        Assert.False(g.Dm.mTouchBlockFlag);

        g.Gm.ClickWorldRankingView();
        Assert.Equal(DungeonType.WorldDungeon, popup.mDungeonType);
    }

    [Fact]
    public void A_dungeons_ranking_button_opens_its_list_and_go_on_a_rankers_record_moves_into_that_dungeon()
    {
        using var g = new GameWorld();
        g.Dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        g.Dm.Run(DungeonType.NormalDungeon2)!.ClickRankingView();
        g.Step();
        var list = PopupManager.instance.GetPopup<RankingPopup>(PopupType.RankingPopup)!;
        Assert.Equal(DungeonType.NormalDungeon2, list.mDungeonType);

        var ranker = new QMStruct.RankerPool { strUUID = "r", strNickName = "R" };
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.WorldDungeon; t++)
        {
            var record = new QMStruct.RankingData { vHeroInfo = new QMStruct.HeroInfo[5], vUOs = new UniversalObject[5] };
            for (var s = 0; s < 5; s++)
            {
                record.vHeroInfo[s] = new QMStruct.HeroInfo();
                record.vUOs[s] = new UniversalObject { ItemInfoIndex = -1 };
            }
            ranker.vRankingList[t] = record;
        }
        var info = PopupManager.instance.CreatePopup<RankingInfoPopup>(PopupType.RankingInfoPopup)!;
        info.Setting(ranker, DungeonType.NormalDungeon2);
        g.Run(1, 1f / 30f);
        var cell = info.vNormalCellList[(int)DungeonType.NormalDungeon2];
        Assert.True(cell.GoDungeonButton.ActiveSelf);
        Assert.False(info.vNormalCellList[(int)DungeonType.NormalDungeon3].GoDungeonButton.ActiveSelf);

        cell.ClickGo();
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
        g.Dm.mGoldDungeonTicket = 4;
        cell.DungeonProcess(DungeonType.GoldDungeon);
        g.Run(1, 1f / 30f);
        Assert.Equal(4, g.Dm.mGoldDungeonTicket);
        Assert.NotEqual(DungeonType.GoldDungeon, g.Dm.mNowViewDungeon);

        g.Dm.mGoldDungeonTicket = 7;
        cell.DungeonProcess(DungeonType.GoldDungeon);
        g.Run(4, 1f / 30f);
        Assert.Equal(2, g.Dm.mGoldDungeonTicket);
        Assert.Equal(DungeonType.GoldDungeon, g.Dm.mNowViewDungeon);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }
}
