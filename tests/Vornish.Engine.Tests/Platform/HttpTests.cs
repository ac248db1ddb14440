using System.Net;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Platform;

public sealed class HttpTests
{
    /// <summary>Answers every request with what the test gives it, counting the calls.</summary>
    private sealed class FakeHandler(Func<HttpRequestMessage, HttpResponseMessage> reply) : HttpMessageHandler
    {
        public int Calls;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref Calls);
            return Task.FromResult(reply(request));
        }
    }

    private static (World, HttpService) MakeWorld(FakeHandler handler)
    {
        var http = new HttpService(handler);
        var world = new World(new WorldOptions
        {
            Headless = true,
            Platform = new PlatformServices(new Preferences(), new AssetStore(Path.GetTempPath()), new RandomSource(1), true, null, http),
        });
        return (world, http);
    }

    /// <summary>Steps frames until the transfer ends; the reply comes from a pool thread.</summary>
    private static void StepUntilDone(World world, HttpTransfer t)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!t.IsDone && DateTime.UtcNow < until)
        {
            world.Step(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.True(t.IsDone, "the transfer never ended");
    }

    [Theory]
    [InlineData("GET", "not an address")]
    [InlineData("GET", "")]
    [InlineData("POST", "ftp://example.invalid/file")]
    [InlineData("POST", "/relative/path")]
    [InlineData("GET", "file:///etc/passwd")]
    public void A_bad_address_hands_back_a_finished_failed_transfer(string method, string url)
    {
        var handler = new FakeHandler(_ => new HttpResponseMessage(HttpStatusCode.OK));
        var (world, http) = MakeWorld(handler);
        using var _ = world;
        Log.Sink = (_, _) => { };
        try
        {
            var t = method == "GET" ? http.Get(url) : http.Post(url, [1, 2, 3]);
            Assert.True(t.IsDone);
            Assert.False(t.Succeeded);
            Assert.Equal("bad address", t.Error);
            Assert.Equal(0, t.StatusCode);
            Assert.Empty(t.Bytes);
            world.Step(1f / 60f);
            Assert.Equal(0, handler.Calls);
        }
        finally
        {
            Log.Reset();
        }
    }

    public static TheoryData<string, string?> Replies => new()
    {
        { "ok", null },
        { "500", "HTTP 500" },
        { "not-supported", "no such scheme here" },
        { "argument", "odd argument" },
        { "other", "something else" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_failure_of_the_request_ends_the_transfer_on_a_frame(string reply, string? error)
    {
        var handler = new FakeHandler(_ => reply switch
        {
            "ok" => new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("hi"u8.ToArray()) },
            "500" => new HttpResponseMessage(HttpStatusCode.InternalServerError),
            "not-supported" => throw new NotSupportedException("no such scheme here"),
            "argument" => throw new ArgumentException("odd argument"),
            _ => throw new FormatException("something else"),
        });
        var (world, http) = MakeWorld(handler);
        using var _ = world;
        var t = http.Get("http://127.0.0.1:9/prod/auth");
        StepUntilDone(world, t);
        Assert.Equal(error, t.Error);
        Assert.Equal(error is null, t.Succeeded);
        if (error is null)
        {
            Assert.Equal("hi", t.Text);
        }
    }
}
