using System.Numerics;
using BenchmarkDotNet.Attributes;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;

namespace Vornish.Bench;

/// <summary>
/// The five normal dungeons fighting full parties (five weapons each, with active skills used by
/// the automatic-skill buff and double hits), every frame, with the viewed run's effects, numbers
/// and shared dungeon block; no HUD or main loop, and weapons sized to the first floor, so kills
/// grow rare as the floors climb. The whole main screen at a steady kill rate is
/// <see cref="MainScreenBenchmarks"/>. The baseline is an empty world's frame in the same run.
/// </summary>
/// <remarks>
/// Short job, in process, two runs of each build alternating (the empty world 85 to 96 ns), before
/// and after the damage numbers were written into their labels' own buffers and the font's
/// look-ups and the numbers' kerning were made ready at the load: FiveRunsFighting 8.4 and
/// 10.4 us before, 7.6 and 6.0 us after, 0 B a frame in both (the fight past its first minute has
/// met every length the before build needed).
/// </remarks>
[MemoryDiagnoser]
public class DungeonFrameBenchmarks
{
    private World _world = null!;
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(EmptyWorld))]
    public void SetupEmpty()
    {
        Log.Sink = (_, _) => { };
        _world = new World(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource() });
        _host = new HeadlessHost(_world);
        _host.Run(10);
    }

    [GlobalSetup(Target = nameof(FiveRunsFighting))]
    public void SetupRuns()
    {
        Log.Sink = (_, _) => { };
        _world = CreateFightingWorld(out _host);
        // past the first floors, with every pool, string and glyph of a steady fight in use
        _host.Run(60 * 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.ShutDown();
        Log.Reset();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorld() => _host.StepOne();

    [Benchmark]
    public void FiveRunsFighting() => _host.StepOne();

    /// <summary>A world with the player state, the tables, the effect pools, the block and five fighting runs.</summary>
    public static World CreateFightingWorld(out HeadlessHost host)
    {
        var world = BenchPlayer.Create(out var dm);
        host = new HeadlessHost(world);
        FrameworkTemplates.Register(world);
        var ui = UiRoot.Create(world);
        var gameRoot = new SceneObject("GameRoot");
        var gm = gameRoot.AddComponent<GameMain>();
        // no HUD: the controller only holds the widgets, its start-up and main loop stay off
        gm.Enabled = false;
        gameRoot.SetParent(ui, false);
        dm.GM = gm;
        gm.EffectPool = UiBuilder.Under(gameRoot).Object("EffectPool").At(0, 300);
        var list = UiBuilder.Under(gameRoot).Panel("DungeonPanel").Clip(720, 1280).Object;
        gm.mDungeonBlock = DungeonBlock.Create(gameRoot);
        EffectManager.instance.EffectInitialize();
        dm.StorageInitialize();

        var weapons = new List<UniversalObject>();
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            var d = dm.vDungeonDataList[t];
            d.mUnlockFlag = true;
            for (var s = 0; s < 5; s++)
            {
                var uo = MainScreen.Weapon(dm, s);
                d.mUseEquipIndex[s] = uo.UniversalIndex;
                d.mOpenEquipFlag[s] = true;
                uo.stat.mUseFlag = true;
                weapons.Add(uo);
            }
            dm.BuyBuff(t, BuffType.AutoSkill, 1_000_000);
        }
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            DungeonObject.CreateRun(list, t, new Vector3(720 * (int)t, 0, 0));
        }
        // each party kills a monster of its first floor in about two seconds
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            var run = dm.Run(t)!;
            var hit = Math.Clamp(run.mMonsterData.MaxHP / 10 + run.mMonsterData.Def, 10, 1_000_000_000);
            for (var s = 0; s < 5; s++)
            {
                var uo = weapons[(int)t * 5 + s];
                uo.stat.sMinAtt = hit;
                uo.stat.sMaxAtt = hit + hit / 10;
                uo.AttackRefresh();
            }
            run.DungeonEquipInfoRefresh(false, true, true);
        }
        dm.mDungeonObjectList[DungeonType.NormalDungeon1].CommonUIRefresh();
        return world;
    }
}
