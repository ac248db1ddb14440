/*
 * Builds small tables in memory with TableBytes, loads them through the dungeon table classes and
 * checks the lookups. Row() starts a row, and Int and Str append its columns in the order the
 * table reads them, so a new column must be added here at the same place. Much of the checking is
 * about a missing type, floor or position, where some lookups fall back to another row and others
 * throw. The world-stage test also sets the static hooks of TableContext and must reset them.
 */
using QMData;
using QMDefine;

namespace Vornish.Game.Tests.data;

/// <summary>
/// xUnit runs the classes of one collection one after another, so none of them can change the
/// static TableContext hooks while a test here uses them.
/// </summary>
[Collection(TableLoaderCollection.Name)]
public class DungeonTableTests
{
    /// <summary>
    /// Key 7 gives the strings "M7", "Monster1" and "monster1_7". The numbers after the hit points
    /// are nearly all different, so a column read from the wrong place shows up in the checks.
    /// </summary>
    private static TableBytes MonsterRow(TableBytes t, int key, int hp, AttributeType attribute = AttributeType.Fire) =>
        t.Row().Int(0, key).Str($"M{key}", "Monster1", $"monster1_{key}")
            .Int(hp, 3, 4, 5, 6, 7, 1, 8, 9, 10, 11, 12, 13, 14, (int)attribute);

    [Fact]
    public void Monster_rows_keep_the_sign_of_hit_points_and_reject_repeated_keys()
    {
        var t = new TableBytes();
        // A 32-bit -1 taken as unsigned would come out as 4294967295.
        MonsterRow(t, 7, -1);
        MonsterRow(t, 9, int.MaxValue, AttributeType.Light);
        var monsters = t.Load(new MonsterData());
        var m = monsters.GetData(7);
        Assert.Equal((-1L, 3, 4, 5, true, 10, 12, 14), (m.Hp, m.HpLevelPerAcc, m.Def, m.DefLevelPerAcc, m.isHealer, m.HealSec, m.ExpLevelPerAcc, m.GoldLevelPerAcc));
        Assert.Equal(("M7", "Monster1", "monster1_7"), (m.MonsterName, m.PrefabName, m.PrefabSkinName));
        Assert.Equal((int.MaxValue, AttributeType.Light), (monsters.GetData(9).Hp, monsters.GetData(9).attributeType));
        Assert.Throws<KeyNotFoundException>(() => monsters.GetData(8));

        var twice = new TableBytes();
        MonsterRow(twice, 7, 1);
        MonsterRow(twice, 7, 2);
        Assert.Contains("repeats the key 7", Assert.Throws<QMDataFileException>(() => twice.Load(new MonsterData())).Message);

        // a damaged row count is an error about the file, not a huge reservation
        var huge = new TableBytes();
        // The second argument of Load replaces the true row count. The only real row is row 0, so
        // reading must stop with an error at row 1.
        MonsterRow(huge, 1, 1);
        Assert.Contains("ends inside row 1", Assert.Throws<QMDataFileException>(() => huge.Load(new MonsterData(), int.MaxValue)).Message);
    }

    [Theory]
    [InlineData(DungeonType.NormalDungeon1, 1, 11)]
    [InlineData(DungeonType.NormalDungeon2, 0, 20)]
    [InlineData(DungeonType.MagicDungeon, 1, 11)]
    [InlineData(DungeonType.DragonRaid, 0, 10)]
    public void Normal_dungeon_floors_fall_back_to_the_first_dungeon(DungeonType type, int floor, int expectedMonster)
    {
        var t = new TableBytes();
        foreach (var (i, d, m) in new[] { (0, 0, 10), (1, 0, 11), (2, 1, 20) })
        {
            // The third column is 1, 2, 3 over all rows, yet floor 0 of NormalDungeon2 finds the
            // row holding 3. A floor is thus the position among the dungeon's own rows, counted
            // from 0, and not this column.
            t.Row().Int(i, d, i + 1, m, m + 2, 5, i == 1 ? 1 : 0, 30, 1, 3);
        }
        var floors = t.Load(new DungeonMonsterData());
        Assert.Equal(expectedMonster, floors.GetMonsterInfo(type, floor).MonsterIndex.Min);
        // isHave tells what the table really holds, so it is false for a type that GetMonsterInfo
        // answers by falling back.
        Assert.Equal(type is DungeonType.NormalDungeon1 or DungeonType.NormalDungeon2, floors.isHave(type));
        Assert.True(floors.GetMonsterInfo(DungeonType.NormalDungeon1, 1).isBoss);
        Assert.Equal(2, floors.GetCount(DungeonType.NormalDungeon1));
        // Unlike GetMonsterInfo, GetCount has no fallback and throws for a type without rows.
        Assert.Throws<KeyNotFoundException>(() => floors.GetCount(DungeonType.MagicDungeon));
    }

    private static WeeklyDungeonData Weekly()
    {
        var t = new TableBytes();
        var index = 0;
        void Floor(DungeonType type, int floor, int monsters)
        {
            for (var i = 0; i < monsters; i++)
            {
                // The monster number spells out where its row belongs: type * 100 + floor * 10 +
                // position, so FireDungeon (6), floor 0, position 2 gives 602. The index runs on
                // across floors, and the last row of each floor carries the boss flag.
                t.Row().Int(index++, (int)type, floor, (int)type * 100 + floor * 10 + i, (int)type * 100 + floor * 10 + i, 3, i == monsters - 1 ? 1 : 0, 20, i, i + 5, 100, 200, 300);
            }
        }
        Floor(DungeonType.FireDungeon, 0, 3);
        Floor(DungeonType.FireDungeon, 1, 2);
        Floor(DungeonType.WaterDungeon, 0, 2);
        return t.Load(new WeeklyDungeonData());
    }

    /// <summary>
    /// The fallback changes only the type and keeps the floor and position asked for: EarthDungeon
    /// floor 1, position 0 gives 610, not 600.
    /// </summary>
    [Theory]
    [InlineData(DungeonType.WaterDungeon, 0, 1, 701)]
    [InlineData(DungeonType.WaterDungeon, 0, 2, 602)] // past the floor's rows: FireDungeon's same floor
    [InlineData(DungeonType.EarthDungeon, 1, 0, 610)] // a type not in the table: FireDungeon
    [InlineData(DungeonType.FireDungeon, 0, 2, 602)]
    public void Weekly_floors_fall_back_to_the_fire_dungeon(DungeonType type, int floor, int i, int expectedMonster)
    {
        Assert.Equal(expectedMonster, Weekly().GetMonsterInfo(type, floor, i).MonsterIndex.Min);
    }

    [Fact]
    public void Weekly_lookups_count_orders_and_reward_the_whole_floor()
    {
        var weekly = Weekly();
        // Orders restart at 0 on each floor although the index column runs on: WaterDungeon's two
        // rows have the indexes 5 and 6 but the orders 0 and 1.
        Assert.Equal([0, 1, 2], weekly.GetData(DungeonType.FireDungeon, 0).Select(r => r.nOrder));
        Assert.Equal([0, 1], weekly.GetData(DungeonType.WaterDungeon, 0).Select(r => r.nOrder));
        // In turn: two dungeon types, two floors of FireDungeon, and two monsters on its floor 1.
        Assert.Equal((2, 2, 2), (weekly.GetCount(), weekly.GetFloorCount(DungeonType.FireDungeon), weekly.GetMonsterCount(DungeonType.FireDungeon, 1)));
        // the three rows' stones (0~5, 1~6, 2~7) added up
        var reward = weekly.GetRewardCount(DungeonType.FireDungeon, 0);
        // The minimum is 0 + 1 + 2 = 3 and the maximum 5 + 6 + 7 = 18.
        Assert.Equal((3, 18), (reward.Min, reward.Max));
        // For rewards a missing floor or type gives an empty range of 0 to 0, neither
        // FireDungeon's stones nor an exception.
        Assert.Equal((0, 0), (weekly.GetRewardCount(DungeonType.WaterDungeon, 1).Min, weekly.GetRewardCount(DungeonType.DarkDungeon, 0).Max));
        // an existing type lacking the floor is an error, not a fallback
        Assert.Throws<KeyNotFoundException>(() => weekly.GetMonsterInfo(DungeonType.WaterDungeon, 1, 0));
        Assert.True(weekly.isHave(DungeonType.WaterDungeon));
        Assert.Equal(100, weekly.GetMonsterInfo(DungeonType.FireDungeon, 0, 0).nMinDPS);
    }

    [Theory]
    [InlineData(1, 0, 10)]
    [InlineData(1, 1, 1)] // floor 1 has one row only: floor 0
    [InlineData(5, 1, 1)] // a missing floor: floor 0
    [InlineData(0, 1, 1)]
    public void Treasure_floors_fall_back_to_floor_0(int floor, int i, int expectedRow)
    {
        var t = new TableBytes();
        // Floor 0 has the rows 0 and 1, floor 1 only row 10. Asking for floor 1, position 1 finds
        // nothing there and gives floor 0's position 1, which is row 1.
        foreach (var (index, f) in new[] { (0, 0), (1, 0), (10, 1) })
        {
            t.Row().Int(index, 13, f, 1, 2, 3, 0, 20, 70, 25, 5, 1000, 1, 2, 3, 2);
        }
        var treasure = t.Load(new TreasureDungeonData());
        Assert.Equal(expectedRow, treasure.GetMonsterInfo(floor, i).nIndex);
        // The last figure is 0 + 1: the row with index 10 is the first of its floor, so its order
        // is 0.
        Assert.Equal((2, 2, 1), (treasure.GetFloorCount(), treasure.GetMonsterCount(0), treasure.GetData(1)[0].nOrder + 1));
        Assert.Equal((70, 1000, 2), (treasure.GetMonsterInfo(0, 0).nRewardStar3Percent, treasure.GetMonsterInfo(0, 0).nRewardGold, treasure.GetMonsterInfo(0, 0).nInability));
    }

    [Fact]
    public void World_stages_are_positions_and_the_boss_element_comes_from_the_monster_table()
    {
        var map = new TableBytes();
        for (var stage = 0; stage < 2; stage++)
        {
            map.Row().Int(stage, 1, 3, stage, 100, 200, 4);
            // Ten pairs of rune index and weight follow the stage's columns, and only the first
            // two weigh anything. The closing 25 differs from the weights' sum of 100, so finding
            // 25 in nTotalRunePer shows that it is read from its column and not added up.
            for (var i = 0; i < 10; i++)
            {
                map.Int(i + 1, i < 2 ? 50 : 0);
            }
            map.Int(25);
        }
        var world = map.Load(new WorldMapData());
        var s = world.GetStageData(WorldMapDifficultyType.Hard, 3, 1);
        Assert.Equal((1, 100, 200, 4, 25, 2, 50), (s.nStage, s.nGold.Min, s.nGold.Max, s.nNeedTicket, s.nTotalRunePer, s.vRuneIndexList[1], s.vRunePerList[1]));
        // The only world is number 3 and the count is still 1: worlds present are counted, not the
        // highest number.
        Assert.Equal((1, 1, 2), (world.GetDifficultyCount(), world.GetWorldCount(WorldMapDifficultyType.Hard), world.GetStageCount(WorldMapDifficultyType.Hard, 3)));
        Assert.True(world.isHave(WorldMapDifficultyType.Hard, 3));
        Assert.False(world.isHave(WorldMapDifficultyType.Hell, 3));

        var mon = new TableBytes();
        // Stage 0 has the monsters 7 and 8, stage 1 has 9. Monster 8 gets no row in the monster
        // table, so the boss element of stage 0 can only be found through the stage's first row.
        foreach (var (i, stage, key) in new[] { (0, 0, 7), (1, 0, 8), (2, 1, 9) })
        {
            mon.Row().Int(i, 2, 0, stage, i, key, key + 1, 3, 0, 0, 1, 2, 3);
        }
        var monsters = new TableBytes();
        MonsterRow(monsters, 7, 10, AttributeType.Dark);
        MonsterRow(monsters, 9, 10, AttributeType.Water);
        var monsterTable = monsters.Load(new MonsterData());
        var worldMonsters = mon.Load(new WorldMonsterData());
        try
        {
            TableContext.Monsters = () => monsterTable;
            TableContext.WorldStage = () => (WorldMapDifficultyType.Hell, 0, 0);
            Assert.Equal(AttributeType.Dark, worldMonsters.GetBossAttributeType(WorldMapDifficultyType.Hell, 0, 0));
            Assert.Equal(AttributeType.Water, worldMonsters.GetBossAttributeType(WorldMapDifficultyType.Hell, 0, 1));
            // These two calls name no stage and take it from TableContext.WorldStage, here Hell,
            // 0, 0: it has two rows, and position 1 is monster 8.
            Assert.Equal((2, 8), (worldMonsters.GetMonsterCount(), worldMonsters.GetMonsterInfo(1).MonsterIndex.Min));
            Assert.Throws<KeyNotFoundException>(() => worldMonsters.GetBossAttributeType(WorldMapDifficultyType.Hell, 0, 2));
        }
        finally
        {
            // The hooks are static, so left in place they would hand this test's tables to later
            // tests.
            TableContext.Reset();
        }
        // With the hooks reset, the lookup that gave Dark above has no monster table to ask and
        // must throw.
        Assert.Throws<InvalidOperationException>(() => worldMonsters.GetBossAttributeType(WorldMapDifficultyType.Hell, 0, 0));
    }

    [Fact]
    public void World_rewards_and_dragons_are_keyed_once()
    {
        var rewards = new TableBytes();
        // After index, difficulty and world come three pairs of reward type and value, so the
        // second row's first pair is Cash (1) with 200 and its third type is Hammer4 (45).
        rewards.Row().Int(0, 0, 0, 1, 100, 52, 2, 44, 1).Row().Int(1, 0, 1, 1, 200, 52, 3, 45, 1);
        var r = rewards.Load(new WorldRewardData());
        Assert.Equal((RewardType.Cash, 200, RewardType.Hammer4), (r.GetData(0, 1).eReward1Type, r.GetData(0, 1).sReward1Value, r.GetData(0, 1).eReward3Type));
        Assert.Equal((1, 2), (r.GetDifficultyCount(), r.GetWorldCount(0)));

        var twice = new TableBytes();
        // The indexes 0 and 1 differ; what repeats is the key, difficulty 0 with world 0.
        twice.Row().Int(0, 0, 0, 1, 1, 1, 1, 1, 1).Row().Int(1, 0, 0, 1, 1, 1, 1, 1, 1);
        Assert.Throws<QMDataFileException>(() => twice.Load(new WorldRewardData()));

        var dragons = new TableBytes();
        dragons.Row().Int(0, 0, 2, 0, 50, 56, 1000, 1, 60).Row().Int(1, 7, 2, 7, 50, 56, 2000, 1, 60);
        var d = dragons.Load(new DragonRaidData());
        // GetCount is 1 although two rows were loaded, so it does not count rows; both belong to
        // difficulty 2, Hell.
        Assert.Equal((2000, true, 1), (d.GetData(WorldMapDifficultyType.Hell, DragonSkillType.AttributeInvincibility).nMonsterLevel, d.GetData(WorldMapDifficultyType.Hell, DragonSkillType.None).bisBoss, d.GetCount()));
        var dragonsTwice = new TableBytes();
        dragonsTwice.Row().Int(0, 0, 2, 0, 50, 56, 1000, 1, 60).Row().Int(1, 0, 2, 0, 50, 56, 1000, 1, 60);
        Assert.Throws<QMDataFileException>(() => dragonsTwice.Load(new DragonRaidData()));
    }

    [Theory]
    [InlineData(1, new[] { 1, 0, 0 })]
    [InlineData(100, new[] { 1, 0, 0 })]
    [InlineData(101, new[] { 2, 0, 0 })]
    [InlineData(1000, new[] { 3, 1, 0 })]
    [InlineData(1001, new[] { 0, 0, 0 })]
    public void Drop_weights_come_from_the_first_row_reaching_the_floor(int floor, int[] expected)
    {
        var t = new TableBytes();
        // The third column is the last floor a row covers: 100 still takes the first row, 101 the
        // second, and 1001 lies past the last row and gets all zeros.
        t.Row().Int(0, 0, 100, 1, 0, 0).Row().Int(1, 0, 500, 2, 0, 0).Row().Int(2, 0, 1000, 3, 1, 0);
        var drops = t.Load(new DungeonDropPerData());
        Assert.Equal(expected, drops.GetDungeonDropPer(DungeonType.NormalDungeon1, floor));
        // A dungeon type without rows throws, while a floor beyond the last row only gives zeros.
        Assert.Throws<KeyNotFoundException>(() => drops.GetDungeonDropPer(DungeonType.NormalDungeon2, 1));
    }
}
