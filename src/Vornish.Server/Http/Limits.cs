using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Vornish.Server.Http;

/// <summary>
/// Rate limits by device (or by whatever key a call names): one token bucket per policy and key, of
/// <c>burst</c> tokens, refilled at <c>perMinute</c> tokens a minute, worked out from the time that passed
/// whenever the bucket is used (no timer per bucket). Buckets live in memory; a sweep now and then drops
/// those that have filled up again, so only the keys active in the last minutes take room. A limit is part
/// of its bucket's key, so a changed setting takes effect at once.
/// </summary>
internal sealed class Limits(TimeProvider clock)
{
    public const string SignIn = "sign-in";
    public const string GameServicesCode = "gs-code";
    public const string GameServicesRegistration = "gs-registration";
    public const string Offerwall = "offerwall";
    public const string Chat = "chat";
    public const string ChatConnection = "chat-connection";
    public const string Reports = "reports";
    public const string ReportsByAddress = "reports-address";
    public const string CouponGuesses = "coupon-guesses";
    public const string CouponGuessesByAddress = "coupon-guesses-address";

    private static readonly TimeSpan SweepInterval = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<Bucket, State> _buckets = new();
    private long _nextSweep = clock.GetTimestamp() + (long)(SweepInterval.TotalSeconds * clock.TimestampFrequency);

    /// <summary>The buckets held now (those not full).</summary>
    internal int Count => _buckets.Count;

    /// <summary>Takes one token; not allowed, with how long until the next one, when the bucket is empty.</summary>
    public ValueTask<Verdict> TryTakeAsync(string policy, string key, int burst, int perMinute) =>
        ValueTask.FromResult(Acquire(new Bucket(policy, key, burst, perMinute), take: true));

    /// <summary>Whether a token is left, without taking it.</summary>
    public ValueTask<Verdict> HasRoomAsync(string policy, string key, int burst, int perMinute) =>
        ValueTask.FromResult(Acquire(new Bucket(policy, key, burst, perMinute), take: false));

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
