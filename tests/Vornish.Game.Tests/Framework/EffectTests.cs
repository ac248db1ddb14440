/*
 * Plays the on-screen effects and checks where they are, what they show and when they stop. The
 * constructor creates the UI root and registers the templates, which must be there before a test
 * instantiates one. The world runs at 0.05 s a frame, so twenty frames make one second and the
 * step counts below are chosen to land just before or just after an effect's end. Texts and
 * pick-ups switch their object off when they are done, while a pooled slash stays active and only
 * stops playing.
 */
using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Framework;

public sealed class EffectTests : IDisposable
{
    private readonly FrameworkWorld _t = new(dt: 0.05f);
    private readonly SceneObject _root;

    public EffectTests()
    {
        _root = UiRoot.Create(_t.World);
        FrameworkTemplates.Register(_t.World);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Hands the effect back switched off, as one waiting for its turn, so it is the play call that
    /// has to bring it to life.
    /// </summary>
    private T FromTemplate<T>(string path) where T : Component
    {
        var o = _t.World.Instantiate(path, Vector3.Zero, _root);
        o.SetActive(false);
        return o.GetComponent<T>()!;
    }

    [Fact]
    public void The_arcing_text_rises_a_quarter_sine_and_drifts_by_its_random_offset()
    {
        var effect = FromTemplate<MoveDamageEffect>(EffectTemplates.MoveDamagePath);
        effect.Play(_root, "MISS", Color.Red, isLeft: true);
        Assert.InRange(effect.RandomX, -150, -21);
        Assert.Equal("MISS", effect.mDamageLabel!.Text);
        _t.Step(); // its first frame: the arc starts here
        var start = _t.World.Clock.RealTimeSinceStartup;
        // The small allowance keeps float rounding from adding a seventh frame to the six that
        // make 0.3 s.
        while (_t.World.Clock.RealTimeSinceStartup - start < 0.3f - 1e-4f)
        {
            _t.Step();
        }
        var p = effect.Object.LocalPosition;
        // At 0.3 s the arc is half done: the sine of 45 degrees is about 0.707, times the rise of
        // 250 is about 177, and on top of the starting height of 120 that gives about 297.
        Assert.Equal(120 + 250 * MathF.Sin(MathF.PI / 4), p.Y, 0);
        Assert.Equal(-0.5f * effect.RandomX, p.X, 0);
        // Half the offset with its sign turned: -21 gives 10.5 and -150 gives 75.
        Assert.InRange(p.X, 10.5f, 75f);
        // Six frames of the arc are over, so seven more reach 0.65 s, just past its end at 0.6 s.
        _t.Step(7);
        Assert.False(effect.Object.ActiveSelf);

        effect.Play(_root, "99", Color.White, isLeft: false);
        Assert.InRange(effect.RandomX, 20, 149);
    }

    [Fact]
    public void A_pick_up_shows_its_icon_and_count_and_goes_after_a_second()
    {
        var effect = ItemGetEffect.Create(_root);
        effect.PlayEffect(GiftType.AttributeStone, new Vector3(10, 20, 0), 3, AttributeType.Dark);
        Assert.Equal("ui_attributestone5", effect.mItemSprite!.SpriteName);
        Assert.Equal("x3", effect.mCountLabel!.Text);
        Assert.Equal(79, effect.mItemSprite.Width); // fitted to 80 wide, less 1 %
        Assert.Equal(new Vector3(0.7f, 0.7f, 1), effect.Object.LocalScale);
        Assert.Equal((0.4f, 0.2f, 0.4f), (effect.mTA!.Duration, effect.mTA.Delay, effect.mTP!.Duration));
        Assert.True(effect.mTA.Enabled && effect.mTP.Enabled);
        // Nineteen frames are 0.95 s and two more make 1.05 s, so the checks stand on either side
        // of the full second and do not depend on rounding at exactly twenty.
        _t.Step(19);
        Assert.True(effect.Object.ActiveSelf);
        _t.Step(2);
        Assert.False(effect.Object.ActiveSelf);

        effect.PlayEffect(GiftType.Gold, Vector3.Zero, 1200, AttributeType.Fire);
        Assert.Equal("ui_main_5", effect.mItemSprite.SpriteName);
        // A kind without an icon of its own leaves the sprite as it was, here the gold icon from
        // the call before.
        effect.PlayEffect((GiftType)9, Vector3.Zero, 1, AttributeType.Fire);
        Assert.Equal("ui_main_5", effect.mItemSprite.SpriteName);
    }

    [Fact]
    public void A_damage_number_is_formatted_and_replays_the_tweens_of_its_kind()
    {
        var normal = FromTemplate<NormalDamageEffect>(EffectTemplates.NormalDamagePath);
        normal.DamageEffectPlay(_root, 12345, false);
        Assert.Equal("12,345", normal.mDamageLabel!.Text);
        Assert.Equal((new Vector3(0, 120, 0), new Vector3(1.5f)), (normal.Object.LocalPosition, normal.Object.LocalScale));
        Assert.True(normal.mDamageLabelTA!.Enabled && normal.mDamageLabelTP!.Enabled);
        // The normal number has no scale tween and this field stays null, so code shared by the
        // kinds has to check it before use.
        Assert.Null(normal.mDamageLabelTS);

        var critical = FromTemplate<NormalDamageEffect>(EffectTemplates.CriticalDamagePath);
        // The critical number enables its scale tween and leaves the position tween off, the
        // reverse of the normal one.
        critical.DamageEffectPlay(_root, 7, true);
        Assert.True(critical.mDamageLabelTS!.Enabled);
        Assert.False(critical.mDamageLabelTP!.Enabled);

        var text = FromTemplate<NormalDamageEffect>(EffectTemplates.TextEffectPath);
        text.IMSIEffectPlay(_root, "BLOCK", Color.Blue, move: false);
        Assert.Equal(("BLOCK", Color.Blue), (text.mDamageLabel!.Text, text.mDamageLabel.Color));
        Assert.False(text.mDamageLabelTP!.Enabled);
    }

    [Fact]
    public void A_sixth_slash_of_a_type_reuses_the_oldest_and_each_stops_after_its_time()
    {
        var manager = EffectManager.instance;
        // Has to run before the storage is read, as the pools are taken from it on the next line.
        manager.EffectInitialize();
        var pool = manager.vEffectStorage![EffectType.SwordSlash2];
        Assert.Equal(5, pool.size);
        var played = new List<ParticleEffectObject>();
        // Six plays on five slots come round to the slot of the first, which then stands at the
        // last position given, x = 50. The index is read straight after each play, while it still
        // names the slot just served.
        for (var i = 0; i < 6; i++)
        {
            manager.Play(EffectType.SwordSlash2, new Vector3(i * 10, 0, 0), Vector3.One, 0.2f);
            played.Add(pool.Storage[pool.nNowIndex]);
        }
        Assert.Same(played[0], played[5]);
        Assert.Equal(new Vector3(50, 0, 0), played[5].Object.LocalPosition);
        Assert.Equal(EffectState.Play, played[5].mEffectState);
        Assert.True(played[5].mParticleSystem!.IsPlaying);
        // Five frames make 0.25 s, one frame past the 0.2 s asked for.
        _t.Step(5);
        Assert.Equal(EffectState.None, played[5].mEffectState);
        Assert.False(played[5].mParticleSystem!.IsPlaying);
        Assert.True(played[5].Object.ActiveSelf); // it stays until played again
    }

    [Fact]
    public void A_trail_from_the_top_centre_runs_anticlockwise_round_the_card()
    {
        // At 200 by 100 around its centre the card has its corners at 100 and 50 either way. The
        // trail is its child, so local positions compare directly with those numbers.
        var card = UiBuilder.Under(_root).Sprite("kit_popup_frame", "Card").Sliced().Size(200, 100);
        var trail = UiBuilder.Under(card.Object).Object("Trail");
        var effect = new QMRectEffect { Trail = trail, BasicSprite = card };
        card.Object.AddComponent(effect);
        effect.PosSetting(RectEffectBase.RectEffectStartPos.TopCenter);
        Assert.Equal(new Vector3(0, 50, 0), trail.LocalPosition);
        var corners = new List<Vector2>();
        var state = effect.mRectEffectState;
        // A change of state marks the end of a side, so the position noted then is a corner. The
        // cap of 200 frames turns a trail that stalls into a failed comparison instead of an
        // endless loop.
        for (var i = 0; i < 200 && corners.Count < 5; i++)
        {
            _t.Step();
            if (effect.mRectEffectState != state)
            {
                state = effect.mRectEffectState;
                corners.Add(new Vector2(trail.LocalPosition.X, trail.LocalPosition.Y));
            }
        }
        // Left first, then down, right and up; the fifth corner repeats the first, which shows
        // that the trail keeps going round.
        Assert.Equal([new(-100, 50), new(-100, -50), new(100, -50), new(100, 50), new(-100, 50)], corners);
    }
}
