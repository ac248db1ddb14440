using System.Collections;
using QMNetwork;
using Vornish.Engine;

namespace QMModel;

/// <summary>
/// Runs one HTTP request at a time, no sooner than an interval after the last one finished, gives
/// up after 15 s of real time, and reports the parsed reply with a result kind.
/// </summary>
public class LazyRequest
{
    public enum Result
    {
        TimeOut = 0,
        Success = 1,
        Error = 2,
    }

    /// <summary>Makes and starts the transfer, or gives none.</summary>
    public delegate HttpTransfer? RequestFactory();

    /// <summary>The outcome: the parsed reply (null when it is no JSON object) and its kind.</summary>
    public delegate void ResultHandler(QMJson? json, Result result);

    public const float TimeOutSeconds = 15f;

    private static QMJson? m_failedResult;

    public long m_lastTimeStamp;
    public long m_interval;
    public bool m_bIsRequesting;
    public Component m_parent;

    public LazyRequest(Component parent, int interval, bool canDoStart)
    {
        m_parent = parent;
        m_interval = interval;
        m_bIsRequesting = false;
        // the counter starts near 0 after a machine starts, so "long ago" is one interval back
        m_lastTimeStamp = canDoStart ? NetworkClock.Milliseconds - interval : NetworkClock.Milliseconds;
    }

    public long Stamp => m_lastTimeStamp;

    public bool IsWorking => m_bIsRequesting;

    /// <summary>The shared result of a failure: only "result" = -1.</summary>
    public static QMJson FailedJson => m_failedResult ??= new QMJson(new Dictionary<string, object> { ["result"] = -1 });

    public bool CanTryRequest() => NetworkClock.Milliseconds - m_lastTimeStamp >= m_interval;

    /// <summary>Starts a request unless one runs or the interval has not passed; true when it started.</summary>
    public bool TryRequest(RequestFactory req, ResultHandler? act)
    {
        if (m_bIsRequesting)
        {
            return false;
        }
        try
        {
            if (!CanTryRequest())
            {
                return false;
            }
            var transfer = req();
            if (transfer is null)
            {
                act?.Invoke(null, Result.TimeOut);
                return false;
            }
            m_bIsRequesting = true;
            m_parent.StartRoutine(request(transfer, act));
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("QuillmarGames request not started: " + e.Message);
            m_bIsRequesting = false;
            return false;
        }
    }

    /// <summary>A request past the gate and the interval; nothing in the game uses it.</summary>
    public void ForceRequest(RequestFactory req, ResultHandler? act)
    {
        var transfer = req();
        if (transfer is null)
        {
            act?.Invoke(null, Result.Error);
            return;
        }
        m_parent.StartRoutine(forceRequest(transfer, act));
    }

    private IEnumerator request(HttpTransfer transfer, ResultHandler? act)
    {
        var start = m_parent.World.Clock.RealTimeSinceStartup;
        var resuming = false;
        while (true)
        {
            if (resuming && m_parent.World.Clock.RealTimeSinceStartup - start >= TimeOutSeconds)
            {
                // a time-out leaves the stamp alone, so the next request need not wait
                act?.Invoke(null, Result.TimeOut);
                m_bIsRequesting = false;
                yield break;
            }
            if (transfer.IsDone)
            {
                break;
            }
            resuming = true;
            yield return null;
        }
        try
        {
            if (act is not null)
            {
                if (transfer.Error is not null)
                {
                    act(null, Result.Error);
                }
                else
                {
                    act(Parse(transfer.Text), Result.Success);
                }
            }
        }
        finally
        {
            m_lastTimeStamp = NetworkClock.Milliseconds;
            m_bIsRequesting = false;
        }
    }

    private IEnumerator forceRequest(HttpTransfer transfer, ResultHandler? act)
    {
        var start = m_parent.World.Clock.RealTimeSinceStartup;
        var resuming = false;
        while (true)
        {
            if (resuming && m_parent.World.Clock.RealTimeSinceStartup - start >= TimeOutSeconds)
            {
                act?.Invoke(null, Result.TimeOut);
                m_lastTimeStamp = NetworkClock.Milliseconds;
                m_bIsRequesting = false;
                yield break;
            }
            if (transfer.IsDone)
            {
                break;
            }
            resuming = true;
            yield return null;
        }
        if (transfer.Error is null && act is not null)
        {
            act(Parse(transfer.Text), Result.Success);
        }
    }

    private static QMJson? Parse(string text)
    {
        QMJson? json = null;
        TrySafe.Try(() => json = QMJson.ParseJson(text));
        return json;
    }
}
