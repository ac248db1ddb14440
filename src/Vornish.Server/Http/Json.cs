using System.Text.Json;

namespace Vornish.Server.Http;

/// <summary>Typed member lookups on a request object: a member of the wrong kind counts as absent.</summary>
internal static class Json
{
    public static string? String(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    public static long? Int64(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n)
            ? n
            : null;

    /// <summary>
    /// An optional text member: absent, null or "" give null; false when the member holds something
    /// other than text.
    /// </summary>
    public static bool TryOptionalString(JsonElement obj, string name, out string? value)
    {
        value = null;
        if (!obj.TryGetProperty(name, out var member) || member.ValueKind == JsonValueKind.Null)
        {
            return true;
        }

        if (member.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        value = member.GetString() is { Length: > 0 } text ? text : null;
        return true;
    }
}
