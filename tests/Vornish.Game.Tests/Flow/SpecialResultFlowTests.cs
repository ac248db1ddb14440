using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Flow;

/// <summary>The special result's buttons as a player presses them: automatic play, the way on and the way out.</summary>
public sealed class SpecialResultFlowTests : IDisposable
{
    private readonly SpecialRig _r = new();
    private readonly Finger _finger;

    public SpecialResultFlowTests() => _finger = new Finger(_r.World, _r.Step);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private static SceneObject Button(PopupBase popup, string name) =>
        popup.Object.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    /// <summary>
    /// The last stage of a world costs fewer tickets than the next world's first: automatic next
    /// goes on only when the next stage can be paid, and a stage it plays is paid by its result.
    /// </summary>
    [Theory]
    [InlineData(4, false)] // 2 left after the clear, the next stage costs 3
    [InlineData(5, true)]
    public void Automatic_next_plays_the_next_world_stage_only_when_its_tickets_are_held(int tickets, bool goesOn)
    {
        foreach (var (world, stages) in Dm.vWorldDungeonInfo[WorldMapDifficultyType.Normal].Where(p => p.Key <= 2))
        {
            stages.ForEach(s => (s.bClearFlag, s.nStar) = (world < 2 || s.nStage < 19, 3));
        }
        Dm.WorldTotalClearStarCountRefresh();
        Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex) = (2, 19);
        var here = Dm.WorldStageTickets();
        var next = Dm.WorldStageRow(WorldMapDifficultyType.Normal, 3, 0)!.Value.nNeedTicket;
        Assert.True(next > here, "the next world's first stage costs more");
        Dm.mWorldDungeonTicket = tickets;
        _r.Deck(DeckType.World, _r.Weapon(2_000_000_000, grade: 5), _r.Weapon(2_000_000_000, grade: 5));
        _r.Enter(DeckType.World);
        _r.RunUntil(() => _r.Result is not null, 60);
        var result = _r.Result!;
        Assert.False(result.isFailed);
        Assert.Equal(tickets - here, Dm.mWorldDungeonTicket);

        _finger.Tap(Button(result, "AutoNextButton"));
        Assert.True(Dm.mDungeonAutoNextFlag);
        _r.Run(3.5f);

        if (!goesOn)
        {
            // refused: the result stays with the automatic play off, on the stage just played
            Assert.Contains(TextManager.GetText("WorldDungeonTicketLack"), SpecialRig.Toasts());
            Assert.True(Dm.mIsDungeonResultFlag);
            Assert.False(Dm.mDungeonAutoNextFlag);
            Assert.Equal((2, 19), (Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex));
            Assert.Equal(DungeonState.Waiting, _r.Special.mDungeonState);
            Assert.Equal(TextManager.GetText("Common_Exit"), result.EnterLabel!.text);
            // and the player can leave for the world map
            _finger.Tap(Button(result, "ExitButton"));
            _r.RunUntil(() => _r.Open<WorldSelectPopup>(PopupType.WorldSelectPopup) is not null, 10);
            Assert.Equal(tickets - here, Dm.mWorldDungeonTicket);
            return;
        }
        Assert.Equal((3, 0), (Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex));
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        _r.RunUntil(() => _r.Result is not null, 60);
        Assert.False(_r.Result!.isFailed);
        Assert.True(Dm.GetClearStageFlag(WorldMapDifficultyType.Normal, 3, 0));
        Assert.Equal(tickets - here - next, Dm.mWorldDungeonTicket);
    }

    /// <summary>
    /// The back key does nothing while a special result is open, over the result and over the
    /// shortage question on it: the result is left by its own buttons, which pay and take the player
    /// back. Once it has gone, the key closes the dungeon list it left open.
    /// </summary>
    [Fact]
    public void The_back_key_waits_for_the_special_results_own_buttons()
    {
        Dm.sCash = 0;
        Dm.mGoldDungeonTicket = 20;
        _r.Deck(DeckType.Gold, _r.Weapon(2_000_000_000, grade: 5));
        _r.Enter(DeckType.Gold);
        _r.RunUntil(() => _r.Result is not null, 120);
        _r.Run(1);
        var result = _r.Result!;
        var pm = PopupManager.instance;
        var gold = Dm.sGold;

        _finger.Back();
        _r.Run(1);
        Assert.Equal([PopupType.SpecialDungeonResultPopup], pm.PopupList.Select(p => p.ePopupType));

        _finger.Tap(Button(result, "MagicStone2XButton"));
        _r.Run(1);
        Assert.Equal([PopupType.SpecialDungeonResultPopup, PopupType.SelectPopup], pm.PopupList.Select(p => p.ePopupType));
        _finger.Back();
        _r.Run(1);
        Assert.Equal([PopupType.SpecialDungeonResultPopup, PopupType.SelectPopup], pm.PopupList.Select(p => p.ePopupType));
        _finger.Tap(pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!.MultiCancel.GetComponentInChildren<HitBox>()!.Object);
        _r.Run(2);
        Assert.Equal([PopupType.SpecialDungeonResultPopup], pm.PopupList.Select(p => p.ePopupType));

        _finger.Tap(Button(result, "ExitButton"));
        _r.RunUntil(() => _r.Open<DungeonPopup>(PopupType.DungeonPopup) is not null && !QMSceneManager.instance.DoorsShowing, 10);
        _r.Run(2);
        Assert.False(Dm.mIsDungeonResultFlag);
        Assert.Equal(gold, Dm.sGold);
        _finger.Back();
        _r.Run(3);
        Assert.Empty(pm.PopupList);
        Assert.False(pm.IsOpened(PopupType.ExitPopup));
        Assert.Equal(0, _r.World.CallbackErrors);
    }

    /// <summary>
    /// A gold run's reward with the dungeons' notices and an answer over it: its reward, its
    /// buttons and the balances stay in sight, and the screen check finds nothing else on it.
    /// </summary>
    [Fact]
    public void A_gold_runs_reward_and_its_buttons_stay_clear_of_the_toasts()
    {
        Dm.mGoldDungeonTicket = 20;
        _r.Deck(DeckType.Gold, _r.Weapon(2_000_000_000, grade: 5));
        _r.Enter(DeckType.Gold);
        _r.RunUntil(() => _r.Result is not null, 120);
        _r.Run(1);
        Assert.Empty(ScreensWalk.ToastsOverThePopup(_r.World, _r.Step, "the gold run's reward"));
        Assert.Empty(ScreenCheck.Problems(_r.World, "the gold run's reward"));
    }

    /// <summary>The deck's and the result's automatic switches: each caption is read whole, none of its letters under the switch's mark.</summary>
    [Fact]
    public void The_automatic_switches_captions_stand_clear_of_their_marks()
    {
        Dm.mWeeklySelectFloor = 1;
        _r.Deck(DeckType.Week_Water, _r.Weapon(200_000_000));
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Week_Water, DungeonType.WaterDungeon);
        _r.Run(0.5f);
        ClearOfTheMarks(deck);
        deck.DeleteMethod();
        _r.Run(0.5f);

        var run = _r.Enter(DeckType.Week_Water);
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 60);
        _r.Run(0.5f);
        ClearOfTheMarks(_r.Result!);
    }

    private static void ClearOfTheMarks(PopupBase popup)
    {
        foreach (var name in new[] { "AutoStartButton", "AutoNextButton" })
        {
            var button = Button(popup, name);
            var caption = button.FindDescendant("Label")!.GetComponent<Label>()!;
            var mark = button.FindDescendant("Mark")!.GetComponent<Widget>()!;
            // the next switch's mark slides to the right of its place and back
            var markX = mark.Object.GetComponent<TweenPosition>() is { } slide ? MathF.Max(slide.From.X, slide.To.X) : mark.Object.LocalPosition.X;
            var markRight = markX + mark.Width / 2;
            var textLeft = caption.Object.LocalPosition.X - caption.PrintedSize.X / 2;
            Assert.True(textLeft > markRight, $"{popup.ePopupType} {name}: \"{caption.Text}\" starts at {textLeft}, under its mark (to {markRight})");
            Assert.True(caption.PrintedSize.X <= caption.Width + 0.5f && caption.PrintedSize.Y <= caption.Height + 0.5f,
                $"{popup.ePopupType} {name}: \"{caption.Text}\" takes {caption.PrintedSize} in {caption.Width} x {caption.Height}");
        }
    }

    /// <summary>The dungeon popup's lists move under the finger wherever a row is taken, not only by its go button.</summary>
    [Fact]
    public void The_dungeon_lists_are_dragged_by_the_body_of_their_rows()
    {
        foreach (var stage in Dm.vWeeklyDungeonInfo[DungeonType.WaterDungeon].Take(8))
        {
            stage.bClearFlag = true;
        }
        _finger.Tap(_r.World.Find("DungeonTab")!);
        _r.Run(0.5f);
        var popup = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;

        void Dragged(ScrollView view, SceneObject row)
        {
            var start = view.Object.LocalPosition.Y;
            _finger.Drag(row, new System.Numerics.Vector2(0, 300));
            _r.Run(1f);
            Assert.True(view.Object.LocalPosition.Y - start > 100, $"'{row.Name}' dragged the list from {start} to {view.Object.LocalPosition.Y}");
        }

        Dragged(popup.mNormalDungeonScrollview!, popup.vNormalCellList[1].Object);

        _finger.Tap(popup.SpecialToggleButton!.Object);
        _r.Run(0.5f);
        Dragged(popup.mSpecialDungeonScrollview!, popup.vSpecialDungeonList[0]!.Object);

        // Friday: the water dungeon's stages, nine of them open
        _r.Run(1f);
        _finger.Tap(popup.SpecialButtons[1]!);
        _r.Run(0.5f);
        var stages = popup.WeeklyStages;
        Assert.Equal(9, stages.Count);
        Dragged(stages.View!, stages.Cells[2].Object);
        Assert.Contains(stages.Cells, c => c.Object.ActiveSelf && c.mCellIndex == 1);
    }
}
