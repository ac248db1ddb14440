using QMDefine;
using QMSocial;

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
        PopupManager.Register(PopupType.RankingPopup, RankingPopup.Build);
        PopupManager.Register(PopupType.RankingInfoPopup, RankingInfoPopup.Build);
        PopupManager.Register(PopupType.NicknameChangePopup, NicknameChangePopup.Build);
        PopupManager.Register(PopupType.RankingItemInfoPopup, RankingItemInfoPopup.Build);
        PopupManager.Register(PopupType.ReinforcePopup, ReinforcePopup.Build);
        PopupManager.Register(PopupType.UnconditionalPopup, UnconditionalPopup.Build);
        PopupManager.Register(PopupType.LevelUpPopup, LevelUpPopup.Build);
        PopupManager.Register(PopupType.RepairPopup, RepairPopup.Build);
        DungeonObject.RepairPopupOpener = RepairPopup.Open;
        PopupManager.Register(PopupType.SellPopup, SellPopup.Build);
        PopupManager.Register(PopupType.DisassemblePopup, DisassemblePopup.Build);
        PopupManager.Register(PopupType.AllRepairPopup, AllRepairPopup.Build);
    }
}
