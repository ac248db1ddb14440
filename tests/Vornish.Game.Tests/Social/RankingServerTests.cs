/*
 * Plays several players' games in turn against a real `EmbeddedServer` that keeps its data in a
 * temporary directory. `Game` builds a client world, registers and signs in, and hands out a
 * `Player` so that a later world can return as the same person. `Submit` sends a record and waits
 * for the places, after which the tests read them from the data manager or from the popups.
 * Everything is asynchronous to the frames, so `RunUntil` steps the world until an answer shows.
 * What one player sees of another has passed through the server, since the worlds share no game
 * data.
 */
using QMDefine;
using QMNetwork;
using QMPopup;
using QMSocial;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Server;

namespace Vornish.Game.Tests.Social;

/// <summary>Records, lists and names through the embedded server, as several players' games reach it.</summary>
public sealed class RankingServerTests : IAsyncLifetime
{
    /// <summary>
    /// Kept apart from the server because one test starts a second server on the same directory.
    /// </summary>
    private string _dir = "";
    /// <summary>
    /// Set in `InitializeAsync`, which xUnit runs before the test. A test may replace it, and
    /// `DisposeAsync` then stops the one that is current.
    /// </summary>
    private EmbeddedServer _server = null!;

    public async Task InitializeAsync()
    {
        _dir = Directory.CreateTempSubdirectory("vornish-ranking-server-").FullName;
        _server = await EmbeddedServer.StartAsync(_dir);
    }

    public async Task DisposeAsync()
    {
        await _server.StopAsync();
        await _server.DisposeAsync();
        // Deleted last, once the server no longer runs on it.
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The uuid and token are what a fresh world needs to act as a player already registered.
    /// </summary>
    private sealed record Player(string Uuid, string Token);

    /// <summary>A game of its own against the server: registered and signed in, or back as a known player.</summary>
    private NetWorld Game(out Player player, Player? known = null)
    {
        var n = new NetWorld(dt: 1f / 60f, http: TestHttp.Real());
        GameBoot.UseServer(n.World, _server.BaseUrl);
        QMTime.TimeInitialize(1_709_280_000);
        var dm = n.Dm;
        dm.ReadDataFile(false, null);
        Assert.True(dm.LocalDataInitialize());
        n.SignInGameServices();
        if (known is null)
        {
            // The list is both result and signal: it stays empty until the callback has run, so a
            // refusal can be told from no answer yet.
            var registered = new List<bool>();
            NetworkManager.instance.Web_Request(new Web_RegistPushToken(registered.Add), false);
            Assert.True(RunUntil(n, () => registered.Count > 0) && registered[0]);
            string? reply = null;
            NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), (_, t) => reply = t);
            Assert.True(RunUntil(n, () => reply is not null));
            // Without a token there is nothing to go on with, so the raw reply becomes the
            // exception text and shows what the server said.
            dm.mServerConfirmToken = SignInReply.Parse(reply!)?.token ?? throw new InvalidOperationException(reply);
            known = new Player(dm.UniqueID, dm.mServerConfirmToken);
        }
        // For a new player this writes back the same values; for a known one it replaces the
        // identity of the fresh world before any request is made.
        dm.UniqueID = known.Uuid;
        dm.mServerConfirmToken = known.Token;
        player = known;
        return n;
    }

    /// <summary>
    /// Checks before each step, so a condition already true costs no frame, and once more after the
    /// last. The default of 600 frames is ten seconds of game time at 1/60. Running out returns
    /// false and does not throw, so callers wrap it in an assertion.
    /// </summary>
    private static bool RunUntil(NetWorld n, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            n.Step();
        }
        return condition();
    }

    /// <summary>Submits the best floor of the first dungeon and waits for the places that come back.</summary>
    private static (int Place, int Total) Submit(NetWorld n, int bestFloor)
    {
        var dm = n.Dm;
        dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = bestFloor;
        dm.TotalNewRecord();
        // A total place of -1 means no answer yet. It has to be -1 on entry: in a world that
        // already had its places, the wait would end at once and return the old ones.
        Assert.True(RunUntil(n, () => dm.vTotalRankingScore.Max != -1));
        return (dm.vRankingList[DungeonType.NormalDungeon1].nNowRanking, dm.vTotalRankingScore.Max);
    }

    [Fact]
    public void Players_get_their_places_back_share_them_on_a_tie_and_see_each_other_in_the_lists()
    {
        Player a, b, c;
        using (var n = Game(out a))
        {
            Assert.Equal((1, 1), Submit(n, 300));
        }
        using (var n = Game(out b))
        {
            // 500 beats the 300 of the first player, who drops to second place without being told
            // until the next submission.
            Assert.Equal((1, 1), Submit(n, 500));
        }
        using (var n = Game(out c))
        {
            // 300 ties with the first player behind 500, so both hold place 2.
            Assert.Equal((2, 2), Submit(n, 300));
            // No floor was submitted for the gold dungeon, so it has no place, given as -1.
            Assert.Equal(-1, n.Dm.vRankingList[DungeonType.GoldDungeon].nNowRanking);

            // the list of the first dungeon, and the records of the one above
            var popup = RankingPopup.Open(DungeonType.NormalDungeon1)!;
            // The released touch block alone is not enough: the first cell must also have its data
            // before the rows can be read.
            Assert.True(RunUntil(n, () => !n.Dm.mTouchBlockFlag && popup.vSpecialRankingCell[0].mData is not null));
            var rows = popup.vSpecialRankingCell.Where(r => r.Object.ActiveSelf).Select(r => (r.mData!.nRankingCount, r.mData.nScore, r.mData.strUUID)).ToList();
            Assert.Equal([(1, 500, b.Uuid), (2, 300, a.Uuid), (2, 300, c.Uuid)], rows);
            // The name is empty because this player has not chosen one, which leaves the two
            // separating spaces at the end.
            Assert.Equal("Rank 2  ", popup.mMyTitleLabel.text);

            // The top row belongs to the second player, so the records shown must have floor 500,
            // not the 300 of the player who is looking.
            n.Finger.Tap(popup.vSpecialRankingCell[0].mViewButtonObject);
            Assert.True(RunUntil(n, () => PopupManager.instance.IsOpened(PopupType.RankingInfoPopup)));
            var info = PopupManager.instance.GetPopup<RankingInfoPopup>(PopupType.RankingInfoPopup)!;
            Assert.Equal(500, info.mRankingData!.vRankingList[DungeonType.NormalDungeon1].nFloor);
            Assert.Equal("Floor 500  Party Lv.0", info.vNormalCellList[0].DungeonInfoLabel.text);
        }
        using (var n = Game(out _, a))
        {
            // nothing improved: the periodic record still brings the places back
            Assert.Equal((2, 2), Submit(n, 300));
        }
    }

    [Fact]
    public void A_new_name_is_kept_a_refused_one_gives_way_to_the_name_before_and_the_same_name_sends_nothing()
    {
        using var n = Game(out var player);
        var dm = n.Dm;
        var popup = PopupManager.instance.CreatePopup<NicknameChangePopup>(PopupType.NicknameChangePopup)!;
        popup.Setting();
        n.Step(20);

        // A quote and a backslash would break a JSON body put together without escaping.
        popup.NameInput.Value = "Al\"pha\\";
        n.Finger.Tap(popup, "OkButton");
        Assert.True(dm.mTouchBlockFlag);
        Assert.True(RunUntil(n, () => !PopupManager.instance.IsOpened(PopupType.NicknameChangePopup)));
        Assert.Equal("Al\"pha\\", dm.mNickName);
        Assert.False(dm.mTouchBlockFlag);
        string? reply = null;
        // Signs in again to read the name from the server; `mNickName` alone would only prove the
        // local change.
        NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), (_, t) => reply = t);
        Assert.True(RunUntil(n, () => reply is not null));
        Assert.Equal("Al\"pha\\", SignInReply.Parse(reply!)!.nick);

        popup = PopupManager.instance.CreatePopup<NicknameChangePopup>(PopupType.NicknameChangePopup)!;
        popup.Setting();
        Assert.Equal("Al\"pha\\", popup.FieldText);
        // Counted just before the tap, so that any request made by the same name shows as a
        // difference.
        var calls = n.GameCalls.Count;
        n.Finger.Tap(popup, "OkButton");
        n.Step(5);
        Assert.Equal(calls, n.GameCalls.Count);
        Assert.Contains(TextManager.GetText("NicknameChangePopup_SameText"), RankingWorld.Toasts());

        // the server refuses a blank name: the one before comes back and the popup stays
        var complete = TextManager.GetText("NicknameChangePopup_CompleteText");
        // The toast of the first rename may still be listed, so its absence cannot be asked for.
        // The count must not grow, and it may shrink if that toast has gone by then.
        var completed = RankingWorld.Toasts().Count(t => t == complete);
        popup.NameInput.Value = "   ";
        n.Finger.Tap(popup, "OkButton");
        // The tap sets the touch block and the answer releases it, so this waits for the refusal
        // to be handled.
        Assert.True(RunUntil(n, () => !dm.mTouchBlockFlag));
        Assert.Equal("Al\"pha\\", dm.mNickName);
        Assert.True(PopupManager.instance.IsOpened(PopupType.NicknameChangePopup));
        Assert.True(RankingWorld.Toasts().Count(t => t == complete) <= completed);

        // the field takes no more than the server's length
        popup.NameInput.Value = new string('x', 40);
        Assert.Equal(NicknameChangePopup.MaxNickLength, popup.FieldText.Length);
        Assert.Equal(player.Uuid, dm.UniqueID);
    }

    [Fact]
    public void A_name_typed_with_blanks_around_it_is_kept_as_the_server_keeps_it_on_both_sides()
    {
        Player a;
        using (var n = Game(out a))
        {
            var dm = n.Dm;
            // Gives the player a place, so there is a row to wait for and a rank in the `Rank 1
            // Yo` line.
            Submit(n, 300);
            var finger = new Finger(n.World, () => n.Step());
            var list = RankingPopup.Open(DungeonType.NormalDungeon1)!;
            Assert.True(RunUntil(n, () => !dm.mTouchBlockFlag && list.vSpecialRankingCell[0].mData is not null));
            finger.Tap(list.Object.FindDescendant("NickNameButton")!);
            n.Step(20);
            var nick = PopupManager.instance.GetPopup<NicknameChangePopup>(PopupType.NicknameChangePopup)!;
            // The blanks are dropped on the way: the game must end up with `Yo`, the form the
            // server lists, or the two sides would show different names.
            nick.NameInput.Value = "  Yo  ";
            finger.Tap(nick.Object.FindDescendant("OkButton")!);
            Assert.True(RunUntil(n, () => !PopupManager.instance.IsOpened(PopupType.NicknameChangePopup)));
            n.Step(5);
            Assert.Equal("Yo", dm.mNickName);
            Assert.Equal("Rank 1  Yo", list.mMyTitleLabel.text);

            // the name as kept, typed again with blanks, is the same name: nothing is sent
            finger.Tap(list.Object.FindDescendant("NickNameButton")!);
            n.Step(20);
            // Fetched again after reopening, so the test does not depend on the popup being the
            // same object as before.
            nick = PopupManager.instance.GetPopup<NicknameChangePopup>(PopupType.NicknameChangePopup)!;
            Assert.Equal("Yo", nick.FieldText);
            nick.NameInput.Value = "Yo ";
            var calls = n.GameCalls.Count;
            finger.Tap(nick.Object.FindDescendant("OkButton")!);
            n.Step(5);
            Assert.Equal(calls, n.GameCalls.Count);
            Assert.Contains(TextManager.GetText("NicknameChangePopup_SameText"), RankingWorld.Toasts());
        }
        using (var n = Game(out _))
        {
            // the other player's list names the first as the first sees itself
            var list = RankingPopup.Open(DungeonType.NormalDungeon1)!;
            Assert.True(RunUntil(n, () => !n.Dm.mTouchBlockFlag && list.vSpecialRankingCell[0].mData is not null));
            // The uuid ties the row to the first player, and the title shows that the trimmed name
            // is the one stored.
            Assert.Equal((a.Uuid, "1.  Yo"), (list.vSpecialRankingCell[0].mData!.strUUID, list.vSpecialRankingCell[0].mTitleLabel.text));
        }
    }

    [Fact]
    public async Task A_record_made_while_the_server_was_away_reaches_the_other_players_once_it_is_back()
    {
        Player a;
        using (var n = Game(out a))
        {
            var dm = n.Dm;
            Assert.Equal((1, 1), Submit(n, 300));
            // Read before the stop: the running game keeps the address it was given in `Game`, so
            // the new server has to listen on the same port.
            var port = new Uri(_server.BaseUrl).Port;
            await _server.StopAsync();
            await _server.DisposeAsync();

            // floor 401 cleared while the server is away: the record goes out and is lost
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 401;
            var calls = n.GameCalls.Count;
            dm.newRecord(DungeonType.NormalDungeon1, 401);
            // Both conditions are needed. `Busy` is also zero before the request has started, and
            // a higher call count alone does not say that the request has ended.
            Assert.True(RunUntil(n, () => n.GameCalls.Count > calls && n.Http.Busy == 0));
            n.Step(5);
            // The local record stays raised though the server did not get it, so offering floor
            // 401 to `newRecord` again would not count as an improvement.
            Assert.Equal(401, dm.vRankingList[DungeonType.NormalDungeon1].nFloor);

            // The same directory brings back the registered player and the earlier record, so the
            // token in the running game can still be used.
            _server = await EmbeddedServer.StartAsync(_dir, null, port);
            // the next periodic submission carries it again
            dm.vTotalRankingScore.Max = -1;
            dm.TotalNewRecord();
            // The first submission left 1 in `Max`. Without the reset to -1 above, this wait would
            // pass before the new answer came.
            Assert.True(RunUntil(n, () => dm.vTotalRankingScore.Max != -1));
        }
        using (var n = Game(out _))
        {
            var list = RankingPopup.Open(DungeonType.NormalDungeon1)!;
            Assert.True(RunUntil(n, () => !n.Dm.mTouchBlockFlag && list.vSpecialRankingCell[0].mData is not null));
            // Seen from a newly registered player: 401 and not 300 shows that the lost record
            // reached the server with the later submission.
            Assert.Equal((a.Uuid, 401), (list.vSpecialRankingCell[0].mData!.strUUID, list.vSpecialRankingCell[0].mData!.nScore));
        }
    }
}
