using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Vornish.CommandLine;
using Vornish.Server;

namespace Vornish.LoadGen;

/// <summary>
/// The server under many players at once: each simulated player is one task that does what a new
/// player's first minutes do, call after call, as the game would: register ("sign/sign"), sign in
/// ("sign/"), fetch a game-services code ("games/authcode"), exchange it for a server token
/// ("profiles/auth"), upload a save of about 21 KB ("cloudsave/cloudsave"), post a ranking record
/// ("ranking/ranking2") and fetch a ranking list ("ranking/rankers"). Every player starts at once
/// (or spread over <c>--ramp-ms</c>). A call is an error when it fails, times out, answers a status
/// other than 200 or a "result" other than the one the game waits for; a call slower than the game's
/// own time-out (5 s) is counted apart.
/// <para>
/// By default it starts the embedded server in this process on a fresh data folder, with the
/// registrations per address raised to fit (every simulated player comes from this machine's one
/// address); <c>--server URL</c> aims at a server started on its own instead
/// (<c>dotnet run -c Release --project src/Vornish.Server -- --registrations-per-minute 100000</c>).
/// </para>
/// </summary>
/// <remarks>
/// Figures, Release build, on the shared 15-core machine while other builds and tests ran (load average
/// 8 to 55); every run 1,000 players at once, 7,000 calls, unless said. "Before" is the server as this
/// tool was added (pooled connections that each wrote on their own, read-then-write transactions, bodies
/// buffered whole, sign-ins limited per address and so raised for the run); "after" the writer queue,
/// streamed uploads and limits by device.
/// <list type="bullet">
/// <item>Embedded server, 3 runs each: before 8.8 to 12.9 s, 0 errors, 2 to 262 calls past 5 s, p99 3.7
/// to 6.4 s, max 6.4 to 7.3 s; after 1.8 to 2.3 s, 0 errors, none past 5 s, p99 0.71 to 0.98 s, max
/// 0.78 to 0.99 s.</item>
/// <item>Server run on its own, 2 runs each: before 15.5 and 20.4 s, 0 errors, 51 and 60 calls past 5 s,
/// p99 3.9 and 4.9 s, max 6.3 and 10.4 s; after 3.1 and 3.8 s, 0 errors, none past 5 s, p99 1.1 and
/// 1.4 s, max 1.8 and 1.6 s. After, 3,000 players at once: 21,000 calls in 5.6 s, 0 errors, p99 2.6 s.</item>
/// <item>Uploads of 2.5 MB saves (<c>--save-bytes 1900000</c>), the server's peak resident memory:
/// 50 at once from one account (<c>--players 1 --uploads 50</c>) before 683 MB, still 663 MB 20 s later;
/// after 118 MB (two run, the other 48 are refused). 50 accounts at once: before 420 MB, after 212 MB.</item>
/// </list>
/// </remarks>
public static class Program
{
    private static readonly string[] Kinds = ["register", "sign-in", "authcode", "auth", "upload", "ranking", "rankers"];

    public static async Task<int> Main(string[] args)
    {
        int players = 1000;
        int rampMs = 0;
        int saveBytes = 16 * 1024; // about 21 KB once in Base64
        int timeoutMs = 5000;
        int uploads = 1;
        string? serverUrl = null;
        var cli = new CommandLineParser("vornish-loadgen", "vornish-loadgen [options]")
            .Int("--players", "N", "simulated players, all at once (default 1000)", n => players = n, min: 1, max: 100_000)
            .Int("--ramp-ms", "MS", "spread the players' starts over this long (default 0: all at once)", n => rampMs = n, min: 0)
            .Int("--save-bytes", "N", "bytes of the uploaded save before Base64 (default 16384, about 21 KB sent)", n => saveBytes = n, min: 1)
            .Int("--timeout-ms", "MS", "the game's time-out a call should stay under (default 5000)", n => timeoutMs = n, min: 1)
            .Int("--uploads", "N", "uploads each player sends at once, of one account (default 1; the game sends one)", n => uploads = n, min: 1, max: 1000)
            .Text("--server", "URL", "a running server's base (ending in /prod/) instead of the embedded one", v => serverUrl = v, "an address");
        if (cli.Finish(cli.Parse(args), Console.Out, Console.Error) is { } exit)
        {
            return exit;
        }

        string? dataDir = null;
        EmbeddedServer? embedded = null;
        if (serverUrl is null)
        {
            dataDir = Directory.CreateTempSubdirectory("vornish-loadgen-").FullName;
            embedded = await EmbeddedServer.StartAsync(dataDir, new ServerSettings
            {
                RegistrationsPerMinute = Math.Max(300, players * 2),
            });
            serverUrl = embedded.BaseUrl;
        }

        try
        {
            return await Run(new Uri(serverUrl.EndsWith('/') ? serverUrl : serverUrl + "/"), players, rampMs, saveBytes, timeoutMs, uploads);
        }
        finally
        {
            if (embedded is not null)
            {
                await embedded.StopAsync();
            }

            if (dataDir is not null)
            {
                Directory.Delete(dataDir, recursive: true);
            }
        }
    }

    private static async Task<int> Run(Uri baseUri, int players, int rampMs, int saveBytes, int timeoutMs, int uploads)
    {
        using var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = TimeSpan.FromSeconds(60),
        };

        // Calls are timed, not cut off: a slow answer is measured as slow rather than lost.
        using var http = new HttpClient(handler) { BaseAddress = baseUri, Timeout = TimeSpan.FromSeconds(120) };
        var save = Convert.ToBase64String(Enumerable.Range(0, saveBytes).Select(i => (byte)(i * 31 + 7)).ToArray());
        var info = "[3" + string.Concat(Enumerable.Repeat(",1", 16 * 57)) + "]";
        var log = new CallLog();

        var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var tasks = Enumerable.Range(0, players).Select(i => Task.Run(async () =>
        {
            await start.Task;
            if (rampMs > 0)
            {
                await Task.Delay((int)((long)rampMs * i / players));
            }

            await Player(http, log, i, save, info, uploads);
        })).ToArray();
        start.SetResult();
        await Task.WhenAll(tasks);
        wall.Stop();
        process.Refresh();
        var cpu = process.TotalProcessorTime - cpuBefore;

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{players} players, {log.Count} calls in {wall.Elapsed.TotalSeconds:F1} s ({log.Count / wall.Elapsed.TotalSeconds:F0} calls/s), " +
            $"process CPU {cpu.TotalSeconds:F1} s ({cpu.TotalMilliseconds / Math.Max(1, log.Count):F2} ms a call, client included), " +
            $"peak working set {process.PeakWorkingSet64 / (1024 * 1024)} MiB"));
        Console.WriteLine($"{"call",-10}{"calls",7}{"errors",8}{"late",6}{"p50 ms",9}{"p95 ms",9}{"p99 ms",9}{"max ms",9}");
        foreach (string kind in Kinds.Append("all"))
        {
            var (count, errors, late, p50, p95, p99, max) = log.Summary(kind == "all" ? null : kind, timeoutMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind,-10}{count,7}{errors,8}{late,6}{p50,9:F0}{p95,9:F0}{p99,9:F0}{max,9:F0}"));
        }

        foreach (var (what, n) in log.ErrorKinds().OrderByDescending(e => e.Value).Take(10))
        {
            Console.WriteLine($"  {n} x {what}");
        }

        var all = log.Summary(null, timeoutMs);
        return all.Errors == 0 && all.P99 < timeoutMs ? 0 : 1;
    }

    // One new player's first minutes, in the game's order; the first failed call ends the player.
    private static async Task Player(HttpClient http, CallLog log, int index, string save, string info, int uploads)
    {
        var register = await log.Call("register", http, HttpMethod.Post, "sign/sign",
            """{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":"","country":"KR"}""", null, 0);
        if (register?.GetProperty("uuid").GetString() is not { } uuid)
        {
            return;
        }

        var signIn = await log.Call("sign-in", http, HttpMethod.Get, $"sign/?uuid={uuid}&token=&appversion=59&os=and&playtime=100&country=KR&cloudid=", null, null, 0);
        if (signIn?.GetProperty("token").GetString() is not { } token)
        {
            return;
        }

        string gsPlayer = "g" + index.ToString("D8", CultureInfo.InvariantCulture) + uuid.Replace("-", "", StringComparison.Ordinal)[..12];
        string key = Convert.ToHexStringLower(Guid.NewGuid().ToByteArray());
        var code = await log.Call("authcode", http, HttpMethod.Post, "games/authcode",
            $$"""{"player":"{{gsPlayer}}","key":"{{key}}","name":"P{{index}}"}""", null, 0);
        if (code?.GetProperty("code").GetString() is not { } authCode)
        {
            return;
        }

        var auth = await log.Call("auth", http, HttpMethod.Get,
            $"profiles/auth?uuid={uuid}&token={token}&version=1.0.59&os=and&auth={Uri.EscapeDataString(authCode)}", null, null, 0);
        if (auth?.GetProperty("token").GetString() is not { } serverToken)
        {
            return;
        }

        string accessId = AccessId(gsPlayer);
        string body = $$"""{"app":"vornishg","os":"and","appVersion":"1.0.59","uuid":"{{uuid}}","accessId":"{{accessId}}","playTime":100,"maxLevel":5,"token":"{{token}}","bytes":"{{save}}"}""";
        var sent = await Task.WhenAll(Enumerable.Range(0, uploads).Select(_ => log.Call("upload", http, HttpMethod.Post, "cloudsave/cloudsave", body, serverToken, 0)));
        if (sent.All(u => u is null))
        {
            return;
        }

        int floor = 2 + index % 500;
        var ranking = await log.Call("ranking", http, HttpMethod.Post, "ranking/ranking2",
            $$"""{"uuid":"{{uuid}}","token":"{{token}}","locale":"KR","appversion":59,"scores":{"NormalDungeon1":{{floor}},"TotalRanking":{{floor}}},"info":{{info}},"nowcash":10,"getcash":20,"usedcash":10,"buycash":0}""",
            null, 0);
        if (ranking is null)
        {
            return;
        }

        await log.Call("rankers", http, HttpMethod.Get, $"ranking/rankers?uuid={uuid}&locale=KR&type=NormalDungeon1&appversion=59", null, null, 0);
    }

    private static string AccessId(string player) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA1.HashData(Encoding.UTF8.GetBytes(player + "_" + ServerSettings.DefaultAccessIdSalt + "_vornishg")));

    /// <summary>Every call's kind, time and outcome; thread-safe.</summary>
    private sealed class CallLog
    {
        private readonly List<(string Kind, double Ms, string? Error)> _calls = [];

        public int Count
        {
            get
            {
                lock (_calls)
                {
                    return _calls.Count;
                }
            }
        }

        /// <summary>One call; its reply's root when it answered 200 with the expected "result", else null (an error is logged).</summary>
        public async Task<JsonElement?> Call(string kind, HttpClient http, HttpMethod method, string path, string? json, string? bearer, int expected)
        {
            using var request = new HttpRequestMessage(method, path);
            if (json is not null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            }

            if (bearer is not null)
            {
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + bearer);
            }

            var watch = Stopwatch.StartNew();
            string? error = null;
            JsonElement? root = null;
            try
            {
                using var response = await http.SendAsync(request);
                string text = await response.Content.ReadAsStringAsync();
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    error = $"{kind} {(int)response.StatusCode} {Shorten(text)}";
                }
                else
                {
                    using var document = JsonDocument.Parse(text);
                    int result = document.RootElement.GetProperty("result").GetInt32();
                    if (result == expected)
                    {
                        root = document.RootElement.Clone();
                    }
                    else
                    {
                        error = $"{kind} result {result}";
                    }
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or IOException or KeyNotFoundException)
            {
                error = $"{kind} {e.GetType().Name}";
            }

            watch.Stop();
            lock (_calls)
            {
                _calls.Add((kind, watch.Elapsed.TotalMilliseconds, error));
            }

            return root;
        }

        public (int Count, int Errors, int Late, double P50, double P95, double P99, double Max) Summary(string? kind, int timeoutMs)
        {
            List<(string Kind, double Ms, string? Error)> calls;
            lock (_calls)
            {
                calls = _calls.Where(c => kind is null || c.Kind == kind).ToList();
            }

            if (calls.Count == 0)
            {
                return (0, 0, 0, 0, 0, 0, 0);
            }

            var times = calls.Select(c => c.Ms).Order().ToArray();
            double At(double q) => times[Math.Min(times.Length - 1, (int)Math.Ceiling(q * times.Length) - 1)];
            return (calls.Count, calls.Count(c => c.Error is not null), calls.Count(c => c.Ms > timeoutMs), At(0.50), At(0.95), At(0.99), times[^1]);
        }

        public Dictionary<string, int> ErrorKinds()
        {
            lock (_calls)
            {
                return _calls.Where(c => c.Error is not null).GroupBy(c => c.Error!).ToDictionary(g => g.Key, g => g.Count());
            }
        }

        private static string Shorten(string text) => text.Length <= 60 ? text : text[..60];
    }
}
