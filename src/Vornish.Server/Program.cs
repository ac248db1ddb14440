using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Vornish.Server;

/// <summary>
/// The server on its own: <c>dotnet run --project src/Vornish.Server -- [--urls URL] [--data-dir DIR]
/// [--forced-sign-in -5] [--seed-file FILE]</c>. It listens on loopback unless told otherwise.
/// </summary>
public static class Program
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    private static readonly Dictionary<string, string> Switches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["--data-dir"] = "DataDir",
        ["--forced-sign-in"] = "ForcedSignInResult",
        ["--seed-file"] = "SeedFile",
    };

    public static async Task<int> Main(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
        builder.Configuration.AddCommandLine(args, Switches);
        ServerApp.ConfigureBuilder(builder);

        var settings = new ServerSettings();
        string dataDir;
        try
        {
            builder.Configuration.Bind(settings);
            dataDir = builder.Configuration["DataDir"] is { Length: > 0 } dir
                ? Path.GetFullPath(dir)
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Vornish", "server");
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.Reflection.TargetInvocationException)
        {
            Console.Error.WriteLine("Bad setting: " + (e.InnerException ?? e).Message);
            return 2;
        }

        // Only the command line takes the server off loopback; ASPNETCORE_URLS and appsettings do not.
        string urls = new ConfigurationBuilder().AddCommandLine(args, Switches).Build()["urls"] is { Length: > 0 } given ? given : DefaultUrl;
        ServerHosting.UseAddresses(builder, urls, DefaultUrl);

        var app = builder.Build();
        try
        {
            ServerApp.Configure(app, dataDir, settings, TimeProvider.System);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException
                                      or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("Cannot start: " + e.Message);
            return 1;
        }

        app.Logger.LogInformation("Data in {DataDir}", dataDir);
        return await ServerHosting.RunAsync(app, urls);
    }
}
