using System.Collections.Concurrent;

namespace Vornish.Server.Cloud;

/// <summary>How many transfers of each account run now; an account without one takes no room.</summary>
internal sealed class AccountSlots
{
    private readonly ConcurrentDictionary<string, int> _running = new(StringComparer.Ordinal);

    /// <summary>Takes a slot of the account unless <paramref name="max"/> are taken; every slot taken is given back with <see cref="Exit"/>.</summary>
    public bool TryEnter(string account, int max)
    {
        while (true)
        {
            int now = _running.GetOrAdd(account, 0);
            if (now >= max)
            {
                return false;
            }

            if (_running.TryUpdate(account, now + 1, now))
            {
                return true;
            }
        }
    }

    /// <summary>The slots of the account taken now.</summary>
    public int Running(string account) => _running.GetValueOrDefault(account);

    public void Exit(string account)
    {
        while (true)
        {
            int now = _running[account];
            if (now <= 1)
            {
                if (_running.TryRemove(new KeyValuePair<string, int>(account, now)))
                {
                    return;
                }
            }
            else if (_running.TryUpdate(account, now - 1, now))
            {
                return;
            }
        }
    }
}
