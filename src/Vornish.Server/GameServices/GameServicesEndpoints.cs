using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Vornish.Server.Http;
using Vornish.Server.Profiles;

namespace Vornish.Server.GameServices;

/// <summary>
/// What the desktop's stand-in for the phone's game services keeps on a server: achievements
/// ("games/achievements") and leaderboard scores ("games/scores"), reported and listed per player.
/// Every call carries the player's id and key; the first call of an id registers its key. Scores go
/// only to the boards the game defines. "games/authcode" hands out the one-time codes that the
/// server-token exchange ("profiles/auth") turns into a token of that player.
/// </summary>
internal static class GameServicesEndpoints
{
    private const int Refused = -1;
    private const int UnknownBoard = -2;
    private const int KeyMissMatch = -4;
    private const int MaxIdLength = 128;
    private const int MaxNameLength = 32;
    private const int BoardLimit = 20;

    public static void Map(IEndpointRouteBuilder routes, ServerContext server)
    {
        routes.MapPost("games/achievements", context => ReportAchievement(context, server));
        routes.MapGet("games/achievements", context => ListAchievements(context, server));
        routes.MapPost("games/scores", context => ReportScore(context, server));
        routes.MapGet("games/scores", context => ListScores(context, server));
        routes.MapPost("games/authcode", context => IssueAuthCode(context, server));
    }

    /// <summary>
    /// A one-time server authorisation code for the player, which the game exchanges at "profiles/auth"
    /// for a server token of that player: the phone's services hand one out with every sign-in.
    /// </summary>
    private static async Task IssueAuthCode(HttpContext context, ServerContext server)
    {
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, Refused);
        if (body is null)
        {
            return;
        }

        var root = body.RootElement;
        string? player = await Player(context, server, Json.String(root, "player"), Json.String(root, "key"), Json.String(root, "name"), counted: true);
        if (player is null)
        {
            return;
        }

        string code = await server.GameServices.IssueAuthCodeAsync(player, server.Settings.AuthCodeLifetimeSeconds);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteString("code", code);
        });
    }

    private static async Task ReportAchievement(HttpContext context, ServerContext server)
    {
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, Refused);
        if (body is null)
        {
            return;
        }

        var root = body.RootElement;
        string? id = Json.String(root, "id");
        if (!IsItemId(id) || !root.TryGetProperty("percent", out var p) || p.ValueKind != JsonValueKind.Number
            || !p.TryGetDouble(out double percent) || !double.IsFinite(percent))
        {
            await Reply.Result(context, Refused, StatusCodes.Status400BadRequest);
            return;
        }

        string? player = await Player(context, server, Json.String(root, "player"), Json.String(root, "key"), Json.String(root, "name"));
        if (player is null)
        {
            return;
        }

        await server.GameServices.ReportAchievementAsync(player, id!, Math.Clamp(percent, 0, 100));
        await Reply.Result(context, 0);
    }

    private static async Task ListAchievements(HttpContext context, ServerContext server)
    {
        string? player = await Player(context, server, Query.One(context, "player"), Query.One(context, "key"), null);
        if (player is null)
        {
            return;
        }

        var list = await server.GameServices.AchievementsAsync(player);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartArray("achievements");
            foreach (var a in list)
            {
                w.WriteStartObject();
                w.WriteString("id", a.Id);
                w.WriteNumber("percent", a.Percent);
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
    }

    private static async Task ReportScore(HttpContext context, ServerContext server)
    {
        using var body = await JsonBody.ReadAsync(context, server.Settings.MaxBodyBytes, Refused);
        if (body is null)
        {
            return;
        }

        var root = body.RootElement;
        string? board = Json.String(root, "board");
        // The game reports a 32-bit count (kills, weapons, rebirths): anything past it is no score of the game's.
        if (!IsItemId(board) || Json.Int64(root, "score") is not { } score || score is < 0 or > int.MaxValue)
        {
            await Reply.Result(context, Refused, StatusCodes.Status400BadRequest);
            return;
        }

        // Only the game's own boards take scores: a player cannot open a board of its own.
        if (!server.Settings.LeaderboardList.Contains(board!))
        {
            await Reply.Result(context, UnknownBoard, StatusCodes.Status404NotFound);
            return;
        }

        string? player = await Player(context, server, Json.String(root, "player"), Json.String(root, "key"), Json.String(root, "name"));
        if (player is null)
        {
            return;
        }

        await server.GameServices.ReportScoreAsync(player, board!, score);
        await Reply.Result(context, 0);
    }

    private static async Task ListScores(HttpContext context, ServerContext server)
    {
        string? player = await Player(context, server, Query.One(context, "player"), Query.One(context, "key"), null);
        if (player is null)
        {
            return;
        }

        var boards = await server.GameServices.BoardsAsync(player, server.Settings.LeaderboardList, BoardLimit);
        await Reply.Write(context, StatusCodes.Status200OK, w =>
        {
            w.WriteNumber("result", 0);
            w.WriteStartArray("boards");
            foreach (var b in boards)
            {
                w.WriteStartObject();
                w.WriteString("board", b.Board);
                w.WriteStartArray("scores");
                foreach (var s in b.Scores)
                {
                    w.WriteStartObject();
                    w.WriteNumber("rank", s.Rank);
                    w.WriteString("name", s.Name);
                    w.WriteNumber("score", s.Score);
                    w.WriteBoolean("own", s.Own);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            w.WriteEndArray();
        });
    }

    // The player when its id and key check out; otherwise the refusal is written and null returned. A
    // counted call (a code, as with each sign-in of the phone's services) takes a turn of the player's own
    // allowance once its key is proven; the first call of a new player registers it, and so counts as a
    // registration of its address, the one limit by address.
    private static async Task<string?> Player(HttpContext context, ServerContext server, string? player, string? key, string? name, bool counted = false)
    {
        if (!Input.IsUuid(player) || !IsKey(key) || (name is not null && !Nicknames.IsAcceptable(name, MaxNameLength)))
        {
            await Reply.Result(context, Refused, StatusCodes.Status400BadRequest);
            return null;
        }

        var registration = new Limits.Verdict(true, TimeSpan.Zero);
        async Task<bool> MayRegister()
        {
            int perAddress = server.Settings.RegistrationsPerMinute;
            registration = await server.Limits.TryTakeAsync(Limits.GameServicesRegistration, Limits.Address(context), perAddress, perAddress);
            return registration.Allowed;
        }

        switch (await server.GameServices.AuthenticateAsync(player!, key!, name, counted ? MayRegister : null))
        {
            case null:
                await Limits.Refuse(context, registration.RetryAfter, Refused);
                return null;
            case false:
                await Reply.Result(context, KeyMissMatch);
                return null;
        }

        int perMinute = server.Settings.SignInsPerMinute;
        if (counted && await server.Limits.TryTakeAsync(Limits.GameServicesCode, player!, perMinute, perMinute) is { Allowed: false } code)
        {
            await Limits.Refuse(context, code.RetryAfter, Refused);
            return null;
        }

        return player;
    }

    private static bool IsKey(string? value) =>
        value is { Length: >= 16 and <= 128 } && value.All(char.IsAsciiLetterOrDigit);

    // Achievement and leaderboard ids are the product's settings, e.g. "vornish.achievement.monster_kill.1".
    private static bool IsItemId(string? value) =>
        value is { Length: > 0 and <= MaxIdLength } && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
