/*
 * Tests the offerwall over HTTP: completing an offer records a credit, and a claim hands out what
 * is due together with a claim id. The credit stays due until a later claim names that id back, so
 * a lost reply costs the player nothing. Complete and Claim build their requests with Signed, and
 * Due unpacks a claim's answer; all of them need fx to be set by the test first. Rows are counted
 * before and after, as the store may already hold credits.
 */
using System.Net;

namespace Vornish.Server.Tests;

public sealed class OfferwallTests(StoreFixtures stores) : IClassFixture<StoreFixtures>
{
    private ServerFixture fx = null!;

    /// <summary>
    /// The extra members are pasted in as raw JSON after the token, so they must start with a
    /// comma. An empty token is sent as it is; the player's own goes out when the argument is null.
    /// </summary>
    private static string Signed(Player p, string members = "", string? token = null) =>
        $$"""{"app":"vornishg","os":"and","appVersion":"1.0.59","uuid":"{{p.Uuid}}","token":"{{token ?? p.Token}}"{{members}}}""";

    private Task<Answer> Complete(Player p, string offer, string? token = null) =>
        fx.Post("offerwall/complete", Signed(p, $$""","offer":{{System.Text.Json.JsonSerializer.Serialize(offer)}}""", token), "application/json");

    /// <summary>
    /// The claim id is pasted in without escaping, so a test value must not contain a double quote
    /// or a backslash. The blank at the end keeps the JSON quote apart from the closing quotes of
    /// the raw string and means nothing in JSON.
    /// </summary>
    private Task<Answer> Claim(Player p, string? granted = null, string path = "offerwall/tapjoy", string? token = null) =>
        fx.Post(path, Signed(p, granted is null ? "" : $$""","claim":"{{granted}}" """, token), "application/json");

    /// <summary>
    /// Insists on result 0, then returns the stones due and the claim id. When nothing is due the
    /// answer is expected to carry no id, which gives (0, null).
    /// </summary>
    private static (int Rewards, string? Claim) Due(Answer a)
    {
        Assert.Equal(0, a.Result);
        return (a.Body.GetProperty("rewards").GetInt32(), a.Body.TryGetProperty("claim", out var c) ? c.GetString() : null);
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task A_credit_is_handed_out_until_a_claim_names_it_back_and_then_never_again(string store)
    {
        fx = await stores.On(store);
        var p = await fx.NewPlayer();
        Assert.Equal((0, null), Due(await Claim(p)));

        Assert.Equal(15, (await Complete(p, "stand-in-puzzle")).Body.GetProperty("stones").GetInt32());
        var first = Due(await Claim(p));
        Assert.Equal(15, first.Rewards);

        // that reply was lost: the game names nothing back, and the next claim hands the credit out again
        var again = Due(await Claim(p));
        Assert.Equal(15, again.Rewards);
        // A new id for each handing out lets the server tell which reply the game received.
        Assert.NotEqual(first.Claim, again.Claim);

        // the lost claim's id no longer pays anything; the one granted does, once
        Assert.Equal(5, (await Complete(p, "stand-in-survey")).Body.GetProperty("stones").GetInt32());
        // Naming the second id settles the 15, leaving the 5 of the survey. Had the 15 stayed
        // open, this would be 20.
        var next = Due(await Claim(p, again.Claim));
        Assert.Equal(5, next.Rewards);
        Assert.Equal((0, null), Due(await Claim(p, next.Claim)));
        // An id that was replaced earlier is answered like an ordinary claim with nothing due, not
        // as an error.
        Assert.Equal((0, null), Due(await Claim(p, first.Claim)));

        // the second provider's path claims the same credits; another product is not a path
        Assert.Equal(30, (await Complete(p, "stand-in-level")).Body.GetProperty("stones").GetInt32());
        Assert.Equal(30, Due(await Claim(p, path: "offerwall/adpopcorn/vornish")).Rewards);
        var other = await Claim(p, path: "offerwall/adpopcorn/other");
        Assert.Equal((HttpStatusCode.NotFound, -1), (other.Status, other.Result));
    }

    [Theory, OnSqlite, OnPostgres]
    public async Task An_offer_credits_once_per_device_and_only_offers_of_the_list_credit(string store)
    {
        fx = await stores.On(store);
        var p = await fx.NewPlayer();
        var q = await fx.NewPlayer();
        long credits = fx.Count("offerwall_credits");

        Assert.Equal(0, (await Complete(p, "stand-in-trailer")).Result);
        Assert.Equal(-2, (await Complete(p, "stand-in-trailer")).Result);
        Assert.Equal(0, (await Complete(q, "stand-in-trailer")).Result);
        foreach (var offer in new[] { "", "no-such-offer", "stand-in-puzzle' OR 1=1 --" })
        {
            Assert.Equal(-2, (await Complete(p, offer)).Result);
        }
        // Five calls were made after the first one, but just the first completion by p and the one
        // by q add a row. The repeat and the three unknown ids add none.
        Assert.Equal(credits + 2, fx.Count("offerwall_credits"));

        var list = await fx.Post("offerwall/offers", Signed(p), "application/json");
        var offers = list.Body.GetProperty("offers").EnumerateArray().ToList();
        Assert.Equal(4, offers.Count);
        // The list is the player's own: it marks as done what p completed, and the refused ids
        // leave no trace in it.
        Assert.Equal(["stand-in-trailer"], offers.Where(o => o.GetProperty("done").GetBoolean()).Select(o => o.GetProperty("id").GetString()));
        Assert.Equal(3, Due(await Claim(p)).Rewards);
    }

    [Fact]
    public async Task Every_offerwall_call_needs_the_device_s_confirm_token()
    {
        fx = await stores.On(Stores.Sqlite);
        var p = await fx.NewPlayer();
        Assert.Equal(0, (await Complete(p, "stand-in-survey")).Result);
        long credits = fx.Count("offerwall_credits");

        Assert.Equal(-4, (await Complete(p, "stand-in-puzzle", token: "stolen")).Result);
        Assert.Equal(-4, (await fx.Post("offerwall/offers", Signed(p, token: ""), "application/json")).Result);
        // Changes the first character and keeps the rest, so the token has the right length and
        // differs in one place. The 0 and 1 swap makes sure it does differ.
        var forged = await Claim(p, token: (p.Token[0] == '0' ? "1" : "0") + p.Token[1..]);
        Assert.Equal(-4, forged.Result);
        Assert.False(forged.Body.TryGetProperty("rewards", out _));
        Assert.Equal(credits, fx.Count("offerwall_credits"));

        // what the refused claim did not get is still due
        Assert.Equal(5, Due(await Claim(p)).Rewards);

        // a claim id that is not one of ours is refused outright
        var odd = await Claim(p, "x'; DROP TABLE offerwall_credits; --");
        Assert.Equal((HttpStatusCode.BadRequest, -1), (odd.Status, odd.Result));
    }
}
