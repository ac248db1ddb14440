using System.Security.Cryptography;
using StackExchange.Redis;

namespace Vornish.Server.Cloud;

/// <summary>
/// How many transfers of each account run now; an account without one takes no room. With Redis the
/// slots of all processes are counted together (a sorted set per account, each slot expiring at the
/// latest when an upload's deadline has long passed, so a process killed mid-upload holds nothing for
/// long); without it, or while it cannot be reached, per process.
/// </summary>
internal sealed class AccountSlots(RedisLink? redis = null)
{
    /// <summary>The longest a slot is held in Redis: past any upload's deadline.</summary>
    public static readonly TimeSpan SlotLifetime = TimeSpan.FromMinutes(2);

    // KEYS[1] the account's slots; ARGV the most, the slot, its lifetime in ms: 1 when the slot was taken.
    private const string EnterScript = """
        local t = redis.call('TIME')
        local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)
        redis.call('ZREMRANGEBYSCORE', KEYS[1], '-inf', now)
        if redis.call('ZCARD', KEYS[1]) >= tonumber(ARGV[1]) then
          return 0
        end
        redis.call('ZADD', KEYS[1], now + tonumber(ARGV[3]), ARGV[2])
        redis.call('PEXPIRE', KEYS[1], tonumber(ARGV[3]))
        return 1
        """;

    private readonly Http.KeyedCounts _running = new();

    /// <summary>
    /// Takes a slot of the account unless <paramref name="max"/> are taken: the slot, to give back with
    /// <see cref="ExitAsync"/>, or null.
    /// </summary>
    public async Task<Slot?> TryEnterAsync(string account, int max)
    {
        if (redis?.Database is { } database)
        {
            string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
            try
            {
                bool taken = (long)await database.ScriptEvaluateAsync(EnterScript, [Key(account)], [max, id, (long)SlotLifetime.TotalMilliseconds]) == 1;
                return taken ? new Slot(account, id) : null;
            }
            catch (Exception e) when (RedisLink.IsRedisFailure(e))
            {
                redis.Failed(e, "running uploads");
            }
        }

        return _running.TryAdd(account, 1, max) ? new Slot(account, null) : null;
    }

    /// <summary>The slots of the account taken now.</summary>
    public async Task<int> RunningAsync(string account)
    {
        if (redis?.Database is { } database)
        {
            try
            {
                return (int)await database.SortedSetLengthAsync(Key(account), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), double.PositiveInfinity);
            }
            catch (Exception e) when (RedisLink.IsRedisFailure(e))
            {
                redis.Failed(e, "running uploads");
            }
        }

        return (int)_running[account];
    }

    public int Running(string account) => RunningAsync(account).GetAwaiter().GetResult();

    public async Task ExitAsync(Slot slot)
    {
        if (slot.Id is null)
        {
            _running.Remove(slot.Account, 1);
            return;
        }

        try
        {
            // not waited for: Redis runs it before anything this process sends after it, and another
            // process's next look at the account at worst sees the slot a moment longer
            await redis!.Database!.SortedSetRemoveAsync(Key(slot.Account), slot.Id, CommandFlags.FireAndForget);
        }
        catch (Exception e) when (RedisLink.IsRedisFailure(e))
        {
            // it expires by itself
            redis!.Failed(e, "running uploads");
        }
    }

    private static RedisKey Key(string account) => RedisLink.Prefix + "uploads:" + account;

    /// <summary>One slot taken: in Redis (its id) or in this process (no id).</summary>
    public sealed record Slot(string Account, string? Id);
}
