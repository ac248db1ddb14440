using Vornish.CommandLine;
using Vornish.Engine;

namespace Vornish.Game;

/// <summary>The game's command line: the hosts' options and the game's own (its server, the phone's country).</summary>
public sealed class GameOptions : HostOptions
{
    /// <summary>The name the game's one-line errors start with.</summary>
    public const string ProgramName = "vornish";

    /// <summary>A running server to use instead of the embedded one (as given; <see cref="GameBoot.NormalizeServerUrl"/> reads it).</summary>
    public string? ServerUrl { get; set; }

    /// <summary>The country the phone would report, in place of the system region (two or three letters).</summary>
    public string? Country { get; set; }

    /// <summary>The chat senders (device uuids) whose notices the banner shows; nobody's by default.</summary>
    public List<string> ChatOperators { get; } = [];

    public static new GameOptions Parse(IReadOnlyList<string> args) => Parse<GameOptions>(args, ProgramName);

    protected override void Declare(CommandLineParser cli)
    {
        base.Declare(cli);
        cli.Value("--server", "URL", "use a running server instead of the embedded one", v =>
            {
                if (GameBoot.NormalizeServerUrl(v) is null)
                {
                    return "needs an http or https address";
                }
                ServerUrl = v;
                return null;
            })
            .Value("--country", "CC", "report this country instead of the system region (e.g. KR)", v =>
            {
                if (v.Length is < 2 or > 3 || !v.All(char.IsAsciiLetter))
                {
                    return "needs a country code of two letters (e.g. KR)";
                }
                Country = v.ToUpperInvariant();
                return null;
            })
            .Value("--chat-operators", "IDS", "show the chat notices of these senders (device ids, comma-separated)", v =>
            {
                var ids = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length == 0)
                {
                    return "needs one device id or more, comma-separated";
                }
                ChatOperators.AddRange(ids);
                return null;
            });
    }
}
