/*
 * Checks the SNTP client against UDP servers run inside the test, so no outside time server is
 * needed. Each Responder listens on a loopback address and counts the requests it gets; NTPClient
 * is pointed at it through its static Port and Servers, then LoadRealTime is called and the result
 * read from m_curDateTime. The last test skips the network: it sets m_curDateTime and meanTick by
 * hand and moves a manual clock. Since the client's settings are static, they are reset after each
 * test.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using QMSocial;

namespace Vornish.Game.Tests.Social;

public sealed class NtpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so servers, port,
    /// timeout and resolver set by one test do not reach the next.
    /// </summary>
    public void Dispose() => NTPClient.Reset();

    /// <summary>A local SNTP server: answers each well-formed request with the given transmit timestamp, or stays silent.</summary>
    private sealed class Responder : IDisposable
    {
        private readonly UdpClient _udp;
        private readonly CancellationTokenSource _stop = new();
        private int _requests;

        public Responder(IPAddress address, int port, (uint Seconds, uint Fraction)? transmit)
        {
            // Port 0 lets the system pick a free port, which is why Port is read back from the
            // bound socket.
            _udp = new UdpClient(new IPEndPoint(address, port));
            Port = ((IPEndPoint)_udp.Client.LocalEndPoint!).Port;
            // The loop runs in the background until Dispose cancels the token or closes the
            // socket; both surface as exceptions that end it quietly.
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    UdpReceiveResult request;
                    try
                    {
                        request = await _udp.ReceiveAsync(_stop.Token);
                    }
                    catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
                    {
                        return;
                    }
                    // Counted before the request is examined, so a silent server still shows that
                    // it was asked.
                    Interlocked.Increment(ref _requests);
                    // 0x1B packs leap indicator 0, version 3 and mode 3, a client request.
                    // Anything else, or a null transmit, gets no answer.
                    if (transmit is not { } t || request.Buffer is not [0x1B, ..] || request.Buffer.Length != 48)
                    {
                        continue;
                    }
                    var reply = new byte[48];
                    reply[0] = 0x1C; // version 3, server
                    // The transmit timestamp sits at byte 40 as whole seconds, followed at 44 by
                    // the fraction in units of 1/2^32 second, both big-endian.
                    BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), t.Seconds);
                    BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), t.Fraction);
                    await _udp.SendAsync(reply, request.RemoteEndPoint);
                }
            });
        }

        public int Port { get; }

        public int Requests => Volatile.Read(ref _requests);

        public void Dispose()
        {
            _stop.Cancel();
            _udp.Dispose();
        }
    }

    /// <summary>
    /// A fraction of 2^31 is half a second and 2^30 a quarter. The 32-bit count runs out at
    /// 2036-02-07T06:28:16Z, so 0x10 in the new era is 16 seconds later, 06:28:32.
    /// </summary>
    public static TheoryData<uint, uint, string> Replies => new()
    {
        // the seconds from 1900 to 1970 and half a second
        { 2_208_988_800u, 1u << 31, "1970-01-01T00:00:00.5000000Z" },
        { 3_913_056_000u, 0, "2024-01-01T00:00:00.0000000Z" },
        // past the 32-bit wrap of 2036 the count starts again from 0: a new era, not 1900
        { 0x10, 0, "2036-02-07T06:28:32.0000000Z" },
        { 1_200_000_000u, 1u << 30, "2074-02-16T03:48:16.2500000Z" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void The_time_of_a_local_server_is_read_from_its_transmit_timestamp(uint seconds, uint fraction, string utc)
    {
        using var server = new Responder(IPAddress.Loopback, 0, (seconds, fraction));
        NTPClient.Port = server.Port;
        NTPClient.Servers = ["localhost"];

        NTPClient.LoadRealTime();

        Assert.True(NTPClient.IsLoaded());
        Assert.Equal(DateTimeKind.Local, NTPClient.m_curDateTime.Kind);
        // Compared in UTC, so the result does not depend on the time zone of the machine running
        // the test.
        Assert.Equal(utc, NTPClient.m_curDateTime.ToUniversalTime().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void An_unresolvable_first_server_ends_the_query_and_a_silent_or_timeless_one_passes_on()
    {
        using var server = new Responder(IPAddress.Loopback, 0, (3_913_056_000u, 0));
        NTPClient.Port = server.Port;

        NTPClient.Servers = ["no-such-server.invalid", "localhost"];
        NTPClient.LoadRealTime();
        Assert.False(NTPClient.IsLoaded());
        // The working server is second in the list; zero requests prove that the failed lookup
        // stopped the query before reaching it.
        Assert.Equal(0, server.Requests);

        // a first address that never answers, then a server whose answer holds no time, then the real one
        using var silent = new Responder(IPAddress.Parse("127.0.0.2"), server.Port, null);
        // This one does reply, but with a timestamp of zero, which the client must treat as no
        // time and not as a date.
        using var timeless = new Responder(IPAddress.Parse("127.0.0.3"), server.Port, (0, 0));
        // the silent one is waited for this long; the others answer well within it, also on a busy machine
        NTPClient.ReceiveTimeoutMs = 1000;
        NTPClient.Resolver = host => host == "two.test" ? [IPAddress.Parse("127.0.0.2"), IPAddress.Parse("127.0.0.3")] : [IPAddress.Loopback];
        NTPClient.Servers = ["two.test", "one.test"];
        NTPClient.LoadRealTime();
        Assert.True(NTPClient.IsLoaded());
        // One request each: no address is retried, and the second host is asked once both
        // addresses of the first have failed.
        Assert.Equal((1, 1, 1), (silent.Requests, timeless.Requests, server.Requests));
        Assert.Equal(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc), NTPClient.m_curDateTime.ToUniversalTime());
    }

    [Fact]
    public void The_running_time_follows_the_tick_count_across_its_31_bit_wrap()
    {
        // The clock starts 100 ms before 2^31, so after 500 ms the count reads 400. Subtracting
        // the saved tick plainly would give a large negative number; the elapsed time has to be
        // taken across the wrap.
        using var test = new GameTestWorld(time: new Vornish.Engine.ManualTimeSource(startMilliseconds: (1L << 31) - 100));
        var start = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Local);
        NTPClient.m_curDateTime = start;
        NTPClient.meanTick = test.World.Clock.TickCount;

        test.Time.Milliseconds += 500; // the 31-bit count wraps 100 ms in
        Assert.Equal(400, test.World.Clock.TickCount);
        Assert.Equal(start.AddMilliseconds(500), NTPClient.CurrentTime());

        test.Time.Milliseconds += 250;
        Assert.Equal(start.AddMilliseconds(750), NTPClient.CurrentTime());
    }
}
