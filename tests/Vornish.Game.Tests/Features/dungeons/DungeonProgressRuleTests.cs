/*
 * Puts progress straight into a bare dungeons home, made with null callbacks and a wallet built
 * the same way, and checks what `RebirthReset` and `HasPlayed` make of it. The reset works in
 * place on the entry the test still holds. `HasPlayed` reads a different source by kind: the data
 * list for gold, the weekly, treasure and world books for the others. The second test first finds
 * nothing played, then fills the sources and asks again.
 */
using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Features.Dungeons;

/// <summary>The dungeons' progress on their home: whether a special dungeon was ever played, and a rebirth's reset.</summary>
public sealed class DungeonProgressRuleTests
{
    [Fact]
    public void A_rebirth_puts_a_normal_dungeon_back_to_floor_one_with_a_fresh_party_and_keeps_its_best()
    {
        var d = new Vornish.Game.Features.Dungeons.Dungeons(null, null, new Vornish.Game.Features.Wallet.Wallet(null, null));
        var data = d.DungeonDataList[DungeonType.RebirthDungeon] = new DungeonData
        {
            sDungeonLevel = 480, sDungeonBestLevel = 512, mPartyLevel = 33, mPartyExp = 9, mPartyMaxExp = 4000, mUnlockFlag = true,
        };
        d.RebirthReset(DungeonType.RebirthDungeon);
        // The test puts in no data for this kind, so the call has to get through without throwing
        // and leave the asserted entry alone.
        d.RebirthReset(DungeonType.MagicDungeon);
        Assert.Equal((1, 512, 1, 0L, (long)Common.PartyExpFirstValue, true),
            (data.sDungeonLevel, data.sDungeonBestLevel, data.mPartyLevel, (long)data.mPartyExp, (long)data.mPartyMaxExp, data.mUnlockFlag));
    }

    [Fact]
    public void A_special_dungeon_counts_as_played_once_its_first_floor_or_stage_is_behind_it()
    {
        var w = new Vornish.Game.Features.Wallet.Wallet(null, null);
        var d = new Vornish.Game.Features.Dungeons.Dungeons(null, null, w);
        d.DungeonDataList[DungeonType.GoldDungeon] = new DungeonData { sDungeonBestLevel = 1, sDungeonLevel = 1 };
        Assert.All(new[] { DungeonType.GoldDungeon, DungeonType.FireDungeon, DungeonType.TreasureDungeon, DungeonType.WorldDungeon },
            t => Assert.False(d.HasPlayed(t)));

        d.DungeonDataList[DungeonType.GoldDungeon].sDungeonBestLevel = 2;
        // The first entry decides: fire has it cleared and counts as played, while water has only
        // its second cleared and does not.
        d.WeeklyBook.Value[DungeonType.FireDungeon] = [new DungeonClearInfo { bClearFlag = true }, new DungeonClearInfo()];
        d.WeeklyBook.Value[DungeonType.WaterDungeon] = [new DungeonClearInfo(), new DungeonClearInfo { bClearFlag = true }];
        d.TreasureBook.Value.Add(new DungeonClearInfo { bClearFlag = true });
        // the world map counts its first world's stage 0 of the normal difficulty, wherever it stands in the list
        d.WorldBook.Value[WorldMapDifficultyType.Normal] = new() { [0] = [new WorldDungeonClearInfo { nStage = 1, bClearFlag = false }, new WorldDungeonClearInfo { nStage = 0, bClearFlag = true }] };
        d.WorldBook.Value[WorldMapDifficultyType.Hard] = new() { [0] = [new WorldDungeonClearInfo { nStage = 0, bClearFlag = true }] };

        Assert.Equal([true, true, false, true, true],
            new[] { DungeonType.GoldDungeon, DungeonType.FireDungeon, DungeonType.WaterDungeon, DungeonType.TreasureDungeon, DungeonType.WorldDungeon }.Select(d.HasPlayed));
        // Hard's cleared stage 0 is still in the book, so the false shows that only the normal
        // difficulty counts, and that its absence is no error.
        d.WorldBook.Value.Remove(WorldMapDifficultyType.Normal);
        Assert.False(d.HasPlayed(DungeonType.WorldDungeon));
    }
}
