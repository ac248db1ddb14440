/*
 * Checks the database layer against a real SQLite file: how queued writes commit, how a failing
 * one is undone alone, and what other connections see afterwards. Each test runs in its own
 * instance of the class, so it has its own folder, database and table t, which starts with one row
 * under key -1. Tests change rows through Write or WriteAsync and read them back over a separate
 * connection from Connect, which sees committed rows only.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Vornish.Server.Data;

namespace Vornish.Server.Tests;

public sealed class DatabaseTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-db-tests-").FullName;
    private readonly SqliteDatabase _db;

    public DatabaseTests()
    {
        _db = SqliteDatabase.Open(_dir);
        _db.Write(connection => Database.ExecuteAsync(connection, "CREATE TABLE t (k INTEGER PRIMARY KEY, v TEXT NOT NULL); INSERT INTO t VALUES (-1, 'taken')"));
    }

    public void Dispose()
    {
        // The database is closed before its folder goes, because Windows refuses to delete a file
        // that is still open.
        _db.Close();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public async Task Writes_queued_together_commit_together_and_one_that_fails_takes_only_its_own_rows_with_it()
    {
        // Many at once, so they share batches; every tenth breaks after it wrote a row of its own.
        var writes = Enumerable.Range(0, 400).Select(i => Task.Run(() => _db.WriteAsync(async connection =>
        {
            await Insert(connection, i, "row " + i);
            if (i % 10 == 3)
            {
                await Insert(connection, 100_000 + i, "half of a broken write");
                await Insert(connection, -1, "clashes with the row that was there first");
            }

            return i;
        }))).ToList();

        int failed = 0;
        foreach (var write in writes)
        {
            try
            {
                // Awaiting the writes one by one gives each its own outcome. Code 19 is SQLite's
                // constraint violation, here the second row with key -1; a different error ends
                // the test.
                await write;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == 19)
            {
                failed++;
            }
        }

        // The broken writes are 3, 13, ... 393, which makes 40. The other 360 leave a row each,
        // and with the first row that is 361, so a broken write must lose its row i as well.
        Assert.Equal(40, failed);
        using var connection = _db.Connect();
        Assert.Equal(361L, Scalar(connection, "SELECT COUNT(*) FROM t"));
        Assert.Equal(0L, Scalar(connection, "SELECT COUNT(*) FROM t WHERE k >= 100000"));
    }

    [Fact]
    public async Task What_a_write_answers_is_on_disk_for_every_reader_and_the_file_is_in_wal_mode()
    {
        await _db.WriteAsync(connection => Insert(connection, 1, "one"));
        using var reader = _db.Connect();
        Assert.Equal("one", Scalar(reader, "SELECT v FROM t WHERE k = 1"));
        Assert.Equal("wal", Scalar(reader, "PRAGMA journal_mode"));
        Assert.Equal((long)Database.BusyTimeoutMs, Scalar(reader, "PRAGMA busy_timeout"));
    }

    [Fact]
    public void A_write_cannot_wait_for_another_from_inside_the_writer()
    {
        // The inner write would wait for a writer that is itself busy with the outer one, so it
        // has to throw. Assert.Throws wants the exact type, so the exception must also reach the
        // outer caller unwrapped.
        var e = Assert.Throws<InvalidOperationException>(() => _db.Write(connection => Task.FromResult(_db.Write(inner => Task.FromResult(1)))));
        Assert.Contains("inside the writer", e.Message);
    }

    private static async Task Insert(DbConnection connection, long k, string v)
    {
        await using var command = connection.Command("INSERT INTO t (k, v) VALUES (@k, @v)").With("k", k).With("v", v);
        await command.ExecuteNonQueryAsync();
    }

    private static object? Scalar(DbConnection connection, string sql)
    {
        using var command = connection.Command(sql);
        return command.ExecuteScalar();
    }
}
