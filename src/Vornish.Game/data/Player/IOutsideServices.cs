using QMDefine;
using QMModel;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// What the player state asks of the services outside the game: the cloud account's id, the country
/// chat, the ranking server, the game services and the operator reports. The connection implements it
/// and the running world's services give it; each call reaches that world's managers, so the player
/// state never names a request.
/// </summary>
public interface IOutsideServices : IWorldService
{
    /// <summary>The cloud id while signed in to the game services, else "".</summary>
    string AccessId { get; }

    /// <summary>Announces a weapon on the country chat as the player; nothing when the chat cannot publish.</summary>
    void Broadcast(NotiPositionType type, int weaponIndex);

    /// <summary>Sends the ranking record with these floors (type to value); the reply updates the records.</summary>
    void SubmitRanking(Dictionary<DungeonType, int> floors);

    /// <summary>A score on a leaderboard of the game services (nothing while signed out).</summary>
    void PostLeaderboardScore(string key, int score);

    /// <summary>Unlocks an achievement of the game services (nothing while signed out).</summary>
    void UnlockAchievement(string key);

    /// <summary>A new composer of operator reports, with no parameter lines yet.</summary>
    IOperatorReports NewReports();
}

/// <summary>
/// The operator reports as the player state sends them: fire-and-forget, each reading the player
/// state at the moment it is built.
/// </summary>
public interface IOperatorReports
{
    /// <summary>A parameter line at the head of every report of this composer; a key already added keeps its first value.</summary>
    void addParam(string key, string value);

    /// <summary>A support request: the message, with the player's stored save attached. The transfer, or null when nothing was sent.</summary>
    HttpTransfer? SupportRequest(string message, byte[] save);

    /// <summary>A top-item report of a gamble, mix or forge; the weapon named by its name's text key, in the current language.</summary>
    void TopItem(string name, string type, int itemIndex, string itemNameKey, int usingCost);

    /// <summary>An event report; <paramref name="locale"/> is the event's text.</summary>
    void LogPush(string locale);
}
