using QMDefine;
using QMModel;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>The nickname change ("profiles/nick"); the caller has already put the new name in the player state.</summary>
public class Web_SetNickName : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;
    public string mNickName = "";

    /// <summary>The server's "result", or null when no readable answer came (no connection, a time-out, a broken reply).</summary>
    public int? nResult;

    public Web_SetNickName(NetworkCallBack? del) => callback = del;

    // the base ends in "/", so two slashes meet; the server reads them as one
    public override string GetURL() => Common.commonURL + "/profiles/nick";

    public override string Request()
    {
        var dm = DataManager.instance;
        return RequestJson.Write(w =>
        {
            w.WriteString("uuid", dm.UniqueID ?? "");
            w.WriteString("nick", dm.mNickName ?? "");
            w.WriteString("token", dm.mServerConfirmToken ?? "");
        });
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        nResult = nResultCode != -1 && RequestJson.TryInt(QMJson.ParseJson(strResult), "result", out var result) ? result : null;
        callback?.Invoke(nResult == 0);
    }
}
