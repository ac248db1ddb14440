// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

public enum SceneType
{
    None = -1, Title = 0, Game = 1, Max = 2,
}

/// <summary>The names the scenes are registered and loaded under.</summary>
public static class SceneNames
{
    /// <summary>The logo, where every start (and a restart after a cloud load) begins.</summary>
    public const string Logo = "Logo";
}

public enum LoadingState
{
    None = 0, LoadScreenFadeIn = 1, Loading = 2, LoadScreenFadeOut = 3, Complete = 4, Max = 5,
}

public enum PopupStyle
{
    Ok = 0, OKCancle = 1,
}

public enum StoreTab
{
    MagicStone = 0, Gamble = 1, Item = 2, Ticket = 3, Package = 4,
}

public enum DPSAnimationType
{
    None = 0, Ready = 1, ActiveDown = 2, Active = 3, Numbering = 4, DeActive = 5,
}

public enum NotiPositionType
{
    Gamble = 0, Combination = 1, Reinforce = 2, BuyLegendWeapon = 3, Notice = 4, Max = 5,
}

public enum NotiState
{
    None = 0, Scale = 1, Moving = 2, End = 3,
}

public enum UseRankingScroll
{
    Normal = 0, Special = 1,
}

public enum VerificationState
{
    None = 0, UserToken = 1, RegistUUID = 2, RegistGuidePopupWait = 3, SignTry = 4, Signing = 5,
    SignGuidePopupWait = 6,
}

public enum TImeUseState
{
    None = 0, NetAndLocal = 1, NetOnly = 2, LocalOnly = 3,
}

public enum TimeType
{
    None = 0, NTP = 1, Local = 2,
}

public enum ItemManageUseType
{
    NotUse = 0, Sell = 1, Diassamble = 2,
}
