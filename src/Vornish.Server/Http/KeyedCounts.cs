using System.Collections.Concurrent;

namespace Vornish.Server.Http;

/// <summary>Counts kept per key that take no room once back at zero: connections per address, bytes per address, transfers per account.</summary>
internal sealed class KeyedCounts
{
    private readonly ConcurrentDictionary<string, long> _counts = new(StringComparer.Ordinal);

    /// <summary>The count of the key now.</summary>
    public long this[string key] => _counts.GetValueOrDefault(key);

    /// <summary>Adds to the key's count and answers the count it made.</summary>
    public long Add(string key, long amount) => _counts.AddOrUpdate(key, amount, (_, held) => held + amount);

    /// <summary>Adds unless the count would pass <paramref name="max"/>; whether it did.</summary>
    public bool TryAdd(string key, long amount, long max)
    {
        while (true)
        {
            long now = _counts.GetOrAdd(key, 0);
            if (now + amount > max)
            {
                if (now == 0)
                {
                    _counts.TryRemove(new KeyValuePair<string, long>(key, 0));
                }

                return false;
            }

            if (_counts.TryUpdate(key, now + amount, now))
            {
                return true;
            }
        }
    }

    /// <summary>Takes back what <see cref="Add"/> or <see cref="TryAdd"/> added; a key back at zero is dropped.</summary>
    public void Remove(string key, long amount)
    {
        while (true)
        {
            long now = _counts[key];
            if (now <= amount)
            {
                if (_counts.TryRemove(new KeyValuePair<string, long>(key, now)))
                {
                    return;
                }
            }
            else if (_counts.TryUpdate(key, now - amount, now))
            {
                return;
            }
        }
    }
}
