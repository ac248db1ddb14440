using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Vornish.Server.Http;

/// <summary>
/// Caps on the open connections: <see cref="ServerSettings.MaxConnections"/> in all and
/// <see cref="ServerSettings.MaxConnectionsPerAddress"/> from one address, both well under the process's
/// file limit. A connection past either is closed as soon as it is accepted, before anything of it is
/// read, so a crowd of sockets (half-sent requests, idle keep-alives) costs the server a handful of bytes
/// each and the players it has keep being answered. The load balancer in front (an address of
/// <see cref="ServerSettings.TrustedProxies"/>) carries many players' connections, so it is held to the
/// cap in all only; it caps each address itself.
/// </summary>
internal sealed class ConnectionCaps(ServerSettings settings)
{
    private readonly KeyedCounts _byAddress = new();
    private int _open;

    /// <summary>Connections open now.</summary>
    public int Open => Volatile.Read(ref _open);

    /// <summary>Connections refused so far.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    private long _refused;

    /// <summary>Puts the caps on every endpoint Kestrel makes from here on.</summary>
    public static void AddTo(KestrelServerOptions kestrel, ConnectionCaps caps) =>
        kestrel.ConfigureEndpointDefaults(endpoint => endpoint.Use(next => connection => caps.Run(connection, next)));

    private async Task Run(ConnectionContext connection, ConnectionDelegate next)
    {
        var remote = (connection.RemoteEndPoint as IPEndPoint)?.Address;
        string? address = remote is null || settings.IsTrustedProxy(remote) ? null : Limits.AddressKey(remote);
        if (Interlocked.Increment(ref _open) > settings.MaxConnections)
        {
            Interlocked.Decrement(ref _open);
            Refuse(connection);
            return;
        }

        if (address is not null && !_byAddress.TryAdd(address, 1, settings.MaxConnectionsPerAddress))
        {
            Interlocked.Decrement(ref _open);
            Refuse(connection);
            return;
        }

        try
        {
            await next(connection);
        }
        finally
        {
            if (address is not null)
            {
                _byAddress.Remove(address, 1);
            }

            Interlocked.Decrement(ref _open);
        }
    }

    private void Refuse(ConnectionContext connection)
    {
        Interlocked.Increment(ref _refused);
        connection.Abort(new ConnectionAbortedException("Too many connections."));
    }
}
