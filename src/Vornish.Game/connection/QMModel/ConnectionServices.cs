using QMDefine;
using QMNetwork;
using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace QMModel;

/// <summary>
/// What the settings page and the ads' offerwall use of the connection: the sign-in, the cloud save
/// and the server's base. It keeps nothing itself: each call reaches the running world's managers.
/// </summary>
public sealed class ConnectionServices : ICloudAccount, IOfferwallServer
{
    public string AccessId => CloudSaveManager.GetAccessId();

    public bool SignedIn => SocialManager.instance.m_bLoginFlag;

    public void SignIn() => SocialManager.instance.Login(SocialType.GooglePlay);

    public byte[]? StoredSave(Preferences prefs) => CloudSaveManager.StoredSave(prefs);

    public void SaveResultTo(Action<CloudResultCode> result) => CloudSaveManager.SaveResultCallback = new CloudSaveManager.SaveResultCallback_t(result);

    // the cloud serves only under the server token: one missing or run out is fetched first
    public void Save(byte[] data) => WithToken(() => CloudSaveManager.SaveRequest(data));

    public void LoadResultTo(Action<CloudResultCode, byte[]?> result) => CloudSaveManager.LoadResultCallback = new CloudSaveManager.LoadResultCallback_t(result);

    public void Load() => WithToken(() => CloudSaveManager.LoadRequest());

    private static void WithToken(Action send)
    {
        if (QMAuth.Instance is { } auth)
        {
            auth.WithToken(send);
        }
        else
        {
            send();
        }
    }

    public string DefaultURL => NetworkManager.DefaultURL;

    public HttpTransfer Post(string url, IEnumerable<(string Key, string Value)> members)
    {
        var body = new PostParameter();
        foreach (var (key, value) in members)
        {
            body.addValue(key, value);
        }
        return body.MakeRequest(url);
    }
}
