using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Store;

/// <summary>The fixed clock of the attendance tests (2024-03-01 08:00) and what they read off the popups.</summary>
internal static class AttendTestClock
{
    public static readonly DateTime Now = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;

    /// <summary>
    /// The game screen of a player far into the game, saved just now, whose attendance buttons are
    /// open (floor 300 of the first dungeon); <paramref name="fill"/> sets the rest.
    /// </summary>
    public static GameWorld Player(Action<DataManager> fill) => new(dm =>
    {
        RichState.Fill(dm);
        dm.mLastSaveDateTime = Now;
        dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = Common.AttendOpenStage;
        fill(dm);
    });

    /// <summary>Moves the game clock to a moment (in the tests' time zone, UTC).</summary>
    public static void SetClock(DateTime t) => QMTime.FixedSetting(DateTime.SpecifyKind(t, DateTimeKind.Local));

    /// <summary>A claim button that is lit and takes presses.</summary>
    public static bool Lit(QMButton? b) => b!.IsEnabled && b.NormalSprite == AttendClock.LitSprite;

    public static List<string> Toasts() => TestScreen.Toasts();
}
