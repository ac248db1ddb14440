using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The weapon upgrade popups on the dungeon rig: the player state with the shipped tables, the
/// five normal runs and their dungeon block, the tutorial done, and owned weapons made as the
/// creators make them from a template of the asked grade.
/// </summary>
internal sealed class UpgradeRig : IDisposable
{
    public UpgradeRig(int seed = 1)
    {
        Rig = new DungeonRig(seed);
        Dm.mTutorialCompleteFlag = true;
        Dm.ScreenSize = new System.Numerics.Vector2(720, 1280);
    }

    public DungeonRig Rig { get; }

    public DataManager Dm => Rig.Dm;

    public PopupManager Popups => PopupManager.instance;

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>The player's finger, a frame a step.</summary>
    public Finger Finger => field ??= new Finger(Rig.World, () => Step());

    /// <summary>A tap on the button of that name in a popup.</summary>
    public void Tap(PopupBase popup, string button) => Finger.Tap(popup, button);

    /// <summary>The open question's OK or Cancel, tapped.</summary>
    public void Answer(bool yes)
    {
        var q = Popups.GetPopup<SelectPopup>(PopupType.SelectPopup) ?? throw new InvalidOperationException("no question is open");
        if (yes)
        {
            Finger.TapYes(q);
        }
        else
        {
            Finger.TapNo(q);
        }
    }

    public void Seconds(float s) => Rig.Seconds(s);

    public void Dispose() => Rig.Dispose();

    /// <summary>The first template row that matches.</summary>
    public int Row(Func<WeaponInfo, bool> match) => Dm.mWeaponData!.mWeaponData.FindIndex(w => match(w));

    /// <summary>An ordinary template of a star grade: one that may be sold and disassembled, not a legend.</summary>
    public int Ordinary(int grade, AttributeType element = AttributeType.Fire) =>
        Row(w => (int)w.mGrade == grade - 1 && w.mSellFlag && w.mDisassembleFlag && !w.mLegendFlag && w.mAttributeType == element);

    /// <summary>An owned, free weapon of a star grade: base attack 100-200 at one attack a second, listed in both weapon lists.</summary>
    public UniversalObject Weapon(int grade, int level = 1, int reinforce = 0, AttributeType element = AttributeType.Fire, int? template = null,
        int sellCost = 1000, int stoneMin = 3, int stoneMax = 5, int durability = 100)
    {
        var t = template ?? Ordinary(grade, element);
        Assert.True(t >= 0, $"no ordinary template of {grade} stars");
        var uo = DungeonRig.Weapon(Dm, 100, 200, durability: durability, attribute: element, grade: grade, template: t);
        var s = uo.stat;
        s.sLevel = level;
        s.sReinforcement = reinforce;
        s.sExpMax = Dm.mWeaponeLevelData!.GetWeaponInfo(grade - 1, level).mExp;
        s.sSellCost = sellCost;
        s.sAttributeStoneMin = stoneMin;
        s.sAttributeStoneMax = stoneMax;
        uo.InitAbility();
        Dm.vInventoryItemList.Add(uo);
        return uo;
    }

    /// <summary>Puts a weapon into a slot of a dungeon's party (the first's unless told) and rebinds the run.</summary>
    public DungeonObject Equip(UniversalObject uo, int slot = 0, DungeonType dungeon = DungeonType.NormalDungeon1)
    {
        DungeonRig.Equip(Dm, dungeon, slot, uo);
        var run = Rig.Run(dungeon);
        run.DungeonEquipInfoRefresh(false, true, true);
        return run;
    }

    /// <summary>Fits an owned rune to a weapon as a loaded save holds it: the owned record fitted, the weapon's slot a copy.</summary>
    public RuneItem FitRune(UniversalObject uo)
    {
        var owned = new RuneItem { nUniqueIndex = Dm.mUniqueRuneItemIndex++, bUseFlag = true, nUseItemIndex = uo.UniversalIndex };
        Dm.vRuneItemList.Add(owned);
        Dm.SynchronizationRuneItem();
        uo.vRuneSlot.Add(new RuneItem { nUniqueIndex = owned.nUniqueIndex, bUseFlag = true, nUseItemIndex = uo.UniversalIndex });
        return owned;
    }

    public T Open<T>(PopupType type) where T : PopupBase => Popups.CreatePopup<T>(type) ?? throw new InvalidOperationException($"{type} did not open");

    /// <summary>Opens a weapon popup, sets it up for a weapon and lets its opening frames run.</summary>
    public T Shown<T>(PopupType type, UniversalObject uo) where T : PopupBase, IWeaponSettingPopup
    {
        var popup = Open<T>(type);
        popup.Setting(uo.UniversalIndex);
        Step(2);
        return popup;
    }

    public long ForgeExp => Dm.vVillageDataList[BuildingType.ForgeHouse].mNowExp;

    public long MarketExp => Dm.vVillageDataList[BuildingType.Market].mNowExp;

    /// <summary>The texts of the toasts on show.</summary>
    public static List<string> Toasts() => TestScreen.Toasts();

    /// <summary>The confirm dialog's title while it is open, else null.</summary>
    public string? DialogTitle() =>
        Popups.GetPopup<SelectPopup>(PopupType.SelectPopup) is { } p && !p.IsClosing ? p.SelectTitleLabel.text : null;
}
