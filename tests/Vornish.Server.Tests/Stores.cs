using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Vornish.Server.Tests;

/// <summary>
/// The stores the server's data tests run on, one table of them: a test of the data's guarantees is a
/// theory over <c>[OnSqlite, OnPostgres]</c> and takes the store as its parameter. SQLite is always there;
/// PostgreSQL is the cluster test.sh starts (its connection string in VORNISH_TEST_POSTGRES), and without
/// one those cases are skipped with the reason. Redis likewise (VORNISH_TEST_REDIS).
/// </summary>
public static class Stores
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    /// <summary>The test cluster's connection string (to a database the tests may create databases from), or null.</summary>
    public static string? PostgresConnection => Environment.GetEnvironmentVariable("VORNISH_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    /// <summary>The test Redis ("host:port,password=..."), or null.</summary>
    public static string? Redis => Environment.GetEnvironmentVariable("VORNISH_TEST_REDIS") is { Length: > 0 } s ? s : null;

    public const string NoPostgres = "no PostgreSQL to test on: ./test.sh starts one (VORNISH_TEST_POSTGRES names it)";
    public const string NoRedis = "no Redis to test on: ./test.sh starts one (VORNISH_TEST_REDIS names it)";

    /// <summary>
    /// A new, empty database on the test cluster for one fixture; its connection string. Dropped with
    /// <see cref="DropDatabase"/>.
    /// </summary>
    public static async Task<string> CreateDatabase()
    {
        string admin = PostgresConnection ?? throw new InvalidOperationException(NoPostgres);
        string name = "vornish_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection); // a name of our own making
            await create.ExecuteNonQueryAsync();
        }

        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString;
    }

    public static async Task DropDatabase(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(PostgresConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand("DROP DATABASE IF EXISTS " + name + " WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}

/// <summary>The SQLite row of a store theory.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Stores.Sqlite]];
}

/// <summary>The PostgreSQL row of a store theory: skipped, with the reason, where no test cluster was started.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnPostgresAttribute : DataAttribute
{
    public OnPostgresAttribute()
    {
        if (Stores.PostgresConnection is null)
        {
            Skip = Stores.NoPostgres;
        }
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Stores.Postgres]];
}

/// <summary>A fact of servers sharing the test PostgreSQL and Redis: skipped, with the reason, where either is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        if (Stores.PostgresConnection is null)
        {
            Skip = Stores.NoPostgres;
        }
        else if (Stores.Redis is null)
        {
            Skip = Stores.NoRedis;
        }
    }
}

/// <summary>
/// One server per store for a test class, started when a test first asks for it (a class whose tests
/// run on SQLite alone never starts one on PostgreSQL).
/// </summary>
public sealed class StoreFixtures : IAsyncLifetime
{
    private readonly Dictionary<string, Task<ServerFixture>> _started = [];

    public Task<ServerFixture> On(string store)
    {
        lock (_started)
        {
            if (!_started.TryGetValue(store, out var started))
            {
                started = Start(store);
                _started[store] = started;
            }

            return started;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var started in _started.Values)
        {
            if (started.IsCompletedSuccessfully)
            {
                await started.Result.DisposeAsync();
            }
        }
    }

    private static async Task<ServerFixture> Start(string store)
    {
        var fx = new ServerFixture(store);
        await fx.InitializeAsync();
        return fx;
    }
}
