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
}
