using Vornish.Engine;

namespace QMPopup;

public sealed partial class ReviewPopup
{
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ReviewPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = PopupKit.Backdrop(ui, out _);
        var frame = PopupKit.DialogFrame(ui, 620, 460, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        popup.SelectTitleLabel = PopupKit.Text(f, "TitleLabel", "", 36, PopupKit.TitleColor, 560, 50, 2).At(0, 170);
        popup.SelectCommentLabel = PopupKit.Text(f, "CommentLabel", "", 28, PopupKit.TextColor, 560, 200, 2).At(0, 10);
        popup.SingleOkay = f.Object("SingleOkay").At(0, -160).With(row =>
            PopupKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", 260, 80, 3, out popup.OkaySingleButtonLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiOkay = f.Object("MultiOkay").At(-145, -160).With(row =>
            PopupKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", 260, 80, 3, out popup.OkayMultiLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiCancel = f.Object("MultiCancel").At(145, -160).With(row =>
            PopupKit.Button(row, "kit_button_grey", "CancelButton", "Common_Cancel", 260, 80, 3, out popup.NoButtonLabel, no: true)
                .Runs(popup.ClickNoButton));
        popup.CloseButton = popup.MultiCancel.GetComponentInChildren<QMButton>(true)!;
    }
}
