/*
 * Fills a player state with the grown values of FarEndState, saves it, builds a second state in
 * the same world and checks what that one loads. Weapons, dungeon progress and buff times are
 * projected into tuples before the restart, which destroys the object that holds them, and are
 * then compared with the same projections of the loaded state. Currencies and totals are compared
 * with constants instead.
 */
using QMDefine;
using Vornish.Game.Tests.Flow;

namespace Vornish.Game.Tests.Persistence;

/// <summary>A save at the far end of play reads back every grown value as it was.</summary>
public sealed class FarEndSaveTests
{
    [Fact]
    public void Every_grown_value_comes_back_from_the_save_whole()
    {
        using var w = new PlayerWorld();
        FarEndState.Fill(w.Dm);
        w.Dm.LoadDataFileCompleteFlag = true;
        w.Dm.SaveDataFile();
        var saved = w.Dm;
        // ToList and ToDictionary copy the values out now; a lazy query would go on reading the
        // old state's live lists.
        var weapons = saved.vItemList.Select(u => (u.UniversalIndex, u.stat.sLevel, u.stat.sReinforcement, u.stat.sMinAtt, u.stat.sMaxAtt)).ToList();
        var dungeons = saved.vDungeonDataList.ToDictionary(kv => kv.Key, kv => (kv.Value.sDungeonLevel, kv.Value.sDungeonBestLevel, kv.Value.mPartyLevel, kv.Value.mPartyExp, kv.Value.mPartyMaxExp));
        var buffs = saved.vBuffData.SelectMany(kv => kv.Value.Select(b => (kv.Key, b.Key, b.Value.longTime))).ToList();

        var dm = w.Restart();
        Assert.True(dm.ReadDataFile(false, null));

        Assert.Equal((FarEndState.Gold, FarEndState.Stones, FarEndState.Stones, FarEndState.Stones), (dm.sGold, dm.sCash, dm.sMagicPowderPoint, dm.sVillagePoint));
        Assert.Equal((5_000_000_000_000L, FarEndState.PlaySeconds), (dm.sRebirthPoint64, dm.sTotalPlayLongTime));
        Assert.Equal((90_000_000_000L, 80_000_000_000L, 70_000_000_000L), (dm.sGetTotalMagicStone, dm.sUseTotalMagicStone, dm.sBuyTotalMagicStone));
        Assert.All(Enum.GetValues<AttributeType>().Where(a => a != AttributeType.Max), a => Assert.Equal((FarEndState.Stones, FarEndState.Stones), (dm.vAttributeStone[a], dm.vAttributePowder[a])));
        Assert.All(dm.vAchievementList.Values, a => Assert.Equal(FarEndState.Stones, a.nNowCompleteCount));
        Assert.Equal(weapons, dm.vItemList.Select(u => (u.UniversalIndex, u.stat.sLevel, u.stat.sReinforcement, u.stat.sMinAtt, u.stat.sMaxAtt)).ToList());
        // Dictionaries compare by key whatever their order, while the weapon and buff lists must
        // also come back in the same order.
        Assert.Equal(dungeons, dm.vDungeonDataList.ToDictionary(kv => kv.Key, kv => (kv.Value.sDungeonLevel, kv.Value.sDungeonBestLevel, kv.Value.mPartyLevel, kv.Value.mPartyExp, kv.Value.mPartyMaxExp)));
        Assert.Equal(buffs, dm.vBuffData.SelectMany(kv => kv.Value.Select(b => (kv.Key, b.Key, b.Value.longTime))).ToList());
    }
}
