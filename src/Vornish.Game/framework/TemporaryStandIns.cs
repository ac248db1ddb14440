using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;

// Temporary: the least of classes other subsystems are building, so that this branch builds.
// The real classes replace each of these at the merge (delete this file then).

/// <summary>Stand-in for the game root's controller: the HUD buttons the framework shows and hides.</summary>
public class GameMain : SceneBase
{
    public SceneObject? OfflineButtonObject;
    public SceneObject? TodayRewardButtonObject;
    public SceneObject? EffectPool;
}

/// <summary>Stand-in for the tutorial director: only its running flag.</summary>
public class TutorialManager : Component
{
    private static TutorialManager? _instance;

    public bool mTutorialFlag;

    public static TutorialManager instance => Managers.Get(ref _instance, "TutorialManager");
}

/// <summary>Stand-in for a dungeon run: its type and the pick-up fly-out it plays.</summary>
public class DungeonObject : Component
{
    public DungeonType mDungeonType;

    public void PlayItemGetEffect(GiftType gType, Vector3 position, int count, AttributeType aType)
    {
    }
}

/// <summary>Stand-in for an owned weapon: its identity and picture.</summary>
public class UniversalObject
{
    public int UniversalIndex;
    public string SpriteName = "";
}
