using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Framework;

/// <summary>Only the top popup answers the finger, and what is under a popup is drawn under its dim.</summary>
public sealed class TopPopupTests
{
    private const string Frame = "PopupManager/PopupParent/{0}/Content/MainBackgroundSprite/";

    private static string In(string popup, string control) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Frame, popup) + control;

    private static Vector2 At(SceneObject o) => new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;

    [Fact]
    public void Send_tapped_three_times_gives_one_message_and_the_field_under_it_takes_no_focus()
    {
        using var h = new HeroWorld();
        var g = h.G;
        var finger = new Finger(g.World, () => g.Step(0.05f));
        finger.Tap(h.Gm.Object.FindDescendant("PreferenceButton")!);
        h.Settle();
        finger.Tap(In("PreferencePopup", "SupportButton"));
        h.Settle();
        var send = finger.Find(In("VocPopup", "SendButton"));
        var email = finger.Find(In("VocPopup", "EmailInput"));

        // both fields empty: the first tap says so, the next two land on its dim
        for (var i = 0; i < 3; i++)
        {
            finger.Tap(At(send));
        }
        h.Settle();
        var box = Assert.Single(PopupManager.instance.PopupList.OfType<TextPopup>());
        Assert.Equal(QMTextLanguage.TextManager.GetText("VocErrorEmailEmptyText"), box.TextLabel.Text);
        Assert.Equal(PopupType.TextPopup, PopupManager.instance.GetTopDepthPopupType());

        finger.Tap(At(email));
        Assert.False(email.GetComponent<InputField>()!.IsSelected);
        g.World.Input.FeedText(new TextInputEvent(TextInputKind.Character, "x"));
        g.Step();
        Assert.Equal("", email.GetComponent<InputField>()!.Value);
    }

    [Theory]
    [InlineData(PopupAddType.PrevDelete)]
    [InlineData(PopupAddType.Push)]
    public void A_popup_making_way_for_a_message_takes_no_tap_while_it_goes(PopupAddType how)
    {
        using var h = new HeroWorld();
        var g = h.G;
        var pm = PopupManager.instance;
        var yes = 0;
        var ask = pm.CreatePopup<SelectPopup>(PopupType.SelectPopup)!;
        ask.Setting("Title", "Comment", true, () => yes++, null, false);
        h.Settle();
        var ok = ask.SingleOkay.GetComponentInChildren<HitBox>()!.Object;
        var at = new Finger(g.World, () => g.Step(0.05f)).PointOn(ok)!.Value;

        // the message waits for the question to leave; the question's button is no longer there to press
        pm.CreateTextPopup("Done", false, how);
        for (var frame = 0; frame < 40 && pm.GetTopDepthPopupType() != PopupType.TextPopup; frame++)
        {
            var top = g.World.Pointer.TopHit(at)?.Object;
            Assert.True(top != ok, $"frame {frame}: the question's button still takes taps");
            g.World.Input.FeedPointer(at, true);
            g.World.Input.FeedPointer(at, false);
            g.Step(0.05f);
        }
        Assert.Equal(0, yes);
        Assert.Equal(PopupType.TextPopup, pm.GetTopDepthPopupType());
    }

    [Fact]
    public void Every_popup_and_message_box_has_a_backdrop_that_takes_the_taps_beside_its_frame()
    {
        using var h = new HeroWorld();
        var pm = PopupManager.instance;
        var made = new[] { PopupManager.TextPopupPath, PopupManager.TodayRewardPopupPath }
            .Select(path => h.G.World.Templates.Load(path)!.Instantiate(h.G.World, Vector3.Zero, null).GetComponent<PopupBase>()!);
        var open = pm.mPopupGeneric.Values.Concat(made).Where(p => p.BackgroundSprite?.Object.GetComponent<HitBox>() is not { FullScreen: true });
        Assert.Empty(open.Select(p => p.GetType().Name));
        // the seventy of the game and the example popup new ones are written from
        Assert.Equal(71, pm.mPopupGeneric.Count);
    }

    [Fact]
    public void The_dungeon_list_opened_again_while_it_was_closing_is_drawn_under_a_popup_opened_over_it()
    {
        using var h = new HeroWorld();
        var pm = PopupManager.instance;
        // the dungeon list opened over another popup, which then goes: the list's own panels stand higher than a first popup's
        PopupManager.Open<ISettingPopup>(PopupType.EventPopup)!.Setting();
        h.Gm.ClickDungeonTab();
        h.Settle();
        pm.GetPopup<PopupBase>(PopupType.EventPopup)!.ClosePopup();
        h.Settle();
        // a view switch closes the list and opens it again at once, as the way back from a special run does
        var list = pm.GetPopup<Vornish.Game.Dungeon.DungeonPopup>(PopupType.DungeonPopup)!;
        list.ClosePopup();
        PopupManager.Open<ISettingPopup>(PopupType.DungeonPopup)!.Setting();
        h.Settle();
        var caption = h.G.World.Find(In("DungeonPopup", "NormalParent/NormalScrollView/Grid/NormalDungeonCell1/LockSprite/LockLabel"))!.GetComponent<Widget>()!;
        Assert.True(caption.DrawOrder > list.MainBackgroundSprite!.DrawOrder, "the lock caption is under its own list's frame");

        PopupManager.Open<ISettingPopup>(PopupType.EventPopup)!.Setting();
        h.Settle();
        var over = pm.GetPopup<PopupBase>(PopupType.EventPopup)!;
        Assert.True(caption.DrawOrder < over.BackgroundSprite!.DrawOrder, "the lock caption is drawn above the dim of the popup over it");
    }
}
