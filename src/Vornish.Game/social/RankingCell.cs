using System.Globalization;
using System.Numerics;
using QMDefine;
using QMModel;
using QMNetwork;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMSocial;

/// <summary>
/// One row of a ranking list: rank, nickname and score, the player's own row marked. A tap shows
/// that ranker's records, from the pool or fetched once.
/// </summary>
public sealed class RankingCell : Component
{
    public const string OwnRowSprite = "ui_history_1";
    public const string RowSprite = "ui_inven_2";

    public SceneObject CellTrans = null!;
    public Sprite mBackgroundSprite = null!;
    public QMLabel mTitleLabel = null!;
    public QMLabel mScoreLabel = null!;
    public SceneObject mViewButtonObject = null!;
    public TopRankingCellData? mData;

    /// <summary>The list the row belongs to (a dungeon type, or the total list's key).</summary>
    public DungeonType mDungeonType;
    public int mCellIndex;

    /// <summary>The "info" array being read and the read position in it.</summary>
    public int PasingCount;
    public List<object>? jData;

    private bool _readFailed;

    /// <summary>The toast of a ranking call that timed out or was not answered as the server answers.</summary>
    public const string NetworkErrorText = "Network Error";

    private static DataManager DM => DataManager.instance;

    /// <summary>
    /// The first steps of every ranking reply: touches are free again, and a time-out or a reply
    /// without "result" (the empty text of no connection included) is a network error.
    /// </summary>
    internal static QMJson? Reply(QMNetworkCode netCode, string text)
    {
        DM.TouchBlock(false, false);
        var json = netCode == QMNetworkCode.NetworkPoor ? null : QMJson.ParseJson(text);
        if (json is null || !json.HasKey("result"))
        {
            PopupManager.instance.CreateToast(NetworkErrorText, false);
            return null;
        }
        return json;
    }

    /// <summary>A row of a list view: its background takes the taps and drags the list.</summary>
    public static RankingCell Build(UiBuilder ui, string name, float width, float height)
    {
        var back = ui.Sprite(RowSprite, name).Sliced().Size(width, height).Depth(2).DragScroll();
        var cell = back.Object.AddComponent<RankingCell>();
        cell.CellTrans = back.Object;
        cell.mBackgroundSprite = back;
        back.Object.AddComponent<QMButton>().AddClick(cell.ClickInfoView);
        var r = UiBuilder.Under(back.Object);
        // nicknames are other players' text: shown as typed, never as markup, and on one line however
        // long (a long place and name in the Chinese texts outgrow the row)
        cell.mTitleLabel = LayoutKit.Label(r, "TitleLabel", "RankingPopup_CellTitleText", 26, LayoutKit.TextColor, width - 190, 40, 3,
            -width / 2 + 22, 16, Pivot.Left, markup: false).OneLine();
        cell.mScoreLabel = LayoutKit.Label(r, "ScoreLabel", "RankingPopup_CellScoreText", 22, LayoutKit.TitleColor, width - 190, 34, 3,
            -width / 2 + 22, -22, Pivot.Left);
        cell.mViewButtonObject = LayoutKit.Button(r, "kit_button_yellow", "ViewButton", "RankingPopup_ViewText", 120, 56, 3,
            width / 2 - 80, 0, cell.ClickInfoView, drag: true).Object;
        back.Object.SetActive(false);
        return cell;
    }

    public void Setting(int CellIndex, DungeonType dType, TopRankingCellData? rankingCellData, bool me)
    {
        mCellIndex = CellIndex;
        mDungeonType = dType;
        mData = rankingCellData;
        if (rankingCellData is null)
        {
            return;
        }
        mTitleLabel.SetText([rankingCellData.nRankingCount.ToString(CultureInfo.InvariantCulture), rankingCellData.strNickName]);
        mScoreLabel.SetText([rankingCellData.nScore.ToString(CultureInfo.InvariantCulture)]);
        // the row's button keeps the plate given here through hovers and presses
        mBackgroundSprite.SpriteName = me ? OwnRowSprite : RowSprite;
    }

    /// <summary>The row's width and height, its background with it.</summary>
    public void Resize(Vector2 size)
    {
        mBackgroundSprite.SetSize(size.X, size.Y);
    }

    /// <summary>The row's tap: the ranker's records from the pool, else asked of the server.</summary>
    public void ClickInfoView()
    {
        if (mData is null)
        {
            return;
        }
        if (DM.GetRanker(mData.strUUID) is { } known)
        {
            // the records are kept as fetched, but a name taken since shows as the list gives it
            known.strNickName = mData.strNickName;
            PopupManager.instance.CreatePopup<RankingInfoPopup>(PopupType.RankingInfoPopup)?.Setting(known, mDungeonType);
            return;
        }
        DM.TouchBlock(true, true);
        NetworkManager.instance.DirectWeb_Request(RankingQueries.DetailsURL(mData.strUUID), UserInfoNetworkCallback);
    }

    /// <summary>
    /// The ranker's records: read whole into the pool and shown, or not kept at all (another result,
    /// an unknown layout, a short array or a value that is not a whole number of its size).
    /// </summary>
    public void UserInfoNetworkCallback(QMNetworkCode netCode, string strResult)
    {
        if (Reply(netCode, strResult) is not { } json)
        {
            return;
        }
        PasingCount = 0;
        if (!RequestJson.TryInt(json, "result", out var result) || result != 0 || !json.HasKey("info") || mData is null)
        {
            if (result == Common.ServerFailureResult)
            {
                // the server failed itself: the tap would otherwise seem to do nothing
                PopupManager.instance.CreateToast(NetworkErrorText, false);
            }
            return;
        }
        var ranker = new RankerPool { strUUID = mData.strUUID, strNickName = mData.strNickName, vRankingList = [] };
        jData = json.GetList("info");
        if (jData is null)
        {
            return;
        }
        if (jData.Count == 0)
        {
            PopupManager.instance.CreateToast("Not User Infomation", false);
            return;
        }
        if (!ReadRecords(ranker))
        {
            return;
        }
        DM.addRanker(ranker);
        PopupManager.instance.CreatePopup<RankingInfoPopup>(PopupType.RankingInfoPopup)?.Setting(ranker, mDungeonType);
    }

    /// <summary>Records of the "info" layout versions: 13 types after version 1 or 2, 15 after version 3.</summary>
    public static int RecordCount(int version) => version switch
    {
        1 or 2 => 13,
        3 => 15,
        _ => 0,
    };

    private bool ReadRecords(RankerPool ranker)
    {
        _readFailed = false;
        var count = RecordCount(GetIntData());
        if (_readFailed || count == 0 || jData!.Count < 1 + count * Web_RankingInfo.InfoRecordLength)
        {
            return false;
        }
        for (var t = 0; t < count; t++)
        {
            var record = ReadRecord();
            if (_readFailed)
            {
                return false;
            }
            ranker.vRankingList[(DungeonType)t] = record;
        }
        return true;
    }

    private RankingData ReadRecord()
    {
        var record = new RankingData
        {
            nPrevRanking = -1,
            nNowRanking = -1,
            vUOs = new UniversalObject[DataManager.RankingSlotCount],
            vHeroInfo = new HeroInfo[DataManager.RankingSlotCount],
        };
        record.nFloor = GetIntData();
        record.nPartyLevel = GetIntData();
        for (var s = 0; s < DataManager.RankingSlotCount; s++)
        {
            var uo = new UniversalObject();
            var hero = new HeroInfo();
            uo.ItemInfoIndex = GetIntData();
            uo.stat.sLevel = GetIntData();
            uo.stat.sMinAtt = GetLongData();
            uo.stat.sMaxAtt = GetLongData();
            // thousandths: divided, so that 1500 is 1.5 itself and not the float nearest 1500 x 0.001
            uo.stat.sAttSpeed = GetIntData() / 1000f;
            uo.stat.sCriticalPercent = GetIntData() / 1000f;
            uo.stat.sCriticalDamage = GetIntData();
            uo.stat.sReinforcement = GetIntData();
            hero.nUseJobIndex = GetIntData();
            hero.nReinforce = GetIntData();
            hero.nLevel = GetIntData();
            record.vUOs[s] = uo;
            record.vHeroInfo[s] = hero;
        }
        return record;
    }

    /// <summary>The element at the read position as a 32-bit integer; the position moves on. One that is not marks the read failed.</summary>
    public int GetIntData()
    {
        var v = GetLongData();
        if (v is < int.MinValue or > int.MaxValue)
        {
            _readFailed = true;
            return 0;
        }
        return (int)v;
    }

    /// <summary>The element at the read position as a 64-bit integer (the attack values are written so).</summary>
    public long GetLongData()
    {
        if (jData is null || PasingCount >= jData.Count)
        {
            _readFailed = true;
            return 0;
        }
        switch (jData[PasingCount++])
        {
            case int i:
                return i;
            case long l:
                return l;
            case string s when long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed):
                return parsed;
            default:
                _readFailed = true;
                return 0;
        }
    }
}
