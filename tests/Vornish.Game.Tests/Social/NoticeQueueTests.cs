/*
 * Tests the queue of banner announcements in three ways: how many entries it takes, how the town
 * banner plays them, and what line of text each type produces. StartNoti appends to vNotiPoolList
 * and mNotiState tracks the entry on show, which stays in the list while it plays. The queue and
 * text tests need just a PlayerWorld with its texts loaded, while the banner test steps a whole
 * town scene, because the state moves on with its frames.
 */
using QMDefine;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Social;

public sealed class NoticeQueueTests
{
    private static PlayerWorld English()
    {
        var pw = new PlayerWorld();
        TextManager.instance.TextInitialize();
        pw.Dm.m_eCountryCode = QMCountryCode.US;
        return pw;
    }

    [Fact]
    public void Announcements_queue_in_order_up_to_eleven_notices_still_fit_and_the_whole_queue_is_capped()
    {
        using var pw = English();
        var dm = pw.Dm;

        // The entry on show counts too, so p0 playing and p1 to p10 waiting make eleven, and p11
        // is refused.
        for (var i = 0; i < 12; i++)
        {
            dm.StartNoti("p" + i, NotiPositionType.Gamble, i);
        }
        // the first starts at once; the next ten wait; the twelfth is dropped
        Assert.Equal(NotiState.Scale, dm.mNotiState);
        Assert.Equal(Enumerable.Range(0, 11).Select(i => "p" + i), dm.vNotiPoolList.Select(e => e.strNickName));

        // A Notice still gets in where the twelfth gamble entry was refused, so the count goes
        // from 11 to 12.
        dm.StartNoti("operators", NotiPositionType.Notice, 0);
        Assert.Equal(12, dm.vNotiPoolList.Count);
        Assert.Equal(NotiPositionType.Notice, dm.vNotiPoolList[^1].eNotiType);

        // notices may fill the queue up to its cap, never beyond
        for (var i = 0; i < 20; i++)
        {
            // With 12 entries already queued, notice 0 to notice 8 bring the list to 21 and the
            // later ones are dropped, which is why the last name is "notice 8".
            dm.StartNoti("notice " + i, NotiPositionType.Notice, 0);
        }
        Assert.Equal(DataManager.NotiPoolMaxCount, dm.vNotiPoolList.Count);
        Assert.Equal("notice 8", dm.vNotiPoolList[^1].strNickName);
    }

    [Fact]
    public void The_town_banner_shows_a_name_as_typed_and_an_entry_arriving_while_it_closes_follows_without_a_gap()
    {
        using var g = new Town.GameWorld();
        var dm = g.Dm;
        dm.m_eCountryCode = QMCountryCode.US;
        var star6 = dm.mWeaponData!.mWeaponData.First(w => w.mGrade == Grade.Star6).mIndex;

        dm.StartNoti("[FF0000]Bob[-]", NotiPositionType.Gamble, star6);
        var label = g.Gm.mNotiLabel!;
        Assert.True(g.Gm.mNotiObject!.ActiveSelf);
        Assert.StartsWith("[FF0000]Bob[-] drew the 6-star ", label.text);
        // the brackets show as typed: the name cannot colour the banner
        Assert.False(label.GetUILabel().SupportMarkup);

        // a line this long scrolls on past the bar's 8 s until its tail has left
        g.Run(8.4f, 0.1f);
        // The scroll time depends on the width of the text, so this waits for the state to change,
        // bounded at 100 steps so that a stuck banner fails the assert below instead of hanging.
        for (var i = 0; i < 100 && dm.mNotiState == NotiState.Moving; i++)
        {
            g.Step(0.1f);
        }
        Assert.Equal(NotiState.End, dm.mNotiState);
        // Queued during End, Carol's entry must neither restart the banner nor replace Bob's text
        // until the closing is over.
        dm.StartNoti("Carol", NotiPositionType.Combination, star6);
        Assert.Equal(NotiState.End, dm.mNotiState);
        Assert.StartsWith("[FF0000]Bob", label.text);

        g.Run(0.4f, 0.1f);
        Assert.Equal(NotiState.Scale, dm.mNotiState);
        Assert.StartsWith("Carol mixed the 6-star ", label.text);
        // Bob's entry has left the list by now; the one remaining is Carol's, which is playing.
        Assert.Single(dm.vNotiPoolList);
    }

    [Fact]
    public void The_banner_line_names_the_player_the_stars_and_the_weapon_and_a_notice_shows_as_it_is()
    {
        using var pw = English();
        var dm = pw.Dm;
        var weapons = dm.mWeaponData!.mWeaponData;
        var star6 = weapons.First(w => w.mGrade == Grade.Star6);
        var legend5 = weapons.First(w => w.mGrade == Grade.Star5 && w.mLegendFlag);
        var sixName = TextManager.GetText(star6.mName);
        var legendName = TextManager.GetText(legend5.mName);

        (NotiPositionType Type, int Index, string Name, string Line)[] cases =
        [
            (NotiPositionType.Gamble, star6.mIndex, "[FF0000]Bob", $"[FF0000]Bob drew the 6-star {sixName} from a gamble!"),
            (NotiPositionType.Combination, star6.mIndex, "Bob", $"Bob mixed the 6-star {sixName}!"),
            (NotiPositionType.BuyLegendWeapon, legend5.mIndex, "Bob", $"Bob forged the legendary 5-star {legendName}!"),
            (NotiPositionType.Notice, 0, "Servers restart at {0} o'clock", "Servers restart at {0} o'clock"),
            (NotiPositionType.Reinforce, star6.mIndex, "Bob", ""),
        ];
        // NoticeLine is called without the queue. The notice case holds "{0}" to show that its
        // text is not run through a format, and Reinforce stands for a type that has no line.
        foreach (var c in cases)
        {
            var entry = new QMStruct.NotiPoolObject { strNickName = c.Name, eNotiType = c.Type, nWeaponIndex = c.Index };
            Assert.Equal(c.Line, QMPopup.OutcomePresenter.NoticeLine(entry, dm.mWeaponData));
        }
    }
}
