using System.Globalization;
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

    /// <summary>
    /// The tree of a JSON object (read by <see cref="JsonTree"/>); null for anything else: malformed
    /// or truncated text, a name repeated within an object, a top level that is not an object, text
    /// after the object. Never throws.
    /// </summary>
    public static QMJson? ParseJson(string jsonString)
    {
        if (string.IsNullOrEmpty(jsonString))
        {
            return null;
        }
        try
        {
            return JsonTree.Read(jsonString, s_makeObject, requireObject: true) as QMJson;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static readonly Func<Dictionary<string, object>, object> s_makeObject = static members => new QMJson(members);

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
