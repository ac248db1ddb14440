/*
 * Starts the server in its embedded and stand-alone forms while environment variables and an
 * appsettings file ask for an open port, and checks the addresses it really binds.
 * AskForTheOpenPort sets up that pressure, and Free then shows whether something took the port.
 * Further tests cover a port already in use and the check that tells loopback addresses from
 * others. Environment variables, the working folder and the console writers belong to the whole
 * process, so they are saved before they are changed and put back afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;

namespace Vornish.Server.Tests;

/// <summary>Where the server listens, whatever the environment says, and how it says that it cannot.</summary>
public sealed class HostingTests : IDisposable
{
    private static readonly string[] Variables =
    [
        "ASPNETCORE_URLS", "DOTNET_URLS", "ASPNETCORE_HTTP_PORTS", "DOTNET_HTTP_PORTS", "ASPNETCORE_PREFERHOSTINGURLS",
        "DOTNET_PREFERHOSTINGURLS", "ASPNETCORE_Kestrel__Endpoints__Open__Url", "DOTNET_Kestrel__Endpoints__Open__Url",
        "Kestrel__Endpoints__Open__Url", "urls",
    ];

    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-hosting-").FullName;
    private readonly string _cwd = Environment.CurrentDirectory;
    /// <summary>
    /// Filled when the instance is created, before a test changes a variable. A variable that
    /// wasn't set is saved as null, and setting null removes it again.
    /// </summary>
    private readonly Dictionary<string, string?> _saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public void Dispose()
    {
        foreach (var (name, value) in _saved)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        // The working folder may be _dir itself, so the process has to leave it before it is
        // deleted.
        Environment.CurrentDirectory = _cwd;
        Directory.Delete(_dir, recursive: true);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose. The probe closes on return, so the port is free at that
        // moment but not reserved.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // Every way the environment and an appsettings file (in the working folder) could ask for an open port.
    private int AskForTheOpenPort()
    {
        int port = FreePort();
        string open = "http://0.0.0.0:" + port;
        foreach (string name in Variables)
        {
            // Each variable gets the form it expects: names with PORTS a bare number, names with
            // PREFER "true", the rest the full address.
            Environment.SetEnvironmentVariable(name, name.Contains("PORTS", StringComparison.Ordinal) ? port.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : name.Contains("PREFER", StringComparison.Ordinal) ? "true" : open);
        }

        File.WriteAllText(Path.Combine(_dir, "appsettings.json"), "{\"urls\":\"" + open + "\",\"Kestrel\":{\"Endpoints\":{\"Open\":{\"Url\":\"" + open + "\"}}}}");
        Environment.CurrentDirectory = _dir;
        return port;
    }

    private static bool Free(int port)
    {
        try
        {
            using var listener = new TcpListener(IPAddress.Any, port);
            listener.Start();
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    [Fact]
    public async Task The_embedded_server_binds_loopback_whatever_the_environment_says()
    {
        int port = AskForTheOpenPort();
        await using var server = await EmbeddedServer.StartAsync(Path.Combine(_dir, "data"));

        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl, StringComparison.Ordinal);
        // The colon and slash enclose the whole port number, so port 5080 would not be found
        // inside 50801.
        Assert.DoesNotContain(":" + port + "/", server.BaseUrl, StringComparison.Ordinal);
        Assert.True(Free(port), "something listens on the open port");
        using var http = new HttpClient();
        Assert.Contains("\"result\"", await http.GetStringAsync(server.BaseUrl + "ranking/rankers?type=TotalRanking"));
    }

    [Fact]
    public async Task Run_alone_it_binds_loopback_unless_its_command_line_says_otherwise()
    {
        int port = AskForTheOpenPort();
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        ServerApp.ConfigureBuilder(builder, new ServerSettings());
        // Null stands for no address on the command line, so the last argument, a loopback address
        // with a port chosen by the system, must win over the environment.
        ServerHosting.UseAddresses(builder, null, "http://127.0.0.1:0");
        await using var app = builder.Build();
        // The addresses are all that is of interest here, so the database is closed right away and
        // doesn't hold its file when the folder is deleted.
        ServerApp.Configure(app, Path.Combine(_dir, "alone"), new ServerSettings(), TimeProvider.System).Database.Close();
        await app.StartAsync();
        try
        {
            var addresses = ServerHosting.Addresses(app);
            Assert.True(ServerHosting.AllLoopback(addresses), string.Join(" ", addresses));
            Assert.True(Free(port), "something listens on the open port");
        }
        finally
        {
            await app.StopAsync();
        }

        int mine = FreePort();
        var told = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // The environment still asks for the open port, yet the address given here must be the
        // only one bound, ahead of both the environment and the fallback.
        ServerHosting.UseAddresses(told, "http://127.0.0.1:" + mine, "http://127.0.0.1:0");
        await using var toldApp = told.Build();
        await toldApp.StartAsync();
        Assert.Equal(["http://127.0.0.1:" + mine], ServerHosting.Addresses(toldApp));
        await toldApp.StopAsync();
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_code_2()
    {
        // This listener stays open until the test ends, so the port is certain to be taken when
        // Main tries to bind it.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var error = new StringWriter();
        var output = new StringWriter();
        var (oldError, oldOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        int code;
        try
        {
            code = await Program.Main(["--urls", "http://127.0.0.1:" + port, "--data-dir", Path.Combine(_dir, "taken")]);
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOutput);
        }

        Assert.Equal(2, code);
        // Empty pieces are dropped and the rest trimmed, so line endings don't matter but a second
        // line of text would fail.
        Assert.Equal([$"Cannot listen on http://127.0.0.1:{port}: the port is in use."], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.DoesNotContain("   at ", output.ToString() + error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.2:5080", false)]
    public void Loopback_addresses_are_told_apart(string address, bool loopback) =>
        Assert.Equal(loopback, ServerHosting.AllLoopback([address]));
}
