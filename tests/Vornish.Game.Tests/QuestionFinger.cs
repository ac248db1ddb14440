using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests;

/// <summary>A question's answers, tapped where the question shows them.</summary>
internal static class QuestionFinger
{
    /// <summary>The question's shown OK, of its one- or two-button row.</summary>
    public static SceneObject OkOf(QuestionPopup q) =>
        (q.SingleOkay.ActiveSelf ? q.SingleOkay : q.MultiOkay).FindChild("OkButton")
        ?? throw new InvalidOperationException($"'{q.Object.Path}' shows no OK");

    public static void TapOk(this Finger f, QuestionPopup q) => f.Tap(OkOf(q));

    public static void TapCancel(this Finger f, QuestionPopup q) =>
        f.Tap(q.MultiCancel.FindChild("CancelButton") ?? throw new InvalidOperationException($"'{q.Object.Path}' has no cancel"));
}
