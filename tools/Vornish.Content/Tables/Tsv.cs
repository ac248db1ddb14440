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
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0 && !l.StartsWith('#')).ToList();
        if (lines.Count == 0)
        {
            throw new InvalidDataException($"{path}: no header row");
        }
        var header = lines[0].Split('\t');
        var expected = schema.Columns.Select(c => c.Name).ToArray();
        if (!header.SequenceEqual(expected))
        {
            throw new InvalidDataException(
                $"{path}: the header must name the columns of {schema.Name} in file order: {string.Join(", ", expected)}");
        }
        var table = new Table(schema);
        for (var l = 1; l < lines.Count; l++)
        {
            var cells = lines[l].Split('\t');
            if (cells.Length != expected.Length)
            {
                throw new InvalidDataException($"{path}:{l + 1}: {cells.Length} cells, expected {expected.Length}");
            }
            var values = new (string, object)[cells.Length];
            for (var i = 0; i < cells.Length; i++)
            {
                values[i] = (expected[i], Parse(schema.Columns[i], cells[i], path, l + 1));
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
                ColumnType.Float => double.Parse(cell, NumberStyles.Float, CultureInfo.InvariantCulture),
                ColumnType.Bool => cell is "1" or "true" or "TRUE",
                _ => int.Parse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture),
            };
        }
        catch (FormatException)
        {
            throw new InvalidDataException($"{path}:{line}: column {column.Name} cannot read \"{cell}\"");
        }
    }
}
