using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The review prompt: players far enough in the first dungeon are asked, in up to two steps,
/// whether they enjoy the game and then whether they will rate it. <see cref="mReviewFlag"/> ends it.
/// </summary>
public partial class DataManager
{
    /// <summary>The product's page in the store (a build setting).</summary>
    public static string ReviewStorePageURL { get; set; } = "https://vornish.example/store";

    /// <summary>Asks the first question, unless a tutorial runs.</summary>
    public void startReview()
    {
        if (World.FindComponent<ITutorialState>(includeInactive: true) is { mTutorialFlag: true })
        {
            return;
        }
        var popup = PopupManager.instance.CreatePopup<ReviewPopup>(PopupType.ReviewPopup);
        if (popup is null)
        {
            return;
        }
        popup.Setting("", TextManager.GetText("FirstReviewCommonText"), false, FirstReviewYes, FirstReviewNo);
        popup.ButtonTextSetting("FirstReviewYesButtonText", "FirstReviewNoButtonText");
    }

    /// <summary>They enjoy it: will they rate it?</summary>
    public void FirstReviewYes()
    {
        if (PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("SecondReviewCommonText")), false, SecondReviewYes, SecondReviewNo);
        popup.ButtonTextSetting("SecondReviewYesButtonText", "SecondReviewNoButtonText");
    }

    /// <summary>They do not: a closing word with one button.</summary>
    public void FirstReviewNo()
    {
        if (PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("ThirdReviewTitleText")), true, EndRewviewOkay, null);
        popup.ButtonTextSetting("Common_Okay", "");
    }

    /// <summary>To the store; not asked again.</summary>
    public void SecondReviewYes()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        World.Platform.Browser.Open(ReviewStorePageURL);
        EndReview();
    }

    /// <summary>Not now: asked again at the next chance.</summary>
    public void SecondReviewNo()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        mReviewFlag = false;
    }

    public void EndRewviewOkay()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        EndReview();
    }

    // answered for good: a plain field the features do not watch, so the quit's save is told that
    // something changed (an answer in the seconds after a periodic save was lost with the window)
    private void EndReview()
    {
        mReviewFlag = true;
        MarkSaveDue();
    }

    /// <summary>Does nothing; nothing calls it.</summary>
    public void GamePause(bool flag)
    {
    }
}
