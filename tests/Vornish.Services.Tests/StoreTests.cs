/*
 * Buys from the sandbox store in a headless world and checks what it reports back. Buy hands the
 * store a callback that fills both report lists, and the answer comes either from the dialog,
 * through taps and the back key, or from the Outcome setting without a dialog. Reports arrive only
 * while a frame runs, so the tests step the host between buying and looking. The last test starts
 * worlds of its own on one shared data folder, to follow the purchase record from run to run.
 */
using System.Numerics;
using Vornish.Engine;
using Vornish.Services.Store;

namespace Vornish.Services.Tests;

/// <summary>The sandbox store: its price table, its dialog, and exactly one report of each purchase.</summary>
public sealed class StoreTests : IDisposable
{
    private readonly World _world = new(new WorldOptions { Headless = true, TimeSource = new ManualTimeSource(), ThrowOnCallbackError = true });
    private readonly HeadlessHost _host;
    /// <summary>
    /// Reports without their transaction id, which differs from purchase to purchase. Comparing the
    /// whole list checks order and count together, so a report given twice fails the test.
    /// </summary>
    private readonly List<(int Product, bool Bought)> _reports = [];

    /// <summary>
    /// Steps of a quarter second bring the dialog past its first moment, when it takes no clicks,
    /// within a few frames.
    /// </summary>
    public StoreTests() => _host = new HeadlessHost(_world, 0.25f);

    public void Dispose() => _world.ShutDown();

    private SandboxStore Store => SandboxStore.For(_world);

    /// <summary>
    /// Looked up anew at each use, and null once the dialog has closed.
    /// </summary>
    private SandboxPurchaseScreen? Dialog => SandboxPurchaseScreen.Showing(_world);

    private readonly List<SandboxReport> _full = [];

    private void Buy(int product) => Store.Purchase(product, "Magic stones x100", r =>
    {
        _reports.Add((r.Product, r.Bought));
        _full.Add(r);
    });

    // a tap as the player gives it, once the button can be reached
    private void Tap(string path)
    {
        var o = _world.Find(SandboxPurchaseScreen.ObjectName + "/Panel/" + path)!;
        // The object's place is in world units, the pointer's in pixels.
        var at = new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;
        // Waits at most ten steps, 2.5 seconds at 0.25 each, and none if the button is already on
        // top.
        for (var i = 0; i < 10 && _world.Pointer.TopHit(at)?.Object != o; i++)
        {
            _host.StepOne();
        }
        // Stops here if something still covers the button; otherwise the tap would go to that and
        // show up only as a missing report.
        Assert.Same(o, _world.Pointer.TopHit(at)?.Object);
        _world.Input.FeedPointer(at, true);
        // Press and release go into separate frames, so the world sees the button held before it
        // comes up.
        _host.StepOne();
        _world.Input.FeedPointer(at, false);
        _host.StepOne();
    }

    [Theory]
    [InlineData("BuyButton", true)]
    [InlineData("CancelButton", false)]
    [InlineData(null, false)] // the back key
    public void The_dialog_shows_the_product_marked_as_a_sandbox_and_reports_its_answer_once(string? button, bool bought)
    {
        Buy(2);
        _host.StepOne();
        Assert.Equal("$9.99", Dialog!.Price);
        Assert.Contains("No real payment", _world.Find(SandboxPurchaseScreen.ObjectName + "/Panel/Note")!.GetComponent<Label>()!.Text);
        Assert.Equal("Magic stones x100", _world.Find(SandboxPurchaseScreen.ObjectName + "/Panel/Product")!.GetComponent<Label>()!.Text);
        Assert.Empty(_reports);

        if (button is null)
        {
            _world.Input.FeedBackKey();
            _host.StepOne();
        }
        else
        {
            Tap(button);
        }
        // a second answer (a late tap, the back key) reaches nobody
        Dialog?.Buy();
        _world.Input.FeedBackKey();
        // Two more frames give a stray second report time to arrive before the list is compared.
        _host.StepOne();
        _host.StepOne();
        Assert.Null(Dialog);
        Assert.Equal([(2, bought)], _reports);
        Assert.Null(Store.Buying);
    }

    [Theory]
    [InlineData("BuyButton")]
    [InlineData("CancelButton")]
    public void A_click_in_the_dialog_s_first_moment_answers_nothing(string button)
    {
        // the second click of a quick double click on the game's buy button, where the dialog's
        // button now stands: the player has not seen the dialog yet
        var frames = new HeadlessHost(_world, 1f / 60f);
        // The frames here are a sixtieth of a second: one of the usual quarter-second steps could
        // already outlast the moment being tested.
        Buy(2);
        frames.StepOne();
        var o = _world.Find(SandboxPurchaseScreen.ObjectName + "/Panel/" + button)!;
        var at = new Vector2(o.Position.X, o.Position.Y) / InputState.WorldUnitsPerPixel;
        _world.Input.FeedPointer(at, true);
        _world.Input.FeedPointer(at, false);
        frames.StepOne();
        frames.StepOne();
        Assert.NotNull(Dialog);
        Assert.Empty(_reports);

        // a moment later it takes the player's answer
        Tap(button);
        _host.StepOne();
        Assert.Null(Dialog);
        Assert.Equal([(2, button == "BuyButton")], _reports);
    }

    [Theory]
    [InlineData(SandboxOutcome.Approve, true)]
    [InlineData(SandboxOutcome.Cancel, false)]
    [InlineData(SandboxOutcome.Fail, false)]
    public void A_setting_decides_every_purchase_at_once_on_the_next_frame(SandboxOutcome outcome, bool bought)
    {
        // Set before buying, since an approved purchase is already decided and recorded inside the
        // call.
        Store.Settings.Outcome = outcome;
        Buy(10);
        Buy(11);
        Assert.Empty(_reports); // never inside the call: the caller sets its flags first
        _host.StepOne();
        Assert.Null(Dialog);
        // Neither purchase waits for a dialog, so the second is not turned away as one made
        // meanwhile. Both are reported in the same frame, in the order they were bought.
        Assert.Equal([(10, bought), (11, bought)], _reports);
    }

    [Fact]
    public void A_product_it_does_not_sell_and_a_second_purchase_meanwhile_fail_while_the_first_goes_on()
    {
        Buy(99);
        Buy(4);
        Buy(5);
        _host.StepOne();
        // 99 is not in the price table, and 5 comes while 4 is still open. Both refusals arrive in
        // the next frame, ahead of the answer to 4.
        Assert.Equal([(99, false), (5, false)], _reports);
        Assert.Equal(4, Dialog!.Product);
        Dialog.Buy();
        _host.StepOne();
        Assert.Equal([(99, false), (5, false), (4, true)], _reports);
        // An unknown product has an empty price rather than an exception.
        Assert.Equal("", Store.GetPrice(99));
    }

    [Fact]
    public void A_broken_price_table_keeps_the_lines_it_can_read()
    {
        // Only 0 and 7 survive. Dropped are the note, the line without a tab, the negative number,
        // the product with no price and the blank line. The carriage return is cut from the last
        // price, but its inner space and comma stay.
        var prices = SandboxStore.ParsePrices("# notes\n0\t$1\nnot a line\n-3\t$2\n4\t\n\n7\t€ 3,49\r\n");
        Assert.Equal(new Dictionary<int, string> { [0] = "$1", [7] = "€ 3,49" }, prices);
        Assert.Empty(SandboxStore.ParsePrices(null));
        Assert.Equal(16, SandboxStore.ParsePrices(SandboxStoreSettings.DefaultPriceTable).Count);
    }

    [Fact]
    public void A_bought_purchase_is_on_the_store_s_record_before_its_report_and_until_the_game_finishes_it()
    {
        Store.Settings.Outcome = SandboxOutcome.Approve;
        Buy(3);
        // recorded at once, in the call: the report comes only in the next frame
        var t = Assert.Single(Store.Unfinished);
        Assert.Equal(3, t.Product);
        Assert.Matches("^sbx-[0-9a-f]{16}$", t.Id);
        _host.StepOne();
        // The report carries the id already on the record, so the game can finish the purchase by
        // it.
        Assert.Equal([new SandboxReport(3, true, t.Id)], _full);

        // one that is not bought carries no transaction and leaves no record
        Store.Settings.Outcome = SandboxOutcome.Cancel;
        Buy(3);
        _host.StepOne();
        Assert.Equal(new SandboxReport(3, false, ""), _full[^1]);
        // Cancelling a later purchase of the same product leaves the earlier one's record alone.
        Assert.True(Store.IsUnfinished(t.Id));
        Assert.True(Store.Finish(t.Id));
        // The first Finish removed the record, so a second finds nothing and says so.
        Assert.False(Store.Finish(t.Id));
        Assert.Empty(Store.Unfinished);
    }

    [Fact]
    public void The_record_outlives_the_run_and_a_damaged_one_is_kept_aside()
    {
        var dir = Directory.CreateTempSubdirectory("vornish-store-").FullName;
        // Each call is a new run of the game: a fresh world whose platform services point at the
        // same folder.
        World Start() => new(new WorldOptions
        {
            Headless = true,
            TimeSource = new ManualTimeSource(),
            Platform = new PlatformServices(new Preferences(), new AssetStore(AssetStore.DefaultRoot), new RandomSource(1), true, dir),
        });
        try
        {
            string kept, done;
            using (var first = Start())
            {
                var store = SandboxStore.For(first);
                store.Settings.Outcome = SandboxOutcome.Approve;
                // No frame is stepped in this run, so neither callback is called; what the next
                // run finds was written by Purchase and Finish themselves.
                store.Purchase(1, "a", _ => { });
                store.Purchase(2, "b", _ => { });
                (kept, done) = (store.Unfinished[1].Id, store.Unfinished[0].Id);
                store.Finish(done);
            } // killed before the second report: nothing else happens

            using (var next = Start())
            {
                // Product 1 was finished, so only product 2 comes back, under the id it had in the
                // first run.
                Assert.Equal([new SandboxTransaction(kept, 2)], SandboxStore.For(next).Unfinished);
            }

            var ledger = Path.Combine(dir, SandboxStore.LedgerFileName);
            File.WriteAllText(ledger, "{ not json");
            using (var damaged = Start())
            {
                // A ledger that cannot be read gives an empty record instead of an exception, and
                // its text is kept in a file beside it.
                Assert.Empty(SandboxStore.For(damaged).Unfinished);
                Assert.Equal("{ not json", File.ReadAllText(ledger + ".unreadable"));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
