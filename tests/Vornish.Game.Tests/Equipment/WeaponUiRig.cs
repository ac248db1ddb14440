using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Equipment;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Equipment;

/// <summary>
/// The dungeon rig (player state with the shipped tables, the five real normal runs, the main
/// controller not running) with the inventory panel built and set up on it, the first dungeon open.
/// </summary>
internal sealed class WeaponUiRig : IDisposable
{
    public WeaponUiRig(Action<DataManager>? prepare = null)
    {
        Rig = new DungeonRig(prepare: dm =>
        {
            dm.FirstFlag = true;
            dm.mTutorialCompleteFlag = true;
            dm.vDungeonDataList[DungeonType.NormalDungeon1].mUnlockFlag = true;
            dm.RuneSpriteSetting();
            prepare?.Invoke(dm);
        }, runs: false);
        GameMain.BuildInventoryPanel(Gm, UiBuilder.Under(Rig.Ui), InputState.ReferenceWidth, InputState.ReferenceHeight);
        Rig.MakeRuns();
        Gm.InventoryInitialize();
    }

    public DungeonRig Rig { get; }

    public DataManager Dm => Rig.Dm;

    public GameMain Gm => Rig.Gm;

    public DungeonObject Run(DungeonType type = DungeonType.NormalDungeon1) => Rig.Run(type);

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>An unequipped weapon of the first template of a grade (or the template given), listed in both lists.</summary>
    public UniversalObject Weapon(int grade = 1, int min = 100, int max = 200, int template = -1) => MakeWeapon(Dm, grade, min, max, template);

    /// <inheritdoc cref="Weapon"/>
    public static UniversalObject MakeWeapon(DataManager dm, int grade = 1, int min = 100, int max = 200, int template = -1)
    {
        if (template < 0)
        {
            template = Template(dm, w => (int)w.mGrade == grade - 1 && !w.mLegendFlag && w.mSellFlag && w.mDisassembleFlag);
        }
        var uo = DungeonRig.Weapon(dm, min, max, grade: grade, template: template);
        dm.vInventoryItemList.Add(uo);
        return uo;
    }

    /// <summary>The first "Weapon" row that matches.</summary>
    public int Template(Func<WeaponInfo, bool> match) => Template(Dm, match);

    public static int Template(DataManager dm, Func<WeaponInfo, bool> match) => dm.mWeaponData!.mWeaponData.FindIndex(w => match(w));

    /// <summary>Skills in slots 0 to count - 1, from the skill table.</summary>
    public void Skills(UniversalObject uo, int count)
    {
        var table = Dm.mSkillData!;
        for (var p = 0; p < count; p++)
        {
            var info = table.GetSkillData(p * 3);
            uo.vSkill[p] = new SkillItem { nSkillIndex = info.mOrder, mLevel = 1, mAbility = 10, mSkillInfo = info };
        }
    }

    public InventoryItemPopup? Popup => PopupManager.instance.GetPopup<InventoryItemPopup>(PopupType.InventoryItemPopup);

    /// <summary>Opens the weapon's popup as a tap on its tile would, and lets it settle.</summary>
    public InventoryItemPopup Open(UniversalObject uo)
    {
        var popup = InventoryItemPopup.Open(uo.UniversalIndex);
        Assert.NotNull(popup);
        Step(2);
        return popup;
    }

    public static List<string> Toasts() => TestScreen.Toasts();

    public static string Text(string key) => TextManager.GetText(key);

    /// <summary>Whether the select arrow of each of the panel's five slots shows.</summary>
    public bool[] Arrows() => Arrows(Gm);

    public static bool[] Arrows(GameMain gm) => [.. gm.UseInventObjects.Select(s => s!.SelectButtons[0]!.ActiveSelf)];

    public void Dispose() => Rig.Dispose();
}
