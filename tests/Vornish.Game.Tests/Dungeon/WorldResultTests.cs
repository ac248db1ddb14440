using QMDefine;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The special result of a world stage and of the raid, in the whole game: what it shows and where its exit goes.</summary>
public sealed class WorldResultTests : IDisposable
{
    private readonly SpecialRig _r = new(d => d.mWorldDungeonTicket = 50);

    public void Dispose() => _r.Dispose();

    [Fact]
    public void A_cleared_stage_shows_its_stars_and_gold_and_its_exit_reopens_the_world_s_stage_list()
    {
        var dm = _r.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (0, 0);
        _r.Deck(DeckType.World, _r.Weapon(2_000_000_000), _r.Weapon(2_000_000_000));
        _r.Enter(DeckType.World);
        _r.RunUntil(() => _r.Result is not null, 60);

        var popup = _r.Result!;
        Assert.True(popup.mWorldParent!.ActiveSelf);
        Assert.Contains("1-1", popup.WorldTitleLabel!.text);
        Assert.Equal(["ui_worldmap_35", "ui_worldmap_35", "ui_worldmap_35"], popup.BigStarSprites.Select(s => s!.SpriteName));
        Assert.True(popup.mFirstClearObject!.ActiveSelf);
        Assert.Contains(dm.mLastKindResult!.Gold.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.WorldGoldLabel!.text);
        Assert.True(dm.GetClearStageFlag(WorldMapDifficultyType.Normal, 0, 0));

        popup.ClickOkay();
        _r.RunUntil(() => _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup) is not null, 10);
        Assert.True(dm.mWorldMapView);
    }

    [Theory]
    [InlineData(WorldMapDifficultyType.Normal, false, WorldMapDifficultyType.Hard, 0, 0)]
    [InlineData(WorldMapDifficultyType.Hard, false, WorldMapDifficultyType.Hell, 0, 0)]
    [InlineData(WorldMapDifficultyType.Hell, false, WorldMapDifficultyType.Hell, 9, 19)] // nothing after the last
    [InlineData(WorldMapDifficultyType.Normal, true, WorldMapDifficultyType.Normal, 9, 19)] // a failure moves nothing
    public void The_exit_after_a_difficulty_s_last_stage_opens_the_next_difficulty_s_first_world(
        WorldMapDifficultyType difficulty, bool fail, WorldMapDifficultyType toDifficulty, int toWorld, int toStage)
    {
        var dm = _r.Dm;
        // every stage before the difficulty's last is cleared, so that it is open
        foreach (var (d, worlds) in dm.vWorldDungeonInfo.Where(p => p.Key <= difficulty))
        {
            foreach (var stages in worlds.Values)
            {
                stages.ForEach(s => (s.bClearFlag, s.nStar) = (true, 3));
            }
        }
        dm.vWorldDungeonInfo[difficulty][9][19].bClearFlag = false;
        dm.WorldTotalClearStarCountRefresh();
        dm.mDifficultyType = difficulty;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (9, 19);
        _r.Deck(DeckType.World, _r.Weapon(2_000_000_000), _r.Weapon(2_000_000_000));
        var run = _r.Enter(DeckType.World);
        if (fail)
        {
            run.EndSpecialRun(true);
        }
        _r.RunUntil(() => _r.Result is not null, 60);
        Assert.Equal(fail, _r.Result!.isFailed);

        _r.Result.ClickOkay();
        _r.RunUntil(() => _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup) is not null, 10);
        var stageList = _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
        Assert.Equal((toDifficulty, toWorld), (stageList.mDifficultyType, stageList.mWorld));
        Assert.Equal((toDifficulty, toWorld, toStage), (dm.mDifficultyType, dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex));
    }

    [Fact]
    public void A_failed_raid_shows_the_dragon_s_hit_points_left_and_its_gold()
    {
        var dm = _r.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        _r.Deck(DeckType.DragonRaid, _r.Weapon(1));
        _r.Enter(DeckType.DragonRaid);
        _r.RunUntil(() => _r.Result is not null, 70);

        var popup = _r.Result!;
        Assert.True(popup.mDragonRaidParent!.ActiveSelf);
        Assert.Contains(dm.sDragonsNowHp[0].ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.DragonRaidHPLabel!.text);
        Assert.Contains("10,000", popup.DragonGoldLabel!.text);
        Assert.False(dm.mPlayingDragonFlag);
        Assert.False(dm.IsDragonRaidCleared(WorldMapDifficultyType.Normal));
    }
}
