using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class SpecialDungeonResultPopup
{
    public const float FrameWidth = 640f;
    public const float FrameHeight = 860f;

    /// <summary>Where the kinds' panels stand in the frame.</summary>
    public const float PanelY = 90f;

    /// <summary>The world map's kinds build their panels under <see cref="mTreasureParent"/>, <see cref="mWorldParent"/> and <see cref="mDragonRaidParent"/>.</summary>
    static partial void BuildOtherKindPanels(SpecialDungeonResultPopup popup);

    /// <summary>
    /// The scene popup: the title, the gold and weekly panel (the stage reached, the reward and the
    /// two double-reward buttons), the places of the other kinds' panels, and at the foot the
    /// automatic start and next switches with the countdown and the exit. It has no close button:
    /// a result is left by its exit or its next run.
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SpecialDungeonResultPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "");
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(480, 80).At(0, FrameHeight / 2 - 40).Depth(2);
        popup.TitleLabel = LayoutKit.Label(f, "TitleLabel", "SpecialResultTitleText", 34, LayoutKit.TitleColor, 440, 56, 3, 0, FrameHeight / 2 - 36);

        popup.mWeeklyParent = f.Object("WeeklyParent").At(0, PanelY).With(w =>
        {
            w.Sprite("kit_panel_inner", "StageBackground").Sliced().Size(520, 150).At(0, 150).Depth(2);
            LayoutKit.Label(w, "StageCaption", "SpecialResultStageText", 24, LayoutKit.TextColor, 480, 36, 3, 0, 195);
            popup.mBestStageLabel = LayoutKit.Label(w, "BestStageLabel", "", 40, LayoutKit.TitleColor, 480, 56, 3, 0, 135);
            w.Sprite("kit_panel_inner", "RewardBackground").Sliced().Size(520, 120).At(0, -10).Depth(2);
            LayoutKit.Label(w, "RewardCaption", "SpecialResultRewardText", 24, LayoutKit.TextColor, 480, 36, 3, 0, 25);
            popup.mGoldSprite = w.Sprite("ui_main_5", "GoldSprite").Size(60, 60).At(-110, -30).Depth(3);
            popup.mAttributeSprite = w.Sprite("ui_attributestone1", "AttributeSprite").Size(60, 60).At(-110, -30).Depth(3);
            popup.mRewardLabel = LayoutKit.Label(w, "RewardLabel", "", 36, LayoutKit.TitleColor, 260, 50, 3, -60, -30, Pivot.Left);

            popup.DoubleRewardObject = w.Object("DoubleReward").At(0, -150).With(x =>
            {
                LayoutKit.Label(x, "DoubleCaption", "SpecialResult2XTitleText", 22, LayoutKit.TextColor, 520, 32, 3, 0, 62);
                var video = LayoutKit.Button(x, "kit_button_green", "Video2XButton", "SpecialResultVideo2XText", 230, 80, 3, -125, 0, popup.ClickVideo2X);
                UiBuilder.Under(video.Object).Sprite("ui_icon_video", "Icon").Size(44, 44).At(-80, 0).Depth(5);
                var stones = LayoutKit.Button(x, "kit_button_yellow", "MagicStone2XButton", "", 230, 80, 3, 125, 0, popup.Click2X);
                var s = UiBuilder.Under(stones.Object);
                s.Sprite("ui_main_6", "Icon").Size(44, 44).At(-60, 0).Depth(5);
                popup.MagicStoneLabel = LayoutKit.Label(s, "MagicStoneLabel", "", 30, LayoutKit.ButtonTextColor, 120, 44, 5, 20, 0);
            });
        });
        popup.mTreasureParent = f.Object("TreasureParent").At(0, PanelY);
        popup.mWorldParent = f.Object("WorldParent").At(0, PanelY);
        popup.mDragonRaidParent = f.Object("DragonRaidParent").At(0, PanelY);
        BuildOtherKindPanels(popup);

        popup.Automatic = BuildAutomaticRow(f, popup.ClickAutoStart, popup.ClickAutoNext);
        var exit = LayoutKit.Button(f, "kit_button_yellow", "ExitButton", "Common_Exit", 200, 84, 3, 200, -FrameHeight / 2 + 80, popup.ClickOkay);
        popup.Automatic.EnterLabel = exit.Object.FindDescendant("Label")?.GetComponent<QMLabel>();
    }

    private const float SwitchWidth = 170f;

    /// <summary>A switch's caption between its mark's right edge and the button's, so that the mark covers none of its letters.</summary>
    private static void BesideMark(QMLabel caption, float markRight)
    {
        const float gap = 4f, margin = 8f;
        var left = markRight + gap;
        var right = SwitchWidth / 2 - margin;
        caption.Object.At((left + right) / 2, 0);
        caption.GetUILabel().Width = (int)(right - left);
    }

    /// <summary>
    /// The two automatic switches at the foot of the result and the deck popups: automatic start
    /// (its mark turns while on) and automatic next (its mark slides while on, under a cover where
    /// a kind has no next stage), with the countdown over the go button.
    /// </summary>
    public static AutomaticRow BuildAutomaticRow(UiBuilder f, Action clickStart, Action clickNext)
    {
        var row = new AutomaticRow();
        var y = -FrameHeight / 2 + 80;
        var startButton = LayoutKit.Button(f, "kit_button_grey", "AutoStartButton", "SpecialAutoStartText", SwitchWidth, 84, 3, out var startCaption).At(-210, y).Runs(clickStart);
        var startMark = UiBuilder.Under(startButton.Object).Sprite("ui_icon_auto", "Mark").Size(36, 36).At(-62, 0).Depth(5);
        BesideMark(startCaption, -62 + 18);
        var start = row.StartTween = LayoutKit.Tween<TweenRotation>(startMark.Object);
        start.From = 0;
        start.To = -360;
        start.Duration = 1.2f;
        start.Style = TweenStyle.Loop;

        var nextButton = LayoutKit.Button(f, "kit_button_grey", "AutoNextButton", "SpecialAutoNextText", SwitchWidth, 84, 3, out var nextCaption).At(-20, y).Runs(clickNext);
        var nextMark = UiBuilder.Under(nextButton.Object).Sprite("kit_arrow_right", "Mark").Size(30, 30).At(-62, 0).Depth(5);
        // the mark slides up to 6 to the right of its place
        BesideMark(nextCaption, -56 + 15);
        var next = row.NextTween = LayoutKit.Tween<TweenPosition>(nextMark.Object);
        next.From = new Vector3(-66, 0, 0);
        next.To = new Vector3(-56, 0, 0);
        next.Duration = 0.4f;
        next.Style = TweenStyle.PingPong;

        // the cover takes the touches meant for automatic next
        var cover = f.Sprite("kit_dim", "NextBlockObject").Sliced().Size(170, 84).At(-20, y).Depth(8).Alpha(0.75f);
        cover.HitBox();
        // over the button's mark, clear of its caption
        UiBuilder.Under(cover.Object).Sprite("kit_lock", "Lock").Size(30, 34).At(-59, 0).Depth(9);
        row.NextBlock = cover.Object;
        cover.Object.SetActive(false);

        var badge = f.Sprite("kit_badge_count", "AutoTimeBackground").Size(64, 44).At(270, y + 56).Depth(9);
        row.CountLabel = LayoutKit.Label(UiBuilder.Under(badge.Object), "AutoTimeCountLabel", "", 26, LayoutKit.TextColor, 60, 40, 10, 0, 0);
        row.CountLabel.GetUILabel().Text = "5";
        row.Background = badge.Object;
        badge.Object.SetActive(false);
        return row;
    }
}
