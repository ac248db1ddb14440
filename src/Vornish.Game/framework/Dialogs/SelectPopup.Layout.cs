using Vornish.Engine;

namespace QMPopup;

public sealed partial class SelectPopup
{
    /// <summary>The dialog's tree: backdrop, frame with title and comment, the one- and two-button rows.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<SelectPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);

        popup.BackgroundSprite = PopupKit.Backdrop(ui, out _);
        popup.BackgroundSprite.Object.AddComponent<HitBox>();
        popup.mBackKeyButton = popup.BackgroundSprite.Object.AddComponent<Button>();
        popup.mBackKeyButton.AddClick(popup.BackKeyButton);
        // the backdrop's alpha belongs to its fade: the button tints an empty widget instead
        popup.mBackKeyButton.Target = UiBuilder.Under(popup.BackgroundSprite.Object).Widget("PressTint", 0, 0);

        var frame = PopupKit.DialogFrame(ui, 620, 460, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        // the frame takes touches, so that a tap on the dialog is no tap beside it
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        popup.SelectTitleLabel = PopupKit.Text(f, "TitleLabel", "", 36, PopupKit.TitleColor, 560, 50, 2).At(0, 170);
        popup.SelectCommentLabel = PopupKit.Text(f, "CommentLabel", "", 28, PopupKit.TextColor, 560, 230, 2).At(0, 30);

        popup.SingleOkay = f.Object("SingleOkay").At(0, -160).With(row =>
            PopupKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out popup.OkaySingleButtonLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiOkay = f.Object("MultiOkay").At(-140, -160).With(row =>
            PopupKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out popup.OkayMultiLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiCancel = f.Object("MultiCancel").At(140, -160).With(row =>
            PopupKit.Button(row, "kit_button_grey", "CancelButton", "Common_Cancel", 240, 80, 3, out popup.NoButtonLabel, no: true)
                .Runs(popup.ClickNoButton));
        popup.CloseButton = popup.MultiCancel.GetComponentInChildren<QMButton>(true)!;
    }
}
