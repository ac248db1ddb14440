using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// A popup just put on top takes no tap for its first moments on screen: the second click of a
/// double click on the button that opened it lands where the popup now stands, on a button of its
/// own (a deck's hero, a question's OK) or on its backdrop (which closes a question at once), before
/// the player has seen it. A clear cover over every popup takes those taps and goes by itself.
/// </summary>
public sealed partial class PopupManager
{
    /// <summary>How long a popup just shown takes no tap: a double click's interval, in real seconds.</summary>
    public const double OpeningSeconds = DoubleClickPause.Seconds;

    private PopupOpeningCover? _openingCover;

    /// <summary>Whether the popups take no tap now, one of them having just been shown.</summary>
    public bool TakesNoTap => _openingCover is { Object.ActiveSelf: true };

    /// <summary>A popup has just been put on top: the cover starts again.</summary>
    private void CoverOpening()
    {
        if (_openingCover is null)
        {
            // above every popup and toast, as the joining blocker
            var panel = UiBuilder.Under(Object).Panel("PopupOpeningPanel").SortingOrder(PopupSortingOrder + 1).Depth(1);
            var blocker = UiBuilder.Under(panel.Object).Blocker("OpeningBlocking");
            _openingCover = blocker.Object.AddComponent<PopupOpeningCover>();
            _openingCover.Manager = this;
        }
        _openingCover.Restart();
    }
}

/// <summary>
/// The cover of a popup's first moments. Its time counts from the first frame after the popup was
/// shown, the frame whose input the player gave while the popup was already drawn: a click given
/// during a long frame that built the popup reaches that next frame, and is the second click still.
/// </summary>
internal sealed class PopupOpeningCover : Component
{
    public PopupManager Manager = null!;

    private long _shownFrame;
    private double _since = double.NaN;

    public void Restart()
    {
        _shownFrame = World.Clock.FrameCount;
        _since = double.NaN;
        Object.SetActive(true);
    }

    protected override void Update()
    {
        var clock = World.Clock;
        if (Manager.PopupList.Count == 0)
        {
            // the popup went (its caller closed it): nothing is left to shield
            Object.SetActive(false);
        }
        else if (double.IsNaN(_since))
        {
            if (clock.FrameCount > _shownFrame)
            {
                _since = clock.UnscaledTime;
            }
        }
        else if (clock.UnscaledTime - _since >= PopupManager.OpeningSeconds)
        {
            Object.SetActive(false);
        }
    }
}
