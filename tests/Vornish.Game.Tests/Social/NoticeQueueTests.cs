using QMDefine;
using QMTextLanguage;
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

        for (var i = 0; i < 12; i++)
        {
            dm.StartNoti("p" + i, NotiPositionType.Gamble, i);
        }
        // the first starts at once; the next ten wait; the twelfth is dropped
        Assert.Equal(NotiState.Scale, dm.mNotiState);
        Assert.Equal(Enumerable.Range(0, 11).Select(i => "p" + i), dm.vNotiPoolList.Select(e => e.strNickName));

        dm.StartNoti("operators", NotiPositionType.Notice, 0);
        Assert.Equal(12, dm.vNotiPoolList.Count);
        Assert.Equal(NotiPositionType.Notice, dm.vNotiPoolList[^1].eNotiType);

        // notices may fill the queue up to its cap, never beyond
        for (var i = 0; i < 20; i++)
        {
            dm.StartNoti("notice " + i, NotiPositionType.Notice, 0);
        }
        Assert.Equal(DataManager.NotiPoolMaxCount, dm.vNotiPoolList.Count);
        Assert.Equal("notice 8", dm.vNotiPoolList[^1].strNickName);
    }

    [Fact]
    public void An_entry_waits_while_the_banner_runs_and_the_next_one_starts_when_it_ends()
    {
        using var pw = English();
        var dm = pw.Dm;
        dm.StartNoti("a", NotiPositionType.Gamble, 1);
        dm.mNotiState = NotiState.End;
        dm.mNotiPlayTime = 0.2f;

        dm.StartNoti("b", NotiPositionType.Gamble, 2);
        Assert.Equal((NotiState.End, 0.2f), (dm.mNotiState, dm.mNotiPlayTime));

        // the banner's end takes the first entry off and starts the next
        dm.vNotiPoolList.RemoveAt(0);
        dm.mNotiState = NotiState.None;
        dm.NotiStart();
        Assert.Equal((NotiState.Scale, 0f), (dm.mNotiState, dm.mNotiPlayTime));
        Assert.Equal("b", dm.vNotiPoolList[0].strNickName);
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
        foreach (var c in cases)
        {
            var entry = new QMStruct.NotiPoolObject { strNickName = c.Name, eNotiType = c.Type, nWeaponIndex = c.Index };
            Assert.Equal(c.Line, dm.NotiText(entry));
        }
    }
}
