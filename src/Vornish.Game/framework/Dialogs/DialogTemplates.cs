using System.Runtime.CompilerServices;

namespace QMPopup;

/// <summary>The popups the manager makes from templates: the text box, the today-reward box and the toast.</summary>
internal static class DialogTemplates
{
    // added to the framework's templates when the game's code loads, before any world runs
    [ModuleInitializer]
    internal static void Register() => FrameworkTemplates.AddSet(static t =>
    {
        FrameworkTemplates.Add(t, PopupManager.TextPopupPath, TextPopup.Build);
        FrameworkTemplates.Add(t, PopupManager.TodayRewardPopupPath, TodayRewardPopup.Build);
        FrameworkTemplates.Add(t, PopupManager.ToastPopupPath, ToastPopup.Build);
    });
}
