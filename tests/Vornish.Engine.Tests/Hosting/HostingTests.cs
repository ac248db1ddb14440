/*
 * Covers three parts of hosting: how the headless host holds frame time back during a transfer,
 * who may hold a data folder, and what the game's settings decide. RunTransfer runs one slow
 * request with or without pacing and returns the times to compare. EngineSettings is static, so
 * the tests that set it depend on Dispose to clear it for the next one.
 */
using System.Diagnostics;
using System.Net;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Hosting;

/// <summary>The headless host's pacing, the data folder's lock and the game's settings.</summary>
public sealed class HostingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-hosting-").FullName;

    public void Dispose()
    {
        // Without this reset the title, size and fonts of one test would still apply in the next.
        EngineSettings.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Answers every request after a fixed real delay (the real time a reply takes is what the pacing is tried against).</summary>
    private sealed class SlowHandler(TimeSpan delay) : HttpMessageHandler
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await Task.Delay(delay, cancellationToken);
            return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("ok") };
        }
    }

    /// <summary>
    /// Measures the same wait twice, on the world's clock and on a stopwatch, and returns both with
    /// the number of frames the host held back.
    /// </summary>
    private static (double GameSeconds, double RealSeconds, long Paced) RunTransfer(bool pace)
    {
        using var handler = new SlowHandler(TimeSpan.FromMilliseconds(300));
        using var world = new World(new WorldOptions
        {
            TimeSource = new ManualTimeSource(),
            Platform = new PlatformServices(new Preferences(), new AssetStore(Path.GetTempPath()), new RandomSource(1), true, null, new HttpService(handler)),
        });
        var host = new HeadlessHost(world) { PaceTransfers = pace };
        // SlowHandler answers the request itself, so nothing has to listen at this address.
        var transfer = world.Platform.Http.Get("http://127.0.0.1:9/slow");
        var real = Stopwatch.StartNew();
        var start = world.Clock.RealTimeSinceStartup;
        // The limit is this high because an unpaced host can turn a great many frames during the
        // 300 ms of the reply.
        Assert.True(host.RunUntil(() => transfer.IsDone, 100_000_000));
        return (world.Clock.RealTimeSinceStartup - start, real.Elapsed.TotalSeconds, host.PacedFrames);
    }

    [Fact]
    public void While_a_transfer_is_in_flight_frame_time_never_outruns_real_time()
    {
        var (game, real, _) = RunTransfer(pace: true);
        // Two frames of 1/60 s are allowed as slack: a reply after 0.300 s may show up to about
        // 0.333 s of frame time.
        Assert.True(game <= real + 2 / 60.0, $"{game:0.000} s of frame time in {real:0.000} s");

        // the host of a test that scripts its replies is not paced
        var (_, _, paced) = RunTransfer(pace: false);
        Assert.Equal(0, paced);
    }

    [Fact]
    public void Without_a_transfer_the_paced_host_never_waits()
    {
        using var t = new TestWorld();
        var host = new HeadlessHost(t.World) { PaceTransfers = true };
        host.Run(600);
        Assert.Equal(0, host.PacedFrames);
    }

    [Fact]
    public void A_data_folder_has_one_holder_at_a_time_and_its_lock_goes_with_it()
    {
        // The error text doubles as the assertion's message, so a failure here says why the lock
        // was refused.
        Assert.True(DataFolderLock.TryAcquire(_dir, "game.lock", out var first, out var error), error);
        Assert.False(DataFolderLock.TryAcquire(_dir, "game.lock", out var second, out error));
        Assert.Null(second);
        Assert.StartsWith("another game is running on the data folder '", error, StringComparison.Ordinal);
        // Releasing the first holder is what lets the third attempt succeed on the same folder and
        // file name.
        first.Dispose();
        Assert.True(DataFolderLock.TryAcquire(_dir, "game.lock", out var third, out error), error);
        third.Dispose();
        // A missing folder is not created for the lock, and its message differs from that of a
        // folder already held.
        Assert.False(DataFolderLock.TryAcquire(Path.Combine(_dir, "missing", "deeper"), "game.lock", out _, out error));
        Assert.Contains("cannot be locked", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The default size equals the one the engine uses before any settings are given, 720 by 1280.
    /// </summary>
    private static EngineSettings Settings(float width = 720, float height = 1280, IReadOnlyList<string>? fonts = null) => new()
    {
        Title = "Demo Title",
        AppFolder = "DemoApp",
        ReferenceWidth = width,
        ReferenceHeight = height,
        Fonts = fonts ?? [],
    };

    [Fact]
    public void The_data_folder_and_the_files_in_it_are_named_by_the_game()
    {
        // With neither settings nor an explicit folder there is no name to build a path from, so
        // this throws. The last assertion shows that an explicit DataDir wins over the settings.
        Assert.Throws<InvalidOperationException>(() => new HostOptions().ResolveDataDir());
        EngineSettings.Use(Settings());
        Assert.Equal("DemoApp", Path.GetFileName(new HostOptions().ResolveDataDir()));
        // Both file names are the app folder's name in lower case.
        Assert.Equal("demoapp.log", EngineSettings.Current!.LogFileName);
        Assert.Equal("demoapp.lock", EngineSettings.Current.LockFileName);
        Assert.Equal(Path.Combine(_dir, "x"), new HostOptions { DataDir = Path.Combine(_dir, "x") }.ResolveDataDir());
    }

    [Fact]
    public void The_layout_s_size_comes_from_the_game_s_settings()
    {
        Assert.Equal(720, InputState.ReferenceWidth);
        EngineSettings.Use(Settings(1080, 1920));
        Assert.Equal(1080, InputState.ReferenceWidth);
        Assert.Equal(1920, InputState.ReferenceHeight);
        // The reference height spans two world units, so one pixel is 2/1920, about 0.00104, here
        // and 2/1280 = 0.0015625 after the reset.
        Assert.Equal(2f / 1920, InputState.WorldUnitsPerPixel);
        // The world is made after the settings are in use, so its UI root must take the new scale.
        using var t = new TestWorld();
        Assert.Equal(2f / 1920, UiRoot.Create(t.World).LocalScale.X);
        EngineSettings.Reset();
        Assert.Equal(2f / 1280, InputState.WorldUnitsPerPixel);
        Assert.Throws<ArgumentException>(() => EngineSettings.Use(Settings(0, 1280)));
    }

    [Fact]
    public void The_font_chain_is_the_game_s_or_else_every_font_of_the_content_by_name()
    {
        using (var bare = new UiTestWorld())
        {
            var fonts = UiServices.Of(bare.World).Fonts;
            // Without a configured list the order is by name, so Nanum comes before Noto; the
            // settings below reverse it to show that the list decides.
            Assert.Equal(["Font/NanumGothicExtraBold", "Font/NotoSansCJK"], fonts.FallbackOrder);
            Assert.Equal("Font/NanumGothicExtraBold", fonts.DefaultFont);
        }
        EngineSettings.Use(Settings(fonts: ["Font/NotoSansCJK", "Font/NanumGothicExtraBold"]));
        using var t = new UiTestWorld();
        var chain = UiServices.Of(t.World).Fonts;
        Assert.Equal("Font/NotoSansCJK", chain.DefaultFont);
        // The configured fonts become the faces of the default font in list order, so the second
        // serves as the fallback.
        Assert.Equal("NotoSansCJK", chain.Default.Faces[0].Name);
        Assert.Equal("NanumGothicExtraBold", chain.Default.Faces[1].Name);
    }
}
