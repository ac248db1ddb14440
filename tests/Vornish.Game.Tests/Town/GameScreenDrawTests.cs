using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game screen's frames as the window draws them: the renderer joins batches of a texture past
/// draws that share none of their pixels and adds the quads of widgets that did not change again,
/// and every pixel must still meet the same draws in the same order as in the sorted draw order
/// with every quad made afresh (what is on top stays on top), with far fewer draw calls.
/// </summary>
public sealed class GameScreenDrawTests : IDisposable
{
    private readonly GameWorld _g = new(RichState.Fill);

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_dungeon_the_village_the_inventory_and_the_shop_draw_the_same_pixels_in_fewer_batches()
    {
        _g.Run(1f);
        PopupManager.instance.CloseAllPopup();
        _g.Run(2f);
        var finger = new Finger(_g.World, () => _g.Step());
        // the window's pass, kept from frame to frame
        var joined = new DrawnPixels();
        var pass = new RenderPass(joined);
        foreach (var tab in new[] { "", "VillageTab", "InventoryTab", "ShopTab" })
        {
            if (tab.Length > 0)
            {
                finger.Tap("UI Root/GameRoot/HudPanel/" + tab);
                _g.Run(1f);
            }
            // drawn frame by frame as the window does, so that widgets add their last quads again
            // where nothing changed; then the frame made afresh in the sorted order
            for (var i = 0; i < 30; i++)
            {
                _g.Step();
                pass.Run(_g.World, 450, 800);
            }
            var sorted = DrawnPixels.Of(_g.World, 450, 800, merge: false, reuse: false);
            var what = tab.Length > 0 ? tab : "the dungeon";
            Assert.True(DrawnPixels.Differences(sorted.Pixels(), joined.Pixels()) == 0, $"{what}: pixels differ");
            Assert.True(joined.Batches * 2 < sorted.Batches, $"{what}: {joined.Batches} batches joined, {sorted.Batches} in the sorted order");
        }
        Assert.True(PopupManager.instance.IsOpened(PopupType.ShopPopup));
    }
}
