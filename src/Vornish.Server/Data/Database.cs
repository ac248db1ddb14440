using System.Data.Common;
using System.Security.Cryptography;
using System.Text;

namespace Vornish.Server.Data;

/// <summary>
/// Where the server keeps its data: one SQLite file (<see cref="SqliteDatabase"/>, the embedded default)
/// or a PostgreSQL database that several server processes share (<see cref="PostgresDatabase"/>). The
/// stores speak to both through ADO.NET in one SQL, with named parameters ("@name") and nothing ever
/// spliced into the text; the few places where the two differ ask <see cref="IsPostgres"/>.
/// <para>
/// Reads open a pooled connection of their own (<see cref="ConnectAsync"/>). Every write is one unit
/// (<see cref="WriteAsync{T}"/>): it runs inside a transaction it does not begin itself, and what it
/// wrote is kept whole or not at all. A write that reads before it writes and must not interleave with
/// another one of the same key (two of a player's rankings, two claims of a device) says so with
/// <see cref="SerializeAsync"/>; constraints do the rest (a coupon used once, a nickname held once).
/// </para>
/// </summary>
internal abstract class Database
{
    /// <summary>The SQLite file in the data folder.</summary>
    public const string FileName = "server.db";

    /// <summary>How long a statement waits for a lock held elsewhere before it reports the database busy.</summary>
    public const int BusyTimeoutMs = 5000;

    /// <summary>True on PostgreSQL, false on SQLite: for the few statements the two spell differently.</summary>
    public abstract bool IsPostgres { get; }

    /// <summary>
    /// The database a setting names: PostgreSQL for a connection string, otherwise the SQLite file in
    /// <paramref name="dataDir"/>. Its tables are made (or brought up to date) before it is handed out.
    /// </summary>
    public static Database Open(string dataDir, string? connectionString) =>
        string.IsNullOrWhiteSpace(connectionString) ? SqliteDatabase.Open(dataDir) : PostgresDatabase.Open(connectionString);

    /// <summary>An open connection for reading (pooled); writes go through <see cref="WriteAsync{T}"/>.</summary>
    public abstract Task<DbConnection> ConnectAsync();

    /// <summary>The same, waited for: for start-up and tests.</summary>
    public DbConnection Connect() => ConnectAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Runs a write and answers its result once it is committed. <paramref name="work"/> runs inside a
    /// transaction (it begins none of its own) and may run a second time when the transaction had to be
    /// tried again, so it touches nothing but the database. An exception it throws undoes what it wrote
    /// and is thrown to the caller.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work);

    /// <summary>
    /// A write whose statements each stand alone (one statement, one command of several run as one, or
    /// statements that need nothing of each other, each right whenever the others run): on PostgreSQL each
    /// is its own transaction, with no BEGIN and COMMIT of its own to wait for; on SQLite it goes through
    /// the writer queue as every write does.
    /// </summary>
    public virtual Task<T> WriteWithoutTransactionAsync<T>(Func<DbConnection, Task<T>> work) => WriteAsync(work);

    /// <summary>
    /// A write whose commands carry its transaction's start and end themselves: <paramref name="work"/> puts
    /// the first text before its first command and the second after its last one (each its own statement,
    /// after the statements' own semicolons), and answers only once that
    /// command ran (or throws, which undoes what it wrote, as in <see cref="WriteAsync{T}"/>). On PostgreSQL
    /// they are the BEGIN and COMMIT, so that the rows the last command locks are held for no round trip
    /// more; on SQLite both are "" and the write goes through the writer queue as every write does.
    /// </summary>
    public virtual Task<T> WriteCarryingTransactionAsync<T>(Func<DbConnection, string, string, Task<T>> work) => WriteAsync(connection => work(connection, "", ""));

    public Task WriteAsync(Func<DbConnection, Task> work) => WriteAsync<bool>(async connection =>
    {
        await work(connection);
        return true;
    });

    /// <summary>The same, waited for: for start-up and for callers outside any request.</summary>
    public T Write<T>(Func<DbConnection, Task<T>> work) => WriteAsync(work).GetAwaiter().GetResult();

    public void Write(Func<DbConnection, Task> work) => WriteAsync(work).GetAwaiter().GetResult();

    /// <summary>
    /// Inside a write: waits until no other write holding the same key runs, and holds the key until this
    /// one ends. On SQLite every write runs alone already.
    /// </summary>
    public abstract Task SerializeAsync(DbConnection connection, string key);

    /// <summary>
    /// <see cref="SerializeAsync"/> sent in one command with the statements after it: the statement that
    /// takes the key, its parameter added to <paramref name="command"/> (on SQLite ""). A reader of the
    /// command steps past its result first (<see cref="DbDataReader.NextResultAsync()"/>) when it is not "".
    /// </summary>
    public abstract string Serializing(DbCommand command, string key);

    /// <summary>Whether the failure is a unique constraint refusing a second row of the same key.</summary>
    public abstract bool IsUniqueViolation(Exception e);

    /// <summary>Ends the writes once those under way are done, and releases the pooled connections.</summary>
    public abstract void Close();

    /// <summary>A 64-bit number for a key, the same in every process (PostgreSQL's advisory locks take numbers).</summary>
    protected static long KeyNumber(string key) => BitConverter.ToInt64(SHA256.HashData(Encoding.UTF8.GetBytes(key)), 0);

    /// <summary>Runs statements without parameters or results.</summary>
    public static async Task ExecuteAsync(DbConnection connection, string sql)
    {
        await using var command = connection.Command(sql);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>A value of the meta table as a number (0 when absent): the data steps a database has had.</summary>
    public static async Task<long> MetaNumberAsync(DbConnection connection, string key)
    {
        await using var read = connection.Command("SELECT value FROM meta WHERE key = @key").With("key", key);
        return await read.ExecuteScalarAsync() is long n ? n : 0;
    }

    public static async Task SetMetaNumberAsync(DbConnection connection, string key, long value)
    {
        await using var write = connection.Command("""
            INSERT INTO meta (key, value) VALUES (@key, @value)
            ON CONFLICT (key) DO UPDATE SET value = excluded.value
            """).With("key", key).With("value", value);
        await write.ExecuteNonQueryAsync();
    }
}

/// <summary>Commands in one line: <c>connection.Command(sql).With("name", value)</c>.</summary>
internal static class DbCommands
{
    public static DbCommand Command(this DbConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    /// <summary>Adds a named parameter ("@name" in the text); null is SQL NULL.</summary>
    public static DbCommand With(this DbCommand command, string name, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        return command;
    }

    /// <summary>A number the query answered, whatever integer type the database gave it (a sum is a numeric on PostgreSQL).</summary>
    public static long AsLong(object? value) => value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);

    public static string? NullableString(this DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
