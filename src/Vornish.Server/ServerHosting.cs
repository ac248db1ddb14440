using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vornish.Server;

/// <summary>
/// Where the server listens. Only its own code decides: the addresses the environment or an appsettings
/// file would add (ASPNETCORE_URLS, DOTNET_URLS, the HTTP_PORTS settings, "Kestrel:Endpoints", the
/// prefer-hosting-URLs switch) are all overridden. The embedded server binds a free loopback port; the
/// stand-alone one binds loopback unless its command line names other addresses.
/// </summary>
internal static class ServerHosting
{
    private static readonly IConfiguration NoEndpoints = new ConfigurationBuilder().Build();

    /// <summary>The embedded server: one port on 127.0.0.1 (a free one for 0), whatever any setting says.</summary>
    public static void UseLoopbackOnly(WebApplicationBuilder builder, int port = 0)
    {
        IgnoreConfiguredAddresses(builder, preferHostingUrls: false);
        builder.WebHost.UseSetting(WebHostDefaults.ServerUrlsKey, "");
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
    }

    /// <summary>
    /// The stand-alone server: the addresses given on its command line (<paramref name="commandLineUrls"/>,
    /// ";"-separated as ASP.NET Core writes them), or <paramref name="fallback"/>.
    /// </summary>
    public static void UseAddresses(WebApplicationBuilder builder, string? commandLineUrls, string fallback)
    {
        IgnoreConfiguredAddresses(builder, preferHostingUrls: true);
        builder.WebHost.UseUrls(string.IsNullOrWhiteSpace(commandLineUrls) ? fallback : commandLineUrls);
    }

    /// <summary>The addresses the started server listens on.</summary>
    public static IReadOnlyList<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.ToList();

    /// <summary>True when every address is on a loopback interface ("localhost" included).</summary>
    public static bool AllLoopback(IEnumerable<string> addresses) => addresses.All(address =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))));

    /// <summary>
    /// Runs the stand-alone server until it is stopped, logging where it listens. A port that is taken
    /// (or any address it cannot bind) is one line on the error output and exit code 2.
    /// </summary>
    public static async Task<int> RunAsync(WebApplication app, string urls)
    {
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            Console.Error.WriteLine(e.InnerException is AddressInUseException
                ? $"Cannot listen on {urls}: the port is in use."
                : $"Cannot listen on {urls}: {e.Message}");
            await app.DisposeAsync();
            return 2;
        }

        foreach (string address in Addresses(app))
        {
            app.Logger.LogInformation("Listening on {Address}", address);
        }

        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    private static void IgnoreConfiguredAddresses(WebApplicationBuilder builder, bool preferHostingUrls)
    {
        builder.WebHost.UseSetting(WebHostDefaults.HttpPortsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.HttpsPortsKey, "");
        builder.WebHost.UseSetting(WebHostDefaults.PreferHostingUrlsKey, preferHostingUrls ? "true" : "false");

        // "Kestrel:Endpoints" from an appsettings file or the environment would bind before any of ours.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Configure(NoEndpoints));

        // A failed bind is reported in one line by RunAsync, not as the host's logged stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
    }
}
