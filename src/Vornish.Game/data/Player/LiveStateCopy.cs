using QMStruct;
using Vornish.Game.Features.Wallet;

namespace Vornish.Game.Data;

/// <summary>
/// The live player state as it is before a downloaded save is read into it, to be put back
/// exactly when the download turns out damaged (or its save cannot be stored): its stream, and
/// what a read of a stream changes that the stream does not hold. Reading the local save back
/// instead would lose the play since its last save, the fractions of the countdowns, the
/// session's own choices, and leave the screens holding the weapons and runes it replaced.
/// </summary>
internal sealed class LiveStateCopy
{
    private readonly DataManager _dm;
    private readonly byte[] _stream;
    private readonly DateTime _lastSave;
    private readonly UniversalObject[] _weapons;
    private readonly UniversalObject[] _unequipped;
    private readonly RuneItem[] _runes;
    private readonly RuneItem[] _runeInventory;
    private readonly RuneItem[] _upgrading;
    private readonly float[] _upgradeFractions;
    private readonly PackageConditionProduct[] _packageConditions;
    private readonly DailyMissionInfo[]? _dailyMissions;
    private readonly (int Count, float Countdown, bool Charging)[] _tickets;
    private readonly bool _ticketGiftTaken;
    private readonly bool _worldTicketGiftTaken;
    private readonly double[] _dungeonPlayTimes;
    private readonly int[] _itemManageChoices;
    private readonly int _rebirthPoint;
    private readonly long _rebirthPoint64;
    private readonly DateTime _attend28Last;

    public LiveStateCopy(DataManager dm)
    {
        _dm = dm;
        var w = new SaveStreamWriter();
        // the moment of saving is written as now; the state keeps its own (below)
        dm.WriteSaveStream(w);
        _stream = w.Written.ToArray();
        _lastSave = dm.mLastSaveDateTime;
        _weapons = [.. dm.vItemList];
        _unequipped = [.. dm.vInventoryItemList];
        _runes = [.. dm.vRuneItemList];
        _runeInventory = [.. dm.vRuneInventoryItemList];
        _upgrading = [.. dm.vRuneCoolTimeList];
        _upgradeFractions = [.. _runes.Select(static r => r.UpgradeFloatCoolTime)];
        _packageConditions = [.. dm.vPackageConditionList];
        _dailyMissions = dm.vDailyMissionInfoList?.ToArray();
        _tickets = [.. Tickets(dm).Select(static t => (t.Count.Value, t.Countdown.Value, t.Charging.Value))];
        // a stream read without them gives the one-time ticket gifts
        _ticketGiftTaken = dm.FirstUpdateTicketFreeFlag;
        _worldTicketGiftTaken = dm.Update16FirstFreeFlag;
        _dungeonPlayTimes = [.. dm.vDungeonDataList.Values.Select(static d => d.mPlayTime)];
        _itemManageChoices = ItemManageChoices(dm);
        _rebirthPoint = dm.sRebirthPoint;
        _rebirthPoint64 = dm.sRebirthPoint64;
        _attend28Last = dm.mAttend28RewardLastGotDate;
    }

    private static DungeonTickets[] Tickets(DataManager dm) =>
        [dm.Wallet.SpecialTickets, dm.Wallet.GoldTickets, dm.Wallet.TreasureTickets, dm.Wallet.WorldTickets];

    // the item-manage choices the stream does not hold (a read clears them all)
    private static int[] ItemManageChoices(DataManager dm) =>
        [dm.ItemManageGoldSwordFlag, dm.ItemManageAttributeFlag, dm.ItemManageStar1Flag, dm.ItemManageStar2Flag, dm.ItemManageStar3Flag];

    /// <summary>The state goes back to what it was when the copy was taken.</summary>
    public void Restore()
    {
        var dm = _dm;
        dm.ApplyCopiedStream(_stream);
        // the very objects the screens and runs hold, as they were (a read replaced them by new ones)
        var weapons = dm.vItemList;
        weapons.Clear();
        foreach (var uo in _weapons)
        {
            weapons.Add(uo);
        }
        Refill(dm.vInventoryItemList, _unequipped);
        Refill(dm.vRuneItemList, _runes);
        Refill(dm.vRuneInventoryItemList, _runeInventory);
        Refill(dm.vRuneCoolTimeList, _upgrading);
        for (var i = 0; i < _runes.Length; i++)
        {
            _runes[i].UpgradeFloatCoolTime = _upgradeFractions[i];
        }
        Refill(dm.vPackageConditionList, _packageConditions);
        if (_dailyMissions is not null && dm.vDailyMissionInfoList is { } daily)
        {
            Refill(daily, _dailyMissions);
        }
        var tickets = Tickets(dm);
        for (var i = 0; i < tickets.Length; i++)
        {
            tickets[i].Count.Value = _tickets[i].Count;
            tickets[i].Countdown.Value = _tickets[i].Countdown;
            tickets[i].Charging.Value = _tickets[i].Charging;
        }
        var d = 0;
        foreach (var dungeon in dm.vDungeonDataList.Values)
        {
            if (d < _dungeonPlayTimes.Length)
            {
                dungeon.mPlayTime = _dungeonPlayTimes[d++];
            }
        }
        (dm.ItemManageGoldSwordFlag, dm.ItemManageAttributeFlag, dm.ItemManageStar1Flag, dm.ItemManageStar2Flag, dm.ItemManageStar3Flag) =
            (_itemManageChoices[0], _itemManageChoices[1], _itemManageChoices[2], _itemManageChoices[3], _itemManageChoices[4]);
        dm.FirstUpdateTicketFreeFlag = _ticketGiftTaken;
        dm.Update16FirstFreeFlag = _worldTicketGiftTaken;
        dm.sRebirthPoint = _rebirthPoint;
        dm.sRebirthPoint64 = _rebirthPoint64;
        dm.mLastSaveDateTime = _lastSave;
        dm.mAttend28RewardLastGotDate = _attend28Last;
        dm.NotifyStateRead();
    }

    private static void Refill<T>(List<T> list, T[] items)
    {
        list.Clear();
        list.AddRange(items);
    }
}
