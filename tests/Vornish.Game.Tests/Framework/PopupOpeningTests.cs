using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Framework;

/// <summary>
/// A popup takes no tap in its first moments on screen (a double click's interval): the second
/// click of a double click on what opened it lands where the popup now stands, and acts on nothing.
/// </summary>
public sealed class PopupOpeningTests
{
    private const string Question = "PopupManager/PopupParent/SelectPopup/Content/MainBackgroundSprite";

    /// <summary>A question opened with one OK button, which counts its answers.</summary>
    private sealed class Asked : IDisposable
    {
        public Asked()
        {
            PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)!.Setting("", "Really?", true, () => Yes++, null, true);
            Ok = FrameworkWorld.ScreenPoint(T.Find(Question + "/SingleOkay/OkButton"));
        }

        public FrameworkWorld T { get; } = new();

        public Vector2 Ok { get; }

        public int Yes { get; private set; }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void A_question_takes_no_tap_for_a_double_click_s_interval_and_every_tap_after()
    {
        using var q = new Asked();

        // the second click, a few frames after the first opened the question
        q.T.Step(4);
        q.T.Tap(q.Ok);
        Assert.Equal(0, q.Yes);

        // the player's time passes, no longer than the interval (at 60 frames a second)
        var frames = 6;
        while (PopupManager.instance.TakesNoTap)
        {
            q.T.Step();
            Assert.True(++frames < 30, "the popup still takes no tap");
        }
        Assert.InRange(frames, (int)(PopupManager.OpeningSeconds * 60), (int)(PopupManager.OpeningSeconds * 60) + 2);
        q.T.Tap(q.Ok);
        Assert.Equal(1, q.Yes);
    }

    [Fact]
    public void The_interval_counts_from_the_first_frame_the_popup_is_on_screen()
    {
        // a long frame that built the popup: a click given meanwhile reaches the next frame, which
        // comes with that frame's whole length on the clock, and is the second click all the same
        using var q = new Asked();
        q.T.World.Input.FeedPointer(q.Ok, true);
        q.T.World.Input.FeedPointer(q.Ok, false);
        new HeadlessHost(q.T.World, 0.5f).StepOne();
        Assert.Equal(0, q.Yes);
        Assert.True(PopupManager.instance.TakesNoTap);
        q.T.Step((int)(PopupManager.OpeningSeconds * 60) + 2);
        q.T.Tap(q.Ok);
        Assert.Equal(1, q.Yes);
    }

    [Fact]
    public void A_double_click_on_a_button_that_asks_leaves_the_question_open_and_a_tap_beside_it_later_closes_it()
    {
        // the hub's first sector lies above the question's frame: the second click fell on the
        // question's backdrop, which closed it at once (a flash)
        using var w = new HeroWorld();
        var g = w.G;
        // the day's uses restored at the start, and the wait over
        w.Dm.FreeMagicStone2FactoryWaitDate = DateTime.MinValue;
        var finger = new Finger(g.World, () => g.Step());
        finger.Tap(g.Gm.Object.FindDescendant("OfferwallButton")!);
        g.Run(1f, 1f / 60f);
        var hub = HeroWorld.Pm.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2)!;
        var get = hub.GetButton(0)!;
        Assert.True(get.ActiveInHierarchy);

        finger.DoubleTap(get, framesApart: 12);
        g.Run(1f, 1f / 60f);
        Assert.True(w.IsOpen(PopupType.SelectPopup));
        Assert.Equal(PopupType.SelectPopup, HeroWorld.Pm.GetTopDepthPopupType());

        finger.Tap(new Vector2(0, 560));
        g.Run(1f, 1f / 60f);
        Assert.False(w.IsOpen(PopupType.SelectPopup));
        Assert.Equal(PopupType.OfferwallPopup2, HeroWorld.Pm.GetTopDepthPopupType());
    }

    [Fact]
    public void A_double_click_on_a_treasure_floor_s_enter_opens_its_deck_and_nothing_in_it()
    {
        using var w = new HeroWorld(d => d.mTreasureDungeonTicket = 40);
        var g = w.G;
        var finger = new Finger(g.World, () => g.Step());
        finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        g.Run(1f, 1f / 60f);
        const string dungeons = "PopupManager/PopupParent/DungeonPopup/Content/MainBackgroundSprite/";
        finger.Tap(dungeons + "Tab3");
        g.Run(1f, 1f / 60f);
        var enter = finger.Find(dungeons + "CommonDungeonParent/TreasureDungeonParent/TreasureScrollView/Rows/CommonDungeonCell0/GoButton");

        finger.DoubleTap(enter, framesApart: 9);
        g.Run(1f, 1f / 60f);
        Assert.Equal([PopupType.DungeonPopup, PopupType.SelectDeckPopup], HeroWorld.Pm.PopupList.Select(p => p.ePopupType));
    }
}
