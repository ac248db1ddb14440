using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Server;
using Vornish.Game.Tests.Social;
using Vornish.Services.Offerwall;

namespace Vornish.Game.Tests.Store;

/// <summary>The offerwall's credits: completed on its screen, claimed after its dismissal, as magic stones.</summary>
public sealed class AdsOfferwallTests
{
    /// <summary>
    /// The transport to a real server that can lose the replies of the next claims: the server
    /// has done its work, the game never hears of it. It counts the replies it is keeping from the
    /// game, so the frames wait for every other reply rather than outrun it on manual time.
    /// </summary>
    private sealed class LosingHandler() : DelegatingHandler(new SocketsHttpHandler())
    {
        private int _losing;

        public int LoseClaims;
        public int Claims;

        public int Losing => Volatile.Read(ref _losing);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            var response = await base.SendAsync(request, ct);
            await response.Content.LoadIntoBufferAsync(ct);
            if (request.RequestUri!.AbsolutePath.EndsWith("/offerwall/tapjoy", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref Claims);
                if (Interlocked.Decrement(ref LoseClaims) >= 0)
                {
                    Interlocked.Increment(ref _losing);
                    try
                    {
                        // until the game gives up on it
                        await Task.Delay(Timeout.Infinite, ct);
                    }
                    finally
                    {
                        Interlocked.Decrement(ref _losing);
                    }
                }
            }
            return response;
        }
    }

    private static World NewWorld(HttpMessageHandler http, out HeadlessHost host)
    {
        Flow.GameRun.ResetStatics();
        var test = new GameTestWorld(new TestWorldOptions { Dt = 0.25f, Http = http, SystemLanguage = "en-US" });
        host = test.Host;
        return test.World;
    }

    private static string? Message() =>
        PopupManager.instance.PopupList.OfType<TextPopup>().LastOrDefault() is { } box ? box.TextLabel.Text : null;

    [Fact]
    public async Task A_completed_offer_is_paid_once_as_magic_stones_also_when_the_first_claim_s_reply_is_lost()
    {
        await using var server = await SocialServer.StartAsync();
        var device = await server.NewDevice();
        var http = new LosingHandler { LoseClaims = 1 };
        var world = NewWorld(http, out var host);
        try
        {
            void Step()
            {
                // every reply but a lost one in the frame loop's queue first (the lost count read first)
                Assert.True(Waits.Until(() => http.Losing >= world.Platform.Http.AwaitingReply), "a reply never reached the frame loop");
                host.StepOne();
            }
            bool Until(Func<bool> condition)
            {
                for (var i = 0; i < 200 && !condition(); i++)
                {
                    Step();
                }
                return condition();
            }

            GameBoot.UseServer(world, server.BaseUrl);
            var dm = DataManager.instance;
            dm.UniqueID = device.Uuid;
            dm.mServerConfirmToken = device.Token;
            var ads = QMAds.instance;
            ads.Init();
            Assert.True(Until(() => ads.mOfferwallPlacement is { IsContentReady: true }));

            // the offer is completed on the provider's screen and credited on the server
            ads.ShowOfferwall();
            var screen = OfferwallScreen.Showing(world)!;
            Assert.True(Until(() => screen.Offers.Count == 4), screen.Status);
            screen.Complete("stand-in-puzzle");
            Assert.True(Until(() => screen.Offers.Single(o => o.Id == "stand-in-puzzle").Done));
            Assert.StartsWith("15 magic stones credited", screen.Status);
            var cash = dm.sCash;

            // the first claim's reply never comes: after 5 s nothing is granted
            screen.Close();
            Assert.True(Until(() => http.Claims == 1));
            Assert.True(QMAds.m_bIsRequesting);
            for (var i = 0; i < 21; i++)
            {
                Step();
            }
            Assert.False(QMAds.m_bIsRequesting);
            Assert.Equal(cash, dm.sCash);
            Assert.Null(Message());

            // the next dismissal claims again and is paid
            Assert.True(Until(() => ads.mOfferwallPlacement!.IsContentReady));
            ads.ShowOfferwall();
            OfferwallScreen.Showing(world)!.Close();
            Assert.True(Until(() => dm.sCash != cash));
            Assert.Equal(cash + 15, dm.sCash);
            Assert.Equal(TextManager.Format("OfferwalRewardText", 15), Message());
            Assert.NotEqual("", world.Platform.Preferences.GetString(QMAds.OfferwallClaimKey));

            // and only once: the claim after names the granted one back and gets nothing more
            Assert.True(Until(() => ads.mOfferwallPlacement!.IsContentReady));
            ads.ShowOfferwall();
            OfferwallScreen.Showing(world)!.Close();
            Assert.True(Until(() => http.Claims == 3 && !QMAds.m_bIsRequesting));
            Step();
            Assert.Equal(cash + 15, dm.sCash);
        }
        finally
        {
            world.ShutDown();
            Flow.GameRun.ResetStatics();
        }
    }

    [Theory]
    [InlineData("""{"result":0,"rewards":15}""", 15)]
    [InlineData("""{"result":0,"rewards":0}""", 0)]
    [InlineData("""{"result":-1,"rewards":15}""", 0)]
    [InlineData("""{"rewards":15}""", 0)]
    [InlineData("not a reply", 0)]
    public void A_claim_grants_only_a_positive_number_of_stones_of_a_successful_reply(string reply, int stones)
    {
        using var n = new NetWorld(dt: 0.25f);
        var dm = n.Dm;
        dm.UniqueID = "device-1";
        dm.mServerConfirmToken = "token-1";
        var cash = dm.sCash;
        dm.StartRoutine(QMAds.requestRewards(QMAds.OfferwallURL, true));
        var call = n.Call(0);
        Assert.Equal(NetWorld.Base + "offerwall/tapjoy", call.Url);
        Assert.Contains("\"uuid\":\"device-1\"", call.Body);
        Assert.Contains("\"token\":\"token-1\"", call.Body);
        n.Answer(call, reply);
        n.Step(2);
        Assert.Equal(cash + stones, dm.sCash);
        Assert.Equal(stones > 0 ? TextManager.Format("OfferwalRewardText", stones) : null, Message());
        Assert.False(QMAds.m_bIsRequesting);
    }

    [Fact]
    public void A_claim_asked_for_while_one_runs_goes_out_after_it_never_beside_it()
    {
        using var n = new NetWorld(dt: 0.25f);
        var dm = n.Dm;
        dm.StartRoutine(QMAds.requestRewards(QMAds.OfferwallURL, true));
        dm.StartRoutine(QMAds.requestRewards(QMAds.OfferwallURL, true));
        dm.StartRoutine(QMAds.requestRewards(QMAds.OfferwallURL, true));
        var first = n.Call(0);
        n.Step(4);
        Assert.Single(n.GameCalls);
        n.Answer(first, """{"result":0,"rewards":4,"claim":"a1b2"}""");
        n.Step(2);
        var second = n.Call(1);
        Assert.Contains("\"claim\":\"a1b2\"", second.Body);
        n.Answer(second, """{"result":0,"rewards":0}""");
        n.Step(4);
        Assert.Equal(2, n.GameCalls.Count);
        Assert.False(QMAds.m_bIsRequesting);
    }
}
