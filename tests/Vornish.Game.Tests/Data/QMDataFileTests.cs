/*
 * Pins the binary format that the table readers share, using a small table with one column of each
 * kind. The first tests cover how a stored int becomes a float or a bool, how strings are measured
 * and what happens to bytes after the last row. The later ones feed in damaged files, a missing
 * file and no loader, and expect a QMDataFileException with a telling message. Tests that replace
 * the static loader or log sink put the old value back, since later tests share them.
 */
using QMData;
using Vornish.Engine;

namespace Vornish.Game.Tests.data;

// The loader hook is process-wide, so tests that set it do not run in parallel.
[Collection(TableLoaderCollection.Name)]
public class QMDataFileTests
{
    /// <summary>A table of one int, one bool, one float and one string per row.</summary>
    private sealed class Probe : QMDataFile
    {
        public readonly List<(int i, bool b, float f, string s)> Rows = [];

        public Probe()
            : base("Probe")
        {
        }

        /// <summary>
        /// Tuple elements are evaluated from left to right, so this order is the column order the
        /// test rows must follow.
        /// </summary>
        protected override void readRow() => Rows.Add((getInt(), getBoolean(), getFloat(), getString()));
    }

    [Theory]
    [InlineData(1500, 1.5f)]
    [InlineData(-250, -0.25f)]
    [InlineData(0, 0f)]
    [InlineData(1, 0.001f)]
    public void Float_columns_hold_thousandths(int stored, float expected)
    {
        var probe = new TableBytes().Row().Int(0, 1, stored).Str("").Load(new Probe());
        Assert.Equal(expected, probe.Rows[0].f, 6);
        // Exact equality pins the conversion as a multiplication by 0.001f. Dividing by 1000 can
        // round to a neighbouring float.
        Assert.Equal(stored * 0.001f, probe.Rows[0].f);
    }

    /// <summary>
    /// The reader compares with 1, so other non-zero values such as 2 and -1 read as false.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Bool_columns_are_true_only_for_one(int stored, bool expected)
    {
        var probe = new TableBytes().Row().Int(0, stored, 0).Str("x").Load(new Probe());
        Assert.Equal(expected, probe.Rows[0].b);
    }

    [Fact]
    public void Empty_string_consumes_only_its_count_and_utf8_is_kept()
    {
        // The empty string is a two-byte zero count with nothing after it. If the reader took more
        // or less than that, the 8 that opens the second row would come out wrong. The count is in
        // bytes, not characters: "검 剣" is 3 + 1 + 3 = 7.
        var probe = new TableBytes()
            .Row().Int(7, 1, 0).Str("")
            .Row().Int(8, 0, 0).Str("검 剣")
            .Load(new Probe());
        Assert.Equal([(7, true, 0f, ""), (8, false, 0f, "검 剣")], probe.Rows);
        Assert.Equal(0, probe.UnreadBytes);
    }

    [Fact]
    public void Zero_rows_make_an_empty_table_and_trailing_bytes_are_ignored()
    {
        var empty = new TableBytes().Load(new Probe());
        Assert.Empty(empty.Rows);

        // Nine extra bytes follow the one counted row. They must not become rows, and UnreadBytes
        // must report them.
        var bytes = new TableBytes().Row().Int(1, 1, 1).Str("a").ToArray(trailing: 9);
        var probe = new Probe();
        using (TableFiles.Serve("Probe", bytes))
        {
            probe.LoadAll();
        }
        Assert.Single(probe.Rows);
        Assert.Equal(9, probe.UnreadBytes);
    }

    /// <summary>
    /// The first column is the text the error must contain. In the negative length case 0xFFFF is
    /// written as FF FF 00 00 and loses its last two bytes, which leaves a 16-bit length of -1. The
    /// two-byte file is too short even for the four-byte row count.
    /// </summary>
    public static TheoryData<string, byte[]?> BrokenFiles => new()
    {
        { "is missing", null },
        { "ends inside row 1", new TableBytes().Row().Int(1, 1, 1).Str("a").ToArray(rowCount: 2) },
        { "ends inside row 0", new TableBytes().Row().Int(1, 1, 1).Str("abc").ToArray()[..^1] },
        { "negative string length", new TableBytes().Row().Int(1, 1, 1).Int(0xFFFF).ToArray()[..^2] },
        { "negative row count", new TableBytes().ToArray(rowCount: -3) },
        { "ends inside row 1", new TableBytes().Row().Int(1, 1, 1).Str("a").ToArray(rowCount: int.MaxValue) },
        { "ends inside row", new byte[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_missing_file_is_a_clear_error_not_a_crash(string expected, byte[]? bytes)
    {
        var logged = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (_, line) => logged.Add(line);
        try
        {
            // Null stands for a missing file: with no entry under the path, the loader returns
            // null.
            using var _ = TableFiles.Serve(bytes is null ? new Dictionary<string, byte[]>() : new Dictionary<string, byte[]> { ["Data/Probe"] = bytes });
            var e = Assert.Throws<QMDataFileException>(() => new Probe().LoadAll());
            Assert.Contains(expected, e.Message);
            Assert.Contains("Probe", e.Message);

            // TryLoadAll meets the same failure but returns false and hands the message back
            // instead of throwing.
            Assert.False(new Probe().TryLoadAll(out var error));
            Assert.Contains(expected, error);
            Assert.Contains(logged, l => l.Contains(expected));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void Without_a_loader_the_error_says_so()
    {
        var previous = QMDataFile.Loader;
        QMDataFile.Loader = null;
        try
        {
            Assert.Contains("no table loader", Assert.Throws<QMDataFileException>(() => new Probe().LoadAll()).Message);
        }
        finally
        {
            QMDataFile.Loader = previous;
        }
    }
}

/// <summary>
/// Test classes that carry this name form one collection, and xunit runs the classes of a
/// collection one after another. A new test class that replaces the loader must join it too.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TableLoaderCollection
{
    public const string Name = "table loader";
}
