using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;
using Vornish.Game.Town.WorldMap;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The world-map view on a fixed clock: drawing a difficulty, its tabs and locks, the camera, the stage list and the star rewards.</summary>
public sealed class WorldMapTests : IDisposable
{
    private GameWorld _g = VillageFixture.Game();

    public void Dispose() => _g.Dispose();

    private Finger Finger => field ??= new Finger(_g.World, () => _g.Step());

    // a difficulty tab of the map's top, tapped
    private void Tab(WorldMapDifficultyType d) => Finger.Tap(Gm.WorldDifficultyButtons[(int)d]!.Object);

    // a world's picture on the map, dragged into view and tapped
    private void World(int i) => Finger.Tap(Finger.DragIntoReach(Gm.Object.FindDescendant("World" + i)!.FindDescendant("WorldButton")!));

    private GameMain Gm => _g.Gm;

    private DataManager Dm => _g.Dm;

    private Vector3 Camera => Gm.mCameraTrans!.LocalPosition;

    /// <summary>Clears the first <paramref name="count"/> stages of a world with that many stars each.</summary>
    internal static void Clear(DataManager dm, WorldMapDifficultyType d, int world, int count, int stars = 3)
    {
        var stages = dm.vWorldDungeonInfo[d][world];
        for (var s = 0; s < count; s++)
        {
            stages[s].bClearFlag = true;
            stages[s].nStar = stars;
        }
    }

    /// <summary>Clears every stage of a difficulty.</summary>
    internal static void ClearAll(DataManager dm, WorldMapDifficultyType d, int stars = 3)
    {
        foreach (var w in dm.vWorldDungeonInfo[d].Keys)
        {
            Clear(dm, d, w, dm.vWorldDungeonInfo[d][w].Count, stars);
        }
    }

    private void Enter()
    {
        Gm.LoadingWorldMap();
        _g.Step();
    }

    private WorldSelectPopup? Select => PopupManager.instance.IsOpened(PopupType.WorldSelectPopup)
        ? PopupManager.instance.GetPopup<WorldSelectPopup>(PopupType.WorldSelectPopup)
        : null;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _g.Step();
        }
    }

    private static string[] Looks(GameMain gm) => gm.WorldDifficultySprites.Select(s => s!.SpriteName ?? "").ToArray();

    [Fact]
    public void Entering_draws_the_highest_open_difficulty_with_the_worlds_up_to_the_one_being_cleared()
    {
        Clear(Dm, WorldMapDifficultyType.Normal, 0, 20);
        Clear(Dm, WorldMapDifficultyType.Normal, 1, 5, stars: 2);
        // the world tab of the dungeon popup, open from the first dungeon's floor 500, and its enter
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0];
        Finger.Tap(Gm.Object.FindDescendant("DungeonTab")!);
        var dungeons = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        Finger.Tap(dungeons, "Tab4");
        Finger.Tap(FingerButtons.Named(dungeons.WorldDungeonParent!, "EnterButton"));
        _g.Run(0.7f, 0.1f);

        Assert.True(Dm.mWorldMapView);
        Assert.False(Dm.mTownView);
        Assert.Equal(GameMain.WorldMapEntryCamera, Camera);
        Assert.Equal(DungeonType.WorldDungeon, Dm.mBackupDungeonType);
        Assert.True(Gm.mWorldMapBackground!.ActiveSelf);
        Assert.False(Gm.DungeonBlock!.ActiveSelf);
        Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);
        // worlds 0 and 1 open (1 is the one being cleared and moves), 2 and beyond locked and grey
        Assert.True(Gm.mWorldMapOpenObjects[1]!.ActiveSelf);
        Assert.True(Gm.mWorldMapWorldTPs[1]!.Enabled);
        Assert.False(Gm.mWorldMapWorldTPs[0]!.Enabled);
        Assert.True(Gm.mWorldMapLockObjects[2]!.ActiveSelf);
        Assert.Equal(GameMain.WorldLockColor, Gm.mWorldMapWorldSprites[2]!.Color);
        Assert.Equal("100%", Gm.mWorldMapProgressPerLabels[0]!.text);
        // 10 of 60 stars: ceil(16.67)
        Assert.Equal("17%", Gm.mWorldMapProgressPerLabels[1]!.text);
        Assert.Equal(["ui_main_61", "ui_worldmap_14", "ui_worldmap_14"], Looks(Gm));
        Assert.True(Gm.WorldDifficulyLockObjects[1]!.ActiveSelf);
        Assert.Equal("200 / 200", Gm.WorldTicketLabel!.text);

        // a locked tab and a locked world do nothing but say so
        Tab(WorldMapDifficultyType.Hard);
        Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);
        World(2);
        Frames(2);
        Assert.Null(Select);
        Assert.Contains(QMTextLanguage.TextManager.GetText("WorldMapLockText"), VillageFixture.ShownToasts());
        World(1);
        Frames(2);
        Assert.NotNull(Select);
        Assert.Equal(1, Dm.mWorldMapNowWorldIndex);
    }

    [Fact]
    public void The_counters_follow_the_wallet_while_the_map_is_in_front_and_hear_nothing_once_it_is_left()
    {
        Enter();
        Assert.Same(Gm.WorldMap, Gm.Object.FindChild("WorldMap")!.GetComponent<WorldMapView>());
        var gold = Gm.WorldMap.WorldMapGoldLabel!;
        static string Number(long v) => Common.Format(Common.numberFormat, v);
        Dm.addGold(1_000);
        Assert.Equal(Number(Dm.sGold), gold.text);

        // under a popup the change waits for the map's next free frame
        var shown = gold.text;
        PopupManager.instance.CreateTextPopup("x", false, PopupAddType.Overlap);
        Dm.addGold(5);
        Frames(2);
        Assert.Equal(shown, gold.text);
        PopupManager.instance.CloseAllPopup();
        Frames(30);
        Assert.Equal(Number(Dm.sGold), gold.text);

        // left for the town, or the game root hidden, the map keeps no handler on the wallet
        Assert.True(Gm.WorldMap.Listening.Active);
        Gm.LoadingTown();
        Assert.False(Gm.WorldMap.Listening.Active);
        Enter();
        Gm.Object.SetActive(false);
        Assert.False(Gm.WorldMap.Listening.Active);
    }

    [Fact]
    public void The_tabs_open_with_the_difficulties_cleared_before_them()
    {
        ClearAll(Dm, WorldMapDifficultyType.Normal);
        Enter();
        // the highest open difficulty is shown
        Assert.Equal(WorldMapDifficultyType.Hard, Dm.mDifficultyType);
        Assert.Equal(["ui_dungeon_8", "ui_main_61", "ui_worldmap_14"], Looks(Gm));
        Tab(WorldMapDifficultyType.Normal);
        Assert.Equal(["ui_main_61", "ui_dungeon_8", "ui_worldmap_14"], Looks(Gm));
        Tab(WorldMapDifficultyType.Hell);
        Assert.Equal(WorldMapDifficultyType.Normal, Dm.mDifficultyType);

        ClearAll(Dm, WorldMapDifficultyType.Hard);
        ClearAll(Dm, WorldMapDifficultyType.Hell);
        Assert.Equal(WorldMapDifficultyType.Hell, Dm.GetNowDifficulty());
        Tab(WorldMapDifficultyType.Hard);
        Assert.Equal(["ui_dungeon_8", "ui_main_61", "ui_dungeon_8"], Looks(Gm));
        Assert.All(Gm.WorldDifficulyLockObjects, o => Assert.False(o!.ActiveSelf));
        Tab(WorldMapDifficultyType.Hell);
        Assert.Equal(WorldMapDifficultyType.Hell, Dm.mDifficultyType);
        Assert.Equal(["ui_dungeon_8", "ui_dungeon_8", "ui_main_61"], Looks(Gm));
        Assert.Equal(QMModel.QMUtil.hexToColor("505151"), Gm.mWorldMapBackgroundSprite!.Color);
    }

    [Theory]
    [InlineData(-1, -1, "Not ranked yet")]
    [InlineData(-1, 120, "120[0000FF] (▼0)[-]")]
    [InlineData(80, 95, "95[0000FF] (▼15)[-]")]
    [InlineData(95, 80, "80[FF0000] (▲15)[-]")]
    public void The_ranking_bar_reads_as_the_dungeons_ranking_label(int prev, int now, string text)
    {
        Dm.vRankingList[DungeonType.WorldDungeon].nPrevRanking = prev;
        Dm.vRankingList[DungeonType.WorldDungeon].nNowRanking = now;
        Enter();
        Assert.Equal(text, Gm.WorldMapRankingCountLabel!.text);
    }

    [Fact]
    public void The_camera_drags_up_and_down_the_map_only_and_a_fling_stops_at_its_edge()
    {
        Enter();
        var top = (Common.WorldMapBoundaryY + 0.40625f) * 640;
        var bottom = (Common.WorldMapBoundaryY - 0.40625f) * 640;
        Assert.Equal(bottom, Camera.Y, 0.01f);
        // a slow drag: the finger down the screen moves the camera up, never across
        var at = new Vector2(0, -200);
        _g.World.Input.FeedPointer(at, true);
        _g.Step();
        for (var i = 1; i <= 4; i++)
        {
            _g.World.Input.FeedPointer(at + new Vector2(30 * i, -16 * i), true);
            _g.Step();
        }
        _g.Run(0.6f, 0.1f);
        _g.World.Input.FeedPointer(at + new Vector2(120, -64), false);
        _g.Step();
        // 64 of 1280 pixels is a twentieth of the screen: a tenth of a world unit
        Assert.Equal(bottom + 64, Camera.Y, 0.01f);
        Assert.Equal(0, Camera.X);
        _g.Run(1f, 0.1f);
        Assert.Equal(bottom + 64, Camera.Y, 0.01f);

        // a quick flick coasts on to the top and stays there
        _g.World.Input.FeedPointer(at, true);
        _g.Step();
        for (var i = 1; i <= 3; i++)
        {
            _g.World.Input.FeedPointer(at + new Vector2(0, -60 * i), true);
            _g.Step();
        }
        _g.World.Input.FeedPointer(at + new Vector2(0, -180), false);
        _g.Step();
        var released = Camera.Y;
        _g.Step();
        Assert.True(Camera.Y > released);
        _g.Run(5f, 0.1f);
        Assert.Equal(top, Camera.Y, 0.01f);
        // the map's picture stays under the camera
        Assert.Equal(-(Camera.Y - GameMain.WorldMapOrigin.Y), Gm.mWorldMapBackgroundSprite!.Object.Parent!.LocalPosition.Y, 0.01f);
    }

    /// <summary>
    /// A world drawn locked when the map was first shown and open since (its last stage before it
    /// cleared, the map drawn again by a tab): the finger on it, and off again, leaves it in the
    /// open look, not the grey of the lock it had when its button first showed.
    /// </summary>
    [Fact]
    public void A_world_opened_since_the_map_first_showed_keeps_the_open_look_once_touched()
    {
        Enter();
        Frames(3);
        var world = Gm.mWorldMapWorldSprites[1]!;
        Assert.Equal(GameMain.WorldLockColor, world.Color);

        Clear(Dm, WorldMapDifficultyType.Normal, 0, Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][0].Count);
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(Gm.WorldDifficultyButtons[0]!.Object);
        Frames(10);
        Assert.Equal(Color.White, world.Color);

        // a drag of the map that starts on the world, and a tap that opens its stages
        finger.Drag(world.Object, new Vector2(0, -60));
        _g.Run(1f, 0.1f);
        Assert.Equal(Color.White, world.Color);
        finger.Tap(world.Object);
        Frames(10);
        Assert.NotNull(Select);
        finger.Tap(Select!.CloseButton.Object);
        Frames(60);
        Assert.Null(Select);
        Assert.Equal(Color.White, world.Color);
    }

    /// <summary>
    /// The HUD's bars over the map (the counters and buttons at the top, the main tabs at the foot)
    /// and the row of the difficulty tabs take the taps on them: wherever the map is dragged, a
    /// world under a blank part (beside the gold, between two tabs) is not reached through it.
    /// </summary>
    [Fact]
    public void A_tap_on_the_huds_bars_never_reaches_a_world_under_them()
    {
        Enter();
        ClearAll(Dm, WorldMapDifficultyType.Normal);
        var finger = new Finger(_g.World, () => _g.Step());
        finger.Tap(Gm.WorldDifficultyButtons[0]!.Object);
        Frames(5);
        var bars = new[] { "TopBar", "TabBar" }.Select(n => _g.World.Find(n) ?? throw new InvalidOperationException(n))
            .Select(b => (b.Name, Rect: Finger.ScreenRect(b))).ToList();
        // and the row of the difficulty tabs, between and beside them
        var (first, last) = (Finger.ScreenRect(Gm.WorldDifficultyButtons[0]!.Object), Finger.ScreenRect(Gm.WorldDifficultyButtons[2]!.Object));
        bars.Add(("the difficulty tabs", (first.Min, last.Max)));
        var band = Common.WorldMapBoundaryY * 640;
        var reached = new HashSet<string>();
        for (var c = -260f; c <= 260f; c += 10f)
        {
            Gm.mCameraTrans!.LocalPosition = new Vector3(0, band + c, 0);
            Frames(1);
            foreach (var (name, (min, max)) in bars)
            {
                for (var fx = 0.01f; fx < 1; fx += 0.01f)
                {
                    for (var fy = 0.05f; fy < 1; fy += 0.1f)
                    {
                        var p = min + (max - min) * new Vector2(fx, fy);
                        if (_g.World.Pointer.TopHit(p)?.Object is { Name: "WorldButton" } world)
                        {
                            reached.Add($"{world.Parent!.Name} through {name}");
                        }
                    }
                }
            }
        }
        Assert.Empty(reached);

        // the map where it is entered: the last world stands under the top bar, right of the magic stones
        Gm.mCameraTrans!.LocalPosition = new Vector3(0, band - 260, 0);
        Frames(1);
        finger.Tap(new Vector2(140, 600));
        Frames(20);
        Assert.Null(Select);
    }

    private static List<(string Stage, bool Locked)> Rows(WorldSelectPopup popup) =>
        popup.vWorldSelectCellList.Where(c => c.Object.ActiveSelf)
            .OrderByDescending(c => c.Object.LocalPosition.Y)
            .Select(c => (c.mStageLabel.text, c.LockObject.ActiveSelf))
            .ToList();

    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 8)]
    [InlineData(20, 20)]
    public void The_stage_list_runs_from_the_first_stage_to_clear_down_to_stage_one(int cleared, int rows)
    {
        Clear(Dm, WorldMapDifficultyType.Normal, 0, cleared);
        Enter();
        World(0);
        Frames(2);
        var popup = Select!;
        Assert.Equal(Math.Min(rows, 8), Rows(popup).Count);
        var shown = Rows(popup);
        Assert.Equal("1-" + rows, shown[0].Stage);
        Assert.All(shown, r => Assert.False(r.Locked));
        if (rows == 8)
        {
            Assert.Equal("1-1", shown[^1].Stage);
        }
        if (rows < 20)
        {
            return;
        }
        // scrolled to the end the recycled rows reach stage 1
        var h = popup.mWorldSelectCellSize.Y;
        for (var i = 0; i < 14; i++)
        {
            popup.WorldSelectScrollView.MoveLocal(new Vector2(0, h));
            _g.Step();
        }
        var bottom = Rows(popup);
        Assert.Equal("1-1", bottom[^1].Stage);
        Assert.Equal(Enumerable.Range(1, 8).Select(s => "1-" + s).Reverse(), bottom.Select(r => r.Stage));
        // and back to the top
        for (var i = 0; i < 14; i++)
        {
            popup.WorldSelectScrollView.MoveLocal(new Vector2(0, -h));
            _g.Step();
        }
        Assert.Equal("1-20", Rows(popup)[0].Stage);
    }

    [Fact]
    public void Leaving_a_stage_s_result_comes_back_to_the_world_map_with_the_world_s_stage_list_open()
    {
        Clear(Dm, WorldMapDifficultyType.Normal, 0, 20);
        Clear(Dm, WorldMapDifficultyType.Normal, 1, 4);
        Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        Dm.mWorldMapNowWorldIndex = 1;
        Gm.LeaveRunToWorldMap(DungeonType.WorldDungeon);
        for (var i = 0; i < 600 && Select is null; i++)
        {
            _g.Step();
        }
        Assert.True(Dm.mWorldMapView);
        Assert.Equal((WorldMapDifficultyType.Normal, 1), (Select!.mDifficultyType, Select.mWorld));
        Assert.False(Gm.ComebackWorldMap);
    }

    [Fact]
    public void A_stage_shows_its_stars_price_and_boss_and_a_locked_one_opens_no_deck()
    {
        Clear(Dm, WorldMapDifficultyType.Normal, 0, 3, stars: 2);
        Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal][0][5].nStar = 3; // a record on a stage not cleared
        Enter();
        World(0);
        Frames(2);
        var popup = Select!;
        var cell = popup.vWorldSelectCellList.First(c => c.mCellIndex == 2);
        Assert.Equal(["ui_worldmap_16", "ui_worldmap_16", "ui_worldmap_17"], cell.mStarSprites.Select(s => s.SpriteName));
        var row = Dm.mWorldMapData!.GetStageData(WorldMapDifficultyType.Normal, 0, 2);
        Assert.Equal("-" + row.nNeedTicket, cell.mTicketCountLabel.text);
        Assert.StartsWith("ui_", cell.mBossAttributeSprite.SpriteName);

        // the locks hold in code: a stage whose stage before is not cleared, a world beyond, a difficulty not open
        Assert.True(Dm.IsWorldStageOpen(WorldMapDifficultyType.Normal, 0, 3));
        Assert.False(Dm.IsWorldStageOpen(WorldMapDifficultyType.Normal, 0, 4));
        Assert.False(Dm.IsWorldStageOpen(WorldMapDifficultyType.Normal, 1, 0));
        Assert.False(Dm.IsWorldStageOpen(WorldMapDifficultyType.Hard, 0, 0));
        Assert.False(Dm.IsWorldStageOpen(WorldMapDifficultyType.Normal, 0, 20));
        Assert.False(popup.vWorldSelectCellList.First(c => c.mCellIndex == 3).LockObject.ActiveSelf);
        // a stage whose stage before is not cleared has no row, so no go button to tap
        Assert.DoesNotContain(popup.vWorldSelectCellList, c => c.Object.ActiveInHierarchy && c.mCellIndex > 3);
        Finger.Tap(cell.Object.FindDescendant("GoButton")!);
        Assert.Equal(2, Dm.mWorldMapNowStageIndex);
        Assert.True(Dm.IsSelectedWorldStageOpen());
        // an open stage opens the world's deck
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectDeckPopup));

        // only cleared stages count for the difficulty's stars
        Assert.Equal(6, Dm.sWorldTotalStarCount[0]);
    }

    [Fact]
    public void Star_rewards_are_claimed_once_each_when_their_stars_are_earned()
    {
        var d = WorldMapDifficultyType.Normal;
        Clear(Dm, d, 0, 13);
        Dm.vWorldDungeonInfo[d][0][13].bClearFlag = true;
        Dm.vWorldDungeonInfo[d][0][13].nStar = 2; // 41 stars
        var rewards = Dm.mWorldRewardData!.mData[d];
        var row = rewards[0];
        row.eReward2Type = RewardType.Define3Ticket;
        row.sReward2Value = 2;
        rewards[0] = row;
        Enter();
        Assert.True(Gm.WorldButtonNotiObjects[0]!.ActiveSelf);
        World(0);
        Frames(2);
        var popup = Select!;
        Assert.Equal("41", popup.mNowStarCountLabel.text);
        Assert.True(popup.mReward1BackLight.ActiveSelf);
        Assert.True(popup.mReward2BackLight.ActiveSelf);
        Assert.False(popup.mReward3BackLight.ActiveSelf);
        Assert.True(popup.mReward2Products[3].Object.ActiveSelf);

        // the reward boxes are tapped as a player does
        void TapReward(SceneObject light) => Finger.Tap(light.Parent!);
        var cash = Dm.sCash;
        TapReward(popup.mReward1BackLight);
        Assert.Equal(cash + row.sReward1Value, Dm.sCash);
        Assert.True(Dm.WorldRewardInfo(d, 0)!.bGetRewardFlag1);
        Assert.False(popup.mReward1BackLight.ActiveSelf);
        Assert.True(popup.mReward2BackLight.ActiveSelf);
        // the claim is saved at once
        Dm.WorldRewardInfo(d, 0)!.bGetRewardFlag1 = false;
        Assert.True(Dm.ReadDataFile(false, null));
        Assert.True(Dm.WorldRewardInfo(d, 0)!.bGetRewardFlag1);

        TapReward(popup.mReward1BackLight);
        Assert.Equal(cash + row.sReward1Value, Dm.sCash);
        TapReward(popup.mReward3BackLight);
        Assert.False(Dm.WorldRewardInfo(d, 0)!.bGetRewardFlag3);

        var tickets = Dm.sGambleDefines[2];
        TapReward(popup.mReward2BackLight);
        Assert.Equal(tickets + 2, Dm.sGambleDefines[2]);
        Assert.Contains(QMTextLanguage.TextManager.Format("WorldRewardDefineWeaponText", 3, 2), VillageFixture.ShownToasts());
        Assert.False(Gm.WorldButtonNotiObjects[0]!.ActiveSelf);
    }

    [Fact]
    public void Every_shipped_star_reward_is_of_a_kind_the_popup_pays()
    {
        foreach (var (d, worlds) in Dm.mWorldRewardData!.mData)
        {
            foreach (var w in worlds.Keys)
            {
                for (var n = 0; n < DataManager.WorldRewardCount; n++)
                {
                    Assert.True(Dm.WorldReward(d, w, n, out var type, out var amount));
                    Assert.True(type is RewardType.Gold or RewardType.Cash or >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone
                        or >= RewardType.Define1Ticket and <= RewardType.Define6Ticket, $"{d} world {w} reward {n}: {type}");
                    Assert.True(amount > 0);
                }
            }
        }
    }
}
