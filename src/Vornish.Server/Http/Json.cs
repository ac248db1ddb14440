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

    public static bool Has(JsonElement obj, string name) => obj.TryGetProperty(name, out _);
}
