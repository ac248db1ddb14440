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
/// management sold or broke up, which never joins the lists. Whether anything changed is known
/// without a walk of the weapons while the owned list kept its version, no weapon's use changed and
/// no unequipped weapon told of a change (<see cref="WeaponChanging(UniversalObject)"/>, which every
/// change of a weapon's stats makes for the staged saves); otherwise the weapons and keys are compared.
/// </summary>
public partial class DataManager
{
    private readonly record struct SortKeys(int Level, int Grade, int Reinforcement, AttributeType Attribute, long Dps)
    {
        public static SortKeys Of(QMStatus s) => new(s.sLevel, s.sGrade, s.sReinforcement, s.mAttributeType, s.sDPS);
    }

    // every announced change of an unequipped weapon (what the save keeps of it: its use, its stats...);
    // the equipped ones' (a fight's experience, every kill) leave the list as it is
    private long _weaponChanges;

    // the owned list's version, the weapons' changes of use and the unequipped ones' changes when
    // the last rebuild was made
    private (long List, long Use, long Weapons) _syncedAt = (-1, -1, -1);

    private (long List, long Use, long Weapons) WeaponsNow => (vItemList.Version, Weapons.UseChanges, _weaponChanges);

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

    /// <summary>
    /// The list as a rebuild now would leave it, sorted ahead on a worker while the title shows
    /// (<see cref="PrepareInventorySort"/>): the game screen's first rebuild takes it instead of sorting
    /// a late-game inventory on its first frame. Taken only for the same weapons, keys and sort.
    /// </summary>
    private Task<UniversalObject[]>? _sortAhead;
    private (SortType Kind, bool Flag) _sortAheadState;

    /// <summary>The sort made ahead is done, not taken yet (tests).</summary>
    internal bool SortAheadDone => _sortAhead is { IsCompleted: true };

    /// <summary>How many rebuilds took the order of the last one instead of a sort (tests).</summary>
    internal int InventoryOrdersTaken { get; private set; }

    /// <summary>
    /// Sorts the unequipped list as the game screen's sort <paramref name="state"/> will, with
    /// <paramref name="sort"/> (the screen's own sort, in that state), on a worker: the weapons and
    /// their keys are taken now, on the main thread; nothing is changed until a rebuild finds them
    /// the same. The weapons must not be changed on other threads meanwhile (nothing does).
    /// </summary>
    public void PrepareInventorySort((SortType Kind, bool Flag) state, Action<List<UniversalObject>> sort)
    {
        _syncedAt = (-1, -1, -1);
        RememberInput(null);
        if (_syncedCount < 0)
        {
            return;
        }
        var input = new List<UniversalObject>(_syncedInput.AsSpan(0, _syncedCount).ToArray());
        _sortAheadState = state;
        _sortAhead = Task.Run(() =>
        {
            sort(input);
            return input.ToArray();
        });
    }

    // a sort made ahead, once it is done, becomes what the last rebuild was made from and left
    private void TakeSortAhead()
    {
        if (_sortAhead is not { IsCompleted: true } ahead)
        {
            return;
        }
        _sortAhead = null;
        if (!ahead.IsCompletedSuccessfully || ahead.Result.Length != _syncedCount)
        {
            _syncedCount = -1;
            return;
        }
        ahead.Result.CopyTo(_syncedOutput, 0);
        _syncedSort = _sortAheadState;
        _syncedScreen = null;
    }

    /// <summary>
    /// Just rebuilt from the owned list: when the weapons, their keys and the screen's sort are
    /// what the last rebuild was made from, the list takes the order that rebuild's sort left (the
    /// screen's sort then finds nothing out of place).
    /// </summary>
    private bool OrderAsLastSynchronized()
    {
        TakeSortAhead();
        if (RebuildEveryTime || _syncedCount < 0 || GM is not { } screen || screen.InventorySortState != _syncedSort
            || (_syncedScreen is not null && !ReferenceEquals(screen, _syncedScreen)))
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
            var uo = list[i];
            if (!ReferenceEquals(uo, _syncedInput[i]) || _syncedKeys[i] != SortKeys.Of(uo.stat))
            {
                return false;
            }
        }
        for (var i = 0; i < n; i++)
        {
            list[i] = _syncedOutput[i];
        }
        InventoryOrdersTaken++;
        return true;
    }

    // after a rebuild on a screen: what it was made from and what it left (a sort still made ahead is
    // of no use now); when it took the last one's order, what it was made from is known already
    private void RememberSynchronization(bool orderTaken)
    {
        _sortAhead = null;
        if (GM is not { } screen)
        {
            _syncedCount = -1;
            return;
        }
        _syncedAt = WeaponsNow;
        if (orderTaken && LeftAsTaken())
        {
            _syncedScreen = screen;
            _syncedSort = screen.InventorySortState;
            return;
        }
        RememberInput(screen);
        var list = vInventoryItemList;
        if (_syncedCount != list.Count)
        {
            // the list does not hold what the owned list does: nothing to go by
            _syncedCount = -1;
            return;
        }
        list.CopyTo(_syncedOutput);
        _syncedSort = screen.InventorySortState;
    }

    // the list is still the order taken (the screen's sort found nothing to move)
    private bool LeftAsTaken()
    {
        var list = vInventoryItemList;
        if (list.Count != _syncedCount)
        {
            return false;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], _syncedOutput[i]))
            {
                return false;
            }
        }
        return true;
    }

    // the unequipped weapons of the owned list, in its order, with their sort keys
    private void RememberInput(IGameScreen? screen)
    {
        var n = 0;
        foreach (var uo in vItemList)
        {
            n += uo.stat.mUseFlag ? 0 : 1;
        }
        if (_syncedOutput.Length < n)
        {
            var room = Math.Max(n, _syncedOutput.Length * 2);
            _syncedInput = new UniversalObject[room];
            _syncedKeys = new SortKeys[room];
            _syncedOutput = new UniversalObject[room];
        }
        var k = 0;
        foreach (var uo in vItemList)
        {
            if (!uo.stat.mUseFlag)
            {
                _syncedInput[k] = uo;
                _syncedKeys[k] = SortKeys.Of(uo.stat);
                k++;
            }
        }
        _syncedCount = n;
        _syncedScreen = screen;
    }

    /// <summary>
    /// True when a rebuild now would come to the list as it stands: the list is the one the last
    /// rebuild left, and the owned weapons, their use, their sort keys and the screen's sort are what
    /// it was made from. A walk of the lists, without a sort.
    /// </summary>
    private bool InventoryAsLastSynchronized()
    {
        TakeSortAhead();
        if (RebuildEveryTime || _syncedCount < 0 || _syncedScreen is null || GM is not { } screen || !ReferenceEquals(screen, _syncedScreen) || screen.InventorySortState != _syncedSort)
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
        if (_syncedAt == WeaponsNow)
        {
            // no weapon was listed, moved or unlisted, none equipped or put back, and no unequipped
            // one told of a change of its stats (the staged saves rely on the same): the rebuild
            // would be made from the same
            InventoryRebuildsLeftOut++;
            return true;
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
        _syncedAt = WeaponsNow;
        InventoryRebuildsLeftOut++;
        return true;
    }
}
