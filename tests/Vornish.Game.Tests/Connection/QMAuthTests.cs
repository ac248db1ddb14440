/*
 * Checks how QMAuth obtains, renews and judges its token by exchanging a game services code at the
 * profiles/auth address. The route answers that address with the current _reply, while the tests
 * step frames through RunSeconds and count exchanges. StartRequest tries at once, and a check each
 * minute tries again when the token is missing or at least half an hour old. A player must be
 * signed in to the game services before any exchange goes out.
 */
using QMModel;
using QMSocial;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Server;

public sealed class QMAuthTests : IDisposable
{
    /// <summary>
    /// Base value for the game's clock, in seconds; token ages are set as offsets from it.
    /// </summary>
    private const long S = 1_750_000_000;

    private readonly NetWorld _n;
    /// <summary>
    /// Read by the route when a call arrives, so assigning it changes the answer to later exchanges
    /// only.
    /// </summary>
    private string _reply = "{\"result\":0,\"token\":\"T1\"}";

    public QMAuthTests()
    {
        _n = new NetWorld(route: c => c.Path.EndsWith("/profiles/auth", StringComparison.Ordinal) ? new TestHttp.Reply(_reply) : null, dt: 0.5f);
        QMTime.TimeInitialize(S);
    }

    public void Dispose() => _n.Dispose();

    private int Exchanges => _n.Http.To("/profiles/auth").Count;

    /// <summary>
    /// Index of the next exchange whose reply is still to be delivered. It goes up once per
    /// exchange, so RunSeconds never waits for the same call twice.
    /// </summary>
    private int _delivered;

    /// <summary>
    /// Steps frames; whenever an exchange is out, waits for its call and reply first, so that the
    /// 15 s of real time it may take are not spent in a few microseconds of manual time.
    /// </summary>
    private void RunSeconds(float seconds)
    {
        // The divisor has to match the frame length given to NetWorld: 61 seconds are 122 frames.
        for (var i = 0; i < (int)(seconds / 0.5f); i++)
        {
            if (QMAuth.HasInstance && QMAuth.Instance!.m_tokenExchange.IsWorking)
            {
                Assert.True(Waits.Until(() => Exchanges > _delivered), "the exchange never came");
                _n.Deliver(_n.Http.To("/profiles/auth")[_delivered++]);
            }
            _n.Step();
        }
    }

    [Fact]
    public void The_token_is_exchanged_at_once_then_renewed_only_from_half_an_hour_of_age()
    {
        _n.Dm.UniqueID = "u-1";
        // The ampersand would split the query if it were sent unescaped; the test expects it back
        // whole.
        _n.Dm.mServerConfirmToken = "a&b";
        _n.SignInGameServices();
        QMAuth.Instance!.StartRequest();
        RunSeconds(1);
        Assert.Equal(1, Exchanges);
        Assert.Equal("T1", QMAuth.Token);
        var call = _n.Http.To("/profiles/auth")[0];
        Assert.Contains("/prod//profiles/auth?", call.Url);
        Assert.Equal("a&b", call.Query("token"));
        Assert.Equal("u-1", call.Query("uuid"));
        Assert.Equal(SocialManager.instance.Platform.GetServerAuthCode(), call.Query("auth"));
        Assert.True(QMAuth.Instance.IsValid);

        _reply = "{\"result\":0,\"token\":\"T2\"}";
        // Brings the token's age to about 1791 s, just short of the 1800 s at which renewal
        // begins.
        RunSeconds(1790);
        Assert.Equal(1, Exchanges);
        // the minute's check that first finds the token half an hour old may come up to a minute after
        // that, and its new code a few frames later
        RunSeconds(75);
        Assert.Equal(2, Exchanges);
        Assert.Equal("T2", QMAuth.Token);
        Assert.NotEqual(call.Query("auth"), _n.Http.To("/profiles/auth")[1].Query("auth"));
    }

    [Fact]
    public void Nothing_is_sent_while_signed_out_or_for_a_short_code_and_the_minute_check_after_the_sign_in_exchanges()
    {
        QMAuth.Instance!.StartRequest();
        // Ten characters are too short for a code, so it is dropped without an exchange.
        QMAuth.Instance.handleCode("abcdefghij", null);
        // One second over a minute, so that at least one periodic check falls within the run.
        RunSeconds(61);
        _n.Settle();
        Assert.Equal(0, Exchanges);

        _n.SignInGameServices();
        RunSeconds(61);
        Assert.Equal(1, Exchanges);
        Assert.Equal("T1", QMAuth.Token);
    }

    [Fact]
    public void A_reply_without_a_token_is_exchanged_again_at_the_next_check_and_a_refusal_changes_nothing()
    {
        _n.SignInGameServices();
        _reply = "{\"result\":0}";
        QMAuth.Instance!.StartRequest();
        RunSeconds(1);
        Assert.Equal("", QMAuth.Token);
        // The time is stamped even though no token came, so the repeat at the next check is due to
        // the empty token and not to its age.
        Assert.NotEqual(0, QMAuth.Instance.m_lastGenTime);

        _reply = "{\"result\":-4}";
        RunSeconds(61);
        Assert.Equal(2, Exchanges);
        Assert.Equal("", QMAuth.Token);
    }

    [Fact]
    public void The_token_is_valid_until_2340_s_of_age()
    {
        var auth = QMAuth.Instance!;
        QMAuth.Token = "x";
        auth.m_lastGenTime = S;
        // Renewal starts at 1800 s, which leaves 540 s of failed attempts before the old token
        // stops being valid.
        QMTime.TimeInitialize(S + 2339);
        Assert.True(auth.IsValid);
        QMTime.TimeInitialize(S + 2340);
        Assert.False(auth.IsValid);
        QMAuth.Token = "";
        // With the age back at zero, only the empty token can make it invalid.
        QMTime.TimeInitialize(S);
        Assert.False(auth.IsValid);
    }
}
