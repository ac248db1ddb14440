using QMTextLanguage;
using Vornish.Engine;

namespace QMPopup;

/// <summary>The review prompt's dialog: like the yes/no question, but its buttons act on every press and their captions are set by key.</summary>
public sealed partial class ReviewPopup : PopupBase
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

    public void Setting(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no)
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

    /// <summary>The captions by text key; an empty key keeps the caption.</summary>
    public void ButtonTextSetting(string yes, string no)
    {
        if (!string.IsNullOrEmpty(yes))
        {
            var text = TextManager.GetText(yes);
            OkayMultiLabel.ForceText(text);
            OkaySingleButtonLabel.ForceText(text);
        }
        if (!string.IsNullOrEmpty(no))
        {
            NoButtonLabel.ForceText(TextManager.GetText(no));
        }
    }

    public void ClickYesButton() => mYesDelegate?.Invoke();

    public void ClickNoButton() => DeleteMethod();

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
}
