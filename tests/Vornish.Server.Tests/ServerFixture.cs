using System.Net;
using System.Text;
using System.Text.Json;

namespace Vornish.Server.Tests;

/// <summary>A signed-in test player: its uuid, its confirm token and the cloud account it registered with.</summary>
public sealed record Player(string Uuid, string Token, string CloudId);

public sealed record Answer(HttpStatusCode Status, JsonElement Body)
{
    public int Result => Body.GetProperty("result").GetInt32();
}

/// <summary>One embedded server per test class, on a fresh temporary data folder.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    public string DataDir { get; } = Path.Combine(Path.GetTempPath(), "vornish-server-tests-" + Guid.NewGuid().ToString("N"));

    public EmbeddedServer Server { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Server = await EmbeddedServer.StartAsync(DataDir);
        Http = new HttpClient { BaseAddress = new Uri(Server.BaseUrl) };
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Server.StopAsync();
        Directory.Delete(DataDir, recursive: true);
    }

    /// <summary>A fresh 40-hex-digit access id, as the game derives from a game-services account.</summary>
    public static string NewCloudId() => Convert.ToHexStringLower(Guid.NewGuid().ToByteArray()) + "00000000";

    /// <summary>Registers a device without signing it in, as the game does ("" while the game services are out); answers its uuid.</summary>
    public async Task<string> Register(string cloudId)
    {
        var registration = await Post("sign/sign", $$"""{"app":"vornishg","os":"and","AppVersion":59,"token":"","cloudid":"{{cloudId}}","country":"KR"}""");
        Assert.Equal(0, registration.Result);
        return registration.Body.GetProperty("uuid").GetString()!;
    }

    /// <summary>
    /// Registers a device and signs it in, as the title screen does, then shows the token back once (as
    /// the server-token exchange right after the sign-in does), so only that token signs in from then on.
    /// </summary>
    public async Task<Player> NewPlayer(string? cloudId = null)
    {
        cloudId ??= NewCloudId();
        string uuid = await Register(cloudId);
        var signIn = await SignIn(uuid, "");
        Assert.Equal(0, signIn.Result);
        string token = signIn.Body.GetProperty("token").GetString()!;
        Assert.Equal(0, (await SignIn(uuid, token)).Result);
        return new Player(uuid, token, cloudId);
    }

    public Task<Answer> SignIn(string uuid, string token, string cloudId = "") =>
        Get($"sign/?uuid={uuid}&token={token}&appversion=59&os=and&playtime=100&country=KR&cloudid={cloudId}");

    public async Task<Answer> Post(string path, string json, string contentType = "text/json")
    {
        using var content = new StringContent(json, Encoding.UTF8);
        content.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(contentType);
        using var response = await Http.PostAsync(path, content);
        return await Read(response);
    }

    public async Task<Answer> Get(string pathAndQuery)
    {
        using var response = await Http.GetAsync(pathAndQuery);
        return await Read(response);
    }

    /// <summary>Counts rows straight from the database, to show that a refused call left nothing behind.</summary>
    public long Count(string table)
    {
        using var connection = Server.Context.Database.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM " + table; // test-only, fixed table names
        return (long)command.ExecuteScalar()!;
    }

    private static async Task<Answer> Read(HttpResponseMessage response)
    {
        string text = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("application/json", response.Content.Headers.ContentType?.ToString());
        using var document = JsonDocument.Parse(text);
        return new Answer(response.StatusCode, document.RootElement.Clone());
    }
}
