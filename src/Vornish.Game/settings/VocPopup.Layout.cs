/*
 * Builds the support form's objects and stores the inputs, their labels and the close button in
 * the popup's fields. Field makes each input the same way, differing in size, height on the page
 * and character limit. Setting then empties both inputs, and ClickYesButton reads them when the
 * send button is pressed.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class VocPopup
{
    /// <summary>The form's tree: the frame with its title, the e-mail and message fields, and the send button.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<VocPopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 640, 800, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 368).Depth(2);
        LayoutKit.Text(f, "TitleLabel", "VocTitleText", 34, LayoutKit.TitleColor, 380, 50, 3).At(0, 372);
        popup.CloseButton = LayoutKit.CloseMark(f, 290, 370, 4).Runs(popup.DeleteMethod);

        f.Sprite("kit_textbox", "EmailBackground").Sliced().Size(560, 80).At(0, 250).Depth(2);
        // The input is 520 by 60 inside a box of 560 by 80, a margin of 20 at the sides and 10
        // above and below; both must keep the same y.
        popup.emailInput = Field(f, "EmailInput", EmailPlaceholder, 520, 60, 250, 100, out popup.emailLabel);
        f.Sprite("kit_textbox", "MessageBackground").Sliced().Size(560, 380).At(0, -10).Depth(2);
        // The placeholder constant is also what ClickYesButton compares with, so a message equal
        // to it counts as empty.
        popup.messageInput = Field(f, "MessageInput", MessagePlaceholder, 520, 340, -10, 1000, out popup.messageLabel);

        LayoutKit.Button(f, "kit_button_yellow", "SendButton", "VocSendText", 260, 80, 3, out _).At(0, -300).Runs(popup.ClickYesButton);
    }

    private static InputField Field(UiBuilder f, string name, string placeholder, float width, float height, float y, int limit, out QMLabel? label)
    {
        var l = f.Input(placeholder, name).FontSize(28).Color(LayoutKit.ButtonTextColor).Size(width, height).At(0, y).Depth(3);
        label = l.Object.AddComponent<QMLabel>();
        // The input must already carry an InputField; without one the next line would throw.
        var field = l.Object.GetComponent<InputField>()!;
        field.CharacterLimit = limit;
        return field;
    }
}
