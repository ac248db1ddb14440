/*
 * Checks the short effects a hit sets off: the monster's pop and flash, the jitter of paired
 * objects, the item fly-outs and the damage numbers. Each test starts an effect directly on a run
 * or the data manager, steps the rig frame by frame and looks at the scene objects on the way and
 * at rest. RunningHitEffects counts the pops and flashes still going, and Shakes.ActiveCount the
 * jitters, so a zero there shows that an effect has ended. Numbers and fly-outs come from pools
 * whose objects are reused, so tests find the latest one through the pool's index or order.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The shows of a hit: pops, flashes, jitters and numbers, from fixed pools.</summary>
public sealed class HitEffectTests : IDisposable
{
    private readonly DungeonRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private DungeonObject Run => _rig.Run(DungeonType.NormalDungeon1);

    [Fact]
    public void A_pop_grows_for_about_five_frames_and_shrinks_for_about_five_then_rests()
    {
        var run = Run;
        var monster = run.mMonsterTrans!;
        // A size left over from an earlier pop; starting a new one must set it back to 1.
        run.RealSizePercent = 1.3f;
        run.ObjectShake(monster, 0.07f);
        Assert.Equal(1f, run.RealSizePercent);
        Assert.NotEqual(0f, monster.LocalRotation);
        var frames = 0;
        var peak = 0f;
        // The cap of 100 frames keeps a pop that never ends from hanging the test; the range check
        // below then fails instead.
        while (run.RunningHitEffects > 0 && frames < 100)
        {
            _rig.Step();
            peak = MathF.Max(peak, monster.LocalScale.X);
            frames++;
        }
        // At 60 frames a second 0.07 s is 4.2 frames, so growing and shrinking each end on about
        // the fifth frame, some ten in all.
        Assert.InRange(frames, 8, 12);
        Assert.Equal(1.2f, peak, 3);
        Assert.Equal(0f, monster.LocalRotation);
        Assert.Equal(run.DefaultSize.X, monster.LocalScale.X);
    }

    [Fact]
    public void A_paused_pop_never_ends_and_holds_its_pose()
    {
        var run = Run;
        run.DungeonPause(true);
        _rig.Dm.NotSaveFlag = true; // the battle step is skipped: its time stays 0
        run.ObjectShake(run.mMonsterTrans, 0.07f);
        var angle = run.mMonsterTrans!.LocalRotation;
        _rig.Step(30);
        Assert.True(run.RunningHitEffects > 0);
        // The tilt is set when the pop starts and must stay the same for all 30 frames, as no
        // battle time passes.
        Assert.Equal(angle, run.mMonsterTrans.LocalRotation);
        _rig.Dm.NotSaveFlag = false;
    }

    [Fact]
    public void The_flash_turns_orange_and_ends_white_even_when_flashes_overlap()
    {
        var run = Run;
        var sprite = run.mMonsterSprite!;
        run.DamageEffect(sprite);
        _rig.Step(4);
        Assert.True(sprite.Color.b < 0.5f);
        // Starts while the sprite is still tinted. A flash that took the current colour as the one
        // to return to would leave the monster orange for good.
        run.DamageEffect(sprite);
        _rig.Step(20);
        Assert.Equal(0, run.RunningHitEffects);
        Assert.Equal((1f, 1f, 1f), (sprite.Color.r, sprite.Color.g, sprite.Color.b));
    }

    [Fact]
    public void A_jitter_moves_the_two_targets_together_and_puts_them_back()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.SetParent(_rig.Ui, false);
        b.SetParent(_rig.Ui, false);
        // The jitter works from these origins, not from where the objects stand: both are still at
        // their default position here.
        var origins = new[] { new Vector3(10, 20, 0), new Vector3(-5, 0, 0) };
        _rig.Dm.ObjectShakes([a, b], origins, 0.1f, 20);
        _rig.Step(3);
        var da = a.LocalPosition - origins[0];
        var db = b.LocalPosition - origins[1];
        // Both targets share one offset per step, so they move as a single piece.
        Assert.Equal(da, db);
        // The offset stays within the radius of 20; the small excess allows for float rounding.
        Assert.True(da.Length() <= 20.001f);
        _rig.Step(10);
        Assert.Equal(origins[0], a.LocalPosition);
        Assert.Equal(origins[1], b.LocalPosition);
        Assert.Equal(0, _rig.Dm.Shakes.ActiveCount);
    }

    [Fact]
    public void A_jitter_shorter_than_its_delay_moves_nothing_and_restores_the_origins()
    {
        var a = new SceneObject("A");
        a.SetParent(_rig.Ui, false);
        a.LocalPosition = new Vector3(3, 3, 0);
        var origins = new[] { new Vector3(7, 7, 0), Vector3.Zero };
        // A null target is accepted and keeps its place in the origins, which are matched to the
        // targets by index.
        _rig.Dm.ObjectShakes([a, null], origins, 0.02f, 20);
        Assert.Equal(new Vector3(3, 3, 0), a.LocalPosition);
        _rig.Step(3);
        // The object ends at the origin handed in, (7, 7), and not at (3, 3) where it stood
        // before.
        Assert.Equal(origins[0], a.LocalPosition);
        Assert.Equal(0, _rig.Dm.Shakes.ActiveCount);
    }

    [Fact]
    public void The_fly_outs_take_turns_and_a_fifth_reuses_the_first()
    {
        var run = Run;
        run.mItemGetEffectOrder = 0;
        for (var i = 0; i < 5; i++)
        {
            run.PlayItemGetEffect(GiftType.AttributeStone, Vector3.One, i + 1, AttributeType.Dark);
        }
        // The order names the fly-out to use next. Four take turns, so after five calls it has
        // gone 1, 2, 3, 0, 1, and the first shows the fifth count while the second keeps its own.
        Assert.Equal(1, run.mItemGetEffectOrder);
        Assert.Equal("x5", run.mItemGetEffects[0]!.mCountLabel!.Text);
        Assert.Equal("x2", run.mItemGetEffects[1]!.mCountLabel!.Text);
        Assert.Equal("ui_attributestone5", run.mItemGetEffects[0]!.mItemSprite!.SpriteName);
    }

    [Fact]
    public void A_hit_on_screen_shows_its_number_and_a_hit_off_screen_shows_nothing()
    {
        // The second dungeon has to be unlocked and both armed before the runs are made, so this
        // test prepares a rig of its own.
        using var rig = new DungeonRig(prepare: dm =>
        {
            dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
            DungeonRig.Equip(dm, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(dm, 1234, 1234));
            DungeonRig.Equip(dm, DungeonType.NormalDungeon2, 0, DungeonRig.Weapon(dm, 1234, 1234));
        });
        var viewed = rig.Run(DungeonType.NormalDungeon1);
        var other = rig.Run(DungeonType.NormalDungeon2);
        var pool = rig.Dm.mDamageEffectStoreage!;
        viewed.mMonsterData.HP = viewed.mMonsterData.MaxHP = 1_000_000;
        // Without defence, dodge or a party level bonus the hit deals exactly its 1,234, leaving
        // 1,000,000 - 1,234 = 998,766.
        viewed.mMonsterData.Def = viewed.mMonsterData.Dex = 0;
        viewed.mDungeonData.mPartyLevel = 0;
        viewed.NormalAttack(0, 1234, false, false);
        var number = pool.GetStorageObject(pool.nNowIndex);
        Assert.Equal("1,234", number.mDamageLabel!.Text);
        Assert.Same(viewed.mEffectUIParent, number.Object.Parent);
        Assert.Equal("998,766 HP", rig.Block.HpLabel!.Text);

        var index = pool.nNowIndex;
        other.mMonsterData.HP = other.mMonsterData.MaxHP = 1_000_000;
        other.NormalAttack(0, 99, false, false);
        // Both runs draw on the same pool, so an unmoved index proves that the hidden run took no
        // number from it.
        Assert.Equal(index, pool.nNowIndex);
        Assert.Equal("998,766 HP", rig.Block.HpLabel.Text);
        // Only the show is left out: the damage off screen still counts.
        Assert.Equal(1_000_000 - 99, other.mMonsterData.HP);
    }
}
