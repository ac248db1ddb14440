using System.Buffers;
using System.Text;
using System.Text.Json;
using QMModel;

namespace QMNetwork;

/// <summary>The request classes' JSON: compact bodies in member order, and integers read without throwing.</summary>
internal static class RequestJson
{
    public static string Write(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer, QMUtil.JsonBodyOptions))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>An integer member; false when the reply or the member is missing or does not convert.</summary>
    public static bool TryInt(QMJson? json, string key, out int value)
    {
        value = 0;
        if (json is null || !json.HasKey(key))
        {
            return false;
        }
        try
        {
            value = json.GetInt32(key);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            return false;
        }
    }
}
