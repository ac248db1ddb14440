using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Dungeons;

/// <summary>The settlement of a treasure, world or raid run: what it takes, clears, pays and grants.</summary>
public sealed partial class Dungeons
{
    // ---- settling a run ------------------------------------------------------------------------

    /// <summary>
    /// A raid run ended with the dragon at <paramref name="hpLeft"/>: the dragon keeps the damage
    /// dealt (the next run of the day starts there), every run pays the difficulty's gold, a kill
    /// clears the raid for the day, grants the day's rune and stops the automatic play; and the
    /// run is no longer under way, so the day's roll may come again. Saved at once.
    /// </summary>
    public SpecialKindResult SettleRaidRun(bool failed, long hpLeft)
    {
        PlayingDragon = false;
        var r = new SpecialKindResult { Kind = DungeonType.DragonRaid, Failed = failed };
        var d = (int)Difficulty;
        if ((uint)d >= (uint)DragonRaidCount)
        {
            return r;
        }
        var day = Raid.Value;
        day.NowHp[d] = Math.Clamp(hpLeft, 0, Math.Max(0, day.MaxHp[d]));
        r.DragonHp = day.NowHp[d];
        r.DragonMaxHp = day.MaxHp[d];
        day.Cleared[d] = !failed;
        r.Gold = Common.DragonRaidRewardGold[d];
        _wallet.AddGold(r.Gold);
        if (!failed)
        {
            r.RuneDue = true;
            r.Rune = _rewards.DrawRaidRune();
            GrantRune(r.Rune, day.RewardIndex[d] + 1);
            StopAutomatic();
        }
        Raid.Notify();
        _saveNow?.Invoke();
        return r;
    }

    /// <summary>
    /// A world stage's run ended with <paramref name="secondsLeft"/> on its clock. A success takes the
    /// stage's tickets (never below none), clears the stage with its stars by the time left (a later
    /// clear keeps the best), pays gold of the stage's range and grants a rune of a level drawn by
    /// the stage's weights: always at the first clear, otherwise by the stage's chance, raised by
    /// <paramref name="runeChanceUp"/> percent of itself (the deck's jobs). A failure pays and
    /// takes nothing. A success is saved at once.
    /// </summary>
    public SpecialKindResult SettleWorldRun(bool failed, float secondsLeft, Action<string>? logError = null, float runeChanceUp = 0f)
    {
        var r = new SpecialKindResult { Kind = DungeonType.WorldDungeon, Failed = failed };
        var (d, w, s) = (Difficulty, WorldIndex, StageIndex);
        if (failed)
        {
            return r;
        }
        if (_tables.WorldMap() is not { } map || !map.isHave(d, w) || (uint)s >= (uint)map.GetStageCount(d, w))
        {
            logError?.Invoke($"no stage {w + 1}-{s + 1} of {d} in \"WorldMap\"");
            return r;
        }
        var row = map.GetStageData(d, w, s);
        if (TicketsHeld(SelectDungeonType.WorldDungeon) >= row.nNeedTicket)
        {
            _wallet.UseTicket(row.nNeedTicket, SelectDungeonType.WorldDungeon);
        }
        r.Stars = StarsForTimeLeft(secondsLeft);
        StageCleared(d, w, s, r.Stars, out r.FirstClear);
        _rewards.CountAchievement(AchievementType.WorldStageClear, 1);
        var random = _random();
        r.RuneDue = r.FirstClear || random.Range(0, 100) < row.nTotalRunePer + row.nTotalRunePer * Math.Max(0f, runeChanceUp) * 0.01f;
        if (r.RuneDue)
        {
            r.Rune = _rewards.DrawWorldRune(row.vRunePerList);
            GrantRune(r.Rune, r.Rune?.nRuneReinforce + 1 ?? 0);
        }
        r.Gold = random.Range(row.nGold.Min, Math.Max(row.nGold.Min, row.nGold.Max));
        _wallet.AddGold(r.Gold);
        _saveNow?.Invoke();
        return r;
    }

    /// <summary>
    /// The gold a world stage's clear can pay, both ends included: the roll above draws from the
    /// row's minimum up to its maximum, not including it.
    /// </summary>
    public static (int Min, int Max) WorldGoldPaid(sMiniMax gold) => (gold.Min, Math.Max(gold.Min, gold.Max - 1));

    private void GrantRune(RuneItem? rune, int reinforce)
    {
        if (rune is not null)
        {
            _rewards.GrantRune(rune, reinforce);
        }
    }

    /// <summary>
    /// A treasure run ended. A success takes 5 treasure tickets (never below none), marks the floor
    /// cleared and rolls the treasure: 70 % the floor's gold, otherwise a grade by the floor's star
    /// percents and then 70 % a reinforce hammer or else a weapon ticket of that grade. A floor
    /// whose percents are all 0 pays its gold. A success is saved at once.
    /// </summary>
    public SpecialKindResult SettleTreasureRun(bool failed, Action<string>? logError = null)
    {
        var r = new SpecialKindResult { Kind = DungeonType.TreasureDungeon, Failed = failed };
        if (failed)
        {
            return r;
        }
        TreasureStageClear();
        if (TicketsHeld(SelectDungeonType.TreasureDungeon) >= SpecialEntryTickets)
        {
            _wallet.UseTicket(SpecialEntryTickets, SelectDungeonType.TreasureDungeon);
        }
        var floor = TreasureSelectFloor - 1;
        if (_tables.Treasure() is not { } table || !table.isHave(floor) || table.GetMonsterCount(floor) == 0)
        {
            logError?.Invoke($"no floor {TreasureSelectFloor} in \"TreasureDungeon\"");
            return r;
        }
        var row = table.GetMonsterInfo(floor, 0);
        var random = _random();
        var p3 = Math.Max(0, row.nRewardStar3Percent);
        var p4 = Math.Max(0, row.nRewardStar4Percent);
        var p5 = Math.Max(0, row.nRewardStar5Percent);
        var weights = p3 + p4 + p5;
        if (random.Range(0, 100) < Common.TreasureGoldPercent || weights == 0)
        {
            r.Product = TreasureProduct.Gold;
            r.Gold = row.nRewardGold;
            _wallet.AddGold(row.nRewardGold);
        }
        else
        {
            // one entry drawn from p3 entries of grade 0, p4 of grade 1 and p5 of grade 2
            var pick = random.Range(0, weights);
            r.Grade = pick < p3 ? 0 : pick < p3 + p4 ? 1 : 2;
            if (random.Range(0, 100) < Common.TreasureRewardHammerPercent)
            {
                r.Product = TreasureProduct.Hammer;
                _wallet.AddHammers(3 + r.Grade, 1);
            }
            else
            {
                r.Product = TreasureProduct.WeaponTicket;
                _wallet.AddDefineGambleTickets(2 + r.Grade, 1);
            }
        }
        _saveNow?.Invoke();
        return r;
    }
}
