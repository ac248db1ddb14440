using QMDefine;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Tests.Social;

/// <summary>A list whose fetch fails shows no rows of the list that was on show before it.</summary>
public sealed class RankingTabFailureTests : IDisposable
{
    private readonly RankingWorld _w = new();

    private Finger? _finger;

    // the player's finger, a frame at a time
    private Finger F => _finger ??= new Finger(_w.Net.World, () => _w.Step());

    public void Dispose() => _w.Dispose();

    private static List<string> Shown(RankingCell[] cells) =>
        cells.Where(c => c.Object.ActiveInHierarchy).Select(c => c.mTitleLabel.text).ToList();

    [Theory]
    [InlineData("{\"result\":-1}")]
    [InlineData("")]
    public void A_tab_whose_fetch_fails_is_empty_and_its_rows_open_nobody(string failure)
    {
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Top", 90, "top"), (2, "Second", 40, "second"));
        var finger = F;
        var popup = RankingPopup.Open(RankingQueries.TotalKey)!;
        _w.Settle();
        Assert.Equal(["1.  Top", "2.  Second"], Shown(popup.vNormalRankingCell));

        // the gold list shares the view of the total list; its fetch is refused
        _w.Replies["/rankers"] = failure;
        finger.Tap(popup.RightMenuToggles[4].Object);
        _w.Settle();
        Assert.Equal("GoldDungeon", _w.CallsTo("/rankers")[^1].Query("type"));
        Assert.Contains(RankingCell.NetworkErrorText, RankingWorld.Toasts());
        Assert.Empty(Shown(popup.vNormalRankingCell));
        Assert.Empty(Shown(popup.vSpecialRankingCell));
        Assert.True(popup.RightMenuToggles[4].Value);
        Assert.Empty(_w.CallsTo("/dinfo"));

        // a second look fetches again, and a list that comes draws as ever
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Gold", 12, "gold"));
        finger.Tap(popup.Object.FindDescendant("RefreshButton")!);
        _w.Settle();
        Assert.Equal(["1.  Gold"], Shown(popup.vNormalRankingCell));
    }

    [Fact]
    public void Reopened_on_a_stale_list_whose_fetch_fails_the_popup_shows_no_rows_of_the_list_before()
    {
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Top", 90, "top"));
        var popup = RankingPopup.Open(RankingQueries.TotalKey)!;
        _w.Settle();
        F.Tap(popup.CloseButton.Object);
        _w.Step(20);

        _w.Replies["/rankers"] = "{\"result\":-1}";
        RankingPopup.Open(DungeonType.WorldDungeon);
        _w.Settle();
        Assert.Empty(Shown(popup.vNormalRankingCell));
        Assert.Empty(Shown(popup.vSpecialRankingCell));
        Assert.Equal("Unranked  Me", popup.mMyTitleLabel.text);
    }
}
