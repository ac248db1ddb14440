/*
 * Starts embedded servers one after another on a single temporary folder and changes the token key
 * file between the runs, to see which tokens still sign in and when a start is refused. SignedIn
 * registers a player and brings back a token that was already shown once; SignIn later asks a
 * running server for the bare result code. Each run is stopped before its key file is touched, so
 * the next start is what meets the change. The PostgreSQL case does the same with separate folders
 * that share only a database.
 */
using System.Text.Json;
using Vornish.Server.SignIn;

namespace Vornish.Server.Tests;

/// <summary>The confirm-token keys live in an owner-only file beside the database, never in it.</summary>
public sealed class TokenKeyFileTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so no two tests share a folder or a key.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-keys-").FullName;

    private string KeyFile => Path.Combine(_dir, TokenKeyFile.DefaultName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task A_key_an_older_database_kept_moves_into_the_file_once_and_its_tokens_stay_good()
    {
        string uuid;
        string token;
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            (uuid, token) = await SignedIn(server);
        }

        // as a database of before: its key in the meta table, no key file
        byte[] key = TokenKeyFile.Read(KeyFile)[0];
        // Without the file, the next run has only what the database holds to go by.
        File.Delete(KeyFile);
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            server.Context.Database.Write(async connection =>
            {
                await using var put = Vornish.Server.Data.DbCommands.With(
                    Vornish.Server.Data.DbCommands.Command(connection, "INSERT INTO meta (key, value) VALUES ('token_key', @key)"), "key", key);
                await put.ExecuteNonQueryAsync();
            });
        }

        // File.Delete accepts a missing file, so this step holds whether or not the run above
        // wrote a key file of its own.
        File.Delete(KeyFile);
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            // The token dates from the first run, so result 0 shows that its key was carried over
            // and not replaced by a new one.
            Assert.Equal(0, await SignIn(server, uuid, token));
            Assert.Equal(key, TokenKeyFile.Read(KeyFile)[0]);
            await using var fx = ServerFixture.On(server);
            // Zero rows: the key was moved, not copied.
            Assert.Equal(0, fx.Scalar("SELECT COUNT(*) FROM meta WHERE key = 'token_key'"));
        }

        if (!OperatingSystem.IsWindows())
        {
            // Mode 0600, set by the server and not by the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        }
    }

    [Fact]
    public async Task A_rotated_key_still_proves_its_tokens_and_the_next_sign_in_hands_out_one_of_the_new_key()
    {
        string uuid;
        string old;
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            (uuid, old) = await SignedIn(server);
        }

        TokenKeyFile.Rotate(KeyFile);
        // A rotation adds a key and keeps the former one, hence two.
        Assert.Equal(2, TokenKeyFile.Read(KeyFile).Count);
        string renewed;
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            using var answer = JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={uuid}&token={old}"));
            Assert.Equal(0, answer.RootElement.GetProperty("result").GetInt32());
            renewed = answer.RootElement.GetProperty("token").GetString()!;
            // Signing in with a token of the former key succeeds and answers with a different
            // token, made with the new key.
            Assert.NotEqual(old, renewed);
            Assert.Equal(0, await SignIn(server, uuid, renewed));
        }

        // the old key taken out: only the new token signs in
        File.WriteAllLines(KeyFile, File.ReadAllLines(KeyFile).Take(2));
        await using (var server = await EmbeddedServer.StartAsync(_dir))
        {
            Assert.Equal(0, await SignIn(server, uuid, renewed));
            // -4 is the refusal: the same token gave 0 while its key was still in the file.
            Assert.Equal(-4, await SignIn(server, uuid, old));
        }
    }

    [Fact]
    public async Task A_key_file_others_may_read_stops_the_start()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // One run to get a key file that a start accepts; only the mode changes after it.
        await (await EmbeddedServer.StartAsync(_dir)).StopAsync();
        // Mode 0604: the single bit for others to read is enough to stop the start.
        File.SetUnixFileMode(KeyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        var refused = await Assert.ThrowsAsync<InvalidDataException>(() => EmbeddedServer.StartAsync(_dir));
        Assert.Contains("owner only", refused.Message);
    }

    private static async Task<(string Uuid, string Token)> SignedIn(EmbeddedServer server)
    {
        await using var fx = ServerFixture.On(server);
        string uuid = await fx.Register("");
        string token = (await fx.SignIn(uuid, "")).Body.GetProperty("token").GetString()!;
        Assert.Equal(0, (await fx.SignIn(uuid, token)).Result); // shown back: from now on only the token signs in
        return (uuid, token);
    }

    /// <summary>
    /// GetStringAsync throws on an HTTP error status, so a refusal such as -4 can be returned here
    /// only because it comes in the body of a successful reply.
    /// </summary>
    private static async Task<int> SignIn(EmbeddedServer server, string uuid, string token)
    {
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        using var answer = JsonDocument.Parse(await http.GetStringAsync($"sign/?uuid={uuid}&token={token}"));
        return answer.RootElement.GetProperty("result").GetInt32();
    }

    [Theory, OnPostgres]
    public async Task A_process_whose_key_file_is_not_the_one_of_the_shared_database_does_not_start(string store)
    {
        // OnPostgres supplies this one store; the parameter is there because the attribute passes
        // it.
        Assert.Equal(Stores.Postgres, store);
        // Outside the try: if the creation fails there is no database to drop.
        string database = await Stores.CreateDatabase();
        try
        {
            // The folders "one", "two" and "three" keep the processes apart, so the connection
            // string and the key file path are all they can have in common.
            var shared = new ServerSettings { Database = database, TokenKeyFile = Path.Combine(_dir, "shared.key") };
            await (await EmbeddedServer.StartAsync(Path.Combine(_dir, "one"), shared)).StopAsync();

            var refused = await Assert.ThrowsAsync<InvalidDataException>(() =>
                EmbeddedServer.StartAsync(Path.Combine(_dir, "two"), new ServerSettings { Database = database, TokenKeyFile = Path.Combine(_dir, "own.key") }));
            Assert.Contains("same key file", refused.Message);

            // a rotation of the shared file is taken
            TokenKeyFile.Rotate(shared.TokenKeyFile!);
            // The database accepts the rotated file because it still holds the former key beside
            // the new one, unlike own.key, which shares none.
            await (await EmbeddedServer.StartAsync(Path.Combine(_dir, "three"), new ServerSettings { Database = database, TokenKeyFile = shared.TokenKeyFile })).StopAsync();
        }
        finally
        {
            await Stores.DropDatabase(database);
        }
    }
}
