using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Town;

/// <summary>A player past all tutorials with a fresh village, saved just now, and the small readers the village tests share.</summary>
internal static class VillageFixture
{
    public static readonly DateTime Now = DateTimeOffset.FromUnixTimeSeconds(PlayerWorld.ClockSeconds).UtcDateTime;

    public static void Player(DataManager d)
    {
        d.mTutorialCompleteFlag = true;
        d.mTutorialTownCompleteFlag = true;
        d.mTutorialJobCompleteFlag = true;
        d.mTutorialMainProgressIndex = 80;
        d.mLastSaveDateTime = Now;
        d.sCash = 1000;
        d.sRebirthPoint64 = 10_000;
    }

    /// <summary>A game started for that player, changed further by <paramref name="more"/> before the start.</summary>
    public static GameWorld Game(Action<DataManager>? more = null) => new(d =>
    {
        Player(d);
        more?.Invoke(d);
    });

    public static List<string> ShownToasts() => TestScreen.Toasts();

    public static SelectPopup? OpenSelectPopup() =>
        PopupManager.instance.IsOpened(QMDefine.PopupType.SelectPopup) ? PopupManager.instance.GetPopup<SelectPopup>(QMDefine.PopupType.SelectPopup) : null;
}
