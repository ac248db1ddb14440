using Vornish.Engine;

namespace Vornish.Services.Store;

/// <summary>
/// The sandbox store's purchase dialog over the game: the product and its price, plainly marked as
/// a sandbox purchase in which no money changes hands, with "Buy" and "Cancel". The back key
/// cancels. It answers once: whichever of them comes first closes it.
/// </summary>
public sealed class SandboxPurchaseScreen : Component
{
    public const string ObjectName = "SandboxPurchase";

    private Action<bool>? _answered;

    public int Product { get; private set; }

    public string Title { get; private set; } = "";

    public string Price { get; private set; } = "";

    /// <summary>The dialog on screen in a world, if any.</summary>
    public static SandboxPurchaseScreen? Showing(World world) =>
        world.Find(ObjectName)?.GetComponent<SandboxPurchaseScreen>() is { IsDestroyed: false } s && s._answered is not null ? s : null;

    internal static SandboxPurchaseScreen Open(SandboxStore store, int product, string title, string price, Action<bool> answered)
    {
        var root = StandInScreens.CreateRoot(store.World, ObjectName);
        var screen = root.AddComponent<SandboxPurchaseScreen>();
        screen.Product = product;
        screen.Title = title;
        screen.Price = price;
        screen._answered = answered;
        screen.Build();
        return screen;
    }

    /// <summary>The "Buy" button: the purchase goes through, with no payment.</summary>
    public void Buy() => Answer(true);

    /// <summary>The "Cancel" button and the back key.</summary>
    public void Cancel() => Answer(false);

    protected override void Update()
    {
        if (_answered is not null && World.Input.TryUseBackKey())
        {
            Cancel();
        }
    }

    private void Answer(bool bought)
    {
        var answered = _answered;
        if (answered is null)
        {
            return;
        }
        _answered = null;
        World.Destroy(Object);
        answered(bought);
    }

    private void Build()
    {
        var ui = UiBuilder.Under(Object);
        ui.Panel("Panel").SortingOrder(StandInScreens.SortingOrder).RenderQueue(StandInScreens.RenderQueue).With(p =>
        {
            StandInScreens.Backdrop(p);
            p.Sprite("panel", "Frame").Atlas(GalleryAtlas.Name).Sliced().Size(620, 640).Depth(1);
            p.Label("SANDBOX PURCHASE", "Heading").FontSize(42).Color("FFD21D").Size(560, 60).Depth(2).At(0, 250);
            p.Label("No real payment: nothing is charged.\nThis dialog stands in for the store's.", "Note")
                .FontSize(24).Color("E8ECF8").Size(560, 90).Depth(2).At(0, 165);
            // the product's name comes from the game's texts: shown as it is
            p.Label(Title, "Product").FontSize(32).Color("FFFFFF").Markup(false).Size(560, 90).Depth(2).At(0, 50);
            p.Label(Price, "Price").FontSize(40).Color("7CE38B").Markup(false).Size(560, 60).Depth(2).At(0, -40);
            StandInScreens.Button(p, "BuyButton", "Buy", 230, 80, 2, Buy).At(-130, -220);
            StandInScreens.Button(p, "CancelButton", "Cancel", 230, 80, 2, Cancel).At(130, -220);
            StandInScreens.OpeningCover(p, 10);
        });
    }
}
