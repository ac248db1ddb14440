using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>
/// Rate limits by device (or by whatever key a call names): one token bucket per policy and key, of
/// <c>burst</c> tokens, refilled at <c>perMinute</c> tokens a minute, worked out from the time that passed
/// whenever the bucket is used (no timer per bucket). A limit is part of its bucket's key, so a changed
/// setting takes effect at once.
/// <para>
/// With Redis (<see cref="RedisLink"/>) the buckets live there, one hash each, taken by a script in one
/// step and expiring once full again, so every process behind the load balancer draws on the same
/// allowance (the time is Redis's own, so the processes' clocks need not agree). Without it, or while it
/// cannot be reached, the buckets live in this process's memory, where a sweep now and then drops those
/// that have filled up again, so only the keys active in the last minutes take room.
/// </para>
/// </summary>
internal sealed class Limits(TimeProvider clock, RedisLink? redis = null)
{
    // KEYS[1] the bucket; ARGV burst, tokens a minute, 1 to take one; answers 0 when there was room, else
    // the milliseconds until the next token.
    private const string TakeScript = """
        local burst = tonumber(ARGV[1])
        local rate = tonumber(ARGV[2]) / 60000
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        local held = redis.call('HMGET', KEYS[1], 't', 's')
        local tokens = tonumber(held[1])
        local stamp = tonumber(held[2])
        if tokens == nil or stamp == nil then
          tokens = burst
          stamp = now
        end
        tokens = math.min(burst, tokens + math.max(0, now - stamp) * rate)
        local room = tokens >= 1
        if room and ARGV[3] == '1' then
          tokens = tokens - 1
        end
        redis.call('HSET', KEYS[1], 't', tostring(tokens), 's', tostring(now))
        redis.call('PEXPIRE', KEYS[1], math.ceil((burst - tokens) / rate) + 1000)
        if room then
          return 0
        end
        return math.ceil((1 - tokens) / rate)
        """;

    public const string Registration = "registration";
    public const string SignIn = "sign-in";
    public const string GameServicesCode = "gs-code";
    public const string GameServicesRegistration = "gs-registration";
    public const string Offerwall = "offerwall";
    public const string Chat = "chat";
    public const string ChatConnection = "chat-connection";
    public const string ChatByAddress = "chat-address";
    public const string ChatNegotiations = "chat-negotiations";
    public const string Reports = "reports";
    public const string ReportsByAddress = "reports-address";
    public const string CouponGuesses = "coupon-guesses";
    public const string CouponGuessesByAddress = "coupon-guesses-address";

    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<Bucket, State> _buckets = new();
    private long _nextSweep = clock.GetTimestamp() + (long)(SweepInterval.TotalSeconds * clock.TimestampFrequency);

    /// <summary>The buckets held now (those not full).</summary>
    internal int Count => _buckets.Count;

    /// <summary>
    /// Takes one token; not allowed, with how long until the next one, when the bucket is empty. A bucket
    /// of something only this process holds (<paramref name="shared"/> false: a hub connection) stays here.
    /// </summary>
    public ValueTask<Verdict> TryTakeAsync(string policy, string key, int burst, int perMinute, bool shared = true) =>
        AcquireAsync(new Bucket(policy, key, burst, perMinute), take: true, shared);

    /// <summary>Whether a token is left, without taking it.</summary>
    public ValueTask<Verdict> HasRoomAsync(string policy, string key, int burst, int perMinute) =>
        AcquireAsync(new Bucket(policy, key, burst, perMinute), take: false, shared: true);

    private async ValueTask<Verdict> AcquireAsync(Bucket bucket, bool take, bool shared)
    {
        if (shared && redis?.Database is { } database)
        {
            try
            {
                string name = RedisLink.Prefix + "limit:" + bucket.Policy + ":" + bucket.Burst.ToString(CultureInfo.InvariantCulture)
                    + ":" + bucket.PerMinute.ToString(CultureInfo.InvariantCulture) + ":" + bucket.Key;
                long wait = (long)await database.ScriptEvaluateAsync(TakeScript, [name], [bucket.Burst, bucket.PerMinute, take ? 1 : 0]);
                return new Verdict(wait == 0, TimeSpan.FromMilliseconds(wait));
            }
            catch (Exception e) when (RedisLink.IsRedisFailure(e))
            {
                redis.Failed(e, "rate limits");
            }
        }

        return Acquire(bucket, take);
    }

    /// <summary>The refusal of a limited call: 429, "Retry-After", and the JSON "result" the game takes for a server error.</summary>
    public static Task Refuse(HttpContext context, TimeSpan retryAfter, int result = -1)
    {
        context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return Reply.Result(context, result, StatusCodes.Status429TooManyRequests);
    }

    /// <summary>
    /// The address a request came from, for the few limits that are by address: an IPv4 address as it is
    /// (also when a dual-stack socket writes it as "::ffff:a.b.c.d"), an IPv6 one by its /64 network. One
    /// subscriber holds a whole /64 and picks new addresses in it at will, so a limit by the full address
    /// would hold nobody back.
    /// </summary>
    public static string Address(HttpContext context) => AddressKey(context.Connection.RemoteIpAddress);

    internal static string AddressKey(System.Net.IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            return address.MapToIPv4().ToString();
        }

        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        Span<byte> bytes = stackalloc byte[16];
        address.TryWriteBytes(bytes, out _);
        bytes[8..].Clear();
        return new System.Net.IPAddress(bytes).ToString() + "/64";
    }

    private Verdict Acquire(Bucket bucket, bool take)
    {
        TimeSpan retryAfter;
        long now = clock.GetTimestamp();
        while (true)
        {
            var state = _buckets.GetOrAdd(bucket, static (b, at) => new State(b.Burst, at), now);
            lock (state)
            {
                if (state.Dropped)
                {
                    continue; // swept away meanwhile: a fresh one
                }

                Refill(state, bucket, now);
                bool room = state.Tokens >= 1;
                if (room && take)
                {
                    state.Tokens -= 1;
                }

                retryAfter = room ? TimeSpan.Zero : TimeSpan.FromMinutes((1 - state.Tokens) / bucket.PerMinute);
                break;
            }
        }

        SweepIfDue(now);
        return new Verdict(retryAfter == TimeSpan.Zero, retryAfter);
    }

    private void Refill(State state, Bucket bucket, long now)
    {
        double minutes = (now - state.Stamp) / (clock.TimestampFrequency * 60.0);
        state.Tokens = Math.Min(bucket.Burst, state.Tokens + minutes * bucket.PerMinute);
        state.Stamp = now;
    }

    private void SweepIfDue(long now)
    {
        long due = Interlocked.Read(ref _nextSweep);
        if (now < due || Interlocked.CompareExchange(ref _nextSweep, now + (long)(SweepInterval.TotalSeconds * clock.TimestampFrequency), due) != due)
        {
            return;
        }

        foreach (var (bucket, state) in _buckets)
        {
            if (!Monitor.TryEnter(state))
            {
                continue; // in use: not full anyway
            }

            try
            {
                Refill(state, bucket, now);
                if (state.Tokens >= bucket.Burst)
                {
                    state.Dropped = true;
                    _buckets.TryRemove(new KeyValuePair<Bucket, State>(bucket, state));
                }
            }
            finally
            {
                Monitor.Exit(state);
            }
        }
    }

    /// <summary>What a limit said: allowed, or not until <see cref="RetryAfter"/> has passed.</summary>
    public readonly record struct Verdict(bool Allowed, TimeSpan RetryAfter);

    private readonly record struct Bucket(string Policy, string Key, int Burst, int PerMinute);

    private sealed class State(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
        public bool Dropped;
    }
}
