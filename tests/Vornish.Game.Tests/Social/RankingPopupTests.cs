/*
 * Drives the ranking popup and the rename popup it opens against a `RankingWorld`, where canned
 * replies are keyed by a piece of the request path. A test fills `_w.Replies` and the player's
 * data first, because `Open` already lets the list request run to its end. It then taps or
 * scrolls, steps frames, and checks what is drawn (`Rows`, labels, toggles) against what was sent
 * (`CallsTo`). World and finger are instance fields, and xUnit builds a new instance for each test
 * case, so no reply, cache or clock change carries over.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using QMSocial;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Tests.Social;

public sealed class RankingPopupTests : IDisposable
{
    private readonly RankingWorld _w = new();

    /// <summary>
    /// Made at first use and then kept, so all taps of one test come from the same finger.
    /// </summary>
    private Finger? _finger;

    // the player's finger, a frame at a time
    private Finger F => _finger ??= new Finger(_w.Net.World, () => _w.Step());

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Settling here means the reply has been handled when the popup is returned, so a reply
    /// registered after this call comes too late for the first list.
    /// </summary>
    private RankingPopup Open(DungeonType type)
    {
        var popup = RankingPopup.Open(type)!;
        _w.Settle();
        return popup;
    }

    /// <summary>
    /// Reads the list as the player sees it, from top to bottom. Sorting by height is needed
    /// because scrolling reuses the cells, so their array order need not be the order on screen. A
    /// plate without a sprite reads as an empty string.
    /// </summary>
    private static List<(string Title, string Score, string Sprite)> Rows(RankingCell[] cells) =>
        cells.Where(c => c.Object.ActiveSelf)
            .OrderByDescending(c => c.Object.LocalPosition.Y)
            .Select(c => (c.mTitleLabel.text, c.mScoreLabel.text, c.mBackgroundSprite.SpriteName ?? ""))
            .ToList();

    [Fact]
    public void A_list_is_fetched_with_escaped_values_sorted_by_rank_and_the_players_place_is_marked()
    {
        // The space, `&` and `=` would break an unescaped query: the uuid would end at `me uuid`
        // and `x=1` would arrive as a parameter of its own.
        _w.Dm.UniqueID = "me uuid&x=1";
        _w.Dm.mCountryCode = "K R";
        _w.Dm.vRankingList[DungeonType.GoldDungeon].nNowRanking = 2;
        _w.Dm.vRankingList[DungeonType.GoldDungeon].nFloor = 40;
        // Given out of order (2, 1, 3) so the sort has work to do. Rank 1 has a null name, which
        // is drawn as `empty`, and rank 3 carries the player's uuid while the reported place is 2,
        // so the two ways of marking a row would disagree.
        _w.Replies["/rankers"] = RankingWorld.Rankers((2, "[FF0000]Red", 40, "other"), (1, null, 90, "top"), (3, "Cy", 10, "me uuid&x=1"));

        var popup = Open(DungeonType.GoldDungeon);

        var call = Assert.Single(_w.CallsTo("/ranking/rankers"));
        Assert.Equal("me uuid&x=1", call.Query("uuid"));
        Assert.Equal("K R", call.Query("locale"));
        Assert.Equal("GoldDungeon", call.Query("type"));
        Assert.Equal("59", call.Query("appversion"));
        // Takes out the escaped form first; an `x=1` still found after that would have been sent
        // raw.
        Assert.DoesNotContain("x=1", call.Uri.Query.Replace("x%3D1", "", StringComparison.Ordinal), StringComparison.Ordinal);

        Assert.True(popup.SingleScrollViewObject.ActiveSelf);
        Assert.False(popup.MultiScrollViewObject.ActiveSelf);
        // the row at the player's reported place is marked after a redraw, whoever it is
        Assert.Equal(
        [
            ("1.  empty", "Record 90", RankingCell.RowSprite),
            ("2.  [FF0000]Red", "Record 40", RankingCell.OwnRowSprite),
            ("3.  Cy", "Record 10", RankingCell.RowSprite),
        ], Rows(popup.vNormalRankingCell));
        // With markup on, `[FF0000]` in a player's name would be taken as a colour code instead of
        // being shown as typed.
        Assert.False(popup.vNormalRankingCell[1].mTitleLabel.GetUILabel().SupportMarkup);
        Assert.Equal("Rank 2  Me", popup.mMyTitleLabel.text);
        Assert.Equal("Record 40", popup.mMyScoreLabel.text);
        Assert.True(popup.RightMenuToggles[4].Value);
        Assert.False(_w.Dm.mTouchBlockFlag);
    }

    [Fact]
    public void A_list_is_drawn_from_the_cache_for_half_an_hour_and_the_refresh_button_always_fetches()
    {
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "A", 5, "a"));
        var popup = Open(DungeonType.TreasureDungeon);
        var f = F;
        f.Tap(popup.CloseButton.Object);
        _w.Step(20);

        _w.Net.Time.Advance(29 * 60);
        // The returned popup is dropped: the checks and taps below go through the first reference,
        // so they also need the reopened popup to be the same object. At 29 minutes the call count
        // must still be one.
        Open(DungeonType.TreasureDungeon);
        Assert.Single(_w.CallsTo("/rankers"));
        Assert.Equal([("1.  A", "Record 5", RankingCell.RowSprite)], Rows(popup.vNormalRankingCell));

        f.Tap(popup.Object.FindDescendant("RefreshButton")!);
        _w.Settle();
        Assert.Equal(2, _w.CallsTo("/rankers").Count);

        // The total list has not been fetched yet, so the fresh treasure list does not spare it a
        // request.
        f.Tap(popup.RightMenuToggles[1].Object);
        _w.Settle();
        Assert.Equal("TotalRanking", _w.CallsTo("/rankers")[^1].Query("type"));
        _w.Net.Time.Advance(31 * 60);
        f.Tap(popup.RightMenuToggles[5].Object);
        _w.Settle();
        // One call from opening, one from the refresh button, one for the total list, and the
        // fourth from this tap, 31 minutes later.
        Assert.Equal(4, _w.CallsTo("/rankers").Count);
    }

    /// <summary>
    /// The second reply has a list but no `result`, so an empty `rankers` array alone does not
    /// count as an accepted answer.
    /// </summary>
    [Theory]
    [InlineData("{\"result\":-1}")]
    [InlineData("{\"rankers\":[]}")]
    [InlineData("not json")]
    public void A_refused_or_broken_reply_toasts_a_network_error_and_leaves_the_list_to_be_fetched_again(string reply)
    {
        _w.Replies["/rankers"] = reply;
        var popup = Open(DungeonType.WorldDungeon);
        Assert.Contains("Network Error", RankingWorld.Toasts());
        // Zero means no cache time was set, so the failure is not held as a valid list for the
        // next half hour.
        Assert.Equal(0, _w.Dm.vRankingRefreshLimitTime[(int)DungeonType.WorldDungeon]);
        Assert.False(_w.Dm.mTouchBlockFlag);
        Assert.Empty(Rows(popup.vNormalRankingCell));
        // The player's own line comes from local data, so it is drawn even though the list failed.
        Assert.Equal("Unranked  Me", popup.mMyTitleLabel.text);
        Assert.Equal("Record 0", popup.mMyScoreLabel.text);
    }

    [Fact]
    public void The_weekly_group_opens_on_the_fire_list_in_the_tabbed_view_with_its_tabs()
    {
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "A", 5, "a"));
        var popup = Open(DungeonType.NormalDungeon1);
        Assert.True(popup.NormalMenuParent.ActiveSelf);
        Assert.True(popup.DungeonToggles[0].Value);

        F.Tap(popup.RightMenuToggles[3].Object);
        _w.Settle();
        Assert.Equal("FireDungeon", _w.CallsTo("/rankers")[^1].Query("type"));
        Assert.True(popup.SpecialMenuParent.ActiveSelf);
        // `ActiveInHierarchy` also covers the parents: a panel switched on under a hidden parent
        // would fail here.
        Assert.True(popup.SpecialMenuPanel.Object.ActiveInHierarchy);
        Assert.False(popup.NormalMenuParent.ActiveSelf);
        Assert.True(popup.MultiScrollViewObject.ActiveSelf);
        Assert.True(popup.DungeonToggles[5].Value);
        Assert.True(popup.RightMenuToggles[3].Value);
        Assert.Single(Rows(popup.vSpecialRankingCell));
    }

    [Fact]
    public void Eleven_rows_serve_a_long_list_scrolled_to_its_end_and_back()
    {
        // Fifty entries with scores 999 down to 950. The player is rank 45, which is cell index 44
        // because cells count from zero.
        var rows = Enumerable.Range(1, 50).Select(r => (r, (string?)("P" + r), 1000 - r, r == 45 ? "me-uuid" : "u" + r)).ToArray();
        _w.Replies["/rankers"] = RankingWorld.Rankers(rows);
        var popup = Open(DungeonType.NormalDungeon2);
        var view = popup.SpecialScrollView;
        var h = popup.SpecialRankingCellSize.Y;
        // The highest index the scroll may reach is the entry count less 9: 50 - 9 = 41.
        Assert.Equal(41, popup.mSpecialCellMaxValue);

        // the content moves a little each frame, as a drag would move it
        for (var i = 0; i < 60; i++)
        {
            // Sixty steps of 50/60 of a row add up to 50 rows, and each step stays below one row
            // height, so the cells shift one at a time.
            view.MoveLocal(new Vector2(0, h * 50 / 60f));
            _w.Step();
        }
        Assert.Equal(41, popup.SpecialRankingCellIndex);
        var shown = popup.vSpecialRankingCell.Select(c => c.mCellIndex).Order().ToList();
        // The eleven cells now hold 39 to 49, the end of the list. The first one shown is the
        // scroll index less 2: 41 - 2 = 39.
        Assert.Equal(Enumerable.Range(39, 11).ToList(), shown);
        // filled while scrolling: marked by its uuid
        Assert.Equal(RankingCell.OwnRowSprite, popup.vSpecialRankingCell.Single(c => c.mCellIndex == 44).mBackgroundSprite.SpriteName);

        for (var i = 0; i < 60; i++)
        {
            view.MoveLocal(new Vector2(0, -h * 50 / 60f));
            _w.Step();
        }
        // The index rests at 2 at the top, not at 0, which again puts the first cell at 2 - 2 = 0.
        Assert.Equal(2, popup.SpecialRankingCellIndex);
        Assert.Equal(0, popup.vSpecialRankingCell[0].mCellIndex);
        Assert.Equal(Enumerable.Range(0, 11).ToList(), popup.vSpecialRankingCell.Select(c => c.mCellIndex).Order().ToList());
    }

    [Fact]
    public void A_short_list_never_shifts_and_an_empty_one_hides_every_row()
    {
        // Eleven entries fill the eleven cells exactly. The limit is 11 - 9 = 2, equal to the
        // resting index, so even a 900 unit move leaves nothing to shift to.
        _w.Replies["/rankers"] = RankingWorld.Rankers([.. Enumerable.Range(1, 11).Select(r => (r, (string?)"P", 1, "u" + r))]);
        var popup = Open(DungeonType.GoldDungeon);
        Assert.Equal(2, popup.mNormalCellMaxValue);
        popup.NormalScrollView.MoveLocal(new Vector2(0, 900));
        _w.Step(3);
        Assert.Equal(2, popup.NormalRankingCellIndex);

        _w.Replies["/rankers"] = RankingWorld.Rankers();
        // The refresh button skips the cache; without it the eleven rows fetched above would be
        // drawn again.
        F.Tap(popup.Object.FindDescendant("RefreshButton")!);
        _w.Settle();
        Assert.All(popup.vNormalRankingCell, c => Assert.False(c.Object.ActiveSelf));
    }

    [Fact]
    public void After_a_rename_from_the_total_list_the_players_line_shows_the_new_name_and_a_refused_one_keeps_the_old()
    {
        // On the total list the place comes from `vTotalRankingScore.Max`, and the score is the
        // sum of the recorded floors: 300 + 20 = 320.
        _w.Dm.vTotalRankingScore.Max = 7;
        _w.Dm.vRankingList[DungeonType.NormalDungeon1].nFloor = 300;
        _w.Dm.vRankingList[DungeonType.GoldDungeon].nFloor = 20;
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "A", 5, "a"));
        _w.Replies["/nick"] = "{\"result\":3}";
        var finger = F;
        var popup = Open(RankingQueries.TotalKey);
        Assert.Equal("Rank 7  Me", popup.mMyTitleLabel.text);
        Assert.Equal("Record 320", popup.mMyScoreLabel.text);

        finger.Tap(popup.Object.FindDescendant("NickNameButton")!);
        _w.Step(20);
        var nick = _w.Top<NicknameChangePopup>(PopupType.NicknameChangePopup);
        nick.NameInput.Value = "Renamed";
        finger.Tap(nick.Object.FindDescendant("OkButton")!);
        _w.Settle(20);
        // refused: the popup stays and the name before comes back, so the same name is asked again
        Assert.Equal("Me", _w.Dm.mNickName);
        Assert.True(_w.Popups.IsOpened(PopupType.NicknameChangePopup));

        _w.Replies["/nick"] = "{\"result\":0}";
        finger.Tap(nick.Object.FindDescendant("OkButton")!);
        _w.Settle(20);
        // The field still holds `Renamed`. Had the refused name stayed as the current one, this
        // second tap would count as the same name and send nothing.
        Assert.Equal(2, _w.CallsTo("/nick").Count);
        Assert.Equal("Rank 7  Renamed", popup.mMyTitleLabel.text);
        Assert.Contains(TextManager.GetText("NicknameChangePopup_CompleteText"), RankingWorld.Toasts());
    }
    [Fact]
    public void A_refused_or_unanswered_rename_tells_the_player_and_leaves_the_name_popup_open()
    {
        _w.Dm.vRankingList[DungeonType.NormalDungeon1].nFloor = 300;
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "A", 5, "a"));
        var finger = F;
        var popup = Open(RankingQueries.TotalKey);
        finger.Tap(popup.Object.FindDescendant("NickNameButton")!);
        _w.Step(20);
        var nick = _w.Top<NicknameChangePopup>(PopupType.NicknameChangePopup);
        var ok = nick.Object.FindDescendant("OkButton")!;
        // Looks for an active popup because the list may still hold one that has been closed.
        TextPopup? Message() => PopupManager.instance.PopupList.OfType<TextPopup>().FirstOrDefault(p => p.Object.ActiveSelf);

        // a name the server will not take: said in a toast, nothing else opens
        _w.Replies["/nick"] = "{\"result\":-3}";
        nick.NameInput.Value = "Taken";
        finger.Tap(ok);
        _w.Settle(5);
        Assert.Contains(TextManager.GetText("NicknameChangePopup_RefusedText"), RankingWorld.Toasts());
        Assert.Null(Message());
        Assert.Equal("Me", _w.Dm.mNickName);

        // a sign-in the server does not take is no taken name: the message says so
        _w.Replies["/nick"] = "{\"result\":-4}";
        nick.NameInput.Value = "Free";
        finger.Tap(ok);
        _w.Settle(5);
        Assert.Equal(TextManager.GetText("SignTokenErrorText"), Message()?.TextLabel.Text);
        Assert.Equal("Me", _w.Dm.mNickName);
        finger.Tap(Message()!.Object.FindDescendant("OkButton")!);
        _w.Step(20);
        Assert.Null(Message());

        // no answer (the server down or silent), a broken reply or the server's own failure: the network message
        foreach (var reply in new[] { null, "<html>", "{\"result\":-500}" })
        {
            if (reply is null)
            {
                // Without an entry for the path the request gets no answer, which is how the null
                // case is played.
                _w.Replies.Remove("/nick");
            }
            else
            {
                _w.Replies["/nick"] = reply;
            }
            // The same name can be sent in all three rounds because each failure puts `Me` back.
            nick.NameInput.Value = "Another";
            finger.Tap(ok);
            _w.Settle(5);
            var message = Message();
            Assert.NotNull(message);
            Assert.Equal(TextManager.GetText("Common_NetworkError"), message!.TextLabel.Text);
            Assert.Equal("Me", _w.Dm.mNickName);

            // its OK closes the message alone; the name popup is there for another try
            finger.Tap(message.Object.FindDescendant("OkButton")!);
            _w.Step(20);
            Assert.Null(Message());
            Assert.True(_w.Popups.IsOpened(PopupType.NicknameChangePopup));
            Assert.True(_w.Popups.IsOpened(PopupType.RankingPopup));
        }
        // One call for the taken name, one for the refused sign-in and three from the loop: each
        // tap sent one request, with no silent retry.
        Assert.Equal(5, _w.CallsTo("/nick").Count);
    }
}
