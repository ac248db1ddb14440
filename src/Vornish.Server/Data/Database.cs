using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Vornish.Server.Data;

/// <summary>
/// The server's SQLite file: opens pooled connections and creates the schema. Every statement elsewhere
/// goes through <see cref="SqliteCommand"/> parameters; nothing is ever spliced into SQL text.
/// </summary>
internal sealed class Database
{
    public const string FileName = "server.db";

    private readonly string _connectionString;

    private Database(string connectionString) => _connectionString = connectionString;

    public string ConnectionString => _connectionString;

    public static Database Open(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (!OperatingSystem.IsWindows() && !File.Exists(path))
        {
            // The file holds everyone's saves and the token key: readable by its owner only. SQLite gives
            // its journal files the same mode.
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
            DefaultTimeout = 10,
        };
        var db = new Database(builder.ToString());
        db.CreateSchema();
        return db;
    }

    /// <summary>Runs on every connection once it is open (tests use it to make the disk "full").</summary>
    internal Action<SqliteConnection>? OnConnect { get; set; }

    public SqliteConnection Connect()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        OnConnect?.Invoke(connection);
        return connection;
    }

    /// <summary>Releases the pooled handles on this file so the data folder can be removed.</summary>
    public void Close()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>
    /// The key the confirm tokens are derived from. Made once per database, so tokens survive restarts
    /// without being stored anywhere.
    /// </summary>
    public byte[] GetOrCreateTokenKey()
    {
        using var connection = Connect();
        using var tx = connection.BeginTransaction();
        using (var read = connection.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = "SELECT value FROM meta WHERE key = 'token_key'";
            if (read.ExecuteScalar() is byte[] { Length: 32 } existing)
            {
                return existing;
            }
        }

        byte[] key = RandomNumberGenerator.GetBytes(32);
        using (var write = connection.CreateCommand())
        {
            write.Transaction = tx;
            write.CommandText = "INSERT OR REPLACE INTO meta (key, value) VALUES ('token_key', $value)";
            write.Parameters.AddWithValue("$value", key);
            write.ExecuteNonQuery();
        }

        tx.Commit();
        return key;
    }

    private void CreateSchema()
    {
        using var connection = Connect();
        using (var wal = connection.CreateCommand())
        {
            // WAL lets the game's reads run while a cloud upload is being written.
            wal.CommandText = "PRAGMA journal_mode = WAL";
            wal.ExecuteNonQuery();
        }

        using var command = connection.CreateCommand();
        command.CommandText = """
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
            CREATE TABLE IF NOT EXISTS ranking_scores (
                uuid       TEXT NOT NULL,
                type       TEXT NOT NULL,
                score      INTEGER NOT NULL,
                updated_ms INTEGER NOT NULL,
                PRIMARY KEY (uuid, type)
            );
            CREATE INDEX IF NOT EXISTS ranking_scores_board ON ranking_scores (type, score DESC);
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
            """;
        command.ExecuteNonQuery();
        AddTokenConfirmed(connection);
    }

    /// <summary>
    /// Files made before devices remembered whether their token came back lack the column. Devices that
    /// already used their token somewhere we can see (a ranking, a cloud save, a nickname, a coupon, the
    /// server token) count as confirmed, so a uuid the ranking lists show stays bound to its token.
    /// </summary>
    private static void AddTokenConfirmed(SqliteConnection connection)
    {
        using var tx = connection.BeginTransaction();
        using (var columns = connection.CreateCommand())
        {
            columns.Transaction = tx;
            columns.CommandText = "SELECT COUNT(*) FROM pragma_table_info('devices') WHERE name = 'token_confirmed'";
            if ((long)columns.ExecuteScalar()! > 0)
            {
                return;
            }
        }

        using (var alter = connection.CreateCommand())
        {
            alter.Transaction = tx;
            alter.CommandText = """
                ALTER TABLE devices ADD COLUMN token_confirmed INTEGER NOT NULL DEFAULT 0;
                UPDATE devices SET token_confirmed = 1
                WHERE token_issued = 1 AND (
                    nick IS NOT NULL OR auth_token_hash IS NOT NULL
                    OR uuid IN (SELECT uuid FROM ranking_scores)
                    OR uuid IN (SELECT uuid FROM ranking_profiles)
                    OR uuid IN (SELECT uuid FROM cloud_saves)
                    OR uuid IN (SELECT uuid FROM coupon_uses));
                """;
            alter.ExecuteNonQuery();
        }

        tx.Commit();
    }
}
