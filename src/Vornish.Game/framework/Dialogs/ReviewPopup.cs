using QMDefine;
using QMTextLanguage;

namespace QMPopup;

/// <summary>The review prompt's dialog: like the yes/no question, but its buttons act on every press and their captions are set by key.</summary>
[ScenePopup(PopupType.ReviewPopup)]
public sealed partial class ReviewPopup : QuestionPopup
{
    // the buttons of a question just shown wait before they answer: the first yes refills the
    // dialog in place, and the second click of a double click would land on the new question's
    // button and send the player to the store unasked
    private Vornish.Game.Framework.Widgets.DoubleClickPause _justFilled;

    public void Setting(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no)
    {
        FillQuestion(Title, Comment, Single, yes, no);
        _justFilled.Start(World);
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

    public override void ClickYesButton()
    {
        if (!_justFilled.Holds(World))
        {
            mYesDelegate?.Invoke();
        }
    }

    public override void ClickNoButton()
    {
        if (!_justFilled.Holds(World))
        {
            DeleteMethod();
        }
    }
}
