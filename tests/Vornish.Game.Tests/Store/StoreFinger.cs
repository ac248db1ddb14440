using System.Numerics;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>What the store's and the social screens' flows tap beside a plain widget: a question's answer, a row dragged into reach.</summary>
internal static class StoreFinger
{
    /// <summary>Taps the question's shown OK (of its one- or two-button row).</summary>
    public static void TapYes(this Finger f, QuestionPopup question) =>
        f.Tap((question.SingleOkay.ActiveSelf ? question.SingleOkay : question.MultiOkay).FindChild("OkButton")!);

    /// <summary>Taps the question's cancel.</summary>
    public static void TapNo(this Finger f, QuestionPopup question) => f.Tap(question.MultiCancel.FindChild("CancelButton")!);

    /// <summary>
    /// Drags <paramref name="list"/> until the shown object <paramref name="target"/> finds (afresh each
    /// time: rows are recycled) can be tapped, towards it from where the list stands, and taps it.
    /// </summary>
    public static void TapInList(this Finger f, SceneObject list, Func<SceneObject?> target)
    {
        var t = target() ?? throw new InvalidOperationException($"nothing shown to tap in '{list.Path}'");
        var by = t.Position.Y < list.Position.Y ? new Vector2(0, 120) : new Vector2(0, -120);
        f.Tap(f.ScrollTo(list, target, by));
    }
}
