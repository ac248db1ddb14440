/*
 * Checks the timed waits, moves, sprite fitting, wave functions, tick counts and JSON readers
 * against exact values. The timed tests queue work on the Util instance, advance a test world
 * frame by frame and look at what the callbacks recorded. The fitting tests get their sprite from
 * Picture, and the JSON tests call static readers that need no world.
 */
using System.Numerics;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Tests.Framework;

public sealed class UtilTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own world. A step is 0.1 s,
    /// which the frame counts and expected values rely on.
    /// </summary>
    private readonly FrameworkWorld _t = new(dt: 0.1f);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void A_wait_of_zero_calls_back_at_once_and_a_wait_of_two_seconds_on_the_first_frame_two_seconds_on()
    {
        var util = Util.instance;
        var now = false;
        util.WaitAfterCallback(0, () => now = true);
        Assert.True(now);

        var start = _t.World.Clock.RealTimeSinceStartup;
        double? at = null;
        util.WaitAfterCallback(2f, () => at = _t.World.Clock.RealTimeSinceStartup);
        // Nineteen frames make 1.9 s, just short of the wait; two more make 2.1 s, the far end of
        // the range checked below.
        _t.Step(19);
        Assert.Null(at);
        _t.Step(2);
        Assert.NotNull(at);
        Assert.InRange(at!.Value - start, 2f, 2.1f);

        // real time runs on when the game's time is slowed
        _t.World.Clock.TimeScale = 0;
        var slowed = false;
        util.WaitAfterCallback(0.5f, () => slowed = true);
        _t.Step(6);
        Assert.True(slowed);
    }

    [Fact]
    public void Every_pending_wait_keeps_its_own_callback_past_a_hundred()
    {
        var calls = new List<int>();
        for (var i = 0; i < 150; i++)
        {
            // The lambda needs a copy made in this pass: capturing i itself would make the
            // callbacks add 150.
            var n = i;
            Util.instance.WaitAfterCallback(1f, () => calls.Add(n));
        }
        Assert.Equal(150, Util.instance.PendingWaits);
        _t.Step(12);
        Assert.Equal(Enumerable.Range(0, 150), calls);
    }

    [Fact]
    public void A_move_reaches_half_way_at_half_time_and_runs_the_complete_handlers_once()
    {
        var util = Util.instance;
        var o = _t.World.CreateObject("Moved");
        var done = 0;
        util.Complete += () => done++;
        util.StartRoutine(util.MoveToPosition(o, Vector2.Zero, new Vector2(100, 0), 0.5f));
        Assert.Equal(Vector3.Zero, o.LocalPosition);
        _t.Step(2);
        // 0.2 s of a 0.5 s move is two fifths of the way, so X is 40 of 100.
        Assert.Equal(40, o.LocalPosition.X, 3);
        _t.Step(4);
        Assert.Equal(new Vector3(100, 0, 0), o.LocalPosition);
        Assert.Equal(1, done);
        util.StartRoutine(util.MoveToPosition(o, Vector2.Zero, new Vector2(0, 10), 0.1f));
        _t.Step(3);
        Assert.Equal(1, done); // the handlers were cleared after they ran
    }

    /// <summary>
    /// The expected sizes match a scale of parent side over picture side, less the gap, with
    /// fractions dropped: 50x100 in 80x80 gives 80/100 - 0.1 = 0.7, so 35x70; 64x32 gives 80/64 -
    /// 0.1 = 1.15, so 73.6x36.8 becomes 73x36.
    /// </summary>
    [Theory]
    [InlineData(50, 100, 80, 80, 0.1f, 35, 70)] // taller than wide: by height
    [InlineData(64, 32, 80, 80, 0.1f, 73, 36)] // wider: by width
    [InlineData(80, 80, 80, 80, 0f, 80, 80)]
    [InlineData(80, 80, 80, 80, 0.1f, 72, 72)] // already the parent's size: 1 - gap of it
    public void PerfectRectSetting_fits_the_longer_side(int w, int h, int pw, int ph, float gap, int ew, int eh)
    {
        var sprite = Picture(w, h);
        var parent = UiBuilder.Under(_t.World.CreateObject("Parent")).Widget("Frame", pw, ph);
        Util.PerfectRectSetting(parent, sprite, gap);
        Assert.Equal((ew, eh), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void PerfectRect_fits_to_a_width()
    {
        var sprite = Picture(64, 32);
        Util.PerfectRect(80, sprite, 0.01f);
        Assert.Equal((79, 39), (sprite.Width, sprite.Height));
    }

    /// <summary>
    /// One period lasts 1: the value climbs to 1 at 0.5 and falls back, and 1.5 wraps round to the
    /// same peak.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(1.5f, 1f)]
    public void The_triangle_wave(float t, float expected) => Assert.Equal(expected, QMUtil.RepeatValueCurrentTimeBase(t), 5);

    [Fact]
    public void Tick_counts_follow_the_monotonic_counter_not_the_wall_clock()
    {
        var before = QMUtil.GetTickCount();
        _t.Time.UtcNow = _t.Time.UtcNow.AddDays(-3); // the user moves the date back
        Assert.Equal(before, QMUtil.GetTickCount());
        _t.Time.Advance(1.5);
        Assert.Equal(before + 1500, QMUtil.GetTickCount());
        Assert.Equal(before + 1500, Util.GetTickCount());
    }

    [Fact]
    public void Sines_follow_real_time()
    {
        _t.Step(3);
        // 0.3 s into a 0.6 s quarter turn
        Assert.Equal(250 * Math.Sin(Math.PI / 4), Util.GetSin(90, 0, 250, 0.6f), 2);
    }

    /// <summary>
    /// The picture in the atlas is w by h while the widget is set to 10x10, so the fits are seen to
    /// start from the picture's size. Neither side may pass the atlas's 128 pixels.
    /// </summary>
    private Sprite Picture(int w, int h)
    {
        var name = $"pic_{w}x{h}";
        var atlas = Atlas.FromPixels("UtilTest" + name, "Prefab/Atlas/UtilTest" + name, 128, 128, new byte[128 * 128 * 4], [new SpriteData(name, 0, 0, w, h, 0, 0, 0, 0)]);
        UiServices.Of(_t.World).Atlases.Register(atlas);
        var s = _t.World.CreateObject("Sprite").AddComponent<Sprite>();
        s.SpriteName = name;
        s.SetSize(10, 10);
        return s;
    }
}

public sealed class JsonReaderTests
{
    [Fact]
    public void The_flat_reader_takes_every_named_number_and_string_and_refuses_a_repeated_name()
    {
        // Nested names are lifted into one flat map; the array, the boolean and the null leave no
        // entry. 5000000000 is beyond int, so a long is expected.
        var map = QMModel.QMUtil.parseJson("""{"a":1,"b":{"c":"x","big":5000000000},"d":[1,2],"e":true,"f":null,"g":2.5}""");
        Assert.Equal(new Dictionary<string, object> { ["a"] = 1, ["c"] = "x", ["big"] = 5000000000L, ["g"] = 2.5 }, map);
        // Both objects fill the same flat map, so the inner a collides with the outer one.
        Assert.Throws<ArgumentException>(() => QMModel.QMUtil.parseJson("""{"a":1,"b":{"a":2}}"""));
    }

    [Fact]
    public void The_tree_reader_nests_and_needs_an_object_first()
    {
        var map = QMModel.QMUtil.ParseJson("""{"a":{"b":[1,"two",{"c":3}]},"t":false,"n":null}""");
        var a = Assert.IsType<Dictionary<string, object>>(map["a"]);
        var list = Assert.IsType<List<object>>(a["b"]);
        Assert.Equal(3, list.Count);
        Assert.Equal(3, ((Dictionary<string, object>)list[2])["c"]);
        Assert.False(map.ContainsKey("t") || map.ContainsKey("n"));
        Assert.Equal("Not start with object", Assert.Throws<FormatException>(() => QMModel.QMUtil.ParseJson("[1]")).Message);
        // ThrowsAny also accepts types derived from JsonException, which Throws would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => QMModel.QMUtil.ParseJson("""{"a":[1,2"""));
    }
}
