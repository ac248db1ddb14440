using Vornish.Engine;

namespace Model;

/// <summary>
/// Where the operator reports go: the chat webhooks of the report channels, the top-item webhook and
/// the support server. Settings of the build, empty until set: a report without an address is not sent.
/// The operators' addresses are never logged or shown. Each world has its own (its server's).
/// </summary>
public static class ReportAddresses
{
    /// <summary>The path of the stand-in server's webhooks, under its base.</summary>
    public const string HooksPath = "reports/hooks/";

    /// <summary>The support endpoint's path, after the support server's base.</summary>
    public const string SupportPath = "/dev/voc/";

    private static readonly WorldLocal<string> s_vocUrl = new("");
    public static string VOCUrl { get => s_vocUrl.Value; set => s_vocUrl.Value = value; }

    private static readonly WorldLocal<string> s_logUrl = new("");
    public static string LOGUrl { get => s_logUrl.Value; set => s_logUrl.Value = value; }

    private static readonly WorldLocal<string> s_abusingUrl = new("");
    public static string ABUSINGUrl { get => s_abusingUrl.Value; set => s_abusingUrl.Value = value; }

    private static readonly WorldLocal<string> s_serverUrl = new("");
    public static string ServerUrl { get => s_serverUrl.Value; set => s_serverUrl.Value = value; }

    private static readonly WorldLocal<string> s_getItemUrl = new("");
    /// <summary>The webhook of the top-item reports, a channel of its own.</summary>
    public static string GetItemUrl { get => s_getItemUrl.Value; set => s_getItemUrl.Value = value; }

    private static readonly WorldLocal<string> s_supportBaseUrl = new("");
    /// <summary>The support server's base address; the support form goes to it followed by <see cref="SupportPath"/>.</summary>
    public static string SupportBaseUrl { get => s_supportBaseUrl.Value; set => s_supportBaseUrl.Value = value; }

    public static string SupportUrl => SupportBaseUrl.Length == 0 ? "" : SupportBaseUrl.TrimEnd('/') + SupportPath;

    /// <summary>The headers of the device's proof that the game's own server asks of every report: its uuid and its confirm token.</summary>
    public const string UuidHeader = "X-Device-Uuid";
    public const string TokenHeader = "X-Device-Token";

    private static readonly WorldLocal<string> s_ownServerBase = new("");
    /// <summary>
    /// The base of the game's own server when the reports go to it (<see cref="UseServer"/>), else "". Only
    /// reports to it carry the device's proof: an outside chat service is never handed the token.
    /// </summary>
    public static string OwnServerBase { get => s_ownServerBase.Value; private set => s_ownServerBase.Value = value; }

    /// <summary>Whether a report to this address goes to the game's own server.</summary>
    public static bool IsOwnServer(string url) => OwnServerBase.Length > 0 && url.StartsWith(OwnServerBase, StringComparison.Ordinal);

    /// <summary>Points every report at the stand-in server whose base (ending in "/") is given.</summary>
    public static void UseServer(string baseUrl)
    {
        var b = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        OwnServerBase = b;
        VOCUrl = b + HooksPath + "voc";
        LOGUrl = b + HooksPath + "log";
        ABUSINGUrl = b + HooksPath + "abusing";
        ServerUrl = b + HooksPath + "server";
        GetItemUrl = b + HooksPath + "item";
        SupportBaseUrl = b;
    }
}
