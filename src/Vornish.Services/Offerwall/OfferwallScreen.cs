using Vornish.Engine;

namespace Vornish.Services.Offerwall;

/// <summary>
/// The stand-in provider's offer list over the game: a few made-up offers, each with a button that
/// completes it at once (no real offer, no advertising), and a close button. A completed offer is
/// credited on the game's server; the game pays the credit out as magic stones after the close.
/// Its close button and the back key close it; the game under it leaves the back key to it while
/// it shows, so that one press closes the offerwall and not the game's popup beneath as well.
/// Offer titles come from the server: markup stays off.
/// </summary>
public sealed class OfferwallScreen : Component
{
    public const string ObjectName = "OfferwallScreen";
    public const int MaxRows = 6;

    private readonly List<(OfferwallOffer Offer, Label Line, Button Complete)> _rows = [];
    private OfferwallProvider _provider = null!;
    private Action? _dismissed;
    private Label _status = null!;
    private UiBuilder _list;

    /// <summary>The offers listed, once the list has come.</summary>
    public IReadOnlyList<OfferwallOffer> Offers => _rows.Select(r => r.Offer).ToList();

    /// <summary>The status line ("Loading…", what was credited, or what went wrong).</summary>
    public string Status => _status.Text;

    public static OfferwallScreen? Showing(World world) =>
        world.Find(ObjectName)?.GetComponent<OfferwallScreen>() is { IsDestroyed: false } s && s._dismissed is not null ? s : null;

    internal static OfferwallScreen Open(OfferwallProvider provider, Action dismissed)
    {
        var root = StandInScreens.CreateRoot(provider.World, ObjectName);
        var screen = root.AddComponent<OfferwallScreen>();
        screen._provider = provider;
        screen._dismissed = dismissed;
        screen.Build();
        provider.LoadOffers(screen.Fill);
        return screen;
    }

    /// <summary>Completes the offer of that id, as its button does.</summary>
    public void Complete(string offerId)
    {
        var row = _rows.FindIndex(r => r.Offer.Id == offerId && !r.Offer.Done);
        if (row < 0 || _dismissed is null)
        {
            return;
        }
        var (offer, line, button) = _rows[row];
        button.IsEnabled = false;
        _status.Text = "Completing…";
        _provider.CompleteOffer(offer.Id, stones =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (stones is { } n)
            {
                _rows[row] = (offer with { Done = true }, line, button);
                line.Text = Line(offer with { Done = true });
                _status.Text = $"{n} magic stones credited: they are yours once you close the offerwall.";
            }
            else
            {
                button.IsEnabled = true;
                _status.Text = "The offer could not be recorded. Try again later.";
            }
        });
    }

    public void Close()
    {
        var dismissed = _dismissed;
        _dismissed = null;
        if (!IsDestroyed)
        {
            World.Destroy(Object);
        }
        dismissed?.Invoke();
    }

    protected override void Update()
    {
        if (_dismissed is not null && World.Input.TryUseBackKey())
        {
            Close();
        }
    }

    private static string Line(OfferwallOffer o) => (o.Done ? "✓ " : "") + o.Title + "\n+" + o.Stones + " magic stones";

    private void Build()
    {
        var ui = UiBuilder.Under(Object);
        ui.Panel("Panel").SortingOrder(StandInScreens.SortingOrder).RenderQueue(StandInScreens.RenderQueue).With(p =>
        {
            StandInScreens.Backdrop(p);
            p.Sprite("panel", "Frame").Atlas(GalleryAtlas.Name).Sliced().Size(640, 1060).Depth(1);
            p.Label("STAND-IN OFFERWALL", "Title").FontSize(40).Color("FFD21D").Size(580, 56).Depth(2).At(0, 470);
            p.Label("No real offers and no advertising: each button completes its offer at once.", "Note")
                .FontSize(22).Color("E8ECF8").Size(580, 60).Depth(2).At(0, 410);
            _list = UiBuilder.Under(p.Object("List").At(0, 280));
            _status = p.Label("Loading…", "Status").FontSize(24).Color("FFFFFF").Markup(false).Size(580, 70).Depth(2).At(0, -380);
            StandInScreens.Button(p, "CloseButton", "Close", 240, 80, 2, Close).At(0, -470);
            // its close button stands where the hub's offerwall button does: the second click of a
            // double click on that must not close it unseen
            StandInScreens.OpeningCover(p, 10);
        });
    }

    private void Fill(IReadOnlyList<OfferwallOffer>? offers)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (offers is null)
        {
            _status.Text = "The offerwall is not available now.";
            return;
        }
        _status.Text = offers.Count == 0 ? "No offers today." : "";
        for (var i = 0; i < Math.Min(offers.Count, MaxRows); i++)
        {
            var offer = offers[i];
            var y = -i * 110f;
            _list.Sprite("row", "Offer" + i).Atlas(GalleryAtlas.Name).Sliced().Size(580, 100).Depth(2).At(0, y);
            var line = _list.Label(Line(offer), "OfferLabel" + i).FontSize(24).Color("FFFFFF").Markup(false).Align(TextAlignment.Left)
                .Size(380, 90).Depth(3).At(-90, y);
            var id = offer.Id;
            var button = StandInScreens.Button(_list, "CompleteButton" + i, "Complete", 170, 70, 3, () => Complete(id)).At(195, y)
                .Object.GetComponent<Button>()!;
            button.IsEnabled = !offer.Done;
            _rows.Add((offer, line, button));
        }
    }
}
