using System.Globalization;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Bench;

/// <summary>
/// "main-screen-ui [rounds]": what the main screen's own UI events cost the frame they happen in,
/// on the main screen of <see cref="MainScreen"/> (five dungeons fighting, headless, with the CPU
/// side of drawing): the inventory tab opening and closing the panel, and a popup (the exit
/// dialog, as the back key opens and closes it) opening and closing. Each event's frame is
/// paired with the still frame after the event has settled, on the main thread's CPU time; what a
/// change costs is the median of the pairs' differences, and its bytes are the frame's.
/// "--types" samples the types the events' frames allocate.
/// </summary>
/// <remarks>
/// Measured on a shared 15-core EPYC at 2.45 GHz, "main-screen-ui 600", two runs of each build
/// interleaved, the build before this round's work first:
/// <code>
///                                    before                    after
/// inventory tab: the panel opens     +165 - +239 us, 5,288 B   +190 - +289 us, 120 B
/// inventory tab: the panel closes    +91 - +122 us, 5,352 B    +60 - +88 us, 120 B
/// back key: the exit dialog opens    +15 - +26 us, 296 B       +23 - +32 us, 232 B
/// back key: the exit dialog closes   +9 - +13 us, 296 B        +9 - +13 us, 232 B
/// a still frame (the CPU side of drawing included)  122 - 158 us   94 - 145 us
/// </code>
/// Gone from the tab's frames: the equip check's dictionary and lists of the slots (now tables
/// kept between calls), the panel tweens' array and closure, the tween's end callbacks copied to a
/// new array, a routine's nesting stack. What is left, 120 B, is the routine of the dimmed
/// background and its iterator; a popup's open and close keep their routines too (the dim's and
/// the opening's). The opening is not within 20 us: it switches the panel on, which enables each of
/// its widgets (their drawing and touches) and lays out its labels for their first draw; the closed
/// panel is switched off so that every other frame does not pay for it. The differences over a
/// still frame are the larger here for the still frame now being cheaper (its draw keys stand).
/// When the panel's balances came to follow the wallet's change signals, its opening allocated
/// 680 B (a delegate for each listener, the multicast lists, the listening's stop closures): the
/// signals now keep their listeners in an array and a screen's listening keeps its subscriptions
/// between showings, and the opening is back at 120 B ("main-screen-ui 300"). The fades of the
/// two dims, a popup's opening wait and its close wait then became repeated routines (each run
/// reuses an ended run's routine and body): the tab's opening and closing and the exit dialog's
/// opening and closing allocate 0 B (the median of 300 rounds each; the largest, 984 B and 40 B,
/// is a round whose frame also held another event).
/// <para>
/// The opening, looked at again ("main-screen-ui 300", four runs of each build interleaved, the
/// build before the round's text work first): +88.7 - +189.8 us before, +106.8 - +208.4 us after
/// (the closing +50.8 - +58.6 us and +53.5 - +61.5 us; the pairs go either way, with the load):
/// the round did not change it. A profile of
/// the opening's frames alone, against the still frames after them, shares it out so: switching
/// the panel on, about half (the panel is 530 objects, 844 components and 486 widgets; of the
/// switch-on, the walk that marks each object active is two fifths, each component's enabling with
/// each widget's entry in the draw list a third, the rest the walk's bookkeeping); the draw list's sorting of the
/// 486 new entries in the frame's draw, an eighth; the panel's refresh of its rows and balances,
/// the equip check over the weapons and the level sort, a fifth between them. The objects of a
/// closed panel are out of the cache by the time it opens, and the switch-on touches every one of
/// them: 20 us is under 40 ns an object. Within it only if the switch-on stops being a walk of the
/// panel's tree: the panel kept switched on but put out of the update and the draw as one (a group
/// that the draw list keeps sorted and skips in one step while it is closed, and the update
/// passes over), or its widgets switched on a few rows a frame while it slides in. Either changes
/// how the engine switches objects on and off, and is left for that change.
/// </para>
/// <para>
/// That change: a closed panel is set aside (<see cref="SceneObject.SetAside"/>) instead of switched
/// off. It stays switched on, so neither its closing nor its opening calls a disable or an enable on
/// its 844 components or registers any of its widgets again. Set aside, its 246 drawn items leave the
/// draw list's sorted run with their keys and its 32 frame-call components leave the frame's walks;
/// brought back, they come back as they were, merged into the draw order in one pass (no sort; their
/// keys are taken again only when an order at or above the panel changed meanwhile). Which sorted
/// items show is picked again only on a frame where something showed or hid, so a still frame no
/// longer walks the draw list's items at all. The opening draws the party's slots and its numbers
/// once instead of twice. "main-screen-ui 150", two runs of each build alternated:
/// <code>
///                                    before             after
/// inventory tab: the panel opens     +269 - +333 us     +136 - +152 us
/// inventory tab: the panel closes    +64 - +75 us       +65 - +67 us
/// a still frame                      83 - 92 us         73 - 74 us
/// </code>
/// (the closing's frame is the tap's: the panel is set aside when its fade has ended, frames later:
/// 45 - 58 us, a pass over the draw list's items and the frame's walks, and the buttons and the list
/// settling as a switch-off would settle them). Every other frame pays nothing measurable for the
/// set-aside panel: 200-frame blocks alternating between the closed panel set aside and switched off
/// (60 blocks), the step's median 16.8 and 15.6 us against 16.8 and 15.9 us, the draw's 71.9 and
/// 62.5 us against 72.4 and 64.2 us. Left out first: the draw list and the frame's walks kept the
/// set-aside items and passed over them one by one; the opening was then +76 - +126 us, but every
/// other frame paid 5 - 10 us for it.
/// </para>
/// <para>
/// 20 us is still out of reach. Split (medians of 60 openings, the machine loaded): the tap's
/// handling is the largest part, the weapons' copy check 13 - 20 us, the wallet's listening 8 - 12 us,
/// the panel brought back 70 - 75 us (its items and components back, the set-aside calls of its 109
/// buttons, labels, toggles and list), and the level sort with the redraw of the six rows, the
/// balances, the tabs and the party 65 - 85 us (12 us of it when warm); the frame after it draws the
/// 246 items for the first time since the closing, under the first step of the opening's scale tween
/// (every world matrix of the panel computed again). Nearly all of it is the panel's objects coming
/// back into the cache: a closed panel's objects are touched by nothing, and the opening has to touch
/// each of them at least once to draw it. What the redraw could skip soundly: the level sort when the
/// list is strictly in order already (with ties between equal levels and DPS a sort may come out in
/// another order, so only then), and the rows when nothing they show changed, for which the weapons
/// have no change signal yet (a kill levels a weapon without one); both are left for such a signal.
/// </para>
/// <para>
/// Looked at again, with the opening's parts timed on their own (medians of 150 openings, loaded):
/// most of the return's cost was not the panel's objects but the draw list's own bookkeeping. Picking
/// which items show stored each into an array of an interface type, which checks the item's type at
/// every store (most of the pick: 32 - 37 us over 838 items, 7.6 - 8.2 us now, through a reference),
/// and read each item's slot and object (now a small table of what shows, kept by object); the items
/// coming back read and wrote each one's slot (now the root's generation marks them back: 31 us to
/// 8 us for the 246); the return called each of the panel's 72 labels for a language change that
/// reloads the game anyway (a language change now tells every label at once, and a component hears
/// of a setting aside and a return apart, so the buttons are not called on the return: 13 - 24 us
/// to 4.5 us). A sort that takes the keys again reads no slot and leaves in place what did not move;
/// the weapon tiles fit their pictures once, in one step. "main-screen-ui 150", eight runs of each
/// build alternated, three times (medians of the eight, their ranges):
/// <code>
///                                    before                    after
/// inventory tab: the panel opens     +161 - +200 us (128-216)  +101 - +135 us (75-148), lower in 24 of 24 pairs
/// inventory tab: the panel closes    +61 - +73 us              +60 - +72 us
/// back key: the exit dialog opens    +55 - +64 us              +52 - +59 us
/// a still frame                      73 - 88 us                78 - 83 us
/// </code>
/// The draw list's share of every frame (its sort and pick, the average of 20,400 frames) went from
/// 9.1 - 11.9 us to 7.1 - 8.5 us; setting the panel aside at its closing fade's end, 48 - 56 us to
/// 38 - 42 us for the draw items. 20 us is still out of reach: what is left is the panel's own
/// redraw (the six rows, 30 - 35 us; the party's line and numbers laid out again, 12 - 14 us; the
/// slots, the balances and the tabs), the weapons' copy check (11 us), the wallet's listening
/// (9 us) and the return of the panel's items and frame calls (25 us), nearly all of it objects
/// of the panel touched for the first time since its closing.
/// </para>
/// <para>
/// Then the rows' tiles: a tile of the panel's rows keeps what its last drawing read of its weapon
/// (the picture, stars, level, durability, element, reinforcement, use, rune) and leaves its widgets
/// alone when the weapon shows just that again, or when an empty tile is drawn empty again (the
/// popups' tiles, which other code writes on too, still draw in full). "main-screen-ui 150", six runs
/// of each build alternated: the opening +138 - +171 us before, +113 - +145 us after, lower in 6 of 6
/// pairs; the rest unchanged within the noise. Timed part by part on the machine at load 9 (medians
/// of 150 openings): the copy check 11 - 12 us, the wallet's listening 11 - 12 us (its two balances
/// laid out again), the panel's draw items coming back 17 - 19 us and its frame calls 11 - 15 us, the
/// rows 27 - 30 us, the party's line 17 us, the slots 11 us, the rest about 20 us. Each part is a few
/// reads of objects out of the cache: the rows' skipped tiles still read their tile and weapon (about
/// a microsecond a tile, against 5 us for all thirty when warm), and the frame calls' return is 31
/// components placed at the walk's end (taking their orders from a list of their own instead of the
/// components changed nothing measurable, and was not kept). 20 us would take touching fewer than a
/// hundred cold lines in all; the panel cannot come back with that few.
/// </para>
/// <para>
/// Then the draw items' return: the panel's 246 items sit between the same two items of the draw
/// order (always, on this screen: they came back in one run, with 2 - 6 items of the order after
/// them), so when they are all the returning root's and their keys stand they go back as one block
/// (a binary search for their place, one copy) instead of being copied out and merged one by one.
/// The return timed on its own (medians of 299 openings, four runs of each build alternated, the
/// machine at load 11): 39 - 53 us before, 26 - 32 us after, lower in 4 of 4 pairs; the whole of
/// setting the panel's subtree back, draw items, frame calls and the return's calls, 67 - 89 us to
/// 51 - 64 us. The opening as a whole moved within the load's noise there. Setting the panel aside
/// at its closing fade's end read every item's slot for a mark of removal, which none bears when
/// the list counts none marked: it reads only the slots that leave now, and writes back only the
/// items that move. That frame's draw items, timed on their own (150 closings, four runs of each
/// build alternated, load 3 - 5): 52 - 79 us before, 38 - 43 us after; the frame's step 128 - 146 us
/// to 97 - 118 us.
/// </para>
/// <para>
/// Each event's line now also gives the two frames after its own, over two still frames of the
/// state it leaves. The opening's frame does not draw the panel (its fade starts from nothing); the
/// frame after it is the panel's first drawing since its closing, its 600 widgets and their objects
/// read cold, with the fade's first scale steps: at load 7 - 10, +357 - +422 us for the two frames
/// after the opening (the first of them +200 us, its drawing +145 - +160 us of that), against
/// +177 - +181 us for the opening's own frame; the closing's two +180 - +230 us (its fade); the exit
/// dialog's +10 - +14 us. No goal names these frames; they are here so that the opening's cost is
/// not read off its own frame alone. Of the frame after the opening, the tweens' step was 32 - 37 us
/// against 8 - 11 us on the frames after it: the panel's scale, set for the fade, told all 700
/// objects below it that they had moved, though none had been placed since the last step told them
/// (the opening's own frame draws nothing of the panel). A move now stops at an object still
/// waiting to be placed, as all below it are then waiting too: 1.5 - 1.8 us there (three runs of
/// each build alternated, load 3.5 - 5).
/// </para>
/// <para>
/// "--frames" prints every settling frame after each event, over a still frame of the state it
/// leaves. After the opening: +45 - +77 us, then +19 - +24 us, then +11 - +14 us a frame for the
/// rest of the fade (its scale placing the panel's objects again; about 4 us of the step and 8 us
/// of the drawing), then nothing. The first drawing after the opening is the frame's drawing that
/// costs: +50 - +95 us over a still frame with the panel out, with the step the same and next to no
/// geometry built again: the panel's draw items and objects read cold. After the closing: +50 -
/// +57 us a frame while the fade draws the panel, then the fade's end, where the panel is set aside.
/// That frame walked every frame-call component of the screen (315) to find those the panel
/// reaches, reading each component and its object: the walks now keep each component's nearest
/// group beside it (taken again only after some object changed group), 14.3 us to 3.8 - 4.4 us for
/// that part (medians of 300 closings); the draw items' part, 18 - 20 us, is a pass over the draw
/// list's 838 entries (keeping the objects' groups in the table of what shows changed nothing
/// measurable there, nor did leaving out the parked items' marks, and neither was kept). The
/// panel's balances now listen to the wallet for as long as the game root is shown, drawing only
/// while the panel is out, so that its opening and closing touch no subscription. "main-screen-ui
/// 300 --frames", three runs of each build alternated, load 2 - 11: the fade's end 41 - 49 us
/// before, 32 - 38 us after; in six runs of each, the closing +54.8 - +59.3 us before, +49.9 -
/// +56.5 us after (lower in 6 of 6 pairs), the opening +52.4 - +82.7 us before and +44.7 - +83.2 us
/// after (medians 66.9 and 68.3 us: the same within the noise).
/// </para>
/// <para>
/// Then the warm-up (see the main-screen probe's remarks): the events' code was measured while the
/// runtime was still compiling it again, the opening's own methods being called once a round. Now
/// the minute of frames runs in blocks with pauses, and 80 uncounted rounds, paused every ten, go
/// before the counted ones; each line also gives the event's handler alone (the tap's or the
/// key's, before its frame). No game code changed; "main-screen-ui 300", three runs of each
/// alternated, load 13 - 18 from other work: the opening +13.2 - +22.9 us before, -7.4 - +0.2 us
/// after (its frame costs no more than a still frame of the open panel; the handler alone 21 -
/// 38 us in two more runs), the closing +39.5 - +40.7 us before, +34.1 - +36.6 us after, the exit
/// dialog's opening +23.5 - +26.3 us before, +12.6 - +13.8 us after; the still frame 48.8 - 50.4 us
/// before, 42.9 - 49.3 us after (its drawing's CPU side).
/// </para>
/// </remarks>
public static class MainScreenUiCosts
{
    /// <summary>Frames between the events: the tweens of the panel and the popups run out in them.</summary>
    private const int Settle = 40;

    /// <summary>Uncounted rounds, in blocks with pauses, before the counted ones.</summary>
    private const int WarmUpRounds = 80;

    public static int Measure(string[] args)
    {
        var types = args.Contains("--types");
        var frames = args.Contains("--frames");
        args = args.Where(a => a != "--types" && a != "--frames").ToArray();
        var rounds = 300;
        // the first round is the warm-up's and is not counted
        if (args.Length > 1 || (args.Length == 1 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out rounds) || rounds < 2)))
        {
            Console.Error.WriteLine("usage: main-screen-ui [ROUNDS] [--types] [--frames]");
            return 2;
        }
        using var ticks = types ? new AllocationTicks() : null;
        Log.Sink = (_, _) => { };
        var world = MainScreen.Create(out var gm);
        var pass = new RenderPass(new CountingBatchSink());
        void Frame()
        {
            MainScreen.Step(world);
            pass.Run(world, 720, 1280);
        }
        MainScreen.WarmUp(Frame);
        var cases = new (string Name, Action Act)[]
        {
            ("inventory tab: the panel opens", gm.ClickInventoryTab),
            ("inventory tab: the panel closes", gm.ClickInventoryTab),
            ("back key: the exit dialog opens", world.Input.FeedBackKey),
            ("back key: the exit dialog closes", world.Input.FeedBackKey),
        };
        var extra = cases.Select(_ => new List<long>()).ToArray();
        // the two frames after the event's, over a still frame of the state it leaves: a panel that
        // opens is drawn for the first time on the frame after (its fade starts from nothing)
        var after = cases.Select(_ => new List<long>()).ToArray();
        var bytes = cases.Select(_ => new List<long>()).ToArray();
        // the event's own handling, before its frame (the tap's or the key's handler alone)
        var handler = cases.Select(_ => new List<long>()).ToArray();
        // with --frames, each settling frame's time (the median over a still frame), to see where a
        // fade's frames and its end go
        var settling = cases.Select(_ => Enumerable.Range(0, Settle).Select(_ => new List<long>()).ToArray()).ToArray();
        var settleTimes = new long[Settle];
        var still = new List<long>();
        // the rounds before the first counted one bring the events' own code to its final tier, as
        // the minute of frames does the frame's (the pauses let the runtime's compiler catch up)
        for (var round = -WarmUpRounds; round < rounds; round++)
        {
            if (round < 0 && round % 10 == 0)
            {
                Thread.Sleep(250);
            }
            for (var c = 0; c < cases.Length; c++)
            {
                if (round > 0)
                {
                    ticks?.Begin();
                }
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                var t0 = ThreadClock.Nanoseconds();
                cases[c].Act();
                var tAct = ThreadClock.Nanoseconds();
                Frame();
                var t1 = ThreadClock.Nanoseconds();
                var b1 = GC.GetAllocatedBytesForCurrentThread();
                if (round > 0)
                {
                    ticks?.End();
                }
                Frame();
                settleTimes[0] = ThreadClock.Nanoseconds() - t1;
                Frame();
                var tAfter = ThreadClock.Nanoseconds() - t1;
                settleTimes[1] = tAfter - settleTimes[0];
                for (var i = 2; i < Settle; i++)
                {
                    var f0 = ThreadClock.Nanoseconds();
                    Frame();
                    settleTimes[i] = ThreadClock.Nanoseconds() - f0;
                }
                var t2 = ThreadClock.Nanoseconds();
                Frame();
                var t3 = ThreadClock.Nanoseconds();
                if (round > 0)
                {
                    extra[c].Add(t1 - t0 - (t3 - t2));
                    handler[c].Add(tAct - t0);
                    after[c].Add(tAfter - 2 * (t3 - t2));
                    bytes[c].Add(b1 - b0);
                    still.Add(t3 - t2);
                    for (var i = 0; i < Settle; i++)
                    {
                        settling[c][i].Add(settleTimes[i] - (t3 - t2));
                    }
                }
            }
        }
        if (PopupManager.instance.PopupOpenCount() != 0 || gm.InventoryViewFlag)
        {
            Console.WriteLine("the screen did not come back to its start: the measures are not of the events named");
        }
        still.Sort();
        Console.WriteLine($"{rounds - 1} rounds; a still frame (with the CPU side of drawing) {still[still.Count / 2] / 1000.0:0.0} us");
        for (var c = 0; c < cases.Length; c++)
        {
            extra[c].Sort();
            after[c].Sort();
            bytes[c].Sort();
            handler[c].Sort();
            Console.WriteLine($"  {cases[c].Name,-36} +{extra[c][extra[c].Count / 2] / 1000.0,7:0.0} us   {bytes[c][bytes[c].Count / 2],7:N0} B (most {bytes[c][^1]:N0} B)"
                + $"   the two frames after +{after[c][after[c].Count / 2] / 1000.0,6:0.0} us   its handler {handler[c][handler[c].Count / 2] / 1000.0,5:0.0} us");
        }
        if (frames)
        {
            for (var c = 0; c < cases.Length; c++)
            {
                Console.WriteLine($"  {cases[c].Name}: frames 1 to {Settle} after, each over a still frame (us)");
                var line = new System.Text.StringBuilder("   ");
                for (var i = 0; i < Settle; i++)
                {
                    settling[c][i].Sort();
                    line.Append(CultureInfo.InvariantCulture, $" {settling[c][i][settling[c][i].Count / 2] / 1000.0:0}");
                }
                Console.WriteLine(line);
            }
        }
        if (ticks is not null)
        {
            Thread.Sleep(500);
            Console.WriteLine("  types allocated by the events (samples of about 100 KB each):");
            foreach (var (type, n) in ticks.Top(25))
            {
                Console.WriteLine($"    {n,5}  {type}");
            }
        }
        world.ShutDown();
        return 0;
    }
}
