using System.Globalization;
using System.Net.Http;
using System.Text;
using System.Text.Json;
using Vornish.Engine;
using Vornish.Server;

namespace Vornish.Game;

/// <summary>
/// The two calls the title's touch button waits for, the device's registration ("sign/sign") and
/// the sign-in ("sign/"), made once while the logo shows against a spare embedded server of their
/// own, in a scratch folder that is removed again. The first call of each compiled the server's
/// code on its way through, its asynchronous steps over the server's own types above all (no
/// ahead-of-time image can hold those): 15 to 45 ms a call, so that each answer came a frame or
/// two later than the same call does once the code is compiled. The compiled code serves every
/// server of the process, so the title's real calls, made at their time against the player's own
/// server, find it ready. Nothing of the player's data is read or written: the spare server's
/// database is its own, and it is gone before the title asks anything.
/// </summary>
public static class ServerCallsWarmUp
{
    /// <summary>How long a call of the warm-up may take before it is given up.</summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The scratch folder beside the server's own: inside the data folder, which the game holds locked.</summary>
    public static string FolderFor(string serverDataDir) => serverDataDir.TrimEnd('/', '\\') + "-warm-up";

    /// <summary>
    /// Starts the spare server in <paramref name="folder"/> (left over from a start that was cut
    /// short, it is removed first), registers a new device, signs it in, stops the server and
    /// removes the folder. True when both calls were answered as the title's are ("result" 0);
    /// false, logged, when something failed or <paramref name="cancel"/> stopped it (the game
    /// quitting): the title's calls then only meet their code cold.
    /// </summary>
    public static async Task<bool> RunAsync(string folder, CancellationToken cancel = default)
    {
        var answered = false;
        Remove(folder);
        try
        {
            await using var spare = await EmbeddedServer.StartAsync(folder, null, cancel).ConfigureAwait(false);
            // disposed before the server stops, so that its stop does not wait on an idle connection
            using var client = new HttpClient { Timeout = CallTimeout };
            using var body = new StringContent(RegistrationBody, Encoding.UTF8, "text/json");
            using var registered = await client.PostAsync(spare.BaseUrl + "sign/sign", body, cancel).ConfigureAwait(false);
            using var registration = JsonDocument.Parse(await registered.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
            if (Result(registration) == 0 && registration.RootElement.TryGetProperty("uuid", out var uuid) && uuid.GetString() is { } id)
            {
                using var signedIn = JsonDocument.Parse(await client.GetStringAsync(spare.BaseUrl + SignInQuery(id), cancel).ConfigureAwait(false));
                answered = Result(signedIn) == 0;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Debug("the server's calls were not warmed up: " + e.Message);
            return false;
        }
        finally
        {
            Remove(folder);
        }
        if (!answered)
        {
            Log.Debug("the server's calls were not warmed up: a call was refused");
        }
        return answered;
    }

    // what the title's registration sends for a device seen for the first time (no uuid yet)
    private static readonly string RegistrationBody =
        $$"""{"app":"vornishg","os":"and","AppVersion":{{QMDefine.Common.Version.ToString(CultureInfo.InvariantCulture)}},"token":"","country":"US"}""";

    // the title's sign-in of a device whose token has not been handed out yet
    private static string SignInQuery(string uuid) =>
        "sign/?uuid=" + Uri.EscapeDataString(uuid) + "&token=&appversion=" + QMDefine.Common.Version.ToString(CultureInfo.InvariantCulture)
        + "&os=and&playtime=0&country=US&cloudid=";

    private static long? Result(JsonDocument reply) =>
        reply.RootElement.ValueKind == JsonValueKind.Object && reply.RootElement.TryGetProperty("result", out var r) && r.TryGetInt64(out var n) ? n : null;

    private static void Remove(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("the warm-up's scratch folder was not removed: " + e.Message);
        }
    }
}
