using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// What the yes/no question and the review dialog share: a title, a comment, one OK button or OK
/// and Cancel, the callbacks, and the same tree. Cancel without a callback closes the dialog.
/// </summary>
public abstract class QuestionPopup : PopupBase
{
    public delegate void ButtonDelegate();

    public ButtonDelegate? mYesDelegate;
    public ButtonDelegate? mNoDelegate;
    public QMLabel SelectTitleLabel = null!;
    public QMLabel SelectCommentLabel = null!;
    public QMLabel OkaySingleButtonLabel = null!;
    public QMLabel OkayMultiLabel = null!;
    public QMLabel NoButtonLabel = null!;
    public SceneObject MultiOkay = null!;
    public SceneObject MultiCancel = null!;
    public SceneObject SingleOkay = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    public abstract void ClickYesButton();

    public abstract void ClickNoButton();

    /// <summary>Title (hidden when empty), comment, callbacks, and the one- or two-button row.</summary>
    protected void FillQuestion(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no)
    {
        if (string.IsNullOrEmpty(Title))
        {
            SelectTitleLabel.Object.SetActive(false);
        }
        else
        {
            SelectTitleLabel.Object.SetActive(true);
            SelectTitleLabel.text = Title;
        }
        SelectCommentLabel.text = Comment ?? "";
        mYesDelegate = yes;
        mNoDelegate = no;
        SingleOkay.SetActive(Single);
        MultiOkay.SetActive(!Single);
        MultiCancel.SetActive(!Single);
    }

    /// <summary>The Cancel action: the no callback (which closes the dialog itself), else a plain close.</summary>
    public void DeleteMethod()
    {
        if (mNoDelegate is { } no)
        {
            no();
        }
        else
        {
            ClosePopup();
        }
    }

    /// <summary>The frame with the title, the comment and the button rows, under the backdrop the caller made.</summary>
    protected static Sprite BuildQuestion(QuestionPopup popup, UiBuilder ui, float commentHeight, float commentY, float buttonWidth, float buttonX)
    {
        var frame = LayoutKit.DialogFrame(ui, 620, 460, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        // the frame takes touches, so that a tap on the dialog is no tap beside it
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        popup.SelectTitleLabel = LayoutKit.Text(f, "TitleLabel", "", 36, LayoutKit.TitleColor, 560, 50, 2).At(0, 170);
        popup.SelectCommentLabel = LayoutKit.Text(f, "CommentLabel", "", 28, LayoutKit.TextColor, 560, commentHeight, 2).At(0, commentY);

        popup.SingleOkay = f.Object("SingleOkay").At(0, -160).With(row =>
            LayoutKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", buttonWidth, 80, 3, out popup.OkaySingleButtonLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiOkay = f.Object("MultiOkay").At(-buttonX, -160).With(row =>
            LayoutKit.Button(row, "kit_button_yellow", "OkButton", "Common_Okay", buttonWidth, 80, 3, out popup.OkayMultiLabel)
                .Runs(popup.ClickYesButton));
        popup.MultiCancel = f.Object("MultiCancel").At(buttonX, -160).With(row =>
            LayoutKit.Button(row, "kit_button_grey", "CancelButton", "Common_Cancel", buttonWidth, 80, 3, out popup.NoButtonLabel, no: true)
                .Runs(popup.ClickNoButton));
        popup.CloseButton = popup.MultiCancel.GetComponentInChildren<QMButton>(true)!;
        return frame;
    }
}
