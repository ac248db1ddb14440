using QMDefine;
using Vornish.Engine;

namespace QMNetwork;

/// <summary>
/// The server settings of the build: where the servers are, the product's pages, the version name
/// and the salt of the cloud id. <see cref="UseServer"/> points every address at one server.
/// </summary>
public static class ServerAddresses
{
    /// <summary>The application's version name, sent as "appVersion" by the bodies of the body builder.</summary>
    public static string AppVersionName { get; set; } = "1.0." + Common.Version.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The product's community page (opened from the maintenance notice in Korean).</summary>
    public static string CommunityPageURL { get; set; } = "https://vornish.example/community";

    /// <summary>The product's page in the store (opened from the update notices).</summary>
    public static string StorePageURL { get; set; } = "https://vornish.example/store";

    private static readonly WorldLocal<string> s_cloudSaveURL = new("http://127.0.0.1/prod/cloudsave/cloudsave");

    /// <summary>The cloud-save endpoint on the common server ("/prod/cloudsave/cloudsave").</summary>
    public static string CloudSaveURL { get => s_cloudSaveURL.Value; set => s_cloudSaveURL.Value = value; }

    /// <summary>
    /// Points the general, common, ranking and cloud-save addresses at one server base ending in
    /// "/prod/"; returns the base with its closing "/" (the chat and the reports follow it too,
    /// pointed by the start-up).
    /// </summary>
    public static string UseServer(string baseUrl)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(baseUrl);
        var b = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        NetworkManager.DefaultURL = b;
        Common.commonURL = b;
        Common.rURL = b + "ranking";
        CloudSaveURL = b + "cloudsave/cloudsave";
        return b;
    }
}
