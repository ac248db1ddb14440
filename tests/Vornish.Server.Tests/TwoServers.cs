namespace Vornish.Server.Tests;

/// <summary>
/// Two servers on one fresh database of the test PostgreSQL cluster, sharing one token key file (and the
/// test Redis when asked): the processes behind a load balancer. Nothing is started without PostgreSQL (or
/// Redis, when asked); the tests that use it are skipped then.
/// </summary>
public sealed class TwoServers : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-two-servers-").FullName;
    private readonly bool _redis;
    private readonly Action<ServerSettings>? _tune;
    private string? _database;

    public TwoServers(bool redis, Action<ServerSettings>? tune = null)
    {
        _redis = redis;
        _tune = tune;
    }

    public EmbeddedServer One { get; private set; } = null!;

    public EmbeddedServer Two { get; private set; } = null!;

    /// <summary>The shared database's connection string.</summary>
    public string Database => _database!;

    public async Task InitializeAsync()
    {
        if (Stores.PostgresConnection is null || (_redis && Stores.Redis is null))
        {
            return;
        }

        _database = await Stores.CreateDatabase();
        One = await Start("one");
        Two = await Start("two");
    }

    public async Task DisposeAsync()
    {
        foreach (var server in new[] { One, Two })
        {
            if (server is not null)
            {
                await server.StopAsync();
            }
        }

        if (_database is not null)
        {
            await Stores.DropDatabase(_database);
        }

        Directory.Delete(_dir, recursive: true);
    }

    private async Task<EmbeddedServer> Start(string name)
    {
        var settings = new ServerSettings
        {
            Database = _database,
            Redis = _redis ? Stores.Redis : null,
            TokenKeyFile = Path.Combine(_dir, "token.key"),
        };
        _tune?.Invoke(settings);
        return await EmbeddedServer.StartAsync(Path.Combine(_dir, name), settings);
    }
}
