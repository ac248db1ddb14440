using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>Taps on the buttons that many flows meet: the question's OK and Cancel, a button found by name.</summary>
internal static class FingerButtons
{
    /// <summary>The question's OK, whichever of its one- or two-button rows shows.</summary>
    public static SceneObject Yes(QuestionPopup q) =>
        (q.SingleOkay.ActiveSelf ? q.SingleOkay : q.MultiOkay).FindDescendant("OkButton")
        ?? throw new InvalidOperationException("the question has no OK button");

    public static SceneObject No(QuestionPopup q) =>
        q.MultiCancel.FindDescendant("CancelButton") ?? throw new InvalidOperationException("the question has no Cancel button");

    public static void TapYes(this Finger finger, QuestionPopup q) => finger.Tap(Yes(q));

    public static void TapNo(this Finger finger, QuestionPopup q) => finger.Tap(No(q));

    /// <summary>The shown object of that name under a popup or widget; a failure names both.</summary>
    public static SceneObject Named(SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"no '{name}' under '{root.Path}'");

    public static void Tap(this Finger finger, Component under, string name) => finger.Tap(Named(under.Object, name));
}
