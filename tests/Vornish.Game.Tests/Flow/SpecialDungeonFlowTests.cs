using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Flow;

/// <summary>A gold run as a player plays it, by taps: from the main tab through the dungeon and deck popups, the run, its result and back.</summary>
public sealed class SpecialDungeonFlowTests : IDisposable
{
    private readonly SpecialRig _r = new(d => d.vHeroJobList[1].bIsOpened = true);

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private SceneObject Find(string path) => _r.World.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);

    private void TapAndSettle(SceneObject o)
    {
        _r.Tap(o);
        Settle();
    }

    // popups open and close in a third of a second of fixed steps, counted once a frame
    private void Settle()
    {
        for (var i = 0; i < 20; i++)
        {
            _r.G.Step(1f / 60f);
        }
    }

    [Fact]
    public void A_gold_run_entered_beside_the_open_inventory_puts_the_panel_and_its_equip_choice_away()
    {
        var weapon = _r.Weapon(200_000_000);
        _r.Deck(DeckType.Gold, weapon);
        Dm.vDeckStorage[DeckType.Gold].HeroIndexs[0] = 1;
        TapAndSettle(Find("InventoryTab"));
        Assert.True(_r.Gm.InventoryViewFlag);
        // a weapon's equip choice is pending, its arrow out
        TapAndSettle(_r.Gm.vInventoryCell[0].EquipmentObjects[0]!.Object);
        TapAndSettle(_r.Open<InventoryItemPopup>(PopupType.InventoryItemPopup)!.Object.FindDescendant("UseButton")!);
        Assert.Equal(weapon.UniversalIndex, Dm.mSelectInventoryItemIndex);
        Assert.True(_r.Gm.UseInventObjects[0]!.SelectButtons[0]!.ActiveInHierarchy);

        // the main tabs beside the panel reach the dungeon list; the gold deck starts the run
        TapAndSettle(Find("DungeonTab"));
        var dungeons = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        TapAndSettle(dungeons.GoldToggleButton!.Object);
        TapAndSettle(dungeons.GoldDungeonParent!.FindDescendant("EnterButton")!);
        TapAndSettle(_r.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!.Object.FindDescendant("StartButton")!);
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        Assert.Equal(DungeonType.GoldDungeon, Dm.mNowViewDungeon);

        // the panel has no deck of the run's: it is put away, and nothing waits to go into a slot
        Assert.False(_r.Gm.InventoryViewFlag);
        Assert.Equal(-1, Dm.mSelectInventoryItemIndex);
        Assert.False(_r.Gm.UseInventObjects[0]!.SelectButtons[0]!.ActiveSelf);
        Assert.Equal(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
    }

    [Fact]
    public void From_the_dungeon_tab_through_the_deck_into_a_gold_run_and_back_to_the_gold_tab()
    {
        var weapon = _r.Weapon(200_000_000);
        var gold = Dm.sGold;
        var page = Dm.mDungeonObjectList[Dm.mNowViewDungeon].Object.Position;

        TapAndSettle(Find("DungeonTab"));
        var dungeons = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        Assert.NotNull(dungeons);
        TapAndSettle(dungeons.GoldToggleButton!.Object);
        Assert.Equal(SelectDungeonType.GoldDungeon, Dm.mDungeonSelectType);
        Assert.True(dungeons.GoldDungeonParent!.ActiveSelf);
        TapAndSettle(dungeons.GoldDungeonParent.FindDescendant("EnterButton")!);

        var deck = _r.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)!;
        Assert.Equal(DeckType.Gold, Dm.mDeckType);

        // a job for the first hero slot, through the job list
        TapAndSettle(deck.HeroButtons[0]!.Object);
        var jobs = _r.Open<SelectJobPopup>(PopupType.SelectJobPopup)!;
        Assert.NotNull(jobs);
        TapAndSettle(jobs.vJobCellList[1].mUseButtonObject);
        Assert.Equal(1, Dm.vDeckStorage[DeckType.Gold].HeroIndexs[0]);
        Assert.False(PopupManager.instance.IsOpened(PopupType.SelectJobPopup));
        Assert.False(deck.HeroPlusSprites[0]!.ActiveSelf);

        // the weapon for its first weapon slot, through the weapon picker
        TapAndSettle(deck.UseWeaponObjects[0]!.Object);
        var picker = _r.Open<SelectItemPopup>(PopupType.SelectItemPopup)!;
        TapAndSettle(picker.vInventoryCell[0].EquipmentObjects[0]!.Object);
        Assert.Equal(weapon.UniversalIndex, Dm.vDeckStorage[DeckType.Gold].ItemIndexs[0]);
        Assert.Equal(weapon.UniversalIndex, deck.UseWeaponObjects[0]!.mObjectIndex);

        TapAndSettle(deck.Object.FindDescendant("StartButton")!);
        Assert.Equal(Common.GoldTicketMax - 5, Dm.mGoldDungeonTicket);
        _r.RunUntil(() => _r.Special.mDungeonState == DungeonState.Playing, 3);
        Assert.Equal(DungeonType.GoldDungeon, Dm.mNowViewDungeon);
        // the run is shown where the list showed its page, not off the screen
        Assert.True(Vector3.Distance(page, _r.Special.Object.Position) < 1e-3f, $"the run stands at {_r.Special.Object.Position}, the page was at {page}");
        // the dungeon popup closed behind the loading wall
        Assert.True(PopupManager.instance.PopupList.All(p => p.IsClosing));
        _r.Run(1);
        Assert.Equal(0, PopupManager.instance.PopupOpenCount());

        // the run to its end; the main tabs are covered meanwhile
        Assert.True(_r.Gm.SpecialDungeonBottomBlock!.ActiveSelf);
        _r.RunUntil(() => _r.Result is not null, 150);
        var result = _r.Result!;
        Assert.Equal(gold + result.RewardValue, Dm.sGold);
        Settle();
        TapAndSettle(result.Object.FindDescendant("ExitButton")!);

        // back at the first dungeon, on the gold tab of the dungeon popup
        _r.Run(2);
        Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
        Assert.False(_r.Gm.SpecialDungeonParent!.ActiveSelf);
        Assert.False(_r.Gm.SpecialDungeonBottomBlock.ActiveSelf);
        Assert.True(_r.Gm.AssistUIObject!.ActiveSelf);
        Assert.False(Dm.mIsDungeonResultFlag);
        Assert.True(PopupManager.instance.IsOpened(PopupType.DungeonPopup));
        Assert.True(dungeons.GoldDungeonParent.ActiveSelf);
        Assert.Equal(0, _r.World.CallbackErrors);
    }
}
