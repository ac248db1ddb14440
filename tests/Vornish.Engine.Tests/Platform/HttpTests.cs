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

    /// <summary>What only a hang takes, on a machine as loaded as a shared one gets.</summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    /// <summary>Steps frames until the transfer ends; the reply comes from a pool thread.</summary>
    private static void StepUntilDone(World world, HttpTransfer t) => StepUntil(world, () => t.IsDone);

    /// <summary>A frame once every reply on its way is in the frame loop's queue.</summary>
    private static void StepWithRepliesIn(World world)
    {
        Assert.True(SpinWait.SpinUntil(() => world.Platform.Http.AwaitingReply == 0, Hang), "a reply never reached the frame loop");
        world.Step(1f / 60f);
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

    /// <summary>Notes, in its every-frame call, what the frame had seen so far.</summary>
    private sealed class FrameWatcher : Component
    {
        public Func<string>? Look { get; set; }

        public List<string> Seen { get; } = [];

        protected override void Update() => Seen.Add(Look!());
    }

    [Fact]
    public void A_reply_is_handed_to_its_handler_as_the_frame_it_reaches_begins_once_and_a_throwing_handler_still_ends_the_transfer()
    {
        // the reply waits for the counts to be read: a loaded machine could otherwise answer first
        using var gate = new ManualResetEventSlim();
        var handler = new FakeHandler(_ =>
        {
            gate.Wait(Hang);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent("hi"u8.ToArray()) };
        });
        var (world, http) = MakeWorld(handler);
        using var _ = world;
        var taken = new List<string>();
        var watcher = world.CreateObject("Watcher").AddComponent<FrameWatcher>();
        watcher.Look = () => string.Join(",", taken);
        world.Step(1f / 60f);

        var t = http.Get("http://127.0.0.1:9/prod/a");
        t.WhenDone(() => taken.Add(t.Text));
        Assert.Equal((1, 1), (http.InFlight, http.AwaitingReply));
        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => http.AwaitingReply == 0, Hang), "the reply never came");
        // the reply waits for the frame loop: the transfer is not over until the frame takes it
        Assert.Equal((1, 0, 1), (http.InFlight, http.AwaitingReply, world.MainThread.Pending));
        world.Step(1f / 60f);
        // the frame's own calls already see it
        Assert.Equal(["", "hi"], watcher.Seen);
        Assert.Equal(0, http.InFlight);

        // an ended transfer answers at once; an aborted one once, with its error
        t.WhenDone(() => taken.Add("again"));
        var aborted = http.Get("http://127.0.0.1:9/prod/b");
        aborted.WhenDone(() => taken.Add(aborted.Error!));
        aborted.Abort();
        StepUntil(world, () => http.InFlight == 0);
        Assert.Equal(["hi", "again", "aborted"], taken);

        // a handler that throws is the frame's error to report; the transfer has ended all the same
        var errors = world.CallbackErrors;
        Log.Sink = (_, _) => { };
        try
        {
            var failing = http.Get("http://127.0.0.1:9/prod/c");
            failing.WhenDone(() => throw new InvalidOperationException("boom"));
            StepUntil(world, () => failing.IsDone);
            Assert.Equal(errors + 1, world.CallbackErrors);
            Assert.Equal(0, http.InFlight);
        }
        finally
        {
            Log.Reset();
        }
    }

    private static void StepUntil(World world, Func<bool> condition)
    {
        for (var i = 0; i < 10 && !condition(); i++)
        {
            StepWithRepliesIn(world);
        }
        Assert.True(condition());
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
