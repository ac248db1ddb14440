using System.Collections;
using System.Numerics;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Scene;

namespace Vornish.Game.Framework.Widgets;

/// <summary>
/// Small services many screens share: a delayed callback in real time, a frame-stepped move
/// with a completion event, fitting a sprite into a frame, a sine wobble, the user id and a
/// millisecond clock; and the reference screen's converters and tests.
/// </summary>
public sealed class Util : Component
{
    public delegate void CompleteDelegate();

    public delegate void WaitCompleteDelegate();

    public const string ObjectName = "Util";
    public const float resolutionWidth = 720f;
    public const float resolutionHeight = 1280f;

    /// <summary>The waits a caller was told to keep pending at most; every wait is kept regardless.</summary>
    public const int WaitDelegateCount = 100;

    private static readonly WorldLocal<Util?> s_instance = new();

    public float m_fRatioX = 1f;
    public float m_fRatioY = 1f;
    public float FixedRatio = 1f;
    public float m_fResolutionRatio = 0.5625f;

    /// <summary>(left, bottom, right, top) in engine units.</summary>
    public Vector4 ScreenRect;
    public Vector4 ScreenRectAll;
    public Vector4 SafetyAreaAndShieldRect;
    public float m_fUIRatio = 1f;

    /// <summary>Run once, and cleared, when any move or scale routine of this class ends.</summary>
    public event CompleteDelegate? Complete;

    public static Util instance => Managers.Get(s_instance, ObjectName);

    /// <summary>Waits not yet due (for tests and diagnostics).</summary>
    public int PendingWaits { get; private set; }

    public Util()
    {
        // the window shows the reference layout scaled uniformly, so the screen is the layout
        m_fRatioX = InputState.ReferenceWidth / resolutionWidth;
        m_fRatioY = InputState.ReferenceHeight / resolutionHeight;
        FixedRatio = InputState.ReferenceWidth / InputState.ReferenceHeight / 0.5625f;
        m_fUIRatio = resolutionHeight / InputState.ReferenceHeight;
    }

    protected override void Awake()
    {
        s_instance.Value ??= this;
        ScreenRect = new Vector4(-0.5625f, -1f, 0.5625f - 0.14f, 1f);
        ScreenRectAll = new Vector4(-0.5625f, -1f, 0.5625f, 1f);
        SafetyAreaAndShieldRect = new Vector4(-0.5625f, -1f, 0.5625f - 0.3f, 1f);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    // ---- delayed callbacks ---------------------------------------------------------------------

    /// <summary>
    /// Calls <paramref name="del"/> once <paramref name="waitTime"/> seconds of real time have passed;
    /// a wait of 0 or less calls it before this returns. Every wait keeps its own callback, however
    /// many are pending.
    /// </summary>
    public void WaitAfterCallback(float waitTime, WaitCompleteDelegate del) => StartRoutine(Wait(waitTime, del));

    private IEnumerator Wait(float waitTime, WaitCompleteDelegate del)
    {
        PendingWaits++;
        var start = World.Clock.RealTimeSinceStartup;
        while (waitTime > World.Clock.RealTimeSinceStartup - start)
        {
            yield return null;
        }
        PendingWaits--;
        del?.Invoke();
    }

    // ---- moves -----------------------------------------------------------------------------------

    /// <summary>A routine that moves an object's local position from start to end in <paramref name="mTime"/> real seconds.</summary>
    public IEnumerator MoveToPosition(SceneObject MoveObject, Vector2 startPosition, Vector2 endPosition, float mTime)
    {
        var startTime = World.Clock.RealTimeSinceStartup;
        var diff = startPosition - endPosition;
        while (true)
        {
            var t = mTime > 0 ? (float)(World.Clock.RealTimeSinceStartup - startTime) / mTime : 1f;
            if (t >= 1f)
            {
                if (!MoveObject.IsDestroyed)
                {
                    MoveObject.LocalPosition = new Vector3(endPosition, 0);
                }
                RunComplete();
                yield break;
            }
            if (!MoveObject.IsDestroyed)
            {
                MoveObject.LocalPosition = new Vector3(startPosition - t * diff, 0);
            }
            yield return null;
        }
    }

    /// <summary>As <see cref="MoveToPosition"/> in three components; the first step only starts the clock.</summary>
    public IEnumerator MoveToPositionZ(SceneObject MoveObject, Vector3 startPosition, Vector3 endPosition, float mTime)
    {
        var startTime = World.Clock.RealTimeSinceStartup;
        var t = 0f;
        while (t < 1f)
        {
            if (!MoveObject.IsDestroyed)
            {
                var p = startPosition - t * (startPosition - endPosition);
                MoveObject.LocalPosition = new Vector3(p.X, p.Y, startPosition.Z);
            }
            yield return null;
            t = mTime > 0 ? (float)(World.Clock.RealTimeSinceStartup - startTime) / mTime : 1f;
        }
        if (!MoveObject.IsDestroyed)
        {
            MoveObject.LocalPosition = endPosition;
        }
        RunComplete();
    }

    /// <summary>The same scheme on the local scale's x and y (z 0).</summary>
    public IEnumerator ScaleToScale(SceneObject MoveObject, Vector2 startScale, Vector2 endScale, float mTime)
    {
        var startTime = World.Clock.RealTimeSinceStartup;
        var t = 0f;
        while (t < 1f)
        {
            if (!MoveObject.IsDestroyed)
            {
                MoveObject.LocalScale = new Vector3(startScale - t * (startScale - endScale), 0);
            }
            yield return null;
            t = mTime > 0 ? (float)(World.Clock.RealTimeSinceStartup - startTime) / mTime : 1f;
        }
        if (!MoveObject.IsDestroyed)
        {
            MoveObject.LocalScale = new Vector3(endScale, 0);
        }
        RunComplete();
    }

    private void RunComplete()
    {
        var handlers = Interlocked.Exchange(ref Complete, null);
        handlers?.Invoke();
    }

    // ---- fitting and wobbles -------------------------------------------------------------------

    /// <summary>sin((real time - start) / cycle x degrees / 180 x pi) x height.</summary>
    public static double GetSin(float fHeightDegree, double fStartTime, float fHeightRandSeed, float CycleTime)
    {
        var now = World.Current.Clock.RealTimeSinceStartup;
        var angle = (now - fStartTime) / CycleTime * fHeightDegree / 180f;
        return Math.Sin(angle * Math.PI) * fHeightRandSeed;
    }

    /// <summary>Fits a sprite into a parent's box: its longer side to the parent's matching side, less <paramref name="gap"/> of the scale.</summary>
    public static void PerfectRectSetting(Sprite parentSprite, Sprite changeSprite, float gap) =>
        PerfectRectSetting((Widget)parentSprite, changeSprite, gap);

    public static void PerfectRectSetting(Widget parentSprite, Sprite changeSprite, float gap)
    {
        // the size comes from the picture's own size alone: set in one step, not through the
        // pixel-perfect size (a sprite drawn again unchanged was resized twice)
        var native = changeSprite.NativeSize;
        float w = native.X, h = native.Y;
        if (w <= 0 || h <= 0)
        {
            return; // no picture: nothing to fit
        }
        var factor = w < h ? parentSprite.Height / h - gap : parentSprite.Width / w - gap;
        changeSprite.Width = (int)(factor * w);
        changeSprite.Height = (int)(factor * h);
    }

    /// <summary>Fits a sprite to a width, less <paramref name="gap"/> of the scale.</summary>
    public static void PerfectRect(float basicWidth, Sprite changeSprite, float gap)
    {
        var native = changeSprite.NativeSize;
        if (native.X <= 0 || native.Y <= 0)
        {
            return;
        }
        var factor = basicWidth / native.X - gap;
        changeSprite.Width = (int)(factor * native.X);
        changeSprite.Height = (int)(factor * native.Y);
    }

    /// <summary>The server-issued user id.</summary>
    public static string GetUniqueID() => WorldServices.Get<IPlayerState>().UniqueID;

    /// <summary>A millisecond count for time-outs (see <see cref="QMUtil.GetTickCount"/>).</summary>
    public static long GetTickCount() => QMUtil.GetTickCount();

    // ---- the reference screen ------------------------------------------------------------------

    public float getResolutionX(float X) => (X / 640f - 0.5625f) * FixedRatio;

    public static float getResolutionY(float Y) => Y / 640f - 1f;

    public void setPosition(SceneObject m_pObject, Vector3 vt) =>
        m_pObject.LocalPosition = new Vector3(getResolutionX(vt.X), getResolutionY(vt.Y), vt.Z);

    public void setScale(SceneObject m_pObject, Vector3 vt) => m_pObject.LocalScale = vt * FixedRatio;

    public Vector3 UspToUbp(Vector3 vt) =>
        new(vt.X == 0 ? -0.5625f : getResolutionX(vt.X), vt.Y == 0 ? -1f : getResolutionY(vt.Y), vt.Z);

    public static Vector3 UbpToUsp(Vector3 vt) =>
        new(vt.X == 0 ? 0 : vt.X / 0.5625f * 360f, vt.Y == 0 ? 0 : vt.Y * 640f, vt.Z);

    public static Vector3 EngineToUserPosition(Vector3 vt)
    {
        var aspect = InputState.ReferenceWidth / InputState.ReferenceHeight;
        var x = vt.X >= 0 ? (vt.X + 0.5625f) / 0.5625f * 360f : (1 - MathF.Abs(vt.X) / aspect) * 360f;
        return new Vector3(x, (vt.Y + 1) * 640f, vt.Z);
    }

    public Vector3 UserToEnginePosition(Vector3 vt) => new(getResolutionX(vt.X), getResolutionY(vt.Y), vt.Z);

    public static Vector3 UiToUserPosition(Vector3 vt) => new(vt.X + 360f, vt.Y + 640f, vt.Z);

    public static Vector3 UserToUiPosition(Vector3 vt) => new(vt.X - 360f, vt.Y - 640f, vt.Z);

    /// <summary>A rectangle (left, bottom, right, top) overlaps the screen less the right-hand strip.</summary>
    public bool isObjectInScreen(Vector4 rect) => Overlaps(rect, ScreenRect);

    public bool isObjectInScreenForAll(Vector4 rect) => Overlaps(rect, ScreenRectAll);

    public bool isObjectInScreenForSkill(Vector4 rect) => Overlaps(rect, SafetyAreaAndShieldRect);

    private static bool Overlaps(Vector4 r, Vector4 s) => r.Y <= s.W && r.X <= s.Z && r.Z >= s.X && r.W >= s.Y;

    /// <summary>Rectangles as (left, bottom, right, top).</summary>
    public static bool getRectCollisionCheckForEngine(Vector4 rect1, Vector4 rect2) =>
        !(rect1.W < rect2.Y || rect1.Y > rect2.W || rect1.Z < rect2.X || rect1.X > rect2.Z);

    /// <summary>Rectangles as (x, y, width, height) in whole pixels, edges included.</summary>
    public static bool getRectCollisionCheck(Vector4 rect1, Vector4 rect2) =>
        !(rect1.Y + rect1.W - 1 < rect2.Y || rect1.Y > rect2.Y + rect2.W - 1 || rect2.X > rect1.X + rect1.Z - 1 || rect1.X > rect2.X + rect2.Z - 1);

    public static double GetTimePercent(DateTime startTime, double endTime) =>
        (World.Current.Clock.UtcNow - startTime).TotalSeconds / endTime;

    public static double GetTimePercent(double startTime, double endTime) =>
        (World.Current.Clock.RealTimeSinceStartup - startTime) / endTime;

    public static float getAccelRate(float Gap, float Time) => MathF.Pow(Gap, 1f / (Time * 60f));
}
