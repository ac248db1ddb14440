using System.Net;
using QMNetwork;
using QMSocial;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Server;

/// <summary>
/// A headless world on manual time whose HTTP goes to a <see cref="TestHttp"/>: the tests hold,
/// answer or route each call, and step frames in between. The server addresses point at a name
/// that never resolves, so nothing leaves the process by accident.
/// </summary>
internal sealed class NetWorld : IDisposable
{
    public const string Base = "http://server.test/prod/";

    public NetWorld(Func<TestHttp.Call, TestHttp.Reply?>? route = null, float dt = 0.25f, string? dataDir = null, TestHttp? http = null)
    {
        Flow.GameRun.ResetStatics();
        Http = http ?? new TestHttp { Route = route ?? (_ => null) };
        Test = new GameTestWorld(new TestWorldOptions { Dt = dt, DataDir = dataDir, Http = Http, SystemLanguage = "en-US" });
        GameBoot.UseServer(World, Base);
    }

    public TestHttp Http { get; }

    public GameTestWorld Test { get; }

    public ManualTimeSource Time => Test.Time;

    public World World => Test.World;

    public HeadlessHost Host => Test.Host;

    public DataManager Dm => DataManager.instance;

    /// <summary>The player's finger, a frame a step.</summary>
    public Finger Finger => field ??= new Finger(World, () => Step());

    /// <summary>Steps frames, each after any reply being made has reached the frame loop.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Settle();
            Host.StepOne();
        }
    }

    /// <summary>Waits until every call the game has made is held for the test or has its reply in the frame loop's queue.</summary>
    public void Settle() => Http.Settle(World.Platform.Http);

    /// <summary>The game's own calls: those of the game services' stand-in ("games/...") left out.</summary>
    public List<TestHttp.Call> GameCalls => Http.Calls.Where(c => !c.Path.Contains("/games/", StringComparison.Ordinal)).ToList();

    /// <summary>The n-th call of the game (from 0), once the transfer's thread has made it.</summary>
    public TestHttp.Call Call(int index)
    {
        Assert.True(Waits.Until(() => GameCalls.Count > index), $"call {index} never came; {GameCalls.Count} made");
        return GameCalls[index];
    }

    /// <summary>Waits until a routed call's reply has reached the frame loop's queue (the next frame takes it).</summary>
    public void Deliver(TestHttp.Call call)
    {
        Assert.True(Waits.Until(() => call.Replied), "the call was never answered");
        Settle();
    }

    /// <summary>Answers a held call and waits until its reply is handed to the frame loop.</summary>
    public void Answer(TestHttp.Call call, string body, HttpStatusCode status = HttpStatusCode.OK)
    {
        call.Answer(body, status);
        Settle();
    }

    /// <summary>Signs the local player in to the game services, as the title does.</summary>
    public void SignInGameServices()
    {
        SocialManager.instance.Login(QMDefine.SocialType.GooglePlay);
        // the frames wait for the stand-in's code request to come back
        for (var i = 0; i < 400 && !SocialManager.instance.m_bConnectCompleteFlag; i++)
        {
            Step();
        }
        Assert.True(SocialManager.instance.m_bLoginFlag);
    }

    public void Dispose()
    {
        Test.Dispose();
        Flow.GameRun.ResetStatics();
    }
}

/// <summary>A request object that records its one report.</summary>
internal sealed class ProbeRequest(string url = NetWorld.Base + "probe", string body = "{\"a\":\"ü\"}") : NetworkBase
{
    public List<(int Code, string Text, string Error)> Reports { get; } = [];

    public override string GetURL() => url;

    public override string Request() => body;

    public override void Receive(int nResultCode, string strResult, string strError) => Reports.Add((nResultCode, strResult, strError));
}
