using QMDefine;
using QMNetwork;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The coupon entry: the code typed in is sent as it is, and the request grants what the server
/// gives for it (or says why not). The popup stays open for another code.
/// </summary>
[ScenePopup(PopupType.CouponPopup)]
public sealed partial class CouponPopup : PopupBase, ISettingPopup
{
    /// <summary>Shows what is typed into <see cref="CouponInput"/>.</summary>
    public QMLabel? CouponTextLabel;

    /// <summary>The field the code is typed into.</summary>
    public InputField? CouponInput;

    public QMButton? CloseButton;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>The empty field says what goes in it (on its first frame, as the labels take their texts).</summary>
    public override void StartPopup() => ShowPlaceholder();

    /// <summary>The popup outlives a change of language: shown again, its empty field speaks the new one.</summary>
    public override void EnablePopup()
    {
        if (mPlaceholderLanguage != QMCountryCode.None && mPlaceholderLanguage != TextManager.Language)
        {
            ShowPlaceholder();
        }
    }

    // the language of the empty field's text
    private QMCountryCode mPlaceholderLanguage = QMCountryCode.None;

    private void ShowPlaceholder()
    {
        if (CouponInput is not null)
        {
            mPlaceholderLanguage = TextManager.Language;
            CouponInput.Placeholder = TextManager.GetText("CouponInputText");
        }
    }

    public void Setting()
    {
    }

    /// <summary>The code as typed, without what the empty field shows in its place.</summary>
    public string Typed => CouponInput?.Value ?? CouponTextLabel?.text ?? "";

    /// <summary>Sends the code; touches wait for the answer.</summary>
    public void ClickYesButton()
    {
        DataManager.instance.TouchBlock(true, true);
        NetworkManager.instance.Web_Request(new Web_Coupon(null) { mTodayRewardFlag = false, couponText = Typed }, false);
    }

    public void DeleteMethod() => ClosePopup();
}
