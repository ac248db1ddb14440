using System.Globalization;
using System.Runtime.CompilerServices;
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

/// <summary>
/// The store on the desktop: it sells the game's products at the price texts of its settings table
/// and takes no real payment. A purchase shows the store's own dialog over the game (the product,
/// its price, "Buy" and "Cancel"), and its outcome is reported exactly once, on the main thread at
/// the start of a later frame, whether it was bought, cancelled or failed. One purchase runs at a
/// time: a second one asked for meanwhile fails at once, and the first goes on.
/// </summary>
public sealed class SandboxStore
{
    private static readonly ConditionalWeakTable<World, SandboxStore> s_table = [];

    private SandboxStore(World world) => World = world;

    public static SandboxStore For(World world) => s_table.GetValue(world, static w => new SandboxStore(w));

    public World World { get; }

    public SandboxStoreSettings Settings { get; } = new();

    /// <summary>The purchase under way, if any.</summary>
    public int? Buying { get; private set; }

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
    /// Buys a product named <paramref name="title"/>; <paramref name="report"/> gets the product
    /// and whether it was bought, once, from the frame loop.
    /// </summary>
    public void Purchase(int product, string title, Action<int, bool> report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (Buying is not null || !Settings.Prices.TryGetValue(product, out var price))
        {
            // the store answers a purchase it cannot start as a failure, never by silence
            World.MainThread.Post(() => report(product, false));
            return;
        }
        switch (Settings.Outcome)
        {
            case SandboxOutcome.Approve:
            case SandboxOutcome.Cancel:
            case SandboxOutcome.Fail:
                var bought = Settings.Outcome == SandboxOutcome.Approve;
                World.MainThread.Post(() => report(product, bought));
                return;
        }
        Buying = product;
        SandboxPurchaseScreen.Open(this, product, title, price, bought =>
        {
            Buying = null;
            World.MainThread.Post(() => report(product, bought));
        });
    }
}
