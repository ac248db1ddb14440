using System.Collections;
using System.Text;
using QMModel;
using Vornish.Engine;

namespace QMNetwork;

public delegate void DirectNetworkCallBack(QMNetworkCode netCode, string bResult);

public delegate void NetworkCallBack(bool bResult);

/// <summary>
/// The one way the game talks to its REST servers: JSON POSTs of request objects and query-string
/// GETs, both polled once a frame and both ending with exactly one report to the caller.
/// </summary>
public sealed class NetworkManager : Component
{
    public const string ObjectName = "NetworkManager";

    /// <summary>Budget of one GET attempt, in milliseconds of the monotonic clock.</summary>
    public const long timeLimit = 10000;

    /// <summary>A POST gives up once more than this much frame time has passed.</summary>
    public const float PostTimeLimit = 5f;

    public const int DirectAttempts = 3;

    /// <summary>The "result" with which the server says that it failed itself (<see cref="QMDefine.Common.ServerFailureResult"/>).</summary>
    public const int ServerFailureResult = QMDefine.Common.ServerFailureResult;

    /// <summary>
    /// The latest finished POST or GET was answered with the server's own failure: the server is there
    /// but cannot serve, so the player is told that the server failed, not that it could not be reached.
    /// </summary>
    public bool ServerFailed { get; private set; }

    /// <summary>The HTTP status of the POST whose reply is being handed over now (0 for none: no answer, or not reachable).</summary>
    public int LastStatus { get; private set; }

    /// <summary>The server's reply that it failed itself: an HTTP 5xx status with "result" <see cref="ServerFailureResult"/>.</summary>
    public static bool IsServerFailure(HttpTransfer transfer) =>
        transfer.IsDone && transfer.StatusCode >= 500 && RequestJson.TryInt(QMJson.ParseJson(transfer.Text), "result", out var r) && r == ServerFailureResult;

    private static readonly WorldLocal<NetworkManager?> s_instance = new();

    private static readonly WorldLocal<Action?> s_reopenServer = new();

    /// <summary>
    /// Set by the host that runs the server in this process: starts it again over its data, for a
    /// server that could not open its data at start (its database locked by another program, the
    /// disk full): it would answer with its failure for the rest of the session.
    /// </summary>
    public static Action? ReopenServer => s_reopenServer.Value;

    /// <summary>Sets <see cref="ReopenServer"/> of <paramref name="world"/> (null: nothing to reopen).</summary>
    public static void SetReopenServer(World world, Action? reopen) => s_reopenServer.Set(world, reopen);

    /// <summary>
    /// Before the player's "try again" after the server's own failure: the server in this process
    /// opens its data anew, so that a cause gone since (a lock let go, space made on the disk) is over.
    /// </summary>
    public void BeforeRetry()
    {
        if (ServerFailed && ReopenServer is { } reopen)
        {
            reopen();
        }
    }

    private static readonly WorldLocal<string> s_defaultURL = new("http://127.0.0.1/prod/");
    /// <summary>Base of the general REST server (registration, coupons, automatic rewards); ends in "/prod/".</summary>
    public static string DefaultURL { get => s_defaultURL.Value; set => s_defaultURL.Value = value; }

    private static readonly WorldLocal<long> s_lastTimeStamp = new();
    /// <summary>Start of the latest GET attempt.</summary>
    public static long lastTimeStamp { get => s_lastTimeStamp.Value; set => s_lastTimeStamp.Value = value; }

    /// <summary>The latest GET's callback and transfer. Each GET keeps its own as well, so a second one never takes the first one's reply.</summary>
    public DirectNetworkCallBack? callback;
    public HttpTransfer? getcurrentHandle;

    public static NetworkManager instance => Managers.Get(s_instance, ObjectName);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    private static bool Reachable => World.Current.Platform.Reachability != NetworkReachability.NotReachable;

    // ---- JSON POST ---------------------------------------------------------------------------

    /// <summary>Sends one request object; its Receive reports the outcome. <paramref name="isForced"/> changes nothing.</summary>
    public void Web_Request(NetworkBase requestPacket, bool isForced = false)
    {
        ArgumentNullException.ThrowIfNull(requestPacket);
        if (!Reachable)
        {
            ServerFailed = false;
            requestPacket.m_bIsFinished = true;
            requestPacket.m_bIsSuccess = false;
            requestPacket.Receive(-1, "", "");
            return;
        }
        StartRoutine(SendPacket(requestPacket.GetURL(), requestPacket));
    }

    private IEnumerator SendPacket(string URL, NetworkBase requestPacket)
    {
        string body;
        try
        {
            body = requestPacket.Request();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // a body that cannot be written is a failed request, not a lost report
            Log.Error($"QuillmarGames request body of {requestPacket.GetType().Name} failed: {e.Message}");
            requestPacket.Receive(-1, "", e.Message);
            yield break;
        }
        Log.Info("SendPacket : URL : " + URL);
        var transfer = World.Platform.Http.Post(URL, new UTF8Encoding(false).GetBytes(body), [new("Content-Type", "text/json")]);
        // the reply is taken at the start of the frame it reaches, before the frame's calls: what
        // the caller does with it (the title signs in once the device is registered) is then done
        // in that frame, not in the next
        var ended = false;
        transfer.WhenDone(() =>
        {
            if (ended || !TakesReplies)
            {
                return;
            }
            ended = true;
            ServerFailed = IsServerFailure(transfer);
            LastStatus = transfer.StatusCode;
            if (transfer.Error is null)
            {
                requestPacket.Receive(0, transfer.Text, "");
            }
            else
            {
                requestPacket.Receive(-1, transfer.Text, transfer.Error);
            }
        });
        // the test comes before the addition: the first frame past 5 s of summed frame time gives up
        var timer = 0f;
        while (!ended)
        {
            if (timer > PostTimeLimit)
            {
                ended = true;
                transfer.Abort();
                ServerFailed = false;
                LastStatus = 0;
                requestPacket.Receive(-1, "", "");
                yield break;
            }
            timer += World.Clock.DeltaTime;
            yield return null;
        }
    }

    // a reply is taken while the request's routine runs: a manager deactivated or gone drops it, as its routines end
    private bool TakesReplies => !IsDestroyed && Object.ActiveInHierarchy;

    // ---- query-string GET --------------------------------------------------------------------

    /// <summary>
    /// GETs an address whose query the caller has written, in up to three attempts of 10 s each,
    /// and reports to <paramref name="del"/>. The address is never logged: it carries the sign-in token.
    /// </summary>
    public void DirectWeb_Request(string getURL, DirectNetworkCallBack del)
    {
        callback = del;
        if (!Reachable)
        {
            ServerFailed = false;
            del?.Invoke(QMNetworkCode.NotReachable, "");
            return;
        }
        StartRoutine(getNetworkProcess(getURL, del));
    }

    private IEnumerator getNetworkProcess(string getURL, DirectNetworkCallBack? del)
    {
        for (var attempt = 0; attempt < DirectAttempts; attempt++)
        {
            lastTimeStamp = NetworkClock.Milliseconds;
            var start = lastTimeStamp;
            var transfer = World.Platform.Http.Get(getURL);
            getcurrentHandle = transfer;
            // taken at the start of the frame it reaches, as a POST's reply is
            var ended = false;
            var answered = false;
            transfer.WhenDone(() =>
            {
                if (ended || !TakesReplies)
                {
                    return;
                }
                ended = true;
                answered = true;
                if (ReferenceEquals(getcurrentHandle, transfer))
                {
                    getcurrentHandle = null;
                }
                // the status is not looked at: the caller's reading of the text decides
                ServerFailed = IsServerFailure(transfer);
                del?.Invoke(QMNetworkCode.NetworkSuccess, transfer.Text);
            });
            while (!ended)
            {
                if (NetworkClock.Milliseconds - start < timeLimit)
                {
                    yield return null;
                    continue;
                }
                // out of time: the next attempt starts in this same frame
                ended = true;
                transfer.Abort();
                if (ReferenceEquals(getcurrentHandle, transfer))
                {
                    getcurrentHandle = null;
                }
            }
            if (answered)
            {
                yield break;
            }
        }
        ServerFailed = false;
        del?.Invoke(QMNetworkCode.NetworkPoor, "");
    }

    // ---- fire and forget ---------------------------------------------------------------------

    /// <summary>A GET whose reply is dropped; nothing in the game calls it.</summary>
    public void Web_DirectRequest(string URL) => StartRoutine(SendDirectPacket(URL));

    private IEnumerator SendDirectPacket(string URL)
    {
        var transfer = World.Platform.Http.Get(URL);
        var timer = 0f;
        while (!transfer.IsDone)
        {
            if (timer > PostTimeLimit)
            {
                Log.Warning("QuillmaarGames Error");
                transfer.Abort();
                yield break;
            }
            timer += World.Clock.DeltaTime;
            yield return null;
        }
    }
}
