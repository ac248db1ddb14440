/*
 * Checks an asset store rooted at a Content folder: what it finds by path and extension, and which
 * paths it refuses. The constructor also puts a real file beside that folder, so a path that
 * climbed out would find something and a null means refusal, not absence. Dispose removes the
 * whole tree after each test.
 */
using Vornish.Engine;

namespace Vornish.Engine.Tests.Platform;

public sealed class AssetStoreTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vornish-assets-" + Guid.NewGuid().ToString("N"));

    public AssetStoreTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Content", "Data"));
        File.WriteAllText(Path.Combine(_root, "Content", "Data", "Weapon"), "rows");
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
    }

    public void Dispose() => Directory.Delete(_root, true);

    [Fact]
    public void Loads_by_path_and_extension()
    {
        var store = new AssetStore(Path.Combine(_root, "Content"));
        Assert.Equal("rows", store.LoadText("Data/Weapon"));
        // Extensions are tried in turn: there is no Weapon.png, so the empty one finds the file.
        Assert.Equal("rows", store.LoadText("Data/Weapon", ".png", ""));
        Assert.Null(store.LoadBytes("Data/Missing"));
    }

    [Theory]
    [InlineData("../secret.txt")]
    [InlineData("Data/../../secret.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("Data\\..\\..\\secret.txt")]
    [InlineData("C:/Windows/win.ini")]
    [InlineData("Data/./Weapon")]
    [InlineData("")]
    public void Paths_that_leave_the_content_folder_are_refused(string path)
    {
        // "Data/./Weapon" would lead to an existing file inside the folder and is refused all the
        // same, so the form of the path decides, not just where it ends.
        var store = new AssetStore(Path.Combine(_root, "Content"));
        // Silences the log for these calls; the sink is static, so the finally block has to reset
        // it for later tests.
        Log.Sink = (_, _) => { };
        try
        {
            Assert.Null(store.LoadBytes(path));
            Assert.Null(store.Resolve(path));
        }
        finally
        {
            Log.Reset();
        }
    }
}
