/*
 * Opens a weekly deck and a world deck by finger taps, reads the reward range each popup prints
 * and compares it with what a clear pays. Both tests change the stage rows before the popup opens,
 * because the shown range and the payout are to follow from the same data. The weekly test fights
 * the stage through to its result, while the world test settles the run directly, many times over.
 * One rig and one finger are shared by the helpers, which must be used in the order a player
 * reaches the screens.
 */
using QMDefine;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>What the deck popup says a stage gives, reached by taps, against what its clear pays.</summary>
public sealed class DeckRewardRangeTests : IDisposable
{
    private const string Deck = "PopupManager/PopupParent/SelectDeckPopup/Content/MainBackgroundSprite/";

    private readonly SpecialRig _r = new(d =>
    {
        d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.DungeonOpenCondition[1, 0];
        d.mWorldDungeonTicket = Common.WorldTicketMax;
    });

    private readonly Finger _finger;

    /// <summary>
    /// The finger is made here because a field initializer cannot use another instance field such
    /// as the rig; each of its frames advances the game by 0.05 s.
    /// </summary>
    public DeckRewardRangeTests()
    {
        _finger = new Finger(_r.World, () => _r.G.Step(0.05f));
    }

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>
    /// Throws when the popup is not open, so a wrong path through the screens fails here and not
    /// later on a null label.
    /// </summary>
    private SelectDeckPopup OpenedDeck() => _r.Open<SelectDeckPopup>(PopupType.SelectDeckPopup) ?? throw new InvalidOperationException("no deck opened");

    /// <summary>Friday's water dungeon, its first stage's deck, through the dungeon tab.</summary>
    private SelectDeckPopup WaterStageDeck()
    {
        _finger.Tap(_r.World.Find("DungeonTab")!);
        _r.Run(0.5f);
        var popup = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        _finger.Tap(popup.SpecialToggleButton!.Object);
        _r.Run(0.5f);
        _finger.Tap(popup.SpecialButtons[1]!);
        _r.Run(0.5f);
        _finger.Tap(popup.WeeklyStages.Cells[0].Object.FindDescendant("GoButton")!);
        _r.Run(0.5f);
        // The selected floor counts from one: cell 0 is floor 1, while GetData takes 0 for the
        // same stage.
        Assert.Equal(1, Dm.mWeeklySelectFloor);
        return OpenedDeck();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_weekly_deck_shows_the_stones_its_whole_stage_pays_with_the_village_s_bonus(bool fixedRows)
    {
        var stage = Dm.mWeeklyDungeonData!.GetData(DungeonType.WaterDungeon, 0);
        if (fixedRows)
        {
            // each monster gives a set count: the range is one number, which the clear pays exactly
            for (var i = 0; i < stage.Count; i++)
            {
                var row = stage[i];
                // Equal ends leave nothing to the roll. Ten rows give 3 to 12 stones, 75 in sum
                // before the village's bonus. The row is then stored back, so the change reaches
                // the table even if the indexer returned a copy.
                row.AttributeStone = new MiniMax(3 + i, 3 + i);
                stage[i] = row;
            }
        }
        // Set before the deck opens, so that the printed range and the later payout both meet the
        // bonus.
        Dm.vVillageAbilityDataList[VillageAbilityType.WaterDungeonUp].mValue = 10;
        _r.Deck(DeckType.Week_Water, _r.Weapon(200_000_000));
        var deck = WaterStageDeck();
        var shown = deck.WeeklyRewardCountLabel!.text;
        var range = System.Text.RegularExpressions.Regex.Match(shown, @"(\d+)~(\d+)");
        Assert.True(range.Success, shown);
        var (min, max) = (long.Parse(range.Groups[1].Value), long.Parse(range.Groups[2].Value));
        // a boss row alone (the last of the ten) gives far less than the stage
        Assert.True(min > stage[^1].AttributeStone.Max, $"\"{shown}\" is the boss's alone");

        var before = Dm.vAttributeStone[AttributeType.Water];
        _finger.Tap(_r.World.Find(Deck + "StartButton")!);
        _r.RunUntil(() => _r.Result is not null, 70);
        // Checked before the stones are counted, so a lost fight is not reported as a wrong
        // payout.
        Assert.False(_r.Result!.isFailed, "the stage was not cleared");
        var paid = Dm.vAttributeStone[AttributeType.Water] - before;
        Assert.InRange(paid, min, max);
        if (fixedRows)
        {
            Assert.Equal(min, max);
            Assert.Equal(min, paid);
        }
    }

    [Fact]
    public void A_world_deck_shows_the_gold_its_clear_can_pay_both_ends_included()
    {
        // a stage whose roll has two values
        var world = Dm.mWorldMapData!.GetData(WorldMapDifficultyType.Normal, 0);
        var row = world[0];
        // The upper end of this range is exclusive: 100 to 102 is shown as 100 to 101, and 102 is
        // not paid.
        row.nGold = new sMiniMax(100, 102);
        world[0] = row;

        _finger.Tap(_r.World.Find("DungeonTab")!);
        _r.Run(0.5f);
        const string list = "PopupManager/PopupParent/DungeonPopup/Content/MainBackgroundSprite/";
        _finger.Tap(list + "Tab4");
        _r.Run(0.5f);
        _finger.Tap(list + "WorldDungeonParent/EntryCard/EnterButton");
        // The next tap lands on the map, so the map must be in view and the touch block lifted
        // first.
        _r.RunUntil(() => Dm.mWorldMapView && !Dm.mTouchBlockFlag, 10);
        _r.Run(1f);
        _finger.Tap(_r.Gm.Object.FindDescendant("World0")!.FindDescendant("WorldButton")!);
        _r.Run(0.5f);
        var select = _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup)!;
        _finger.Tap(select.vWorldSelectCellList.First(c => c.mCellIndex == 0).Object.FindDescendant("GoButton")!);
        _r.Run(0.5f);
        Assert.Equal(TextManager.Format("WorldRewardGoldText", 100, 101), OpenedDeck().WorldProductGoldLabel!.text);

        // and the clears pay each of them, nothing else
        var paid = new HashSet<long>();
        // Sixty rolls make it all but certain that both values turn up; with even odds, one would
        // be missing about twice in 2^60 runs.
        for (var i = 0; i < 60; i++)
        {
            paid.Add(Dm.SettleWorldRun(false, 30f).Gold);
        }
        // Sorted because a hash set promises no order; comparing the whole sequence also rejects a
        // third value.
        Assert.Equal([100L, 101L], paid.Order());
    }
}
