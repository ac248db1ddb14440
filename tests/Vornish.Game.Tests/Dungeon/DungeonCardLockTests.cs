using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The dungeon popup's cards, opened by the dungeon tab, lock the weapon slots the dungeon and the hero house lock.</summary>
public sealed class DungeonCardLockTests : IDisposable
{
    private readonly HeroWorld _w = new(d =>
    {
        // best floors that opened slots before the inventory panel ever showed them: only the
        // first slot's flag is set
        (int Type, int Best)[] parties = [(0, 260), (1, 160)];
        foreach (var (type, best) in parties)
        {
            var data = d.vDungeonDataList[(DungeonType)type];
            data.mUnlockFlag = true;
            (data.sDungeonLevel, data.sDungeonBestLevel) = (12, best);
            Array.Fill(data.mOpenEquipFlag, false);
            data.mOpenEquipFlag[0] = true;
        }
    });

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_card_shows_the_slots_its_best_floor_opened_as_the_hero_house_does()
    {
        var finger = new Finger(_w.G.World, () => _w.G.Step());
        finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        _w.Settle();
        var popup = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        bool[][] expected = [[false, false, false, false, true], [false, false, false, true, true]];
        for (var type = 0; type < 2; type++)
        {
            var card = popup.vNormalCellList[type].ItemLockObject.Select(o => o!.ActiveSelf).ToArray();
            Assert.Equal(expected[type], card);
            var house = HeroHouseCell.Build(UiBuilder.Under(_w.G.World.CreateObject("HouseRow" + type)), type);
            house.Setting((DungeonType)type);
            Assert.Equal(house.LockObjects.Select(o => o!.ActiveSelf), card);
        }
    }
}

/// <summary>A dungeon that opens while the inventory panel or the dungeon list is out opens there at once.</summary>
public sealed class DungeonOpensWhileShownTests : IDisposable
{
    private readonly HeroWorld _w = new(d => d.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 499);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_second_dungeon_opening_under_the_open_panel_unlocks_its_tab_which_then_shows_its_deck()
    {
        var finger = _w.Finger;
        finger.Tap(_w.G.World.Find("InventoryTab")!);
        _w.Settle();
        var tab = _w.Gm.InventoryDongeonToggles[1]!.Object;
        Assert.False(finger.CanTap(tab));

        // the first dungeon reaches floor 500 while the player looks at the panel
        _w.Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
        _w.Settle();
        Assert.True(_w.Dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag);

        Assert.False(_w.Gm.InventoryLockObjects[0]!.ActiveSelf);
        finger.Tap(tab);
        _w.Settle();
        Assert.Equal(DungeonType.NormalDungeon2, _w.Dm.mNowViewDungeon);
        Assert.True(_w.Gm.InventoryShown);
        // the later dungeons stay locked
        Assert.All(_w.Gm.InventoryLockObjects[1..], o => Assert.True(o!.ActiveSelf));
    }

    [Fact]
    public void The_second_dungeon_opening_under_the_open_dungeon_list_uncovers_its_card_and_the_world_map()
    {
        _w.Finger.Tap("UI Root/GameRoot/HudPanel/DungeonTab");
        _w.Settle();
        var popup = PopupManager.instance.GetPopup<DungeonPopup>(PopupType.DungeonPopup)!;
        var cards = popup.vNormalCellList;
        Assert.True(cards[1].LockSprite!.ActiveSelf);
        Assert.True(popup.WorldLockObject!.ActiveSelf);

        _w.Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
        _w.Settle();

        Assert.False(cards[1].LockSprite!.ActiveSelf);
        Assert.True(cards[1].DungeonInfoLabel!.Object.ActiveSelf);
        Assert.False(popup.WorldLockObject.ActiveSelf);
        Assert.True(cards[2].LockSprite!.ActiveSelf);
    }
}
