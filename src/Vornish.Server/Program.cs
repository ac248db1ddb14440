using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Vornish.CommandLine;

namespace Vornish.Server;

/// <summary>
/// The server on its own: <c>dotnet run --project src/Vornish.Server -- [--urls URL] [--data-dir DIR]
/// [--forced-sign-in -5] [--seed-file FILE]</c> (<c>--help</c> lists them all). It listens on loopback
/// unless told otherwise.
/// </summary>
public static class Program
{
    /// <summary>
    /// Serves both as the text shown in the help and as the address used when --urls is absent or
    /// empty, so the two cannot drift apart.
    /// </summary>
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <summary>
    /// Main looks this key up in the parsed command line, not in the merged configuration, so an
    /// environment variable or appsettings entry of the same name does not set off a rotation.
    /// </summary>
    private const string RotateTokenKey = "RotateTokenKey";

    // A secret is better not on a command line (others may list it): "@FILE" reads it from a file.
    private static string? FromFile(string? value) =>
        value is ['@', .. var path] ? File.ReadAllText(path).Trim() : value;

    /// <summary>
    /// The command line, in the project's one style, as the configuration keys the server binds
    /// (<see cref="ServerSettings"/>, "urls", "DataDir"); null with an exit code when the program
    /// ends here (--help, or a command line that cannot be used).
    /// </summary>
    public static Dictionary<string, string?>? ParseCommandLine(IReadOnlyList<string> args, out int exitCode, TextWriter? stdout = null, TextWriter? stderr = null)
    {
        // Holds entries only for options that were given; a key left out falls through to the
        // other configuration sources, then to the defaults of ServerSettings. Case is ignored
        // because configuration keys ignore it too.
        var config = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        // Invariant digits, because the configuration binder converts text back with the invariant
        // culture. It takes a long for the MiB options, which multiply by 1024L * 1024 before
        // storing bytes: their maximum of 1048576 MiB becomes 1099511627776, far past 32 bits.
        string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
        // Handlers only record text in config. Those given to Value also judge it: a returned
        // message refuses the value, null accepts it.
        var cli = new CommandLineParser("vornish-server", "vornish-server [options]")
            .Value("--urls", "URL", $"where to listen, ';' between several (default {DefaultUrl})", v =>
            {
                if (v.Split(';').Any(u => !Uri.TryCreate(u, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
                {
                    return "needs http or https addresses";
                }
                config["urls"] = v;
                return null;
            })
            .Text("--data-dir", "DIR", "where server.db lives (default: <local app data>/Vornish/server)", v => config["DataDir"] = v, "a folder")
            .Value("--forced-sign-in", "N", "answer every sign-in with -7, -6, -5 or -1", v =>
            {
                // Compared as text, not as a number, so "-05" is refused although it would parse
                // to -5.
                if (v is not ("-7" or "-6" or "-5" or "-1"))
                {
                    return "needs -7, -6, -5 or -1";
                }
                config["ForcedSignInResult"] = v;
                return null;
            })
            .Text("--seed-file", "FILE", "more coupon codes and new-player rewards (as Coupons/seed.json)", v => config["SeedFile"] = v, "a file name")
            .Flag("--no-default-seed", "leave out the built-in coupon codes and the welcome reward", () => config["UseDefaultSeed"] = "false")
            .Int("--max-body-bytes", "N", "largest JSON body of the small endpoints", n => config["MaxBodyBytes"] = Number(n), min: 1)
            .Int("--max-cloud-body-bytes", "N", "largest cloud-save upload", n => config["MaxCloudBodyBytes"] = Number(n), min: 1)
            .Int("--max-nick-length", "N", "longest nickname, in characters", n => config["MaxNickLength"] = Number(n), min: 1)
            .Int("--rankers-limit", "N", "most rows a ranking list returns", n => config["RankersLimit"] = Number(n), min: 1)
            .Int("--max-access-ids-per-device", "N", "cloud accounts one device may be bound to", n => config["MaxAccessIdsPerDevice"] = Number(n), min: 1)
            .Int("--server-token-lifetime-seconds", "N", "how long a server token proves its player", n => config["ServerTokenLifetimeSeconds"] = Number(n), min: 1)
            .Int("--auth-code-lifetime-seconds", "N", "how long a game-services code waits for its exchange", n => config["AuthCodeLifetimeSeconds"] = Number(n), min: 1)
            .Int("--registrations-per-minute", "N", "registrations one address may make in a minute", n => config["RegistrationsPerMinute"] = Number(n), min: 1)
            .Int("--sign-ins-per-minute", "N", "sign-ins one device may make in a minute", n => config["SignInsPerMinute"] = Number(n), min: 1)
            .Int("--max-uploads-per-account", "N", "cloud uploads of one account at once", n => config["MaxUploadsPerAccount"] = Number(n), min: 1)
            .Int("--chat-burst", "N", "chat messages one device may send at once", n => config["ChatBurst"] = Number(n), min: 1)
            .Int("--chat-messages-per-minute", "N", "chat messages one device may send a minute past its burst", n => config["ChatMessagesPerMinute"] = Number(n), min: 1)
            .Int("--chat-messages-per-address-per-minute", "N", "chat messages the devices of one address may send a minute together past a burst", n => config["ChatMessagesPerAddressPerMinute"] = Number(n), min: 1)
            .Text("--chat-operators", "IDS", "the devices whose chat notices are relayed (uuids, comma-separated)", v => config["ChatOperators"] = v, "device ids")
            .Int("--reports-per-minute", "N", "operator reports one device may send in a minute", n => config["ReportsPerMinute"] = Number(n), min: 1)
            .Int("--max-attachment-bytes", "N", "largest save a support request may attach", n => config["MaxAttachmentBytes"] = Number(n), min: 1)
            .Int("--max-stored-attachment-mib", "N", "attached saves kept in all, in MiB (the oldest are dropped)", n => config["MaxStoredAttachmentBytes"] = Number(n * 1024L * 1024), min: 1, max: 1024 * 1024)
            .Int("--coupon-guesses-per-minute", "N", "unknown coupon codes one device may try in a minute", n => config["CouponGuessesPerMinute"] = Number(n), min: 1)
            .Int("--coupon-guesses-per-address-per-minute", "N", "unknown coupon codes one address may try in a minute", n => config["CouponGuessesPerAddressPerMinute"] = Number(n), min: 1)
            .Text("--operator-hosts", "HOSTS", "host names the operators' page answers under besides localhost (comma-separated)", v => config["OperatorHosts"] = v, "host names")
            .Text("--access-id-salt", "TEXT", "the salt of the access id (must match the game's)", v => config["AccessIdSalt"] = v, "a text")
            .Text("--leaderboards", "ID,ID,...", "the leaderboards the game defines", v => config["Leaderboards"] = v, "board ids")
            .Text("--database", "CONNECTION", "a PostgreSQL database to share with other processes (an Npgsql connection string, or @FILE holding one); SQLite in the data folder by default", v => config["Database"] = v, "a connection string")
            .Text("--redis", "ADDRESS", "the Redis the processes share (host:port,password=..., or @FILE holding it): the chat's relay and the limits counted together", v => config["Redis"] = v, "an address")
            .Text("--token-key-file", "FILE", "the confirm-token keys (default: token.key in the data folder); processes sharing a database share it", v => config["TokenKeyFile"] = v, "a file name")
            .Flag("--rotate-token-key", "put a new confirm-token key first in the key file, keep the current one after it, and exit", () => config[RotateTokenKey] = "true")
            .Int("--token-claim-seconds", "N", "how long after a device's first token a sign-in by its uuid alone still hands one out", n => config["TokenClaimSeconds"] = Number(n), min: 1)
            .Int("--max-connections", "N", "connections open at once in all (default: half the file limit, at most 8000)", n => config["MaxConnections"] = Number(n), min: 1)
            .Int("--max-connections-per-address", "N", "connections open at once from one address (default 256)", n => config["MaxConnectionsPerAddress"] = Number(n), min: 1)
            .Text("--trusted-proxies", "ADDRS", "the load balancers in front (addresses, comma-separated): their X-Forwarded-For names the player", v => config["TrustedProxies"] = v, "addresses")
            .Int("--body-deadline-seconds", "N", "how long a request's body may take to arrive (default 45)", n => config["BodyDeadlineSeconds"] = Number(n), min: 1)
            .Int("--max-upload-mib-in-flight", "N", "MiB the cloud uploads under way may hold together (default 256)", n => config["MaxUploadBytesInFlight"] = Number(n * 1024L * 1024), min: 1, max: 1024 * 1024)
            .Int("--chat-negotiations-per-address-per-minute", "N", "chat connections one address may set up in a minute (default 120)", n => config["ChatNegotiationsPerAddressPerMinute"] = Number(n), min: 1)
            .Int("--reports-per-address-per-minute", "N", "operator reports the devices of one address may send in a minute together", n => config["ReportsPerAddressPerMinute"] = Number(n), min: 1);
        var result = cli.Parse(args);
        // Finish answers null to go on. The pattern tests for null only, so an exit code of 0 ends
        // the program here just as an error code does.
        if (cli.Finish(result, stdout, stderr) is { } code)
        {
            exitCode = code;
            return null;
        }
        exitCode = 0;
        return config;
    }

    /// <summary>
    /// Exit codes set here: 2 for settings that cannot be used, 1 when the app cannot be
    /// configured, 0 after a key rotation. Otherwise the code comes from the parser or from
    /// RunAsync.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        if (ParseCommandLine(args, out var exitCode) is not { } commandLine)
        {
            return exitCode;
        }
        // The options carry no args, so the builder does not read the command line a second time
        // by its own rules.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions());
        // Added after the builder's own sources, and the last source wins, so an option overrides
        // appsettings and environment variables. It has to happen before Bind reads the
        // configuration.
        builder.Configuration.AddInMemoryCollection(commandLine);

        var settings = new ServerSettings();
        string dataDir;
        try
        {
            // Overwrites only the properties that have a key. Text that does not convert, such as
            // a word where a number belongs, throws and is reported below.
            builder.Configuration.Bind(settings);
            settings.Database = FromFile(settings.Database);
            settings.Redis = FromFile(settings.Redis);
            // Read from the merged configuration, with an empty value counting as none. A relative
            // folder is resolved against the current directory.
            dataDir = builder.Configuration["DataDir"] is { Length: > 0 } dir
                ? Path.GetFullPath(dir)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vornish", "server");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Reflection.TargetInvocationException or IOException or UnauthorizedAccessException)
        {
            // The binder wraps the cause in an exception of its own, so the inner message, when
            // there is one, says more.
            Console.Error.WriteLine("Bad setting: " + (e.InnerException ?? e).Message);
            return 2;
        }

        // Comes after binding, since the key file's place depends on the settings and data folder,
        // and before any server set-up, so a rotation opens no port. Only the key's presence
        // counts, not its value.
        if (commandLine.ContainsKey(RotateTokenKey))
        {
            string keyFile = SignIn.TokenKeyFile.PathFor(settings, dataDir);
            SignIn.TokenKeyFile.Rotate(keyFile);
            Console.WriteLine($"A new token key leads {keyFile}; the one before still proves the tokens it made until it is taken out.");
            return 0;
        }

        ServerApp.ConfigureBuilder(builder, settings);

        // Only the command line takes the server off loopback; ASPNETCORE_URLS and appsettings do not.
        string urls = commandLine.TryGetValue("urls", out var given) && !string.IsNullOrEmpty(given) ? given : DefaultUrl;
        ServerHosting.UseAddresses(builder, urls, DefaultUrl);

        var app = builder.Build();
        try
        {
            // Runs before the app starts listening, so a failure here ends the process without a
            // request having been taken.
            ServerApp.Configure(app, dataDir, settings, TimeProvider.System);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                      or System.Data.Common.DbException)
        {
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return 1;
        }

        app.Logger.LogInformation("Data in {DataDir}", dataDir);
        return await ServerHosting.RunAsync(app, urls);
    }
}
