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

    /// <summary>A JSON file of coupons and new-player rewards, read at start-up on top of the built-in seed.</summary>
    public string? SeedFile { get; set; }

    /// <summary>Whether the built-in coupon codes and the welcome reward are loaded at start-up.</summary>
    public bool UseDefaultSeed { get; set; } = true;

    private static int Positive(int value) =>
        value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be positive.");
}
