/*
 * Checks that loading the tables ahead of time still creates a counter for each achievement and an
 * entry for each legend forge row, and that a count survives saving and a restart. Both runs start
 * their DataManager through LoadAsTheTitleDoes.
 */
using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Persistence;

namespace Vornish.Game.Tests.Store;

/// <summary>The achievement counters exist when the title has read the tables ahead, and keep their counts across a restart.</summary>
public sealed class MissionRecordsTests
{
    /// <summary>
    /// The tables must be waited for and applied before LocalDataInitialize, which builds the lists
    /// from them.
    /// </summary>
    private static DataManager LoadAsTheTitleDoes(DataManager dm)
    {
        var tables = Vornish.Game.Town.Start.TablePrefetch.Start(dm);
        tables.Wait();
        tables.Apply(dm);
        Assert.True(dm.LocalDataInitialize());
        return dm;
    }

    [Fact]
    public void Tables_read_ahead_still_give_every_achievement_its_counter_and_the_save_keeps_it()
    {
        using var p = new PlayerWorld(loadTables: false);
        var dm = LoadAsTheTitleDoes(p.Dm);
        Assert.Equal(dm.mAchievementData!.GetCount(), dm.vAchievementList.Count);
        Assert.Equal(dm.mLegendForgeData!.mData.Count, dm.mLegendForgeInfoList.Count);

        dm.AddAchievementCount(AchievementType.ItemSell, 7);
        // No save was read in this run, so the flag is set by hand before saving.
        dm.LoadDataFileCompleteFlag = true;
        dm.SaveDataFile();
        var again = LoadAsTheTitleDoes(p.Restart(loadTables: false));
        Assert.True(again.ReadDataFile(false, null));
        Assert.Equal(7, again.vAchievementList[AchievementType.ItemSell].nNowCompleteCount);
    }
}
