using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// What the game screen shows of the normal dungeons as a player moves between them: the dungeon
/// list dragged by a finger onto another dungeon redraws the shared block for that one.
/// </summary>
public sealed class ScreenDungeonTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public ScreenDungeonTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            var uo = DungeonRig.Weapon(dm, 50, 60, speed: 0.5f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            // the second dungeon is open, with no weapon in it yet
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
            dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
            dm.SynchronizationItem();
        });
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DataManager Dm => _g.Dm;

    private string HudDps => _g.Gm.mDungeonBlock!.mBottomDPSLabel!.Text;

    /// <summary>Drags the dungeon list by pages to the left (negative: to the right) and lets it settle.</summary>
    private void DragToDungeon(int pages)
    {
        var page = Dm.Run(Dm.mNowViewDungeon)!.mCollider!.Object;
        _finger.Drag(page, new Vector2(-400 * pages, 0), frames: 6);
        for (var i = 0; i < 120; i++)
        {
            _g.Step();
        }
    }

    [Fact]
    public void The_HUD_shows_the_DPS_of_the_dungeon_the_list_settles_on()
    {
        var first = Dm.Run(DungeonType.NormalDungeon1)!;
        Assert.True(first.mLongDPS > 0);
        Assert.Equal(Common.Format(Common.numberFormat, first.mLongDPS), HudDps);

        DragToDungeon(1);
        Assert.Equal(DungeonType.NormalDungeon2, Dm.mNowViewDungeon);
        Assert.Equal(0, Dm.Run(DungeonType.NormalDungeon2)!.mLongDPS);
        Assert.Equal("0", HudDps);

        // a locked dungeon has no DPS either
        DragToDungeon(1);
        Assert.Equal(DungeonType.NormalDungeon3, Dm.mNowViewDungeon);
        Assert.Equal(DungeonState.Lock, Dm.Run(DungeonType.NormalDungeon3)!.mDungeonState);
        Assert.Equal("0", HudDps);

        DragToDungeon(-2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.Equal(Common.Format(Common.numberFormat, first.mLongDPS), HudDps);
    }
}

/// <summary>
/// The DPS change a player causes in the inventory panel: equipping a weapon into a dungeon's party
/// shows the change over the panel, titled with that dungeon.
/// </summary>
public sealed class DpsChangeShowTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public DpsChangeShowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            foreach (var t in new[] { DungeonType.NormalDungeon2, DungeonType.NormalDungeon3, DungeonType.RebirthDungeon, DungeonType.MagicDungeon })
            {
                dm.vDungeonDataList[t].mUnlockFlag = true;
            }
            dm.vInventoryItemList.Add(DungeonRig.Weapon(dm, 50, 60, speed: 0.5f));
            dm.vInventoryItemList.Add(DungeonRig.Weapon(dm, 80, 90, speed: 0.5f));
            dm.SynchronizationItem();
        });
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private GameMain Gm => _g.Gm;

    private void Settle(int frames = 30)
    {
        for (var i = 0; i < frames; i++)
        {
            _g.Step();
        }
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>In the open panel: the deck tab of a dungeon, the list's first weapon, its "Equip", the first slot's arrow.</summary>
    private void EquipFirstListedInto(int deckTab)
    {
        _finger.Tap(Gm.InventoryDongeonToggles[deckTab]!.Object);
        Settle();
        _finger.Tap(Gm.vInventoryCell[0].EquipmentObjects[0]!.mUBackgroundButton!.Object);
        Settle();
        _finger.TapLabelled(PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object, TextManager.GetText("WeaponUseButtonText"));
        Settle();
        _finger.Tap(Gm.UseInventObjects[0]!.SelectButtons[0]!);
        _g.Step();
    }

    [Fact]
    public void An_equip_in_the_panel_shows_the_DPS_change_over_the_panel_with_the_dungeon_s_title()
    {
        _finger.Tap(Gm.Object.FindDescendant("InventoryTab")!);
        Settle();
        Assert.True(Gm.InventoryViewFlag);

        EquipFirstListedInto(0);
        Assert.True(Gm.mDPSChangeParentObject!.ActiveInHierarchy);
        Assert.Equal(TextManager.GetText("ItemDungeonTitleText"), Gm.mDungeonLabel!.GetUILabel().Text);
        // drawn over the panel's page, which the player is looking at
        Assert.True(Gm.mDPSChangeLabel!.GetUILabel().DrawOrder > Gm.InventoryParent!.DrawOrder);
        // but not over what just changed: the slot given the weapon, the party's DPS
        var display = Finger.ScreenRect(Gm.mDPSChangeParentObject);
        Assert.False(Overlap(display, Finger.ScreenRect(Gm.UseInventObjects[0]!.Object)), "the DPS change covers the slot");
        Assert.False(Overlap(display, Finger.ScreenRect(Gm.PartyDPSLabel!.Object)), "the DPS change covers the party's DPS");
        Settle(240);
        Assert.False(Gm.mDPSChangeParentObject.ActiveSelf);

        // the fifth dungeon's change is titled with it, not with the dungeon changed before
        EquipFirstListedInto(4);
        Assert.True(Gm.mDPSChangeParentObject.ActiveInHierarchy);
        Assert.Equal(TextManager.GetText("MagicDungeonTitleText"), Gm.mDungeonLabel.GetUILabel().Text);
    }
}

/// <summary>
/// The hint to drag the dungeon list that a newly opened dungeon asks for: over the dungeon the
/// player watches, covered by the village, and there again back in the dungeons.
/// </summary>
public sealed class DragHintTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public DragHintTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            // the first dungeon's best floor opens the second on the first frames
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
        });
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private void Settle(int frames = 120)
    {
        for (var i = 0; i < frames; i++)
        {
            _g.Step();
        }
    }

    [Fact]
    public void The_hint_shows_over_the_dungeon_and_the_village_covers_it()
    {
        var gm = _g.Gm;
        Assert.Equal(DungeonState.Playing, _g.Dm.Run(DungeonType.NormalDungeon2)!.mDungeonState);
        var hint = gm.mDragHelper!.GetComponentInChildren<Label>()!;
        Assert.True(hint.Object.ActiveInHierarchy);
        var page = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        Assert.True(hint.DrawOrder > page.mMonsterSprite!.DrawOrder);
        Assert.True(hint.DrawOrder > page.BackgroundSpriteObject!.DrawOrder);

        _finger.Tap(gm.Object.FindDescendant("VillageTab")!);
        Settle();
        Assert.True(_g.Dm.mTownView);
        var ground = gm.TownUIParent!.FindDescendant("TownGround")!.GetComponentsInChildren<Sprite>();
        Assert.NotEmpty(ground);
        Assert.All(ground, s => Assert.True(s.DrawOrder > hint.DrawOrder, s.Object.Path));
    }
}
