using QMSocial;
using Vornish.Engine;

namespace QMPopup;

public sealed partial class FreeFactoryPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 640f;

    /// <summary>A factory's tree: the title, the uses left, what it gives, the countdown and the get button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<FreeFactoryPopup>();
        var f = RankingLayout.Dialog(popup, root, FrameWidth, FrameHeight, "");
        popup.CloseButton = PopupKit.CloseMark(f, FrameWidth / 2 - 35, FrameHeight / 2 - 30, 6).Runs(popup.CloseGamblePopup);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, FrameHeight / 2 - 36).Depth(2);
        popup.TitleLabel = RankingLayout.Label(f, "TitleLabel", "", 32, PopupKit.TitleColor, 380, 50, 3, 0, FrameHeight / 2 - 32);
        popup.TodayCountLabel = RankingLayout.Label(f, "TodayCountLabel", "", 26, PopupKit.TextColor, 520, 40, 3, 0, 150);
        popup.CommentLabel = RankingLayout.Label(f, "CommentLabel", "", 24, PopupKit.TextColor, 520, 100, 3, 0, 50);
        popup.ReaminTimeLabel = RankingLayout.Label(f, "ReaminTimeLabel", "", 26, PopupKit.TitleColor, 520, 40, 3, 0, -60);
        var button = RankingLayout.Button(f, "kit_button_green", "GetButton", "FactoryGetText", 260, 84, 3, 0, -190, popup.ClickGetItem);
        popup.buttonObject = button.Object;
        popup.ButtonSprite = button.Object.GetComponent<Sprite>();
        popup.ButtonLabel = button.Object.GetComponentInChildren<QMLabel>(true);
    }
}
