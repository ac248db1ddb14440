/*
 * Plays language changes through the whole restart: a tap on the preferences, a tap on an entry of
 * the language list, the wait for the new title, a tap on its label and the wait for a new game
 * screen. The tests differ in what they leave behind beforehand (open popups, a closed inventory,
 * a chat client, a moving announcement, an unpaid kill) and in what they then look for.
 * PopupManager, DataManager and the chat are reached through static instances, so references to
 * them are taken before or after the restart on purpose.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Town;

/// <summary>A language chosen by taps on the real game screen: the game starts again, with nothing of the old screen over its title and nothing of the last frame's play lost.</summary>
public sealed class LanguageRestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-language-").FullName;
    private readonly PauseGameScreen _screen;

    /// <summary>
    /// The test framework builds a new instance for each test, so every test starts from a
    /// directory and a game screen of its own.
    /// </summary>
    public LanguageRestartTests() => _screen = new PauseGameScreen(_dir);

    public void Dispose()
    {
        // The screen goes before the directory it was built on; a directory that still cannot be
        // deleted for an I/O reason is left behind rather than failing the test.
        _screen.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The language is chosen with the preferences and the language list both open, so the restart
    /// has popups to clear. The popup list, the touch blocker, the backdrop and the popups' own
    /// objects are checked separately, since an empty list alone would not show that the objects
    /// were hidden.
    /// </summary>
    [Fact]
    public void The_restart_after_a_language_change_leaves_no_popup_over_the_new_title()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        var list = PopupManager.instance.GetPopup<LanguagePopup>(QMDefine.PopupType.LanguagePopup)!;
        finger.Tap(list.vLanguageList[1]!.Object);

        // The pattern is false while no title exists, so the wait also covers the time in which
        // the old screen is taken down. The button must show as well, because the tests go on by
        // touching the title.
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(20);
        var pm = PopupManager.instance;
        Assert.Empty(pm.PopupList);
        Assert.False(pm.TouchBlockingObject!.ActiveSelf);
        Assert.Equal(0f, pm.Bakcground!.Alpha);
        // Names are collected instead of a count, so that a failure tells which popup stayed.
        var shown = pm.PopupParent!.GetComponentsInChildren<PopupBase>().Where(p => p.Object.ActiveInHierarchy).Select(p => p.Object.Name);
        Assert.Empty(shown);
        // the title's own touch answers the finger
        var label = finger.Find("LoadingLabel");
        // The label's position is in world units and the pointer's hit test takes pixels, hence
        // the division.
        var at = new System.Numerics.Vector2(label.Position.X, label.Position.Y) / InputState.WorldUnitsPerPixel;
        Assert.DoesNotContain("PopupManager", run.World.Pointer.TopHit(at)?.Object.Path ?? "", StringComparison.Ordinal);
    }

    [Fact]
    public void An_inventory_closed_before_a_language_change_opens_and_closes_on_the_new_game_screen()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        // opened and closed: the old screen's panel is set aside when the restart takes it away
        finger.Tap(run.Find("InventoryTab")!);
        run.Step(20);
        Assert.True(_screen.Game.InventoryViewFlag);
        finger.Back();
        run.Step(20);
        // The state the test depends on: the panel must be set aside, not just closed, when the
        // language changes.
        Assert.True(_screen.Game.InventoryParent!.Object.IsSetAside);

        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        // the set-aside panel's labels that show their keys take the new language at once: brought
        // back, a set-aside subtree tells its labels nothing
        var keyed = _screen.Game.InventoryParent!.Object.GetComponentsInChildren<Vornish.Game.Framework.Widgets.QMLabel>(includeInactive: true)
            .Where(l => !l.setFlag && l.mCountryCode != QMDefine.QMCountryCode.None && l.TextKeyValue is { Length: > 0 } and not "null")
            .ToList();
        // Copied into a list at once: a lazy query would read the labels only after the change and
        // find no difference.
        var before = keyed.Select(l => l.text).ToList();
        finger.Tap(PopupManager.instance.GetPopup<LanguagePopup>(QMDefine.PopupType.LanguagePopup)!.vLanguageList[1]!.Object);
        Assert.NotEmpty(keyed);
        Assert.All(keyed, l => Assert.Equal(QMTextLanguage.TextManager.GetText(l.TextKeyValue), l.text));
        // At least one text must have changed, or the check above would also pass with the
        // language left as it was. Zip pairs a label's new text with its old one by position in
        // the same list.
        Assert.Contains(keyed.Select(l => l.text).Zip(before), p => p.First != p.Second);
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        // Without this the search could have found the old screen, and the rest would test the
        // wrong inventory.
        Assert.NotSame(_screen.Game, game);
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");
        run.Step(5);
        // A popup open on the new screen could take the tap meant for the inventory tab.
        PopupManager.instance.CloseAllPopup();
        run.Step(20);

        finger.Tap(run.Find("InventoryTab")!);
        run.Step(20);
        var page = game.InventoryParent!.Object;
        Assert.True(game.InventoryViewFlag);
        Assert.True(page.ActiveInHierarchy);
        // its rows show
        Assert.True(game.vInventoryCell[0].Object.ActiveInHierarchy);
        finger.Back();
        run.Step(20);
        Assert.False(game.InventoryViewFlag);
        Assert.False(page.ActiveInHierarchy);
    }
    [Fact]
    public void Switched_to_simplified_chinese_the_new_game_screen_has_no_chat_left_from_before()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        var chat = QMSocial.QMChat.instance;
        // There must be a client to lose, or finding none after the restart would prove nothing.
        Assert.NotNull(chat.chatClient);

        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        // Entry 4 is simplified Chinese, which the country code confirms after the restart; the
        // other tests choose entry 1.
        finger.Tap(PopupManager.instance.GetPopup<LanguagePopup>(QMDefine.PopupType.LanguagePopup)!.vLanguageList[4]!.Object);
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");
        Assert.Equal(QMDefine.QMCountryCode.CN, DataManager.instance.m_eCountryCode);

        // the same chat object lives on, without a client: nothing is announced, and its look at the
        // connection every ten minutes does not bring one back
        Assert.Same(chat, QMSocial.QMChat.Existing);
        Assert.Null(chat.chatClient);
        Assert.False(chat.SendBroadcast(QMDefine.NotiPositionType.Gamble, 1));
        // Puts the timer at its full interval, so the look at the connection is due within the
        // next steps instead of after ten minutes.
        chat.HeartbitTime = QMSocial.QMChat.HeartbitInterval;
        run.Step(2);
        Assert.Null(chat.chatClient);
    }
    [Fact]
    public void An_announcement_heard_while_the_game_starts_again_in_a_new_language_shows_on_the_new_game_screen()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        var dm = DataManager.instance;
        dm.StartNoti("Before the change", QMDefine.NotiPositionType.Notice, 0);
        run.Step(40);
        // The first announcement has to be under way when the language changes: a state left at
        // Moving from the old screen could hold back the one that follows.
        Assert.Equal(QMDefine.NotiState.Moving, dm.mNotiState);

        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        finger.Tap(PopupManager.instance.GetPopup<LanguagePopup>(QMDefine.PopupType.LanguagePopup)!.vLanguageList[1]!.Object);
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        // the chat goes on across the restart: an announcement comes in while the title shows
        dm.StartNoti("Heard on the title", QMDefine.NotiPositionType.Notice, 0);
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");

        // The new screen must show the second announcement, not the one cut off by the restart. It
        // was given to the DataManager taken before the change, so that object's announcements
        // have to carry over to the new screen.
        Assert.True(game.mNotiObject!.ActiveInHierarchy);
        Assert.Equal("Heard on the title", game.mNotiLabel!.text);
        run.Step(200);
        // Once it has run its course, nothing may be left moving or waiting, the interrupted one
        // included.
        Assert.Equal(QMDefine.NotiState.None, dm.mNotiState);
        Assert.Empty(dm.vNotiPoolList);
    }

    [Fact]
    public void A_kill_of_the_frame_the_language_is_chosen_in_is_paid_and_kept_across_the_restart()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        var dm = PauseGameScreen.Dm;
        DungeonScreen.OneBlowParty(dm);
        dm.AllDungeonInfoRefresh();
        run.Step(5);
        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        var fight = dm.Run(DungeonType.NormalDungeon1)!;
        // The monster must be alive and in play here, so that the death seen one step later comes
        // from the blow prepared below.
        Assert.Equal(DungeonState.Playing, fight.mDungeonState);
        var floor = fight.mDungeonData.sDungeonLevel;
        var gold = dm.sGold;
        var entry = PopupManager.instance.GetPopup<LanguagePopup>(PopupType.LanguagePopup)!.vLanguageList[1]!.Object;
        // The point is worked out before the blow is made due, so the press can go into that very
        // frame.
        var at = finger.PointOn(entry)!.Value;

        // the blow falls in the frame of the press; the language is chosen at the release
        fight.AttackCoolTime[0] = fight.AttackSpeedTime[0];
        run.World.Input.FeedPointer(at, true);
        run.Step();
        // The monster is dead but its ceremony still runs: the floor and the gold are not yet paid
        // when the release arrives.
        Assert.Equal(DungeonState.MonsterDeadCeremony, fight.mDungeonState);
        run.World.Input.FeedPointer(at, false);

        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        var game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");
        // Taken from the instance again, so that the checks read the data the new screen plays
        // with, whether or not the object is the same.
        dm = DataManager.instance;
        Assert.Equal(floor + 1, dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonLevel);
        // Only a rise is asked for, as the amount a kill pays is not fixed here; the floor above
        // already shows that one kill was counted.
        Assert.True(dm.sGold > gold, $"{dm.sGold} gold, {gold} before the kill");
    }
}
