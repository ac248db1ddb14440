namespace Vornish.Server.Cloud;

/// <summary>
/// The bytes the cloud uploads under way in this process may hold together
/// (<see cref="ServerSettings.MaxUploadBytesInFlight"/>), and one address a quarter of them: an upload
/// reserves its whole length before its body is read (the limit of a body that does not say it) and
/// gives it back when it ends, so uploads held open from many free accounts fill the budget, not the
/// memory, and those of other addresses still fit.
/// </summary>
internal sealed class UploadBudget(ServerSettings settings)
{
    /// <summary>One address's share: one part in so many.</summary>
    public const int AddressShare = 4;

    private readonly Http.KeyedCounts _byAddress = new();
    private long _held;

    /// <summary>The bytes reserved now.</summary>
    public long Held => Interlocked.Read(ref _held);

    public bool TryReserve(string address, long bytes)
    {
        long max = settings.MaxUploadBytesInFlight;
        if (Interlocked.Add(ref _held, bytes) > max)
        {
            Interlocked.Add(ref _held, -bytes);
            return false;
        }

        if (!_byAddress.TryAdd(address, bytes, Math.Max(1, max / AddressShare)))
        {
            Interlocked.Add(ref _held, -bytes);
            return false;
        }

        return true;
    }

    public void Release(string address, long bytes)
    {
        Interlocked.Add(ref _held, -bytes);
        _byAddress.Remove(address, bytes);
    }
}
