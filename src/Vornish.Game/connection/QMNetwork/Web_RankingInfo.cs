/*
 * Turns a set of submitted floors into a JSON body and spreads the server's answer over the
 * player's data. The set has to be filled before Request runs and left alone until Receive, which
 * reads its keys again when the submission did not get through. Request also changes shared state
 * on DataManager, so building the body is not a pure read. Receive works on the same ranking
 * records and gives up at the first check that fails, leaving the stored places as they were.
 */
using QMDefine;
using QMModel;
using QMStruct;
using Vornish.Game.Data;

namespace QMNetwork;

/// <summary>
/// The ranking record ("ranking/ranking2"): the floors to submit, every type's party snapshot and
/// the magic-stone totals. The reply's places update the ranking records and the dungeon views.
/// </summary>
public class Web_RankingInfo : NetworkBase
{
    public const int InfoRecordLength = 57;

    public NetworkCallBack? callback;
    public int nScore;
    public string mNickName = "";
    public RankingData? mRankingData;
    /// <summary>
    /// Floor to submit by dungeon type; a type without an entry is left out of the scores.
    /// </summary>
    public Dictionary<DungeonType, int> mSnedingRankingList;

    public Web_RankingInfo(NetworkCallBack? del)
    {
        callback = del;
        mSnedingRankingList = [];
    }

    public override string GetURL() => Common.rURL + "/ranking2";

    /// <summary>Writing the body marks the previous places and refreshes the party snapshots, before anything is sent.</summary>
    public override string Request()
    {
        var dm = DataManager.instance;
        return RequestJson.Write(w =>
        {
            w.WriteString("uuid", dm.UniqueID ?? "");
            w.WriteString("locale", string.IsNullOrEmpty(dm.mCountryCode) ? "KR" : dm.mCountryCode);
            w.WriteNumber("appversion", Common.Version);

            w.WriteStartObject("scores");
            var social = dm.Social;
            for (var t = DungeonType.NormalDungeon1; t < DungeonType.Max; t++)
            {
                if (!mSnedingRankingList.TryGetValue(t, out var floor))
                {
                    continue;
                }
                w.WriteNumber(t.ToString(), floor);
                if (dm.vRankingList.TryGetValue(t, out var rank))
                {
                    // Overwritten on each pass, so it ends as the record of the last submitted
                    // type, in enum order, that has one.
                    mRankingData = rank;
                    social.KeepPreviousPlace(t);
                }
            }
            w.WriteNumber("TotalRanking", social.TotalScore());
            w.WriteEndObject();

            dm.SendRankinDataSetting();

            w.WriteStartArray("info");
            w.WriteNumberValue(Common.RankNetworkVersion);
            // Unlike the scores, this covers each type whether submitted or not; one without a
            // record is passed on as null rather than skipped.
            for (var t = DungeonType.NormalDungeon1; t < DungeonType.Max; t++)
            {
                DataManager.WriteRankingRecord(w, dm.vRankingList.GetValueOrDefault(t));
            }
            w.WriteEndArray();

            w.WriteNumber("nowcash", dm.sCash);
            w.WriteNumber("getcash", dm.sGetTotalMagicStone);
            w.WriteNumber("usedcash", dm.sUseTotalMagicStone);
            w.WriteNumber("buycash", dm.sBuyTotalMagicStone);
            w.WriteString("token", dm.mServerConfirmToken ?? "");
        });
    }

    public override void Receive(int nResultCode, string strResult, string strError)
    {
        var json = QMJson.ParseJson(strResult);
        var answered = RequestJson.TryInt(json, "result", out var answer);
        // Tested before nResultCode, so a reply without a readable result also queues its types.
        // Only the keys are kept, not the floors.
        if (!answered || answer == Common.ServerFailureResult)
        {
            // the server never took these records (away, out of time, failed itself): they go again
            // with the next submission rather than wait for the next improvement; a refusal does not
            DataManager.instance.Social.UnsentRecords.UnionWith(mSnedingRankingList.Keys);
            return;
        }
        if (nResultCode == -1)
        {
            return;
        }
        if (!RequestJson.TryInt(json, "result", out var result) || result != 0 || !json!.HasKey("rankings")
            || json.GetJson("rankings") is not { } rankings)
        {
            return;
        }
        var dm = DataManager.instance;
        var places = new Dictionary<DungeonType, int>();
        for (var t = DungeonType.NormalDungeon1; t < DungeonType.Max; t++)
        {
            // A type missing from the reply or without a local record is left out of the places
            // handed on.
            if (!RequestJson.TryInt(rankings, t.ToString(), out var place) || !dm.vRankingList.TryGetValue(t, out var rank))
            {
                continue;
            }
            // Relies on the enum's order: types after MagicDungeon get no view refresh, but their
            // place is still stored below.
            if (t <= DungeonType.MagicDungeon && dm.mDungeonObjectList.TryGetValue(t, out var view))
            {
                view.RankingRefresh(rank.nPrevRanking, place);
            }
            places[t] = place;
        }
        // A missing total is passed as null, not as 0, which would read as a number the server
        // sent.
        dm.Social.SetPlaces(places, RequestJson.TryInt(rankings, "TotalRanking", out var total) ? total : null);
    }
}
