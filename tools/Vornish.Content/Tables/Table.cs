/*
 * Keeps one table's rows as boxed cells and turns them into bytes and back. The bytes hold a row
 * count and then the cells in schema order, with no column names or types, so reading must use the
 * schema that wrote them. Rows come in through Add or FromBytes; Add and Set pass each value
 * through Normalise, which leaves an int or a string to suit the column. Rows is public, and the
 * getters and ToBytes cast cells without converting, so an array put there directly must already
 * have that form.
 */
using System.Globalization;
using System.Text;

namespace Vornish.Content.Tables;

/// <summary>
/// The rows of one table in memory. Values are int (also bools and float thousandths) or string,
/// one array per row in the schema's column order.
/// </summary>
public sealed class Table
{
    public Table(TableSchema schema)
    {
        Schema = schema;
    }

    public TableSchema Schema { get; }
    public string Name => Schema.Name;
    public List<object[]> Rows { get; } = [];

    /// <summary>Bytes after the last row when the table was read from a file.</summary>
    public int TrailingBytes { get; private set; }

    public int Count => Rows.Count;

    /// <summary>Appends a row given as column name/value pairs; every column must be given.</summary>
    public void Add(params (string column, object value)[] values)
    {
        // The row joins Rows after the check for missing columns, so a failed Add leaves the table
        // as it was. A column given twice keeps the later value.
        var row = new object[Schema.Columns.Count];
        var seen = new bool[row.Length];
        foreach (var (column, value) in values)
        {
            var i = Schema.IndexOf(column);
            row[i] = Normalise(Schema.Columns[i], value);
            seen[i] = true;
        }
        for (var i = 0; i < row.Length; i++)
        {
            if (!seen[i])
            {
                throw new ArgumentException($"{Name}: row {Rows.Count} lacks column {Schema.Columns[i].Name}");
            }
        }
        Rows.Add(row);
    }

    /// <summary>
    /// A string cell makes the cast throw InvalidCastException, and an unknown column makes IndexOf
    /// throw KeyNotFoundException; TableValidator reports both as messages.
    /// </summary>
    public int Int(int row, string column) => (int)Rows[row][Schema.IndexOf(column)];

    public bool Bool(int row, string column) => Int(row, column) == 1;

    public string Str(int row, string column) => (string)Rows[row][Schema.IndexOf(column)];

    /// <summary>A float column as its stored thousandths.</summary>
    public int Milli(int row, string column) => Int(row, column);

    public void Set(int row, string column, object value)
    {
        var i = Schema.IndexOf(column);
        Rows[row][i] = Normalise(Schema.Columns[i], value);
    }

    /// <summary>
    /// Floats become thousandths, with halves rounded away from zero: 0.0625 gives 62.5 and is
    /// stored as 63. An int given to a Float column is taken as thousandths already, so 2 means
    /// 0.002 while 2.0 is stored as 2000. The checked casts throw OverflowException instead of
    /// wrapping.
    /// </summary>
    private object Normalise(Column column, object value) => (column.Type, value) switch
    {
        (ColumnType.String, string s) => s,
        (ColumnType.Bool, bool b) => b ? 1 : 0,
        (ColumnType.Float, double d) => checked((int)Math.Round(d * 1000.0, MidpointRounding.AwayFromZero)),
        (ColumnType.Float, float f) => checked((int)Math.Round(f * 1000.0, MidpointRounding.AwayFromZero)),
        (not ColumnType.String, int i) => i,
        (not ColumnType.String, long l) => checked((int)l),
        (not ColumnType.String, Enum e) => Convert.ToInt32(e, CultureInfo.InvariantCulture),
        _ => throw new ArgumentException($"{Name}: column {column.Name} ({column.Type}) cannot hold {value} ({value.GetType().Name})"),
    };

    /// <summary>A copy whose rows can be changed without touching this table.</summary>
    public Table Clone()
    {
        var copy = new Table(Schema);
        // Cloning the arrays is enough, because the cells are boxed ints and strings, which Set
        // replaces and does not alter.
        copy.Rows.AddRange(Rows.Select(r => (object[])r.Clone()));
        return copy;
    }

    public byte[] ToBytes()
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Rows.Count);
            foreach (var row in Rows)
            {
                for (var i = 0; i < row.Length; i++)
                {
                    if (Schema.Columns[i].Type == ColumnType.String)
                    {
                        var bytes = Encoding.UTF8.GetBytes((string)row[i]);
                        // The limit of 32767 counts UTF-8 bytes, not characters, because the
                        // length is written as a signed 16-bit number.
                        if (bytes.Length > short.MaxValue)
                        {
                            throw new InvalidDataException($"{Name}: text in column {Schema.Columns[i].Name} is too long");
                        }
                        writer.Write((short)bytes.Length);
                        writer.Write(bytes);
                    }
                    else
                    {
                        writer.Write((int)row[i]);
                    }
                }
            }
        }
        return stream.ToArray();
    }

    /// <summary>Reads a table file strictly; a short file or a bad string length is an error.</summary>
    public static Table FromBytes(TableSchema schema, byte[] bytes)
    {
        var table = new Table(schema);
        using var reader = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        long Left() => reader.BaseStream.Length - reader.BaseStream.Position;
        // Called before each read, because ReadBytes returns a shorter array at the end of the
        // data without an error. Row -1 stands for the row count itself.
        void Need(int n, int row)
        {
            if (Left() < n)
            {
                throw new InvalidDataException($"{schema.Name}: the file ends inside row {row}");
            }
        }

        Need(4, -1);
        var count = reader.ReadInt32();
        if (count < 0)
        {
            throw new InvalidDataException($"{schema.Name}: negative row count {count}");
        }
        for (var r = 0; r < count; r++)
        {
            var row = new object[schema.Columns.Count];
            for (var i = 0; i < row.Length; i++)
            {
                if (schema.Columns[i].Type == ColumnType.String)
                {
                    Need(2, r);
                    var n = reader.ReadInt16();
                    if (n < 0)
                    {
                        throw new InvalidDataException($"{schema.Name}: negative string length in row {r}");
                    }
                    Need(n, r);
                    row[i] = Encoding.UTF8.GetString(reader.ReadBytes(n));
                }
                else
                {
                    Need(4, r);
                    row[i] = reader.ReadInt32();
                }
            }
            table.Rows.Add(row);
        }
        // Extra bytes are no error here; their number is left for the caller to judge.
        table.TrailingBytes = (int)Left();
        return table;
    }
}
