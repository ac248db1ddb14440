/*
 * Tries the monster spawn, boss timer, healing, picture fitting and reset of a run against rows
 * and values bent out of shape. xUnit builds the class anew for each test, so each one works on
 * its own rig. Most tests first edit the dungeon data or the tables, then call MonsterChange to
 * spawn from them, and read the result from the run's monster data or from the dungeon block's
 * widgets. The block is drawn by CommonUIRefresh, so a test that reads a widget straight after a
 * spawn calls that first.
 */
using QMData;
using QMDefine;
using QMStruct;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The spawn's edge cases and what the design data could break does not break the battle.</summary>
public sealed class GuardTests : IDisposable
{
    private readonly DungeonRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private DungeonObject Run => _rig.Run(DungeonType.NormalDungeon1);

    private DungeonData Data => _rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];

    /// <summary>
    /// Tests write into this list and expect the next spawn to see the change, so it must be the
    /// table's own list. The row of floor n stands at index n - 1: floor 10 reads Rows[9].
    /// </summary>
    private List<DungeonMonsterInfoData> Rows => _rig.Dm.mDungeonMonsterData!.GetData(DungeonType.NormalDungeon1);

    [Fact]
    public void A_monster_of_no_hit_points_has_one()
    {
        var monsters = _rig.Dm.mMonsterData!.mData;
        // The spawn may pick any key from Min to Max, both included, so the whole range is edited.
        for (var k = Rows[0].MonsterIndex.Min; k <= Rows[0].MonsterIndex.Max; k++)
        {
            var m = monsters[k];
            m.Hp = 0;
            // Hit points are the base plus the row's monster level times this step, so the step
            // must be zero too or the level would bring some back.
            m.HpLevelPerAcc = 0;
            monsters[k] = m;
        }
        Run.MonsterChange();
        Assert.Equal((1, 1), (Run.mMonsterData.MaxHP, Run.mMonsterData.HP));
        Run.CommonUIRefresh();
        // One of one hit point fills the bar; with a maximum of 0 the division would give no
        // number.
        Assert.Equal(1f, _rig.Block.PublicHPSlider!.Value);
    }

    [Fact]
    public void A_boss_of_no_time_limit_divides_nothing()
    {
        Data.sDungeonLevel = 10;
        var row = Rows[9];
        row.LimitTime = 0;
        // Stored back so that the edit reaches the table even where the element read was a copy.
        Rows[9] = row;
        Run.MonsterChange();
        Run.CommonUIRefresh();
        // With a limit of 0 the share of time left would be 0 / 0, which is NaN and would fail
        // this comparison; the bar has to read 0.
        Assert.Equal(0f, _rig.Block.PublicBossTimeSlider!.Value);
        // With no time to fight in, the boss counts as failed within two frames.
        _rig.Step(2);
        Assert.True(Run.mBossFailed);
    }

    [Fact]
    public void A_key_missing_from_the_monster_table_takes_the_range_s_first_and_with_none_nothing_spawns()
    {
        var row = Rows[0];
        // The range now runs 100,000 keys past its first, so picks can land on keys the table
        // lacks; repeated spawns make such a pick likely.
        row.MonsterIndex = new MiniMax(row.MonsterIndex.Min, row.MonsterIndex.Min + 100_000);
        Rows[0] = row;
        for (var i = 0; i < 20; i++)
        {
            Run.MonsterChange();
            Assert.True(Run.mMonsterData.MaxHP >= 1);
        }
        var hp = Run.mMonsterData.MaxHP;
        row.MonsterIndex = new MiniMax(900_000, 900_001);
        Rows[0] = row;
        Run.MonsterChange();
        // With neither key in the table the spawn leaves the previous monster in place, so its
        // maximum is unchanged.
        Assert.Equal(hp, Run.mMonsterData.MaxHP);
    }

    [Fact]
    public void A_failed_boss_s_substitute_comes_from_the_block_of_ten()
    {
        Data.sDungeonLevel = 25;
        Run.mBossFailed = true;
        var allowed = new HashSet<long>();
        var monsters = _rig.Dm.mMonsterData!;
        // Floor 25 belongs to the block of floors 21 to 30, which are the indexes 20 to 29.
        for (var f = 20; f < 30; f++)
        {
            var r = Rows[f];
            for (var k = r.MonsterIndex.Min; k <= r.MonsterIndex.Max; k++)
            {
                var m = monsters.GetData(k);
                // Repeats the spawn's own sum, with the product taken in float and cut to a whole
                // number, since the maximum must match exactly; the floor of 1 is the same as for
                // a monster of no hit points.
                allowed.Add(Math.Max(1, m.Hp + (long)((float)r.MonsterLevel * m.HpLevelPerAcc)));
            }
        }
        for (var i = 0; i < 30; i++)
        {
            Run.MonsterChange();
            Assert.Contains(Run.mMonsterData.MaxHP, allowed);
            Assert.False(Run.mBossStageFlag);
        }
    }

    [Fact]
    public void Experience_grows_with_the_floor_by_the_monster_s_step()
    {
        var monsters = _rig.Dm.mMonsterData!.mData;
        Data.sDungeonLevel = 120;
        var r = Rows[119];
        for (var k = r.MonsterIndex.Min; k <= r.MonsterIndex.Max; k++)
        {
            var m = monsters[k];
            m.Exp = 1000;
            m.ExpLevelPerAcc = 50;
            monsters[k] = m;
        }
        Run.mBossFailed = false;
        Run.MonsterChange();
        if (Run.mBossStageFlag)
        {
            return; // a boss row of another key range
        }
        // Floor 120 holds two whole steps of 50, each worth one percent of the base: 1000 + 20 =
        // 1020.
        Assert.Equal(1000 + (int)Math.Ceiling(1000 * 0.01f * 2), Run.mMonsterData.Exp);
    }

    [Fact]
    public void A_healer_heals_after_its_time_less_the_party_s_heal_reduction_and_not_above_its_maximum()
    {
        var run = Run;
        run.isHealer = true;
        run.mMonsterData.HealTime = 1;
        run.mMonsterData.Heal = 100;
        run.mMonsterData.HP = 500;
        run.mMonsterData.MaxHP = 1000;
        // The wait starts from zero, so 1.05 seconds hold exactly one heal of the one-second
        // interval. The sums below also need no party hit to land meanwhile.
        run.HealCoolTime = 0;
        run.CommonUIRefresh();
        Assert.Equal("500 HP", _rig.Block.HpLabel!.Text);
        _rig.Seconds(1.05f);
        Assert.Equal(600, run.mMonsterData.HP);
        Assert.Equal(100, run.skillValue);
        // the bar and its label show the heal at once, not at the party's next hit
        Assert.Equal("600 HP", _rig.Block.HpLabel.Text);
        Assert.Equal(0.6f, _rig.Block.PublicHPSlider!.Value, 4);
        run.mMonsterData.HP = 950;
        _rig.Seconds(1.05f);
        // 950 + 100 would be 1050; the heal stops at the maximum.
        Assert.Equal(1000, run.mMonsterData.HP);

        // a reduction of more than the whole heal leaves the monster's hit points as they were
        run.mSkillDeBuffMonsterHealDown = 15_000;
        run.mMonsterData.HP = 500;
        _rig.Seconds(1.05f);
        Assert.Equal(500, run.mMonsterData.HP);
        // The reduced heal is held at 0 rather than going negative, which would have turned the
        // heal into damage.
        Assert.Equal(0, run.skillValue);
    }

    [Fact]
    public void The_monster_picture_fits_its_box_keeping_its_aspect()
    {
        for (var f = 1; f <= 40; f += 3)
        {
            Data.sDungeonLevel = f;
            Run.MonsterChange();
            var sprite = Run.mMonsterSprite!;
            var native = sprite.NativeSize;
            Assert.True(native.X > 0, $"floor {f}: no picture {sprite.Atlas}/{sprite.SpriteName}");
            Assert.True(sprite.Width <= 460 && sprite.Height <= 550);
            // One side must fill the box, give or take a pixel of rounding: a picture of 200 by
            // 100 becomes 460 by 230.
            Assert.True(sprite.Width >= 459 || sprite.Height >= 549);
            // Compared to one decimal only, because rounding the sides to whole pixels shifts the
            // ratio a little.
            Assert.Equal(native.X / native.Y, sprite.Width / (float)sprite.Height, 1);
            Assert.Equal(1f, sprite.Alpha);
        }
    }

    [Fact]
    public void Reset_after_a_rebirth_restarts_the_run_even_when_locked()
    {
        var locked = _rig.Run(DungeonType.MagicDungeon);
        var d = _rig.Dm.vDungeonDataList[DungeonType.MagicDungeon];
        d.sDungeonLevel = 1;
        locked.mBossFailed = true;
        locked.DungeonReset();
        Assert.False(locked.mBossFailed);
        // The reset clears the boss failure and leaves a monster ready, yet must not open the
        // dungeon: the state stays Lock.
        Assert.Equal(DungeonState.Lock, locked.mDungeonState);
        Assert.True(locked.mMonsterData.MaxHP >= 1);
    }
}
