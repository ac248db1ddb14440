/*
 * Scales its widget's width every update by the distance between mTrans and the panel's clip
 * offset. Start finds the widget on the same object; mTrans and mPanel must be assigned from
 * outside, and Update does nothing until all three are set.
 */
using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>A cover-flow cell: narrower the farther it stands from its list's centre (210 wide there, 126 at 210 away).</summary>
public sealed class coverFlowUnit : Component
{
    public SceneObject? mTrans;
    public Panel? mPanel;
    public Widget? mWidget;
    public float cellWidth = 210f;
    public float downScale = 0.4f;
    public float pos;
    public float dist;

    protected override void Start()
    {
        mWidget = Object.GetComponent<Widget>();
        // Start overwrites both tuning values, so anything assigned before it runs is lost.
        cellWidth = 210f;
        downScale = 0.4f;
    }

    protected override void Update()
    {
        if (mTrans is null || mPanel is null || mWidget is null)
        {
            return;
        }
        pos = mTrans.LocalPosition.X - mPanel.ClipOffset.X;
        // Clamping stops the shrinking at one cell's distance; farther cells keep the width of
        // 126.
        dist = Math.Clamp(MathF.Abs(pos), 0f, cellWidth);
        // Works out to 210 - 0.4 * dist: at 105 away, 210 - 42 = 168.
        mWidget.Width = (int)MathF.Round(cellWidth * (cellWidth - dist * downScale) / cellWidth, MidpointRounding.ToEven);
    }
}
