using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The screen jitters of strong hits (<see cref="DataManager.ObjectShakes"/>): a fixed pool of
/// frame-stepped jitters on the player state's object, each on the engine's frame time. A jitter
/// waits 0.03 s, then moves its transforms by one random offset a frame until its end time
/// (counted from the start, the delay included), and puts them back. Several may overlap; the last
/// to end leaves the rest positions. A full pool takes the oldest jitter's place.
/// </summary>
public sealed class ShakeRunner : Component
{
    public const int Capacity = 8;
    public const float Delay = 0.03f;

    private struct Jitter
    {
        public bool Active;
        public bool Moving;
        public bool Single;
        public SceneObject? First;
        public SceneObject? Second;
        public Vector3 RestFirst;
        public Vector3 RestSecond;
        public float Time;
        public float End;
        public float Shake;
        public long StartFrame;
    }

    private readonly Jitter[] _jitters = new Jitter[Capacity];
    private int _next;

    /// <summary>Jitters still running.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var j in _jitters)
            {
                n += j.Active ? 1 : 0;
            }
            return n;
        }
    }

    /// <summary>Two transforms around the given origins.</summary>
    public void Start(SceneObject?[] trans, Vector3[] origin, float endTime, float shake)
    {
        if (trans.Length < 2 || origin.Length < 2)
        {
            return;
        }
        ref var j = ref Take();
        j.Single = false;
        j.First = trans[0];
        j.Second = trans[1];
        j.RestFirst = origin[0];
        j.RestSecond = origin[1];
        Begin(ref j, endTime, shake);
    }

    /// <summary>One transform, around where it stands when the delay ends.</summary>
    public void Start(SceneObject trans, float endTime, float shake)
    {
        ref var j = ref Take();
        j.Single = true;
        j.First = trans;
        j.Second = null;
        Begin(ref j, endTime, shake);
    }

    private ref Jitter Take()
    {
        ref var j = ref _jitters[_next];
        _next = (_next + 1) % Capacity;
        if (j.Active && j.Moving)
        {
            // the oldest gives way: it leaves its transforms where they rest
            Restore(ref j);
        }
        return ref j;
    }

    private void Begin(ref Jitter j, float endTime, float shake)
    {
        j.Active = true;
        j.Moving = false;
        j.End = endTime;
        j.Shake = shake;
        // the counter starts with the frame's own time
        j.Time = World.Clock.DeltaTime;
        j.StartFrame = World.FrameCount;
        Step(ref j, World.Clock.DeltaTime, first: true);
    }

    protected override void LateUpdate()
    {
        var dt = World.Clock.DeltaTime;
        var frame = World.FrameCount;
        for (var i = 0; i < _jitters.Length; i++)
        {
            ref var j = ref _jitters[i];
            if (j.Active && j.StartFrame != frame)
            {
                Step(ref j, dt, first: false);
            }
        }
    }

    private void Step(ref Jitter j, float dt, bool first)
    {
        if (!j.Moving)
        {
            if (!first)
            {
                j.Time += dt;
            }
            if (j.Time < Delay)
            {
                return;
            }
            j.Moving = true;
            if (j.Single && j.First is { } only)
            {
                j.RestFirst = only.LocalPosition;
            }
        }
        if (j.Time < j.End)
        {
            var r = InsideUnitSphere(World.Platform.Random) * j.Shake;
            Place(j.First, j.RestFirst, r);
            Place(j.Second, j.RestSecond, r);
            j.Time += dt;
            return;
        }
        Restore(ref j);
    }

    private static void Restore(ref Jitter j)
    {
        if (j.Moving)
        {
            Place(j.First, j.RestFirst, Vector3.Zero);
            Place(j.Second, j.RestSecond, Vector3.Zero);
        }
        j.Active = false;
        j.Moving = false;
    }

    private static void Place(SceneObject? o, Vector3 rest, Vector3 offset)
    {
        if (o is not null && !o.IsDestroyed)
        {
            // the layout is flat: the offset moves the picture in its plane only
            o.LocalPosition = new Vector3(rest.X + offset.X, rest.Y + offset.Y, rest.Z);
        }
    }

    /// <summary>A point drawn uniformly inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere(RandomSource random)
    {
        for (var tries = 0; tries < 16; tries++)
        {
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
        return Vector3.Zero;
    }
}
