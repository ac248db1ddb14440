using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;
using Vornish.Services.Ads;

namespace Vornish.Game.Tests.Flow;

/// <summary>
/// The 3-second countdown of automatic play, on the deck and on the result, while the player has
/// something else in front of it: it waits for the player instead of starting a run behind a
/// picker, a dialog or a video.
/// </summary>
public sealed class AutomaticCountdownFlowTests : IDisposable
{
    private readonly SpecialRig _r = new();
    private readonly Finger _finger;

    public AutomaticCountdownFlowTests() => _finger = new Finger(_r.World, _r.Step);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private static PopupType Top => PopupManager.instance.GetTopDepthPopupType();

    private static SceneObject Button(PopupBase popup, string name) =>
        popup.Object.FindDescendant(name) ?? throw new Xunit.Sdk.XunitException("no " + name);

    /// <summary>A water stage 1 won at once with automatic start switched on at its result, the countdown running.</summary>
    private SpecialDungeonResultPopup WonWithAutomaticStart()
    {
        Dm.mWeeklySelectFloor = 1;
        _r.Deck(DeckType.Week_Water, _r.Weapon(200_000_000));
        var run = _r.Enter(DeckType.Week_Water);
        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, 60);
        var result = _r.Result!;
        _finger.Tap(Button(result, "AutoStartButton"));
        Assert.True(Dm.mDungeonAutoStartFlag);
        Assert.True(result.AutoTimeBackground!.ActiveSelf);
        return result;
    }

    /// <summary>
    /// Back from the background with the deck's or the result's countdown running: while the
    /// return signs in again (the busy screen over everything, the runs standing still) the
    /// countdown waits, and no ticket is taken for a run started behind it; once the server has
    /// answered it goes on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_automatic_countdown_waits_for_the_return_s_sign_in(bool onDeck)
    {
        var http = new Vornish.Game.Tests.Server.TestHttp { Route = c => c.Path.EndsWith("/sign/", StringComparison.Ordinal) ? null : new("{\"result\":0}") };
        using var r = new SpecialRig(http: http);
        var finger = new Finger(r.World, r.Step);
        r.World.Platform.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        var dm = r.Dm;
        dm.mWeeklySelectFloor = 1;
        r.Deck(DeckType.Week_Water, r.Weapon(200_000_000));
        PopupBase counting;
        if (onDeck)
        {
            var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
            deck.Setting(DeckType.Week_Water, DungeonType.WaterDungeon);
            r.Run(0.5f);
            counting = deck;
        }
        else
        {
            var won = r.Enter(DeckType.Week_Water);
            r.RunUntil(() => won.mDungeonState == DungeonState.Waiting, 60);
            counting = r.Result!;
        }
        finger.Tap(Button(counting, "AutoStartButton"));
        Assert.True(dm.mDungeonAutoStartFlag);
        var (tickets, view) = (dm.mSpecialTicket, dm.mNowViewDungeon);

        r.World.SetPaused(true);
        r.G.Time.Advance(60);
        r.World.SetPaused(false);
        // the request leaves on a worker thread
        Assert.True(SpinWait.SpinUntil(() =>
        {
            r.G.Step(0);
            return http.To("/sign/").Count == 1;
        }, Waits.Hang), "no sign-in");
        r.Run(5);
        Assert.True(dm.mBackgroundCheck);
        Assert.True(PopupManager.instance.IsOpened(counting.ePopupType));
        Assert.Equal((tickets, view), (dm.mSpecialTicket, dm.mNowViewDungeon));

        var now = (long)(QMTime.Time.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds;
        http.To("/sign/")[0].Answer($"{{\"result\":0,\"time\":{now},\"nick\":\"Hero\"}}");
        Assert.True(SpinWait.SpinUntil(() =>
        {
            r.G.Step(0);
            return !dm.mBackgroundCheck;
        }, Waits.Hang), "no answer");
        r.RunUntil(() => !PopupManager.instance.IsOpened(counting.ePopupType), 5);
        r.RunUntil(() => r.Special.mDungeonState == DungeonState.Playing, 5);
        Assert.Equal(DungeonType.WaterDungeon, dm.mNowViewDungeon);
        Assert.Equal(0, r.World.CallbackErrors);
    }

    [Fact]
    public void The_deck_countdown_waits_while_its_weapon_picker_is_open_and_then_enters_with_the_weapon_picked()
    {
        var first = _r.Weapon(200_000_000);
        var second = _r.Weapon(100, grade: 5);
        _r.Deck(DeckType.Gold, first);
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Gold, DungeonType.GoldDungeon);
        _r.Run(0.5f);

        _finger.Tap(Button(deck, "AutoStartButton"));
        Assert.True(Dm.mDungeonAutoStartFlag);
        _finger.Tap(deck.UseWeaponObjects[1]!.Object);
        Assert.Equal(PopupType.SelectItemPopup, Top);

        // far past the three seconds: no run starts behind the picker
        _r.Run(5);
        Assert.Equal(PopupType.SelectItemPopup, Top);
        Assert.NotEqual(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
        Assert.Equal(Common.GoldTicketMax, Dm.mGoldDungeonTicket);

        var picker = _r.Open<SelectItemPopup>(PopupType.SelectItemPopup)!;
        var tile = picker.vInventoryCell.SelectMany(c => c.EquipmentObjects).First(t => t!.mObjectIndex == second.UniversalIndex)!;
        _finger.Tap(tile.Object);
        Assert.Equal(second.UniversalIndex, Dm.vDeckStorage[DeckType.Gold].ItemIndexs[1]);

        // back on the deck the countdown goes on, and the run takes the weapon just picked
        _r.RunUntil(() => !PopupManager.instance.IsOpened(PopupType.SelectItemPopup), 3);
        Assert.Equal(PopupType.SelectDeckPopup, Top);
        _r.RunUntil(() => _r.Special?.mDungeonState == DungeonState.Playing, 5);
        Assert.Equal(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
        Assert.Equal(second.UniversalIndex, _r.Special.mDungeonData.mUseEquipIndex[1]);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }

    [Fact]
    public void The_result_countdown_waits_for_the_magic_stone_dialog_of_a_double_reward_the_player_cannot_pay()
    {
        Dm.sCash = Common.SpecialDungeonReward2XCost - 1;
        var result = WonWithAutomaticStart();
        _finger.Tap(Button(result, "MagicStone2XButton"));
        Assert.Equal(PopupType.SelectPopup, Top);

        _r.Run(5);
        Assert.True(Dm.mIsDungeonResultFlag);
        Assert.Equal(PopupType.SelectPopup, Top);
        Assert.Equal(DungeonState.Waiting, _r.Special.mDungeonState);

        // the dialog answered, the countdown goes on and the same stage starts again
        _finger.TapLabelled(PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!.Object, "Cancel");
        _r.RunUntil(() => !Dm.mIsDungeonResultFlag, 5);
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }

    [Fact]
    public void A_video_for_the_double_reward_is_paid_even_when_it_runs_longer_than_the_countdown()
    {
        QMAds.instance.Init();
        _r.Run(1.5f);
        var result = WonWithAutomaticStart();
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water);
        _finger.Tap(Button(result, "Video2XButton"));
        _r.RunUntil(() => StandInVideoScreen.Showing(_r.World) is { Ended: true }, 15);

        // the video outlasted the three seconds: the result is still there, no run has started
        Assert.True(Dm.mIsDungeonResultFlag);
        Assert.Equal(DungeonState.Waiting, _r.Special.mDungeonState);

        _finger.Tap(StandInVideoScreen.Showing(_r.World)!.Object.FindDescendant("CloseButton")!);
        _r.Run(1);
        Assert.Equal(stones + result.RewardValue, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        Assert.False(Dm.mIsDungeonResultFlag);
        _r.Run(2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.Equal(0, _r.World.CallbackErrors);
    }
    /// <summary>
    /// Switching from automatic start to automatic next (or off and on again) inside the first
    /// second starts the three seconds anew, and the count shows them: 3, then 2, not the "5" the
    /// label reads until the first frame has counted.
    /// </summary>
    [Fact]
    public void A_countdown_started_again_within_its_first_second_shows_its_seconds_from_three()
    {
        var result = WonWithAutomaticStart();
        var count = result.AutoTimeCountLabel!;
        _r.Run(0.3f);
        Assert.Equal("3", count.text);

        _finger.Tap(Button(result, "AutoNextButton"));
        Assert.True(Dm.mDungeonAutoNextFlag);
        Assert.False(Dm.mDungeonAutoStartFlag);
        _r.Run(0.3f);
        Assert.Equal("3", count.text);

        // off and on again, still within the first second
        _finger.Tap(Button(result, "AutoNextButton"));
        _finger.Tap(Button(result, "AutoNextButton"));
        Assert.True(Dm.mDungeonAutoNextFlag);
        _r.Run(0.3f);
        Assert.Equal("3", count.text);
        _r.Run(1);
        Assert.Equal("2", count.text);
    }
    /// <summary>
    /// The deck closed by its back key or its close mark late in the countdown: the player has
    /// left it, so no run starts while it fades out and no ticket is taken.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_deck_closed_late_in_its_countdown_starts_no_run(bool backKey)
    {
        _r.Deck(DeckType.Gold, _r.Weapon(200_000_000));
        var deck = PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        deck.Setting(DeckType.Gold, DungeonType.GoldDungeon);
        _r.Run(0.5f);
        _finger.Tap(Button(deck, "AutoStartButton"));
        Assert.True(Dm.mDungeonAutoStartFlag);
        _r.Run(2.7f);
        Assert.Equal(PopupType.SelectDeckPopup, Top);

        if (backKey)
        {
            _finger.Back();
        }
        else
        {
            _finger.Tap(deck.CloseButton!.Object);
        }
        _r.Run(3);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
        Assert.Equal(Common.GoldTicketMax, Dm.mGoldDungeonTicket);
        Assert.NotEqual(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
    }

    /// <summary>
    /// The double reward taken late in the result's countdown leaves for the dungeons: the result
    /// fading out starts no further run behind the player's back.
    /// </summary>
    [Fact]
    public void The_double_reward_taken_late_in_the_countdown_leaves_without_a_further_run()
    {
        Dm.sCash = Common.SpecialDungeonReward2XCost;
        var result = WonWithAutomaticStart();
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water);
        _r.Run(2.7f);
        Assert.True(Dm.mIsDungeonResultFlag);

        _finger.Tap(Button(result, "MagicStone2XButton"));
        Assert.Equal(stones + result.RewardValue, Dm.getAttributeGoods(AttributeGoodsType.Stone, AttributeType.Water));
        _r.Run(3);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.Equal(DungeonState.Waiting, _r.Special.mDungeonState);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());
    }
}
