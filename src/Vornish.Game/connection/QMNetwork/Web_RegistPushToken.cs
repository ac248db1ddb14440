using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>Device registration ("sign/sign"): the server answers with the device's account id.</summary>
public class Web_RegistPushToken : NetworkBase
{
    public NetworkCallBack? callback;
    public int nScore;

    public Web_RegistPushToken(NetworkCallBack? del) => callback = del;

    public override string GetURL() => NetworkManager.DefaultURL + "sign/sign";

    public override string Request()
    {
        var dm = DataManager.instance;
        var body = RequestJson.Write(w => Members(w, dm, secrets: true));
        // the push token and the cloud id stay out of the log
        Log.Info("QuillmarGames Token Try : " + RequestJson.Write(w => Members(w, dm, secrets: false)));
        return body;
    }

    private static void Members(System.Text.Json.Utf8JsonWriter w, DataManager dm, bool secrets)
    {
        w.WriteString("app", "vornishg");
        w.WriteString("os", "and");
        w.WriteNumber("AppVersion", Common.Version);
        if (!string.IsNullOrEmpty(dm.UniqueID))
        {
            w.WriteString("uuid", DataManager.instance.UniqueID);
        }
        if (secrets)
        {
            w.WriteString("token", dm.mToken ?? "");
            w.WriteString("cloudid", WorldServices.Get<IOutsideServices>().AccessId);
        }
        if (!string.IsNullOrEmpty(dm.mCountryCode))
        {
            w.WriteString("country", dm.mCountryCode);
        }
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        Log.Info("QuillmarGames Token Try Receive : " + strResult);
        if (nResultCode == -1)
        {
            callback?.Invoke(false);
            return;
        }
        var json = QMJson.ParseJson(strResult);
        if (!RequestJson.TryInt(json, "result", out var result) || result != 0)
        {
            callback?.Invoke(false);
            return;
        }
        var dm = DataManager.instance;
        var uuid = json!.GetString("uuid");
        // an empty id in a reply would only throw the known one away
        var identified = uuid.Length > 0 && dm.UniqueID != uuid;
        if (identified)
        {
            dm.UniqueID = uuid;
        }
        try
        {
            // what the caller asks next (the title's sign-in) goes out before the new id's save,
            // which takes some milliseconds of the frame
            callback?.Invoke(true);
        }
        finally
        {
            if (identified)
            {
                // on the title: the time away is not granted yet
                dm.SaveBeforeTheTimeAway();
            }
        }
    }
}
