using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Vornish.Engine;

namespace QMSocial;

/// <summary>
/// Reads the current time from public SNTP servers and keeps it running on the device's 31-bit
/// millisecond tick count. Nothing in the game calls it: the game clock is <c>QMTime</c>, seeded at
/// sign-in. The calls block for the name lookups and up to <see cref="ReceiveTimeoutMs"/> per address.
/// </summary>
public static class NTPClient
{
    public const int PacketSize = 48;

    private const long TickWrap = 1L << 31;

    // A transmit timestamp with its top bit clear lies in the era that began when the 32-bit seconds
    // wrapped, in 2036; with it set, in the era that began in 1900.
    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Era1 = new(2036, 2, 7, 6, 28, 16, DateTimeKind.Utc);

    private static readonly WorldLocal<bool> s_bIsLoaded = new();
    public static bool m_bIsLoaded { get => s_bIsLoaded.Value; set => s_bIsLoaded.Value = value; }
    private static readonly WorldLocal<DateTime> s_curDateTime = new();
    public static DateTime m_curDateTime { get => s_curDateTime.Value; set => s_curDateTime.Value = value; }
    private static readonly WorldLocal<long> s_meanTick = new();
    public static long meanTick { get => s_meanTick.Value; set => s_meanTick.Value = value; }

    private static readonly WorldLocal<string[]> s_servers = new(() => DefaultServers);
    /// <summary>The servers asked, in order (a setting).</summary>
    public static string[] Servers { get => s_servers.Value; set => s_servers.Value = value; }

    private static string[] DefaultServers =>
        ["0.pool.ntp.org", "1.pool.ntp.org", "2.pool.ntp.org", "3.pool.ntp.org", "pool.ntp.org", "time.nist.gov", "time.google.com"];

    private static readonly WorldLocal<int> s_port = new(123);
    /// <summary>The servers' UDP port (a setting).</summary>
    public static int Port { get => s_port.Value; set => s_port.Value = value; }

    private static readonly WorldLocal<int> s_receiveTimeoutMs = new(3000);
    /// <summary>How long one address may take to answer.</summary>
    public static int ReceiveTimeoutMs { get => s_receiveTimeoutMs.Value; set => s_receiveTimeoutMs.Value = value; }

    private static readonly WorldLocal<Func<string, IPAddress[]>> s_resolver = new(Dns.GetHostAddresses);
    /// <summary>The name resolver; tests give hosts their own addresses.</summary>
    public static Func<string, IPAddress[]> Resolver { get => s_resolver.Value; set => s_resolver.Value = value; }

    /// <summary>Back to the state of a fresh start, with the default settings.</summary>
    public static void Reset()
    {
        m_bIsLoaded = false;
        m_curDateTime = default;
        meanTick = 0;
        Servers = DefaultServers;
        Port = 123;
        ReceiveTimeoutMs = 3000;
        Resolver = Dns.GetHostAddresses;
    }

    public static void LoadRealTime()
    {
        m_bIsLoaded = getNetworkTime();
        Log.Info("NTP time sync result :" + (m_bIsLoaded ? "True" : "False"));
    }

    public static bool IsLoaded() => m_bIsLoaded;

    /// <summary>The last known time moved on by the ticks since it was set.</summary>
    public static DateTime CurrentTime()
    {
        long tick = Tick();
        long elapsed = tick - meanTick;
        if (tick < meanTick)
        {
            // the 31-bit count went round once since
            elapsed += TickWrap;
        }
        m_curDateTime = m_curDateTime.AddMilliseconds(elapsed);
        meanTick = tick;
        return m_curDateTime;
    }

    /// <summary>
    /// Asks the servers in turn and takes the first answer. A name that does not resolve ends the
    /// query: false. A server none of whose addresses answers passes on to the next.
    /// </summary>
    public static bool getNetworkTime()
    {
        foreach (var name in Servers)
        {
            var addresses = getIPAddress(name);
            if (addresses is null)
            {
                return false;
            }
            foreach (var address in addresses)
            {
                if (address.AddressFamily != AddressFamily.InterNetwork || getTime(address) is not { } reply
                    || !TryReadTransmitTime(reply, out var utc))
                {
                    continue;
                }
                m_curDateTime = utc.ToLocalTime();
                meanTick = Tick();
                return true;
            }
        }
        return false;
    }

    /// <summary>One request to one address: the 48-byte answer, or null on a socket error or time-out.</summary>
    public static byte[]? getTime(IPAddress address)
    {
        var data = new byte[PacketSize];
        data[0] = 0x1B; // leap indicator 0, version 3, mode 3 (client)
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.ReceiveTimeout = ReceiveTimeoutMs;
            // a connected datagram socket takes answers from that address only
            socket.Connect(new IPEndPoint(address, Port));
            socket.Send(data);
            return socket.Receive(data) == PacketSize ? data : null;
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The host's addresses, or null when the name does not resolve.</summary>
    public static IPAddress[]? getIPAddress(string host)
    {
        try
        {
            return Resolver(host);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>The low 32 bits of x with their byte order reversed.</summary>
    public static uint SwapEndianness(ulong x) => BinaryPrimitives.ReverseEndianness((uint)x);

    /// <summary>
    /// The reply's transmit timestamp (seconds at bytes 40-43, fraction at 44-47, big-endian) as UTC.
    /// False for an empty timestamp: a server that has no time to give.
    /// </summary>
    public static bool TryReadTransmitTime(ReadOnlySpan<byte> reply, out DateTime utc)
    {
        utc = default;
        if (reply.Length < PacketSize)
        {
            return false;
        }
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply[40..]);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply[44..]);
        if (seconds == 0 && fraction == 0)
        {
            return false;
        }
        var era = (seconds & 0x80000000UL) != 0 ? Era0 : Era1;
        ulong milliseconds = seconds * 1000 + ((fraction * 1000) >> 32);
        utc = era.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
        return true;
    }

    private static long Tick() => World.CurrentOrNull?.Clock.TickCount ?? (Environment.TickCount64 & (TickWrap - 1));
}
