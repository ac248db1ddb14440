using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using QMDefine;
using QMNetwork;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Services.GameServices;

namespace QMModel;

/// <summary>
/// Copies the enciphered save to the cloud-save server and back, one transfer at a time, and
/// derives the player's cloud access id from the signed-in game-services account.
/// </summary>
public sealed class CloudSaveManager : Component
{
    public delegate void SaveResultCallback_t(CloudResultCode result);

    public delegate void LoadResultCallback_t(CloudResultCode result, byte[]? data);

    public const string ObjectName = "CloudSaveManager";
    public const long timeLimit = 10000;

    private static readonly WorldLocal<CloudSaveManager?> s_instance = new();

    /// <summary>The platform sign-in's client id; nothing reads it.</summary>
    public static string OAuthClientId = "";

    /// <summary>The cloud-save endpoint on the common server ("/prod/cloudsave/cloudsave").</summary>
    public static string CloudSaveURL { get => ServerAddresses.CloudSaveURL; set => ServerAddresses.CloudSaveURL = value; }

    /// <summary>
    /// Mixed into the access id; a player keeps the same id only while it stays the same, so it is a
    /// setting of the build with this value.
    /// </summary>
    public static string AccessIdSalt = "qm-vornish-c1d";

    private static readonly WorldLocal<Action<string, bool>?> s_tokenRequestCallBack = new();
    public static Action<string, bool>? m_tokenRequestCallBack { get => s_tokenRequestCallBack.Value; set => s_tokenRequestCallBack.Value = value; }
    private static readonly WorldLocal<SaveResultCallback_t?> s_saveResultCallback = new();
    public static SaveResultCallback_t? SaveResultCallback { get => s_saveResultCallback.Value; set => s_saveResultCallback.Value = value; }
    private static readonly WorldLocal<LoadResultCallback_t?> s_loadResultCallback = new();
    public static LoadResultCallback_t? LoadResultCallback { get => s_loadResultCallback.Value; set => s_loadResultCallback.Value = value; }
    private static readonly WorldLocal<HttpTransfer?> s_currentHandle = new();
    public static HttpTransfer? m_currentHandle { get => s_currentHandle.Value; set => s_currentHandle.Value = value; }
    private static readonly WorldLocal<long> s_lastTimeStamp = new();
    public static long lastTimeStamp { get => s_lastTimeStamp.Value; set => s_lastTimeStamp.Value = value; }
    private static readonly WorldLocal<bool> s_bTokenRequestFinished = new();
    public static bool m_bTokenRequestFinished { get => s_bTokenRequestFinished.Value; set => s_bTokenRequestFinished.Value = value; }

    public static CloudSaveManager Instance => Managers.Get(s_instance, ObjectName);

    public static string AppName => "vornishg";

    public static string getOS() => "and";

    /// <summary>Forgets a pending transfer and the callbacks (a new run in the same process).</summary>
    public static void Reset()
    {
        m_currentHandle = null;
        lastTimeStamp = 0;
        SaveResultCallback = null;
        LoadResultCallback = null;
        m_tokenRequestCallBack = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    private static GameServicesUser? LocalUser => World.CurrentOrNull is { } w ? GameServicesPlatform.For(w).LocalUser : null;

    public static bool CanUseCloud() => LocalUser is { IsAuthenticated: true, Id.Length: > 0 };

    /// <summary>40 lowercase hexadecimal characters while signed in to the game services, else "".</summary>
    public static string GetAccessId() => CanUseCloud() ? makeAccessId(LocalUser!.Id) : "";

    // the last id's access id: the ranking's records ask for it at every boss's floor; each world
    // keeps its own (worlds side by side, signed in as different players, would make each other's
    // look again)
    private sealed record AccessIdMemo(string Id, string Salt, string AccessId);

    private static readonly WorldLocal<AccessIdMemo?> s_accessId = new();

    public static string makeAccessId(string id)
    {
        if (s_accessId.Value is { } memo && string.Equals(memo.Id, id, StringComparison.Ordinal) && string.Equals(memo.Salt, AccessIdSalt, StringComparison.Ordinal))
        {
            return memo.AccessId;
        }
        var salt = AccessIdSalt;
        var made = HashAccessId(id, salt);
        if (made.Length > 0)
        {
            s_accessId.Value = new AccessIdMemo(id, salt, made);
        }
        return made;
    }

    private static string HashAccessId(string id, string salt)
    {
        var input = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", id, salt, AppName);
        for (var i = 0; i < 3; i++)
        {
            try
            {
                return Hash(input);
            }
            catch (Exception e) when (e is CryptographicException or EncoderFallbackException)
            {
                Log.Warning("QuillmarGames access id: " + e.Message);
            }
        }
        return "";
    }

    public static string Hash(string input) => Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(input)));

    /// <summary>The low 32 bits of the total play time.</summary>
    public static int getTotalPlayTime() => unchecked((int)DataManager.instance.sTotalPlayLongTime);

    public static int getMaxLevel()
    {
        var list = DataManager.instance.vDungeonDataList;
        return list is not null && list.TryGetValue(DungeonType.NormalDungeon1, out var d) && d is not null ? d.sDungeonBestLevel : 0;
    }

    /// <summary>The save's body up to its bytes: identity, access id, play time, best floor and the sign-in token.</summary>
    public static PostParameter prepareParams()
    {
        var p = new PostParameter();
        p.addValue("accessId", GetAccessId());
        p.addValue("playTime", getTotalPlayTime());
        p.addValue("maxLevel", getMaxLevel());
        p.addValue("token", DataManager.instance.mServerConfirmToken ?? "");
        return p;
    }

    /// <summary>
    /// Every named number and string of the reply in one flat map, nested members included (the
    /// game's one JSON reader, as <see cref="QMUtil.parseJson"/>); a repeated name or malformed text throws.
    /// </summary>
    public static Dictionary<string, object> parseResponse(string result) => JsonTree.ReadFlat(result);

    private static bool TryResult(Dictionary<string, object>? map, out int result)
    {
        result = 0;
        if (map is null || !map.TryGetValue("result", out var v))
        {
            return false;
        }
        switch (v)
        {
            case int i:
                result = i;
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                return false;
        }
    }

    private static Dictionary<string, object>? Parse(string text)
    {
        Dictionary<string, object>? map = null;
        TrySafe.Try(() => map = parseResponse(text));
        return map;
    }

    // ---- save --------------------------------------------------------------------------------

    /// <summary>The stored save's bytes, to upload; none when there is none or it is not Base64 (nothing to send).</summary>
    public static byte[]? StoredSave(Preferences prefs)
    {
        if (!prefs.HasKey(DataManager.SaveDataKey))
        {
            return null;
        }
        try
        {
            var bytes = Convert.FromBase64String(prefs.GetString(DataManager.SaveDataKey));
            return bytes.Length > 0 ? bytes : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>Uploads the enciphered save; false when it was not started (signed out, or another transfer pending).</summary>
    public static bool SaveRequest(byte[] data)
    {
        if (!CanUseCloud())
        {
            return false;
        }
        if (m_currentHandle is not null)
        {
            if (NetworkClock.Milliseconds - lastTimeStamp < timeLimit)
            {
                SaveResultCallback?.Invoke(CloudResultCode.StillWorking);
                return false;
            }
            m_currentHandle = null;
        }
        HttpTransfer? transfer = null;
        TrySafe.Try(() =>
        {
            var p = prepareParams();
            p.addValue("bytes", Convert.ToBase64String(data));
            transfer = p.MakeRequest(CloudSaveURL, QMAuth.AuthorizationHeader());
        });
        // the callback installed for this save answers for it, whatever is installed later
        var callback = SaveResultCallback;
        if (transfer is not null)
        {
            Pending(transfer);
            Instance.StartRoutine(Instance.SaveProcess(transfer, callback));
            return true;
        }
        callback?.Invoke(CloudResultCode.SaveFailed);
        ClearSaveCallback(callback);
        return true;
    }

    // the transfer is pending from the moment it is made: a request in the same frame is told
    // "still working" instead of taking it over
    private static void Pending(HttpTransfer transfer)
    {
        m_currentHandle = transfer;
        lastTimeStamp = NetworkClock.Milliseconds;
    }

    private static void Done(HttpTransfer transfer)
    {
        if (ReferenceEquals(m_currentHandle, transfer))
        {
            m_currentHandle = null;
        }
    }

    private static void ClearSaveCallback(SaveResultCallback_t? callback)
    {
        if (SaveResultCallback == callback)
        {
            SaveResultCallback = null;
        }
    }

    /// <summary>One save's routine: its own transfer, its own callback.</summary>
    private IEnumerator SaveProcess(HttpTransfer transfer, SaveResultCallback_t? callback)
    {
        yield return null;
        var started = NetworkClock.Milliseconds;
        if (ReferenceEquals(m_currentHandle, transfer))
        {
            lastTimeStamp = started;
        }
        var outcome = CloudResultCode.None;
        while (!transfer.IsDone)
        {
            if (NetworkClock.Milliseconds - started < timeLimit)
            {
                yield return null;
                continue;
            }
            Done(transfer);
            ClearSaveCallback(callback);
            callback?.Invoke(CloudResultCode.SaveFailed);
            yield break;
        }
        if (transfer.Error is null && TryResult(Parse(transfer.Text), out var result))
        {
            // the server's own answer to this save: a refusal (-3, say) is reported as such
            outcome = (CloudResultCode)result;
        }
        Done(transfer);
        ClearSaveCallback(callback);
        callback?.Invoke(outcome);
    }

    // ---- load --------------------------------------------------------------------------------

    /// <summary>Downloads the cloud copy; false when another transfer is pending. The caller checks the sign-in first.</summary>
    public static bool LoadRequest()
    {
        if (m_currentHandle is not null)
        {
            if (NetworkClock.Milliseconds - lastTimeStamp < timeLimit)
            {
                LoadResultCallback?.Invoke(CloudResultCode.StillWorking, null);
                return false;
            }
            m_currentHandle = null;
        }
        var dm = DataManager.instance;
        HttpTransfer? transfer = null;
        TrySafe.Try(() =>
        {
            var url = string.Format(CultureInfo.InvariantCulture, "{0}?uuid={1}&appVersion={2}&accessId={3}&playTime={4}&os={5}&maxLevel={6}&token={7}",
                CloudSaveURL, Esc(dm.UniqueID), Esc(ServerAddresses.AppVersionName), Esc(GetAccessId()), getTotalPlayTime(), "and",
                getMaxLevel(), Esc(dm.mServerConfirmToken));
            transfer = World.Current.Platform.Http.Get(url, QMAuth.AuthorizationHeader());
        });
        if (transfer is null)
        {
            LoadResultCallback?.Invoke(CloudResultCode.LoadFailed, null);
            LoadResultCallback = null;
            return true;
        }
        Pending(transfer);
        Instance.StartRoutine(Instance.LoadProcess(transfer, LoadResultCallback));
        return true;
    }

    private static string Esc(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>One load's routine: its own transfer, and the callback installed when it was asked for.</summary>
    private IEnumerator LoadProcess(HttpTransfer transfer, LoadResultCallback_t? callback)
    {
        yield return null;
        var started = NetworkClock.Milliseconds;
        if (ReferenceEquals(m_currentHandle, transfer))
        {
            lastTimeStamp = started;
        }
        while (!transfer.IsDone && NetworkClock.Milliseconds - started < timeLimit)
        {
            yield return null;
        }
        if (!transfer.IsDone)
        {
            // the handle stays: 10 s have passed, so the next save or load replaces it
            callback?.Invoke(CloudResultCode.NotCompatible, null);
            yield break;
        }
        if (transfer.Error is not null)
        {
            // no report; saves and loads are answered "still working" until the 10 s are over
            yield break;
        }
        var map = Parse(transfer.Text);
        Done(transfer);
        if (!TryResult(map, out var result))
        {
            yield break;
        }
        if (result == 0)
        {
            byte[]? data = null;
            if (map!.TryGetValue("bytes", out var b) && b is string text && text.Length > 0)
            {
                TrySafe.Try(() => data = Convert.FromBase64String(text));
            }
            if (map.TryGetValue("token", out var token) && token is string t)
            {
                DataManager.instance.mLoadConfirmToken = t;
            }
            // a load that brings no save is a failed load, not one that replaces the state with nothing
            callback?.Invoke(data is { Length: > 0 } ? CloudResultCode.LoadSuccess : CloudResultCode.LoadFailed, data);
        }
        else if (result is >= -5 and <= -1)
        {
            callback?.Invoke((CloudResultCode)result, null);
        }
    }

    // ---- token request stubs -----------------------------------------------------------------

    /// <summary>Answers at once with no token; nothing calls it.</summary>
    public static void RequestToken(Action<string, bool> callback)
    {
        m_tokenRequestCallBack = callback;
        m_bTokenRequestFinished = false;
        callback("", true);
        m_tokenRequestCallBack = null;
    }

    public IEnumerator waitForRequestToken()
    {
        yield return new WaitSeconds(5f);
        if (!m_bTokenRequestFinished && m_tokenRequestCallBack is { } cb)
        {
            cb("", false);
            m_tokenRequestCallBack = null;
        }
    }
}
