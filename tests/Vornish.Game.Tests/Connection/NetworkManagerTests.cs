/*
 * Pins how NetworkManager reports the outcome of its two kinds of request. Web_Request posts the
 * body of a NetworkBase object and reports to its Receive, with a time limit summed from frame
 * times; DirectWeb_Request is a GET with a callback, repeated on a limit read from the monotonic
 * clock. Transfers run on their own threads but report during a frame, so a test waits for the
 * call with Call, answers it or moves the clock, and then steps. Without a connection both kinds
 * report before the request method returns.
 */
using System.Net;
using QMNetwork;
using Vornish.Engine;

namespace Vornish.Game.Tests.Server;

public sealed class NetworkManagerTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary, so the summed frame times hit 5 s with no rounding
    /// error, on which the time-out test relies.
    /// </summary>
    private readonly NetWorld _n = new(dt: 0.25f);

    public void Dispose() => _n.Dispose();

    [Fact]
    public void A_post_gives_up_on_the_first_frame_past_5_s_of_summed_frame_time_and_never_reports_again()
    {
        _n.Step();
        var probe = new ProbeRequest();
        NetworkManager.instance.Web_Request(probe, false);
        var call = _n.Call(0);
        Assert.Equal("POST", call.Method);
        Assert.StartsWith("text/json", call.ContentType);
        Assert.Equal("{\"a\":\"ü\"}", call.Body);

        // 0.25 s a frame: the sum reaches exactly 5 s after 20 frames, which is not past it
        _n.Step(20);
        Assert.Empty(probe.Reports);
        _n.Step();
        // A time-out reports -1 with both texts empty, the same triple as having no connection, so
        // the receiver cannot tell the two apart.
        Assert.Equal([(-1, "", "")], probe.Reports);

        // the transfer was dropped: a late reply changes nothing
        call.Answer("{\"result\":0}");
        _n.Step(5);
        Assert.Single(probe.Reports);
    }

    [Fact]
    public void A_post_reports_the_reply_with_0_an_error_page_with_minus_1_and_no_connection_at_once()
    {
        var ok = new ProbeRequest();
        NetworkManager.instance.Web_Request(ok, false);
        _n.Answer(_n.Call(0), "{\"result\":0}");
        _n.Step();
        Assert.Equal([(0, "{\"result\":0}", "")], ok.Reports);

        var page = new ProbeRequest();
        NetworkManager.instance.Web_Request(page, false);
        _n.Answer(_n.Call(1), "oops", HttpStatusCode.InternalServerError);
        _n.Step();
        // An HTTP error shares the code -1 with a time-out, but the page body and the status text
        // are passed along.
        Assert.Equal([(-1, "oops", "HTTP 500")], page.Reports);

        _n.World.Platform.Reachability = NetworkReachability.NotReachable;
        var offline = new ProbeRequest();
        NetworkManager.instance.Web_Request(offline, false);
        // No frame is stepped in between: the report is made inside Web_Request itself, so a
        // caller must be ready for Receive to run before the call returns.
        Assert.Equal([(-1, "", "")], offline.Reports);
        Assert.True(offline.m_bIsFinished);
        Assert.False(offline.m_bIsSuccess);
        _n.Settle();
        // Settling first gives a transfer started by mistake the time to show up, so the count of
        // two proves the offline request was not sent.
        Assert.Equal(2, _n.Http.Calls.Count);
    }

    [Fact]
    public void A_body_that_cannot_be_written_still_reports_once()
    {
        var broken = new BrokenRequest();
        NetworkManager.instance.Web_Request(broken, false);
        // The exception from Request does not escape Web_Request; it becomes the ordinary -1
        // report, so whoever waits on the request is still released.
        Assert.Equal([-1], broken.Codes);
        Assert.Empty(_n.Http.Calls);
    }

    [Fact]
    public void A_get_makes_three_attempts_of_10_s_on_the_monotonic_clock_and_a_wall_clock_jump_changes_nothing()
    {
        var answers = new List<(QMNetworkCode, string)>();
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "sign/?uuid=a", (c, t) => answers.Add((c, t)));
        var first = _n.Call(0);

        // Three days would exhaust every attempt if the limit were measured on the wall clock.
        _n.Time.UtcNow = _n.Time.UtcNow.AddDays(3);
        // Nine seconds and one frame stay under the 10 s limit, so no second call may be made yet.
        _n.Time.Milliseconds += 9_000;
        _n.Step();
        Assert.Single(_n.Http.Calls);

        _n.Time.Milliseconds += 1_000;
        _n.Step();
        var second = _n.Call(1);
        // The abort is seen by the transfer's thread, not by the frame, hence the wait.
        Assert.True(Waits.Until(() => first.Cancelled), "the first attempt was not aborted");
        // An attempt that expires is replaced silently; the callback hears only the final outcome.
        Assert.Empty(answers);

        _n.Answer(second, "{\"result\":0}");
        _n.Step();
        Assert.Equal([(QMNetworkCode.NetworkSuccess, "{\"result\":0}")], answers);
        Assert.Equal(2, _n.Http.Calls.Count);
    }

    [Fact]
    public void A_get_that_is_never_answered_reports_network_poor_once_after_the_third_attempt()
    {
        var answers = new List<(QMNetworkCode, string)>();
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "sign/", (c, t) => answers.Add((c, t)));
        _n.Call(0);
        for (var attempt = 1; attempt <= 3; attempt++)
        {
            _n.Time.Milliseconds += 10_000;
            _n.Step();
            if (attempt < 3)
            {
                // Waits for the next attempt to be really under way before the clock moves again.
                // After the third there is no next call to wait for.
                _n.Call(attempt);
            }
        }
        Assert.Equal([(QMNetworkCode.NetworkPoor, "")], answers);
        // Time enough for three more attempts, to show that the request is finished and neither
        // repeats nor reports again.
        _n.Time.Milliseconds += 30_000;
        _n.Step(3);
        Assert.Single(answers);
        Assert.Equal(3, _n.Http.Calls.Count);
    }

    [Fact]
    public void A_get_answered_with_an_error_page_is_a_success_and_no_connection_reports_at_once()
    {
        var answers = new List<(QMNetworkCode, string)>();
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "x", (c, t) => answers.Add((c, t)));
        _n.Answer(_n.Call(0), "<html>500</html>", HttpStatusCode.InternalServerError);
        _n.Step();
        // Unlike a post, a GET passes an HTTP 500 on as a success with the page as its text, so
        // the callback has to judge the content itself.
        Assert.Equal([(QMNetworkCode.NetworkSuccess, "<html>500</html>")], answers);

        _n.World.Platform.Reachability = NetworkReachability.NotReachable;
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "x", (c, t) => answers.Add((c, t)));
        Assert.Equal((QMNetworkCode.NotReachable, ""), answers[^1]);
    }

    [Fact]
    public void Two_gets_in_flight_each_get_their_own_reply()
    {
        var ranking = new List<string>();
        var signIn = new List<string>();
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "ranking/rankers", (_, t) => ranking.Add(t));
        var rankingCall = _n.Call(0);
        NetworkManager.instance.DirectWeb_Request(NetWorld.Base + "sign/", (_, t) => signIn.Add(t));
        var signCall = _n.Call(1);

        // The later request is answered first, so replies matched by order, or kept in one shared
        // field, would reach the wrong callback.
        _n.Answer(signCall, "sign");
        _n.Step();
        Assert.Equal(["sign"], signIn);
        Assert.Empty(ranking);
        _n.Answer(rankingCall, "ranking");
        _n.Step();
        Assert.Equal(["ranking"], ranking);
        Assert.Equal(["sign"], signIn);
    }

    /// <summary>
    /// Fails while its body is being written, after the address is known and before anything can be
    /// sent.
    /// </summary>
    private sealed class BrokenRequest : NetworkBase
    {
        public List<int> Codes { get; } = [];

        public override string GetURL() => NetWorld.Base + "broken";

        public override string Request() => throw new InvalidOperationException("no body");

        public override void Receive(int nResultCode, string strResult, string strError) => Codes.Add(nResultCode);
    }
}
