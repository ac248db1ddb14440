using System.Runtime.CompilerServices;

namespace Vornish.Server.Tests;

/// <summary>What the code that starts an embedded server has in its ambient state stays its own.</summary>
public sealed class AmbientContextTests
{
    private static readonly AsyncLocal<object?> Ambient = new();

    [Fact]
    public async Task A_server_stopped_keeps_nothing_of_its_starter_s_ambient_values_alive()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-ambient-").FullName;
        try
        {
            var held = await RunAServerUnder(dir);
            // the rate limiters' and the database's timers outlive the server; they must not hold it
            await Waits.Until(() =>
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                return !held.IsAlive;
            }, "the ambient value of the code that started the server is still held");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static async Task<WeakReference> RunAServerUnder(string dir)
    {
        var value = new byte[1024];
        var weak = new WeakReference(value);
        await Task.Run(async () =>
        {
            Ambient.Value = value;
            await using var server = await EmbeddedServer.StartAsync(dir);
            using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            // a registration and a sign-in: the two rate-limited calls start their limiters
            using var _ = await http.PostAsync("sign/sign", new StringContent("""{"token":"","cloudid":""}""", System.Text.Encoding.UTF8, "text/json"));
            using var __ = await http.PostAsync("sign/", new StringContent("""{"uuid":"x","token":""}""", System.Text.Encoding.UTF8, "text/json"));
            await server.StopAsync();
            Ambient.Value = null;
        });
        return weak;
    }
}
