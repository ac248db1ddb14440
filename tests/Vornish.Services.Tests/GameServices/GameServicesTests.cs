/*
 * Tests the game services platform in a headless world on manual time, with HTTP answered in
 * memory by Fake, which records each call and returns the reply set beforehand. NewWorld stands
 * for a restart of the game: the world is replaced while the data folder and the recorded calls
 * stay. Step waits for replies under way and then runs one frame, since callbacks are handed out
 * by the frame loop; Until repeats that until a condition holds. Settings and replies must be in
 * place before the call that uses them.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Vornish.Engine;
using Vornish.Services.GameServices;

namespace Vornish.Services.Tests.GameServices;

public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// Outlives the worlds made within a test, which is how an identity can be found again after
    /// NewWorld.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-gs-").FullName;
    private readonly Fake _http = new();
    private World _world = null!;
    private HeadlessHost _host = null!;

    public GameServicesTests() => NewWorld();

    public void Dispose()
    {
        // The world goes first, so that nothing of it still uses the folder when it is deleted.
        _world.ShutDown();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Goes through the current world, so after NewWorld this is the new world's platform, with
    /// settings of its own.
    /// </summary>
    private GameServicesPlatform Services => GameServicesPlatform.For(_world);

    /// <summary>
    /// An empty string stands for the test's own folder; null is passed on as it is and gives a
    /// world without a data folder.
    /// </summary>
    private void NewWorld(string? dir = "")
    {
        // Null on the first call, which comes from the constructor, despite the field's non-null
        // type.
        _world?.ShutDown();
        var dataDir = dir == "" ? _dir : dir;
        _world = new World(new WorldOptions
        {
            Headless = true,
            TimeSource = new ManualTimeSource(),
            ThrowOnCallbackError = true,
            Platform = new PlatformServices(new Preferences(), new AssetStore(AssetStore.DefaultRoot), new RandomSource(1), true, dataDir, new HttpService(_http)),
        });
        _host = new HeadlessHost(_world, 0.25f);
    }

    /// <summary>
    /// Two clocks are at work: replies are waited for in real time, while the frame moves the
    /// manual clock by 0.25 s.
    /// </summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // every reply on its way is in the frame loop's queue before the frame runs (a hang, not a slow machine, fails)
            Assert.True(SpinWait.SpinUntil(() => _world.Platform.Http.AwaitingReply == 0, TimeSpan.FromSeconds(30)), "a reply never reached the frame loop");
            _host.StepOne();
        }
    }

    /// <summary>
    /// Gives up after 200 frames, which is 50 s of the world's time. The condition is checked
    /// before the first frame, so one that already holds costs no time, and it is checked once more
    /// at the end.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        for (var i = 0; i < 200 && !condition(); i++)
        {
            Step();
        }
        Assert.True(condition());
    }

    /// <summary>
    /// Initialises and activates anew on each call, so a test can sign in again under changed
    /// settings. The nullable result tells "no answer yet" from "refused".
    /// </summary>
    private bool SignIn()
    {
        Services.Initialize(new GameServicesConfig(true, false, true));
        Services.Activate();
        bool? result = null;
        Services.Authenticate((ok, _) => result = ok);
        Until(() => result is not null);
        return result!.Value;
    }

    [Fact]
    public void The_local_player_is_the_same_in_every_run_with_the_same_data_folder_and_a_damaged_file_is_set_aside()
    {
        var first = Services.LocalUser;
        Assert.Matches("^g[0-9]{20}$", first.Id);
        // The name takes the last four digits of the id: one ending in 0427 gives Player0427.
        Assert.Equal("Player" + first.Id[^4..], first.Name);
        NewWorld();
        Assert.Equal(first.Id, Services.LocalUser.Id);

        var path = Path.Combine(_dir, GameServicesPlatform.IdentityFile);
        File.WriteAllText(path, "{ broken");
        NewWorld();
        Assert.Equal(first.Id, Services.LocalUser.Id); // from the backup
        // Now neither copy is usable: the backup is valid JSON but an array. A new identity is
        // made, and the broken text is kept under ".damaged".
        File.WriteAllText(path, "{ broken");
        File.WriteAllText(path + ".bak", "[]");
        NewWorld();
        Assert.NotEqual(first.Id, Services.LocalUser.Id);
        Assert.Equal("{ broken", File.ReadAllText(path + ".damaged"));

        // With no folder there is nowhere to keep the identity, so two worlds in a row give two
        // different players.
        NewWorld(dir: null);
        var a = Services.LocalUser.Id;
        NewWorld(dir: null);
        Assert.NotEqual(a, Services.LocalUser.Id);
    }

    [Fact]
    public void The_sign_in_answers_from_the_frame_loop_after_its_delay_and_hands_out_long_codes()
    {
        bool? never = null;
        Services.Authenticate((ok, _) => never = ok);
        Step();
        // Assert.False also fails on null, so this proves that the refusal was delivered and not
        // just left out.
        Assert.False(never); // never initialised: the platform is not active
        // One second is four frames: after three (0.75 s) there must be no answer, and the fourth
        // brings it.
        Services.Settings.SignInDelay = 1f;
        Services.Initialize(new GameServicesConfig(true, false, true));
        Services.Activate();
        bool? result = null;
        Services.Authenticate((ok, _) => result = ok);
        Assert.Null(result);
        Step(3);
        Assert.Null(result);
        Step(1); // a second of real time
        Assert.True(result);
        Assert.True(Services.LocalUser.IsAuthenticated);
        var code = Services.GetServerAuthCode();
        Assert.True(code.Length > 10);

        string? another = null;
        Services.GetAnotherServerAuthCode(false, c => another = c);
        // The callback does not run inside the call; it comes with the next frame.
        Assert.Null(another);
        Step();
        Assert.NotNull(another);
        Assert.NotEqual(code, another);
        Assert.True(another!.Length > 10);

        Services.Settings.SignInSucceeds = false;
        Services.Settings.SignInDelay = 0;
        Assert.False(SignIn());
        // A failed sign-in leaves no code behind, not even the one handed out earlier in this
        // test.
        Assert.Equal("", Services.GetServerAuthCode());
    }

    [Fact]
    public void Reports_go_to_the_server_with_the_player_s_key_and_fail_while_signed_out_or_refused()
    {
        var results = new List<bool>();
        Services.Settings.ServerUrl = "http://gs.test/prod/";
        Services.ReportProgress("vornish.achievement.a", 100, results.Add);
        Step();
        Assert.Equal([false], results);
        // The signed-out report failed before anything was sent.
        Assert.Empty(_http.Calls);

        SignIn();
        _http.Reply = "{\"result\":0}";
        Services.ReportProgress("vornish.achievement.a", 100, results.Add);
        Until(() => results.Count == 2);
        // The HTTP status stays 200; the result in the body alone turns this report into a
        // failure.
        _http.Reply = "{\"result\":-4}";
        Services.ReportScore(1234, "vornish_lb_x", results.Add);
        Until(() => results.Count == 3);
        Assert.Equal([false, true, false], results);

        // Signing in asks the server for a code too; with those calls left out, the achievement
        // comes first and the score second.
        var calls = _http.Calls.Where(c => !c.Url.EndsWith("/games/authcode", StringComparison.Ordinal)).ToList();
        var (url, body) = calls[0];
        Assert.Equal("http://gs.test/prod/games/achievements", url);
        using var doc = JsonDocument.Parse(body);
        // Compares the names in the order they were written, so reordering the fields of the body
        // fails here as well.
        Assert.Equal(["player", "key", "name", "id", "percent"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(Services.LocalUser.Id, doc.RootElement.GetProperty("player").GetString());
        Assert.Equal(32, doc.RootElement.GetProperty("key").GetString()!.Length);
        Assert.Contains("\"board\":\"vornish_lb_x\",\"score\":1234", calls[1].Body);
    }

    [Fact]
    public void With_a_server_the_sign_in_answers_with_a_code_the_server_issued_for_the_player()
    {
        Services.Settings.ServerUrl = "http://gs.test/prod/";
        // Set before Activate, because the request for the code goes out there.
        _http.Reply = "{\"result\":0,\"code\":\"4/0123456789abcdef0123456789abcdef0123456789abcdef\"}";
        Services.Initialize(new GameServicesConfig(true, false, true));
        Services.Activate();
        bool? signedIn = null;
        Services.Authenticate((ok, _) => signedIn = ok);
        // with no delay the code is asked for at once, before any frame; signed in with the answer
        Assert.Equal(1, Services.AuthCodesRequested);
        Assert.Null(signedIn);
        Assert.False(Services.LocalUser.IsAuthenticated);
        Until(() => signedIn is not null);
        Assert.True(signedIn);
        Assert.True(Services.LocalUser.IsAuthenticated);
        Assert.Equal("4/0123456789abcdef0123456789abcdef0123456789abcdef", Services.GetServerAuthCode());
        // Activate and Authenticate share one request; a second one would fail Assert.Single.
        var (url, body) = Assert.Single(_http.Calls);
        Assert.Equal("http://gs.test/prod/games/authcode", url);
        using (var doc = JsonDocument.Parse(body))
        {
            Assert.Equal(["player", "key", "name"], doc.RootElement.EnumerateObject().Select(p => p.Name));
            Assert.Equal(Services.LocalUser.Id, doc.RootElement.GetProperty("player").GetString());
        }

        _http.Reply = "{\"result\":0,\"code\":\"4/another\"}";
        string? another = null;
        Services.GetAnotherServerAuthCode(false, c => another = c);
        Until(() => another is not null);
        // The newly issued code also replaces the one the platform keeps.
        Assert.Equal(("4/another", "4/another"), (another, Services.GetServerAuthCode()));

        // the code is asked for at the activation: a sign-in asked for once it is in answers at once
        _http.Reply = "{\"result\":0,\"code\":\"4/ahead-of-the-sign-in\"}";
        Services.Initialize(new GameServicesConfig(true, false, true));
        Services.Activate();
        // The third code: one from the sign-in, one from GetAnotherServerAuthCode and one from
        // this activation.
        Until(() => Services.AuthCodesIssued == 3);
        signedIn = null;
        Services.Authenticate((ok, _) => signedIn = ok);
        // No frame has run since Authenticate, so the callback was called within it.
        Assert.True(signedIn);
        Assert.Equal("4/ahead-of-the-sign-in", Services.GetServerAuthCode());
        Assert.Equal(3, _http.Calls.Count);

        // a sign-in put off for longer than a code asked ahead is taken asks for a new one
        _http.Reply = "{\"result\":0,\"code\":\"4/asked-too-long-ago\"}";
        Services.Activate();
        Until(() => Services.AuthCodesIssued == 4);
        // Four frames to each second of the lifetime, and one more to go past it.
        Step((int)(GameServicesPlatform.CodeAheadLifetime / 0.25) + 1);
        _http.Reply = "{\"result\":0,\"code\":\"4/fresh\"}";
        signedIn = null;
        Services.Authenticate((ok, _) => signedIn = ok);
        Until(() => signedIn is not null);
        // Five calls: the four before, the last of them for the code that went stale, and one for
        // the fresh code.
        Assert.Equal((true, "4/fresh", 5), (signedIn, Services.GetServerAuthCode(), _http.Calls.Count));

        // A server that gives no code leaves the player signed in without one.
        _http.Status = HttpStatusCode.ServiceUnavailable;
        _http.Reply = "{\"result\":-500}";
        Assert.True(SignIn());
        Assert.Equal("", Services.GetServerAuthCode());
        // Still five: a request that brought no code is not counted as issued.
        Assert.Equal(5, Services.AuthCodesIssued);
    }

    [Fact]
    public void The_screens_list_what_the_server_holds_and_close_with_the_button_or_escape()
    {
        Services.Settings.ServerUrl = "http://gs.test/prod/";
        SignIn();
        _http.Reply = "{\"result\":0,\"achievements\":[{\"id\":\"a.one\",\"percent\":100},{\"id\":\"a.two\",\"percent\":50}]}";
        Services.ShowAchievementsUI();
        // The screen exists as soon as the call returns, and shows the loading text until the
        // reply has come through the frame loop.
        var screen = _world.FindComponent<GameServicesScreen>()!;
        Assert.Equal("Loading…", screen.Text);
        Until(() => screen.Text != "Loading…");
        // A finished achievement gets a tick and no number; an unfinished one shows its
        // percentage.
        Assert.Equal("✓ a.one\n… a.two  50%", screen.Text);

        var button = _world.Find(GameServicesScreen.ObjectName + "/Panel/CloseButton")!;
        // World position back to pixels, as the pointer is fed in pixels; press and release then
        // each need their own frame.
        var at = new System.Numerics.Vector2(button.Position.X, button.Position.Y) / InputState.WorldUnitsPerPixel;
        _world.Input.FeedPointer(at, true);
        Step();
        _world.Input.FeedPointer(at, false);
        Step();
        Assert.True(screen.IsDestroyed);

        _http.Reply = "{\"result\":0,\"boards\":[{\"board\":\"b\",\"scores\":[{\"rank\":1,\"name\":\"[ff0000]Eve\",\"score\":12000,\"own\":true}]}]}";
        Services.ShowLeaderboardUI();
        // The former screen is destroyed, so the component has to be looked up again.
        screen = _world.FindComponent<GameServicesScreen>()!;
        Until(() => screen.Text != "Loading…");
        // The colour tag in the player's name comes out as plain text, the score gets a thousands
        // separator and the player's own row the arrow.
        Assert.Equal("b\n  1. [ff0000]Eve ◀   12,000", screen.Text);
        _world.Input.FeedBackKey();
        Step();
        Assert.True(screen.IsDestroyed);

        _http.Status = HttpStatusCode.InternalServerError;
        Services.ShowAchievementsUI();
        screen = _world.FindComponent<GameServicesScreen>()!;
        Until(() => screen.Text != "Loading…");
        // An error status ends the loading text too, so the screen does not wait for ever.
        Assert.Equal("Not connected.", screen.Text);
    }

    /// <summary>
    /// Reply and Status are read when an answer is built, so they apply to the calls that follow,
    /// until they are changed.
    /// </summary>
    private sealed class Fake : HttpMessageHandler
    {
        public List<(string Url, string Body)> Calls { get; } = [];

        public string Reply { get; set; } = "{\"result\":0}";

        public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(ct);
            // The HTTP client may run this on a thread other than the test's, and List is not made
            // for concurrent writes.
            lock (Calls)
            {
                // Cuts off any query, so the tests compare the address up to its path.
                Calls.Add((request.RequestUri!.GetLeftPart(UriPartial.Path), body));
            }
            // A new response for each call, since a response and its content are disposable and
            // cannot be handed out twice.
            return new HttpResponseMessage(Status) { Content = new StringContent(Reply, Encoding.UTF8, "application/json") };
        }
    }
}
