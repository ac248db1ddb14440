// Enumeration values are part of the scene data and the callers' contracts: never renumber them.

namespace QMDefine;

/// <summary>
/// The popups: 0 to 70 are the scene popups (36 is reserved and never registered), 71 the
/// instantiated text box, 72 no popup at all. A new scene popup takes the next value past the last
/// member (73 on): every member but <see cref="TextPopup"/> and <see cref="Max"/> is a scene popup
/// type, registered by the class that claims it.
/// </summary>
public enum PopupType
{
    InventoryItemPopup = 0,
    CombinationPopup = 1,
    ReinforcePopup = 2,
    UnconditionalPopup = 3,
    LevelUpPopup = 4,
    RepairPopup = 5,
    SellPopup = 6,
    SelectPopup = 7,
    DisassemblePopup = 8,
    CombinationResultPopup = 9,
    AbilityChangePopup = 10,
    SkillUpPopup = 11,
    BuyPopup = 12,
    DungeonPopup = 13,
    SpecialDungeonResultPopup = 14,
    TownCommonPopup = 15,
    HeroLevelUpPopup = 16,
    JobChangePopup = 17,
    JobReinforcePopup = 18,
    RebirthHousePopup = 19,
    AchievementPopup = 20,
    OfflineRewardPopup = 21,
    LegendForgePopup = 22,
    LegendForgeItemPopup = 23,
    CollectPopup = 24,
    ShopPopup = 25,
    GamblePopup = 26,
    GamblePackagePopup = 27,
    TodayRewardPopup = 28,
    PreferencePopup = 29,
    CouponPopup = 30,
    VocPopup = 31,
    BuffSelectPopup = 32,
    RankingPopup = 33,
    RankingInfoPopup = 34,
    NicknameChangePopup = 35,
    RankingItemInfoPopup = 37,
    BannerPopup = 38,
    ExitPopup = 39,
    ReviewPopup = 40,
    MagicStoneShopPopup = 41,
    ChallengeGetPopup = 42,
    DailyGetPopup = 43,
    LanguagePopup = 44,
    AllRepairPopup = 45,
    SelectDeckPopup = 46,
    SelectJobPopup = 47,
    SelectItemPopup = 48,
    JuniorAttendPopup = 49,
    NormalAttendPopup = 50,
    DailyMissionPopup = 51,
    ItemManagePopup = 52,
    ItemManageTimeBuyPopup = 53,
    WorldSelectPopup = 54,
    RuneInventoryPopup = 55,
    RuneInfoPopup = 56,
    RuneCombinationPopup = 57,
    RuneUsePopup = 58,
    RuneEquipPopup = 59,
    RuneGamblePopup = 60,
    DailyHammerGetPopup = 61,
    EventBannerPopup = 62,
    MoneyStorePopup = 63,
    TranscendPopup = 64,
    OfferwallPopup = 65,
    FreeFactoryPopup = 66,
    EventPopup = 67,
    FreeHammerFactoryPopup = 68,
    OfferwallPopup2 = 69,
    FreeFactoryResultPopup = 70,
    TextPopup = 71,
    Max = 72,

    /// <summary>The template new popups are written from.</summary>
    ExamplePopup = 73,
}

/// <summary>How a new popup joins the open ones.</summary>
public enum PopupAddType
{
    Overlap = 0, Push = 1, PrevDelete = 2, MAX = 3,
}

/// <summary>A popup's opening animation.</summary>
public enum PopupAnimationType
{
    UpDown = 0, Scale1 = 1, Scale2 = 2, Left = 3, Right = 4, DownUp = 5, Toast = 6, MAX = 7,
}
