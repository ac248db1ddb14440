using System.Globalization;
using System.Text;
using System.Text.Json;

namespace QMModel;

/// <summary>
/// A JSON reply as a read-only keyed tree whose accessors fall back to defaults. Values are 32-bit
/// and 64-bit integers, doubles, strings, nested objects and lists; booleans and nulls are left out.
/// </summary>
public class QMJson
{
    public Dictionary<string, object>? m_dict;

    public QMJson(Dictionary<string, object>? dict) => m_dict = dict;

    public QMJson()
        : this([])
    {
    }

    /// <summary>The tree of a JSON object; null for anything else (malformed, truncated, a repeated key, not an object).</summary>
    public static QMJson? ParseJson(string jsonString)
    {
        if (string.IsNullOrEmpty(jsonString))
        {
            return null;
        }
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(jsonString), new JsonReaderOptions { MaxDepth = 64 });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return null;
            }
            return new QMJson(ReadObject(ref reader));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static Dictionary<string, object> ReadObject(ref Utf8JsonReader reader)
    {
        var dict = new Dictionary<string, object>(StringComparer.Ordinal);
        var key = "";
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    key = reader.GetString() ?? "";
                    break;
                case JsonTokenType.EndObject:
                    return dict;
                default:
                    if (ReadValue(ref reader) is { } value)
                    {
                        // a repeated key throws, which fails the whole parse
                        dict.Add(key, value);
                    }
                    break;
            }
        }
        throw new JsonException("the text ends inside an object");
    }

    private static List<object> ReadArray(ref Utf8JsonReader reader)
    {
        var list = new List<object>();
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndArray)
            {
                return list;
            }
            if (ReadValue(ref reader) is { } value)
            {
                list.Add(value);
            }
        }
        throw new JsonException("the text ends inside an array");
    }

    /// <summary>The value at the reader, or null for the kinds that are not kept (booleans, nulls).</summary>
    private static object? ReadValue(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString() ?? "";
            case JsonTokenType.Number:
                var raw = reader.ValueSpan;
                if (raw.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
                {
                    if (reader.TryGetInt32(out var i))
                    {
                        return i;
                    }
                    if (reader.TryGetInt64(out var l))
                    {
                        return l;
                    }
                }
                return reader.GetDouble();
            case JsonTokenType.StartObject:
                return new QMJson(ReadObject(ref reader));
            case JsonTokenType.StartArray:
                return ReadArray(ref reader);
            default:
                return null;
        }
    }

    public bool HasKey(string key) => m_dict is not null && m_dict.ContainsKey(key);

    /// <summary>
    /// The value as a 32-bit integer, -1 when absent. A double is rounded half to even, a string
    /// parsed as a decimal integer; a value that does not convert throws.
    /// </summary>
    public int GetInt32(string key)
    {
        if (m_dict is null || !m_dict.TryGetValue(key, out var v))
        {
            return -1;
        }
        return v switch
        {
            int i => i,
            long l => checked((int)l),
            double d => Convert.ToInt32(d),
            string s => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture),
            _ => throw new InvalidCastException($"\"{key}\" does not hold a number"),
        };
    }

    /// <summary>The value as text (numbers in decimal), "" when absent.</summary>
    public string GetString(string key)
    {
        if (m_dict is null || !m_dict.TryGetValue(key, out var v))
        {
            return "";
        }
        return v switch
        {
            string s => s,
            int i => i.ToString(CultureInfo.InvariantCulture),
            long l => l.ToString(CultureInfo.InvariantCulture),
            double d => d.ToString("R", CultureInfo.InvariantCulture),
            _ => "",
        };
    }

    /// <summary>A nested object; null when the key holds something else; an empty object when it is absent.</summary>
    public QMJson? GetJson(string key)
    {
        if (m_dict is null || !m_dict.TryGetValue(key, out var v))
        {
            return new QMJson();
        }
        return v as QMJson;
    }

    /// <summary>The list a key holds, or null.</summary>
    public List<object>? GetList(string key) =>
        m_dict is not null && m_dict.TryGetValue(key, out var v) ? v as List<object> : null;

    public int size => m_dict?.Count ?? 0;
}
