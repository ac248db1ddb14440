using QMPopup;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Store;

/// <summary>The fixed clock of the attendance tests (2024-03-01 08:00) and what they read off the popups.</summary>
internal static class AttendTestClock
{
    public static readonly DateTime Now = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;

    /// <summary>Moves the game clock to a moment (in the tests' time zone, UTC).</summary>
    public static void SetClock(DateTime t) => QMTime.FixedSetting(DateTime.SpecifyKind(t, DateTimeKind.Local));

    /// <summary>A claim button that is lit and takes presses.</summary>
    public static bool Lit(QMButton? b) => b!.IsEnabled && b.NormalSprite == AttendClock.LitSprite;

    public static List<string> Toasts() =>
        PopupManager.instance.ToastPopups.Storage.Where(t => t is not null && t.Object.ActiveSelf).Select(t => t!.TextLabel.text).ToList();
}
