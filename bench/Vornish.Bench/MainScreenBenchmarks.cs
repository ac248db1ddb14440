using BenchmarkDotNet.Attributes;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// The main screen (<see cref="MainScreen"/>): the game root with its HUD and main loop, the five
/// normal dungeons fighting full parties whose weapons are sized to each new monster so that the
/// kill rate holds while the floors climb, and the viewed run's effects. One frame a call, headless;
/// the second case adds the CPU side of drawing it. The baseline is an empty world's frame in the
/// same run. The aim: a steady frame of at most 100 us that allocates nothing.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz (short job, means; the empty world 34 to 36 ns
/// in each run) before and after the main screen stopped making strings for its changing labels:
/// <code>
///                        before             after
/// MainScreenFrame        23.9 us, 107 B     26.4 us, 78 B
/// MainScreenFrameDrawn   178 us, 104 B      155 us, 76 B
/// </code>
/// The times are the same within this machine's noise. What a frame still allocates belongs to
/// events that make new data; "main-screen 30000" (500 s of play, 4.1 floors climbed a second)
/// puts each frame's bytes down to them:
/// <code>
///                              before      after
/// frame without such an event  14.6 B      0.2 B    (after: first-seen text lengths and kerning pairs, once)
/// a boss kill                  3,109 B     2,403 B  the drop rolls a whole weapon, kept or lost when the inventory is full
/// a leaderboard report         634 B       341 B    every tenth kill, a request to the game services
/// the periodic save            24,286 B    24,272 B every 15 s, the stream handed to the background writer
/// every frame                  111.9 B     80.9 B
/// </code>
/// Gone from the frames: the atlas path built for the monster picture on every spawn (64 B); the
/// wallet's gold and magic-stone labels formatted on every kill; the inventory panel's gold,
/// magic-stone, count and party-level labels that every boss kill refreshed, open or not; the
/// guide title and the party level formatted through arrays; the first-clear toast's text; a
/// routine and its callback for each boss banner's end; the game services' list of due answers,
/// made every frame while a request waits. The changed labels are written in place
/// (<see cref="Vornish.Game.Framework.Widgets.LabelText"/>).
/// <para>
/// The first times moved out of play into the load: a label written from characters keeps them in
/// a buffer of its own, sized from its first write for the longest number (no string per text
/// length any more, for the damage numbers, the party's level or a toast's floor); the twenty
/// toasts' labels are sized at their creation for the longest message and their opening's routine
/// made then; the boss drops' templates of every grade and tier and the lost drop's weapon are
/// gathered, and the record check's access id made, while the game loads; the font's look-ups are
/// sized ahead, and the kerning of the numbers' characters (with those beside the floor toast's
/// number) is looked up then. Then the boss kill's own work: a layout writes its glyphs in place
/// instead of adding them one by one, and a toast shown again with the same text (the full
/// inventory's) no longer registers its characters again. "main-screen 60000", eight runs of each
/// build alternating, the build before first, on a machine at load 8 to 10 (thread CPU: median,
/// 99th percentile):
/// <code>
///                                    before                              after
/// BossKill, Kill (993 frames)        115.9 B a frame                     0 B
/// BossKill, Record, Kill (36)        298.9 B a frame                     16.0 B (the five records that go out: a request each)
/// frames without an event allocating 24 - 608 B, 46 times                32 B once (at times one of 5 - 8 KB too, in both builds)
/// frames without an event            14.2 - 17.5 us,  51.8 - 78.1 us     12.8 - 15.5 us,  51.4 - 73.9 us
/// kill frames (death, rewards, spawn) 23.6 - 34.5 us, 106.5 - 165.6 us  22.0 - 29.5 us,  92.9 - 151.0 us
///   of them a boss's                 45.7 - 71.1 us, 149.8 - 238.3 us    43.2 - 59.6 us, 124.6 - 212.5 us
/// every frame but the save's         16.1 - 20.5 us,  74.9 - 112.3 us    14.4 - 19.4 us,  66.2 - 100.7 us
/// </code>
/// The kill frames' 99th percentile is lower in each of the eight pairs (0.79 to 0.99 of the run
/// before it, 0.88 in the middle), and within 100 us in the quietest pair (92.9 us against 106.5);
/// the boss frames' median is lower in seven of them. Measured apart, a boss kill's rewards take
/// about 36 us of its frame: the floor's toast 12 (its layout 9 of them: the parse 1, the glyph
/// look-ups 3, the placing 3, the line widths 1), the drop 11 (the full inventory's toast 5, the
/// lost weapon's roll 4), the party's experience and labels 4, the attribute stones 4. What is
/// left of the bytes in play: a monster's picture shown for the first time (its atlas), a kept
/// drop (a new weapon), a record that goes out. (A run's effect parent grew its child list when
/// more numbers flew at once than ever before: the run's number and effect parents now have room
/// for every pooled number and effect from their making.)
/// </para>
/// <para>
/// Then a boss kill's toasts, timed with a clock inside the frame (medians over the boss frames of
/// one run). The floor's toast laid its text out over the other message's: the pool handed its
/// toasts out in turn, so the floor's text fell on a toast that had last shown the full inventory's,
/// and every character was looked up again. A toast of a kind shown before now takes the toast
/// that showed it (the same text costs nothing, a new number only its digits). Of what was left,
/// the two kerning look-ups of the changed digits took 2.4 - 3.1 us: a pair's 64-bit key hashed to
/// its halves' XOR, which every pair of the same XOR shares, and the digits' pairs sat in a few
/// long chains; the key is 32 bits now (glyph ids are 16-bit), 1.1 - 1.5 us. A number that keeps
/// its count of digits takes the same room (a font's digits are as wide as each other): the layout
/// keeps every glyph's place and writes only the changed glyphs (a test lays such texts out, wrapped
/// and centred, against a new label, with the cases that must lay out again). The floor's layout
/// went from 8.8 - 10.4 us to 3.0 us, the floor toast from 11.9 - 14.9 us to about 6 us; the walk of
/// the pool of twenty for the three shown toasts, four times a boss kill, is a kept list of them
/// (1.3 us to 0.6 us a boss). "main-screen 60000", eight runs of each build alternated (the build
/// before first), load 36 - 41 on 15 cores:
/// <code>
///                                    before                              after
/// frames without an event            11.8 - 16.0 us,  60.9 - 70.4 us     11.1 - 15.4 us,  53.6 - 71.9 us
/// kill frames (death, rewards, spawn) 21.7 - 27.2 us, 127.7 - 143.8 us   22.0 - 26.6 us, 103.6 - 154.9 us
///   of them a boss's                 40.8 - 56.1 us, 201.2 - 213.5 us    39.2 - 50.1 us, 166.2 - 229.8 us
/// every frame but the save's         14.6 - 17.2 us,  82.4 - 94.6 us     13.7 - 16.9 us,  73.0 - 101.5 us
/// </code>
/// The kill frames' 99th percentile is lower in seven of the eight pairs (0.76 to 1.15 of the run
/// before it, 0.88 in the middle), and so are the boss frames' median (0.90) and 99th percentile
/// (0.86). Six more pairs at load 48 - 70 moved within the noise (the kill frames' 99th percentile
/// 123.4 - 179.2 us before, 117.5 - 159.6 us after, lower in four). The bytes are the same: 0 B on
/// every frame but the save's. Not met on this machine's load: the kill frames' 99th percentile
/// within 100 us. What a boss kill still costs is a few microseconds each, most of it objects read
/// cold (a boss falls about once a second): the drop's grade, template and roll (3 and 4 us; a lost
/// drop draws the same numbers as a kept one, and its tier draw is saved), the fly-out's switch-on
/// (2 us, every kill), the party's DPS (2 us, every kill), the toasts' restacking. Checked again
/// with the other changes of the same days in, six runs of each build alternated at load 31 - 42:
/// the kill frames' 99th percentile 83.0 - 106.5 us against 90.4 - 120.6 us (lower in four of six),
/// the boss frames' median 34.4 - 40.4 us against 42.1 - 47.6 us, every frame but the save's
/// 60.7 - 73.1 us against 67.2 - 77.2 us; 0 B in both. Twelve more pairs minutes later, the machine
/// at load 1.3 - 1.6 and oddly noisier, moved within the noise: the kill frames' 99th percentile
/// 93.2 - 182.7 us against 110.1 - 164.6 us (lower in seven of twelve).
/// </para>
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class MainScreenBenchmarks
{
    private World _world = null!;
    private RenderPass _pass = null!;

    [GlobalSetup(Target = nameof(EmptyWorld))]
    public void SetupEmpty()
    {
        Log.Sink = (_, _) => { };
        _world = new World(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource() });
        for (var i = 0; i < 10; i++)
        {
            MainScreen.Step(_world);
        }
    }

    [GlobalSetup(Targets = [nameof(MainScreenFrame), nameof(MainScreenFrameDrawn)])]
    public void SetupScreen()
    {
        Log.Sink = (_, _) => { };
        _world = MainScreen.Create(out _);
        _pass = new RenderPass(new CountingBatchSink());
        for (var i = 0; i < MainScreen.WarmUpFrames; i++)
        {
            MainScreen.Step(_world);
            _pass.Run(_world, 720, 1280);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.ShutDown();
        Log.Reset();
    }

    [Benchmark(Baseline = true)]
    public void EmptyWorld() => MainScreen.Step(_world);

    [Benchmark]
    public void MainScreenFrame() => MainScreen.Step(_world);

    [Benchmark]
    public void MainScreenFrameDrawn()
    {
        MainScreen.Step(_world);
        _pass.Run(_world, 720, 1280);
    }
}
