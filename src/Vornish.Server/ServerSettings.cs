namespace Vornish.Server;

/// <summary>
/// Knobs of the stand-in server. The forced sign-in verdict may be changed while the server runs;
/// the limits are read per request too, so tests can tighten them on a live server.
/// </summary>
public sealed class ServerSettings
{
    // The verdicts a tester may force on every sign-in: update available, update required,
    // maintenance and server error.
    private static readonly int[] ForceableVerdicts = [-7, -6, -5, -1];

    private int _forcedSignInResult; // 0 = nothing forced
    private int _maxBodyBytes = 64 * 1024;
    private int _maxCloudBodyBytes = 8 * 1024 * 1024;
    private int _maxNickLength = 12;
    private int _rankersLimit = 100;
    private int _maxAccessIdsPerDevice = 4;
    private int _serverTokenLifetimeSeconds = 3600;
    private int _authCodeLifetimeSeconds = 600;
    private int _registrationsPerMinute = 300;
    private int _signInsPerMinute = 600;
    private string[] _leaderboards = [.. DefaultLeaderboards];
    private int _maxChatMessageLength = 1024;
    private int _maxSupportBodyBytes = 8 * 1024 * 1024;
    private int _maxStoredReports = 1000;

    /// <summary>The game's three leaderboards (its <c>Common.LeaderBoardKeyword</c>).</summary>
    public static readonly IReadOnlyList<string> DefaultLeaderboards = ["vornish_lb_monster_kill", "vornish_lb_weapon_get", "vornish_lb_rebirth"];

    /// <summary>The game's built-in salt of the access id (its <c>CloudSaveManager.AccessIdSalt</c>).</summary>
    public const string DefaultAccessIdSalt = "qm-vornish-c1d";

    /// <summary>Answer every sign-in with this "result" (-7, -6, -5 or -1); null for the normal verdict.</summary>
    public int? ForcedSignInResult
    {
        get
        {
            int value = Volatile.Read(ref _forcedSignInResult);
            return value == 0 ? null : value;
        }
        set
        {
            if (value is { } v && Array.IndexOf(ForceableVerdicts, v) < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), v, "Only -7, -6, -5 and -1 can be forced.");
            }

            Volatile.Write(ref _forcedSignInResult, value ?? 0);
        }
    }

    /// <summary>Largest JSON body accepted by the small endpoints, in bytes.</summary>
    public int MaxBodyBytes
    {
        get => Volatile.Read(ref _maxBodyBytes);
        set => Volatile.Write(ref _maxBodyBytes, Positive(value));
    }

    /// <summary>Largest cloud-save upload accepted, in bytes (the save travels as Base64 inside JSON).</summary>
    public int MaxCloudBodyBytes
    {
        get => Volatile.Read(ref _maxCloudBodyBytes);
        set => Volatile.Write(ref _maxCloudBodyBytes, Positive(value));
    }

    /// <summary>Longest nickname, counted in user-perceived characters.</summary>
    public int MaxNickLength
    {
        get => Volatile.Read(ref _maxNickLength);
        set => Volatile.Write(ref _maxNickLength, Positive(value));
    }

    /// <summary>How many rows a ranking list returns at most.</summary>
    public int RankersLimit
    {
        get => Volatile.Read(ref _rankersLimit);
        set => Volatile.Write(ref _rankersLimit, Positive(value));
    }

    /// <summary>
    /// How many cloud accounts (access ids) one device may be bound to through the server-token exchange.
    /// A device past the bound gets no server token for a further account, so it cannot open a cloud save
    /// under it.
    /// </summary>
    public int MaxAccessIdsPerDevice
    {
        get => Volatile.Read(ref _maxAccessIdsPerDevice);
        set => Volatile.Write(ref _maxAccessIdsPerDevice, Positive(value));
    }

    /// <summary>How long a server token of "profiles/auth" proves its player, in seconds (the game renews it from 1800 s).</summary>
    public int ServerTokenLifetimeSeconds
    {
        get => Volatile.Read(ref _serverTokenLifetimeSeconds);
        set => Volatile.Write(ref _serverTokenLifetimeSeconds, Positive(value));
    }

    /// <summary>How long a game-services authorisation code may wait for its exchange, in seconds.</summary>
    public int AuthCodeLifetimeSeconds
    {
        get => Volatile.Read(ref _authCodeLifetimeSeconds);
        set => Volatile.Write(ref _authCodeLifetimeSeconds, Positive(value));
    }

    /// <summary>Registrations ("sign/sign") one client (one address) may make in a minute.</summary>
    public int RegistrationsPerMinute
    {
        get => Volatile.Read(ref _registrationsPerMinute);
        set => Volatile.Write(ref _registrationsPerMinute, Positive(value));
    }

    /// <summary>
    /// Sign-ins one client (one address) may make in a minute: "sign/", the server-token exchange
    /// "profiles/auth" and the game services' "games/authcode" together.
    /// </summary>
    public int SignInsPerMinute
    {
        get => Volatile.Read(ref _signInsPerMinute);
        set => Volatile.Write(ref _signInsPerMinute, Positive(value));
    }

    /// <summary>
    /// Mixed into the access id the game derives from a game-services player id
    /// (SHA-1 of "id_salt_vornishg"); the server derives it the same way, so it must match the game's.
    /// </summary>
    public string AccessIdSalt { get; set; } = DefaultAccessIdSalt;

    /// <summary>
    /// The leaderboards the game defines, separated by commas (its <c>Common.LeaderBoardKeyword</c>);
    /// scores for any other board are refused. One text rather than a list, so that a setting replaces
    /// the default instead of adding to it.
    /// </summary>
    public string Leaderboards
    {
        get => string.Join(",", Volatile.Read(ref _leaderboards));
        set
        {
            string[] boards = (value ?? "").Split(',', StringSplitOptions.TrimEntries);
            Volatile.Write(ref _leaderboards, boards.All(b => b.Length > 0)
                ? boards
                : throw new ArgumentException("At least one leaderboard, none empty.", nameof(value)));
        }
    }

    /// <summary>The leaderboards, one by one.</summary>
    internal IReadOnlyList<string> LeaderboardList => Volatile.Read(ref _leaderboards);

    /// <summary>Longest text one chat message may carry, in characters (an announcement is well under 200).</summary>
    public int MaxChatMessageLength
    {
        get => Volatile.Read(ref _maxChatMessageLength);
        set => Volatile.Write(ref _maxChatMessageLength, Positive(value));
    }

    /// <summary>Largest support request accepted, in bytes: the message and the player's save.</summary>
    public int MaxSupportBodyBytes
    {
        get => Volatile.Read(ref _maxSupportBodyBytes);
        set => Volatile.Write(ref _maxSupportBodyBytes, Positive(value));
    }

    /// <summary>How many operator reports are kept; the oldest go first.</summary>
    public int MaxStoredReports
    {
        get => Volatile.Read(ref _maxStoredReports);
        set => Volatile.Write(ref _maxStoredReports, Positive(value));
    }

    /// <summary>A JSON file of coupons and new-player rewards, read at start-up on top of the built-in seed.</summary>
    public string? SeedFile { get; set; }

    /// <summary>Whether the built-in coupon codes and the welcome reward are loaded at start-up.</summary>
    public bool UseDefaultSeed { get; set; } = true;

    private static int Positive(int value) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive.");
}
