using System.Text.Json;
using Model;
using QMDefine;
using QMSocial;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// A six-star weapon from a gamble is reported to the operators with the gamble's type text and the
/// magic stones it cost, one report per six-star weapon, also while the chat is offline.
/// </summary>
// the odds it sets are the design's, which every world shares
[Collection(ProcessWide.Name)]
public sealed class GambleReportTests
{
    private const string ItemHook = "http://reports.test/prod/reports/hooks/item";

    private static readonly int[] SixStars = [0, 0, 0, 0, 0, 1];

    // four or six stars, so that a ten-fold gamble shows both the reported and the unreported
    private static readonly int[] FourOrSixStars = [0, 0, 0, 1, 0, 1];

    public static TheoryData<string, string, int> Gambles => new()
    {
        // what is played, the report's type text, the magic stones in each report
        { "Best", "Gamble3", 300 },
        { "BestFree", "Best", 0 },
        { "Define6", "Define6", 0 },
        { "Ten", "GambleX10", 3000 },
        { "BestAgain", "GambleMore", 270 },
        { "TenAgain", "GambleX10More", 2700 },
    };

    [Theory]
    [MemberData(nameof(Gambles))]
    public void Each_six_star_weapon_is_reported_with_its_gambles_type_text_and_price(string play, string type, int cost)
    {
        var http = new TestHttp { Route = _ => new TestHttp.Reply("{\"result\":0}") };
        var hook = ReportAddresses.GetItemUrl;
        var single = (int[])Common.Gamble3Per.Clone();
        var best = (int[])Common.BestGamblePer.Clone();
        try
        {
            SixStars.CopyTo(Common.BestGamblePer, 0);
            (play.StartsWith("Ten", StringComparison.Ordinal) ? FourOrSixStars : SixStars).CopyTo(Common.Gamble3Per, 0);
            using var w = new ShopWorld(d =>
            {
                d.sCash = 10_000;
                // a best ticket's free gamble takes the paid one's place
                d.sGambleBest = play == "BestFree" ? 1 : 0;
                d.sGambleDefines[5] = 1;
                d.sItemInventoryValue = 4;
            }, http);
            ReportAddresses.GetItemUrl = ItemHook;
            Assert.False(QMChat.instance.CanChat());
            w.OpenShop();

            // the buy-agains follow a gamble of their own kind, opened, whose reports are not this row's
            if (play == "BestAgain")
            {
                w.TapGamble("BestGamble");
                w.Settle();
                w.F.Tap(w.Result!.TouchButtonObject);
                w.Settle();
            }
            else if (play == "TenAgain")
            {
                w.TapGamble("BestGamble10");
                w.Settle();
                w.F.Tap(w.TenResult!.SingleOKayButton);
                w.Settle();
            }
            Sent(w);
            var before = http.Calls.Count;
            var listed = w.Weapons;

            switch (play)
            {
                case "Best": w.TapGamble("BestGamble"); break;
                case "BestFree": w.TapGamble("BestGamble", "FreeButton"); break;
                case "Define6": w.TapGamble("DefineGamble", "Define6"); break;
                case "Ten": w.TapGamble("BestGamble10"); break;
                case "BestAgain": w.F.Tap(w.Result!.MoreBuyButton); break;
                case "TenAgain": w.F.Tap(w.TenResult!.MoreBuyButton); break;
            }
            w.Settle();
            Sent(w);

            var sixStars = w.Dm.vItemList.Skip(listed)
                .Select(uo => w.Dm.TryGetTemplate(uo.ItemInfoIndex, out var t) ? t : default)
                .Where(t => t.mGrade == Grade.Star6)
                .Select(t => (type, cost, t.mIndex))
                .Order()
                .ToList();
            Assert.NotEmpty(sixStars);
            if (play.StartsWith("Ten", StringComparison.Ordinal))
            {
                Assert.Equal(10, w.Weapons - listed);
                Assert.InRange(sixStars.Count, 2, 9); // some of the nine are not six-star, and go unreported
            }
            // the posts travel side by side: their order is the network's
            var reports = http.Calls.Skip(before).Where(c => c.Url == ItemHook).Select(Report).Order().ToList();
            Assert.Equal(sixStars, reports);
        }
        finally
        {
            ReportAddresses.GetItemUrl = hook;
            single.CopyTo(Common.Gamble3Per, 0);
            best.CopyTo(Common.BestGamblePer, 0);
        }
    }

    // the frames run until every report posted has left and been answered: a frame once each reply is in the frame loop's queue
    private static void Sent(ShopWorld w)
    {
        var http = w.H.G.World.Platform.Http;
        for (var i = 0; i < 100 && http.InFlight > 0; i++)
        {
            Assert.True(Waits.Until(() => http.AwaitingReply == 0), "a report never left");
            w.H.G.Step();
        }
        Assert.Equal(0, http.InFlight);
    }

    private static (string Type, int Cost, int Index) Report(TestHttp.Call call)
    {
        using var doc = JsonDocument.Parse(call.Body);
        var lines = doc.RootElement.GetProperty("attachments")[0].GetProperty("text").GetString()!
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split(" : ", 2))
            .Where(p => p.Length == 2)
            .GroupBy(p => p[0])
            .ToDictionary(g => g.Key, g => g.First()[1]);
        return (lines["`[Type]`"], int.Parse(lines["`[Consumed Gem]`"], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(lines["`[ItemIndex]`"], System.Globalization.CultureInfo.InvariantCulture));
    }
}
