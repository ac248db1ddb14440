/*
 * Checks the reports the game posts about a player: top items, support messages and generic log
 * lines. Most tests take a NetWorld from Reporting, which answers each call with success and gives
 * the player known numbers, then send a report through DataManager or Slack and read the recorded
 * call back by its index. Json, ReportText and FormParts take the recorded body apart, so the
 * checks compare decoded values and not raw request text. One test instead sends its reports to a
 * running SocialServer and reads the result from the operators' page.
 */
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Model;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Server;

namespace Vornish.Game.Tests.Social;

public sealed class ReportTests
{
    private const string Hostile = "<!channel> <http://evil.example|free gems> & co";
    /// <summary>
    /// Only the ampersand and the angle brackets change; the exclamation mark, the pipe and the
    /// rest stay as typed. Each is escaped once: a second pass would turn &amp;lt; into
    /// &amp;amp;lt; and fail the comparison.
    /// </summary>
    private const string Escaped = "&lt;!channel&gt; &lt;http://evil.example|free gems&gt; &amp; co";

    /// <summary>
    /// The gem and advert counters all differ, so two of them swapped in the report would show. The
    /// caller owns the returned world and disposes it.
    /// </summary>
    private static NetWorld Reporting()
    {
        var net = new NetWorld(_ => new TestHttp.Reply("{\"result\":0}"));
        var dm = net.Dm;
        dm.UniqueID = "u-1";
        dm.mCountryCode = "KR";
        // Seconds: the report divides by 60 and shows the remainder unpadded, so 3725 reads 62:5.
        dm.sTotalPlayLongTime = 3725;
        (dm.sCash, dm.sUseTotalMagicStone, dm.sGetTotalMagicStone, dm.sBuyTotalMagicStone) = (10, 20, 30, 40);
        (dm.FreeMagicStoneICount, dm.FreeMagicStoneVCount, dm.FreeGambleICount, dm.FreeGambleVCount) = (1, 2, 3, 4);
        (dm.FreeGoldICount, dm.FreeGoldVCount, dm.FreeHammerICount, dm.FreeHammerVCount, dm.GetADCash) = (5, 6, 7, 8, 9);
        return net;
    }

    private static JsonElement Json(string text)
    {
        // The document is disposed on return, which would invalidate its elements; the clone
        // outlives it.
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.Clone();
    }

    private static string ReportText(JsonElement message) => message.GetProperty("attachments")[0].GetProperty("text").GetString()!;

    /// <summary>
    /// Splits a recorded multipart body into its parts by name. The body was recorded as text, so
    /// this suits parts that are valid UTF-8; of two parts with one name the later is kept.
    /// </summary>
    private static async Task<Dictionary<string, string>> FormParts(TestHttp.Call call)
    {
        // The header may quote the boundary, while the reader needs it bare to match the
        // separators in the body.
        var boundary = Microsoft.Net.Http.Headers.HeaderUtilities.RemoveQuotes(Microsoft.Net.Http.Headers.MediaTypeHeaderValue.Parse(call.ContentType).Boundary).Value!;
        var reader = new MultipartReader(boundary, new MemoryStream(Encoding.UTF8.GetBytes(call.Body)));
        var parts = new Dictionary<string, string>();
        while (await reader.ReadNextSectionAsync() is { } section)
        {
            var name = Microsoft.Net.Http.Headers.ContentDispositionHeaderValue.Parse(section.ContentDisposition).Name.Value!.Trim('"');
            // Each section is a stream over the shared body, so it is read to its end before the
            // next one is asked for.
            parts[name] = await new StreamReader(section.Body).ReadToEndAsync();
        }
        return parts;
    }

    [Fact]
    public void A_top_item_report_has_its_lines_in_order_with_the_nickname_escaped_for_the_chat_service()
    {
        using var net = Reporting();
        // The fourth argument has no text in the tables, so the report falls back on the key
        // itself, and that is escaped like the nickname.
        net.Dm.sendGetSuperItem(Hostile, "Mix", 1380, "<not a text key>", 300);
        var call = net.Call(0);
        // Taken from the game's clock and not the machine's; the two agree only while no game
        // second passes between the report and this line.
        var clock = QMTime.Time.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

        Assert.Equal("/prod/reports/hooks/item", call.Path);
        Assert.Equal("application/json; charset=utf-8", call.ContentType);
        var message = Json(call.Body);
        Assert.Equal("vornishg Gamble", message.GetProperty("username").GetString());
        Assert.Equal("u-1", message.GetProperty("text").GetString());
        Assert.Equal(2, message.GetProperty("attachments").GetArrayLength());
        Assert.Equal("{}", message.GetProperty("attachments")[1].GetRawText());
        // Compares the names in sequence, so reordering the message's properties fails too.
        Assert.Equal(["username", "attachments", "text"], message.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            "`[PlayTime]` : 62:5\n`[AppVersion]` : 1.0.59\n`[Version]` : 59\n`[os]` : and\n"
            + "`[Gem]` : `N` : 10, `U` : 20, `G` : 30, `B` : 40 \n`[Consumed Gem]` : 300\n"
            + "`[AD]` : `MS` : 1/2, `GB` : 3/4, `GD` : 5/6, `HM` : 7/8 \n`[Get AD Gem]` : 9\n"
            + "`[UUID]` : u-1\n`[Country]` : KR\n`[NickName]` : " + Escaped + "\n`[Type]` : Mix\n`[ItemIndex]` : 1380\n"
            + "`[ItemName]` : &lt;not a text key&gt;\n`[QMTime]` : " + clock + "\n",
            ReportText(message));
    }

    [Fact]
    public async Task A_support_message_is_a_form_of_the_report_and_the_save_and_survives_quotes_and_line_breaks()
    {
        using var net = Reporting();
        // The save is stored as Base64, and the form's data part is expected to carry the decoded
        // bytes.
        net.World.Platform.Preferences.SetString(DataManager.SaveDataKey, Convert.ToBase64String("SAVE"u8.ToArray()));
        net.Dm.sendVOC("me@example.com", "It said \"no\"\nthen <b>closed</b>");
        var call = net.Call(0);

        Assert.Equal("/prod/dev/voc/", call.Path);
        Assert.StartsWith("multipart/form-data", call.ContentType);
        var parts = await FormParts(call);
        Assert.Equal("SAVE", parts["data"]);
        var message = Json(parts["json"]);
        Assert.Equal("vornishg VOC", message.GetProperty("username").GetString());
        var attachment = message.GetProperty("attachments")[0];
        // After parsing, the quotes and the line break are back as typed, and only the angle
        // brackets differ.
        Assert.Equal("It said \"no\"\nthen &lt;b&gt;closed&lt;/b&gt;", attachment.GetProperty("title").GetString());
        var text = ReportText(message);
        Assert.StartsWith("`[email]` : me@example.com\n`[PlayTime]` : 62:5\n", text);
        // no nickname yet: no nickname line
        Assert.DoesNotContain("NickName", text);
        // The item report puts the player's id in this top-level text; a support message has none.
        Assert.False(message.TryGetProperty("text", out _));
    }

    [Fact]
    public void Reports_go_only_where_there_is_an_address_and_not_for_a_player_of_the_china_build_without_a_cloud_account()
    {
        using var net = Reporting();
        var dm = net.Dm;

        // the generic report's "Abusing" channel has no address
        new Slack().Push(Slack.Channel.Abusing, "nothing");
        // Set only after the push above, which therefore ran under KR: its silence comes from the
        // missing address and not from the country.
        dm.mCountryCode = "CN";
        dm.sendGetSuperItem("n", "Mix", 1, "k", 0);
        dm.mSlack.LogPush("HeroPackage");
        // A few frames give a wrongly queued request the chance to go out before the check that
        // none did.
        net.Step(3);
        Assert.Empty(net.GameCalls);

        // a cloud account, or another country, lets them through
        net.SignInGameServices();
        // The country is still CN, so the account alone makes the difference from the same call
        // above.
        dm.mSlack.LogPush("HeroPackage");
        var withAccount = net.Call(0);
        // LogPush has its own route: it posts to the abusing hook, although Push on the Abusing
        // channel sends nothing.
        Assert.Equal("/prod/reports/hooks/abusing", withAccount.Path);
        var message = Json(withAccount.Body);
        Assert.Equal("vornishg HeroPackage", message.GetProperty("username").GetString());
        Assert.StartsWith("`[Type]` : HeroPackage\n", ReportText(message));

        new Slack().Push(Slack.Channel.Log, "a generic one");
        var generic = Json(net.Call(1).Body);
        Assert.Equal("/prod/reports/hooks/log", net.Call(1).Path);
        Assert.Equal("a generic one", generic.GetProperty("attachments")[0].GetProperty("title").GetString());
        Assert.StartsWith("`[Stage]` : 0\n", ReportText(generic));
    }

    [Fact]
    public async Task An_operator_report_and_a_support_message_reach_the_stand_in_with_the_nickname_escaped()
    {
        await using var server = await SocialServer.StartAsync();
        var device = await server.NewDevice();
        using var pw = new PlayerWorld();
        // Changes the addresses of the current world, so the PlayerWorld has to exist by now and
        // the reports must come after.
        server.ServeGame();
        var dm = pw.Dm;
        (dm.UniqueID, dm.mServerConfirmToken) = (device.Uuid, device.Token);
        dm.mCountryCode = "US";
        dm.mNickName = Hostile;
        // 321 raw bytes make 428 Base64 characters, so the 321 on the operators' page shows that
        // the decoded save arrived.
        pw.Prefs.SetString(DataManager.SaveDataKey, Convert.ToBase64String(new byte[321]));

        dm.sendGetSuperItem(dm.mNickName, "Legend", 1380, "<b>x</b>", 12);
        dm.sendVOC("<script>alert(1)</script>", "Please help " + Hostile);

        // the server keeps a report before it answers it
        Assert.True(Waits.Until(() => pw.World.Platform.Http.AwaitingReply == 0), "the reports were never answered");
        var page = await server.OperatorsPage();
        Assert.True(page.Contains("webhook / item", StringComparison.Ordinal) && page.Contains("support / voc", StringComparison.Ordinal), "the reports never arrived: " + page);

        // the name mentions no one and links nowhere: it shows as typed, in both reports
        var shown = "&lt;!channel&gt; &lt;http://evil.example|free gems&gt; &amp; co";
        // The page is HTML, so finding the escaped form in its source means a browser shows the
        // name as plain characters.
        Assert.Contains("`[NickName]` : " + shown, page);
        Assert.Contains("<i>Please help " + shown + "</i>", page);
        Assert.DoesNotContain("<u>", page);
        Assert.DoesNotContain("<script>", page);
        Assert.Contains("321 bytes of save attached", page);

        // the device's proof went beside the reports, never into them
        Assert.DoesNotContain(device.Token, page);
    }

    [Fact]
    public void Only_reports_to_the_games_own_server_carry_the_devices_proof()
    {
        using var net = Reporting();
        net.Dm.mServerConfirmToken = "confirm-token";
        net.Dm.sendGetSuperItem("n", "Mix", 1, "k", 0);
        var own = net.Call(0);
        Assert.Equal("u-1", own.Headers[ReportAddresses.UuidHeader]);
        Assert.Equal("confirm-token", own.Headers[ReportAddresses.TokenHeader]);
        Assert.DoesNotContain("confirm-token", own.Body);

        // an outside chat service's webhook (a build setting) is never handed the token
        ReportAddresses.GetItemUrl = "https://hooks.chat.example/services/T0/B0/x";
        // The same report as before with only the address changed, so a missing header can only
        // come from where it is sent.
        net.Dm.sendGetSuperItem("n", "Mix", 1, "k", 0);
        Assert.False(net.Call(1).Headers.ContainsKey(ReportAddresses.TokenHeader));
    }
}
