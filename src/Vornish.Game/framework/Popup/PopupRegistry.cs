using QMDefine;

namespace QMPopup;

/// <summary>
/// The scene popups, one line each: the type and the builder of its tree. A subsystem adds the
/// line of each popup it builds; types not listed stay unregistered (36 never is).
/// </summary>
internal static class PopupRegistry
{
    internal static void RegisterAll()
    {
        PopupManager.Register(PopupType.SelectPopup, SelectPopup.Build);
        PopupManager.Register(PopupType.TodayRewardPopup, TodayRewardPopup.Build);
        PopupManager.Register(PopupType.ReviewPopup, ReviewPopup.Build);
        PopupManager.Register(PopupType.ItemManagePopup, ItemManagePopup.Build);
        PopupManager.Register(PopupType.ItemManageTimeBuyPopup, ItemManageTimeBuyPopup.Build);
    }
}
