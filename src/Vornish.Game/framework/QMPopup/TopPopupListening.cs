using Vornish.Engine;

namespace QMPopup;

/// <summary>
/// Values a popup shows that it redraws only while it is the top popup: a change the signals report
/// while the popup is on top is drawn at once; one that comes while another popup lies over it
/// waits, and is drawn in the popup's after-frame step once it is on top again. Subscribe from the
/// popup's enable and stop at its disable.
/// </summary>
public sealed class TopPopupListening
{
    private readonly PopupBase _popup;
    private readonly Action _redraw;
    private readonly Listening _listening = new();
    private bool _pending;

    /// <param name="redraw">Draws every value the popup follows, read fresh.</param>
    public TopPopupListening(PopupBase popup, Action redraw) => (_popup, _redraw) = (popup, redraw);

    /// <summary>Follows a signal; the first call of a showing also draws the values when the popup is on top.</summary>
    public void To<T>(Observable<T> signal) => _listening.To(signal, this, static (self, _) => self.Changed());

    /// <summary>Follows a signal of which the popup shows only some values: one that <paramref name="concerns"/> refuses is no change to it.</summary>
    public void To<T>(Observable<T> signal, Func<T, bool> concerns) =>
        _listening.To(signal, (Self: this, Concerns: concerns), static (s, value) =>
        {
            if (s.Concerns(value))
            {
                s.Self.Changed();
            }
        });

    public void Stop()
    {
        _listening.Stop();
        _pending = false;
    }

    /// <summary>The popup's after-frame step: a change that waited under another popup is drawn now that this one is on top.</summary>
    public void Step()
    {
        if (_pending && OnTop)
        {
            _pending = false;
            _redraw();
        }
    }

    private void Changed()
    {
        if (OnTop)
        {
            _redraw();
        }
        else
        {
            _pending = true;
        }
    }

    private bool OnTop => PopupManager.instance.GetTopDepthPopupType() == _popup.ePopupType;
}
