using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>The support message: an e-mail address and a message, sent to the support service.</summary>
[ScenePopup(PopupType.VocPopup)]
public sealed partial class VocPopup : PopupBase, ISettingPopup
{
    public const string EmailPlaceholder = "E-Mail";
    public const string MessagePlaceholder = "Message";

    public QMLabel? emailLabel;
    public QMLabel? messageLabel;
    public QMButton? CloseButton;

    /// <summary>The fields the player types into; their labels are the two above.</summary>
    public InputField? emailInput;
    public InputField? messageInput;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>Both fields empty, showing what goes in them.</summary>
    public void Setting()
    {
        Reset(emailInput, emailLabel, EmailPlaceholder);
        Reset(messageInput, messageLabel, MessagePlaceholder);
    }

    private static void Reset(InputField? field, QMLabel? label, string placeholder)
    {
        if (field is not null)
        {
            field.Value = "";
            field.Placeholder = placeholder;
        }
        else
        {
            label?.ForceText(placeholder);
        }
    }

    /// <summary>What the player typed into a field (its label's text without a field).</summary>
    private static string Typed(InputField? field, QMLabel? label) => field?.Value ?? label?.text ?? "";

    public void ClickYesButton()
    {
        var email = Typed(emailInput, emailLabel).Trim();
        var message = Typed(messageInput, messageLabel).Trim();
        if (email.Length == 0 || email == EmailPlaceholder)
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("VocErrorEmailEmptyText"), false, PopupAddType.Overlap);
            return;
        }
        if (message.Length == 0 || message == MessagePlaceholder)
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("VocErrorCommentEmptyText"), false, PopupAddType.Overlap);
            return;
        }
        // the form goes at once; a message that did not arrive is said when the service has answered
        DataManager.instance.sendVOC(email, message, () =>
            PopupManager.instance.CreateTextPopup(TextManager.GetText("VocSendFailedText"), false, PopupAddType.Overlap));
        ClosePopup();
    }

    public void DeleteMethod() => ClosePopup();
}
