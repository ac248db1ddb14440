using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace Vornish.Server;

/// <summary>
/// The Redis that the server processes behind one load balancer share, when a setting names it
/// (<see cref="ServerSettings.Redis"/>): the chat hub's backplane, and the rate limits and running uploads
/// that must be counted across processes. One connection for all of it, made once at start-up; it
/// reconnects by itself. While Redis cannot be reached, each process counts on its own, as without it.
/// </summary>
internal sealed class RedisLink : IDisposable
{
    /// <summary>What every key and channel of this server starts with.</summary>
    public const string Prefix = "vornish:";

    private static readonly TimeSpan WarningInterval = TimeSpan.FromMinutes(1);

    private readonly ILogger<RedisLink> _logger;
    private long _lastWarning = long.MinValue;

    public RedisLink(ServerSettings settings, ILogger<RedisLink> logger)
    {
        _logger = logger;
        if (string.IsNullOrWhiteSpace(settings.Redis))
        {
            return;
        }

        ConfigurationOptions options;
        try
        {
            options = ConfigurationOptions.Parse(settings.Redis);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("The Redis setting is not a Redis address: " + e.Message);
        }

        // A Redis that is down at start-up does not keep the server from starting: it connects when it can.
        options.AbortOnConnectFail = false;
        options.ClientName ??= "vornish-server";
        options.ConnectTimeout = Math.Min(options.ConnectTimeout, 5000);
        options.SyncTimeout = Math.Min(options.SyncTimeout, 2000);
        options.AsyncTimeout = Math.Min(options.AsyncTimeout, 2000);
        Multiplexer = ConnectionMultiplexer.Connect(options);
    }

    /// <summary>The connection, or null when no Redis is set.</summary>
    public IConnectionMultiplexer? Multiplexer { get; }

    public bool Configured => Multiplexer is not null;

    /// <summary>The database the shared counts live in (null without Redis).</summary>
    public IDatabase? Database => Multiplexer?.GetDatabase();

    /// <summary>A failed Redis call: counted on this process instead, and said in the log once a minute at most.</summary>
    public void Failed(Exception e, string what)
    {
        long now = Environment.TickCount64;
        long last = Interlocked.Read(ref _lastWarning);
        if (now - last >= WarningInterval.TotalMilliseconds && Interlocked.CompareExchange(ref _lastWarning, now, last) == last)
        {
            _logger.LogWarning("Redis failed ({Error}); {What} are counted in this process meanwhile", e.GetType().Name, what);
        }
    }

    /// <summary>Whether the failure is Redis's (down, slow, refusing) rather than the server's own.</summary>
    public static bool IsRedisFailure(Exception e) => e is RedisException or TimeoutException or ObjectDisposedException;

    public void Dispose() => Multiplexer?.Dispose();
}
