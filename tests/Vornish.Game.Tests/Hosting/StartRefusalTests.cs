/*
 * Checks the text a refused start shows and how the kinds of refusal are recognised. The first two
 * tests pass a hand-made StartProblem to StartRefusalWindow.Text, once with the game's texts in
 * each language and once with none. The last one provokes real refusals from the data folder and
 * its lock.
 */
using Vornish.Engine;

namespace Vornish.Game.Tests.Hosting;

/// <summary>What a start refused for its data folder tells the player in its window, and how the refusal is told apart.</summary>
public sealed class StartRefusalTests
{
    [Theory]
    [InlineData(StartRefusal.DataFolderUnusable)]
    [InlineData(StartRefusal.DiskFull)]
    [InlineData(StartRefusal.AnotherGame)]
    public void Each_refusal_says_what_is_wrong_where_that_nothing_changed_and_the_way_out_in_every_language(StartRefusal kind)
    {
        var problem = new StartProblem(kind, "/home/player/.local/share/Vornish", "the line");
        var texts = new HashSet<string>();
        foreach (var language in new[] { "ko-KR", "en-US", "ja-JP", "zh-TW", "zh-CN" })
        {
            using var w = new GameTestWorld();
            w.World.Platform.SystemLanguage = language;
            var text = StartRefusalWindow.Text(w.World, problem);
            Assert.Contains(problem.Folder, text, StringComparison.Ordinal);
            // The problem's own line belongs to the fallback, so finding it here would mean that
            // the language's text was not used.
            Assert.DoesNotContain(problem.Line, text, StringComparison.Ordinal);
            // what is wrong, where, nothing changed, the way out, the close: a line each (the way out may wrap)
            Assert.True(text.Split('\n').Length >= 4, text);
            texts.Add(text);
        }
        // Two languages sharing one text would leave fewer than five in the set.
        Assert.Equal(5, texts.Count);
    }

    [Fact]
    public void Without_its_texts_the_refusal_says_its_line_and_how_to_close()
    {
        var problem = new StartProblem(StartRefusal.AnotherGame, "/data", "another game is running on the data folder '/data'");
        // a world whose content has no texts
        var empty = Directory.CreateTempSubdirectory("vornish-no-texts-");
        try
        {
            // The world is disposed as the try block ends, before the finally deletes its content
            // folder.
            using var bare = new GameTestWorld(new TestWorldOptions { Content = empty.FullName });
            Assert.Equal(problem.Line + StartRefusalWindow.FallbackEnd, StartRefusalWindow.Text(bare.World, problem));
        }
        finally
        {
            empty.Delete(true);
        }
    }

    [Fact]
    public void A_full_disk_is_told_apart_from_a_folder_that_cannot_be_used()
    {
        // The second argument becomes the exception's HResult; 28 and 30 are the Linux error
        // numbers for the two messages.
        Assert.True(StartProblem.IsDiskFull(new IOException("No space left on device", 28)));
        Assert.False(StartProblem.IsDiskFull(new IOException("Read-only file system", 30)));
        Assert.False(StartProblem.IsDiskFull(new UnauthorizedAccessException("denied")));
        var dir = Directory.CreateTempSubdirectory("vornish-refusal-");
        try
        {
            // A folder cannot be made beneath a plain file, so the preparation fails whatever
            // rights the test's user has.
            File.WriteAllText(Path.Combine(dir.FullName, "a-file"), "");
            var o = HostOptions.Parse(["--data-dir", Path.Combine(dir.FullName, "a-file", "data")]);
            var problem = o.PrepareDataDir(out var prepared);
            Assert.Null(prepared);
            Assert.Equal(StartRefusal.DataFolderUnusable, problem!.Kind);
            Assert.Equal(Path.Combine(dir.FullName, "a-file", "data"), problem.Folder);
            // Acquire returns null when it succeeds, and only then is the lock kept. It must stay
            // held through the second Acquire, which is refused because of it.
            using var first = DataFolderLock.Acquire(dir.FullName, "vornish.lock", out var held) is null ? held : null;
            Assert.NotNull(first);
            Assert.Equal(StartRefusal.AnotherGame, DataFolderLock.Acquire(dir.FullName, "vornish.lock", out _)!.Kind);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
