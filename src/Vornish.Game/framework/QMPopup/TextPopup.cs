using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>The message box made from its template for every <see cref="PopupManager.CreateTextPopup"/>.</summary>
public sealed partial class TextPopup : PopupBase
{
    public Label TextLabel = null!;
    public Label OKLabel = null!;
    public Label CancelLabel = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Does nothing: the box always shows its OK button.</summary>
    public void PopupStyleSetting(PopupStyle Style)
    {
    }

    /// <summary>
    /// The message as it is (no text lookup), in the language's font: the template's default face
    /// drew a Japanese message with Korean Hanja, and the characters it lacks from another face.
    /// </summary>
    public void SetText(string text)
    {
        TextManager.instance.SetFont(TextLabel);
        TextLabel.Text = text;
    }
}
