using System.Text;
using QMDefine;
using QMNetwork;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Social;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// The nickname shown in the rankings and carried by announcements and reports. The new name is
/// sent to the server, which decides; a name it refuses gives way to the one before.
/// </summary>
[ScenePopup(PopupType.NicknameChangePopup)]
public sealed partial class NicknameChangePopup : PopupBase
{
    /// <summary>The longest name the field takes, in characters (the server's own limit by default).</summary>
    public static int MaxNickLength { get; set; } = 12;

    public QMLabel NameLabel = null!;
    public InputField NameInput = null!;
    public StringBuilder sb = new();
    public QMButton CloseButton = null!;

    private static DataManager DM => DataManager.instance;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>The field shows the current name.</summary>
    public void Setting()
    {
        NameInput.Placeholder = TextManager.GetText("NicknameChangePopup_PlaceholderText");
        NameInput.CharacterLimit = MaxNickLength;
        NameInput.Value = DM.mNickName;
    }

    /// <summary>The name typed so far.</summary>
    public string FieldText => NameInput.Value;

    public void ClickYesButton()
    {
        if (DM.Social.TryRename(FieldText) == RenameStart.SameName)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("NicknameChangePopup_SameText"), false);
            return;
        }
        DM.TouchBlock(true, true);
        _request = new Web_SetNickName(NetworkCallBack);
        NetworkManager.instance.Web_Request(_request, false);
    }

    private Web_SetNickName? _request;

    // the server's answer to a request whose sign-in token it does not take
    private const int SignTokenRefused = -4;

    public void NetworkCallBack(bool bResult)
    {
        DM.TouchBlock(false, false);
        DM.Social.RenameAnswered(bResult);
        if (bResult)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("NicknameChangePopup_CompleteText"), false);
            ClosePopup();
            return;
        }
        // the popup stays for another try; the player is told why, or OK would seem to do nothing
        if (_request?.nResult == SignTokenRefused)
        {
            // the server did not take the device's sign-in, not the name: the name may well be free
            PopupManager.instance.CreateTextPopup(TextManager.GetText("SignTokenErrorText"), false, PopupAddType.Overlap);
        }
        else if (_request?.nResult is { } result && result != Common.ServerFailureResult)
        {
            PopupManager.instance.CreateToast(TextManager.GetText("NicknameChangePopup_RefusedText"), false);
        }
        else
        {
            PopupManager.instance.CreateTextPopup(TextManager.GetText("Common_NetworkError"), false, PopupAddType.Overlap);
        }
    }

    public void DeleteMethod() => ClosePopup();
}
