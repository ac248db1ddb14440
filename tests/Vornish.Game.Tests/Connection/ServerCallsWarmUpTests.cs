/*
 * Runs ServerCallsWarmUp on real folders under the temp directory and checks the bool it returns
 * together with what is left on disk. The cases are a completed run, one cancelled at once and one
 * whose folder cannot be created. Each test deletes its own directory or file in a finally, and
 * each wait is capped at 60 seconds so that a hang fails.
 */
namespace Vornish.Game.Tests.Server;

/// <summary>The title's calls made once against a spare server while the logo shows.</summary>
public sealed class ServerCallsWarmUpTests
{
    [Fact]
    public async Task Both_calls_are_answered_as_the_titles_are_and_the_scratch_folder_goes_with_whatever_an_earlier_start_left()
    {
        var dataDir = Directory.CreateTempSubdirectory("vornish-warm-up-").FullName;
        try
        {
            var folder = ServerCallsWarmUp.FolderFor(Path.Combine(dataDir, "server"));
            // The scratch folder is a sibling of "server", not a child, so deleting it whole
            // leaves the real folder alone.
            Assert.Equal(Path.Combine(dataDir, "server-warm-up"), folder);
            // a start cut short left its database behind
            Directory.CreateDirectory(folder);
            await File.WriteAllTextAsync(Path.Combine(folder, "left-over"), "x");

            // false when the server's routes or replies no longer match the title's calls: the warm-up would warm nothing
            Assert.True(await ServerCallsWarmUp.RunAsync(folder).WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.False(Directory.Exists(folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(dataDir));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task Called_off_as_the_game_quits_it_stops_and_leaves_no_folder()
    {
        var dataDir = Directory.CreateTempSubdirectory("vornish-warm-up-").FullName;
        try
        {
            var folder = ServerCallsWarmUp.FolderFor(Path.Combine(dataDir, "server"));
            using var cancel = new CancellationTokenSource();
            var warming = ServerCallsWarmUp.RunAsync(folder, cancel.Token);
            // Cancelling must come back as false: an OperationCanceledException would be rethrown
            // by the await below and fail the test.
            cancel.Cancel();
            Assert.False(await warming.WaitAsync(TimeSpan.FromSeconds(60)));
            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    [Fact]
    public async Task A_folder_that_cannot_be_made_is_a_warm_up_that_did_not_happen_not_a_failure()
    {
        // The path used below lies under an existing file, so no directory can be created there,
        // whatever the user's rights.
        var file = Path.GetTempFileName();
        try
        {
            Assert.False(await ServerCallsWarmUp.RunAsync(Path.Combine(file, "server-warm-up")).WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally
        {
            File.Delete(file);
        }
    }
}
