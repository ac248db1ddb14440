using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Town.Hud;

/// <summary>
/// On a panel of the main screen that lies over the dungeon list and takes the taps on it (the side
/// menu's strip, the guide panel): a drag that starts there still drags the list, as one on the
/// dungeon's page beside it does, while a dungeon whose page drags the list is on screen. Over the
/// town or the world map (their cameras follow the finger wherever it is) and over a special
/// run, whose page does not drag the list, it drags nothing.
/// </summary>
public sealed class DungeonListDragThrough : Component, IPointerHandler
{
    // the page's drag the press went to, until the release
    private ScrollDrag? _pressed;

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            _pressed = PageDrag();
            _pressed?.OnPress(true);
            return;
        }
        var drag = _pressed;
        _pressed = null;
        drag?.OnPress(false);
    }

    public void OnDrag(Vector2 delta) => _pressed?.OnDrag(delta);

    public void OnScroll(float delta) => PageDrag()?.OnScroll(delta);

    protected override void OnDisable()
    {
        // a strip slid away or hidden under the finger lets the list go
        var drag = _pressed;
        _pressed = null;
        drag?.OnPress(false);
    }

    private static ScrollDrag? PageDrag()
    {
        var dm = DataManager.instance;
        if (dm.mTownView || dm.mWorldMapView || dm.Run(dm.mNowViewDungeon) is not { mDrag: { IsActiveAndEnabled: true } drag })
        {
            return null;
        }
        return drag;
    }
}
