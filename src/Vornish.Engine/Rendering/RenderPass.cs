using XnaColor = Microsoft.Xna.Framework.Color;

namespace Vornish.Engine;

/// <summary>
/// One frame's drawing, independent of the GPU: the world's draw list in its sorted order, each
/// item adding quads to one batcher that hands runs to a sink. The window host's sink draws them;
/// headless a counting sink measures the same work without a device.
/// </summary>
public sealed class RenderPass
{
    private static int s_frames;
    private readonly QuadBatcher _batcher = new();
    private readonly IBatchSink _sink;

    public RenderPass(IBatchSink sink)
    {
        _sink = sink;
        Context = new RenderContext(_batcher);
    }

    public RenderContext Context { get; }

    /// <summary>Items drawn in the last frame.</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Batches (draw calls) handed to the sink in the last frame.</summary>
    public int LastBatchCount { get; private set; }

    public int LastQuadCount { get; private set; }

    /// <summary>
    /// Whether an item's quads may join an earlier batch of their texture past draws that share
    /// none of their pixels (the screen is the same either way); off, every change of texture or
    /// scissor in the sorted order is a batch of its own.
    /// </summary>
    internal bool MergeBatches
    {
        get => _batcher.Merge;
        set => _batcher.Merge = value;
    }

    // the sorted items' groups (SkippingGroup) and the items they are of, for the list and the UI
    // stamps they were found under; the last ones beside them, to take over what is still there
    private Widget?[] _groups = [];
    private Widget?[] _groupsOf = [];
    private Widget?[] _lastGroups = [];
    private Widget?[] _lastGroupsOf = [];
    private int _groupCount;
    private DrawList? _groupsList;
    private int _groupsShown = -1;
    private int _groupsEpoch = -1;

    private ReadOnlySpan<Widget?> Groups(DrawList list, ReadOnlySpan<Widget?> widgets)
    {
        var epoch = SceneObject.UiEpoch;
        if (list == _groupsList && list.ShownVersion == _groupsShown && epoch == _groupsEpoch)
        {
            return _groups.AsSpan(0, widgets.Length);
        }
        // the shown items were picked again (a few came or went, most often): an item still in
        // the list near where it was keeps its group, with no look at it; only the others are asked
        var reuse = list == _groupsList && epoch == _groupsEpoch;
        (_lastGroups, _groups) = (_groups, _lastGroups);
        (_lastGroupsOf, _groupsOf) = (_groupsOf, _lastGroupsOf);
        var last = reuse ? _groupCount : 0;
        if (_groups.Length < widgets.Length)
        {
            _groups = new Widget?[Math.Max(widgets.Length, _groups.Length * 2)];
            _groupsOf = new Widget?[_groups.Length];
        }
        var j = 0;
        for (var i = 0; i < widgets.Length; i++)
        {
            var w = widgets[i];
            var found = -1;
            for (var k = j; k < last && k < j + 8; k++)
            {
                if (_lastGroupsOf[k] == w)
                {
                    found = k;
                    break;
                }
            }
            if (found >= 0)
            {
                _groups[i] = _lastGroups[found];
                j = found + 1;
            }
            else
            {
                _groups[i] = w?.SkippingGroup;
            }
            _groupsOf[i] = w;
        }
        // what these arrays held past the new list from an earlier one is not kept alive by them
        Array.Clear(_groups, widgets.Length, _groups.Length - widgets.Length);
        Array.Clear(_groupsOf, widgets.Length, _groupsOf.Length - widgets.Length);
        _groupCount = widgets.Length;
        _groupsList = list;
        _groupsShown = list.ShownVersion;
        _groupsEpoch = epoch;
        return _groups.AsSpan(0, widgets.Length);
    }

    /// <summary>The colour of the layout's area; the letterbox stays black.</summary>
    public Color Background { get; set; } = new(18 / 255f, 16 / 255f, 24 / 255f);

    public void Run(World world, int backWidth, int backHeight)
    {
        var ctx = Context;
        ctx.World = world;
        // unique across passes, so per-frame caches never mistake one pass's frame for another's
        ctx.Frame = Interlocked.Increment(ref s_frames);
        ctx.SetLayout(backWidth, backHeight);
        var vp = ctx.Viewport;
        var background = RenderContext.ToXna(Background);
        // where the layout fills the back buffer, its background is the clear: no draw, and no
        // blending of a whole screen; else the bars are black and the background a quad
        var bars = vp.X > 0 || vp.Y > 0 || vp.Right < backWidth || vp.Bottom < backHeight;
        _sink.Begin(backWidth, backHeight, bars ? XnaColor.Black : background);
        _batcher.Begin(_sink, vp);
        ctx.Clip = null;
        if (bars)
        {
            ctx.AddQuad(ctx.White, Affine2.Identity, vp.X, vp.Y, vp.Right, vp.Bottom, 0, 0, 1, 1, background);
            _batcher.EndItem();
        }
        var items = world.DrawList.SortedItems();
        var widgets = world.DrawList.SortedWidgets();
        var groups = Groups(world.DrawList, widgets);
        LastItemCount = items.Length;
        for (var i = 0; i < items.Length; i++)
        {
            // the items of a group out of view (a dungeon page scrolled away) are passed over
            // without a look at each: their draws would do nothing
            if (groups[i] is { } group && group.BoundsOutOfView(ctx))
            {
                continue;
            }
            var item = items[i];
            ctx.Clip = null;
            try
            {
                // nearly every item is a widget: a call through its class, not through the
                // interface, whose call site here meets a dozen types and looks each one up
                if (widgets[i] is { } widget)
                {
                    widget.Draw(ctx);
                }
                else
                {
                    item.Draw(ctx);
                }
            }
            catch (Exception e)
            {
                world.ReportError(e, $"drawing '{item.Object.Path}'");
            }
            _batcher.EndItem();
        }
        _batcher.Flush();
        _sink.End();
        LastBatchCount = _batcher.Batches;
        LastQuadCount = _batcher.QuadsDrawn;
    }
}
