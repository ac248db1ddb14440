// Sound numbers are what every caller passes; keep the values.

namespace QMSound;

public enum eSound
{
    /// <summary>
    /// Outside the range from 0 up, because an unset eSound is 0 and so means TitleBGM, not
    /// silence.
    /// </summary>
    None = -1,
    TitleBGM = 0,
    DungeonBGM = 1,
    DungeonBGM2 = 2,
    VillageBGM = 3,
    SpecialDungeonBGM = 4,
    /// <summary>
    /// QMSceneManager plays this twice per view change: in ChangeView after StopBGM, and when the
    /// doors start to reopen.
    /// </summary>
    Door = 5,
    Hit1 = 6,
    Hit2 = 7,
    Hit3 = 8,
    Hit4 = 9,
    Hit5 = 10,
    Hit6 = 11,
    Hit7 = 12,
    ButtonClick = 13,
    AchievementGet = 14,
    ItemGet = 15,
    ReinforceMaterial = 16,
    SkillUse = 17,
    DoubleAttack = 18,
    TripleAttack = 19,
    BackButtonClick = 20,
    AbilityReset = 21,
    BossStart = 22,
    ConstructureComplete = 23,
    Disassamble = 24,
    HeroHouseLevelUp = 25,
    JobReinforce = 26,
    LegendItemGet = 27,
    LevelupPopupLevelUp = 28,
    Rebirth = 29,
    ReinforceComplete = 30,
    ReinforceFailed = 31,
    ReinforceSuccess = 32,
    Repair = 33,
    Sell = 34,
    SkillUsePossible = 35,
    SlideButton = 36,
    Mix = 37,
    Gamble = 38,
    /// <summary>
    /// One past Gamble at 38, so it equals the count of sounds from 0; a sound added as 39 moves it
    /// to 40.
    /// </summary>
    Max = 39,
}

/// <summary>
/// An unset value is 0 and reads as BGM; no member stands for neither.
/// </summary>
public enum SoundType
{
    BGM = 0,
    SOUND = 1,
}
