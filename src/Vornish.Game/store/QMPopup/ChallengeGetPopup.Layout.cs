/*
 * Builds the challenge package popup with a fixed set of six rows, which Setting later fills,
 * colours or hides to match the package's steps.
 */
using Vornish.Engine;

namespace QMPopup;

public sealed partial class ChallengeGetPopup
{
    public const float FrameWidth = 640f;
    public const float FrameHeight = 640f;

    /// <summary>Rows for the steps of the longest package.</summary>
    public const int CellCount = 6;

    /// <summary>The challenge package's tree: what it pays, a row a step, each with its two pointers.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<ChallengeGetPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "ChallengeGetPopup_Title", popup.ClickClose, out popup.CloseButton);
        LayoutKit.Label(f, "CommentLabel", "ChallengeGetPopup_CommentText", 24, LayoutKit.TextColor, 560, 60, 3, 0, FrameHeight / 2 - 110);
        // Setting walks this array and not the package's data, so steps beyond CellCount would get
        // no row.
        popup.vCellList = new ChallengeCell[CellCount];
        for (var i = 0; i < CellCount; i++)
        {
            // The first row's centre is at 320 - 180 = 140, and each later one is 70 lower.
            var row = f.Object("ChallengeCell" + i).At(0, FrameHeight / 2 - 180 - 70 * i);
            var cell = row.AddComponent<ChallengeCell>();
            var r = UiBuilder.Under(row);
            cell.mLabel = LayoutKit.Label(r, "Label", "", 26, ChallengeCell.WillColor, 460, 50, 3, 0, 0);
            // Kept so that the cell's Update can read the label's width and place the pointers
            // just outside it.
            cell.mLabelWidget = cell.mLabel.GetUILabel();
            // Setting activates both pointers only for the step in progress; Update then
            // overwrites their x every frame, so 245 is just a starting place.
            cell.mLeftTrans = r.Label(">", "LeftPointer").FontSize(26).Color(ChallengeCell.NowColor).Size(30, 40).Depth(3).At(-245, 0).Object.Active(false);
            cell.mRightTrans = r.Label("<", "RightPointer").FontSize(26).Color(ChallengeCell.NowColor).Size(30, 40).Depth(3).At(245, 0).Object.Active(false);
            popup.vCellList[i] = cell;
        }
        LayoutKit.Button(f, "kit_button_yellow", "OkButton", "Common_Okay", 240, 80, 3, out _).At(0, -FrameHeight / 2 + 70).Runs(popup.ClickClose);
    }
}
