using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Vornish.Server.Data;

/// <summary>
/// The server's SQLite file, the embedded default. Reads go through pooled connections of their own, side
/// by side (the file is in WAL mode, so readers never wait for the writer); every write goes through one
/// writer queue: a single connection on a thread of its own runs the waiting writes one after the other
/// inside one transaction and commits them together, so no two writers ever contend for the file's one
/// write lock, and a burst of writes costs one commit, not one each. Each write runs under a savepoint of
/// its own: one that fails is undone alone and fails only its caller. Microsoft.Data.Sqlite runs its
/// asynchronous calls synchronously, so the writer simply waits for each write's work.
/// </summary>
internal sealed class SqliteDatabase : Database
{
    /// <summary>Writes that share one transaction at most.</summary>
    public const int MaxBatch = 256;

    // Writes waiting for the writer at most; a caller past them waits for room (the requests hold them anyway).
    private const int QueueLength = 16 * 1024;

    [ThreadStatic]
    private static bool _onWriter;

    private readonly string _connectionString;
    private readonly Channel<Job> _queue = Channel.CreateBounded<Job>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });

    private readonly SqliteConnection _writer;
    private readonly Thread _thread;

    private SqliteDatabase(string connectionString, string path)
    {
        _connectionString = connectionString;
        Path = path;
        _writer = new SqliteConnection(connectionString);
        _thread = new Thread(WriterLoop) { IsBackground = true, Name = "server database writer" };
    }

    public override bool IsPostgres => false;

    /// <summary>The database file.</summary>
    public string Path { get; }

    public static SqliteDatabase Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = System.IO.Path.Combine(dataDir, FileName);
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
        {
            // The file holds everyone's saves: readable by its owner only. SQLite gives its journal files
            // the same mode.
            using (File.Create(path))
            {
            }

            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = BusyTimeoutMs / 1000,
        };
        var db = new SqliteDatabase(builder.ToString(), path);
        try
        {
            db._writer.Open();
            Pragmas(db._writer);

            // Outside any transaction: the journal mode cannot change inside one. WAL lets every read run
            // while the writer writes.
            using (var wal = db._writer.CreateCommand())
            {
                wal.CommandText = "PRAGMA journal_mode = WAL";
                wal.ExecuteNonQuery();
            }
        }
        catch
        {
            db._writer.Dispose();
            SqliteConnection.ClearPool(db._writer);
            throw;
        }

        db._thread.Start();
        try
        {
            db.Write(CreateSchema);
        }
        catch
        {
            db.Close();
            throw;
        }

        return db;
    }

    public override Task<DbConnection> ConnectAsync()
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            Pragmas(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        return Task.FromResult<DbConnection>(connection);
    }

    public override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work)
    {
        if (_onWriter)
        {
            throw new InvalidOperationException("A write cannot wait for another write from inside the writer.");
        }

        var job = new Job<T>(work);
        await _queue.Writer.WriteAsync(job);
        return await job.Completion.Task;
    }

    // The writer runs every write alone.
    public override Task SerializeAsync(DbConnection connection, string key) => Task.CompletedTask;

    public override string Serializing(DbCommand command, string key) => "";

    public override bool IsUniqueViolation(Exception e) => e is SqliteException { SqliteErrorCode: 19 };

    /// <summary>Ends the writer once the queued writes are done, and releases the pooled handles on this file so the data folder can be removed.</summary>
    public override void Close()
    {
        if (_queue.Writer.TryComplete() && _thread.IsAlive)
        {
            _thread.Join();
        }

        _writer.Dispose();
        SqliteConnection.ClearPool(_writer);
    }

    private static void Pragmas(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout = " + BusyTimeoutMs;
        command.ExecuteNonQuery();
    }

    private void Run(string sql)
    {
        using var command = _writer.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void WriterLoop()
    {
        _onWriter = true;
        var reader = _queue.Reader;
        var batch = new List<Job>(MaxBatch);
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && reader.TryRead(out var job))
            {
                batch.Add(job);
            }

            try
            {
                RunBatch(batch);
            }
            catch (Exception e)
            {
                // Nothing may end the writer: whatever a batch left unanswered fails, and the next goes on.
                RollbackQuietly();
                foreach (var job in batch)
                {
                    job.Fail(e);
                }
            }
        }
    }

    // The batch in one transaction, each write under its own savepoint. A write that fails is undone
    // alone; one that broke the whole transaction (SQLite rolls some failures back entirely) leaves the
    // writes before it to run again in a new one.
    private void RunBatch(List<Job> batch)
    {
        var pending = new List<Job>(batch);
        while (pending.Count > 0)
        {
            var done = new List<Job>(pending.Count);
            List<Job>? again = null;
            try
            {
                Run("BEGIN IMMEDIATE");
            }
            catch (Exception e)
            {
                foreach (var job in pending)
                {
                    job.Fail(e);
                }

                return;
            }

            for (int i = 0; i < pending.Count; i++)
            {
                var job = pending[i];
                try
                {
                    Run("SAVEPOINT w");
                    job.Run(_writer);
                    Run("RELEASE w");
                    done.Add(job);
                }
                catch (Exception e)
                {
                    job.Fail(e);
                    if (InTransaction())
                    {
                        try
                        {
                            Run("ROLLBACK TO w");
                            Run("RELEASE w");
                            continue;
                        }
                        catch (SqliteException)
                        {
                            // the transaction went with it after all: as below
                        }
                    }

                    RollbackQuietly();
                    again = [.. done, .. pending.Skip(i + 1)];
                    break;
                }
            }

            if (again is not null)
            {
                pending = again;
                continue;
            }

            try
            {
                Run("COMMIT");
            }
            catch (Exception e)
            {
                RollbackQuietly();
                foreach (var job in done)
                {
                    job.Fail(e);
                }

                return;
            }

            foreach (var job in done)
            {
                job.Complete();
            }

            return;
        }
    }

    private bool InTransaction() => SQLitePCL.raw.sqlite3_get_autocommit(_writer.Handle) == 0;

    private void RollbackQuietly()
    {
        if (!InTransaction())
        {
            return;
        }

        try
        {
            Run("ROLLBACK");
        }
        catch (SqliteException)
        {
        }
    }

    private abstract class Job
    {
        public abstract void Run(SqliteConnection connection);

        public abstract void Complete();

        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<DbConnection, Task<T>> work) : Job
    {
        private T _result = default!;

        public TaskCompletionSource<T> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        // Microsoft.Data.Sqlite completes its asynchronous calls before they return.
        public override void Run(SqliteConnection connection) => _result = work(connection).GetAwaiter().GetResult();

        public override void Complete() => Completion.TrySetResult(_result);

        public override void Fail(Exception e) => Completion.TrySetException(e);
    }

    private static async Task CreateSchema(DbConnection connection)
    {
        await ExecuteAsync(connection, """
            CREATE TABLE IF NOT EXISTS meta (
                key   TEXT PRIMARY KEY,
                value BLOB NOT NULL
            );
            CREATE TABLE IF NOT EXISTS devices (
                uuid            TEXT PRIMARY KEY,
                cloud_id        TEXT,
                country         TEXT,
                token_issued    INTEGER NOT NULL DEFAULT 0,
                token_confirmed INTEGER NOT NULL DEFAULT 0,
                nick            TEXT,
                nick_key        TEXT UNIQUE,
                play_time       INTEGER NOT NULL DEFAULT 0,
                created_at      INTEGER NOT NULL,
                last_sign_in    INTEGER,
                auth_token_hash TEXT,
                auth_token_at   INTEGER
            );
            CREATE INDEX IF NOT EXISTS devices_cloud_id ON devices (cloud_id);
            CREATE TABLE IF NOT EXISTS coupons (
                code       TEXT PRIMARY KEY,
                rewards    TEXT NOT NULL,
                owner_uuid TEXT,
                created_at INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS coupons_owner ON coupons (owner_uuid);
            CREATE TABLE IF NOT EXISTS coupon_uses (
                code    TEXT NOT NULL,
                uuid    TEXT NOT NULL,
                used_at INTEGER NOT NULL,
                PRIMARY KEY (code, uuid)
            );
            CREATE TABLE IF NOT EXISTS coupon_replies (
                code       TEXT NOT NULL,
                uuid       TEXT NOT NULL,
                request_id TEXT NOT NULL,
                rewards    TEXT NOT NULL,
                used_at    INTEGER NOT NULL,
                PRIMARY KEY (code, uuid)
            );
            CREATE TABLE IF NOT EXISTS cloud_saves (
                access_id   TEXT PRIMARY KEY,
                uuid        TEXT NOT NULL,
                play_time   INTEGER NOT NULL,
                max_level   INTEGER NOT NULL,
                app_version TEXT NOT NULL,
                bytes       BLOB NOT NULL,
                updated_at  INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS server_tokens (
                token_hash TEXT PRIMARY KEY,
                uuid       TEXT NOT NULL,
                player     TEXT NOT NULL,
                access_id  TEXT NOT NULL,
                issued_at  INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS server_tokens_uuid ON server_tokens (uuid);
            CREATE TABLE IF NOT EXISTS device_accounts (
                uuid      TEXT NOT NULL,
                access_id TEXT NOT NULL,
                player    TEXT NOT NULL,
                bound_at  INTEGER NOT NULL,
                PRIMARY KEY (uuid, access_id)
            );
            CREATE TABLE IF NOT EXISTS gs_auth_codes (
                code_hash TEXT PRIMARY KEY,
                player    TEXT NOT NULL,
                issued_at INTEGER NOT NULL
            );
            CREATE INDEX IF NOT EXISTS gs_auth_codes_player ON gs_auth_codes (player);
            -- the expired codes go with every code issued: found without reading the others
            CREATE INDEX IF NOT EXISTS gs_auth_codes_issued ON gs_auth_codes (issued_at);
            CREATE TABLE IF NOT EXISTS ranking_scores (
                uuid       TEXT NOT NULL,
                type       TEXT NOT NULL,
                score      INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY (uuid, type)
            );
            -- a list's top is read off the index in the list's own order (the places no longer count off one of their own)
            DROP INDEX IF EXISTS ranking_scores_board;
            CREATE INDEX IF NOT EXISTS ranking_scores_top ON ranking_scores (type, score DESC, updated_ms, uuid);
            -- how many players hold each score of a list: a place is the sum of the counts above it
            CREATE TABLE IF NOT EXISTS ranking_counts (
                type    TEXT NOT NULL,
                score   INTEGER NOT NULL,
                players INTEGER NOT NULL,
                PRIMARY KEY (type, score)
            );
            CREATE TABLE IF NOT EXISTS ranking_profiles (
                uuid        TEXT PRIMARY KEY,
                locale      TEXT NOT NULL,
                app_version INTEGER NOT NULL,
                info        TEXT,
                now_cash    INTEGER,
                get_cash    INTEGER,
                used_cash   INTEGER,
                buy_cash    INTEGER,
                updated_ms  INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS gs_players (
                player     TEXT PRIMARY KEY,
                key_hash   TEXT NOT NULL,
                name       TEXT NOT NULL,
                created_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS gs_achievements (
                player     TEXT NOT NULL,
                id         TEXT NOT NULL,
                percent    REAL NOT NULL,
                updated_at INTEGER NOT NULL,
                PRIMARY KEY (player, id)
            );
            CREATE TABLE IF NOT EXISTS gs_scores (
                player     TEXT NOT NULL,
                board      TEXT NOT NULL,
                score      INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY (player, board)
            );
            CREATE TABLE IF NOT EXISTS operator_reports (
                id          INTEGER PRIMARY KEY AUTOINCREMENT,
                kind        TEXT NOT NULL,
                channel     TEXT NOT NULL,
                username    TEXT,
                title       TEXT,
                text        TEXT,
                body        TEXT NOT NULL,
                data        BLOB,
                received_at INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS offerwall_credits (
                id         INTEGER PRIMARY KEY AUTOINCREMENT,
                uuid       TEXT NOT NULL,
                offer      TEXT NOT NULL,
                stones     INTEGER NOT NULL,
                created_at INTEGER NOT NULL,
                claim      TEXT,
                paid_at    INTEGER,
                UNIQUE (uuid, offer)
            );
            CREATE INDEX IF NOT EXISTS offerwall_credits_unpaid ON offerwall_credits (uuid, paid_at);
            """);

        // Files made before a column existed get it (fixed names only).
        await AddTokenConfirmed(connection);
        await AddColumn(connection, "devices", "token_generation", "INTEGER NOT NULL DEFAULT 0", null);
        await AddColumn(connection, "devices", "token_issued_at", "INTEGER", null);
        await AddColumn(connection, "operator_reports", "data_size", "INTEGER NOT NULL DEFAULT 0", "UPDATE operator_reports SET data_size = COALESCE(LENGTH(data), 0)");
        await AddColumn(connection, "operator_reports", "uuid", "TEXT", null);
        await AddColumn(connection, "operator_reports", "address", "TEXT", null);
        await AddColumn(connection, "gs_auth_codes", "used_by", "TEXT", null);
        await AddColumn(connection, "gs_auth_codes", "used_at", "INTEGER", null);
        await ExecuteAsync(connection, "CREATE INDEX IF NOT EXISTS operator_reports_kind ON operator_reports (kind, id)");
    }

    /// <summary>
    /// Files made before devices remembered whether their token came back lack the column. Devices that
    /// already used their token somewhere we can see (a ranking, a cloud save, a nickname, a coupon, the
    /// server token) count as confirmed, so a uuid the ranking lists show stays bound to its token.
    /// </summary>
    private static async Task AddTokenConfirmed(DbConnection connection)
    {
        if (await HasColumn(connection, "devices", "token_confirmed"))
        {
            return;
        }

        await ExecuteAsync(connection, """
            ALTER TABLE devices ADD COLUMN token_confirmed INTEGER NOT NULL DEFAULT 0;
            UPDATE devices SET token_confirmed = 1
            WHERE token_issued = 1 AND (
                nick IS NOT NULL OR auth_token_hash IS NOT NULL
                OR uuid IN (SELECT uuid FROM ranking_scores)
                OR uuid IN (SELECT uuid FROM ranking_profiles)
                OR uuid IN (SELECT uuid FROM cloud_saves)
                OR uuid IN (SELECT uuid FROM coupon_uses));
            """);
    }

    private static async Task AddColumn(DbConnection connection, string table, string column, string type, string? fill)
    {
        if (await HasColumn(connection, table, column))
        {
            return;
        }

        await ExecuteAsync(connection, "ALTER TABLE " + table + " ADD COLUMN " + column + " " + type);
        if (fill is not null)
        {
            await ExecuteAsync(connection, fill);
        }
    }

    private static async Task<bool> HasColumn(DbConnection connection, string table, string column)
    {
        await using var columns = connection.Command("SELECT COUNT(*) FROM pragma_table_info(@table) WHERE name = @name")
            .With("table", table).With("name", column);
        return DbCommands.AsLong(await columns.ExecuteScalarAsync()) > 0;
    }
}
