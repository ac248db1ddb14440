/*
 * Builds the object tree of the beginner attendance popup and stores in the component's fields the
 * parts that change while it runs. The component is added first, because the close mark and the
 * claim buttons take its methods as handlers. The reward texts and the countdown are made blank
 * here and written later by ShowRewardTexts, Setting and LateUpdatePopup, while Refresh sets the
 * look of the buttons and the claimed marks.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class JuniorAttendPopup
{
    public const float FrameWidth = 640f;
    public const float FrameHeight = 860f;

    private static readonly string[] RewardIcons = ["ui_store_23", "ui_magicstone_6", "ui_store_6"];

    /// <summary>The beginner attendance's tree: the frame and title, three reward rows with their claim buttons, and the countdown.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<JuniorAttendPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "JuniorAttendTitleText", popup.DeleteMethod, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "JuniorAttendCommentText", 24, LayoutKit.TextColor, 560, 70, 3, 0, 300);

        // The position in this array is the reward index that the handler passes to GetProcess, so
        // the order must match RewardIcons and the per-reward label and button arrays.
        Action[] clicks = [popup.ClickGet1, popup.ClickGet2, popup.ClickGet3];
        for (var i = 0; i < clicks.Length; i++)
        {
            // A for loop shares one i between its passes, so the lambda captures this copy and
            // keeps its own row's number.
            var index = i;
            // The rows sit at y 170, 0 and -170; at 150 high, that leaves a gap of 20 between
            // them.
            f.Sprite("kit_row", "Reward" + (i + 1)).Sliced().Size(580, 150).At(0, 170 - i * 170).Depth(2).With(r =>
            {
                r.Sprite(RewardIcons[index], "Icon").Size(96, 96).At(-220, 0).Depth(3);
                popup.RewardTitleLabels[index] = LayoutKit.Label(r, "TitleLabel", "", 26, LayoutKit.TitleColor, 260, 40, 3, -150, 30, Pivot.Left);
                popup.RewardCommentLabels[index] = LayoutKit.Label(r, "CommentLabel", "", 24, LayoutKit.TextColor, 260, 40, 3, -150, -25, Pivot.Left);
                var button = r.Sprite(AttendClock.DarkSprite, "GetButton").Size(150, 70).At(195, 0).Depth(4);
                button.Object.AddComponent<HitBox>();
                popup.GetButtonSprites[index] = button;
                popup.GetButtons[index] = button.Object.AddComponent<QMButton>().Runs(clicks[index]).Paying();
                LayoutKit.Text(UiBuilder.Under(button.Object), "Label", "AttendGetText", 26, LayoutKit.ButtonTextColor, 130, 50, 5);
                // The mark shares the button's position but lies above its label (depth 6 over 5),
                // and stays hidden until the reward counts as claimed.
                popup.GetMarkObjects[index] = r.Sprite("kit_check", "GetMark").Size(72, 72).At(195, 0).Depth(6).Active(false).Object;
            });
        }

        LayoutKit.Label(f, "CoolTimeTitle", "AttendNextTimeText", 24, LayoutKit.TextColor, 300, 40, 3, -60, -330);
        popup.mCoolTimeLabel = LayoutKit.Label(f, "CoolTimeLabel", "", 28, LayoutKit.TitleColor, 160, 40, 3, 150, -330);
    }
}
