/*
 * Plays particle systems and trails frame by frame in a test UI world and compares particle
 * counts, positions, colours and drawn quads with expected values. Fountain configures a system
 * full of random ranges, and Run plays it in a world of its own, so two runs have just the seed in
 * common. The other tests use fixed values instead, so that their numbers can be worked out by
 * hand. Time moves only through Step and Simulate, at about sixty frames a second.
 */
using System.Numerics;
using Vornish.Engine.Tests.Ui;

namespace Vornish.Engine.Tests.Particles;

public class ParticleSystemTests
{
    private static ParticleSystem Fountain(UiTestWorld t, int? seed)
    {
        var p = t.Ui.Particles("spark").Setup(s =>
        {
            s.Atlas = GalleryAtlas.Name;
            s.Seed = seed;
            s.EmissionRate = 30;
            // The burst comes at half a second, so a run of 50 frames (about 0.83 s) compares
            // burst particles as well as the steady ones.
            s.Bursts.Add(new ParticleBurst(0.5f, 10));
            s.StartLifetime = new FloatRange(0.5f, 1.5f);
            s.StartSpeed = new FloatRange(50, 200);
            s.Gravity = new Vector2(0, -300);
            s.ColorOverLifetime = ColorGradient.FromTo(Color.White, new Color(1, 1, 1, 0));
        });
        return p;
    }

    private static List<Vector2> Run(int? seed, int frames)
    {
        using var t = new UiTestWorld();
        var p = Fountain(t, seed);
        t.Step(frames);
        // The list is filled before the world is disposed at the end of the method; a lazy query
        // would read the system afterwards.
        return Enumerable.Range(0, p.ParticleCount).Select(p.GetParticlePosition).ToList();
    }

    [Fact]
    public void A_seeded_system_is_deterministic_and_restart_replays_it()
    {
        var a = Run(42, 50);
        Assert.NotEmpty(a);
        Assert.Equal(a, Run(42, 50));
        Assert.NotEqual(a, Run(43, 50));

        using var t = new UiTestWorld();
        var p = Fountain(t, 42);
        t.Step(50);
        p.Restart();
        t.Step(50);
        Assert.Equal(a, Enumerable.Range(0, p.ParticleCount).Select(p.GetParticlePosition).ToList());
    }

    [Fact]
    public void Bursts_rate_lifetime_and_stop()
    {
        using var t = new UiTestWorld();
        var p = t.Ui.Particles().Setup(s =>
        {
            s.PlayOnAwake = false;
            s.Loop = false;
            s.Duration = 1f;
            s.EmissionRate = 0;
            s.Bursts.Add(new ParticleBurst(0, 25));
            s.StartLifetime = 0.5f;
            s.StartSpeed = 0;
        });
        t.Step(5);
        Assert.Equal(0, p.ParticleCount);
        p.Play();
        t.Step();
        Assert.Equal(25, p.ParticleCount);
        // 41 frames are about 0.68 s: past the 0.5 s lifetime, but still inside the one-second
        // cycle. The 30 frames further down carry it past the end.
        t.Step(40);
        Assert.Equal(0, p.ParticleCount);
        // alive until its one-second cycle is over
        Assert.True(p.IsAlive);
        t.Step(30);
        Assert.False(p.IsAlive);
        Assert.False(p.IsPlaying);

        // a steady 60 a second over one looping cycle
        p.Bursts.Clear();
        p.EmissionRate = 60;
        p.Loop = true;
        // Ten seconds outlast the rest of the test, so the count equals what was emitted, give or
        // take one for rounding.
        p.StartLifetime = 10f;
        p.Restart();
        t.Step(60);
        Assert.InRange(p.ParticleCount, 59, 61);
        // A plain stop ends the emission but keeps the living particles; otherwise 30 more frames
        // would add about 30.
        p.Stop();
        t.Step(30);
        Assert.InRange(p.ParticleCount, 59, 61);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Fact]
    public void Start_colour_and_colour_over_life_multiply_and_gravity_pulls()
    {
        using var t = new UiTestWorld();
        var p = t.Ui.Particles().Setup(s =>
        {
            s.PlayOnAwake = false;
            s.StartLifetime = 1f;
            s.StartSpeed = 0;
            s.Gravity = new Vector2(0, -100);
            s.StartColor = new Color(1, 0, 0);
            s.ColorOverLifetime = ColorGradient.FromTo(Color.White, new Color(1, 1, 1, 0));
        });
        p.Emit(1);
        p.Simulate(0.5f);
        Assert.Equal(new Color(1, 0, 0, 0.5f), p.GetParticleColor(0));
        // One step of 0.5 s takes the speed to -50 first and then moves by -50 * 0.5 = -25; the
        // exact curve would give -12.5.
        Assert.Equal(-25, p.GetParticlePosition(0).Y, 2);
        t.Step();
        // a flat particle is a quad of the white texture (the background is the clear, no quad)
        var sink = t.Render();
        Assert.Equal((1, 1), (sink.Batches, sink.Quads));
    }

    [Fact]
    public void A_trail_follows_its_moving_object_and_fades_behind_it()
    {
        using var t = new UiTestWorld();
        var trail = t.Ui.Trail().Setup(x => x.Time = 0.25f);
        for (var i = 0; i < 10; i++)
        {
            trail.Object.LocalPosition = new Vector3(i * 10, 0, 0);
            t.Step();
        }
        // One point a frame, and ten frames (about 0.17 s) are shorter than the trail's 0.25 s, so
        // none has aged out yet.
        Assert.Equal(10, trail.PointCount);
        Assert.True(t.Render().Quads > 5);
        // standing still, the old points age out
        t.Step(30);
        // Half a second at rest outlasts every old point, yet one point remains rather than none.
        Assert.Equal(1, trail.PointCount);
    }
}
