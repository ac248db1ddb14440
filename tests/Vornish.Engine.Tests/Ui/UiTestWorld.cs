using System.Numerics;
using Vornish.Engine;

namespace Vornish.Engine.Tests.Ui;

/// <summary>
/// A headless world for toolkit tests: a content folder with the shipped fonts (linked from the
/// repository's content/fonts), the code-made gallery atlas, a UI root and a host to step frames.
/// </summary>
public sealed class UiTestWorld : IDisposable
{
    private static readonly Lazy<string> s_content = new(MakeContent);

    public UiTestWorld(string? contentRoot = null)
    {
        Time = new ManualTimeSource();
        var platform = new PlatformServices(new Preferences(), new AssetStore(contentRoot ?? s_content.Value), new RandomSource(1), true);
        World = new World(new WorldOptions { Headless = true, Platform = platform, TimeSource = Time, ThrowOnCallbackError = true });
        Host = new HeadlessHost(World);
        GalleryAtlas.Create(World);
        Root = UiRoot.Create(World);
        Ui = UiBuilder.Under(Root);
    }

    public World World { get; }

    public ManualTimeSource Time { get; }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public UiBuilder Ui { get; }

    public UiServices Services => UiServices.Of(World);

    /// <summary>The shared test content folder (fonts only).</summary>
    public static string ContentRoot => s_content.Value;

    public void Step(int frames = 1) => Host.Run(frames);

    /// <summary>Moves the finger (reference pixels) and steps a frame.</summary>
    public void Pointer(float x, float y, bool held)
    {
        World.Input.FeedPointer(new Vector2(x, y), held);
        Step();
    }

    /// <summary>A full tap: press and release at one point.</summary>
    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    /// <summary>Press at a point, drag in steps of one frame each, optionally release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        Pointer(from.X, from.Y, true);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Pointer(p.X, p.Y, true);
        }
        if (release)
        {
            Pointer(to.X, to.Y, false);
        }
    }

    /// <summary>Runs the CPU side of a frame's drawing and returns the sink that counted it.</summary>
    public CountingBatchSink Render(int width = 720, int height = 1280)
    {
        var sink = new CountingBatchSink { KeepLog = true };
        new RenderPass(sink).Run(World, width, height);
        return sink;
    }

    public void Dispose() => World.Dispose();

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vornish.slnx")))
        {
            dir = dir.Parent;
        }
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    private static string MakeContent()
    {
        var root = TempFolders.Make("vornish-ui-tests");
        var fonts = Path.Combine(root, "Font");
        Directory.CreateDirectory(fonts);
        foreach (var f in new[] { "NanumGothicExtraBold.ttf", "NotoSansCJK.otf" })
        {
            File.CreateSymbolicLink(Path.Combine(fonts, f), Path.Combine(RepoRoot(), "content", "fonts", f));
        }
        return root;
    }
}
