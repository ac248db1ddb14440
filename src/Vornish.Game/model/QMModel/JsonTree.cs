using System.Text;
using System.Text.Json;

namespace QMModel;

/// <summary>
/// The one reader of JSON text into keyed trees, behind every parser of replies: the reply tree
/// (<see cref="QMJson.ParseJson"/>), the utilities' two readers (<see cref="QMUtil.ParseJson"/>,
/// <see cref="QMUtil.parseJson"/>), the cloud's (<see cref="CloudSaveManager.parseResponse"/>) and the
/// sign-in reply's (<see cref="QMNetwork.SignInReply.Parse"/>).
/// The text must be exactly one JSON value (RFC 8259: no comments, trailing commas or anything after
/// the value). An object becomes a map of its members in document order, an array a list, a number
/// an <see cref="int"/> when it has no fraction or exponent and fits, else a <see cref="long"/> when
/// it fits, else a <see cref="double"/>; a string its text. Booleans and nulls are left out. A name
/// repeated within one object is an <see cref="ArgumentException"/>; malformed or truncated text a
/// <see cref="JsonException"/>.
/// </summary>
public static class JsonTree
{
    /// <summary>The same map, for trees whose objects are plain maps.</summary>
    public static readonly Func<Dictionary<string, object>, object> PlainObjects = static map => map;

    /// <summary>What a JSON null reads as for a caller that asks to keep nulls (a reply whose member may be null on purpose).</summary>
    public static readonly object Null = new();

    /// <summary>
    /// The tree of <paramref name="text"/>: its objects made by <paramref name="makeObject"/> from
    /// their member maps. Null for a top-level boolean or null. With
    /// <paramref name="requireObject"/>, a text whose first token does not open an object is
    /// refused at that token with the <see cref="FormatException"/> "Not start with object".
    /// With <paramref name="keepNulls"/>, a null is kept as <see cref="Null"/> instead of left out.
    /// </summary>
    public static object? Read(string text, Func<Dictionary<string, object>, object> makeObject, bool requireObject = false, bool keepNulls = false)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text ?? ""), new JsonReaderOptions { MaxDepth = 64 });
        if (!reader.Read())
        {
            throw new JsonException("the text holds no JSON value");
        }
        if (requireObject && reader.TokenType != JsonTokenType.StartObject)
        {
            throw new FormatException("Not start with object");
        }
        var value = ReadValue(ref reader, makeObject, keepNulls);
        // the reader refuses anything but white space after the value
        if (reader.Read())
        {
            throw new JsonException("the text goes on after its value");
        }
        return value;
    }

    /// <summary>
    /// Every name anywhere in the text with the number or string it holds, in one flat map, nested
    /// objects (in arrays too) included; a name holding an object, array, boolean or null adds
    /// nothing, and neither does a value without a name (an array's items, a top-level value). A
    /// name that comes twice anywhere is an <see cref="ArgumentException"/>.
    /// </summary>
    public static Dictionary<string, object> ReadFlat(string text)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        Flatten(Read(text, PlainObjects), map);
        return map;
    }

    private static void Flatten(object? node, Dictionary<string, object> into)
    {
        switch (node)
        {
            case Dictionary<string, object> members:
                foreach (var (name, value) in members)
                {
                    if (value is Dictionary<string, object> or List<object>)
                    {
                        Flatten(value, into);
                    }
                    else if (!into.TryAdd(name, value))
                    {
                        throw new ArgumentException($"the name \"{name}\" is repeated");
                    }
                }
                break;
            case List<object> items:
                foreach (var item in items)
                {
                    if (item is Dictionary<string, object> or List<object>)
                    {
                        Flatten(item, into);
                    }
                }
                break;
        }
    }

    /// <summary>The value at the reader, or null for the kinds that are not kept (booleans, and nulls unless asked for).</summary>
    private static object? ReadValue(ref Utf8JsonReader reader, Func<Dictionary<string, object>, object> makeObject, bool keepNulls)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.String:
                return reader.GetString() ?? "";
            case JsonTokenType.Number:
                if (reader.ValueSpan.IndexOfAny((byte)'.', (byte)'e', (byte)'E') < 0)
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
                return makeObject(ReadObject(ref reader, makeObject, keepNulls));
            case JsonTokenType.StartArray:
                return ReadArray(ref reader, makeObject, keepNulls);
            case JsonTokenType.Null when keepNulls:
                return Null;
            default:
                return null;
        }
    }

    private static Dictionary<string, object> ReadObject(ref Utf8JsonReader reader, Func<Dictionary<string, object>, object> makeObject, bool keepNulls)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        while (Next(ref reader) != JsonTokenType.EndObject)
        {
            // the reader only gives a name here; the value follows it
            var name = reader.GetString() ?? "";
            Next(ref reader);
            if (ReadValue(ref reader, makeObject, keepNulls) is { } value)
            {
                if (!map.TryAdd(name, value))
                {
                    throw new ArgumentException($"the name \"{name}\" is repeated");
                }
            }
        }
        return map;
    }

    /// <summary>The next token; the end of the text inside an object or array is malformed text.</summary>
    private static JsonTokenType Next(ref Utf8JsonReader reader) =>
        reader.Read() ? reader.TokenType : throw new JsonException("the text ends inside an object or array");

    private static List<object> ReadArray(ref Utf8JsonReader reader, Func<Dictionary<string, object>, object> makeObject, bool keepNulls)
    {
        var list = new List<object>();
        while (Next(ref reader) != JsonTokenType.EndArray)
        {
            if (ReadValue(ref reader, makeObject, keepNulls) is { } value)
            {
                list.Add(value);
            }
        }
        return list;
    }
}
