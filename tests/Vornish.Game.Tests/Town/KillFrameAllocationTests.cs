using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// The main screen in play, once loaded, makes nothing new on its kill frames: monsters die and
/// spawn every second, bosses fall every ten floors with the floor's first-clear toast and a drop
/// lost to the full inventory with its toast, damage numbers grow with the floors, and the
/// hundredth floor's record is checked. What all of these need the first time is made while the
/// game loads.
/// </summary>
public sealed class KillFrameAllocationTests
{
    private const DungeonType Fighting = DungeonType.NormalDungeon1;

    // one hit kills any monster of these floors: a kill about every second, a boss every ten floors
    private const long Hit = 1_000_000;

    private static void Party(DataManager dm)
    {
        // the dungeon pages as the game builds them, with their parties' cards and effect parents
        GameBoot.RegisterScenes(dm.World);
        var d = dm.vDungeonDataList[Fighting];
        d.mUnlockFlag = true;
        // the boss of floor 100 and the record check of floor 101 come in the first minute
        d.sDungeonLevel = d.sDungeonBestLevel = 91;
        var template = dm.mWeaponData!.GetWeaponInfo(0);
        for (var slot = 0; slot < 5; slot++)
        {
            var uo = dm.BuildWeapon(template, template.mGrade);
            uo.UniversalIndex = dm.mUniqueItemIndex++;
            foreach (var skill in uo.vSkill)
            {
                skill.nSkillIndex = -1;
            }
            uo.stat.sMinAtt = Hit;
            uo.stat.sMaxAtt = Hit;
            uo.stat.sAttSpeed = 1f;
            uo.stat.sDurability = uo.stat.sDurabilityMax = 1_000_000;
            uo.stat.mUseFlag = true;
            uo.InitAbility();
            uo.AttackRefresh();
            dm.AddItem(uo);
            d.mUseEquipIndex[slot] = uo.UniversalIndex;
            d.mOpenEquipFlag[slot] = true;
        }
    }

    // the main screen shown, the bag full (a boss's drop is rolled and lost with its toast, as for a
    // player whose bag stays full: a kept drop is a new weapon), the log kept quiet (the test
    // world's keeps every line in a growing list; the game's own lines are constants)
    private static GameWorld Shown()
    {
        var g = new GameWorld(Party);
        PopupManager.instance.CloseAllPopup();
        var template = g.Dm.mWeaponData!.GetWeaponInfo(0);
        while (!g.Dm.isInventoryFull(0))
        {
            g.Dm.ListNewWeapon(g.Dm.BuildWeapon(template, template.mGrade));
        }
        Log.Sink = (_, _) => { };
        return g;
    }

    /// <summary>25 s of play: the bytes of every frame and of the boss kills' frames, the bosses and the kills.</summary>
    private static (long Bytes, long BossBytes, int Bosses, int Kills) Play(GameWorld g)
    {
        var d = g.Dm.vDungeonDataList[Fighting];
        var kills = g.Dm.vAchievementList[AchievementType.MonsterKill];
        var killed = kills.nNowCompleteCount;
        var (bytes, bossBytes, bosses) = (0L, 0L, 0);
        for (var i = 0; i < 60 * 25; i++)
        {
            // not the periodic save's frame: it hands the stream to the writer
            g.Gm.m_fDataSaveTime = g.World.Clock.RealTimeSinceStartup;
            var floor = d.sDungeonLevel;
            var before = GC.GetAllocatedBytesForCurrentThread();
            g.Step();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            bytes += made;
            if (d.sDungeonLevel != floor && g.Dm.mDungeonMonsterData!.GetMonsterInfo(Fighting, floor - 1).isBoss)
            {
                bosses++;
                bossBytes += made;
            }
        }
        return (bytes, bossBytes, bosses, kills.nNowCompleteCount - killed);
    }

    [Fact]
    public void Boss_kill_frames_after_the_load_allocate_nothing()
    {
        using var g = Shown();
        // two stretches of new floors, the lower counted (the machine is shared: a method compiled
        // again by the runtime is no allocation of the game's)
        var first = Play(g);
        var second = Play(g);
        // both fought: kills every second, two bosses or more with their toasts and lost drops
        Assert.True(first.Kills >= 15 && second.Kills >= 15, $"kills: {first.Kills}, {second.Kills}");
        Assert.True(first.Bosses >= 2 && second.Bosses >= 2, $"bosses: {first.Bosses}, {second.Bosses}");
        Assert.True(g.Dm.vDungeonDataList[Fighting].sDungeonBestLevel > 101, "the hundredth floor's record was checked");
        Assert.Equal(0, Math.Min(first.BossBytes, second.BossBytes));
    }

    [Fact]
    public void Every_frame_of_floors_met_before_allocates_nothing()
    {
        using var g = Shown();
        var d = g.Dm.vDungeonDataList[Fighting];
        // the first climb shows each floor's monster for the first time (its picture is read then)
        Play(g);
        (long Bytes, long BossBytes, int Bosses, int Kills) Again()
        {
            // the same floors again, each boss's a first clear again (its toast and drop)
            d.sDungeonLevel = d.sDungeonBestLevel = 91;
            g.Dm.Run(Fighting)!.MonsterChange();
            return Play(g);
        }
        var first = Again();
        var second = Again();
        Assert.True(first.Bosses >= 2 && second.Bosses >= 2, $"bosses: {first.Bosses}, {second.Bosses}");
        Assert.Equal(0, Math.Min(first.Bytes, second.Bytes));
    }
}
