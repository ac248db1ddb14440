using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Vornish.Engine;

namespace Vornish.Services.GameServices;

/// <summary>What the desktop's game services answer with, and where they keep their records.</summary>
public sealed class GameServicesSettings
{
    /// <summary>The stand-in server's base ("http://127.0.0.1:PORT/prod/"); without one nothing is recorded.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>Whether the sign-in succeeds (tests turn it off).</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>
    /// Real seconds from the sign-in call to its answer; 0 answers as soon as the server's code is
    /// in (at once when it was asked for at the activation), or on the next frame without a server.
    /// </summary>
    public float SignInDelay { get; set; }

    /// <summary>The player's display name; null for the one made with the id.</summary>
    public string? PlayerName { get; set; }
}

/// <summary>How the game asks to be served: with a server authorisation code, an id token, or neither.</summary>
public sealed record GameServicesConfig(bool RequestServerAuthCode, bool ForceRefresh, bool RequestIdToken);

/// <summary>The local player as the platform knows it.</summary>
public sealed class GameServicesUser
{
    internal GameServicesUser(string id, string name)
    {
        Id = id;
        Name = name;
    }

    public string Id { get; }

    public string Name { get; internal set; }

    public bool IsAuthenticated { get; internal set; }
}

public sealed record GameAchievement(string Id, double Percent);

public sealed record GameScore(int Rank, string Name, long Score, bool Own);

public sealed record GameBoard(string Board, IReadOnlyList<GameScore> Scores);

/// <summary>
/// The phone's game services on the desktop: one stable local player per data folder, a sign-in
/// that answers from the frame loop, server authorisation codes, and achievements and scores
/// recorded on the stand-in server, with simple screens that list them. Every answer reaches its
/// callback on the main thread.
/// </summary>
public sealed partial class GameServicesPlatform
{
    public const string IdentityFile = "gameservices.json";

    /// <summary>Milliseconds the sign-in waits for its server authorisation code before it answers without one.</summary>
    public const long AuthCodeTimeLimitMs = 10_000;

    private static readonly ConditionalWeakTable<World, GameServicesPlatform> s_table = [];

    private readonly World _world;
    private GameServicesConfig? _config;
    private string _key = "";
    private string _authCode = "";
    private GameServicesPump? _pump;

    private GameServicesPlatform(World world)
    {
        _world = world;
        LoadIdentity();
    }

    /// <summary>The services of a world (made on first use).</summary>
    public static GameServicesPlatform For(World world) => s_table.GetValue(world, static w => new GameServicesPlatform(w));

    public GameServicesSettings Settings { get; } = new();

    public GameServicesUser LocalUser { get; private set; } = null!;

    /// <summary>The platform has been initialised and made the active one.</summary>
    public bool IsActive { get; private set; }

    /// <summary>How many server authorisation codes have been handed out (tests).</summary>
    public int AuthCodesIssued { get; private set; }

    /// <summary>How many codes have been asked of the server (tests wait for their replies).</summary>
    public int AuthCodesRequested { get; private set; }

    public void Initialize(GameServicesConfig config) => _config = config;

    /// <summary>
    /// Makes the platform the active one. With a server to ask and nothing else to wait for, the
    /// code the next sign-in answers with is asked for now, as the phone's platform connects from
    /// here on: the game asks for the sign-in a second later, and it then answers at once.
    /// </summary>
    public void Activate()
    {
        IsActive = _config is not null;
        _codeAhead = null;
        if (AnswersAtOnce)
        {
            var ahead = new CodeAhead(Settings.ServerUrl!, _world.Clock.RealTimeSinceStartup);
            _codeAhead = ahead;
            FetchAuthCode(ahead.Arrived);
        }
    }

    // a sign-in with nothing to wait for but the server's code
    private bool AnswersAtOnce => Settings.SignInDelay <= 0 && IsActive && Settings.SignInSucceeds && _config is { RequestServerAuthCode: true }
        && Settings.ServerUrl is { Length: > 0 };

    // the code asked for by the latest activation, for the sign-in after it
    private CodeAhead? _codeAhead;

    /// <summary>
    /// Signs the local player in; the answer (success, message) comes from the frame loop, or at
    /// once, within this call, when the code asked for at the activation is already in.
    /// </summary>
    public void Authenticate(Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (AnswersAtOnce)
        {
            // nothing to wait for but the server's code: the one asked for ahead (or, if none was,
            // its request at once rather than on the frame loop's next turn)
            var ahead = _codeAhead;
            _codeAhead = null;
            // a code asked long before (a sign-in the player put off) may have run out at the server: a new one is asked
            var fresh = ahead is not null && ahead.Server == Settings.ServerUrl
                && _world.Clock.RealTimeSinceStartup - ahead.AskedAt < CodeAheadLifetime;
            SignIn(callback, fresh ? ahead : null);
            return;
        }
        Pump.After(_world.Clock.RealTimeSinceStartup + Math.Max(0f, Settings.SignInDelay), () => SignIn(callback, null));
    }

    // the sign-in's answer; the player counts as signed in from it on
    private void SignIn(Action<bool, string> callback, CodeAhead? ahead)
    {
        var ok = IsActive && Settings.SignInSucceeds;
        if (Settings.PlayerName is { Length: > 0 } name)
        {
            LocalUser.Name = name;
        }
        if (ok && _config is { RequestServerAuthCode: true })
        {
            // as on the phone, the sign-in's answer comes with a server authorisation code
            void Answer(string code)
            {
                LocalUser.IsAuthenticated = true;
                _authCode = code;
                callback(true, "Authenticated");
            }
            if (ahead is not null)
            {
                ahead.Then(Answer);
            }
            else
            {
                FetchAuthCode(Answer);
            }
            return;
        }
        LocalUser.IsAuthenticated = ok;
        callback(ok, ok ? "Authenticated" : "Sign-in failed");
    }

    /// <summary>How long after its asking a code asked at the activation is taken by a sign-in, in real seconds (the server keeps its codes ten minutes by default).</summary>
    public const double CodeAheadLifetime = 60;

    /// <summary>A code asked of one server before the sign-in that takes it; handed on once, when both are there.</summary>
    private sealed class CodeAhead(string server, double askedAt)
    {
        public double AskedAt { get; } = askedAt;

        private string? _code;
        private Action<string>? _then;

        public string Server { get; } = server;

        public void Arrived(string code)
        {
            _code = code;
            var then = _then;
            _then = null;
            then?.Invoke(code);
        }

        public void Then(Action<string> take)
        {
            if (_code is { } code)
            {
                take(code);
                return;
            }
            _then = take;
        }
    }

    /// <summary>The current one-time code for the game's server; "" while signed out or not asked for.</summary>
    public string GetServerAuthCode() => LocalUser.IsAuthenticated ? _authCode : "";

    /// <summary>A fresh code, answered on the next frame ("" while signed out).</summary>
    public void GetAnotherServerAuthCode(bool reAuthenticate, Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Pump.After(0, () =>
        {
            if (LocalUser.IsAuthenticated && _config is { RequestServerAuthCode: true })
            {
                FetchAuthCode(code => callback(_authCode = code));
            }
            else
            {
                callback("");
            }
        });
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? callback)
    {
        if (!CanPost)
        {
            Refuse(callback);
            return;
        }
        PostProgress(achievementId, percent, callback);
    }

    public void ReportScore(long score, string board, Action<bool>? callback)
    {
        // every tenth kill reports a score: one that cannot go out is answered without allocating
        // (the closures of the body are made only in the methods that send it)
        if (!CanPost)
        {
            Refuse(callback);
            return;
        }
        PostScore(score, board, callback);
    }

    private void PostProgress(string achievementId, double percent, Action<bool>? callback) =>
        Post("games/achievements", w =>
        {
            w.WriteString("id", achievementId);
            w.WriteNumber("percent", percent);
        }, callback);

    private void PostScore(long score, string board, Action<bool>? callback) =>
        Post("games/scores", w =>
        {
            w.WriteString("board", board);
            w.WriteNumber("score", score);
        }, callback);

    /// <summary>The player's achievements as recorded; null when they cannot be read.</summary>
    public void LoadAchievements(Action<IReadOnlyList<GameAchievement>?> callback) =>
        Get("games/achievements", root =>
        {
            var list = new List<GameAchievement>();
            foreach (var a in root.GetProperty("achievements").EnumerateArray())
            {
                list.Add(new GameAchievement(a.GetProperty("id").GetString() ?? "", a.GetProperty("percent").GetDouble()));
            }
            return list;
        }, callback);

    /// <summary>Every leaderboard with its top scores; null when they cannot be read.</summary>
    public void LoadBoards(Action<IReadOnlyList<GameBoard>?> callback) =>
        Get("games/scores", root =>
        {
            var boards = new List<GameBoard>();
            foreach (var b in root.GetProperty("boards").EnumerateArray())
            {
                var scores = new List<GameScore>();
                foreach (var s in b.GetProperty("scores").EnumerateArray())
                {
                    scores.Add(new GameScore(s.GetProperty("rank").GetInt32(), s.GetProperty("name").GetString() ?? "",
                        s.GetProperty("score").GetInt64(), s.GetProperty("own").GetBoolean()));
                }
                boards.Add(new GameBoard(b.GetProperty("board").GetString() ?? "", scores));
            }
            return boards;
        }, callback);

    /// <summary>The platform's own achievement screen over the game.</summary>
    public void ShowAchievementsUI() => GameServicesScreen.Open(_world, this, GameServicesScreen.Kind.Achievements);

    /// <summary>The platform's own leaderboard screen over the game.</summary>
    public void ShowLeaderboardUI() => GameServicesScreen.Open(_world, this, GameServicesScreen.Kind.Leaderboards);

    // ---- transport ---------------------------------------------------------------------------

    private GameServicesPump Pump => GameServicesPump.Keep(ref _pump, _world, "GameServices");

    // a report goes out only for a signed-in player with a server to record it
    private bool CanPost => LocalUser.IsAuthenticated && Settings.ServerUrl is { Length: > 0 };

    // a report that cannot go out: answered false on the next frame
    private void Refuse(Action<bool>? callback)
    {
        if (callback is not null)
        {
            Pump.After(0, callback, false);
        }
    }

    private void Post(string path, Action<Utf8JsonWriter> members, Action<bool>? callback)
    {
        if (!CanPost)
        {
            Refuse(callback);
            return;
        }
        var transfer = PostNow(path, members);
        Pump.When(transfer, () => callback?.Invoke(transfer.Succeeded && ResultOf(transfer.Text) == 0));
    }

    private HttpTransfer PostNow(string path, Action<Utf8JsonWriter> members)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("player", LocalUser.Id);
            w.WriteString("key", _key);
            w.WriteString("name", LocalUser.Name);
            members(w);
            w.WriteEndObject();
        }
        return _world.Platform.Http.Post(Settings.ServerUrl + path, buffer.ToArray(), [new("Content-Type", "application/json")]);
    }

    private void Get<T>(string path, Func<JsonElement, T> read, Action<T?> callback) where T : class
    {
        if (!LocalUser.IsAuthenticated || Settings.ServerUrl is not { Length: > 0 } server)
        {
            Pump.After(0, () => callback(null));
            return;
        }
        var url = server + path + "?player=" + Uri.EscapeDataString(LocalUser.Id) + "&key=" + Uri.EscapeDataString(_key);
        var transfer = _world.Platform.Http.Get(url);
        Pump.When(transfer, () =>
        {
            T? value = null;
            if (transfer.Succeeded)
            {
                try
                {
                    using var doc = JsonDocument.Parse(transfer.Text);
                    if (doc.RootElement.ValueKind == JsonValueKind.Object && ResultOf(doc.RootElement) == 0)
                    {
                        value = read(doc.RootElement);
                    }
                }
                catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
                {
                    Log.Warning("game services: an unreadable list: " + e.Message);
                }
            }
            callback(value);
        });
    }

    private static int? ResultOf(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return ResultOf(doc.RootElement);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static int? ResultOf(JsonElement root) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty("result", out var r) && r.TryGetInt32(out var n) ? n : null;

    /// <summary>
    /// A one-time code for the game's server, from the server's own stand-in of the services
    /// ("games/authcode", proven with the player's key), so that the server can tell which player it
    /// stands for when the game exchanges it; "" when the server cannot be asked. Without a server there
    /// is nothing to exchange it with, and a made-up code does.
    /// </summary>
    private void FetchAuthCode(Action<string> done)
    {
        if (Settings.ServerUrl is not { Length: > 0 })
        {
            AuthCodesIssued++;
            done("4/" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(24)));
            return;
        }
        AuthCodesRequested++;
        var transfer = PostNow("games/authcode", _ => { });
        // wall-clock time: a headless run's frames may sum seconds faster than a loopback reply comes
        Pump.When(transfer, Environment.TickCount64 + AuthCodeTimeLimitMs, () =>
        {
            var code = "";
            if (transfer.Succeeded)
            {
                try
                {
                    using var doc = JsonDocument.Parse(transfer.Text);
                    if (ResultOf(doc.RootElement) == 0 && doc.RootElement.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String)
                    {
                        code = c.GetString() ?? "";
                    }
                }
                catch (JsonException)
                {
                }
            }
            else if (!transfer.IsDone)
            {
                transfer.Abort();
            }
            if (code.Length > 0)
            {
                AuthCodesIssued++;
            }
            done(code);
        });
    }

    // ---- the local player ---------------------------------------------------------------------

    private sealed record Identity(string player, string name, string key);

    // the player file's reader and writer made by the build (the same JSON as the reflective one):
    // the file is read on the game's first frames, where the reflective one stopped a frame for tens
    // of milliseconds
    [System.Text.Json.Serialization.JsonSerializable(typeof(Identity))]
    private sealed partial class IdentityJson : System.Text.Json.Serialization.JsonSerializerContext;

    /// <summary>
    /// The player id is what the game's cloud id is made from, so it must survive: it is kept in
    /// the data folder with a backup, and a damaged file is set aside rather than overwritten.
    /// </summary>
    private void LoadIdentity()
    {
        var dir = _world.Platform.DataDir;
        Identity? id = null;
        if (dir is not null)
        {
            var path = Path.Combine(dir, IdentityFile);
            id = Read(path) ?? Read(path + ".bak");
            if (id is null && File.Exists(path))
            {
                var aside = path + ".damaged";
                try
                {
                    File.Copy(path, aside, overwrite: true);
                }
                catch (IOException)
                {
                }
                Log.Warning("game services: the player file is damaged; it was kept as " + aside);
            }
        }
        if (id is null)
        {
            var digits = new StringBuilder("g");
            foreach (var b in RandomNumberGenerator.GetBytes(20))
            {
                digits.Append((char)('0' + b % 10));
            }
            var player = digits.ToString();
            id = new Identity(player, "Player" + player[^4..], Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));
            if (dir is not null)
            {
                Write(Path.Combine(dir, IdentityFile), id);
            }
        }
        LocalUser = new GameServicesUser(id.player, id.name);
        _key = id.key;
    }

    private static Identity? Read(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var id = JsonSerializer.Deserialize(File.ReadAllText(path), IdentityJson.Default.Identity);
            return id is { player.Length: > 0, name.Length: > 0, key.Length: >= 16 } ? id : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    private static void Write(string path, Identity id)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(JsonSerializer.SerializeToUtf8Bytes(id, IdentityJson.Default.Identity));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            File.Copy(path, path + ".bak", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("game services: the player file could not be written: " + e.Message);
        }
    }

    internal static string Format(long n) => n.ToString("#,##0", CultureInfo.InvariantCulture);
}

/// <summary>Runs the services' answers from the frame loop: at a time, or when a transfer is done.</summary>
internal sealed class GameServicesPump : Component
{
    private readonly List<(double Due, HttpTransfer? Transfer, long WallDue, Action? Run, Action<bool>? Answer, bool Value)> _pending = [];

    // the answers due this frame, in one list kept from frame to frame: waiting on a request allocates nothing
    private readonly List<(Action? Run, Action<bool>? Answer, bool Value)> _ready = [];

    public int Pending => _pending.Count;

    /// <summary>The pump held in <paramref name="pump"/>, or a new one on an object of its own kept across scene loads.</summary>
    public static GameServicesPump Keep(ref GameServicesPump? pump, World world, string name)
    {
        if (pump is null || pump.IsDestroyed)
        {
            var o = new SceneObject(name) { KeepAcrossLoads = true };
            pump = o.AddComponent<GameServicesPump>();
            world.AddRoot(o);
        }
        return pump;
    }

    public void After(double dueRealTime, Action run) => _pending.Add((dueRealTime, null, long.MaxValue, run, null, false));

    /// <summary>An answer with its value, without a closure to carry it.</summary>
    public void After(double dueRealTime, Action<bool> answer, bool value) => _pending.Add((dueRealTime, null, long.MaxValue, null, answer, value));

    public void When(HttpTransfer transfer, Action run) => _pending.Add((0, transfer, long.MaxValue, run, null, false));

    /// <summary>When the transfer is done, or once <see cref="Environment.TickCount64"/> reaches the time given.</summary>
    public void When(HttpTransfer transfer, long wallDueMs, Action run) => _pending.Add((0, transfer, wallDueMs, run, null, false));

    protected override void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var now = World.Clock.RealTimeSinceStartup;
        var ready = _ready;
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Transfer is null ? p.Due > now : !p.Transfer.IsDone && Environment.TickCount64 < p.WallDue)
            {
                continue;
            }
            ready.Add((p.Run, p.Answer, p.Value));
            _pending.RemoveAt(i--);
        }
        foreach (var (run, answer, value) in ready)
        {
            try
            {
                if (run is not null)
                {
                    run();
                }
                else
                {
                    answer?.Invoke(value);
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "game services callback");
            }
        }
        ready.Clear();
    }
}
