using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The game screen (a player past the tutorials, the main loop running) for the inventory panel as a
/// player meets it: the tab bar's inventory tab opens it, the finger taps what it shows.
/// </summary>
internal sealed class WeaponUiGame : IDisposable
{
    public WeaponUiGame(Action<DataManager>? prepare = null)
    {
        W = new HeroWorld(prepare);
        Finger = new Finger(World, () => Step());
    }

    public HeroWorld W { get; }

    public DataManager Dm => W.Dm;

    public GameMain Gm => W.Gm;

    public World World => W.G.World;

    /// <summary>The player's finger, a frame of 1/60 s a step.</summary>
    public Finger Finger { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            W.G.Step();
        }
    }

    public DungeonObject Run(DungeonType type = DungeonType.NormalDungeon1) => Dm.Run(type)!;

    /// <summary>Rebinds a run's slots after a change of its weapons.</summary>
    public void Rebind(DungeonType type = DungeonType.NormalDungeon1) => Run(type).DungeonEquipInfoRefresh(false, true, true);

    /// <inheritdoc cref="WeaponUiRig.MakeWeapon"/>
    public UniversalObject Weapon(int grade = 1, int min = 100, int max = 200, int template = -1) => WeaponUiRig.MakeWeapon(Dm, grade, min, max, template);

    /// <summary>The tab bar's inventory tab, tapped: it opens the panel, or closes it.</summary>
    public void TapInventoryTab()
    {
        Finger.Tap(Gm.Object.FindDescendant("InventoryTab")!);
        Step(10);
    }

    /// <summary>A weapon's tile in the open panel, tapped: its popup opens.</summary>
    public InventoryItemPopup TapTile(UniversalObject uo)
    {
        Finger.Tap(Gm.vInventoryCell.ShownTile(uo)!.Object);
        Step(2);
        return Popup ?? throw new InvalidOperationException("the tile opened no popup");
    }

    /// <summary>Opens the weapon's popup as another screen's tile would, and lets it settle.</summary>
    public InventoryItemPopup Open(UniversalObject uo)
    {
        var popup = InventoryItemPopup.Open(uo.UniversalIndex) ?? throw new InvalidOperationException("the weapon's popup did not open");
        Step(2);
        return popup;
    }

    public InventoryItemPopup? Popup => PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup);

    /// <summary>Whether the select arrow of each of the panel's five slots shows.</summary>
    public bool[] Arrows() => WeaponUiRig.Arrows(Gm);

    public void Dispose() => W.Dispose();
}
