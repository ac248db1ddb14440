using QMDefine;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The item management's sale or break-up of a boss's drop leaves out the rebuild of the unequipped
/// list when nothing it is made from changed: the decisions, the rewards and the lists (the panel's
/// order included) are those of a rebuild at every drop.
/// </summary>
public sealed class ItemManageDropRebuildTests
{
    // a rich inventory: every template, levels and reinforcements spread, many weapons alike in
    // their sort keys (the sort is not stable: ties show a different order at once), some equipped
    private static void Rich(DataManager dm)
    {
        var rows = dm.mWeaponData!.mWeaponData;
        var random = new Random(11);
        for (var i = 0; i < 600; i++)
        {
            var index = i < rows.Count ? i : random.Next(rows.Count);
            var uo = new UniversalObject { ItemInfoIndex = index, UniversalIndex = i };
            var s = uo.stat;
            s.sGrade = (int)rows[index].mGrade + 1;
            s.sLevel = 1 + random.Next(4);
            s.sReinforcement = random.Next(3);
            s.mAttributeType = (AttributeType)random.Next(7);
            s.sDPS = 100 * random.Next(3);
            dm.vItemList.Add(uo);
        }
        dm.mUniqueItemIndex = 600;
        dm.sItemInventoryValue = 150;
        var deck = dm.vDungeonDataList[DungeonType.NormalDungeon1];
        for (var slot = 0; slot < 3; slot++)
        {
            deck.mOpenEquipFlag[slot] = true;
            deck.mUseEquipIndex[slot] = slot * 7;
            dm.vItemList[slot * 7].stat.mUseFlag = true;
        }
        dm.ItemManageRemainingLongTime = 36_000;
        dm.ItemManageUseFlag = true;
        dm.FirstUpdateEquipManageFreeFlag = true;
        dm.ServerUseAutoSell = true;
        // sale-only weapons of one and three stars sold, disassembly-only ones of two broken up,
        // two-star weapons of both kinds kept (they join the list), the others sold or broken up
        dm.ItemManageGoldSwordFlag = dm.ItemManageGoldSword3Flag = 1;
        dm.ItemManageAttribute2Flag = 1;
        dm.ItemManageStar1Flag = (int)ItemManageUseType.Sell;
        dm.ItemManageStar3Flag = (int)ItemManageUseType.Diassamble;
    }

    private static (List<string> Log, int LeftOut) Play(bool rebuildEveryTime)
    {
        using var g = new GameWorld(Rich);
        var dm = g.Dm;
        var finger = new Finger(g.World, () => g.Step());
        void TapTab() => finger.Tap(g.Gm.Object.FindDescendant("InventoryTab")!);
        dm.RebuildEveryTime = rebuildEveryTime;
        var log = new List<string>();
        string State() => string.Join(" ", dm.sGold, dm.mUniqueItemIndex, dm.vItemList.Count, string.Join(",", dm.vAttributeStone.Values),
            string.Join(",", dm.vInventoryItemList.Select(u => u.UniversalIndex)));
        for (var i = 0; i < 120; i++)
        {
            switch (i % 40)
            {
                case 10:
                    // a weapon of the list levelled while the panel is closed: its place is owed
                    dm.LevelUpItem(dm.vInventoryItemList[i % dm.vInventoryItemList.Count].UniversalIndex);
                    break;
                case 20:
                    // the panel out and in again: it sorts its list by level in place
                    TapTab();
                    g.Step();
                    finger.Tap(g.Gm.InventoryCloseButton!.Object);
                    break;
                case 30:
                    dm.ReinforceItem(dm.vInventoryItemList[3].UniversalIndex);
                    break;
                case 35:
                    // a weapon put back from a party: it joins the list at its end
                    dm.DisUseItem(7);
                    break;
            }
            dm.BossDropItem(DungeonType.NormalDungeon1 + i % 5, 10 + i * 3, null);
            log.Add(State());
        }
        TapTab();
        g.Step();
        log.Add(State());
        return (log, dm.InventoryRebuildsLeftOut);
    }

    [Fact]
    public void Drops_give_what_a_rebuild_at_every_drop_gives_and_most_rebuilds_are_left_out()
    {
        var (every, none) = Play(rebuildEveryTime: true);
        var (leftOut, count) = Play(rebuildEveryTime: false);
        Assert.Equal(0, none);
        Assert.Equal(every.Count, leftOut.Count);
        for (var i = 0; i < every.Count; i++)
        {
            Assert.True(every[i] == leftOut[i], $"after drop {i}:\n{every[i]}\n{leftOut[i]}");
        }
        // the drops sold or broke up some and kept others, and most of the sales found nothing to rebuild
        Assert.Contains(every.Zip(every.Skip(1)), p => p.First.Split(' ')[2] != p.Second.Split(' ')[2]);
        Assert.InRange(count, 20, 120);
    }

    [Fact]
    public void The_inventory_sorted_ahead_on_a_worker_is_the_game_screens_first_list()
    {
        List<int> FirstList(bool ahead)
        {
            using var g = new GameWorld(Rich, start: false);
            if (ahead)
            {
                var state = ((IInventoryPanel)g.Gm).InventorySortState;
                g.Dm.PrepareInventorySort(state, list => WeaponSort.Sort(list, state.Kind, state.Flag));
                Assert.True(SpinWait.SpinUntil(() => g.Dm.SortAheadDone, TimeSpan.FromSeconds(30)));
            }
            g.Start();
            Assert.Equal(ahead ? 1 : 0, g.Dm.InventoryOrdersTaken);
            return g.Dm.vInventoryItemList.Select(u => u.UniversalIndex).ToList();
        }

        Assert.Equal(FirstList(ahead: false), FirstList(ahead: true));
    }
}
