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
    private int _maxCloudBodyBytes = 4 * 1024 * 1024;
    private int _maxUploadsPerAccount = 2;
    private int _maxNickLength = 12;
    private int _rankersLimit = 100;
    private int _maxAccessIdsPerDevice = 4;
    private int _serverTokenLifetimeSeconds = 3600;
    private int _authCodeLifetimeSeconds = 600;
    private int _registrationsPerMinute = 300;
    private int _signInsPerMinute = 60;
    private string[] _leaderboards = [.. DefaultLeaderboards];
    private int _maxChatMessageLength = 1024;
    private int _chatBurst = 20;
    private int _chatMessagesPerMinute = 30;
    private int _chatMessagesPerAddressPerMinute = 60;
    private string[] _chatOperators = [];
    private int _maxSupportBodyBytes = 4 * 1024 * 1024;
    private int _maxAttachmentBytes = 3 * 1024 * 1024;
    private long _maxStoredAttachmentBytes = 64L * 1024 * 1024;
    private int _maxStoredReports = 1000;
    private int _reportsPerMinute = 10;
    private int _reportsPerAddressPerMinute = 60;
    private int _couponGuessesPerMinute = 10;
    private int _couponGuessesPerAddressPerMinute = 100;
    private string[] _operatorHosts = [];
    private int _tokenClaimSeconds = 600;
    private int _maxConnections = DefaultMaxConnections;
    private int _maxConnectionsPerAddress = 256;
    private System.Net.IPAddress[] _trustedProxies = [];
    private int _bodyDeadlineSeconds = 45;
    private long _maxUploadBytesInFlight = 256L * 1024 * 1024;
    private int _chatNegotiationsPerAddressPerMinute = 120;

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

    /// <summary>
    /// Largest cloud-save upload accepted, in bytes (the save travels as Base64 inside JSON). The largest
    /// real save, of 10,000 weapons, is about 2.5 MB of Base64: 4 MiB leaves it room.
    /// </summary>
    public int MaxCloudBodyBytes
    {
        get => Volatile.Read(ref _maxCloudBodyBytes);
        set => Volatile.Write(ref _maxCloudBodyBytes, Positive(value));
    }

    /// <summary>Cloud uploads of one account (one access id) that may run at once; the game sends one at a time.</summary>
    public int MaxUploadsPerAccount
    {
        get => Volatile.Read(ref _maxUploadsPerAccount);
        set => Volatile.Write(ref _maxUploadsPerAccount, Positive(value));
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
    /// Sign-ins one device may make in a minute: "sign/" and the server-token exchange "profiles/auth"
    /// together (one game-services player's "games/authcode" calls count apart). Counted per device, not
    /// per address: many players may share one address.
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

    /// <summary>
    /// Chat messages one device (and one connection) may send at once before the steady rate applies: a
    /// ten-weapon gamble may announce ten top weapons at once, so two of them fit.
    /// </summary>
    public int ChatBurst
    {
        get => Volatile.Read(ref _chatBurst);
        set => Volatile.Write(ref _chatBurst, Positive(value));
    }

    /// <summary>The steady rate of chat messages of one device (and of one connection), past its burst.</summary>
    public int ChatMessagesPerMinute
    {
        get => Volatile.Read(ref _chatMessagesPerMinute);
        set => Volatile.Write(ref _chatMessagesPerMinute, Positive(value));
    }

    /// <summary>
    /// The steady rate of chat messages of all devices of one address together, past a burst of
    /// <see cref="ChatBurst"/>: devices are free to make, and each message is a banner on every screen of
    /// the channel (the game's banner queue holds a score of them).
    /// </summary>
    public int ChatMessagesPerAddressPerMinute
    {
        get => Volatile.Read(ref _chatMessagesPerAddressPerMinute);
        set => Volatile.Write(ref _chatMessagesPerAddressPerMinute, Positive(value));
    }

    /// <summary>
    /// The devices (uuids, separated by commas) whose chat notices the server relays: a notice is free
    /// text for a whole country, so nobody else may send one. Empty by default.
    /// </summary>
    public string ChatOperators
    {
        get => string.Join(",", Volatile.Read(ref _chatOperators));
        set => Volatile.Write(ref _chatOperators, (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>Whether the device may send chat notices.</summary>
    internal bool IsChatOperator(string uuid) => Array.IndexOf(Volatile.Read(ref _chatOperators), uuid) >= 0;

    /// <summary>Largest support request accepted, in bytes: the message and the player's save.</summary>
    public int MaxSupportBodyBytes
    {
        get => Volatile.Read(ref _maxSupportBodyBytes);
        set => Volatile.Write(ref _maxSupportBodyBytes, Positive(value));
    }

    /// <summary>Largest save one support request may attach, in bytes (the largest real save is about 1.9 MB of bytes).</summary>
    public int MaxAttachmentBytes
    {
        get => Volatile.Read(ref _maxAttachmentBytes);
        set => Volatile.Write(ref _maxAttachmentBytes, Positive(value));
    }

    /// <summary>The attached saves the inbox keeps in all, in bytes; past it the oldest attachments are dropped (their reports stay).</summary>
    public long MaxStoredAttachmentBytes
    {
        get => Volatile.Read(ref _maxStoredAttachmentBytes);
        set => Volatile.Write(ref _maxStoredAttachmentBytes, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive."));
    }

    /// <summary>How many operator reports are kept; the oldest go first.</summary>
    public int MaxStoredReports
    {
        get => Volatile.Read(ref _maxStoredReports);
        set => Volatile.Write(ref _maxStoredReports, Positive(value));
    }

    /// <summary>Reports (webhook messages and support requests together) one device may send in a minute.</summary>
    public int ReportsPerMinute
    {
        get => Volatile.Read(ref _reportsPerMinute);
        set => Volatile.Write(ref _reportsPerMinute, Positive(value));
    }

    /// <summary>
    /// Reports the devices of one address may send in a minute together: a new device costs nothing, so
    /// the limit by device alone holds nobody back who makes many.
    /// </summary>
    public int ReportsPerAddressPerMinute
    {
        get => Volatile.Read(ref _reportsPerAddressPerMinute);
        set => Volatile.Write(ref _reportsPerAddressPerMinute, Positive(value));
    }

    /// <summary>Unknown coupon codes one device may try in a minute; codes that pay, or were used already, do not count.</summary>
    public int CouponGuessesPerMinute
    {
        get => Volatile.Read(ref _couponGuessesPerMinute);
        set => Volatile.Write(ref _couponGuessesPerMinute, Positive(value));
    }

    /// <summary>Unknown coupon codes the devices of one address may try in a minute together: far above what players behind one address mistype.</summary>
    public int CouponGuessesPerAddressPerMinute
    {
        get => Volatile.Read(ref _couponGuessesPerAddressPerMinute);
        set => Volatile.Write(ref _couponGuessesPerAddressPerMinute, Positive(value));
    }

    /// <summary>
    /// Host names, separated by commas, under which the operators' page is served besides this machine's
    /// own ("localhost" and the loopback addresses). A page of another site that a DNS trick points at
    /// this server arrives under that site's name, and is refused.
    /// </summary>
    public string OperatorHosts
    {
        get => string.Join(",", Volatile.Read(ref _operatorHosts));
        set => Volatile.Write(ref _operatorHosts, (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
    }

    internal IReadOnlyList<string> OperatorHostList => Volatile.Read(ref _operatorHosts);

    /// <summary>
    /// How long after a device's first token was issued a sign-in by its uuid alone (without the token)
    /// still hands one out, in seconds: room for a first reply lost on the way, none for a stranger who
    /// learns the uuid later. Once the device has shown its token, only that token signs in.
    /// </summary>
    public int TokenClaimSeconds
    {
        get => Volatile.Read(ref _tokenClaimSeconds);
        set => Volatile.Write(ref _tokenClaimSeconds, Positive(value));
    }

    /// <summary>
    /// Connections open at once in all; past it a new one is closed as it is accepted. By default half the
    /// process's file limit, at most 8,000: every connection holds a file, and so does the database.
    /// </summary>
    public int MaxConnections
    {
        get => Volatile.Read(ref _maxConnections);
        set => Volatile.Write(ref _maxConnections, Positive(value));
    }

    /// <summary>Connections open at once from one address (an IPv6 one by its /64); the load balancer's are held to <see cref="MaxConnections"/> only.</summary>
    public int MaxConnectionsPerAddress
    {
        get => Volatile.Read(ref _maxConnectionsPerAddress);
        set => Volatile.Write(ref _maxConnectionsPerAddress, Positive(value));
    }

    /// <summary>
    /// The addresses of the load balancers in front (comma-separated): their connections carry many
    /// players, and the player's own address is the last one they add to "X-Forwarded-For". Nobody else's
    /// "X-Forwarded-For" is believed. Empty by default.
    /// </summary>
    public string TrustedProxies
    {
        get => string.Join(",", Volatile.Read(ref _trustedProxies).Select(a => a.ToString()));
        set => Volatile.Write(ref _trustedProxies, (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(a => System.Net.IPAddress.TryParse(a, out var ip) ? ip : throw new ArgumentException($"\"{a}\" is not an address.", nameof(value)))
            .ToArray());
    }

    internal IReadOnlyList<System.Net.IPAddress> TrustedProxyList => Volatile.Read(ref _trustedProxies);

    internal bool IsTrustedProxy(System.Net.IPAddress address)
    {
        var plain = address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
        return Array.IndexOf(Volatile.Read(ref _trustedProxies), plain) >= 0;
    }

    /// <summary>
    /// How long a request's body may take to arrive, in seconds (the game gives up on an upload after 10 s):
    /// a body that trickles, or stops a few bytes short, is dropped then, with what it held.
    /// </summary>
    public int BodyDeadlineSeconds
    {
        get => Volatile.Read(ref _bodyDeadlineSeconds);
        set => Volatile.Write(ref _bodyDeadlineSeconds, Positive(value));
    }

    /// <summary>
    /// The bytes the cloud uploads under way in this process may hold together, whoever sends them; an
    /// upload that would go past it is refused at once (503 with -5), and one address may hold a quarter.
    /// </summary>
    public long MaxUploadBytesInFlight
    {
        get => Volatile.Read(ref _maxUploadBytesInFlight);
        set => Volatile.Write(ref _maxUploadBytesInFlight, value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive."));
    }

    /// <summary>
    /// Chat connections the devices of one address may set up (negotiate) in a minute: each one set up is
    /// held until it connects, or for a few seconds when it never does.
    /// </summary>
    public int ChatNegotiationsPerAddressPerMinute
    {
        get => Volatile.Read(ref _chatNegotiationsPerAddressPerMinute);
        set => Volatile.Write(ref _chatNegotiationsPerAddressPerMinute, Positive(value));
    }

    /// <summary>Half the file limit of this process (the soft one), at most 8,000; 8,000 where it cannot be read.</summary>
    public static int DefaultMaxConnections { get; } = FromFileLimit();

    private static int FromFileLimit()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (string line in File.ReadLines("/proc/self/limits"))
                {
                    string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (line.StartsWith("Max open files", StringComparison.Ordinal) && parts.Length > 3 && long.TryParse(parts[3], out long soft))
                    {
                        return (int)Math.Clamp(soft / 2, 64, 8000);
                    }
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return 8000;
    }

    /// <summary>
    /// The PostgreSQL database several server processes share, as an Npgsql connection string; empty for
    /// the SQLite file in the data folder (the default).
    /// </summary>
    public string? Database { get; set; }

    /// <summary>
    /// The Redis the server processes behind one load balancer share ("host:port,password=..."), for the
    /// chat's relay between them and the limits they count together; empty for one process on its own.
    /// </summary>
    public string? Redis { get; set; }

    /// <summary>
    /// The file of the confirm-token keys; by default "token.key" beside the SQLite file (in the data
    /// folder). Processes that share a database must share this file too.
    /// </summary>
    public string? TokenKeyFile { get; set; }

    /// <summary>A JSON file of coupons and new-player rewards, read at start-up on top of the built-in seed.</summary>
    public string? SeedFile { get; set; }

    /// <summary>Whether the built-in coupon codes and the welcome reward are loaded at start-up.</summary>
    public bool UseDefaultSeed { get; set; } = true;

    private static int Positive(int value) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive.");
}
