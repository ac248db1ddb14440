using System.Collections.Concurrent;

namespace Vornish.Engine;

/// <summary>Work posted from other threads, run on the main thread early in the next frame: after its input, before its calls.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action work) => _queue.Enqueue(work);

    public int Pending => _queue.Count;

    /// <summary>Runs the first <paramref name="count"/> pieces of work (what was queued when the frame began); work posted since waits a frame.</summary>
    internal void Drain(World world, int count)
    {
        for (var i = 0; i < count && _queue.TryDequeue(out var work); i++)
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
