namespace Model;

/// <summary>
/// Where the operator reports go: the chat webhooks of the report channels, the top-item webhook and
/// the support server. Settings of the build, empty until set: a report without an address is not sent.
/// The operators' addresses are never logged or shown.
/// </summary>
public static class ReportAddresses
{
    /// <summary>The path of the stand-in server's webhooks, under its base.</summary>
    public const string HooksPath = "reports/hooks/";

    /// <summary>The support endpoint's path, after the support server's base.</summary>
    public const string SupportPath = "/dev/voc/";

    public static string VOCUrl { get; set; } = "";

    public static string LOGUrl { get; set; } = "";

    public static string ABUSINGUrl { get; set; } = "";

    public static string ServerUrl { get; set; } = "";

    /// <summary>The webhook of the top-item reports, a channel of its own.</summary>
    public static string GetItemUrl { get; set; } = "";

    /// <summary>The support server's base address; the support form goes to it followed by <see cref="SupportPath"/>.</summary>
    public static string SupportBaseUrl { get; set; } = "";

    public static string SupportUrl => SupportBaseUrl.Length == 0 ? "" : SupportBaseUrl.TrimEnd('/') + SupportPath;

    /// <summary>Points every report at the stand-in server whose base (ending in "/") is given.</summary>
    public static void UseServer(string baseUrl)
    {
        var b = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        VOCUrl = b + HooksPath + "voc";
        LOGUrl = b + HooksPath + "log";
        ABUSINGUrl = b + HooksPath + "abusing";
        ServerUrl = b + HooksPath + "server";
        GetItemUrl = b + HooksPath + "item";
        SupportBaseUrl = b;
    }
}
