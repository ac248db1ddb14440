using QMPopup;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Data;

/// <summary>
/// The review prompt as the player state names it: the questions are the dialogs' own
/// (<see cref="ReviewPrompt"/>); <see cref="mReviewFlag"/> ends it.
/// </summary>
public partial class DataManager
{
    /// <summary>The product's page in the store (a build setting).</summary>
    public static string ReviewStorePageURL { get => ReviewPrompt.StorePageURL; set => ReviewPrompt.StorePageURL = value; }

    /// <summary>Asks the first question, unless a tutorial runs.</summary>
    public void startReview() => ReviewPrompt.Start(World.FindComponent<ITutorialState>(includeInactive: true) is { mTutorialFlag: true });

    /// <summary>They enjoy it: will they rate it?</summary>
    public void FirstReviewYes() => ReviewPrompt.FirstYes();

    /// <summary>They do not: a closing word with one button.</summary>
    public void FirstReviewNo() => ReviewPrompt.FirstNo();

    /// <summary>To the store; not asked again.</summary>
    public void SecondReviewYes() => ReviewPrompt.SecondYes();

    /// <summary>Not now: asked again at the next chance.</summary>
    public void SecondReviewNo() => ReviewPrompt.SecondNo();

    public void EndRewviewOkay() => ReviewPrompt.EndOkay();

    // answered for good: a plain field the features do not watch, so the quit's save is told that
    // something changed (an answer in the seconds after a periodic save was lost with the window)
    void IPlayerState.ReviewAnswered(bool forGood)
    {
        mReviewFlag = forGood;
        if (forGood)
        {
            MarkSaveDue();
        }
    }

    /// <summary>Does nothing; nothing calls it.</summary>
    public void GamePause(bool flag)
    {
    }
}
