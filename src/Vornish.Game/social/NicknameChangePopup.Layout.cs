/*
 * Builds the rename dialog and fills the popup's NameInput, NameLabel and CloseButton. Those
 * fields are used without null checks, so Build has to set them before InitializePopup and Setting
 * run. OK leads to the rename request, while Cancel and the close mark only close the popup.
 */
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

public sealed partial class NicknameChangePopup
{
    /// <summary>The scene popup: a word on the name, the name field, OK and Cancel.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<NicknameChangePopup>();
        var f = LayoutKit.Dialog(popup, root, 620, 520, "NicknameChangePopup_TitleText", popup.DeleteMethod, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "NicknameChangePopup_CommentText", 24, LayoutKit.TextColor, 520, 90, 3, 0, 110);
        var box = f.Sprite("kit_textbox", "NameBox").Sliced().Size(480, 80).At(0, -10).Depth(2);
        // The placeholder is left blank because Setting supplies it, together with the character
        // limit and the current name.
        var field = UiBuilder.Under(box.Object).Input("", "NameLabel").FontSize(30).Color(LayoutKit.ButtonTextColor).Size(440, 60).Depth(3);
        field.Object.GetComponent<HitBox>()!.AutoSize = true;
        popup.NameInput = field.Object.GetComponent<InputField>()!;
        popup.NameLabel = field.Object.AddComponent<QMLabel>();
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 220, 80, 3, -125, -170, popup.ClickYesButton);
        var cancel = LayoutKit.Button(f, "kit_button_grey", "CancelButton", "Common_Cancel", 220, 80, 3, 125, -170, popup.DeleteMethod);
        // InitializePopup sets the same flag on the close button, the other control that runs
        // DeleteMethod.
        cancel.NoButtonFlag = true;
    }
}
