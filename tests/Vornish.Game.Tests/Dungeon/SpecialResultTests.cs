/*
 * Plays special dungeon runs to their result popup and checks what follows: another entry by
 * automatic play, a doubled reward or the exit. Each test picks a stage, fills the deck, enters,
 * and brings the run to its end by stepping time or by EndSpecialRun, then taps the popup. State
 * is shared through the DataManager: the two automatic flags steer the countdown, and
 * mIsDungeonResultFlag stays true until the result is left or its double reward is paid. Stage and
 * deck must be set before entering, since the entry reads them.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The special result's buttons: automatic play with its countdown, the double reward and the exit.</summary>
public sealed class SpecialResultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own rig, and
    /// Dispose releases it before the next.
    /// </summary>
    private readonly SpecialRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    /// <summary>A water stage 1 run won at once, automatic play as given, its result open.</summary>
    private SpecialDungeonResultPopup WinWeekly(bool autoStart, bool autoNext)
    {
        // Weekly stages are numbered from 1, while their list in vWeeklyDungeonInfo starts at 0:
        // stage 1 is entry 0.
        Dm.mWeeklySelectFloor = 1;
        _r.Deck(DeckType.Week_Water, _r.Weapon(200_000_000));
        var run = _r.Enter(DeckType.Week_Water);
        // Set while the run is still being played, so the flags are in place when the result opens
        // and decides whether to count down.
        Dm.mDungeonAutoStartFlag = autoStart;
        Dm.mDungeonAutoNextFlag = autoNext;
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 60);
        return _r.Result!;
    }

    [Theory]
    [InlineData(false, true, 2)] // automatic next: the stage after the one cleared
    [InlineData(true, false, 1)] // automatic start: the same stage again
    public void Automatic_play_counts_three_seconds_down_then_enters_again(bool autoStart, bool autoNext, int nextStage)
    {
        var result = WinWeekly(autoStart, autoNext);
        Assert.True(result.AutoTimeBackground!.ActiveSelf);
        // This is the label's text before the countdown's first step; the loop below sees it go
        // straight to 3.
        Assert.Equal("5", result.AutoTimeCountLabel!.text);
        Assert.Equal(QMTextLanguage.TextManager.GetText("DungeonCellGoText"), result.EnterLabel!.text);
        var tickets = Dm.mSpecialTicket;
        var shown = new List<string>();
        // Stops a quarter second short of the three seconds, so the result must still be waiting
        // afterwards; the half second run later carries the time to about 3.25 and past the entry.
        for (var t = 0f; t < 2.75f; t += SpecialRig.Dt)
        {
            _r.Step();
            // Records a text only when it differs from the last one, so many frames showing 3
            // leave a single entry and the list keeps the order of change.
            if (shown.Count == 0 || shown[^1] != result.AutoTimeCountLabel.text)
            {
                shown.Add(result.AutoTimeCountLabel.text);
            }
        }
        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(DungeonState.Waiting, _r.Special.mDungeonState);
        Assert.Equal(1, Dm.mWeeklySelectFloor);

        _r.Run(0.5f);
        Assert.Equal(nextStage, Dm.mWeeklySelectFloor);
        Assert.False(Dm.mIsDungeonResultFlag);
        Assert.Equal(tickets, Dm.mSpecialTicket); // a weekly run pays by its result
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        // The level inside a run is separate from the selected stage: even with stage 2 selected
        // by automatic next, the new run begins at level 1.
        Assert.Equal(1, _r.Special.mDungeonData.sDungeonLevel);
        Assert.Equal(autoNext, Dm.mDungeonAutoNextFlag);
        Assert.Equal(autoStart, Dm.mDungeonAutoStartFlag);
    }

    [Fact]
    public void A_failed_run_stops_the_automatic_play_and_its_exit_reopens_the_stage_list()
    {
        Dm.mWeeklySelectFloor = 1;
        // The same stage as in WinWeekly, but with a weapon of 1 instead of 200,000,000, so the
        // run ends without a clear.
        _r.Deck(DeckType.Week_Water, _r.Weapon(1));
        var run = _r.Enter(DeckType.Week_Water);
        Dm.mDungeonAutoNextFlag = true;
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 62);
        var result = _r.Result!;
        Assert.True(result.isFailed);
        Assert.False(Dm.mDungeonAutoNextFlag || Dm.mDungeonAutoStartFlag);
        Assert.False(result.AutoTimeBackground!.ActiveSelf);
        // Longer than the three second countdown, so a result still open here shows that no new
        // entry was pending.
        _r.Run(5);
        Assert.True(Dm.mIsDungeonResultFlag);

        // the exit goes back to the water dungeon's stages
        _r.Tap(result, "ExitButton");
        _r.Run(2);
        var dungeons = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        Assert.Equal(DungeonType.WaterDungeon, Dm.mBackupDungeonType);
        Assert.True(dungeons.SDChildScrollObject!.ActiveSelf);
        Assert.Equal(DungeonType.WaterDungeon, dungeons.WeeklyStages.Kind);
        Assert.Equal(SelectDungeonType.SpecialDungeon, Dm.mDungeonSelectType);
    }

    [Fact]
    public void Automatic_next_on_the_last_weekly_stage_once_cleared_is_refused_and_leaves_the_result_open()
    {
        // With stages numbered from 1, the count is also the number of the last stage. All are
        // marked cleared because a stage stays locked until the one before it is cleared.
        var last = Dm.vWeeklyDungeonInfo[DungeonType.WaterDungeon].Count;
        foreach (var stage in Dm.vWeeklyDungeonInfo[DungeonType.WaterDungeon])
        {
            stage.bClearFlag = true;
        }
        Dm.mWeeklySelectFloor = last;
        _r.Deck(DeckType.Week_Water, _r.Weapon(200_000_000));
        var run = _r.Enter(DeckType.Week_Water);
        Dm.mDungeonAutoNextFlag = true;
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 60);
        // Half a second past the countdown, so automatic next has made its attempt and been
        // refused.
        _r.Run(3.5f);
        Assert.Contains(QMTextLanguage.TextManager.GetText("AllClearStageText"), SpecialRig.Toasts());
        Assert.True(Dm.mIsDungeonResultFlag);
        Assert.False(Dm.mDungeonAutoNextFlag);
        Assert.Equal(last, Dm.mWeeklySelectFloor);
        Assert.Equal(QMTextLanguage.TextManager.GetText("Common_Exit"), _r.Result!.EnterLabel!.text);
    }

    [Theory]
    [InlineData(DeckType.Week_Water, DungeonType.WaterDungeon)]
    [InlineData(DeckType.World, DungeonType.WorldDungeon)]
    public void A_run_is_settled_and_left_by_its_own_kind_when_the_view_moved_while_it_played(DeckType deck, DungeonType kind)
    {
        Dm.mWeeklySelectFloor = 1;
        Dm.mWorldDungeonTicket = 50;
        Dm.mDifficultyType = WorldMapDifficultyType.Normal;
        (Dm.mWorldMapNowWorldIndex, Dm.mWorldMapNowStageIndex) = (0, 0);
        _r.Deck(deck, _r.Weapon(2_000_000_000), _r.Weapon(2_000_000_000));
        var run = _r.Enter(deck);
        // Read before the run is settled, so the later difference is exactly what the result paid.
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water);
        // Moves the view away in mid-run. Settlement, stage record and exit must then follow the
        // run's own kind, as mNowViewDungeon names a normal dungeon.
        Dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 60);

        var result = _r.Result!;
        Assert.Equal(kind, result.Result!.Kind);
        Assert.False(result.isFailed);
        // A missing record reads as 0 and fails the comparison instead of throwing.
        Assert.Equal(1, Dm.vSentdInfo.GetValueOrDefault(kind)); // the ranking record of the kind's first stage
        if (kind == DungeonType.WaterDungeon)
        {
            Assert.True(result.mWeeklyParent!.ActiveSelf);
            Assert.True(Dm.vWeeklyDungeonInfo[kind][0].bClearFlag);
            Assert.Equal(stones + result.RewardValue, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        }
        else
        {
            Assert.True(result.mWorldParent!.ActiveSelf);
        }

        // automatic next is the kind's to allow, and the exit goes back to where the kind is chosen
        _r.Tap(result, "AutoNextButton");
        Assert.True(Dm.mDungeonAutoNextFlag);
        _r.Tap(result, "AutoNextButton");
        _r.Tap(result, "ExitButton");
        Assert.Equal(kind, Dm.mBackupDungeonType);
        _r.Run(2);
        if (kind == DungeonType.WorldDungeon)
        {
            Assert.True(Dm.mWorldMapView);
        }
        else
        {
            Assert.Equal(kind, _r.Open<DungeonPopup>(PopupType.DungeonPopup)!.WeeklyStages.Kind);
        }
    }

    [Theory]
    [InlineData(DeckType.Treasure)]
    [InlineData(DeckType.World)]
    [InlineData(DeckType.DragonRaid)]
    public void The_double_reward_is_neither_offered_nor_charged_but_for_gold_and_weekly(DeckType deck)
    {
        Dm.mTreasureSelectFloor = 1;
        _r.Deck(deck, _r.Weapon(100));
        var run = _r.Enter(deck);
        // Ends the run directly, so the result opens without the run being played out.
        run.EndSpecialRun(false);
        var result = _r.Result!;
        Assert.False(result.DoubleRewardObject!.ActiveSelf);
        var (cash, gold) = (Dm.sCash, Dm.sGold);
        Assert.False(_r.Finger.CanTap(FingerButtons.Named(result.Object, "MagicStone2XButton")));
        Assert.False(_r.Finger.CanTap(FingerButtons.Named(result.Object, "Video2XButton")));
        // nor does a stray report of a watched video pay
        result.OnDoubleVideo(QMAds.QMRewardAdResultType.Finished);
        Assert.Equal((cash, gold), (Dm.sCash, Dm.sGold));
        Assert.False(QMAds.instance.IsWaiting);
        Assert.True(Dm.mIsDungeonResultFlag);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectPopup));
    }

    [Fact]
    public void The_double_reward_pays_the_weekly_stones_again_for_magic_stones_once()
    {
        // Both automatic flags are off, so no countdown replaces the result while the taps below
        // take their time.
        var result = WinWeekly(false, false);
        Assert.True(result.DoubleRewardObject!.ActiveSelf);
        var value = result.RewardValue;
        Assert.True(value > 0);

        // too few magic stones: the shop is offered, nothing is paid
        Dm.sCash = Common.SpecialDungeonReward2XCost - 1;
        // Holding one magic stone less than the cost tests the exact limit of the refusal.
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water);
        _r.Tap(result, "MagicStone2XButton");
        Assert.True(PopupManager.instance.IsOpened(PopupType.SelectPopup));
        Assert.Equal(stones, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        // The offer has to be declined first, so that the result's button can be reached again.
        _r.Finger.TapNo(_r.Open<SelectPopup>(PopupType.SelectPopup)!);
        _r.Run(0.5f);

        // a quick double tap pays once, and a report of a watched video after it pays nothing more
        Dm.sCash = 100;
        _r.Finger.DoubleTap(FingerButtons.Named(result.Object, "MagicStone2XButton"));
        result.OnDoubleVideo(QMAds.QMRewardAdResultType.Finished);
        // One cost is gone and one extra reward has arrived: a second payment would show as twice
        // the cost or as stones + 2 × value.
        Assert.Equal(100 - Common.SpecialDungeonReward2XCost, Dm.sCash);
        Assert.Equal(stones + value, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        Assert.False(Dm.mIsDungeonResultFlag);
        _r.Run(2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
    }

    [Fact]
    public void The_double_reward_for_a_video_asks_the_ad_layer_and_pays_only_a_watched_video()
    {
        Dm.mWeeklySelectFloor = 1;
        _r.Deck(DeckType.Gold, _r.Weapon(200_000_000));
        var run = _r.Enter(DeckType.Gold);
        _r.Run(4);
        run.EndSpecialRun(false);
        var result = _r.Result!;
        var (cash, gold) = (Dm.sCash, Dm.sGold);
        // a video closed early reports nothing: the button asks again afterwards
        _r.Tap(result, "Video2XButton");
        Assert.True(QMAds.instance.IsWaiting);
        // Closing ends the wait without calling the result back, which is why a second tap can
        // start another request.
        QMAds.instance.HandleRewardBasedVideoClosed();
        Assert.False(QMAds.instance.IsWaiting);
        _r.Tap(result, "Video2XButton");
        Assert.True(QMAds.instance.IsWaiting);
        Assert.Equal(result.OnDoubleVideo, QMAds.instance.mCurrentCallback);
        // The outcome is handed straight to the result's callback. Skipped leaves gold and the
        // open result untouched, so the Finished that follows can still pay.
        result.OnDoubleVideo(QMAds.QMRewardAdResultType.Skipped);
        Assert.Equal(gold, Dm.sGold);
        Assert.True(Dm.mIsDungeonResultFlag);
        result.OnDoubleVideo(QMAds.QMRewardAdResultType.Finished);
        // Gold rises by one RewardValue while the magic stones stay as they were, the video taking
        // the place of their price.
        Assert.Equal((cash, gold + result.RewardValue), (Dm.sCash, Dm.sGold));
        Assert.False(Dm.mIsDungeonResultFlag);
    }
}
