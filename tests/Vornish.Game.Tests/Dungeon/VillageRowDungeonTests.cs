using QMDefine;
using QMStruct;
using QMTextLanguage;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The forge's and the attribute lab's rows named after a dungeon raise what a kill in that dungeon pays.</summary>
public sealed class VillageRowDungeonTests
{
    [Theory]
    [InlineData(DungeonType.RebirthDungeon, "RebirthDungeonTitleText")]
    [InlineData(DungeonType.MagicDungeon, "MagicDungeonTitleText")]
    public void A_row_named_after_a_dungeon_raises_the_kills_of_that_dungeon(DungeonType type, string dungeonTitle)
    {
        UniversalObject? weapon = null;
        using var rig = new DungeonRig(prepare: dm =>
        {
            weapon = DungeonRig.Weapon(dm, 50, 60);
            DungeonRig.Equip(dm, type, 0, weapon);
        });
        var dm = rig.Dm;
        var name = TextManager.GetText(dungeonTitle);

        // the rows as the building popups list them, found by the title the player reads
        VillageAbilityType Row(string what) => dm.mVillageAbilityData!.mData.Values.SelectMany(r => r)
            .Single(r => TextManager.GetText(r.mTitle) == name + " " + what).mVillageAbilityType;
        foreach (var ability in new[] { Row("Party Experience"), Row("Weapon Experience"), Row("Gold") })
        {
            dm.vVillageAbilityDataList[ability].mLevel = 20;
        }
        dm.BuildAbilityRefresh();

        var run = rig.Run(type);
        var d = dm.vDungeonDataList[type];
        var m = run.mMonsterData;
        m.Exp = 1000;
        m.mRewardValue = 1000;
        m.GoldLevelPerAcc = 0;
        d.mPartyExp = 0;
        d.mPartyMaxExp = 1_000_000;
        weapon!.stat.sExpMax = 1_000_000;
        var exp = weapon.stat.sExp;
        var gold = dm.sGold;

        run.Damage((int)m.HP);
        rig.Step();

        // experience +60 % (3 a level), gold +100 % (5 a level), none of it lost to another dungeon
        Assert.Equal(1600, d.mPartyExp);
        Assert.Equal(exp + 1600, weapon.stat.sExp);
        Assert.Equal(gold + 2000, dm.sGold);
    }
}
