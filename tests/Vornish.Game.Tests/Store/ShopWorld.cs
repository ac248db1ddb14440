using QMDefine;
using QMPopup;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Tests.Town;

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

    /// <summary>The shop as the HUD opens it, its opening played.</summary>
    public ShopPopup OpenShop(bool package = false)
    {
        if (package)
        {
            PopupManager.Open<IShopPopup>(PopupType.ShopPopup)!.Setting(true);
        }
        else
        {
            Gm.ClickShop();
        }
        H.Settle();
        return Pm.GetPopup<ShopPopup>(PopupType.ShopPopup)!;
    }

    /// <summary>The shop opened on a tab by the player's taps (the HUD's shop button, then the tab); the finger that tapped.</summary>
    public Finger OpenByTaps(string tab)
    {
        var g = H.G;
        var finger = new Finger(g.World, () => g.Step(0.05f));
        finger.Tap("UI Root/GameRoot/HudPanel/ShopTab");
        Settle();
        finger.Tap(ShopFrame + tab);
        Settle();
        return finger;
    }

    public int Weapons => Dm.vItemList.Count;

    public T? Open<T>(PopupType type) where T : PopupBase => H.IsOpen(type) ? Pm.GetPopup<T>(type) : null;

    public ArtifactGamblePopup? Result => Open<ArtifactGamblePopup>(PopupType.GamblePopup);

    public ArtifactGamblePackagePopup? TenResult => Open<ArtifactGamblePackagePopup>(PopupType.GamblePackagePopup);

    /// <summary>The title of the open question, if one is open.</summary>
    public string? Question => Open<SelectPopup>(PopupType.SelectPopup)?.SelectTitleLabel.text;

    public List<string> Toasts() => H.Toasts();

    public static List<string> TextBoxes() => Pm.PopupList.OfType<TextPopup>().Where(p => !p.mCloseFlag).Select(p => p.TextLabel.Text).ToList();

    public static string Text(string key, params object[] values) => QMTextLanguage.TextManager.Format(key, values);

    /// <summary>Closes every popup and lets the closes play out.</summary>
    public void CloseAll()
    {
        Pm.CloseAllPopup();
        H.Settle();
        H.HideToasts();
    }

    public void Tap(string path) => H.Tap(H.G.World.Find(path) ?? throw new InvalidOperationException($"no active object '{path}'"));

    public void Settle() => H.Settle();

    public void Dispose() => H.Dispose();
}
