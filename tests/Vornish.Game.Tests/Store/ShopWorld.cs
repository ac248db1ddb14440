using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Store;

/// <summary>
/// The game screen with the shop at hand: the shipped tables, a player past the tutorials with an
/// empty wallet, and helpers that open the shop, read its popups, toasts and text boxes, and tap.
/// </summary>
internal sealed class ShopWorld : IDisposable
{
    public const string ShopFrame = "PopupManager/PopupParent/ShopPopup/Content/MainBackgroundSprite/";

    public ShopWorld(Action<DataManager>? fill = null, HttpMessageHandler? http = null)
    {
        H = new HeroWorld(d =>
        {
            d.sCash = 0;
            d.sMagicPowderPoint = 0;
            d.m_eCountryCode = QMCountryCode.US;
            fill?.Invoke(d);
        }, http);
    }

    public HeroWorld H { get; }

    public DataManager Dm => H.Dm;

    public GameMain Gm => H.Gm;

    public static PopupManager Pm => PopupManager.instance;

    /// <summary>The player's finger, on frames of a twentieth of a second.</summary>
    public Finger F => _finger ??= new Finger(H.G.World, () => H.G.Step(0.05f));

    private Finger? _finger;

    /// <summary>The shop as the HUD's shop button opens it (on its first tab, or then on the package tab), its opening played.</summary>
    public ShopPopup OpenShop(bool package = false)
    {
        F.Tap("UI Root/GameRoot/HudPanel/ShopTab");
        H.Settle();
        if (package)
        {
            F.Tap(ShopFrame + "PackageTab");
            H.Settle();
        }
        return Shop;
    }

    public static ShopPopup Shop => Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;

    /// <summary>The shop opened on a tab by the player's taps (the HUD's shop button, then the tab); the finger that tapped.</summary>
    public Finger OpenByTaps(string tab)
    {
        F.Tap("UI Root/GameRoot/HudPanel/ShopTab");
        Settle();
        F.Tap(ShopFrame + tab);
        Settle();
        return F;
    }

    /// <summary>
    /// Taps <paramref name="button"/> of the gamble tab's row <paramref name="row"/> ("BestGamble",
    /// "BuyButton"), the tab chosen and the list dragged to the row first where they are not.
    /// </summary>
    public void TapGamble(string row, string button = "BuyButton")
    {
        var list = Shop.GambleScrollView.Object;
        if (!list.ActiveInHierarchy)
        {
            F.Tap(ShopFrame + "GambleTab");
            Settle();
        }
        var path = ShopFrame + "GambleScrollView/Grid/" + row + "/" + button;
        TapInList(list, () => H.G.World.Find(path));
    }

    /// <summary>
    /// The item or ticket tab's cell that shows row <paramref name="row"/>, the tab chosen and the
    /// list dragged until what <paramref name="part"/> picks of it (its cost button unless said) is in reach.
    /// </summary>
    public ShopProductCell ShowCell(string tab, int row, Func<ShopProductCell, SceneObject>? part = null)
    {
        var shop = Shop;
        var (list, cells) = tab == "ItemTab" ? (shop.ItemScrollView.Object, (ShopProductCell[])shop.vItemCell) : (shop.TicketScrollView.Object, shop.vTicketCell);
        if (!list.ActiveInHierarchy)
        {
            F.Tap(ShopFrame + tab);
            Settle();
        }
        part ??= c => c.mCostButton;
        ShopProductCell? Bound() => cells.FirstOrDefault(c => c.mCellIndex == row && c.Object.ActiveInHierarchy);
        ScrollInList(list, () => Bound() is { } c ? part(c) : null, () => row > cells.Max(c => c.mCellIndex));
        return Bound()!;
    }

    /// <summary>Taps what <paramref name="part"/> picks (the cost button unless said) of the cell of row <paramref name="row"/>; see <see cref="ShowCell"/>.</summary>
    public void TapCell(string tab, int row, Func<ShopProductCell, SceneObject>? part = null)
    {
        part ??= c => c.mCostButton;
        F.Tap(part(ShowCell(tab, row, part)));
    }

    /// <summary>Drags <paramref name="list"/> until what <paramref name="target"/> finds can be tapped, and taps it; see <see cref="StoreFinger.ScrollInList"/>.</summary>
    public void TapInList(SceneObject list, Func<SceneObject?> target, Func<bool>? further = null) => F.Tap(ScrollInList(list, target, further));

    public SceneObject ScrollInList(SceneObject list, Func<SceneObject?> target, Func<bool>? further = null) =>
        F.ScrollInList(list, target, () => H.G.Run(0.5f, 0.05f), further);

    public int Weapons => Dm.vItemList.Count;

    public T? Open<T>(PopupType type) where T : PopupBase => H.IsOpen(type) ? Pm.GetPopup<T>(type) : null;

    public ArtifactGamblePopup? Result => Open<ArtifactGamblePopup>(PopupType.GamblePopup);

    public ArtifactGamblePackagePopup? TenResult => Open<ArtifactGamblePackagePopup>(PopupType.GamblePackagePopup);

    /// <summary>The title of the open question, if one is open.</summary>
    public string? Question => Open<SelectPopup>(PopupType.SelectPopup)?.SelectTitleLabel.text;

    public List<string> Toasts() => H.Toasts();

    public static List<string> TextBoxes() => Pm.PopupList.OfType<TextPopup>().Where(p => !p.mCloseFlag).Select(p => p.TextLabel.Text).ToList();

    public static string Text(string key, params object[] values) => TestScreen.Text(key, values);

    /// <summary>Closes every popup and lets the closes play out.</summary>
    public void CloseAll()
    {
        Pm.CloseAllPopup();
        H.Settle();
        H.HideToasts();
    }

    public void Tap(string path) => F.Tap(path);

    public void Settle() => H.Settle();

    public void Dispose() => H.Dispose();
}
