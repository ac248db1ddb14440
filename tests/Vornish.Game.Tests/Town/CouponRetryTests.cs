using QMNetwork;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Tests.Server;
using Vornish.Server;

namespace Vornish.Game.Tests.Town;

/// <summary>A coupon whose reply the game lost to its time-out, redeemed again through the embedded server.</summary>
public sealed class CouponRetryTests
{
    /// <summary>Lets the first coupon request reach the server, then keeps its reply from the game until it gives up.</summary>
    private sealed class LoseFirstCouponReply : DelegatingHandler
    {
        private int _seen;

        public TaskCompletionSource Redeemed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken ct)
        {
            if (!request.RequestUri!.AbsolutePath.EndsWith("/sign/coupon", StringComparison.Ordinal) || Interlocked.Increment(ref _seen) != 1)
            {
                return await base.SendAsync(request, ct);
            }
            using (await base.SendAsync(request, CancellationToken.None))
            {
                Redeemed.TrySetResult();
            }
            // the reply is lost: held until the game gives up on it
            await Task.Delay(Timeout.Infinite, ct);
            throw new InvalidOperationException("never");
        }
    }

    [Fact]
    public async Task A_code_retried_after_a_lost_reply_grants_once_and_a_third_try_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-coupon-").FullName;
        await using var server = await EmbeddedServer.StartAsync(dir);
        var lose = new LoseFirstCouponReply { InnerHandler = new SocketsHttpHandler() };
        using var n = new NetWorld(dt: 1f / 60f, http: new TestHttp { InnerHandler = lose });
        GameBoot.UseServer(n.World, server.BaseUrl);
        var dm = n.Dm;
        dm.ReadDataFile(false, null);
        var registered = new List<bool>();
        NetworkManager.instance.Web_Request(new Web_RegistPushToken(registered.Add), false);
        Assert.True(RunUntil(n, () => registered.Count > 0) && registered[0]);
        string? signIn = null;
        NetworkManager.instance.DirectWeb_Request(SignInReply.URL(), (_, t) => signIn = t);
        Assert.True(RunUntil(n, () => signIn is not null));
        dm.mServerConfirmToken = SignInReply.Parse(signIn!)?.token ?? throw new InvalidOperationException(signIn);
        var (gold, cash) = (dm.sGold, dm.sCash);

        // the server uses the code, but its reply never reaches the game, which gives up after 5 s
        NetworkManager.instance.Web_Request(new Web_Coupon(null) { couponText = "vornish" }, false);
        // a blocking wait: the world is stepped on this thread, which an await could leave
#pragma warning disable xUnit1031
        Assert.True(lose.Redeemed.Task.Wait(Waits.Hang), "the server never saw the coupon");
#pragma warning restore xUnit1031
        for (var i = 0; i < 400 && !PopupManager.instance.PopupList.OfType<TextPopup>().Any(); i++)
        {
            n.Host.StepOne();
        }
        Assert.Equal(TextManager.GetText("Common_NetworkError"), PopupManager.instance.PopupList.OfType<TextPopup>().Single().TextLabel.Text);
        Assert.Equal((gold, cash), (dm.sGold, dm.sCash));
        Assert.Contains("VORNISH", n.World.Platform.Preferences.GetString(LostCouponReplies.PreferenceKey));

        // typed again: the same request, the same rewards, granted once
        NetworkManager.instance.Web_Request(new Web_Coupon(null) { couponText = " Vornish" }, false);
        Assert.True(RunUntil(n, () => dm.sGold != gold));
        Assert.Equal((gold + 100_000, cash + 500), (dm.sGold, dm.sCash));
        Assert.False(n.World.Platform.Preferences.HasKey(LostCouponReplies.PreferenceKey));
        var coupons = n.Http.To("/sign/coupon").Select(c => System.Text.Json.JsonDocument.Parse(c.Body).RootElement.GetProperty("RequestId").GetString()).ToList();
        Assert.Equal(coupons[0], coupons[1]);

        // and once more: a new request for a used code
        NetworkManager.instance.Web_Request(new Web_Coupon(null) { couponText = "VORNISH" }, false);
        Assert.True(RunUntil(n, () => PopupManager.instance.ToastPopups.Storage.Any(t => t!.Object.ActiveSelf && t.TextLabel.text == TextManager.GetText("CouponNotText"))));
        Assert.Equal((gold + 100_000, cash + 500), (dm.sGold, dm.sCash));

        await server.StopAsync();
        Directory.Delete(dir, true);
    }

    private static bool RunUntil(NetWorld n, Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            n.Step();
        }
        return condition();
    }
}
