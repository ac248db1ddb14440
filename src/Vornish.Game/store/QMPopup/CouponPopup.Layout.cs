/*
 * Builds the coupon popup, whose send button passes the typed code to the server through
 * ClickYesButton.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class CouponPopup
{
    public const float FrameWidth = 600f;
    public const float FrameHeight = 480f;

    /// <summary>Longest code the field takes.</summary>
    public const int CodeLimit = 32;

    /// <summary>The coupon entry's tree: the frame and title, the code field, and the send button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<CouponPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "Common_Coupon", popup.DeleteMethod, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "CouponCommentText", 26, LayoutKit.TextColor, 520, 70, 3, 0, 110);
        f.Sprite("kit_textbox", "CouponBackground").Sliced().Size(480, 80).At(0, 0).Depth(2);
        // Starts empty; StartPopup sets the placeholder in the current language.
        var input = f.Input("", "CouponInput").FontSize(30).Color(LayoutKit.ButtonTextColor).Size(440, 60).At(0, 0).Depth(3);
        // Sits on the same object as the input field; Typed falls back to its text only when the
        // field gives no value.
        popup.CouponTextLabel = input.Object.AddComponent<QMLabel>();
        // The "!" checks nothing: without an InputField on this object, setting the limit below
        // would throw.
        popup.CouponInput = input.Object.GetComponent<InputField>()!;
        popup.CouponInput.CharacterLimit = CodeLimit;
        LayoutKit.Button(f, "kit_button_yellow", "YesButton", "CouponSendText", 240, 80, 3, out _).At(0, -150).Runs(popup.ClickYesButton);
    }
}
