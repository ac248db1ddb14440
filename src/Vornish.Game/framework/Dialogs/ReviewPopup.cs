using QMDefine;
using QMTextLanguage;
using Vornish.Engine;

namespace QMPopup;

/// <summary>The review prompt's dialog: like the yes/no question, but its buttons act on every press and their captions are set by key.</summary>
[ScenePopup(PopupType.ReviewPopup)]
public sealed partial class ReviewPopup : QuestionPopup
{
    public void Setting(string Title, string Comment, bool Single, ButtonDelegate? yes, ButtonDelegate? no)
    {
        FillQuestion(Title, Comment, Single, yes, no);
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

    public override void ClickYesButton() => mYesDelegate?.Invoke();

    public override void ClickNoButton() => DeleteMethod();
}
