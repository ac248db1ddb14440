using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Bench;

/// <summary>
/// Selling all of a grade from a late-game inventory of 2,000 one-star weapons, every one of them
/// in the batch (the worst case), each with its seven skills rolled. The baseline prices the batch
/// without selling (the preview the sell popup shows), the part a sale cannot avoid; the sale
/// itself is meant to stay within one frame (16 ms). Selling the same batch one weapon at a time,
/// each deleted from both lists and the inventory redrawn as a single sale does, is measured beside it.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 5, iterationCount: 40, invocationCount: 1)]
public class WeaponBulkSaleBenchmarks
{
    public const int WeaponCount = 2_000;

    private World _world = null!;
    private DataManager _dm = null!;
    private readonly List<UniversalObject> _weapons = new(WeaponCount);
    private int _shown;

    [GlobalSetup]
    public void Setup()
    {
        _world = BenchPlayer.Create(out _dm);
        _dm.LoadDataFileCompleteFlag = true;
        var rows = _dm.mWeaponData!.mData[Grade.Star1].Where(w => w.mSellFlag).ToList();
        var random = new Random(3);
        for (var i = 0; i < WeaponCount; i++)
        {
            var row = rows[random.Next(rows.Count)];
            var uo = _dm.GetInventoryItem(_dm.ListNewWeapon(_dm.BuildWeapon(row, Grade.Star1)))!;
            uo.stat.sLevel = 1 + random.Next(30);
            _weapons.Add(uo);
        }
        _dm.sItemInventoryValue = Common.InventoryPlusMax;
        _shown = _weapons[WeaponCount / 2].UniversalIndex;
    }

    /// <summary>Every iteration starts from the whole inventory again.</summary>
    [IterationSetup]
    public void Refill()
    {
        _dm.vItemList.Clear();
        _dm.vInventoryItemList.Clear();
        foreach (var uo in _weapons)
        {
            _dm.AddItem(uo);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _world.ShutDown();

    [Benchmark(Baseline = true)]
    public long PriceTheBatch() => _dm.GetSellAllGetGold(_shown, 1);

    [Benchmark]
    public int SellAll()
    {
        _dm.SellAllItem(_shown, 1);
        return _dm.vItemList.Count;
    }

    /// <summary>Each weapon of the batch priced, paid and deleted on its own.</summary>
    [Benchmark]
    public int SellOneByOne()
    {
        foreach (var uo in _dm.GetBatchItems(_shown, true))
        {
            _dm.PaySale(uo, _dm.GetItemSellCost(uo));
            _dm.DeleteItem(uo.UniversalIndex);
        }
        return _dm.vItemList.Count;
    }
}
