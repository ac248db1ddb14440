using QMDefine;
using QMTextLanguage;
using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// The yes/no question, the game's most used popup: a title, a comment and one OK button or OK
/// and Cancel. Each button acts at most once per <see cref="Setting"/>; OK leaves the closing to
/// its callback, Cancel without a callback closes the dialog.
/// </summary>
[ScenePopup(PopupType.SelectPopup)]
public sealed partial class SelectPopup : QuestionPopup
{
    /// <summary>The backdrop's button: a tap beside the dialog acts as the back key, when the caller allows it.</summary>
    public Button mBackKeyButton = null!;

    public bool YesFlag;
    public bool NoFlag;

    /// <summary>Fills the dialog and re-arms both buttons.</summary>
    public void Setting(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no, bool BackKeyUseFlag)
    {
        YesFlag = false;
        NoFlag = false;
        HoldsBackKey = false;
        FillQuestion(Title, Comment, Single, yes, no);
        mBackKeyButton.Enabled = BackKeyUseFlag;
    }

    /// <summary>The question every magic-stone shortage asks: its yes leads to the magic-stone shop; nothing is spent.</summary>
    public void SettingMagicStoneLack() =>
        Setting(TextManager.GetText("MagicStoneLackTitleText"), TextManager.GetText("MagicStoneLackCommentText"), false,
            OutcomePresenter.GotoMagicStoneShop, null, true);

    /// <summary>The magic-stone shortage question in a new dialog.</summary>
    public static SelectPopup? ShowMagicStoneLack()
    {
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        popup?.SettingMagicStoneLack();
        return popup;
    }

    public override void ClickYesButton()
    {
        if (YesFlag)
        {
            return;
        }
        YesFlag = true;
        mYesDelegate?.Invoke();
    }

    public override void ClickNoButton()
    {
        if (NoFlag)
        {
            return;
        }
        NoFlag = true;
        DeleteMethod();
    }

    // a tap beside the dialog in its first moments (the second click of a double click on what
    // opened it) never gets here: the popups take no tap then
    private void BackKeyButton()
    {
        if (!mCloseFlag && !IsClosing)
        {
            AndroidBackKeyPopup();
        }
    }
}
