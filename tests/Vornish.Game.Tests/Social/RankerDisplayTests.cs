using QMDefine;
using QMSocial;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Social;

/// <summary>Another player's largest values and longest name stay whole on their labels.</summary>
public sealed class RankerTextFitTests : IDisposable
{
    private readonly RankingWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static void AssertOneLine(QMLabel label, string what)
    {
        var l = label.GetUILabel();
        // the layout lets a line reach a fraction of a pixel past its width
        Assert.True(l.LineCount == 1 && l.PrintedSize.X <= l.Width + 1, $"{what}: \"{l.Text}\" takes {l.LineCount} lines, {l.PrintedSize.X} of {l.Width}");
    }

    // the widest letters, as many as a name may have; places and values as large as the server keeps
    [Theory]
    [InlineData(QMCountryCode.US, "WWWWWWWWWWWW")]
    [InlineData(QMCountryCode.KR, "가나다라마바사아자차카타")]
    [InlineData(QMCountryCode.JP, "WWWWWWWWWWWW")]
    [InlineData(QMCountryCode.TW, "漢字漢字漢字漢字漢字漢字")]
    [InlineData(QMCountryCode.CN, "WWWWWWWWWWWW")]
    public void A_ranker_with_the_top_floor_and_party_level_and_the_longest_name_shows_each_on_one_line(QMCountryCode language, string name)
    {
        _w.Dm.m_eCountryCode = language;
        _w.Dm.mNickName = name;
        _w.Dm.vRankingList[DungeonType.NormalDungeon1].nNowRanking = 999_999;
        _w.Dm.vRankingList[DungeonType.NormalDungeon1].nFloor = int.MaxValue;
        _w.Replies["/rankers"] = RankingWorld.Rankers((999_999, name, int.MaxValue, "ranker-1"));
        _w.Replies["/dinfo"] = new InfoArray(3, 15)
            .Floor(DungeonType.NormalDungeon1, int.MaxValue, 99_999)
            .Floor(DungeonType.GoldDungeon, int.MaxValue)
            .Reply();
        var finger = new Finger(_w.Net.World, () => _w.Step());
        RankingPopup.Open(DungeonType.NormalDungeon1);
        _w.Settle();
        var list = _w.Top<RankingPopup>(PopupType.RankingPopup);
        var row = list.vSpecialRankingCell[0];
        AssertOneLine(list.mMyTitleLabel, "the player's own place and name");
        AssertOneLine(list.mMyScoreLabel, "the player's own record");
        AssertOneLine(row.mTitleLabel, "the row's rank and name");
        AssertOneLine(row.mScoreLabel, "the row's record");

        finger.Tap(row.mViewButtonObject);
        _w.Settle(20);
        var info = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup);
        AssertOneLine(info.vNormalCellList[0].DungeonInfoLabel, "the floor and party level");
        AssertOneLine(info.vNormalCellList[0].TitleLabel, "the dungeon's name");
        // the special page of the same ranker (the gold list's rows open it)
        info.Setting(_w.Dm.vRankPool[0], DungeonType.GoldDungeon);
        AssertOneLine(info.vSpecialCellList[0].DungeonInfoLabel, "the special record");
    }
}

public sealed class RankerRenameTests : IDisposable
{
    private readonly RankingWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_ranker_who_renamed_since_their_records_were_fetched_shows_the_new_name_in_the_details()
    {
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Old", 900, "ranker-1"));
        _w.Replies["/dinfo"] = new InfoArray(3, 15).Floor(DungeonType.NormalDungeon1, 900, 5).Reply();
        var finger = new Finger(_w.Net.World, () => _w.Step());
        RankingPopup.Open(DungeonType.NormalDungeon1);
        _w.Settle();
        var list = _w.Top<RankingPopup>(PopupType.RankingPopup);
        finger.Tap(list.vSpecialRankingCell[0].mViewButtonObject);
        _w.Settle(20);
        var details = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup);
        Assert.Equal("Old", details.NickNameLabel.text);
        finger.Tap(details.CloseButton.Object);
        _w.Step(30);

        // the ranker takes another name; the list fetched again names them so
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "New", 900, "ranker-1"));
        finger.Tap(list.Object.FindDescendant("RefreshButton")!);
        _w.Settle();
        Assert.Equal("1.  New", list.vSpecialRankingCell[0].mTitleLabel.text);
        finger.Tap(list.vSpecialRankingCell[0].mViewButtonObject);
        _w.Settle(20);
        // the records kept are shown at once, under the name the list gives
        Assert.Equal("New", _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup).NickNameLabel.text);
        Assert.Single(_w.CallsTo("/dinfo"));
        Assert.Single(_w.Dm.vRankPool);
    }
}
