using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Put beside a hit box inside a scroll view (list rows, their buttons): passes the finger's
/// press, drag and wheel on to the scroll view, so the list can be dragged from anywhere on it.
/// </summary>
public sealed class ScrollDrag : Component, IPointerHandler
{
    private ScrollView? _scrollView;

    /// <summary>The scroll view to drive; the nearest one above unless set.</summary>
    public ScrollView? ScrollView
    {
        get => _scrollView is { IsDestroyed: false } ? _scrollView : _scrollView = Object.Parent is { } p ? ScrollView.FindFor(p) : null;
        set => _scrollView = value;
    }

    public void OnPress(bool pressed) => ScrollView?.Press(pressed);

    public void OnDrag(Vector2 delta) => ScrollView?.Drag(delta);

    public void OnScroll(float delta) => ScrollView?.Scroll(delta);
}
