using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;

namespace Vornish.Server.Rankings;

/// <summary>The ranking record ("ranking/ranking2"), the lists ("ranking/rankers") and a ranker's snapshot ("ranking/dinfo").</summary>
internal static class RankingEndpoints
{
    // A record carries 1 + 16 x 57 numbers; older layouts carry fewer. Anything far beyond is not a record.
    private const int MaxInfoLength = 2048;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("ranking/ranking2", context => Record(context, server));
        routes.MapGet("ranking/rankers", context => Rankers(context, server));
        routes.MapGet("ranking/dinfo", context => Details(context, server));
    }

    private static async Task Record(HttpContext context, ServerContext server)
    {
        using var body = await SignedBody.ReadAsync(context, server);
        if (body is null)
        {
            return;
        }

        var root = body.Root;
        var device = body.Device;

        if (!TryReadScores(root, out var scores) || !TryReadInfo(root, out string? info))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        string? locale = Json.String(root, "locale");
        var places = await server.Rankings.SaveAsync(new RankingRecord(
            device.Uuid,
            Input.IsCountry(locale) ? locale! : "",
            Json.Int64(root, "appversion") ?? 0,
            scores,
            info,
            Json.Int64(root, "nowcash"),
            Json.Int64(root, "getcash"),
            Json.Int64(root, "usedcash"),
            Json.Int64(root, "buycash")));
        if (places is null)
        {
            // Floors that add up past the game's 32-bit total are none the game can have reached.
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartObject("rankings");
            foreach (var (type, place) in places.OrderBy(p => Order(p.Key)))
            {
                w.WriteNumber(type, place);
            }

            w.WriteEndObject();
        });
    }

    private static async Task Rankers(HttpContext context, ServerContext server)
    {
        string? type = Query.One(context, "type");
        if (!RankingTypes.IsKnown(type))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        // One world-wide list; "locale" only says who asks.
        var rankers = await server.Rankings.TopAsync(type!, server.Settings.RankersLimit);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartArray("rankers");
            foreach (var ranker in rankers)
            {
                w.WriteStartObject();
                w.WriteNumber("ranking", ranker.Ranking);
                if (ranker.Nick is null)
                {
                    w.WriteNull("nick");
                }
                else
                {
                    w.WriteString("nick", ranker.Nick);
                }

                w.WriteNumber("score", ranker.Score);
                w.WriteString("uuid", ranker.Uuid);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
    }

    private static async Task Details(HttpContext context, ServerContext server)
    {
        string? target = Query.One(context, "target");
        if (!Input.IsUuid(target))
        {
            await Reply.Result(context, -1, StatusCodes.Status400BadRequest);
            return;
        }

        // Unknown rankers get an empty record, which the game reports as "no user information".
        string info = await server.Rankings.InfoAsync(target!) ?? "[]";
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WritePropertyName("info");
            w.WriteRawValue(info, skipInputValidation: false);
        });
    }

    private static bool TryReadScores(JsonElement root, out List<KeyValuePair<string, long>> scores)
    {
        scores = [];
        if (!root.TryGetProperty("scores", out var element))
        {
            return true;
        }

        if (element.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (var member in element.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt64(out long score))
            {
                return false;
            }

            // The game sends the sum of its floors as the total; the server adds the total up itself, so
            // the number sent only has to be one the game can write.
            if (member.Name == RankingTypes.Total)
            {
                if (score is < int.MinValue or > int.MaxValue)
                {
                    return false;
                }

                continue;
            }

            // Names of lists that do not exist are passed over rather than stored.
            if (!RankingTypes.IsKnown(member.Name))
            {
                continue;
            }

            // A value past what the game can reach in that list would push every real player down.
            if (score < 0 || score > RankingTypes.Highest(member.Name))
            {
                return false;
            }

            scores.Add(new(member.Name, score));
        }

        return true;
    }

    private static bool TryReadInfo(JsonElement root, out string? info)
    {
        info = null;
        if (!root.TryGetProperty("info", out var element))
        {
            return true;
        }

        if (element.ValueKind != JsonValueKind.Array || element.GetArrayLength() > MaxInfoLength)
        {
            return false;
        }

        // Re-written from the parsed numbers, so what is stored and served is plain integers only.
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var item in element.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt64(out long n))
                {
                    return false;
                }

                writer.WriteNumberValue(n);
            }

            writer.WriteEndArray();
        }

        info = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        return true;
    }

    private static int Order(string type)
    {
        int index = Array.IndexOf(RankingTypes.Dungeons, type);
        return index < 0 ? int.MaxValue : index;
    }
}
