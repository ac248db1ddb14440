using QMSocial;

namespace Vornish.Game.Tests.Social;

/// <summary>The player's own row of a list, marked by its plate, as the player moves from list to list.</summary>
public sealed class RankingRowMarkFlowTests : IDisposable
{
    private readonly RankingWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_row_keeps_the_plate_of_its_own_list_after_the_pointer_passes_over_it()
    {
        // first on the total list, unranked on the gold list
        _w.Dm.vTotalRankingScore.Max = 1;
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Me", 90, "me-uuid"), (2, "Other", 40, "other"));
        var finger = new Finger(_w.Net.World, () => _w.Step());
        var popup = RankingPopup.Open(RankingQueries.TotalKey)!;
        _w.Settle();
        var row = popup.vNormalRankingCell[0];
        Assert.Equal(RankingCell.OwnRowSprite, row.mBackgroundSprite.SpriteName);

        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Gold", 12, "gold"), (2, "Other", 10, "other"));
        _w.Replies["/dinfo"] = "{\"result\":0,\"info\":[]}";
        finger.Tap(popup.RightMenuToggles[4].Object);
        _w.Settle();
        Assert.Equal("1.  Gold", row.mTitleLabel.text);
        Assert.Equal(RankingCell.RowSprite, row.mBackgroundSprite.SpriteName);

        // a press on the row gives its plate its normal picture back: the gold list's, not the total's
        finger.Tap(row.Object);
        _w.Settle();
        Assert.Equal(RankingCell.RowSprite, row.mBackgroundSprite.SpriteName);

        // and the total list again marks the player's row once more, also after a press
        finger.Tap(popup.RightMenuToggles[1].Object);
        _w.Step(3);
        Assert.Equal(RankingCell.OwnRowSprite, row.mBackgroundSprite.SpriteName);
        _w.Replies["/dinfo"] = "{\"result\":0,\"info\":[]}";
        finger.Tap(row.Object);
        _w.Settle();
        Assert.Equal(RankingCell.OwnRowSprite, row.mBackgroundSprite.SpriteName);
    }
}
