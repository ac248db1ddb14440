using System.Numerics;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Tests.Persistence;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A small root for the dungeon runs alone: the player state with the shipped tables on a fixed
/// clock and a seeded random source, the main controller holding the dungeon block and the effect
/// pools but not running (no start-up, no main loop), and the five normal runs made as the main
/// controller makes them (type order, set-up index from the run count), side by side in a list.
/// </summary>
internal sealed class DungeonRig : IDisposable
{
    public DungeonRig(int seed = 1, Action<DataManager>? prepare = null, bool runs = true)
    {
        Player = new PlayerWorld();
        var world = Player.World;
        world.Platform.Random.Reseed(seed);
        Dm = Player.Dm;
        Dm.mDungeonObjectList.Clear();
        Dm.mDungeonCount = 0;
        FrameworkTemplates.Register(world);
        Ui = UiRoot.Create(world);
        var gameRoot = new SceneObject("GameRoot");
        Gm = gameRoot.AddComponent<GameMain>();
        // the controller only holds the widgets here: its start-up and main loop stay off
        Gm.Enabled = false;
        gameRoot.SetParent(Ui, false);
        Dm.GM = Gm;
        Gm.EffectPool = UiBuilder.Under(gameRoot).Object("EffectPool");
        List = UiBuilder.Under(gameRoot).Object("DungeonList");
        Gm.mDungeonBlock = DungeonBlock.Create(gameRoot);
        Dm.StorageInitialize();
        prepare?.Invoke(Dm);
        if (runs)
        {
            MakeRuns();
        }
    }

    /// <summary>A rig whose first dungeon's slot 0 holds the weapon made by <paramref name="make"/>.</summary>
    public static DungeonRig Armed(Func<DataManager, UniversalObject> make, out UniversalObject weapon)
    {
        UniversalObject? made = null;
        var rig = new DungeonRig(prepare: dm =>
        {
            made = make(dm);
            Equip(dm, DungeonType.NormalDungeon1, 0, made);
        });
        weapon = made!;
        return rig;
    }

    public PlayerWorld Player { get; }

    public World World => Player.World;

    public DataManager Dm { get; }

    public SceneObject Ui { get; }

    public SceneObject List { get; }

    public GameMain Gm { get; }

    public DungeonBlock Block => Gm.mDungeonBlock!;

    public ManualTimeSource Time => Player.Test.Time;

    public DungeonObject Run(DungeonType type) => Dm.Run(type)!;

    /// <summary>The five normal runs, then the block drawn for the first.</summary>
    public void MakeRuns()
    {
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            DungeonObject.CreateRun(List, t, new Vector3(InputState.ReferenceWidth * (int)t, 0, 0));
        }
        Run(DungeonType.NormalDungeon1).CommonUIRefresh();
    }

    public void Step(int frames = 1) => Player.Test.Step(frames);

    public void Seconds(float seconds) => Player.Test.Host.RunSeconds(seconds);

    /// <summary>Steps until the condition holds; fails after the frames given.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 60 * 600)
    {
        Assert.True(Player.Test.Host.RunUntil(condition, maxFrames), "the condition did not come true in time");
    }

    public void Dispose()
    {
        DungeonObject.RepairPopupOpener = null;
        Player.Dispose();
    }

    // ---- fixtures ------------------------------------------------------------------------------

    /// <summary>
    /// A weapon as the creators make one from a "Weapon" row: the given base attack, interval and
    /// critical values, full durability, level 1, an optional active skill in slot 0 and the six
    /// passive slots empty; listed under the next unique index.
    /// </summary>
    public static UniversalObject Weapon(DataManager dm, int min, int max, float speed = 1f, float critPercent = 0, int critDamage = 0,
        int durability = 100, AttributeType attribute = AttributeType.Neutral, int grade = 1, int template = 0, SkillItem? active = null)
    {
        var row = dm.mWeaponData!.GetWeaponInfo(template);
        var uo = new UniversalObject
        {
            ItemInfoIndex = template,
            UniversalIndex = dm.mUniqueItemIndex++,
            SpriteName = row.mSpriteName,
            UniversalName = row.mName,
        };
        var s = uo.stat;
        s.sGrade = grade;
        s.sLevel = 1;
        s.sMaxLevel = Common.MaxLevel[grade - 1];
        s.sMaxReinforcement = Common.MaxReinforceValue[grade - 1];
        s.sExpMax = dm.mWeaponeLevelData!.GetWeaponInfo(grade - 1, 1).mExp;
        s.sMinAtt = min;
        s.sMaxAtt = max;
        s.sAttSpeed = speed;
        s.sCriticalPercent = critPercent;
        s.sCriticalDamage = critDamage;
        s.sDurability = s.sDurabilityMax = durability;
        s.mAttributeType = attribute;
        uo.vSkill.Add(active ?? new SkillItem { nSkillIndex = -1 });
        for (var i = 1; i < 7; i++)
        {
            uo.vSkill.Add(new SkillItem { nSkillIndex = -1 });
        }
        uo.InitAbility();
        dm.vItemList.Add(uo);
        return uo;
    }

    /// <summary>An active skill of a type with its times and rolled value (in percent).</summary>
    public static SkillItem Skill(SkillType type, float ability, float retain = 5, float cool = 10, SkillTargetType target = SkillTargetType.Single)
    {
        var skill = new SkillItem { nSkillIndex = 0, mLevel = 1, mAbility = ability };
        skill.mSkillInfo.mSkillType = type;
        skill.mSkillInfo.mTargetType = target;
        skill.mSkillInfo.mRetainTime = retain;
        skill.mSkillInfo.mCoolTime = cool;
        skill.mSkillInfo.mName = "TestSkill";
        return skill;
    }

    /// <summary>Puts a weapon into slot s of a normal dungeon (in use, the slot open).</summary>
    public static void Equip(DataManager dm, DungeonType type, int slot, UniversalObject uo)
    {
        var d = dm.vDungeonDataList[type];
        d.mUseEquipIndex[slot] = uo.UniversalIndex;
        d.mOpenEquipFlag[slot] = true;
        uo.stat.mUseFlag = true;
        dm.vInventoryItemList.Remove(uo);
    }

    /// <summary>Rebinds a run's slots after a change of its weapons (a first use: full cool-downs).</summary>
    public void Rebind(DungeonType type) => Run(type).DungeonEquipInfoRefresh(false, true, true);
}
