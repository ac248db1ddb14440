using System.Numerics;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>A question's answers, where the question shows them, and a list dragged to a row.</summary>
internal static class StoreFinger
{
    /// <summary>Taps the question's shown OK (of its one- or two-button row).</summary>
    public static void TapYes(this Finger f, QuestionPopup question) =>
        f.Tap((question.SingleOkay.ActiveSelf ? question.SingleOkay : question.MultiOkay).FindChild("OkButton")!);

    /// <summary>Taps the question's cancel.</summary>
    public static void TapNo(this Finger f, QuestionPopup question) => f.Tap(question.MultiCancel.FindChild("CancelButton")!);

    /// <summary>
    /// Drags <paramref name="list"/> towards what <paramref name="target"/> finds (afresh each time:
    /// rows are recycled) until it can be tapped, <paramref name="rest"/> letting the list come to rest
    /// after each drag; returns it. While no row shows the target, <paramref name="further"/> says
    /// whether it lies further down the list.
    /// </summary>
    public static SceneObject ScrollInList(this Finger f, SceneObject list, Func<SceneObject?> target, Action rest, Func<bool>? further = null)
    {
        for (var i = 0; ; i++)
        {
            var t = target();
            if (t is not null && f.CanTap(t))
            {
                return t;
            }
            Assert.True(i < 40, $"'{list.Path}' was dragged {i} times and the row is still out of reach");
            // a row out of view lies beyond every row in view, the one held among them
            var grip = Grip(f, list) ?? throw new InvalidOperationException($"nothing of '{list.Path}' is in reach to drag it");
            var down = t is not null
                ? t.Position.Y / InputState.WorldUnitsPerPixel < grip.Y
                : further?.Invoke() ?? throw new InvalidOperationException($"nothing shown to tap in '{list.Path}'");
            f.Drag(grip, new Vector2(0, down ? 300 : -300), 16);
            rest();
        }
    }

    // a point of a row's background (no button) where the finger can hold the list
    private static Vector2? Grip(Finger f, SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.GetComponent<ScrollDrag>() is not null && o.GetComponent<Button>() is null && f.PointOn(o) is { } p)
        {
            return p;
        }
        for (var i = 0; i < o.ChildCount; i++)
        {
            if (Grip(f, o.GetChild(i)) is { } g)
            {
                return g;
            }
        }
        return null;
    }
}
