using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using Vornish.Game.Features.Weapons;

namespace Vornish.Game.Data;

/// <summary>
/// A boss's weapon drop and the automatic item management as the player state names them. The
/// roll, the service's choices and its sale and disassembly are the weapons' rules
/// (<see cref="Features.Weapons.Weapons"/>), which say what became of the weapon.
/// </summary>
public partial class DataManager
{
    /// <summary>
    /// A boss of a normal dungeon drops a weapon (see <see cref="Features.Weapons.Weapons.DropFromBoss"/>):
    /// a listed one shows on the item-got banner, and the player is told what became of it. The
    /// normal run calls this; once the run hands the rule's outcome on itself, this is its one line.
    /// </summary>
    public void BossDropItem(DungeonType dType, int DungeonFloor, IGetItemBanner? getItemObject)
    {
        var drop = Weapons.DropFromBoss(dType, DungeonFloor);
        if (drop.Kind == BossDropKind.Listed)
        {
            getItemObject?.PlayGetItem(drop.UniqueIndex);
        }
        OutcomePresenter.Show(drop);
    }

    /// <summary>Gathers the drops' templates and the lost drop's weapon while the game loads, so that no boss drop does it first.</summary>
    public void PrepareBossDrops()
    {
        Weapons.PrepareDrops();
        // and the access id that a boss floor's record check asks for (made once an id)
        _ = WorldServices.Get<IOutsideServices>().AccessId;
    }

    /// <summary>The grade weights (one, two, three stars) of a dungeon's boss drops at a floor; all 0 without a row.</summary>
    public int[] GetItemDropPercentFromFloor(DungeonType dType, int floor) =>
        mDungeonDropPerData is { } drops && drops.mData.ContainsKey(dType) ? drops.GetDungeonDropPer(dType, floor) : [0, 0, 0];

    /// <summary>The item management's choices as the player set them.</summary>
    public ItemManageChoices ItemManageChoices => new(
        ItemManageGoldSwordFlag, ItemManageGoldSword2Flag, ItemManageGoldSword3Flag,
        ItemManageAttributeFlag, ItemManageAttribute2Flag, ItemManageAttribute3Flag,
        ItemManageStar1Flag, ItemManageStar2Flag, ItemManageStar3Flag);

    /// <summary>The service runs: time is left and at least one switch or star choice is set.</summary>
    public bool isItemAutoUse() => Weapons.IsItemManageRunning;

    /// <summary>Whether the service would sell or disassemble the weapon.</summary>
    public bool isPossibleAutoSellDisassamble(UniversalObject uo) => Weapons.AutoUseFor(uo) != ItemManageUseType.NotUse;

    /// <summary>Sells or disassembles a new weapon by the service's choices (it never enters the lists); what it did.</summary>
    public BossDrop ItemAutoProcess(UniversalObject uo) => Weapons.AutoProcess(uo);

    /// <summary>The service's sale: the weapon's sale price with the counters of a sale.</summary>
    public BossDrop sellProcess(UniversalObject uo) => Weapons.AutoSell(uo);

    /// <summary>The service's disassembly: the stones with the counters of a disassembly.</summary>
    public BossDrop DiassambleProcess(AttributeType aType, int count) => Weapons.AutoDisassemble(aType, count);
}
