using System.Globalization;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text.Json;
using Vornish.Engine;

namespace Vornish.Services.Store;

/// <summary>What every purchase of the sandbox store does: ask the player, or decide at once (for tests).</summary>
public enum SandboxOutcome
{
    /// <summary>The store's own dialog asks the player to buy or cancel.</summary>
    Ask = 0,
    Approve = 1,
    Cancel = 2,
    Fail = 3,
}

/// <summary>How the sandbox store behaves: its price table and what its purchases do.</summary>
public sealed class SandboxStoreSettings
{
    /// <summary>
    /// The price table as the store reads it: one product a line, its number and its price text,
    /// separated by a tab; lines starting with '#' are notes.
    /// </summary>
    public const string DefaultPriceTable =
        "# product\tprice\n" +
        "0\t$0.99\n1\t$4.99\n2\t$9.99\n3\t$19.99\n" +
        "4\t$2.99\n5\t$8.99\n" +
        "6\t$1.99\n7\t$4.99\n8\t$9.99\n9\t$19.99\n" +
        "10\t$2.99\n" +
        "11\t$29.99\n12\t$9.99\n13\t$14.99\n14\t$19.99\n15\t$24.99\n";

    public SandboxOutcome Outcome { get; set; } = SandboxOutcome.Ask;

    /// <summary>The price text of each product the store sells; a product without one cannot be bought.</summary>
    public Dictionary<int, string> Prices { get; } = SandboxStore.ParsePrices(DefaultPriceTable);
}

/// <summary>What the store reports of a purchase: the product, whether it was bought, and the transaction of a bought one ("" else).</summary>
public readonly record struct SandboxReport(int Product, bool Bought, string TransactionId);

/// <summary>A purchase the store has reported bought and the game has not finished yet: its transaction and its product.</summary>
public readonly record struct SandboxTransaction(string Id, int Product);

/// <summary>
/// The store on the desktop: it sells the game's products at the price texts of its settings table
/// and takes no real payment. A purchase shows the store's own dialog over the game (the product,
/// its price, "Buy" and "Cancel"), and its outcome is reported exactly once, on the main thread at
/// the start of a later frame, whether it was bought, cancelled or failed. One purchase runs at a
/// time: a second one asked for meanwhile fails at once, and the first goes on.
/// <para>
/// As a real store does, it keeps every purchase it reported bought as an unfinished transaction
/// until the game says it has delivered it (<see cref="Finish"/>): the record is on disk before
/// the report goes out, in a file of the store's own in the data folder, so that a purchase the
/// game had no time to deliver (a kill right after "Buy") is still there at the next start
/// (<see cref="Unfinished"/>).
/// </para>
/// </summary>
public sealed class SandboxStore
{
    /// <summary>The store's own record of the unfinished transactions, in the data folder.</summary>
    public const string LedgerFileName = "sandbox-store.json";

    private static readonly ConditionalWeakTable<World, SandboxStore> s_table = [];

    private readonly List<SandboxTransaction> _unfinished = [];
    private readonly string? _ledger;

    private SandboxStore(World world)
    {
        World = world;
        _ledger = world.Platform.DataDir is { Length: > 0 } dir ? Path.Combine(dir, LedgerFileName) : null;
        ReadLedger();
    }

    public static SandboxStore For(World world) => s_table.GetValue(world, static w => new SandboxStore(w));

    public World World { get; }

    public SandboxStoreSettings Settings { get; } = new();

    /// <summary>The purchase under way, if any.</summary>
    public int? Buying { get; private set; }

    /// <summary>The purchases reported bought that the game has not finished, oldest first.</summary>
    public IReadOnlyList<SandboxTransaction> Unfinished => _unfinished;

    /// <summary>Whether a transaction is still waiting for the game.</summary>
    public bool IsUnfinished(string id) => _unfinished.Exists(t => t.Id == id);

    /// <summary>
    /// Reads a price table (see <see cref="SandboxStoreSettings.DefaultPriceTable"/>); lines that do
    /// not read as a product number and a price are skipped with a warning.
    /// </summary>
    public static Dictionary<int, string> ParsePrices(string? table)
    {
        var prices = new Dictionary<int, string>();
        if (table is null)
        {
            return prices;
        }
        var lineNo = 0;
        foreach (var raw in table.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var cells = line.Split('\t');
            if (cells.Length < 2 || !int.TryParse(cells[0], NumberStyles.None, CultureInfo.InvariantCulture, out var product)
                || cells[1].Trim().Length == 0)
            {
                Log.Warning($"sandbox store: price table line {lineNo} is not a product and a price");
                continue;
            }
            prices[product] = cells[1].Trim();
        }
        return prices;
    }

    /// <summary>The price text of a product, or "" when the store does not sell it.</summary>
    public string GetPrice(int product) => Settings.Prices.GetValueOrDefault(product, "");

    /// <summary>
    /// Buys a product named <paramref name="title"/>; <paramref name="report"/> gets the outcome
    /// once, from the frame loop; a bought one carries its transaction, kept unfinished until
    /// <see cref="Finish"/>.
    /// </summary>
    public void Purchase(int product, string title, Action<SandboxReport> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (Buying is not null || !Settings.Prices.TryGetValue(product, out var price))
        {
            // the store answers a purchase it cannot start as a failure, never by silence
            World.MainThread.Post(() => report(new SandboxReport(product, false, "")));
            return;
        }
        switch (Settings.Outcome)
        {
            case SandboxOutcome.Approve:
            case SandboxOutcome.Cancel:
            case SandboxOutcome.Fail:
                var outcome = Answer(product, Settings.Outcome == SandboxOutcome.Approve);
                World.MainThread.Post(() => report(outcome));
                return;
        }
        Buying = product;
        SandboxPurchaseScreen.Open(this, product, title, price, bought =>
        {
            Buying = null;
            var outcome = Answer(product, bought);
            World.MainThread.Post(() => report(outcome));
        });
    }

    /// <summary>
    /// The game has delivered a transaction (and saved the delivery): the store forgets it. False
    /// for a transaction it does not hold (finished already).
    /// </summary>
    public bool Finish(string id)
    {
        if (_unfinished.RemoveAll(t => t.Id == id) == 0)
        {
            return false;
        }
        WriteLedger();
        return true;
    }

    // a bought purchase is on the store's record before anyone hears of it
    private SandboxReport Answer(int product, bool bought)
    {
        if (!bought)
        {
            return new SandboxReport(product, false, "");
        }
        var id = "sbx-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        _unfinished.Add(new SandboxTransaction(id, product));
        WriteLedger();
        return new SandboxReport(product, true, id);
    }

    // ---- the record on disk ------------------------------------------------------------------

    private sealed record LedgerEntry(string id, int product);

    private static bool IsId(string? id) => id is { Length: > 4 and <= 64 } && id.StartsWith("sbx-", StringComparison.Ordinal)
        && id.AsSpan(4).IndexOfAnyExcept("0123456789abcdef") < 0;

    private void ReadLedger()
    {
        if (_ledger is null || !File.Exists(_ledger))
        {
            return;
        }
        try
        {
            var entries = JsonSerializer.Deserialize<LedgerEntry[]>(File.ReadAllText(_ledger)) ?? [];
            foreach (var e in entries)
            {
                if (e is not null && IsId(e.id) && !IsUnfinished(e.id))
                {
                    _unfinished.Add(new SandboxTransaction(e.id, e.product));
                }
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException or NotSupportedException)
        {
            // kept for a look, never written over: the next record starts a new file
            var aside = _ledger + ".unreadable";
            try
            {
                File.Move(_ledger, aside, overwrite: true);
            }
            catch (IOException)
            {
            }
            Log.Warning("sandbox store: its record of unfinished purchases could not be read; it was kept as " + aside);
        }
    }

    // written whole, flushed to disk and renamed over the old record: a kill leaves the old or the new one
    private void WriteLedger()
    {
        if (_ledger is null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_ledger)!);
            var tmp = _ledger + ".tmp";
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(JsonSerializer.SerializeToUtf8Bytes(_unfinished.Select(t => new LedgerEntry(t.Id, t.Product)).ToArray()));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, _ledger, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("sandbox store: its record of unfinished purchases could not be written: " + e.Message);
        }
    }
}
