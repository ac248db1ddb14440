using QMDefine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Persistence;

/// <summary>A weapon just made is the weapon the save gives back: its interval and what follows from it.</summary>
public sealed class RolledWeaponSaveTests
{
    [Fact]
    public void A_new_weapon_s_interval_and_DPS_are_what_the_next_start_reads_back_whatever_path_made_it()
    {
        using var w = new PlayerWorld();
        var dm = w.Dm;
        for (var i = 0; i < 40; i++)
        {
            // the local rolls, the server-confirmed ones listed afterwards, a grade's roll, a boss's drop
            dm.BuyItem(ItemGambleType.Gamble2, Grade.Star1);
            dm.AddGambleItem(dm.BuyNetworkItem(ItemGambleType.Gamble3, Grade.Star1)!);
            dm.BuyItemSelectGrade((Grade)(i % 6));
            dm.BossDropItem(DungeonType.NormalDungeon1, 1 + i * 25, null);
        }
        static List<(int, float, long, long, long)> Rolled(DataManager d) =>
            d.vItemList.Select(u => (u.UniversalIndex, u.stat.sAttSpeed, u.stat.sDPS, u.mFixAttack.Min, u.mFixAttack.Max)).ToList();
        var made = Rolled(dm);
        Assert.True(made.Count >= 120);
        dm.LoadDataFileCompleteFlag = true;
        dm.SaveDataFile();

        var again = w.Restart();
        Assert.True(again.ReadDataFile(false, null));
        Assert.Equal(made, Rolled(again));
    }
}
