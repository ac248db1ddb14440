using System.Globalization;
using System.Text.Json;
using QMDefine;
using QMModel;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>
/// The sign-in call ("sign/") that the title and the return from a pause both make: its address,
/// and its reply read into the fields they act on.
/// </summary>
public sealed class SignInReply
{
    public int result;

    /// <summary>The nickname; "empty" while the server has none.</summary>
    public string nick = "empty";

    public bool hasNick;

    /// <summary>The server's Unix seconds.</summary>
    public long? time;

    /// <summary>The sign-in token to keep, when the reply hands one out.</summary>
    public string? token;

    public int? days3;
    public int? week;
    public int? daily;
    public int? autosell;

    /// <summary>
    /// The sign-in address. Every value is escaped, so an odd id or token cannot change the query;
    /// the ids the server issues give the same bytes either way. It carries the token: never log it.
    /// </summary>
    public static string URL()
    {
        var dm = DataManager.instance;
        return Common.commonURL + "sign/" + "?"
            + "uuid=" + Esc(dm.UniqueID)
            + "&token=" + Esc(dm.mServerConfirmToken)
            + "&appversion=" + Common.Version.ToString(CultureInfo.InvariantCulture)
            + "&os=" + Esc(Common.DeviceOS)
            + "&playtime=" + dm.sTotalPlayLongTime.ToString(CultureInfo.InvariantCulture)
            + "&country=" + Esc(dm.mCountryCode)
            + "&cloudid=" + Esc(WorldServices.Get<IOutsideServices>().AccessId);
    }

    private static string Esc(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>
    /// The reply, or null when it has no integer "result" or breaks the server's contract (an
    /// acceptance without "nick" or "time"): the callers treat both as a reply to send again.
    /// </summary>
    public static SignInReply? Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            // a null nickname is the server's "none yet", so the reply keeps its nulls
            if (JsonTree.Read(text, JsonTree.PlainObjects, requireObject: true, keepNulls: true) is not Dictionary<string, object> root
                || Int32(root, "result") is not { } result)
            {
                return null;
            }
            var reply = new SignInReply { result = result };
            if (root.TryGetValue("nick", out var nick))
            {
                reply.hasNick = true;
                reply.nick = nick switch
                {
                    string s => s,
                    int or long or double => Convert.ToString(nick, CultureInfo.InvariantCulture) ?? "empty",
                    _ => "empty",
                };
            }
            // a time no calendar holds (milliseconds, say) counts as no time
            reply.time = Int(root, "time") is { } time && QMTime.IsUnixSeconds(time) ? time : null;
            if (root.TryGetValue("token", out var token) && token is string or int or long or double)
            {
                reply.token = Convert.ToString(token, CultureInfo.InvariantCulture);
            }
            reply.days3 = Int32(root, "days3");
            reply.week = Int32(root, "week");
            reply.daily = Int32(root, "daily");
            reply.autosell = Int32(root, "autosell");
            if (reply.result is 0 or -7 && (!reply.hasNick || reply.time is null))
            {
                return null;
            }
            return reply;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException)
        {
            return null;
        }
    }

    /// <summary>What an accepted sign-in gives the player: the nickname, the server's clock, and the token when one came.</summary>
    public void ApplyIdentity(DataManager dm)
    {
        dm.mNickName = nick;
        QMTime.TimeInitialize(time!.Value);
        if (token is { } t)
        {
            dm.mServerConfirmToken = t;
        }
    }

    /// <summary>The four feature switches the reply carries (a missing one keeps the saved value).</summary>
    public void ApplySwitches(DataManager dm)
    {
        if (days3 is { } a)
        {
            dm.ServerUseDays3Flag = a == 1;
        }
        if (week is { } b)
        {
            dm.ServerUseWeekFlag = b == 1;
        }
        if (daily is { } c)
        {
            dm.ServerUseDailyFlag = c == 1;
        }
        if (autosell is { } d)
        {
            dm.ServerUseAutoSell = d == 1;
        }
    }

    private static long? Int(Dictionary<string, object> root, string key) =>
        root.TryGetValue(key, out var v)
            ? v switch
            {
                int n => n,
                long n => n,
                string t when long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) => n,
                _ => null,
            }
            : null;

    private static int? Int32(Dictionary<string, object> root, string key) =>
        Int(root, key) is { } n && n is >= int.MinValue and <= int.MaxValue ? (int)n : null;
}
