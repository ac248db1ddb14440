using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Store;

/// <summary>A question's answers, where the question shows them.</summary>
internal static class StoreFinger
{
    /// <summary>Taps the question's shown OK (of its one- or two-button row).</summary>
    public static void TapYes(this Finger f, QuestionPopup question) =>
        f.Tap((question.SingleOkay.ActiveSelf ? question.SingleOkay : question.MultiOkay).FindChild("OkButton")!);

    /// <summary>Taps the question's cancel.</summary>
    public static void TapNo(this Finger f, QuestionPopup question) => f.Tap(question.MultiCancel.FindChild("CancelButton")!);
}
