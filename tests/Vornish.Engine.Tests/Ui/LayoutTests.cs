/*
 * Builds a popup through a registered template, instantiates it and checks that sizes, colours,
 * depths and clicks set up in the builder hold in the live world. TestPopup.Build fills the
 * popup's fields while it makes the tree, and the test reads them back beside objects found by
 * path.
 */
using System.Numerics;

namespace Vornish.Engine.Tests.Ui;

public class LayoutTests
{
    private sealed class TestPopup
    {
        /// <summary>
        /// Null until Build runs, which assigns it through Ref; the same goes for the grid.
        /// </summary>
        public Label GoldLabel = null!;
        public Grid ItemGrid = null!;
        public int Closed;

        public void Build(SceneObject root)
        {
            var ui = UiBuilder.Under(root);
            ui.Panel("Panel").Depth(50).RenderQueue(3550).SortingOrder(15).With(p =>
            {
                p.Sprite("panel", "MainBackground").Atlas(GalleryAtlas.Name).Sliced().Size(684, 1000).Depth(1);
                p.Label("", "GoldLabel").At(-200, 440).FontSize(30).Color("FFD21D").Depth(3).Ref(out GoldLabel);
                // No Size is given, so the 64 x 40 expected by the test has to come from the
                // picture.
                p.Button("button", "CloseButton").Atlas(GalleryAtlas.Name).At(300, 450).Depth(4).OnClick(() => Closed++);
                p.Toggle("toggle", "check", "Tab", group: 2).Atlas(GalleryAtlas.Name).At(-300, 300).Depth(6);
                // Depth 51 puts the list's own panel just above the popup's 50.
                p.ScrollView("ItemList", 620, 700).At(0, -40).Depth(51).With(list =>
                    list.Grid("Grid").Cell(620, 98).Columns(1).Ref(out ItemGrid));
            });
        }
    }

    [Fact]
    public void A_popup_built_as_a_template_comes_alive_when_instantiated()
    {
        using var t = new UiTestWorld();
        var popup = new TestPopup();
        t.World.Templates.Register("Prefab/Popup/TestPopup", popup.Build);
        var o = t.World.Instantiate("Prefab/Popup/TestPopup", Vector3.Zero, t.Root);
        // as the popup manager does: under the popup parent at scale 1
        o.LocalScale = Vector3.One;
        t.Step();

        // The name is the last segment of the template path with "(Clone)" added.
        Assert.Equal("TestPopup(Clone)", o.Name);
        var close = o.FindChild("Panel/CloseButton")!;
        // made before it was in a world, the button still took its picture's size
        Assert.Equal(new Vector2(64, 40), close.GetComponent<Sprite>()!.Size);
        // In order: sorting order, render queue, panel depth, widget depth, then the object's
        // sequence to settle ties.
        Assert.Equal(new DrawOrder(15, 3550, 50, 4, close.Sequence), close.GetComponent<Sprite>()!.DrawOrder);
        // FFD21D read as hex pairs: FF is 255, or 1, D2 is 210 and 1D is 29.
        Assert.Equal(new Color(1, 210 / 255f, 29 / 255f), popup.GoldLabel.Color);
        Assert.Equal(98, popup.ItemGrid.CellHeight);
        // the toggle's checkmark followed its background's depth
        Assert.Equal(7, o.FindChild("Panel/Tab/Checkmark")!.GetComponent<Sprite>()!.Depth);
        Assert.Equal(51, o.FindChild("Panel/ItemList")!.GetComponent<Panel>()!.Depth);

        // The tap uses the button's own offset, which matches only because the popup stands at
        // zero with scale 1.
        t.Tap(300, 450);
        Assert.Equal(1, popup.Closed);
    }
}
