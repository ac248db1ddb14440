using System.Collections;

namespace Vornish.Engine;

/// <summary>
/// A frame-stepped routine started on a component. Yield <c>null</c> to wait a frame, an
/// <see cref="IWait"/>, an <see cref="IAsyncOperation"/>, another <see cref="Routine"/>, or a nested
/// <see cref="IEnumerator"/> (run inline as a sub-routine). It ends when the enumerator ends, when it is
/// stopped, or when its owner is deactivated or destroyed.
/// </summary>
public sealed class Routine : IWait
{
    // made on the first nested routine: most routines never nest, and a start then allocates less
    private Stack<IEnumerator>? _nested;
    private IEnumerator _current;
    private object? _wait;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _current = body;
    }

    /// <summary>A routine made ended and never scheduled, for a later start to carry (<see cref="RepeatedRoutine{TState}.Prepare"/>).</summary>
    internal static Routine Ended(Component owner, IEnumerator body) => new(owner, body) { IsDone = true };

    /// <summary>Held in the scheduler's running list (an ended routine stays there until the next resume).</summary>
    internal bool Scheduled { get; set; }

    /// <summary>Whether this ended routine may carry a new run of its owner's.</summary>
    internal bool Reusable => IsDone && !Scheduled;

    /// <summary>Makes an ended, unscheduled routine a new run of <paramref name="body"/>.</summary>
    internal void Rearm(IEnumerator body)
    {
        _current = body;
        _wait = null;
        _nested?.Clear();
        LastStepFrame = -1;
        IsDone = false;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal long LastStepFrame { get; set; } = -1;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Owner.RoutineCount--;
        _nested?.Clear();
        _wait = null;
    }

    void IWait.Begin(World world)
    {
    }

    bool IWait.IsComplete(World world) => IsDone;

    /// <summary>True when the routine may take its next step; a wait that throws ends the routine.</summary>
    internal bool Ready(World world)
    {
        try
        {
            return _wait switch
            {
                null => true,
                IWait w => w.IsComplete(world),
                IAsyncOperation op => op.IsDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            // e.g. a condition reading an object that is gone: only this routine ends
            Fail(world, e);
            return false;
        }
    }

    private void Fail(World world, Exception e)
    {
        Stop();
        world.ReportError(e, $"routine on {Owner.GetType().Name} '{Owner.Object?.Path}'");
    }

    /// <summary>Runs the routine up to its next yield.</summary>
    internal void Step(World world)
    {
        // a routine started between frames resumes in the next one
        LastStepFrame = world.InFrame ? world.FrameCount : world.FrameCount - 1;
        _wait = null;
        while (!IsDone)
        {
            bool moved;
            try
            {
                moved = _current.MoveNext();
            }
            catch (Exception e)
            {
                Fail(world, e);
                return;
            }
            if (IsDone)
            {
                return; // stopped from inside its own step
            }
            if (!moved)
            {
                if (_nested is { Count: > 0 } nested)
                {
                    _current = nested.Pop();
                    continue;
                }
                Stop();
                return;
            }
            switch (_current.Current)
            {
                case IEnumerator inner:
                    (_nested ??= new Stack<IEnumerator>()).Push(_current);
                    _current = inner;
                    continue;
                case IWait wait:
                    try
                    {
                        wait.Begin(world);
                    }
                    catch (Exception e)
                    {
                        Fail(world, e);
                        return;
                    }
                    _wait = wait;
                    return;
                case IAsyncOperation op:
                    _wait = op;
                    return;
                default:
                    return; // null or anything else: one frame
            }
        }
    }
}

/// <summary>Holds the running routines and resumes them once a frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _running = [];

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines still running.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in _running)
            {
                n += r.IsDone ? 0 : 1;
            }
            return n;
        }
    }

    internal Routine Start(Component owner, IEnumerator body, Routine? reuse = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (reuse is { Reusable: true } && ReferenceEquals(reuse.Owner, owner))
        {
            reuse.Rearm(body);
            r = reuse;
        }
        else
        {
            r = new Routine(owner, body);
        }
        owner.RoutineCount++;
        if (owner.DestroyQueued || !owner.Object.ActiveInHierarchy)
        {
            // an inactive owner cannot run routines: nothing happens
            r.Stop();
            return r;
        }
        _running.Add(r);
        r.Scheduled = true;
        r.Step(_world);
        return r;
    }

    internal void Resume()
    {
        var count = _running.Count;
        var finished = false;
        for (var i = 0; i < count; i++)
        {
            var r = _running[i];
            if (r.IsDone)
            {
                finished = true;
                continue;
            }
            if (r.LastStepFrame == _world.FrameCount)
            {
                continue;
            }
            if (!r.Ready(_world))
            {
                finished |= r.IsDone;
                continue;
            }
            r.Step(_world);
            finished |= r.IsDone;
        }
        if (finished)
        {
            _running.RemoveAll(static r =>
            {
                if (!r.IsDone)
                {
                    return false;
                }
                r.Scheduled = false;
                return true;
            });
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount <= 0)
        {
            return;
        }
        foreach (var r in _running)
        {
            if (r.Owner == owner)
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops the routines of the components that the setting aside of <paramref name="group"/> reaches.</summary>
    internal void StopAllWithin(SceneObject group)
    {
        for (var i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (!r.IsDone && group.AsideReaches(r.Owner.Object))
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOn(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            StopAll(c);
        }
    }
}
