using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// What a special run shows above its monsters, where a normal run has its buff row: the ranking
/// plate of the kind (a tap opens its ranking), and in the dragon raid the board with the day's
/// dragon skill in its place.
/// </summary>
public sealed class SpecialPlateTests : IDisposable
{
    private readonly SpecialRig _r = new();
    private readonly Finger _finger;

    public SpecialPlateTests() => _finger = new Finger(_r.World, _r.Step);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>Starts a run with the deck popup's start button, as a player does.</summary>
    private DungeonObject StartFromDeck(DeckType deck, DungeonType kind)
    {
        _r.Deck(deck, _r.Weapon(100, grade: 5));
        var popup = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        popup.Setting(deck, kind);
        _finger.Tap(popup.Object.FindDescendant("StartButton")!);
        _r.RunUntil(() => _r.Special?.mDungeonState == DungeonState.Playing, 5);
        return _r.Special;
    }

    [Fact]
    public void A_gold_run_shows_its_ranking_plate_whose_tap_opens_the_gold_ranking()
    {
        var run = StartFromDeck(DeckType.Gold, DungeonType.GoldDungeon);
        var plate = run.RankingBackgroundObject!;
        Assert.True(plate.ActiveInHierarchy);
        Assert.False(run.DragonRaidSkillBoardObject!.ActiveInHierarchy);
        Assert.Contains(TextManager.GetText("GoldDungeonTitleText"), run.RankingTitleLabel!.text);

        _finger.Tap(plate);
        Assert.True(PopupManager.instance.IsOpened(PopupType.RankingPopup));
    }

    [Fact]
    public void A_raid_run_shows_the_day_s_dragon_skill_on_its_board_in_red()
    {
        Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        Dm.DragonRaidReset();
        Dm.mTodayDragonSkillType[0] = DragonSkillType.AttributeInvincibility;
        Dm.mDragonInvincibilityType[0] = AttributeType.Dark;
        var run = StartFromDeck(DeckType.DragonRaid, DungeonType.DragonRaid);

        var board = run.DragonRaidSkillBoardObject!;
        Assert.True(board.ActiveInHierarchy);
        Assert.False(run.RankingBackgroundObject!.ActiveInHierarchy);
        var skill = TextManager.Format("DragonSkillType7Text", TextManager.GetText("Common_AttributeDark"));
        Assert.Equal("[FF0000]" + skill + "[-]", run.DragonRaidSkillBoardLabel!.Text);
        Assert.True(run.DragonRaidSkillBoardLabel.SupportMarkup);

        // the next run of another kind has its ranking plate again
        run.EndSpecialRun(false);
        PopupManager.instance.CloseAllPopup();
        _r.Run(2);
        var gold = StartFromDeck(DeckType.Gold, DungeonType.GoldDungeon);
        Assert.True(gold.RankingBackgroundObject!.ActiveInHierarchy);
        Assert.False(board.ActiveInHierarchy);
    }
}
