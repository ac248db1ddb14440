using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The device's identity when the save and its kept copy disagree: one sign-in with the kept copy's
/// identity asks the server, and the identity it knows is kept. A damaged file must never make the
/// device register as a new one, leaving its account, cloud save and rankings behind.
/// </summary>
public partial class DataManager
{
    /// <summary>
    /// Settles <see cref="PendingIdentityCheck"/> from the server's answer to a sign-in with the kept
    /// copy's identity (its "result", none when the answer could not be read): accepted, the kept copy is right; its account known but its
    /// token refused, the kept account with the save's token; its account unknown, the save's
    /// identity. False, with nothing changed, when the answer tells neither (the caller asks again).
    /// </summary>
    public bool SettleIdentity(int? result)
    {
        if (PendingIdentityCheck is not { } check)
        {
            return true;
        }
        if (result is not { } answer || answer == Common.ServerFailureResult)
        {
            Log.Warning("QuillmarGames identity: the server's answer does not tell which identity it knows; asking again");
            return false;
        }
        DeviceIdentity keep;
        string which;
        switch (answer)
        {
            case 0 or -7:
                keep = check.Kept;
                which = "the kept copy's identity";
                break;
            case -4:
                keep = check.Kept with { Token = check.Saved.Token.Length > 0 ? check.Saved.Token : check.Kept.Token };
                which = "the kept copy's account with the save's sign-in token";
                break;
            case -1:
                keep = check.Saved;
                which = "the save's identity";
                break;
            default:
                // maintenance or a forced update: the server says nothing of the device; the kept
                // copy, the newest, stays (as with no disagreement)
                keep = check.Kept;
                which = $"the kept copy's identity (the server answered {answer})";
                break;
        }
        Log.Warning($"QuillmarGames identity: the save and its kept copy disagreed; keeping {which}");
        UniqueID = keep.UniqueID;
        mServerConfirmToken = keep.Token;
        PendingIdentityCheck = null;
        // the settled identity goes to the kept copy with the next save
        return true;
    }
}
