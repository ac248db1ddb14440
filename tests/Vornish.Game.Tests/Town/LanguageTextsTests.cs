using System.Text.RegularExpressions;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Town;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// What the screens show after the player changes the language: the popups live on across the
/// restart, and what they wrote once must follow the new language, in the new language's font.
/// </summary>
public sealed class LanguageTextsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-language-").FullName;
    private readonly PauseGameScreen _screen;

    // the sign-in switches the beginner attendance on
    public LanguageTextsTests()
    {
        _screen = new PauseGameScreen(_dir, () => $"{{\"result\":0,\"time\":{PauseGameScreen.Now},\"nick\":\"Hero\",\"token\":\"t9\",\"days3\":1}}");
        var dm = DataManager.instance;
        // past the village's and the jobs' tutorials too, and far enough down the first dungeon for the attendance to open
        dm.mTutorialTownCompleteFlag = true;
        dm.mTutorialJobCompleteFlag = true;
        dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.AttendOpenStage;
    }

    public void Dispose()
    {
        _screen.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private const string Prefs = "PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/";

    [Fact]
    public void Switched_from_english_to_japanese_the_screens_seen_before_speak_japanese()
    {
        var run = _screen.Run;
        var pm = PopupManager.instance;
        var english = VisitScreens(run, _screen.Game, pm);
        Assert.Contains("Armoury Dungeon I", english.LockText, StringComparison.Ordinal);
        Assert.Equal("Coupon code", english.Placeholder);

        var game = SwitchToJapanese(run, _screen.Game);

        // the lock text of the second dungeon's card, the empty coupon field, the gifts' titles and
        // the hero house's slot locks were written once, in English
        var (lockText, placeholder, titles, slotLock) = VisitScreens(run, game, pm);
        Assert.Equal(TextManager.Format("DungeonOpenText1", TextManager.GetText("ItemDungeonTitleText"), Common.DungeonOpenCondition[1, 0]) + "\n"
            + TextManager.GetText("DungeonOpenText2"), lockText);
        Assert.Equal(TextManager.GetText("CouponInputText"), placeholder);
        Assert.Equal(Enumerable.Range(1, 3).Select(i => TextManager.Format("AttendRewardTitleText", i)), titles);
        Assert.Equal(TextManager.Format("WeaponOpenText", DataManager.instance.vDungeonDataList[DungeonType.NormalDungeon1].mOpenEquipLevel[1]), slotLock);
        Assert.Equal(0, run.World.CallbackErrors);
    }

    [Fact]
    public void In_japanese_the_texts_the_code_writes_are_drawn_in_the_japanese_face()
    {
        var run = _screen.Run;
        var pm = PopupManager.instance;
        VisitScreens(run, _screen.Game, pm);
        var game = SwitchToJapanese(run, _screen.Game);

        // the new game screen: the guide's title and the parties' levels are written by the code
        // before their first frame, and were drawn in the Korean face
        var shown = new List<QMLabel>();
        NotJapanese(run, shown);
        Assert.Contains(shown, l => l.Object.Name == "GuideTitleLabel");
        Assert.Contains(shown, l => l.Object.Name == "DungeonPartyLevelLabel");
        // and the popups' texts the code writes, after the change too
        VisitScreens(run, game, pm, inside: () => NotJapanese(run, shown));
        Assert.Contains(shown, l => l.Object.Name == "CommentLabel" && l.Object.Parent?.Name == "Reward1");
        Assert.Equal(0, run.World.CallbackErrors);
    }

    [Fact]
    public void In_japanese_message_boxes_and_a_floor_s_toast_are_drawn_in_the_japanese_face()
    {
        var run = _screen.Run;
        var pm = PopupManager.instance;
        // every toast of the pool shown once in English, each with a message of its own
        for (var i = 0; i < PopupManager.ToastCount; i++)
        {
            pm.CreateToast("Toast " + (char)('a' + i), false);
            run.Step(2);
        }
        Assert.All(pm.ToastPopups.Storage, t => Assert.Equal(QMCountryCode.US, t!.TextLabel.mCountryCode));
        run.Step(200);
        var game = SwitchToJapanese(run, _screen.Game);

        // the support page sent without an address: its message box
        var finger = run.Finger;
        finger.Tap(game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap(Prefs + "SupportButton");
        run.Step(20);
        finger.Tap("PopupManager/PopupParent/VocPopup/Content/MainBackgroundSprite/SendButton");
        run.Step(20);
        var box = pm.PopupList[^1] as TextPopup;
        Assert.NotNull(box);
        Assert.Equal(TextManager.GetText("VocErrorEmailEmptyText"), box.TextLabel.Text);
        Assert.Equal(TextManager.JapaneseFontPath, box.TextLabel.FontName);

        // a new floor's first clear, told by a toast whose number is written into its label
        pm.CreateToast(TextManager.GetText(DungeonObject.FirstClearToastKey), 12, true);
        run.Step(2);
        var toast = pm.ToastPopups.Storage.Single(t => t is { Object.ActiveInHierarchy: true })!;
        Assert.Equal(TextManager.SafeFormat(TextManager.GetText(DungeonObject.FirstClearToastKey), 12L), toast.TextLabel.text);
        Assert.Equal(TextManager.JapaneseFontPath, toast.TextLabel.GetUILabel().FontName);
    }

    [Fact]
    public void In_japanese_the_inventory_s_deck_tabs_keep_their_captions_words_whole()
    {
        var run = _screen.Run;
        var game = SwitchToJapanese(run, _screen.Game);
        run.Finger.Tap(run.Find("InventoryTab")!);
        run.Step(20);
        Assert.True(game.InventoryViewFlag);
        for (var d = 1; d <= 5; d++)
        {
            var caption = run.Find($"UI Root/GameRoot/InventoryPanel/InventoryParent/DeckTab{d}/Label")!.GetComponent<Label>()!;
            var lines = caption.Layout.Glyphs.GroupBy(g => g.Line).Select(g => string.Concat(g.Select(c => (char)c.Codepoint))).ToList();
            // "武器ダンジョン 1" broke as "武器ダンジ" over "ョン 1": a line began with a small kana; it
            // breaks at its space now, and a name without one shrinks onto a line
            Assert.True(lines.Count is 1 or 2, $"'{caption.Text}' in {lines.Count} lines");
            Assert.True(lines.Count == 1 || lines[0].EndsWith(' ') || lines[1].StartsWith(' '), $"'{caption.Text}' broke as {string.Join(" / ", lines)}");
            Assert.All(lines, l => Assert.DoesNotContain(l.TrimStart()[0], "ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶー・、。！？）」』"));
        }
    }

    // the language list's Japanese, by taps, and the new game screen after the restart
    private GameMain SwitchToJapanese(GameRun run, GameMain game)
    {
        var finger = run.Finger;
        finger.Tap(game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap(Prefs + "LanguageButton");
        run.Step(10);
        finger.Tap(PopupManager.instance.GetPopup<LanguagePopup>(PopupType.LanguagePopup)!.vLanguageList[1]!.Object);
        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(5);
        run.Tap(run.Find("LoadingLabel")!);
        game = run.World.FindComponent<GameMain>(includeInactive: true)!;
        Assert.True(run.RunUntil(() => game.mInitFlag, 200), "the new game screen did not start");
        run.Step(5);
        PopupManager.instance.CloseAllPopup();
        run.Step(20);
        Assert.Equal(QMCountryCode.JP, TextManager.Language);
        return game;
    }

    // every label on the screen that shows Japanese is drawn in the Japanese face
    private static void NotJapanese(GameRun run, List<QMLabel> shown)
    {
        var labels = new List<QMLabel>();
        foreach (var root in run.World.Roots)
        {
            root.GetComponentsInChildren(includeInactive: false, labels);
        }
        foreach (var q in labels)
        {
            var l = q.GetUILabel();
            if (!q.Object.ActiveInHierarchy || !Regex.IsMatch(l.Text, @"[\u3040-\u30FF\u4E00-\u9FFF]"))
            {
                continue;
            }
            Assert.True(l.FontName == TextManager.JapaneseFontPath, $"'{l.Text}' at {q.Object.Path} is drawn in {l.FontName ?? "the default face"}");
            shown.Add(q);
        }
    }

    // opens each by the player's taps, looks, and closes it with the back key
    private static (string LockText, string Placeholder, string[] Titles, string SlotLock) VisitScreens(GameRun run, GameMain game, PopupManager pm, Action? inside = null)
    {
        var finger = run.Finger;
        finger.Tap(run.Find("DungeonTab")!);
        run.Step(20);
        var dungeons = pm.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        Assert.True(dungeons.Object.ActiveInHierarchy);
        inside?.Invoke();
        var lockText = LockText(dungeons, 1);
        finger.Back();
        run.Step(30);

        finger.Tap(game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap(Prefs + "CouponButton");
        run.Step(20);
        var coupon = pm.GetPopup<CouponPopup>(PopupType.CouponPopup)!;
        Assert.True(coupon.Object.ActiveInHierarchy);
        inside?.Invoke();
        var placeholder = coupon.CouponInput!.Placeholder;
        finger.Back();
        run.Step(30);
        finger.Back();
        run.Step(30);

        finger.Tap(game.Object.FindDescendant("JuniorAttendButton")!);
        run.Step(20);
        var junior = pm.GetPopup<JuniorAttendPopup>(PopupType.JuniorAttendPopup)!;
        Assert.True(junior.Object.ActiveInHierarchy);
        inside?.Invoke();
        var titles = junior.RewardTitleLabels.Select(l => l!.text).ToArray();
        finger.Back();
        run.Step(30);
        Assert.Empty(pm.PopupList);

        // the hero house, from the village's quick menu: its parties' slot locks
        if (!DataManager.instance.mTownView)
        {
            finger.Tap(run.Find("VillageTab")!);
            run.Step(30);
        }
        finger.Tap("UI Root/GameRoot/TownUIParent/TownUiPanel/TownQuickMenu/QuickItem6/Button");
        run.Step(20);
        var house = pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        Assert.True(house.Object.ActiveInHierarchy);
        inside?.Invoke();
        var slotLock = ((HeroHouseCell)house.vHeroCellList[0]!).LockLabels[1]!.text;
        finger.Back();
        run.Step(30);
        Assert.Empty(pm.PopupList);
        return (lockText, placeholder, titles, slotLock);
    }

    private static string LockText(DungeonPopup popup, int cell) =>
        popup.Object.FindDescendant("NormalDungeonCell" + cell)!.GetComponent<NormalDungeonCell>()!.LockLabel!.text;
}
