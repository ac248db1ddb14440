using QMDefine;
using QMModel;
using QMNetwork;
using QMSocial;
using Vornish.Game.Data;

namespace Model;

/// <summary>
/// What the player state asks of the connection: the cloud id, the chat's announcements, the ranking
/// record, the game services' scores and achievements, and the operator reports. It keeps nothing
/// itself: each call reaches the running world's managers.
/// </summary>
public sealed class OutsideServices : IOutsideServices
{
    public string AccessId => CloudSaveManager.GetAccessId();

    public void Broadcast(NotiPositionType type, int weaponIndex) => QMChat.instance.SendBroadcast(type, weaponIndex);

    public void SubmitRanking(Dictionary<DungeonType, int> floors) =>
        NetworkManager.instance.Web_Request(new Web_RankingInfo(null) { mSnedingRankingList = floors }, false);

    public void PostLeaderboardScore(string key, int score) => SocialManager.instance.SetLeaderBoardScore(key, score);

    public void UnlockAchievement(string key) => SocialManager.instance.SetAchievement(key, SocialType.GooglePlay);

    public IOperatorReports NewReports() => new Slack();
}
