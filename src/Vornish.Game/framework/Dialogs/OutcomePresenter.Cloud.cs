using QMModel;
using QMTextLanguage;

namespace QMPopup;

/// <summary>The cloud save's answers: the upload's and the download's results, a watch that gave up, a loaded save.</summary>
public static partial class OutcomePresenter
{
    /// <summary>The upload's result as a message (StillWorking and NotCompatible show nothing).</summary>
    public static void ShowCloudSave(CloudResultCode result)
    {
        var key = result switch
        {
            CloudResultCode.SaveSuccess => "SaveSuccessedText",
            CloudResultCode.LowAppVersion => "AppVersionErrorText",
            CloudResultCode.EmptySaveData => "EmptySaveDataText",
            CloudResultCode.LessPlayTime => "LessPlayTimeText",
            CloudResultCode.TokenMissMatch => "SignTokenErrorText",
            // None: the server could not be reached, or its answer said nothing; the save did not
            // happen, and the player is told so rather than left with no answer at all
            CloudResultCode.UnknownError or CloudResultCode.SaveFailed or CloudResultCode.None => "SaveFailedText",
            _ => null,
        };
        if (key is not null)
        {
            Text(TextManager.GetText(key));
        }
    }

    /// <summary>
    /// The download's result as a message: too little play time in a toast, the refusals in a
    /// message box; a delivered save (whose load says for itself) and the other codes show nothing.
    /// </summary>
    public static void ShowCloudLoad(CloudResultCode result)
    {
        if (result == CloudResultCode.LessPlayTime)
        {
            Toast(TextManager.GetText("LoadLessPlayTimeText"));
            return;
        }
        var key = result switch
        {
            CloudResultCode.LowAppVersion => "AppVersionErrorText",
            CloudResultCode.EmptySaveData => "EmptySaveDataText",
            CloudResultCode.TokenMissMatch => "SignTokenErrorText",
            CloudResultCode.UnknownError or CloudResultCode.LoadFailed => "LoadFailedText",
            _ => null,
        };
        if (key is not null)
        {
            Text(TextManager.GetText(key));
        }
    }

    /// <summary>A cloud watch gave up after its seconds without an answer: the upload or the download failed.</summary>
    public static void ShowCloudTimeout(bool saving) => Toast(TextManager.GetText(saving ? "SaveFailedText" : "LoadFailedText"));

    /// <summary>A downloaded save is the local one now: the game restarts into it.</summary>
    public static void ShowCloudLoaded() => Text(TextManager.GetText("SafetyLoadCommentText"));
}
