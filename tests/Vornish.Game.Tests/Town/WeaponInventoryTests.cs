/*
 * Tests the player's weapon store through the data manager of a PlayerWorld: how many weapons fit,
 * what a further row costs, lookups by unique index, the slot arrows while equipping, and what
 * level-ups give the forge. xUnit makes a new instance of the class for each test, so every test
 * starts with a world of its own and Dispose ends it. The tests set fields of Dm directly to reach
 * the state they need, call an operation and read the outcome from Dm, the popups or the toasts.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>The weapon inventory's operations: capacity and rows, the index by unique index, equipping, level-ups.</summary>
public sealed class WeaponInventoryTests : IDisposable
{
    private readonly PlayerWorld _p = new();

    public void Dispose() => _p.Dispose();

    private DataManager Dm => _p.Dm;

    /// <summary>
    /// Returns the same object it hands to Dm.AddItem, so a test can change its stats afterwards or
    /// compare it by reference. A repeated index is not stopped here: two calls with 7 make two
    /// weapons.
    /// </summary>
    private UniversalObject Add(int unique, bool inUse = false)
    {
        var uo = new UniversalObject { UniversalIndex = unique, ItemInfoIndex = 0 };
        uo.stat.sGrade = 1;
        uo.stat.sLevel = 1;
        uo.stat.mUseFlag = inUse;
        Dm.AddItem(uo);
        return uo;
    }

    private static List<string> ShownToasts() => TestScreen.Toasts();

    [Fact]
    public void The_inventory_holds_five_unequipped_weapons_a_row_and_equipped_ones_do_not_count()
    {
        // The argument of isInventoryFull is a number of further weapons. Full means that
        // unequipped plus further ones reach the capacity: 19 + 0 is below 20, 19 + 1 is not.
        for (var i = 0; i < 19; i++)
        {
            Add(i);
        }
        Add(100, inUse: true);
        Dm.SetUseInventoryItem(100, true);
        Assert.Equal(20, Dm.InventoryCapacity);
        Assert.False(Dm.isInventoryFull(0));
        Assert.True(Dm.isInventoryFull(1));
        Assert.False(Dm.isInventoryFullAndAdvice(0));
        Add(19);
        Assert.True(Dm.isInventoryFull(0));
        // Two bought rows of five make 20 + 2 × 5 = 30 places. With 20 weapons held, 9 more come
        // to 29 and still fit below the limit, 10 more reach it.
        Dm.sItemInventoryValue = 2;
        Assert.Equal(30, Dm.InventoryCapacity);
        Assert.False(Dm.isInventoryFull(9));
        Assert.True(Dm.isInventoryFull(10));
    }

    [Fact]
    public void Each_row_costs_one_more_step_of_the_row_price_up_to_the_cap()
    {
        var c = Dm.mItemStoreData!.GetDataToProduct(DataManager.InventoryRowProduct).nCost;
        var prices = new List<int>();
        // The rows already bought set the price: with a row price of c the first costs c, the
        // second 2c, the third 3c, until InventoryMaxCost holds it down. The last assertion needs
        // the cap to be reached within thirty rows.
        for (var rows = 0; rows < 30; rows++)
        {
            Dm.sItemInventoryValue = rows;
            prices.Add(Dm.InventoryRowPrice());
        }
        Assert.Equal(Enumerable.Range(0, 30).Select(n => Math.Min(c + c * n, Common.InventoryMaxCost)), prices);
        Assert.Equal(Common.InventoryMaxCost, prices[^1]);
    }

    [Theory]
    [InlineData(190, true)]
    [InlineData(191, false)]
    public void A_full_inventory_offers_a_row_until_the_last_one_is_bought(int bought, bool offered)
    {
        // 190 rows make 970 places and leave one row to buy; 191 make 975 and leave none. The loop
        // fills every place, so the inventory is full in both cases and only the reaction differs,
        // popup or toast.
        Dm.sItemInventoryValue = bought;
        for (var i = 0; i < Dm.InventoryCapacity; i++)
        {
            Add(i);
        }
        Assert.True(Dm.isInventoryFullAndAdvice(0));
        _p.Test.Step(30);
        Assert.Equal(offered, PopupManager.instance.IsOpened(PopupType.SelectPopup));
        Assert.Equal(offered ? [] : [TextManager.GetText("InventoryIsFullText")], ShownToasts());
    }

    [Fact]
    public void Buying_the_offered_row_pays_tells_the_inventory_is_full_first_and_adds_the_row()
    {
        for (var i = 0; i < 20; i++)
        {
            Add(i);
        }
        var price = Dm.InventoryRowPrice();
        Dm.LoadDataFileCompleteFlag = true;
        // Exactly one row's price, so any other charge would not end at 0.
        Dm.sCash = price;
        Assert.True(Dm.isInventoryFullAndAdvice(0));
        _p.Test.Step(30);
        // The confirm callback is called directly instead of pressing the popup's button. The new
        // row makes 25 places, so 20 + 4 is not full.
        Dm.InventoryBuyCallback();
        Assert.Equal([TextManager.GetText("InventoryIsFullText")], ShownToasts());
        Assert.Equal(0, Dm.sCash);
        Assert.Equal(1, Dm.sItemInventoryValue);
        Assert.False(Dm.isInventoryFull(4));
        Assert.NotEqual("", _p.Prefs.GetString(DataManager.SaveDataKey));
    }

    [Fact]
    public void Too_few_magic_stones_turn_the_offer_into_the_shortage_dialog_and_nothing_is_paid()
    {
        Dm.sCash = 0;
        Dm.InventoryPlus();
        _p.Test.Step(30);
        // The shortage dialog has the same popup type as the offer, so only its title tells the
        // two apart.
        Dm.InventoryPlusCallback();
        var popup = PopupManager.instance.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), popup.SelectTitleLabel.text);
        Assert.Equal(0, Dm.sItemInventoryValue);
        Assert.Equal(0, Dm.sCash);
    }

    [Fact]
    public void Lookups_by_unique_index_follow_every_change_of_the_owned_list()
    {
        // The indexes are the multiples of 3 from 0 to 2997, so 1 is a miss between two owned
        // indexes and -1 a miss below them.
        for (var i = 0; i < 1000; i++)
        {
            Add(i * 3);
        }
        Assert.Equal(2997, Dm.GetInventoryItem(2997)!.UniversalIndex);
        Assert.Null(Dm.GetInventoryItem(1));
        Assert.Null(Dm.GetInventoryItem(-1));

        Dm.DeleteItem(300);
        Assert.Null(Dm.GetInventoryItem(300));
        Assert.Equal(999, Dm.vItemList.Count);
        Assert.DoesNotContain(Dm.vInventoryItemList, w => w.UniversalIndex == 300);

        // edits straight on the list, as the save reader and the sorts make them
        var swapped = new UniversalObject { UniversalIndex = 5000 };
        // These edits go past AddItem and DeleteItem, so the lookup has to follow a replacement, a
        // reordering, a removal and a clearing of the list without being told.
        var replaced = Dm.vItemList[10];
        Dm.vItemList[10] = swapped;
        Assert.Same(swapped, Dm.GetInventoryItem(5000));
        Assert.Null(Dm.GetInventoryItem(replaced.UniversalIndex));
        Dm.vItemList.Sort((a, b) => b.UniversalIndex.CompareTo(a.UniversalIndex));
        Assert.Same(swapped, Dm.GetInventoryItem(5000));
        // Sorted from high to low, 5000 stands first and 0 last, so dropping the first 500 of 999
        // takes out 5000 and keeps 0.
        Dm.vItemList.RemoveRange(0, 500);
        Assert.Null(Dm.GetInventoryItem(5000));
        Assert.NotNull(Dm.GetInventoryItem(0));
        Dm.vItemList.Clear();
        Assert.Null(Dm.GetInventoryItem(0));
    }

    [Fact]
    public void Two_weapons_sharing_an_index_give_the_first_in_list_order_whatever_moves()
    {
        var a = Add(7);
        var b = Add(7);
        Assert.Same(a, Dm.GetInventoryItem(7));
        // List order alone decides, not which weapon was added or found last: a, b gives a; b, a
        // gives b; without b, a is left; b back at the front wins again.
        Dm.vItemList.Reverse();
        Assert.Same(b, Dm.GetInventoryItem(7));
        Dm.vItemList.Remove(b);
        Assert.Same(a, Dm.GetInventoryItem(7));
        Dm.vItemList.Insert(0, b);
        Assert.Same(b, Dm.GetInventoryItem(7));
    }

    [Fact]
    public void A_loaded_save_s_weapons_are_found_by_their_indexes()
    {
        RichState.Fill(Dm);
        Dm.LoadDataFileCompleteFlag = true;
        Dm.SaveDataFile();
        // The lookup is asked on the manager that Restart returns, whose list comes from
        // ReadDataFile and not from Fill. The loop relies on RichState numbering its weapons from
        // 100 in list order.
        var dm = _p.Restart();
        Assert.True(dm.ReadDataFile(false, null));
        Assert.Equal(RichState.WeaponCount, dm.vItemList.Count);
        for (var i = 0; i < RichState.WeaponCount; i++)
        {
            Assert.Same(dm.vItemList[i], dm.GetInventoryItem(100 + i));
        }
    }

    [Fact]
    public void Equipping_shows_the_select_buttons_of_the_open_slots_in_view_and_closing_hides_them()
    {
        // Dm reaches the slots through GM, so the game object and its five slots must be in place
        // before a weapon is chosen.
        var gm = new Vornish.Engine.SceneObject("Game").AddComponent<GameMain>();
        Dm.GM = gm;
        var ui = Vornish.Engine.UiBuilder.Under(gm.Object);
        var slots = Enumerable.Range(0, 5).Select(i => InventoryObject.Build(ui, "Slot" + i, 112, 1, TileParts.Slot, out _)).ToArray();
        gm.UseInventObjects = slots;
        bool Shown(InventoryObject slot) => slot.SelectButtons[0]!.ActiveSelf;
        var d = Dm.vDungeonDataList[DungeonType.NormalDungeon2];
        Dm.mNowViewDungeon = DungeonType.NormalDungeon2;
        d.sDungeonBestLevel = 60; // slots 0 and 1 open by floor
        d.mOpenEquipFlag[3] = true;

        // a closed slot's arrow is left as it is
        slots[2].SelectButtonActive(true);
        // Choosing a weapon lights the open slots 0, 1 and 3 and does not touch closed ones: 2
        // stays lit from above, 4 stays dark. The refresh after it sets the closed slots too,
        // which puts 2 out.
        Dm.UseInventoryItem(42);
        Assert.Equal(42, Dm.mSelectInventoryItemIndex);
        Assert.Equal([true, true, true, true, false], slots.Select(Shown));

        Dm.InventoryArrowRefresh();
        Assert.Equal([true, true, false, true, false], slots.Select(Shown));

        Dm.OffInventoryArrow();
        Assert.All(slots, s => Assert.False(Shown(s)));
        Assert.Equal(-1, Dm.mSelectInventoryItemIndex);
    }

    [Fact]
    public void A_level_up_and_a_reinforcement_step_give_the_forge_experience_and_count()
    {
        var uo = Add(1);
        var info = Dm.mWeaponData!.GetWeaponInfo(0);
        // The use record is found by the weapon's group as a list position, so the list is padded
        // until that position exists.
        while (Dm.vWeaponUseInfo.Count <= info.mGroup)
        {
            Dm.vWeaponUseInfo.Add(new QMStruct.WeaponUseInfo());
        }
        // The forge gets the sExpMax the weapon had before the level-up, here 40; the level-up
        // then replaces it with the table's value for level 2.
        uo.stat.sExpMax = 40;
        var forge = Dm.vVillageDataList[BuildingType.ForgeHouse];
        var exp = forge.mNowExp;
        Dm.LevelUpItem(1);
        Assert.Equal(2, uo.stat.sLevel);
        Assert.Equal(exp + 40, forge.mNowExp);
        Assert.Equal(Dm.mWeaponeLevelData!.GetWeaponInfo(0, 2).mExp, uo.stat.sExpMax);

        exp = forge.mNowExp;
        Dm.ReinforceItem(1); // from 0: no experience
        Assert.Equal(exp, forge.mNowExp);
        // A step gives as much experience as the reinforcement it starts from: 0 gives 0, 4 gives
        // 4 and ends at 5. Both steps are counted, hence the 2 below.
        uo.stat.sReinforcement = 4;
        Dm.ReinforceItem(1);
        Assert.Equal(exp + 4, forge.mNowExp);
        Assert.Equal(5, uo.stat.sReinforcement);
        Assert.Equal(2, Dm.vWeaponUseInfo[info.mGroup].nReinforceCount);
    }
}
