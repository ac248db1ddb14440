using QMDefine;
using QMStruct;

namespace Vornish.Game.Data;

/// <summary>
/// What the last rebuild of the unequipped list (<see cref="SynchronizationItem"/>) was made from
/// and what it left: the unequipped weapons in the owned list's order with their sort keys, the
/// screen's sort and the sorted list. A rebuild from the same weapons, in the same order, with the
/// same keys and the same sort comes to the same list (the sort is the same walk over the same
/// input), so one asked for while nothing of that changed is left out: a late-game inventory of
/// tens of thousands took a copy and a whole sort (16 to 28 ms) at every weapon the item
/// management sold or broke up, which never joins the lists.
/// </summary>
public partial class DataManager
{
    private readonly record struct SortKeys(int Level, int Grade, int Reinforcement, AttributeType Attribute, long Dps)
    {
        public static SortKeys Of(QMStatus s) => new(s.sLevel, s.sGrade, s.sReinforcement, s.mAttributeType, s.sDPS);
    }

    private UniversalObject[] _syncedInput = [];
    private SortKeys[] _syncedKeys = [];
    private UniversalObject[] _syncedOutput = [];
    private int _syncedCount = -1;
    private IGameScreen? _syncedScreen;
    private (SortType Kind, bool Flag) _syncedSort;

    /// <summary>Test hook: every rebuild is made, as before the rebuilds from the same were left out.</summary>
    internal bool RebuildEveryTime { get; set; }

    /// <summary>How many rebuilds were left out (tests).</summary>
    internal int InventoryRebuildsLeftOut { get; private set; }

    // after a rebuild on a screen: what it was made from and what it left
    private void RememberSynchronization()
    {
        if (GM is not { } screen)
        {
            _syncedCount = -1;
            return;
        }
        var output = vInventoryItemList;
        var n = output.Count;
        if (_syncedOutput.Length < n)
        {
            var room = Math.Max(n, _syncedOutput.Length * 2);
            _syncedInput = new UniversalObject[room];
            _syncedKeys = new SortKeys[room];
            _syncedOutput = new UniversalObject[room];
        }
        output.CopyTo(_syncedOutput);
        var k = 0;
        foreach (var uo in vItemList)
        {
            if (uo.stat.mUseFlag)
            {
                continue;
            }
            if (k == n)
            {
                // the screen's rebuild left out weapons the owned list holds: nothing to go by
                _syncedCount = -1;
                return;
            }
            _syncedInput[k] = uo;
            _syncedKeys[k] = SortKeys.Of(uo.stat);
            k++;
        }
        _syncedCount = k == n ? n : -1;
        _syncedScreen = screen;
        _syncedSort = screen.InventorySortState;
    }

    /// <summary>
    /// True when a rebuild now would come to the list as it stands: the list is the one the last
    /// rebuild left, and the owned weapons, their use, their sort keys and the screen's sort are what
    /// it was made from. A walk of the lists, without a sort.
    /// </summary>
    private bool InventoryAsLastSynchronized()
    {
        if (RebuildEveryTime || _syncedCount < 0 || GM is not { } screen || !ReferenceEquals(screen, _syncedScreen) || screen.InventorySortState != _syncedSort)
        {
            return false;
        }
        var list = vInventoryItemList;
        var n = _syncedCount;
        if (list.Count != n)
        {
            return false;
        }
        for (var i = 0; i < n; i++)
        {
            if (!ReferenceEquals(list[i], _syncedOutput[i]))
            {
                return false;
            }
        }
        var k = 0;
        foreach (var uo in vItemList)
        {
            if (uo.stat.mUseFlag)
            {
                continue;
            }
            if (k == n || !ReferenceEquals(uo, _syncedInput[k]) || _syncedKeys[k] != SortKeys.Of(uo.stat))
            {
                return false;
            }
            k++;
        }
        if (k != n)
        {
            return false;
        }
        InventoryRebuildsLeftOut++;
        return true;
    }
}
