using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>The weekly stages and the treasure floors cleared, and the gold and weekly runs' rewards.</summary>
public sealed partial class Dungeons
{
    // ---- the weekly and treasure books ---------------------------------------------------------

    /// <summary>Marks the weekly stage selected cleared (nothing outside the kind's list).</summary>
    public void WeeklyStageClear(DungeonType dType)
    {
        if (WeeklyBook.Value.TryGetValue(dType, out var stages) && (uint)(WeeklySelectFloor - 1) < (uint)stages.Count)
        {
            stages[WeeklySelectFloor - 1].bClearFlag = true;
            WeeklyBook.Notify();
        }
    }

    /// <summary>The kind's last stage is cleared and selected.</summary>
    public bool IsAllClearWeeklyStage(DungeonType dType) =>
        WeeklyBook.Value.TryGetValue(dType, out var stages) && IsAllClear(stages, WeeklySelectFloor);

    /// <summary>The highest weekly stage open to play: the first uncleared one, or the last when all are cleared.</summary>
    public int WeeklyStageCount(DungeonType dType) =>
        WeeklyBook.Value.TryGetValue(dType, out var stages) ? OpenStageCount(stages) : 0;

    /// <summary>Marks the treasure floor selected cleared (nothing outside the list).</summary>
    public void TreasureStageClear()
    {
        var floors = TreasureBook.Value;
        if ((uint)(TreasureSelectFloor - 1) < (uint)floors.Count)
        {
            floors[TreasureSelectFloor - 1].bClearFlag = true;
            TreasureBook.Notify();
        }
    }

    public bool IsAllClearTreasureStage() => IsAllClear(TreasureBook.Value, TreasureSelectFloor);

    public int TreasureStageCount() => OpenStageCount(TreasureBook.Value);

    private static bool IsAllClear(List<DungeonClearInfo> stages, int selected) =>
        stages.Count > 0 && stages[^1].bClearFlag && selected >= stages.Count;

    private static int OpenStageCount(List<DungeonClearInfo> stages)
    {
        for (var i = 0; i < stages.Count; i++)
        {
            if (!stages[i].bClearFlag)
            {
                return i + 1;
            }
        }
        return stages.Count;
    }

    /// <summary>Each weekly kind's stages up to the floor given for it (its ranking's record) count as cleared.</summary>
    public void SyncWeeklyClears(Func<DungeonType, int?> recordedFloor)
    {
        for (var t = DungeonType.FireDungeon; t <= DungeonType.NoneDungeon; t++)
        {
            if (!WeeklyBook.Value.TryGetValue(t, out var stages) || recordedFloor(t) is not { } floor)
            {
                continue;
            }
            var n = Math.Min(floor, stages.Count);
            for (var i = 0; i < n; i++)
            {
                stages[i].bClearFlag = true;
            }
        }
        WeeklyBook.Notify();
    }

    // ---- the gold and weekly rewards -----------------------------------------------------------

    /// <summary>A weekly run cleared its stage: the stage selected is marked and 5 special tickets are taken (never below none).</summary>
    public void WeeklyRunCleared(DungeonType kind)
    {
        WeeklyStageClear(kind);
        if (TicketsHeld(SelectDungeonType.SpecialDungeon) >= SpecialEntryTickets)
        {
            _wallet.UseTicket(SpecialEntryTickets, SelectDungeonType.SpecialDungeon);
        }
    }

    // the village ability that raises each weekly kind's stones, Fire .. Neutral
    private static readonly VillageAbilityType[] s_weeklyBonus =
    [
        VillageAbilityType.FireDungeonUp, VillageAbilityType.WaterDungeonUp, VillageAbilityType.ThunderDungeonUp,
        VillageAbilityType.EarthDungeonUp, VillageAbilityType.DarkDungeonUp, VillageAbilityType.LightDungeonUp,
        VillageAbilityType.NeurtalDungeonUp,
    ];

    /// <summary>The village ability that raises a weekly kind's stones.</summary>
    public static VillageAbilityType WeeklyBonusAbility(DungeonType kind) => s_weeklyBonus[Math.Clamp(kind - DungeonType.FireDungeon, 0, s_weeklyBonus.Length - 1)];

    /// <summary>A weekly run's stones with the village's bonus percent for its element, rounded up.</summary>
    public static long WithWeeklyBonus(long stones, float bonusPercent) => stones + (long)MathF.Ceiling(bonusPercent * stones * 0.01f);

    /// <summary>
    /// Pays a gold or weekly run's reward: the gold run's as gold, a weekly run's as stones of its
    /// element (counted in 32 bits: a reward beyond that gives as many as a count holds). Other kinds pay nothing here.
    /// </summary>
    public void PayRunReward(DungeonType kind, long value)
    {
        if (kind == DungeonType.GoldDungeon)
        {
            _wallet.AddGold(value);
        }
        else if (IsWeeklyDungeon(kind))
        {
            _wallet.AddAttributeGoods(AttributeGoodsType.Stone, (AttributeType)(kind - DungeonType.FireDungeon), (int)Math.Clamp(value, 0, int.MaxValue));
        }
    }

    /// <summary>The double reward for magic stones: false, with nothing spent or paid, when too few are held.</summary>
    public bool TryBuyDoubleReward(DungeonType kind, long value)
    {
        if (!_wallet.TrySpendCash(Common.SpecialDungeonReward2XCost))
        {
            return false;
        }
        PayRunReward(kind, value);
        return true;
    }
}
