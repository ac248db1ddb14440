using QMDefine;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The yes/no question, the game's most used popup: a title, a comment and one OK button or OK
/// and Cancel. Each button acts at most once per <see cref="Setting"/>; OK leaves the closing to
/// its callback, Cancel without a callback closes the dialog.
/// </summary>
public sealed partial class SelectPopup : PopupBase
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

    /// <summary>The backdrop's button: a tap beside the dialog acts as the back key, when the caller allows it.</summary>
    public Button mBackKeyButton = null!;

    public bool YesFlag;
    public bool NoFlag;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Fills the dialog and re-arms both buttons.</summary>
    public void Setting(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no, bool BackKeyUseFlag)
    {
        YesFlag = false;
        NoFlag = false;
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
        mBackKeyButton.Enabled = BackKeyUseFlag;
        SingleOkay.SetActive(Single);
        MultiOkay.SetActive(!Single);
        MultiCancel.SetActive(!Single);
    }

    public void ClickYesButton()
    {
        if (YesFlag)
        {
            return;
        }
        YesFlag = true;
        mYesDelegate?.Invoke();
    }

    public void ClickNoButton()
    {
        if (NoFlag)
        {
            return;
        }
        NoFlag = true;
        DeleteMethod();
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

    private void BackKeyButton()
    {
        if (!mCloseFlag && !IsClosing)
        {
            AndroidBackKeyPopup();
        }
    }
}
