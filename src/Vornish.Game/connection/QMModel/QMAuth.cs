using System.Collections;
using QMDefine;
using QMNetwork;
using QMSocial;
using Vornish.Engine;
using Vornish.Game.Data;

namespace QMModel;

/// <summary>
/// Exchanges the game services' one-time authorisation code for a token of the common server
/// ("profiles/auth") and renews it in the background: a check once a minute, a new exchange when
/// the token is missing or half an hour old. The token is never logged or shown in clear.
/// </summary>
public sealed class QMAuth : MonoSingleton<QMAuth>
{
    public const float CheckPeriod = 60f;
    public const long RenewAge = 1800;
    public const long ValidAge = 2340;
    public const int MinCodeLength = 11;
    public const int ExchangeInterval = 50000;

    private static readonly WorldLocal<string> s_token = new("");
    public static string Token { get => s_token.Value; set => s_token.Value = value; }

    public LazyRequest m_tokenExchange = null!;
    public long m_lastGenTime;

    public override void Initialize()
    {
        base.Initialize();
        m_lastGenTime = 0;
        m_tokenExchange = new LazyRequest(this, ExchangeInterval, true);
    }

    private LazyRequest Exchange => m_tokenExchange ??= new LazyRequest(this, ExchangeInterval, true);

    public bool IsValid => Token != "" && QMTime.CurrentSecond - m_lastGenTime < ValidAge;

    /// <summary>
    /// The header that proves the game-services player to the cloud save ("Authorization: Bearer" and
    /// the token); none while there is no token. The server serves a cloud save only under it.
    /// </summary>
    public static KeyValuePair<string, string>[] AuthorizationHeader() => Token is { Length: > 0 } t ? [new("Authorization", "Bearer " + t)] : [];

    /// <summary>Starts one more renewal routine; the title calls it at each accepted sign-in.</summary>
    public void StartRequest() => StartRoutine(requestGoogleAuth());

    public void ForceRequest(Action? cb)
    {
        var platform = SocialManager.instance.Platform;
        if (Token == "")
        {
            handleCode(platform.GetServerAuthCode(), cb);
        }
        else
        {
            platform.GetAnotherServerAuthCode(false, code => handleCode(code, cb));
        }
    }

    public void Destruct()
    {
        Token = "";
        m_lastGenTime = 0;
        if (!IsDestroyed)
        {
            World.Destroy(Object);
        }
    }

    private IEnumerator requestGoogleAuth()
    {
        handleCode(SocialManager.instance.Platform.GetServerAuthCode(), null);
        var wait = new WaitSeconds(CheckPeriod);
        while (true)
        {
            yield return wait;
            if (SocialManager.instance.m_bLoginFlag && (QMTime.CurrentSecond - m_lastGenTime >= RenewAge || Token == ""))
            {
                SocialManager.instance.Platform.GetAnotherServerAuthCode(false, code => handleCode(code, null));
            }
        }
    }

    /// <summary>Exchanges a code longer than ten characters, unless an exchange runs or ran less than 50 s ago.</summary>
    public void handleCode(string? auth, Action? cb) => ExchangeCode(auth, cb, null);

    // true when an exchange went out; finished hears of its end, whatever came of it
    private bool ExchangeCode(string? auth, Action? cb, Action? finished)
    {
        if (string.IsNullOrEmpty(auth) || auth.Length < MinCodeLength)
        {
            return false;
        }
        return Exchange.TryRequest(() => World.Platform.Http.Get(ExchangeURL(auth)), (json, result) =>
        {
            if (result == LazyRequest.Result.Success && RequestJson.TryInt(json, "result", out var r) && r == 0)
            {
                Token = json!.HasKey("token") ? json.GetString("token") : "";
                m_lastGenTime = QMTime.CurrentSecond;
                cb?.Invoke();
            }
            finished?.Invoke();
        });
    }

    /// <summary>
    /// Runs <paramref name="then"/> once the player holds a token the server still takes. Without one
    /// (the exchange found the server down, or the machine slept past the renewal, and the minute's
    /// check has not come round yet) a fresh code is exchanged first, so that a cloud save is not
    /// turned away as another device's. <paramref name="then"/> runs once, whatever the exchange gives.
    /// </summary>
    public void WithToken(Action then)
    {
        if (IsValid || !SocialManager.instance.m_bLoginFlag)
        {
            then();
            return;
        }
        var done = false;
        void Go()
        {
            if (!done)
            {
                done = true;
                then();
            }
        }
        SocialManager.instance.Platform.GetAnotherServerAuthCode(false, code =>
        {
            if (!ExchangeCode(code, null, Go))
            {
                Go();
            }
        });
    }

    /// <summary>The exchange address; a "/" joins the base and the path even though the base ends in one.</summary>
    public static string ExchangeURL(string auth)
    {
        var dm = DataManager.instance;
        return Common.commonURL + "/" + "profiles/auth"
            + "?uuid=" + Uri.EscapeDataString(dm.UniqueID ?? "")
            + "&token=" + Uri.EscapeDataString(dm.mServerConfirmToken ?? "")
            + "&version=" + Uri.EscapeDataString(ServerAddresses.AppVersionName)
            + "&os=and"
            + "&auth=" + Uri.EscapeDataString(auth);
    }
}
