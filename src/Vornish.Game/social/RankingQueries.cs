using System.Globalization;
using QMDefine;
using Vornish.Game.Data;

namespace QMSocial;

/// <summary>
/// The ranking server's query-string calls: the top lists ("rankers") and one ranker's records
/// ("dinfo"). Every value is escaped, so an odd id, country or list name cannot change the query.
/// </summary>
public static class RankingQueries
{
    /// <summary>The list key of the total list (one past the dungeon types).</summary>
    public const DungeonType TotalKey = Vornish.Game.Features.Social.Social.TotalKey;

    /// <summary>The name the server knows a list by: the dungeon type's name, "TotalRanking" for the total.</summary>
    public static string ListName(DungeonType key) => key == TotalKey ? "TotalRanking" : key.ToString();

    public static string RankersURL(DungeonType key)
    {
        var dm = DataManager.instance;
        return string.Format(CultureInfo.InvariantCulture, "{0}?uuid={1}&locale={2}&type={3}&appversion={4}",
            Common.rURL + "/rankers", Esc(dm.UniqueID), Esc(dm.mCountryCode), Esc(ListName(key)), Common.Version);
    }

    public static string DetailsURL(string target)
    {
        var dm = DataManager.instance;
        return string.Format(CultureInfo.InvariantCulture, "{0}?&uuid={1}&locale={2}&target={3}",
            Common.rURL + "/dinfo", Esc(dm.UniqueID), Esc(dm.mCountryCode), Esc(target));
    }

    private static string Esc(string? value) => Uri.EscapeDataString(value ?? "");
}
