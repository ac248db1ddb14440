/*
 * Plays dungeon runs in the whole game and checks the result popup that follows: its labels,
 * sprites and active objects, and for world stages where the exit button leads. The world and raid
 * tests set the player's data, fill a deck, enter the run and step the game until the rig reports
 * a result popup. The treasure test plants the result itself before ending the run, and the rune
 * test opens the popup with no run at all. Expected values come from the same data manager the
 * popup draws on, so popup and stored state are checked against each other.
 */
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The special result of a world stage and of the raid, in the whole game: what it shows and where its exit goes.</summary>
public sealed class WorldResultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own game
    /// with 50 world tickets, and Dispose ends it afterwards.
    /// </summary>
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
        // Three lit stars need a clear with more than 20 seconds left, which is why the deck holds
        // two weapons of such huge strength.
        Assert.Equal(["ui_worldmap_35", "ui_worldmap_35", "ui_worldmap_35"], popup.BigStarSprites.Select(s => s!.SpriteName));
        Assert.Equal(["ui_worldmap_16", "ui_worldmap_16", "ui_worldmap_16"], popup.SmallStarSprites.Select(s => s!.SpriteName));
        var achieved = QMTextLanguage.TextManager.GetText("WorldResultSuccessText");
        Assert.All(popup.WorldConditionResultLabels, l => Assert.Equal(achieved, l!.text));
        Assert.True(popup.mFirstClearObject!.ActiveSelf);
        // the first clear's rune, in its picture
        var rune = dm.mLastKindResult!.Rune!;
        Assert.True(popup.WorldRuneObject!.ActiveSelf);
        Assert.False(popup.WorldEmptyObject!.ActiveSelf);
        Assert.Equal(Vornish.Game.Equipment.RuneSpriteFit.SpriteName(dm, rune), popup.mRuneSprite!.SpriteName);
        // The invariant culture fixes the comma as group separator, so the expected text is the
        // same on a machine with other regional settings.
        Assert.Contains(dm.mLastKindResult!.Gold.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.WorldGoldLabel!.text);
        Assert.True(dm.GetClearStageFlag(WorldMapDifficultyType.Normal, 0, 0));

        _r.Tap(popup, "ExitButton");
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
                // The entries are reference objects held in the table's own lists, so assigning
                // inside the lambda changes the stored stages. The filter above relies on the
                // enum's order: for Hard it takes in Normal and Hard but not Hell.
                stages.ForEach(s => (s.bClearFlag, s.nStar) = (true, 3));
            }
        }
        // Indexes count from zero, so 9 and 19 are the tenth world and its twentieth stage. Only
        // the flag is taken back, which makes a win here a first clear; the three stars set above
        // stay.
        dm.vWorldDungeonInfo[difficulty][9][19].bClearFlag = false;
        // The stages were written directly instead of through a settled run, so the star totals
        // have to be brought up to date by hand.
        dm.WorldTotalClearStarCountRefresh();
        dm.mDifficultyType = difficulty;
        (dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex) = (9, 19);
        _r.Deck(DeckType.World, _r.Weapon(2_000_000_000), _r.Weapon(2_000_000_000));
        var run = _r.Enter(DeckType.World);
        if (fail)
        {
            // This deck would win the stage, so the failing case ends the run at once, before the
            // fight can decide it.
            run.EndSpecialRun(true);
        }
        _r.RunUntil(() => _r.Result is not null, 60);
        Assert.Equal(fail, _r.Result!.isFailed);

        _r.Tap(_r.Result, "ExitButton");
        _r.RunUntil(() => _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup) is not null, 10);
        var stageList = _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
        Assert.Equal((toDifficulty, toWorld), (stageList.mDifficultyType, stageList.mWorld));
        // The popup and the data manager must agree on where the player now stands. Clearing
        // Normal at (9, 19) gives Hard at (0, 0), while clearing Hell or failing Normal leaves (9,
        // 19) as it was.
        Assert.Equal((toDifficulty, toWorld, toStage), (dm.mDifficultyType, dm.mWorldMapNowWorldIndex, dm.mWorldMapNowStageIndex));
    }

    [Fact]
    public void A_failed_raid_shows_the_dragon_s_hit_points_left_and_its_gold()
    {
        var dm = _r.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        // a dragon already half beaten earlier today
        dm.sDragonsNowHp[0] = dm.sDragonsMaxHp[0] / 2;
        // A weapon this weak cannot finish even half a dragon, so the raid ends as a failure with
        // hit points left to show.
        _r.Deck(DeckType.DragonRaid, _r.Weapon(1));
        _r.Enter(DeckType.DragonRaid);
        _r.RunUntil(() => _r.Result is not null, 70);

        var popup = _r.Result!;
        Assert.True(popup.mDragonRaidParent!.ActiveSelf);
        Assert.Contains(dm.sDragonsNowHp[0].ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture), popup.DragonRaidHPLabel!.text);
        Assert.Contains("10,000", popup.DragonGoldLabel!.text);
        Assert.Equal(SpecialDungeonResultPopup.DragonHeldOnSprite, popup.DragonRaidSprite!.SpriteName);
        // The dragon starts at one half and can only lose hit points, which gives the upper bound.
        // The lower bound holds because the weak weapon takes off less than a tenth of the
        // maximum.
        Assert.InRange(popup.DragonRaidHPSlider!.Value, 0.4f, 0.5f);
        Assert.Equal((float)dm.sDragonsNowHp[0] / dm.sDragonsMaxHp[0], popup.DragonRaidHPSlider.Value, 3);
        // A failed raid yields no rune, so the empty picture stands in the rune's place.
        Assert.True(popup.DragonRaidEmptyObject!.ActiveSelf);
        Assert.False(popup.DragonRaidRuneObject!.ActiveSelf);
        Assert.False(dm.mPlayingDragonFlag);
        Assert.False(dm.IsDragonRaidCleared(WorldMapDifficultyType.Normal));
    }

    /// <summary>
    /// The picture's number is the grade plus three: a hammer of grade 1 shows Hammer4Product and a
    /// ticket of grade 2 shows Star5Product. Gold has one picture whatever its grade, and a failure
    /// overrides the product.
    /// </summary>
    [Theory]
    [InlineData(true, TreasureProduct.Gold, 0, "EmptyProduct")] // a failed floor finds nothing
    [InlineData(false, TreasureProduct.Gold, 0, "GoldProduct")]
    [InlineData(false, TreasureProduct.Hammer, 1, "Hammer4Product")]
    [InlineData(false, TreasureProduct.WeaponTicket, 2, "Star5Product")]
    [InlineData(false, TreasureProduct.WeaponTicket, 0, "Star3Product")]
    public void The_treasure_result_shows_only_the_picture_of_what_the_roll_found(bool failed, TreasureProduct product, int grade, string shown)
    {
        var dm = _r.Dm;
        dm.mTreasureSelectFloor = 1;
        _r.Deck(DeckType.Treasure, _r.Weapon(100));
        var run = _r.Enter(DeckType.Treasure);
        // Planting the result after entering and before ending the run replaces the random roll
        // with the case's product, which the popup then reads.
        dm.mLastKindResult = new SpecialKindResult { Kind = DungeonType.TreasureDungeon, Failed = failed, Product = product, Grade = grade, Gold = 500 };
        run.EndSpecialRun(failed);

        var popup = _r.Result!;
        Assert.True(popup.mTreasureParent!.ActiveSelf);
        SceneObject?[] products =
        [
            popup.EmptyProduct, popup.GoldProduct, popup.Star3Product, popup.Star4Product, popup.Star5Product,
            popup.Hammer3Product, popup.Hammer4Product, popup.Hammer5Product,
        ];
        // Comparing the whole filtered list with one name also fails when a second picture is left
        // active.
        Assert.Equal([shown], products.Where(o => o!.ActiveSelf).Select(o => o!.Name));
    }

    [Theory]
    [InlineData(RuneType.Triangle, 88, 84)]
    [InlineData(RuneType.Rectangle, 78, 74)]
    [InlineData(RuneType.Pentagon, 81, 77)]
    [InlineData(RuneType.Hexagon, 88, 88)]
    [InlineData(RuneType.Star, 88, 84)]
    public void A_result_s_rune_picture_is_sized_to_its_frame_by_the_rune_s_shape(RuneType shape, int worldSize, int raidSize)
    {
        var popup = QMPopup.PopupManager.Open<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup)!;
        // Both setting methods draw from this item, so it must be set before they are called.
        popup.mRuneItem = new QMStruct.RuneItem { eRuneType = shape, nRuneReinforce = 4 };
        popup.SpriteSetting();
        popup.DragonRaidRuneSetting();
        // The sprite's number is one above the reinforcement, so a rune at 4 uses the picture
        // ending in 5.
        var name = DataManager.RuneSpritePrefix[(int)shape] + "5";
        Assert.Equal((name, worldSize, worldSize), (popup.mRuneSprite!.SpriteName, popup.mRuneSprite.Width, popup.mRuneSprite.Height));
        Assert.Equal((name, raidSize, raidSize), (popup.mDragonRaidRuneSprite!.SpriteName, popup.mDragonRaidRuneSprite.Width, popup.mDragonRaidRuneSprite.Height));
    }
}
