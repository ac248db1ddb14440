using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>The popups the manager makes from templates: the text box, the today-reward box and the toast.</summary>
internal static class DialogTemplates
{
    public static void Register(TemplateRegistry t)
    {
        FrameworkTemplates.Add(t, PopupManager.TextPopupPath, TextPopup.Build);
        FrameworkTemplates.Add(t, PopupManager.TodayRewardPopupPath, TodayRewardPopup.Build);
        FrameworkTemplates.Add(t, PopupManager.ToastPopupPath, ToastPopup.Build);
    }
}
