using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// The tutorial director's shared core: the running flag and the two calls the guided actions
/// make. The progress number and the three completion flags live in the player state, where they
/// are saved. What each step shows is added by the tutorial screens.
/// </summary>
public class TutorialManager : Component
{
    public const int MainLastStep = 41;
    public const int TownFirstStep = 42;
    public const int TownLastStep = 57;
    public const int JobDoneStep = 65;

    private static TutorialManager? _instance;

    /// <summary>A segment is running; keeps the back key, town camera, world map and some prompts quiet.</summary>
    public bool mTutorialFlag;

    /// <summary>The next <see cref="endTutorial"/> repeats the current step instead of advancing.</summary>
    public bool mRestartFlag;

    /// <summary>Seconds on the current step.</summary>
    public float SkipTime;

    /// <summary>The focus frame of the current step is in use.</summary>
    public bool mFocusUseFlag;

    /// <summary>Plays a step by its number; the tutorial screens install it. Until then steps show nothing.</summary>
    public Action<int>? StepPlayer;

    public static TutorialManager instance => Managers.Get(ref _instance, "TutorialManager");

    public void startTutorial(int index)
    {
        SkipTime = 0;
        mFocusUseFlag = false;
        var dm = DataManager.instance;
        if (index != 0)
        {
            dm.mTutorialMainProgressIndex = index;
        }
        StepPlayer?.Invoke(dm.mTutorialMainProgressIndex);
        mTutorialFlag = true;
    }

    /// <summary>A camera move of the town tutorial has arrived: its steps wait for that.</summary>
    public void CameraMoveComplete()
    {
        if (DataManager.instance.mTutorialMainProgressIndex is 43 or 51 or 59)
        {
            endTutorial();
        }
    }

    public void endTutorial()
    {
        SkipTime = 0;
        var dm = DataManager.instance;
        var step = dm.mTutorialMainProgressIndex;
        if ((dm.mTutorialCompleteFlag && step == MainLastStep)
            || (dm.mTutorialTownCompleteFlag && step == TownLastStep)
            || (dm.mTutorialJobCompleteFlag && step == JobDoneStep))
        {
            return;
        }
        if (!mRestartFlag)
        {
            dm.mTutorialMainProgressIndex = step + 1;
        }
        startTutorial(0);
        mRestartFlag = false;
    }
}
