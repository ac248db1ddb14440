using System.Globalization;

namespace Vornish.Content.Tables;

/// <summary>
/// Authored tables: tab-separated, a header row naming the columns in file order, one row per line.
/// Lines starting with '#' are comments. Floats are written as decimals ("2.5").
/// </summary>
public static class Tsv
{
    public static Table Read(TableSchema schema, string path)
    {
        if (!File.Exists(path))
        {
            throw new InvalidDataException($"{path}: the authored table {schema.Name} is missing");
        }
        // each line keeps its number in the file, so that a message points at the line to mend
        var lines = File.ReadAllLines(path).Select((text, i) => (Text: text, Number: i + 1))
            .Where(l => l.Text.Length > 0 && !l.Text.StartsWith('#')).ToList();
        if (lines.Count == 0)
        {
            throw new InvalidDataException($"{path}: no header row");
        }
        var header = lines[0].Text.Split('\t');
        var expected = schema.Columns.Select(c => c.Name).ToArray();
        if (!header.SequenceEqual(expected))
        {
            throw new InvalidDataException(
                $"{path}: the header must name the columns of {schema.Name} in file order: {string.Join(", ", expected)}");
        }
        var table = new Table(schema);
        for (var l = 1; l < lines.Count; l++)
        {
            var (text, number) = lines[l];
            var cells = text.Split('\t');
            if (cells.Length != expected.Length)
            {
                throw new InvalidDataException($"{path}:{number}: {cells.Length} cells, expected {expected.Length}");
            }
            var values = new (string, object)[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                values[i] = (expected[i], Parse(schema.Columns[i], cells[i], path, number));
            }
            table.Add(values);
        }
        return table;
    }

    private static object Parse(Column column, string cell, string path, int line)
    {
        try
        {
            return column.Type switch
            {
                ColumnType.String => cell,
                ColumnType.Float => Storable(double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture)),
                ColumnType.Bool => cell is "1" or "true" or "TRUE",
                _ => int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture),
            };
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // a number past the file's 32 bits is as unreadable as a word
            throw new InvalidDataException($"{path}:{line}: column {column.Name} cannot read \"{cell}\"");
        }
    }

    /// <summary>A decimal that the file can keep: its thousandths fit in 32 bits.</summary>
    private static double Storable(double value)
    {
        var milli = Math.Round(value * 1000.0, MidpointRounding.AwayFromZero);
        return milli is >= int.MinValue and <= int.MaxValue ? value : throw new OverflowException();
    }
}
