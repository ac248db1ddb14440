using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Put on the object whose children are a scroll view's pages (usually its grid): whenever the
/// content is let go, it springs so that the child nearest the clip's centre (allowing for where
/// the fling would have carried it) comes to rest in the centre, and <see cref="OnCenter"/> is told
/// which child that is.
/// </summary>
public sealed class ScrollCenter : Component
{
    private ScrollView? _scrollView;

    public float SpringStrength { get; set; } = 8f;

    /// <summary>Run with the child the content will come to rest on, as soon as it is chosen.</summary>
    public Action<SceneObject>? OnCenter { get; set; }

    /// <summary>Run when the content has come to rest on it.</summary>
    public Action? OnFinished { get; set; }

    public SceneObject? CenteredObject { get; private set; }

    public ScrollView? ScrollView => _scrollView is { IsDestroyed: false } ? _scrollView : _scrollView = ScrollView.FindFor(Object);

    protected override void OnEnable()
    {
        if (ScrollView is { } sv)
        {
            sv.CenterOnChild = this;
        }
    }

    protected override void Start() => Recenter();

    protected override void OnDisable()
    {
        if (_scrollView is { } sv && sv.CenterOnChild == this)
        {
            sv.CenterOnChild = null;
        }
    }

    /// <summary>Centres on the child nearest the clip's centre.</summary>
    public void Recenter()
    {
        var sv = ScrollView;
        if (sv is null)
        {
            return;
        }
        var panel = sv.Panel;
        var panelObj = sv.Object;
        // where the content would come to rest on its own
        var coast = Spring.CoastDistance(sv.Momentum, sv.DampenStrength);
        var scale = panelObj.LocalScale;
        var coastLocal = new Vector2(scale.X != 0 ? coast.X / scale.X : 0, scale.Y != 0 ? coast.Y / scale.Y : 0);
        var center = panel.ClipRect.Center - coastLocal;
        if (!Affine2.FromMatrix(panelObj.WorldMatrix).TryInvert(out var toPanel))
        {
            return;
        }
        var vertical = sv.Movement == ScrollMovement.Vertical;
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Object.ChildCount; i++)
        {
            var child = Object.GetChild(i);
            if (!child.ActiveInHierarchy || child.DestroyQueued)
            {
                continue;
            }
            var p = toPanel.Transform(child.Position.X, child.Position.Y);
            var d = vertical ? MathF.Abs(p.Y - center.Y) : MathF.Abs(p.X - center.X);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = child;
            }
        }
        if (best is not null)
        {
            CenterOn(best);
        }
    }

    /// <summary>Springs the content so that <paramref name="target"/> rests in the clip's centre.</summary>
    public void CenterOn(SceneObject target)
    {
        var sv = ScrollView;
        if (sv is null || !Affine2.FromMatrix(sv.Object.WorldMatrix).TryInvert(out var toPanel))
        {
            return;
        }
        var p = toPanel.Transform(target.Position.X, target.Position.Y);
        var offset = sv.Panel.ClipRect.Center - p;
        offset = sv.Movement == ScrollMovement.Vertical ? new Vector2(0, offset.Y) : new Vector2(offset.X, 0);
        var scale = sv.Object.LocalScale;
        sv.Momentum = Vector3.Zero;
        CenteredObject = target;
        sv.SpringTo(sv.Object.LocalPosition + new Vector3(offset.X * scale.X, offset.Y * scale.Y, 0), SpringStrength, OnFinished);
        OnCenter?.Invoke(target);
    }
}
