using System.Collections.Concurrent;

namespace Vornish.Engine;

/// <summary>Work posted from other threads, run at the start of the next frame on the main thread.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    internal void Drain(World world)
    {
        // only what was queued before this frame began; work posted meanwhile waits a frame
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                world.ReportError(e, "posted work");
            }
        }
    }
}
