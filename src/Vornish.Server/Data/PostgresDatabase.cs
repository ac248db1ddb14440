/*
 * Runs the stores' reads and writes on PostgreSQL through one pooled Npgsql data source. Open
 * turns the connection string into that source and creates the tables before it returns the
 * instance. The three write methods each take one connection, run the caller's work on it and
 * repeat the work after a deadlock or serialization failure; they differ in who begins and commits
 * the transaction. SerializeAsync and Serializing take a lock that lasts until the transaction
 * ends, so they belong inside a write that has one. Close disposes the source and comes last.
 */
using System.Data;
using System.Data.Common;
using Npgsql;

namespace Vornish.Server.Data;

/// <summary>
/// A PostgreSQL database that several server processes share. Each write is a transaction of its own on
/// a pooled connection, read committed: the constraints (a coupon's use, a nickname's key, a save's
/// conditional update) decide every race, and a write that reads before it writes takes an advisory
/// lock of its key first (<see cref="SerializeAsync"/>). A write that lost a deadlock or a
/// serialization check runs again; the tables are made under a lock, so processes starting together
/// do not trip over each other.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    /// <summary>
    /// Counts the first run too: failures of runs 1 to 3 can lead to another run, the failure of
    /// run 4 goes to the caller. There is no pause between runs.
    /// </summary>
    private const int Attempts = 4;

    // Every process makes the tables under this lock, one after the other.
    private const string SchemaLock = "vornish:schema";

    /// <summary>
    /// The connection pool, owned by this instance and disposed in Close.
    /// </summary>
    private readonly NpgsqlDataSource _source;

    private PostgresDatabase(NpgsqlDataSource source) => _source = source;

    public override bool IsPostgres => true;

    /// <summary>
    /// Settings are applied in a fixed order: the string is parsed, defaults are filled in, and
    /// only then is the data source built from the result, so a change to the builder after that
    /// point has no effect.
    /// </summary>
    public static PostgresDatabase Open(string connectionString)
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // Npgsql reports an unknown keyword or a bad value as an ArgumentException; its
            // message is passed on within the text of this one.
            throw new InvalidDataException("The database setting is not a PostgreSQL connection string: " + e.Message);
        }

        // A statement waits for a lock as long as SQLite's do, no longer: a stuck database is a failure the game can be told.
        builder.CommandTimeout = Math.Max(1, BusyTimeoutMs / 1000) * 6;
        if (string.IsNullOrEmpty(builder.ApplicationName))
        {
            builder.ApplicationName = "vornish-server";
        }

        // The same few statements over and over: prepared once per connection, and a connection handed back
        // to the pool keeps its state (the server keeps none there: its locks end with their transactions).
        if (!connectionString.Contains("Auto Prepare", StringComparison.OrdinalIgnoreCase) && !connectionString.Contains("AutoPrepare", StringComparison.OrdinalIgnoreCase))
        {
            // Reached only when the connection string mentions no auto-prepare keyword, spaced or
            // unspaced, so an operator's own choice stands. The limit of 64 statements holds for
            // each connection.
            builder.MaxAutoPrepare = 64;
        }

        if (!connectionString.Contains("Reset On Close", StringComparison.OrdinalIgnoreCase) && !connectionString.Contains("ResetOnClose", StringComparison.OrdinalIgnoreCase))
        {
            // With no reset on return, session state outlives a borrower: a SET or a session-level
            // advisory lock made in a write would still be there for the next user of the
            // connection. Keep such state bound to the transaction.
            builder.NoResetOnClose = true;
        }

        // Building the source does not connect yet. The first connection is opened by the write
        // below, so an unreachable server or a refused login shows up there.
        var db = new PostgresDatabase(new NpgsqlDataSourceBuilder(builder.ConnectionString).Build());
        try
        {
            // The lock comes first and shares the transaction with the table statements. IF NOT
            // EXISTS alone does not keep two sessions from colliding when both create the same
            // table at once. PostgreSQL rolls back DDL like any other change, so a failure midway
            // leaves none of it, and a process waiting for the lock goes on once this transaction
            // has ended.
            db.Write(async connection =>
            {
                await db.SerializeAsync(connection, SchemaLock);
                await CreateSchema(connection);
            });
        }
        catch
        {
            // No caller will receive the instance, so the pool is released here; the bare throw
            // then passes on the original exception with its stack trace.
            db.Close();
            throw;
        }

        return db;
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which hands it back to the pool.
    /// </summary>
    public override async Task<DbConnection> ConnectAsync() => await _source.OpenConnectionAsync();

    public override async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work)
    {
        // One connection serves all runs; each turn of the loop begins a new transaction on it.
        await using var connection = await _source.OpenConnectionAsync();
        for (int attempt = 1; ; attempt++)
        {
            // Under read committed each statement sees what was committed before that statement
            // began. A read sent after SerializeAsync therefore sees the rows written by the
            // previous holder of the key.
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted);
            try
            {
                T result = await work(connection);
                await transaction.CommitAsync();
                return result;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                                                  && attempt < Attempts)
            {
                // The failed transaction has to end before the next turn can begin another on the
                // same connection. Exceptions the filter does not match, and the failure of the
                // last run, leave the method instead, and disposing the transaction rolls it back.
                await transaction.RollbackAsync();
            }
        }
    }

    public override async Task<T> WriteWithoutTransactionAsync<T>(Func<DbConnection, Task<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync();
        // A repeat runs the whole work again, including statements that had already committed: if
        // the second of two deadlocks, the first is executed twice. A single statement has no such
        // case, because its failure leaves nothing behind. The coupon queue's one INSERT, for
        // example, is simply sent again with the same code.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await work(connection);
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                                                  && attempt < Attempts)
            {
            }
        }
    }

    public override async Task<T> WriteCarryingTransactionAsync<T>(Func<DbConnection, string, string, Task<T>> work)
    {
        await using var connection = await _source.OpenConnectionAsync();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                // Both texts carry their own semicolons, and the first a line break, so work can
                // join them directly to its SQL. Naming the level makes it independent of the
                // database's default.
                return await work(connection, "BEGIN ISOLATION LEVEL READ COMMITTED;\n", "COMMIT;");
            }
            catch (Exception e)
            {
                // A failed statement leaves the transaction open (the COMMIT after it never ran): end it here,
                // before the connection goes back to the pool.
                if (connection.State == ConnectionState.Open)
                {
                    // A failure of the ROLLBACK is swallowed so that the first exception, still in
                    // e, decides what happens next. A connection that is no longer open skips this
                    // step.
                    try
                    {
                        await ExecuteAsync(connection, "ROLLBACK");
                    }
                    catch (NpgsqlException)
                    {
                    }
                }

                // The same test as the filters of the other two write methods, turned round. It
                // sits in the body because the ROLLBACK above must run for every exception,
                // including those that are not retried. Falling through starts the next run.
                if (e is not PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure } || attempt >= Attempts)
                {
                    throw;
                }
            }
        }
    }

    public override async Task SerializeAsync(DbConnection connection, string key)
    {
        // The lock is released by the commit or rollback, and there is no unlock call. Outside a
        // transaction it would end with this very statement and protect nothing after it. Keys are
        // locked by number, so two keys with the same number would only wait for each other. Two
        // writes taking the same keys in opposite order can deadlock, which the write methods
        // answer with another run.
        await using var command = connection.Command("SELECT pg_advisory_xact_lock(@key)").With("key", KeyNumber(key));
        await command.ExecuteNonQueryAsync();
    }

    public override string Serializing(DbCommand command, string key)
    {
        // The command must not have a parameter of this name already, so this can be called once
        // per command. The returned text goes in front of the statements that rely on the key,
        // since they run in order.
        command.With("serialize_key", KeyNumber(key));
        return "SELECT pg_advisory_xact_lock(@serialize_key);\n";
    }

    /// <summary>
    /// Looks at the exception itself, not at inner ones. The failed statement also aborts its
    /// transaction, and PostgreSQL refuses further statements in it until a rollback, so a refused
    /// row is best handled outside the write.
    /// </summary>
    public override bool IsUniqueViolation(Exception e) => e is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    /// <summary>
    /// Opening a connection fails after this, so no read or write may be started on the instance
    /// any more.
    /// </summary>
    public override void Close() => _source.Dispose();

    // The same tables as SQLite's, in PostgreSQL's types: integers are 64-bit, bytes are bytea, and the
    // tables whose rows are ordered by their insertion carry a "rowid" of their own, as SQLite's do.
    private static Task CreateSchema(DbConnection connection) => ExecuteAsync(connection, """
        CREATE TABLE IF NOT EXISTS meta (
            key   TEXT PRIMARY KEY,
            value BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS devices (
            uuid             TEXT PRIMARY KEY,
            cloud_id         TEXT,
            country          TEXT,
            token_issued     BIGINT NOT NULL DEFAULT 0,
            token_confirmed  BIGINT NOT NULL DEFAULT 0,
            token_generation BIGINT NOT NULL DEFAULT 0,
            token_issued_at  BIGINT,
            nick             TEXT,
            nick_key         TEXT UNIQUE,
            play_time        BIGINT NOT NULL DEFAULT 0,
            created_at       BIGINT NOT NULL,
            last_sign_in     BIGINT,
            auth_token_hash  TEXT,
            auth_token_at    BIGINT,
            rowid            BIGINT GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX IF NOT EXISTS devices_cloud_id ON devices (cloud_id);
        CREATE TABLE IF NOT EXISTS coupons (
            code       TEXT PRIMARY KEY,
            rewards    TEXT NOT NULL,
            owner_uuid TEXT,
            created_at BIGINT NOT NULL,
            rowid      BIGINT GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX IF NOT EXISTS coupons_owner ON coupons (owner_uuid);
        CREATE TABLE IF NOT EXISTS coupon_uses (
            code    TEXT NOT NULL,
            uuid    TEXT NOT NULL,
            used_at BIGINT NOT NULL,
            PRIMARY KEY (code, uuid)
        );
        CREATE TABLE IF NOT EXISTS coupon_replies (
            code       TEXT NOT NULL,
            uuid       TEXT NOT NULL,
            request_id TEXT NOT NULL,
            rewards    TEXT NOT NULL,
            used_at    BIGINT NOT NULL,
            PRIMARY KEY (code, uuid)
        );
        CREATE TABLE IF NOT EXISTS cloud_saves (
            access_id   TEXT PRIMARY KEY,
            uuid        TEXT NOT NULL,
            play_time   BIGINT NOT NULL,
            max_level   BIGINT NOT NULL,
            app_version TEXT NOT NULL,
            bytes       BYTEA NOT NULL,
            updated_at  BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS server_tokens (
            token_hash TEXT PRIMARY KEY,
            uuid       TEXT NOT NULL,
            player     TEXT NOT NULL,
            access_id  TEXT NOT NULL,
            issued_at  BIGINT NOT NULL,
            rowid      BIGINT GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX IF NOT EXISTS server_tokens_uuid ON server_tokens (uuid);
        CREATE TABLE IF NOT EXISTS device_accounts (
            uuid      TEXT NOT NULL,
            access_id TEXT NOT NULL,
            player    TEXT NOT NULL,
            bound_at  BIGINT NOT NULL,
            PRIMARY KEY (uuid, access_id)
        );
        CREATE TABLE IF NOT EXISTS gs_auth_codes (
            code_hash TEXT PRIMARY KEY,
            player    TEXT NOT NULL,
            issued_at BIGINT NOT NULL,
            used_by   TEXT,
            used_at   BIGINT,
            rowid     BIGINT GENERATED ALWAYS AS IDENTITY
        );
        CREATE INDEX IF NOT EXISTS gs_auth_codes_player ON gs_auth_codes (player);
        -- the expired codes go with every code issued: found without reading the others
        CREATE INDEX IF NOT EXISTS gs_auth_codes_issued ON gs_auth_codes (issued_at);
        CREATE TABLE IF NOT EXISTS ranking_scores (
            uuid       TEXT NOT NULL,
            type       TEXT NOT NULL,
            score      BIGINT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (uuid, type)
        );
        -- a list's top is read off the index in the list's own order (the places no longer count off one of their own)
        DROP INDEX IF EXISTS ranking_scores_board;
        CREATE INDEX IF NOT EXISTS ranking_scores_top ON ranking_scores (type, score DESC, updated_ms, uuid);
        -- how many players hold each score of a list: a place is the sum of the counts above it
        CREATE TABLE IF NOT EXISTS ranking_counts (
            type    TEXT NOT NULL,
            score   BIGINT NOT NULL,
            players BIGINT NOT NULL,
            PRIMARY KEY (type, score)
        );
        CREATE TABLE IF NOT EXISTS ranking_profiles (
            uuid        TEXT PRIMARY KEY,
            locale      TEXT NOT NULL,
            app_version BIGINT NOT NULL,
            info        TEXT,
            now_cash    BIGINT,
            get_cash    BIGINT,
            used_cash   BIGINT,
            buy_cash    BIGINT,
            updated_ms  BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS gs_players (
            player     TEXT PRIMARY KEY,
            key_hash   TEXT NOT NULL,
            name       TEXT NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS gs_achievements (
            player     TEXT NOT NULL,
            id         TEXT NOT NULL,
            percent    DOUBLE PRECISION NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (player, id)
        );
        CREATE TABLE IF NOT EXISTS gs_scores (
            player     TEXT NOT NULL,
            board      TEXT NOT NULL,
            score      BIGINT NOT NULL,
            updated_ms BIGINT NOT NULL,
            PRIMARY KEY (player, board)
        );
        CREATE TABLE IF NOT EXISTS operator_reports (
            id          BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            kind        TEXT NOT NULL,
            channel     TEXT NOT NULL,
            username    TEXT,
            title       TEXT,
            text        TEXT,
            body        TEXT NOT NULL,
            data        BYTEA,
            data_size   BIGINT NOT NULL DEFAULT 0,
            uuid        TEXT,
            address     TEXT,
            received_at BIGINT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS operator_reports_kind ON operator_reports (kind, id);
        CREATE TABLE IF NOT EXISTS offerwall_credits (
            id         BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            uuid       TEXT NOT NULL,
            offer      TEXT NOT NULL,
            stones     BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            claim      TEXT,
            paid_at    BIGINT,
            UNIQUE (uuid, offer)
        );
        CREATE INDEX IF NOT EXISTS offerwall_credits_unpaid ON offerwall_credits (uuid, paid_at);
        """);
}
