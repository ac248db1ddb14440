using QMDefine;
using QMModel;

namespace Vornish.Game.Dungeon;

/// <summary>
/// What the runs and the dungeon popups need of the game screen above them: its dungeon block, the
/// HUD's effects, the block's buttons' handlers and the way to the world map (the game screen
/// implements it; reached through the world's services while one is up).
/// </summary>
public interface IDungeonScreen : IWorldService
{
    /// <summary>The main screen's dungeon block, when it is built.</summary>
    DungeonBlock? Block { get; }

    /// <summary>A bonus video is waiting to be watched.</summary>
    bool WaitADViewFlag { get; }

    void ClickBossChallange();

    void clickAllRepair();

    void ClickChallengePopup();

    void ClickBonusGet();

    void ClickAddCheck();

    void StartBossLabelEffect();

    void StartBossClearLabelEffect();

    void UseSkillEffect(string spriteName, string LabelText);

    void SetDrageHelper(bool active);

    void JoinWorldMap();

    void LeaveRunToWorldMap(DungeonType kind);

    void SpecialDungeonHud(bool inRun);

    /// <summary>The first normal dungeon reached the attendance's floor: the attendance's locks come off.</summary>
    void OpenAttendLocks();

    /// <summary>The rebirth house shows (with its quick-menu badge) once a run reached floor 100.</summary>
    void ShowRebirthHouse(bool reached);
}
