using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The weapon rig (panel built, popups openable) with helpers for the crafting popups: weapons made
/// by the creation paths and taken to their top level and reinforcement, and popups opened as
/// their buttons open them.
/// </summary>
internal sealed class CraftingRig : IDisposable
{
    public CraftingRig(Action<DataManager>? prepare = null) => Ui = new WeaponUiRig(prepare);

    public WeaponUiRig Ui { get; }

    public DataManager Dm => Ui.Dm;

    public void Step(int frames = 1) => Ui.Step(frames);

    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 60) => Ui.Rig.StepUntil(condition, maxFrames);

    /// <summary>An ordinary template of a grade and element (sold and disassembled, not a legend weapon).</summary>
    public WeaponInfo Regular(Grade grade, AttributeType attribute = AttributeType.Fire) =>
        Dm.mWeaponData!.mData[grade].First(w => w.mSellFlag && w.mDisassembleFlag && w.mAttributeType == attribute && !w.mLegendFlag);

    /// <summary>A listed weapon of a template, built as the creation paths build it.</summary>
    public UniversalObject List(in WeaponInfo template)
    {
        var index = Dm.ListNewWeapon(Dm.BuildWeapon(template, template.mGrade));
        return Dm.GetInventoryItem(index)!;
    }

    /// <summary>A listed ordinary weapon at its top level and reinforcement.</summary>
    public UniversalObject Maxed(Grade grade, AttributeType attribute = AttributeType.Fire)
    {
        var uo = List(Regular(grade, attribute));
        uo.stat.sLevel = uo.stat.sMaxLevel;
        uo.stat.sReinforcement = uo.stat.sMaxReinforcement;
        return uo;
    }

    /// <summary>Fits an owned rune to a weapon.</summary>
    public RuneItem FitRune(UniversalObject uo, int unique)
    {
        var rune = new RuneItem { nUniqueIndex = unique, bUseFlag = true, nUseItemIndex = uo.UniversalIndex };
        Dm.vRuneItemList.Add(rune);
        Dm.SynchronizationRuneItem();
        uo.vRuneSlot.Clear();
        uo.vRuneSlot.Add(rune);
        return rune;
    }

    public T Open<T>(PopupType type) where T : PopupBase
    {
        var popup = PopupManager.Open<T>(type);
        Assert.NotNull(popup);
        return popup;
    }

    public static T? Opened<T>(PopupType type) where T : PopupBase => PopupManager.instance.GetPopup<T>(type);

    public long BuildingExp(BuildingType type) => Dm.vVillageDataList[type].mNowExp;

    public static List<string> Toasts() => WeaponUiRig.Toasts();

    public static string Text(string key) => WeaponUiRig.Text(key);

    public void Dispose() => Ui.Dispose();
}

internal static class CraftingListExtensions
{
    /// <summary>The candidate tile that shows a weapon.</summary>
    public static InventoryObject Tile(this CombinationCandidateList list, UniversalObject uo) =>
        list.vInventoryCell.SelectMany(c => c.EquipmentObjects).First(t => t is not null && t.mObjectIndex == uo.UniversalIndex)!;

    /// <summary>The tile of the rows shown now that holds a weapon, if one does (rows are recycled as a list scrolls).</summary>
    public static InventoryObject? ShownTile(this IEnumerable<InventoryCell> rows, UniversalObject uo) =>
        rows.SelectMany(c => c.EquipmentObjects).FirstOrDefault(t => t is not null && t.Object.ActiveInHierarchy && t.mObjectIndex == uo.UniversalIndex);
}
