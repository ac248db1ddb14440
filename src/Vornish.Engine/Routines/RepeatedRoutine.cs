using System.Collections;

namespace Vornish.Engine;

/// <summary>
/// A step of a routine that a component runs again and again (a fade, a wait before an action): it
/// gets its run's state by reference and whether this is the run's first step, and answers true to
/// wait a frame and go on, false when the run has ended.
/// </summary>
public delegate bool RoutineStep<TState>(ref TState state, bool first);

/// <summary>
/// A routine a component starts again and again, as an iterator method would be started, but whose
/// runs reuse the routines and bodies of runs that have ended: once warm, a start allocates nothing.
/// Each run has its own state, so runs that overlap go on side by side as separate iterators would.
/// A run's <see cref="Routine"/> may carry a later run once this one has ended: keep only the latest.
/// </summary>
public sealed class RepeatedRoutine<TState>
{
    private readonly Component _owner;
    private readonly RoutineStep<TState> _step;
    private readonly List<Run> _runs = [];

    /// <param name="owner">The component the runs belong to (they end when it is deactivated or destroyed).</param>
    /// <param name="step">Best a static lambda or a method group kept by the owner: it is kept for every run.</param>
    public RepeatedRoutine(Component owner, RoutineStep<TState> step)
    {
        _owner = owner;
        _step = step;
    }

    /// <summary>Starts a run with <paramref name="state"/>; its first step runs inside this call.</summary>
    /// <summary>Makes a run and its routine now (at the owner's creation), so that the first start allocates nothing.</summary>
    public void Prepare()
    {
        if (_runs.Count == 0)
        {
            var run = new Run(this);
            run.Routine = Routine.Ended(_owner, run);
            _runs.Add(run);
        }
    }

    public Routine Start(TState state)
    {
        Run? run = null;
        foreach (var r in _runs)
        {
            if (r.Routine is null or { Reusable: true })
            {
                run = r;
                break;
            }
        }
        if (run is null)
        {
            run = new Run(this);
            _runs.Add(run);
        }
        run.Arm(state);
        run.Routine = _owner.World.Routines.Start(_owner, run, run.Routine);
        return run.Routine;
    }

    private sealed class Run(RepeatedRoutine<TState> of) : IEnumerator
    {
        private TState _state = default!;
        private bool _first;

        public Routine? Routine { get; set; }

        public object? Current => null;

        public void Arm(TState state)
        {
            _state = state;
            _first = true;
        }

        public bool MoveNext()
        {
            var first = _first;
            _first = false;
            return of._step(ref _state, first);
        }

        public void Reset() => _first = true;
    }
}
