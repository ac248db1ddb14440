using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The game screen for the hero house, job and rebirth tests: the shipped tables, the five
/// dungeon runs as the game makes them, a player whose tutorials are done, and helpers to read
/// toasts and open popups.
/// </summary>
internal sealed class HeroWorld : IDisposable
{
    public HeroWorld(Action<DataManager>? fill = null, HttpMessageHandler? http = null)
    {
        G = new GameWorld(d =>
        {
            Vornish.Game.Dungeon.DungeonTemplates.Register(d.World);
            d.mTutorialMainProgressIndex = Vornish.Game.Town.TutorialManager.JobDoneStep;
            fill?.Invoke(d);
        }, http: http);
    }

    public GameWorld G { get; }

    public DataManager Dm => G.Dm;

    public GameMain Gm => G.Gm;

    public static PopupManager Pm => PopupManager.instance;

    public List<string> Toasts() => TestScreen.Toasts();

    public void HideToasts()
    {
        foreach (var t in Pm.ToastPopups.Storage)
        {
            t?.Object.SetActive(false);
        }
    }

    public T Open<T>(PopupType type) where T : PopupBase
    {
        var p = Pm.CreatePopup<T>(type);
        Assert.NotNull(p);
        return p!;
    }

    public bool IsOpen(PopupType type) => Pm.PopupList.Exists(p => p.ePopupType == type && !p.IsClosing && !p.mCloseFlag);

    /// <summary>Steps the frames of the open and close animations.</summary>
    public void Settle() => G.Run(1f, 0.05f);

    /// <summary>The player's finger, a frame of 1/60 s a step.</summary>
    public Finger Finger => field ??= new Finger(G.World, () => G.Step());

    /// <summary>The hero house as the town opens it, its opening played out.</summary>
    public TownCommonPopup OpenHouse()
    {
        Gm.OpenBuilding(BuildingType.HeroHouse);
        Settle();
        return Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
    }

    /// <summary>
    /// A button (<c>"LevelUpButton"</c> or <c>"JobButton"</c>) of hero <paramref name="hero"/> (from 0)
    /// in party row <paramref name="party"/> of the open hero house, its list dragged until the button is in reach.
    /// </summary>
    public SceneObject HeroButton(int party, int hero, string button)
    {
        var house = Pm.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        var target = ((HeroHouseCell)house.vHeroCellList[party]!).Object.FindDescendant("Hero" + (hero + 1))!.FindChild(button)!;
        var list = house.mHeroHouseScrollview!.Object;
        // the rows below the list's middle come up, those above it down
        var up = target.Position.Y < list.Position.Y;
        return Finger.ScrollTo(list, () => target, new System.Numerics.Vector2(0, up ? 200 : -200));
    }

    /// <summary>Whether the HUD shows a party's DPS change (its display up, its animation under way).</summary>
    public bool DpsChangeShown => Gm.mDPSAniType != DPSAnimationType.None && Gm.mDPSChangeParentObject?.ActiveSelf == true;

    /// <summary>Taps the shown button named <paramref name="name"/> inside a popup.</summary>
    public void TapIn(PopupBase popup, string name) =>
        Finger.Tap(popup.Object.FindDescendant(name) ?? throw new InvalidOperationException($"'{popup.Object.Path}' has no '{name}'"));

    /// <summary>Presses and releases the finger on an object, as the player would.</summary>
    public void Tap(SceneObject o) => TestScreen.Press(G.World, o, () => G.Step());

    public void Dispose() => G.Dispose();
}
