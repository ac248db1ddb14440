using QMDefine;
using QMModel;
using QMTextLanguage;
using Vornish.Game.Framework.Scene;

namespace QMPopup;

/// <summary>
/// The review prompt: players far enough in the first dungeon are asked, in up to two steps,
/// whether they enjoy the game and then whether they will rate it. An answer for good ends it
/// (<see cref="IPlayerState.ReviewAnswered"/>); "not now" asks again at the next chance.
/// </summary>
public static class ReviewPrompt
{
    /// <summary>The product's page in the store (a build setting).</summary>
    public static string StorePageURL { get; set; } = "https://vornish.example/store";

    private static PopupManager Popups => PopupManager.instance;

    /// <summary>Asks the first question, unless a tutorial runs.</summary>
    public static void Start(bool tutorialRuns)
    {
        if (tutorialRuns || Popups.CreatePopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.GetText("FirstReviewCommonText"), false, FirstYes, FirstNo);
        popup.ButtonTextSetting("FirstReviewYesButtonText", "FirstReviewNoButtonText");
    }

    /// <summary>They enjoy it: will they rate it?</summary>
    public static void FirstYes()
    {
        if (Popups.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("SecondReviewCommonText")), false, SecondYes, SecondNo);
        popup.ButtonTextSetting("SecondReviewYesButtonText", "SecondReviewNoButtonText");
    }

    /// <summary>They do not: a closing word with one button.</summary>
    public static void FirstNo()
    {
        if (Popups.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("ThirdReviewTitleText")), true, EndOkay, null);
        popup.ButtonTextSetting("Common_Okay", "");
    }

    /// <summary>To the store; not asked again.</summary>
    public static void SecondYes()
    {
        Popups.CloseSelectPopup(PopupType.ReviewPopup);
        Popups.World.Platform.Browser.Open(StorePageURL);
        WorldServices.Get<IPlayerState>().ReviewAnswered(true);
    }

    /// <summary>Not now: asked again at the next chance.</summary>
    public static void SecondNo()
    {
        Popups.CloseSelectPopup(PopupType.ReviewPopup);
        WorldServices.Get<IPlayerState>().ReviewAnswered(false);
    }

    /// <summary>The closing word's button: not asked again.</summary>
    public static void EndOkay()
    {
        Popups.CloseSelectPopup(PopupType.ReviewPopup);
        WorldServices.Get<IPlayerState>().ReviewAnswered(true);
    }
}
