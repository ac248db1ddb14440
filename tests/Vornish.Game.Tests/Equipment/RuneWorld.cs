using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The game screen for the rune tests (a player past the tutorials, the shipped tables, the five
/// dungeon runs), with runes and weapons made from the tables and the dialogs read back.
/// </summary>
internal sealed class RuneWorld : IDisposable
{
    public RuneWorld(Action<DataManager>? fill = null)
    {
        W = new HeroWorld(fill);
        Finger = new Finger(W.G.World, () => Step());
    }

    public HeroWorld W { get; }

    /// <summary>The player's finger, a frame of 1/60 s a step.</summary>
    public Finger Finger { get; }

    public DataManager Dm => W.Dm;

    public static PopupManager Pm => PopupManager.instance;

    /// <summary>A rune of a shape at a level (from 0), listed unfitted under the next unique index.</summary>
    public RuneItem Rune(RuneType shape, int level, RuneAbilityType? ability = null, bool locked = false, long upgrade = 0) =>
        RuneFixture.Add(Dm, shape, level, ability, locked, upgrade);

    /// <summary>A weapon of a grade from the first "Weapon" row, listed unequipped.</summary>
    public UniversalObject Weapon(int grade = 1)
    {
        var uo = DungeonRig.Weapon(Dm, 100, 120, grade: grade);
        Dm.vInventoryItemList.Add(uo);
        return uo;
    }

    public SelectPopup? Dialog() => Pm.IsOpened(PopupType.SelectPopup) ? Pm.GetPopup<SelectPopup>(PopupType.SelectPopup) : null;

    public string? DialogTitle() => Dialog()?.SelectTitleLabel.text;

    public T Open<T>(PopupType type) where T : PopupBase => W.Open<T>(type);

    public void Settle() => W.Settle();

    public void Step(float dt = 1f / 60f) => W.G.Step(dt);

    public List<string> Toasts() => W.Toasts();

    public void Dispose() => W.Dispose();
}

/// <summary>Runes made from the shipped table.</summary>
internal static class RuneFixture
{
    /// <summary>
    /// A rune of a shape at a level (from 0) with the shape's first ability unless given, listed
    /// unfitted under the next unique index; with <paramref name="upgrade"/> seconds it waits and is queued.
    /// </summary>
    public static RuneItem Add(DataManager dm, RuneType shape, int level, RuneAbilityType? ability = null, bool locked = false, long upgrade = 0)
    {
        var row = dm.mRuneData!.GetData(shape, level);
        var rune = new RuneItem
        {
            nRuneIndex = row.nIndex,
            nUniqueIndex = dm.mUniqueRuneItemIndex++,
            eRuneType = shape,
            eRuneAbilityType = ability ?? (RuneAbilityType)DataManager.RuneAbilityFirst[(int)shape],
            nRuneReinforce = level,
            sRuneAbilityValue = row.sRuneAbilityValue,
            bLockFlag = locked,
            UpgradeCoolTime = upgrade,
            bUpgradeFlag = upgrade > 0,
        };
        dm.AddRuneItem(rune);
        if (rune.bUpgradeFlag)
        {
            dm.RuneCoolTimeStart(rune);
        }
        return rune;
    }
}
