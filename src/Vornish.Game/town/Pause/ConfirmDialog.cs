using QMDefine;
using QMPopup;
using QMTextLanguage;

namespace Vornish.Game.Town.Pause;

/// <summary>The title's and the return-from-pause checks ask the player through the same dialog.</summary>
internal static class ConfirmDialog
{
    /// <summary>
    /// A confirm dialog by text keys, back key off: one button, or yes and no. Neither a tap beside
    /// it nor the back key closes it; only its buttons answer it.
    /// </summary>
    public static void Show(string title, string comment, SelectPopup.ButtonDelegate yes, SelectPopup.ButtonDelegate? no = null)
    {
        var popup = PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup);
        if (popup is not null)
        {
            popup.Setting(TextManager.GetText(title), TextManager.GetText(comment), no is null, yes, no, false);
            popup.HoldsBackKey = true;
        }
    }
}
