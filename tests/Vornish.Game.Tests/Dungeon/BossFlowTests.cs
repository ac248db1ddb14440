using QMDefine;
using QMTextLanguage;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// A boss floor of the first dungeon as the player watches it on the game screen: the boss's time
/// runs out, regular monsters come, and the challenge button brings the boss back.
/// </summary>
public sealed class BossFlowTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public BossFlowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            // a weapon too weak to beat the boss of floor 10 in its time
            var uo = DungeonRig.Weapon(dm, 1, 1, speed: 5f);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            d.sDungeonLevel = d.sDungeonBestLevel = 10;
            dm.SynchronizationItem();
        });
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    private DungeonBlock Block => _g.Gm.mDungeonBlock!;

    private void RunOutTheBossTime(DungeonObject run, string stage)
    {
        _g.Run(run.mBossMonsterLimitTime + 1f, dt: 0.25f);
        Assert.True(run.mBossFailed);
        Assert.True(Block.PublicBossReTryButtonObject!.ActiveInHierarchy);
        Assert.False(Block.PublicBossTimeSlider!.Object.ActiveInHierarchy);
        // no boss is fought: the strip reads "Floor 10", as the block's redraw shows it
        Assert.Equal(stage, Block.StageTitleLabel!.Text);
        Assert.Equal("10", Block.StageLabel!.Text);
    }

    [Fact]
    public void After_the_boss_s_time_the_strip_reads_the_floor_and_the_challenge_brings_the_boss_back()
    {
        var run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var boss = TextManager.GetText("Common_BossText");
        var stage = TextManager.GetText("Common_Stage");
        Assert.True(run.mBossStageFlag);
        Assert.True(Block.PublicBossTimeSlider!.Object.ActiveInHierarchy);
        RunOutTheBossTime(run, stage);

        // the boss comes back, and the strip says so
        _finger.Tap(Block.PublicBossReTryButtonObject!);
        Assert.False(run.mBossFailed);
        Assert.True(run.mBossStageFlag);
        Assert.Equal(boss, Block.StageTitleLabel!.Text);
        Assert.True(Block.PublicBossTimeSlider.Object.ActiveInHierarchy);
        Assert.False(Block.PublicBossReTryButtonObject!.ActiveInHierarchy);

        // out of time once more: no "BOSS" is left over the regular monsters
        RunOutTheBossTime(run, stage);
        run.CommonUIRefresh();
        Assert.Equal(stage, Block.StageTitleLabel.Text);
    }
}

/// <summary>
/// The DPS the game screen shows while the first dungeon's party fights monsters of changing
/// attributes: at every monster it is the party's DPS against that monster.
/// </summary>
public sealed class ShownDpsFlowTests : IDisposable
{
    private readonly GameWorld _g;

    public ShownDpsFlowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            // a fire weapon: +50 % on earth monsters, -50 % on water ones, nothing on the others
            var uo = DungeonRig.Weapon(dm, 40, 60, speed: 0.5f, attribute: AttributeType.Fire);
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, uo);
            dm.SynchronizationItem();
        });
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_shown_DPS_is_the_party_s_against_the_monster_it_fights()
    {
        var run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var hud = _g.Gm.mDungeonBlock!.mBottomDPSLabel!;
        var shown = new HashSet<string>();
        var monsters = 0;
        var last = run.mMonsterData.MaxHP + run.mDungeonData.sDungeonLevel * 1_000_000L;
        for (var frame = 0; frame < 60 * 120 && monsters < 40; frame++)
        {
            _g.Step();
            var now = run.mMonsterData.MaxHP + run.mDungeonData.sDungeonLevel * 1_000_000L;
            if (run.mDungeonState != DungeonState.Playing || now == last)
            {
                continue;
            }
            last = now;
            monsters++;
            // what the screen shows for this monster is what the party deals it by the DPS rule
            var text = hud.Text;
            var advantage = run.GetAttributeAccValue(0);
            run.DPSRefresh();
            Assert.True(hud.Text == text, $"monster {monsters} ({run.mMonsterData.AttributeType}, {advantage}%): shown {text}, against it {hud.Text}");
            shown.Add($"{advantage}");
        }
        Assert.True(monsters >= 20, $"{monsters} monsters");
        Assert.True(shown.Count > 1, "the monsters' attributes did not vary");
    }
}

/// <summary>A boss that came while the player watched another dungeon, looked at by dragging the list onto it.</summary>
public sealed class UnviewedBossFlowTests : IDisposable
{
    private readonly GameWorld _g;
    private readonly Finger _finger;

    public UnviewedBossFlowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1, 1, speed: 5f));
            DungeonRig.Equip(dm, DungeonType.NormalDungeon2, 0, DungeonRig.Weapon(dm, 1, 1, speed: 5f));
            dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
            var second = dm.vDungeonDataList[DungeonType.NormalDungeon2];
            second.mUnlockFlag = true;
            // the second dungeon stands on a boss floor
            second.sDungeonLevel = second.sDungeonBestLevel = 10;
            dm.SynchronizationItem();
        });
        _finger = new Finger(_g.World, () => _g.Step());
        _g.Step();
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_boss_of_a_dungeon_dragged_into_view_shows_its_aura()
    {
        var first = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var second = _g.Dm.Run(DungeonType.NormalDungeon2)!;
        Assert.Equal(DungeonType.NormalDungeon1, _g.Dm.mNowViewDungeon);
        Assert.True(second.mBossStageFlag);

        _finger.Drag(first.mCollider!.Object, new System.Numerics.Vector2(-400, 0), frames: 6);
        _g.Run(2f, dt: 1f / 60f);
        Assert.Equal(DungeonType.NormalDungeon2, _g.Dm.mNowViewDungeon);
        Assert.True(second.mBossStageFlag);
        Assert.True(second.BossEffect!.ActiveInHierarchy);
        Assert.True(_g.Gm.mDungeonBlock!.PublicBossTimeSlider!.Object.ActiveInHierarchy);
        // the first dungeon's regular monster has none
        Assert.False(first.BossEffect!.ActiveSelf);
    }

    [Fact]
    public void The_delayed_bar_of_a_dungeon_dragged_into_view_starts_at_its_monster_s_hit_points()
    {
        var first = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var second = _g.Dm.Run(DungeonType.NormalDungeon2)!;
        var bar = _g.Gm.mDungeonBlock!.PublicBackupHpBar!.Object;
        Assert.True(bar.LocalScale.X > 0.9f);
        // the second dungeon's boss has lost most of its hit points off screen
        second.mMonsterData.HP = second.mMonsterData.MaxHP * 3 / 10;

        _finger.Drag(first.mCollider!.Object, new System.Numerics.Vector2(-400, 0), frames: 6);
        for (var i = 0; i < 120 && _g.Dm.mNowViewDungeon != DungeonType.NormalDungeon2; i++)
        {
            _g.Step(1f / 60f);
        }
        Assert.Equal(DungeonType.NormalDungeon2, _g.Dm.mNowViewDungeon);
        // no trail of damage the player never saw runs down from the first dungeon's full bar
        Assert.InRange(bar.LocalScale.X, 0.29f, 0.31f);
        _g.Run(1f, dt: 1f / 60f);
        Assert.InRange(bar.LocalScale.X, 0.29f, 0.31f);
    }
}

/// <summary>A boss killed by the hit that lands in the very frame its time runs out.</summary>
public sealed class LastMomentBossFlowTests : IDisposable
{
    private const float Frame = 0.25f;

    private readonly GameWorld _g;
    private float _limit;

    public LastMomentBossFlowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            d.sDungeonLevel = d.sDungeonBestLevel = 10;
            _limit = dm.mDungeonMonsterData!.GetMonsterInfo(DungeonType.NormalDungeon1, 9).LimitTime;
            // one blow, struck when the boss's time is up
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: _limit));
            dm.SynchronizationItem();
        });
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_blow_that_lands_as_the_time_runs_out_clears_the_boss_s_floor()
    {
        var run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var d = run.mDungeonData;
        Assert.True(run.mBossStageFlag);
        var frames = 0;
        while (run.mDungeonState == DungeonState.Playing && frames++ < 1000)
        {
            _g.Step(Frame);
        }
        Assert.Equal(DungeonState.MonsterDeadCeremony, run.mDungeonState);
        Assert.True(run.mBossMonsterLimitTime <= Frame, $"{run.mBossMonsterLimitTime} s left at the blow");
        _g.Run(2f, dt: Frame);
        Assert.Equal((11, 11), (d.sDungeonLevel, d.sDungeonBestLevel));
        Assert.False(run.mBossFailed);
    }
}

/// <summary>The challenge button tapped just as a regular monster falls, before its kill is paid.</summary>
public sealed class ChallengeAtAKillFlowTests : IDisposable
{
    private const float Frame = 0.25f;

    private readonly GameWorld _g;
    private readonly Finger _finger;

    public ChallengeAtAKillFlowTests()
    {
        _g = DungeonScreen.World(dm =>
        {
            var d = dm.vDungeonDataList[DungeonType.NormalDungeon1];
            d.sDungeonLevel = d.sDungeonBestLevel = 10;
            var limit = dm.mDungeonMonsterData!.GetMonsterInfo(DungeonType.NormalDungeon1, 9).LimitTime;
            // its first blow comes after the boss's time: it falls on a regular monster, which it kills
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1_000_000_000, 1_000_000_000, speed: limit + 10));
            dm.SynchronizationItem();
        });
        _finger = new Finger(_g.World, () => _g.Step(Frame));
    }

    public void Dispose() => _g.Dispose();

    [Fact]
    public void A_challenge_as_a_regular_monster_falls_pays_that_kill_and_brings_the_boss_without_clearing_its_floor()
    {
        var run = _g.Dm.Run(DungeonType.NormalDungeon1)!;
        var d = run.mDungeonData;
        var block = _g.Gm.mDungeonBlock!;
        var frames = 0;
        while (!run.mBossFailed && frames++ < 1000)
        {
            _g.Step(Frame);
        }
        Assert.True(block.PublicBossReTryButtonObject!.ActiveInHierarchy);
        var at = _finger.PointOn(block.PublicBossReTryButtonObject)!.Value;
        // up to the frame before the blow
        while (run.AttackCoolTime[0] + Frame < run.AttackSpeedTime[0] && frames++ < 1000)
        {
            _g.Step(Frame);
        }
        var gold = _g.Dm.sGold;
        var regular = run.mMonsterData.mRewardValue;

        // pressed in the frame of the blow, let go in the next one
        DungeonScreen.PressThroughAKill(_g, run, at, Frame);

        // the regular monster's kill is paid as such: the floor stays, its boss is to be fought
        Assert.Equal((10, 10), (d.sDungeonLevel, d.sDungeonBestLevel));
        Assert.False(run.mBossFailed);
        Assert.True(run.mBossStageFlag);
        Assert.InRange(_g.Dm.sGold - gold, regular, regular * 3);
        _g.Run(2f, dt: Frame);
        Assert.Equal(DungeonState.Playing, run.mDungeonState);
        Assert.True(run.mBossStageFlag);
        Assert.Equal(run.mMonsterData.MaxHP, run.mMonsterData.HP);
        Assert.Equal(10, d.sDungeonLevel);
    }
}
