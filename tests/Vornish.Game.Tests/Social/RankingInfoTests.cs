/*
 * Covers the popup that shows another player's records, from the "/dinfo" reply to the labels and
 * the weapon details. TapRanker sets canned replies for the list and the record, opens the list
 * and taps the ranker's button; a good reply is parsed into an entry of vRankPool and shown, a bad
 * one is refused whole. The tests share the RankingWorld and its finger, and several go on tapping
 * in the same popups, so the order of closing and opening matters. InfoArray builds the flat
 * number array that the reply carries, by layout version and dungeon count.
 */
using QMData;
using QMDefine;
using QMSocial;

namespace Vornish.Game.Tests.Social;

public sealed class RankingInfoTests : IDisposable
{
    private readonly RankingWorld _w = new();

    private Finger? _finger;

    // the player's finger, a frame at a time
    private Finger F => _finger ??= new Finger(_w.Net.World, () => _w.Step());

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// A weapon is named in the reply by its position in the table. FindIndex gives -1 when no row
    /// matches.
    /// </summary>
    private int Row(Func<WeaponInfo, bool> match) => _w.Dm.mWeaponData!.mWeaponData.FindIndex(w => match(w));

    /// <summary>Opens a list holding one ranker and taps that ranker's row.</summary>
    private RankingCell TapRanker(DungeonType list, string info, string uuid = "ranker-1")
    {
        // The replies must be in place before the list opens, because opening it fetches the
        // rankers and the tap fetches the record.
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Rival[-]", 900, uuid));
        _w.Replies["/dinfo"] = info;
        RankingPopup.Open(list);
        _w.Settle();
        var popup = _w.Top<RankingPopup>(PopupType.RankingPopup);
        // "and" binds tighter than "or" here: special cells serve the types up to MagicDungeon and
        // those strictly between WorldDungeon and TotalKey; the rest, WorldDungeon among them, use
        // the normal cells.
        var cell = (list is <= DungeonType.MagicDungeon or > DungeonType.WorldDungeon and < RankingQueries.TotalKey ? popup.vSpecialRankingCell : popup.vNormalRankingCell)[0];
        F.Tap(cell.mViewButtonObject);
        _w.Settle(20);
        return cell;
    }

    private bool InfoOpen => _w.Popups.IsOpened(PopupType.RankingInfoPopup);

    [Fact]
    public void A_version_3_reply_fills_the_normal_page_and_the_ranker_is_kept_for_the_next_tap()
    {
        var sword = Row(w => w.mGrade == Grade.Star2 && !w.mLegendFlag);
        // The values are chosen for what they turn into: speed 1234 is in thousandths, weapon
        // 99,999 is past the table, job 0 is the slot's own hero, and level 6 counts from zero.
        var info = new InfoArray(3, 15)
            .Floor(DungeonType.NormalDungeon1, 321, 12)
            .Weapon(DungeonType.NormalDungeon1, 0, sword, speed: 1234)
            .Weapon(DungeonType.NormalDungeon1, 1, 99_999)
            .Hero(DungeonType.NormalDungeon3, 2, 0, level: 6)
            .Hero(DungeonType.NormalDungeon1, 1, 3, reinforce: 2);
        // The first dungeon is unlocked and the second is not, so the page shows both a go button
        // and a lock.
        _w.Dm.vDungeonDataList[DungeonType.NormalDungeon1].mUnlockFlag = true;
        _w.Dm.mCountryCode = "US&type=x";
        var cell = TapRanker(DungeonType.NormalDungeon1, info.Reply(), uuid: "ranker 1&target=me");

        // every value is escaped: an odd id or country cannot add to the query
        var call = _w.CallsTo("/dinfo")[0];
        Assert.Equal(("ranker 1&target=me", "US&type=x", "me-uuid"), (call.Query("target"), call.Query("locale"), call.Query("uuid")));
        // Unescaped, the two "&" in the id and the country would make six parts of these four.
        Assert.Equal(4, call.Uri.Query.Split('&').Length);
        var popup = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup);
        Assert.True(popup.NormalParent.ActiveSelf);
        Assert.False(popup.SpecialParent.ActiveSelf);
        Assert.Equal("Rival[-]", popup.NickNameLabel.text);
        // With markup off, the "[-]" in the name is drawn as text instead of being taken as a
        // colour code.
        Assert.False(popup.NickNameLabel.GetUILabel().SupportMarkup);

        var first = popup.vNormalCellList[0];
        Assert.Equal("Floor 321  Party Lv.12", first.DungeonInfoLabel.text);
        Assert.True(first.GoDungeonButton.ActiveSelf);
        Assert.False(popup.vNormalCellList[1].GoDungeonButton.ActiveSelf);
        Assert.True(popup.vNormalCellList[1].GoDungeonLockButton.ActiveSelf);
        // a weapon of the table, one beyond it, and empty slots with no mark
        Assert.Equal(_w.Dm.mWeaponData!.GetWeaponInfo(sword).mSpriteName, first.ItemSprites[0].SpriteName);
        Assert.True(first.ItemSprites[0].Object.ActiveSelf);
        Assert.Equal("star2", first.GradeSprites[0].SpriteName);
        // The none mark belongs to a weapon index the table lacks, as in slot 1; an untouched slot
        // such as 2 shows neither mark nor sprite.
        Assert.False(first.mWeaponNoneSprite[0].ActiveSelf);
        Assert.True(first.mWeaponNoneSprite[1].ActiveSelf);
        Assert.False(first.ItemSprites[1].Object.ActiveSelf);
        Assert.False(first.mWeaponNoneSprite[2].ActiveSelf);
        Assert.False(first.ItemSprites[2].Object.ActiveSelf);
        // Job 3 with reinforcement 2 picks the sprite, and the star shown is the reinforcement
        // plus one.
        Assert.Equal(_w.Dm.GetRankHeroJobSpriteName(3, 2), first.HeroSprites[1].SpriteName);
        Assert.Equal("star3", first.HeroGradeSprites[1].SpriteName);
        // job 0 is the party slot's own hero: slot 2 of the third dungeon is hero 13
        var third = popup.vNormalCellList[2];
        // Five slots to a dungeon, counted from one: 2 x 5 + 2 + 1 = 13.
        Assert.Equal("13", third.HeroSprites[2].SpriteName);
        Assert.Equal("star1", third.HeroGradeSprites[2].SpriteName);
        Assert.Equal("Lv.7", third.HeroLevelLabels[2].text);

        var ranker = Assert.Single(_w.Dm.vRankPool);
        Assert.Equal(15, ranker.vRankingList.Count);
        Assert.Equal(1.234f, ranker.vRankingList[DungeonType.NormalDungeon1].vUOs[0].stat.sAttSpeed, 5);

        // The second tap is answered from vRankPool: the popup opens again while the number of
        // "/dinfo" calls stays at one.
        F.Tap(popup.CloseButton.Object);
        _w.Step(20);
        F.Tap(cell.mViewButtonObject);
        _w.Step(20);
        Assert.True(InfoOpen);
        Assert.Single(_w.CallsTo("/dinfo"));
        Assert.Single(_w.Dm.vRankPool);
    }

    [Fact]
    public void A_longer_array_is_read_the_same_and_a_version_2_ranker_shows_empty_treasure_and_world_cells()
    {
        // Version 2 is sent here with 14 dungeons although 13 are kept, so the surplus one must be
        // ignored. The floor of -1 must show as 0.
        TapRanker(DungeonType.WorldDungeon, new InfoArray(2, 14).Floor(DungeonType.GoldDungeon, 55).Floor(DungeonType.FireDungeon, -1).Reply());
        var popup = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup);
        Assert.True(popup.SpecialParent.ActiveSelf);
        Assert.Equal(13, _w.Dm.vRankPool[0].vRankingList.Count);
        Assert.Equal("Record 55", popup.vSpecialCellList[0].DungeonInfoLabel.text);
        Assert.Equal("Record 0", popup.vSpecialCellList[1].DungeonInfoLabel.text);
        // From the ninth special cell on, a version 2 ranker has no record, so the cell must cope
        // with null and stay locked.
        foreach (var empty in popup.vSpecialCellList[8..])
        {
            Assert.Null(empty.mRankingData);
            Assert.Equal("Record 0", empty.DungeonInfoLabel.text);
            Assert.True(empty.GoDungeonLockButton.ActiveSelf);
            Assert.False(empty.GoDungeonButton.ActiveSelf);
        }
    }

    public static TheoryData<string, string?> RefusedReplies()
    {
        // A valid version 3 array; most rows below spoil one thing in it, so a refusal can be put
        // down to that one change.
        var v3 = new InfoArray(3, 15).Numbers();
        string Info(IEnumerable<object> items) => "{\"result\":0,\"info\":[" + string.Join(",", items) + "]}";
        // The second column is the toast expected; null means the reply is refused without one.
        return new TheoryData<string, string?>
        {
            { Info(v3[..^1].Cast<object>()), null },                              // one number short
            { Info(new InfoArray(4, 15).Numbers().Cast<object>()), null },        // an unknown layout
            { Info(new InfoArray(-3, 15).Numbers().Cast<object>()), null },
            { Info(v3.Select((n, i) => i == 2 ? (object)"\"x\"" : n)), null },    // an element that is no number
            { Info(v3.Select((n, i) => i == 4 ? (object)3_000_000_000L : n)), null }, // a level beyond 32 bits
            { Info(v3.Select((n, i) => i == 6 ? (object)1.5 : n)), null },
            { "{\"result\":0,\"info\":{\"a\":1}}", null },
            { "{\"result\":-2,\"info\":[3]}", null },
            { "{\"result\":-500}", "Network Error" },                   // the server failed itself
            { "{\"result\":0}", null },
            { "{\"result\":0,\"info\":[]}", "Not User Infomation" },
            { "{\"info\":[3]}", "Network Error" },
            { "", "Network Error" },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedReplies))]
    public void A_reply_that_is_not_a_whole_record_shows_and_keeps_nothing(string reply, string? toast)
    {
        TapRanker(DungeonType.NormalDungeon1, reply);
        Assert.False(InfoOpen);
        Assert.Empty(_w.Dm.vRankPool);
        // The touch block must be lifted on a refusal as well, or the player could not tap again.
        Assert.False(_w.Dm.mTouchBlockFlag);
        if (toast is not null)
        {
            Assert.Contains(toast, RankingWorld.Toasts());
        }
        else
        {
            Assert.Empty(RankingWorld.Toasts());
        }
    }

    [Fact]
    public void Hostile_indexes_show_their_none_marks_and_a_zero_speed_weapon_has_no_dps()
    {
        var sword = Row(w => w.mGrade == Grade.Star1 && !w.mLegendFlag);
        // Extremes for each field: indexes below zero and past the tables, levels and
        // reinforcements at the ends of 32 bits, attacks beyond 32 bits, and speeds of zero and
        // below.
        var info = new InfoArray(3, 15)
            .Hero(DungeonType.NormalDungeon1, 0, -7)
            .Hero(DungeonType.NormalDungeon1, 1, int.MaxValue)
            .Hero(DungeonType.NormalDungeon1, 2, 5, reinforce: int.MinValue, level: int.MaxValue)
            .Weapon(DungeonType.NormalDungeon1, 0, -5)
            .Weapon(DungeonType.NormalDungeon1, 1, int.MaxValue)
            .Weapon(DungeonType.NormalDungeon1, 2, sword, level: int.MaxValue, min: 5_000_000_000, max: 6_000_000_000, speed: 0, reinforce: int.MaxValue)
            .Weapon(DungeonType.NormalDungeon1, 3, sword, level: int.MinValue, speed: -400)
            .Hero(DungeonType.GoldDungeon, 0, -1)
            .Hero(DungeonType.GoldDungeon, 1, -9);
        TapRanker(DungeonType.NormalDungeon1, info.Reply());
        var cell = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup).vNormalCellList[0];
        Assert.True(cell.mHeroNoneSprite[0].ActiveSelf);
        Assert.False(cell.HeroSprites[0].Object.ActiveSelf);
        Assert.True(cell.mHeroNoneSprite[1].ActiveSelf);
        // The lowest possible reinforcement is held at the first star instead of naming a sprite
        // that does not exist.
        Assert.Equal("star1", cell.HeroGradeSprites[2].SpriteName);
        // The label adds one to the level; for int.MaxValue that needs 64 bits, otherwise it would
        // wrap to a negative number.
        Assert.Equal("Lv.2147483648", cell.HeroLevelLabels[2].text);
        Assert.True(cell.mWeaponNoneSprite[0].ActiveSelf);
        Assert.True(cell.mWeaponNoneSprite[1].ActiveSelf);

        // the cell is reused: the next ranker's own hero in that slot shows again
        var next = _w.Dm.vRankPool[0].vRankingList[DungeonType.NormalDungeon2];
        // The record is the second dungeon's, but the cell is told it is the first, and slot 0 of
        // the first is hero 1. The sprite hidden for index -7 has to be switched on again.
        cell.Setting(DungeonType.NormalDungeon1, next);
        Assert.True(cell.HeroSprites[0].Object.ActiveSelf);
        Assert.Equal("1", cell.HeroSprites[0].SpriteName);
        // The hostile record goes back in, because the taps below open the weapons in its slots 2
        // and 3.
        cell.Setting(DungeonType.NormalDungeon1, _w.Dm.vRankPool[0].vRankingList[DungeonType.NormalDungeon1]);

        // the weapon details of a huge, zero-speed weapon
        var f = F;
        f.Tap(cell.ItemBackgroundButtons[2].Object);
        _w.Step(20);
        var details = _w.Top<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup);
        Assert.Equal(5_000_000_000, details.mUO!.stat.sMinAtt);
        // Attack divided by a speed of zero would be infinite, so the figure is set to 0.
        Assert.Equal("0", details.mDPSValueLabel.Text);
        Assert.Equal(0, details.mUO.stat.sDPS);
        // Levels past 30 are shown as the excess: 2147483647 - 30 = 2147483617.
        Assert.Equal("Max+2147483617", details.mLevelLabel.text);

        // the slot names a table row of another player's weapon: its tap opens nothing of the player's own
        var open = _w.Popups.PopupList.Count;
        f.Tap(details.mWeaponObject.mUBackgroundButton!.Object);
        _w.Step(20);
        // The number of open popups is compared before and after, so a new popup of whatever type
        // would be noticed.
        Assert.Equal(open, _w.Popups.PopupList.Count);
        Assert.Equal(PopupType.RankingItemInfoPopup, _w.Popups.GetTopDepthPopupType());

        // the details put away, the next weapon's
        f.Tap(details.CloseButton.Object);
        _w.Step(20);
        // Slot 3 has a negative speed, which must also give 0 and not a negative figure.
        f.Tap(cell.ItemBackgroundButtons[3].Object);
        _w.Step(20);
        Assert.Same(details, _w.Top<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup));
        Assert.Equal("0", details.mDPSValueLabel.Text);

        // an empty slot opens nothing
        f.Tap(details.CloseButton.Object);
        _w.Step(20);
        open = _w.Popups.PopupList.Count;
        // Slot 4 was given no weapon in the array above.
        f.Tap(cell.ItemBackgroundButtons[4].Object);
        _w.Step(20);
        Assert.Equal(open, _w.Popups.PopupList.Count);
        Assert.False(_w.Popups.IsOpened(PopupType.RankingItemInfoPopup));
    }
}
