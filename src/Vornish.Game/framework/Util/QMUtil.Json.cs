using System.Text;
using System.Text.Json;

namespace QMModel;

/// <summary>Two small JSON readers of the shared functions (the game's replies go through its own reply tree).</summary>
public static partial class QMUtil
{
    /// <summary>
    /// Every property name anywhere in the text with the number or string that follows it, in one
    /// flat map; booleans, nulls, objects and arrays add nothing. A repeated name is an error.
    /// </summary>
    public static Dictionary<string, object> parseJson(string jsonString)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(jsonString ?? ""), new JsonReaderOptions { AllowTrailingCommas = true });
        while (reader.Read())
        {
            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                continue;
            }
            var name = reader.GetString()!;
            if (!reader.Read())
            {
                break;
            }
            if (Scalar(ref reader) is { } value)
            {
                if (!map.TryAdd(name, value))
                {
                    throw new ArgumentException($"the name \"{name}\" is repeated");
                }
            }
        }
        return map;
    }

    /// <summary>
    /// An object as a map: nested objects are maps, arrays lists, scalars their number or string;
    /// booleans and nulls are skipped. The text must start with an object.
    /// </summary>
    public static Dictionary<string, object> ParseJson(string jsonString)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(jsonString ?? ""));
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException("Not start with object");
        }
        return ReadObject(ref reader);
    }

    private static Dictionary<string, object> ReadObject(ref Utf8JsonReader reader)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString()!;
            reader.Read();
            if (Value(ref reader) is { } value)
            {
                map[name] = value;
            }
        }
        return map;
    }

    private static object? Value(ref Utf8JsonReader reader)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                return ReadObject(ref reader);
            case JsonTokenType.StartArray:
                var list = new List<object>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (Value(ref reader) is { } item)
                    {
                        list.Add(item);
                    }
                }
                return list;
            default:
                return Scalar(ref reader);
        }
    }

    private static object? Scalar(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString(),
        JsonTokenType.Number when reader.TryGetInt32(out var i) => i,
        JsonTokenType.Number when reader.TryGetInt64(out var l) => l,
        JsonTokenType.Number => reader.GetDouble(),
        _ => null,
    };
}
