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
        PopupManager.Register(PopupType.HeroLevelUpPopup, HeroLevelUpPopup.Build);
        PopupManager.Register(PopupType.JobChangePopup, JobChangePopup.Build);
        PopupManager.Register(PopupType.JobReinforcePopup, JobReinforcePopup.Build);
        PopupManager.Register(PopupType.RebirthHousePopup, RebirthHousePopup.Build);
        PopupManager.Register(PopupType.SelectJobPopup, SelectJobPopup.Build);
        PopupManager.Register(PopupType.RankingPopup, RankingPopup.Build);
        PopupManager.Register(PopupType.RankingInfoPopup, RankingInfoPopup.Build);
        PopupManager.Register(PopupType.NicknameChangePopup, NicknameChangePopup.Build);
        PopupManager.Register(PopupType.RankingItemInfoPopup, RankingItemInfoPopup.Build);
    }
}
