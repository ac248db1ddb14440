/*
 * Fills eight tables by formula, without random numbers, so the same code and words give the same
 * rows. Generate runs the sections in turn: a section picks a power x, calls AddRange to add
 * monsters under consecutive keys, then writes placement rows that name the key range and a level.
 * Strength comes from Curves, names and skins from ContentNames. The sections share the key
 * counter _nextKey, so their order decides the monster keys. AddNames then supplies the texts for
 * the name keys used in the Monster rows.
 */
using Vornish.Content.Shared;
using Vornish.Content.Texts;

namespace Vornish.Content.Tables.Generators;

/// <summary>
/// Monsters and every table that places them: the normal and gold dungeon floors, the weekly
/// attribute dungeons, the treasure dungeon, the world map, the dragon raid and the boss-drop
/// grades. Floors come in blocks of ten; each block has its own monsters drawn from two atlases.
/// </summary>
public sealed class DungeonGenerator
{
    /// <summary>
    /// Floors of each normal dungeon; the position is the dungeon type written to the tables. The
    /// counts must be multiples of ten, since floors are made in blocks of ten, and each must match
    /// the last band in DropBands.
    /// </summary>
    public static readonly int[] NormalFloors = [2000, 1500, 1000, 500, 500];
    public const int GoldFloors = 100;
    public const int WeeklyStages = 20;
    public const int WeeklyMonstersPerStage = 10;
    public const int TreasureFloors = 100;
    public const int TreasureMonstersPerFloor = 5;
    public const int Difficulties = 3;
    public const int Worlds = 10;
    public const int Stages = 20;
    public const int WorldMonstersPerStage = 5;
    public const int DragonSkills = 8;
    public const int DragonAtlas = 9;

    // DungeonType values
    private const int NormalDungeon3 = 2, GoldDungeon = 5, FireDungeon = 6, TreasureDungeonType = 13;

    public Table Monster { get; } = new(Schemas.Monster);
    public Table DungeonMonster { get; } = new(Schemas.DungeonMonster);
    public Table Week { get; } = new(Schemas.WeekDungeon);
    public Table Treasure { get; } = new(Schemas.TreasureDungeon);
    public Table WorldMap { get; } = new(Schemas.WorldMap);
    public Table WorldDungeon { get; } = new(Schemas.WorldDungeon);
    public Table DragonRaid { get; } = new(Schemas.DragonRaid);
    public Table DropPer { get; } = new(Schemas.DungeonDropPer);

    /// <summary>
    /// Next free monster key, starting at 1 and shared by all sections. Adding a monster early on
    /// shifts the keys of those added later.
    /// </summary>
    private int _nextKey = 1;

    /// <summary>
    /// Name is a text key, not the text itself; AddNames has to generate the same key.
    /// </summary>
    private sealed record MonsterSpec(string Name, int Atlas, string Skin, int Attribute);

    /// <summary>
    /// Reordering the calls that add monsters renumbers the keys. The drop table and the names use
    /// no keys.
    /// </summary>
    public static DungeonGenerator Generate(TextSet words, TextSet generated)
    {
        var gen = new DungeonGenerator();
        gen.NormalDungeons();
        gen.WeeklyDungeons();
        gen.TreasureRuns();
        gen.World();
        gen.Dragons();
        gen.DropTable();
        AddNames(words, generated);
        return gen;
    }

    // ---- monsters

    private static MonsterSpec Normal(int atlas, int n, int attribute) =>
        new($"MonsterName_{atlas}_{n}", atlas, ContentNames.Monster(atlas, n), attribute);

    /// <summary>
    /// Like Normal, but with the boss key and skin; n counts from 0 within the atlas.
    /// </summary>
    private static MonsterSpec Boss(int atlas, int n, int attribute) =>
        new($"BossName_{atlas}_{n}", atlas, ContentNames.Boss(atlas, n), attribute);

    /// <summary>
    /// Atlases are numbered from 1 and wrap round, so neighbouring blocks take neighbouring
    /// atlases. The salt shifts the starting point for a dungeon or for the second atlas.
    /// </summary>
    private static int AtlasFor(int block, int salt) => 1 + ((block + salt) % ContentNames.MonsterAtlasCount);

    /// <summary>
    /// Adds monsters as one key range. Hit points are level x per-level value, so the per-level
    /// value is set from the block's first hit points and each floor's level carries the rest.
    /// </summary>
    private (int min, int max, int perLevel) AddRange(IReadOnlyList<MonsterSpec> specs, double x, double hpFactor,
        double goldFactor, double expFactor, double defFactor = 1, int dexBonus = 0, bool healer = false)
    {
        // For 40 hit points this gives 1 per level, and the floor's level carries all 40. For
        // 250,000,000 it gives 250, and the level is 1,000,000. That keeps both numbers well
        // inside an int.
        var perLevel = Curves.HpPerLevel(Curves.MonsterHp(x) * hpFactor);
        var first = _nextKey;
        for (var i = 0; i < specs.Count; i++)
        {
            var s = specs[i];
            // Only the last monster of the list can be the healer; it heals 3 % of the hit points
            // at x.
            var heals = healer && i == specs.Count - 1;
            // Hp stays 0, so hit points come from the level alone. Apart from healing, the
            // monsters of a range differ only in name, atlas, skin and attribute, which lets a
            // placement row give one level for the whole range.
            Monster.Add(("Row", Monster.Count), ("MonsterIndex", _nextKey++), ("MonsterName", s.Name),
                ("PrefabName", ContentNames.MonsterAtlas(s.Atlas)), ("PrefabSkinName", s.Skin), ("Hp", 0),
                ("HpLevelPerAcc", perLevel), ("Def", Curves.Clamp32(Curves.MonsterDef(x) * defFactor)),
                ("DefLevelPerAcc", 0), ("Dex", Math.Min(60, Curves.MonsterDex(x) + dexBonus)), ("DexLevelPerAcc", 0),
                ("isHealer", heals ? 1 : 0), ("Heal", heals ? Curves.Clamp32(Curves.MonsterHp(x) * hpFactor * 0.03) : 0),
                ("HealLevelPerAcc", 0), ("HealSec", heals ? 4 : 0),
                ("Exp", Curves.Clamp32(Curves.MonsterExp(x) * expFactor)), ("ExpLevelPerAcc", 0),
                ("Gold", Curves.Clamp32(Curves.MonsterGold(x) * goldFactor)), ("GoldLevelPerAcc", 10),
                ("attributeType", s.Attribute));
        }
        // Both ends are inclusive: three monsters added from key 7 return 7 and 9.
        return (first, _nextKey - 1, perLevel);
    }

    // ---- normal and gold dungeons

    private void NormalDungeons()
    {
        for (var d = 0; d < NormalFloors.Length; d++)
        {
            var floors = NormalFloors[d];
            for (var block = 0; block < floors / 10; block++)
            {
                // Power of the block's first floor: block 0 of dungeon 1 starts at 501. Gold,
                // experience and defence are fixed here for the ten floors, while hit points rise
                // with each floor through its level.
                var x0 = 500.0 * d + block * 10 + 1;
                var a1 = AtlasFor(block, 2 * d);
                var a2 = AtlasFor(block, 2 * d + 1);
                // Attributes run from 0 to 6, so they repeat after seven blocks.
                var attr = (block + d) % 7;
                // Steps of 5 modulo 12 visit all twelve skins before repeating: 0, 5, 10, 3 and so
                // on. The two monsters from atlas a1 are 7 apart, so they never share a skin.
                // Healers appear from block 5, which is floor 51.
                var normal = AddRange(
                [
                    Normal(a1, (block * 5) % 12, attr), Normal(a2, (block * 5 + 3) % 12, (attr + 1) % 7),
                    Normal(a1, (block * 5 + 7) % 12, (attr + 2) % 7),
                ], x0, 1, 1, 1, healer: block >= 5);
                // Dungeon type 2 has a boss on every floor, so its bosses get 3 times the hit
                // points and not the 6 of a tenth-floor boss.
                var bossHp = d == NormalDungeon3 ? 3.0 : 6.0;
                var boss = AddRange([Boss(a1, block % 4, attr), Boss(a2, (block + 1) % 4, (attr + 3) % 7)],
                    x0, bossHp, 4, 3, 1.5);
                // Floors count from 1: block 2 covers 21 to 30, and only 30 is a multiple of ten.
                for (var f = block * 10 + 1; f <= block * 10 + 10; f++)
                {
                    var x = 500.0 * d + f;
                    var isBoss = d == NormalDungeon3 || f % 10 == 0;
                    var range = isBoss ? boss : normal;
                    // Must use the factor that was given to AddRange for the same range.
                    var hp = Curves.MonsterHp(x) * (isBoss ? bossHp : 1);
                    var stones = Curves.Stones(x);
                    // A limit of 0 goes with ordinary floors; bosses get 30 s in the first dungeon
                    // and 50 s in the fifth. Boss floors triple both ends of the stone range.
                    AddFloor(d, f, range, Curves.HpLevel(hp, range.perLevel), isBoss, isBoss ? 30 + 5 * d : 0,
                        isBoss ? (stones.min * 3, stones.max * 3) : stones);
                }
            }
        }

        // The gold dungeon: a hundred monsters in 150 s, worth far more gold than their floor.
        for (var block = 0; block < GoldFloors / 10; block++)
        {
            // The same line as 20 + f * 12 below, taken at the block's first floor: 32 for floor
            // 1, rising to 1220 at floor 100. Change both together.
            var x0 = 20 + (block * 10 + 1) * 12.0;
            var a1 = AtlasFor(block, 5);
            var a2 = AtlasFor(block, 6);
            // The factors are half the hit points, ten times the gold and normal experience. The
            // three skins stay the same, and only the atlases change from block to block.
            var range = AddRange([Normal(a1, 11, 6), Normal(a2, 10, 6), Normal(a1, 9, 6)], x0, 0.5, 10, 1);
            for (var f = block * 10 + 1; f <= block * 10 + 10; f++)
            {
                var hp = Curves.MonsterHp(20 + f * 12.0) * 0.5;
                // No boss, no time limit in the row and no attribute stones.
                AddFloor(GoldDungeon, f, range, Curves.HpLevel(hp, range.perLevel), false, 0, (0, 0));
            }
        }
    }

    /// <summary>
    /// The level only makes sense with the range it was computed for, since the total is level x
    /// that range's per-level value. Index is the row count before the add, so it starts at 0.
    /// </summary>
    private void AddFloor(int type, int floor, (int min, int max, int perLevel) range, int level, bool boss, int limit,
        (int min, int max) stones) =>
        DungeonMonster.Add(("Index", DungeonMonster.Count), ("mDungeonType", type), ("Order", floor),
            ("MonsterIndexMin", range.min), ("MonsterIndexMax", range.max), ("MonsterLevel", level),
            ("isBoss", boss ? 1 : 0), ("LimitTime", limit), ("AttributeStoneMin", stones.min),
            ("AttributeStoneMax", stones.max));

    /// <summary>Party DPS band of a run: below the minimum the party hits at half strength, above the maximum at 1.3.</summary>
    private static (int min, int mid, int max) DpsBand(double totalHp, double seconds)
    {
        // Damage per second needed to clear the run in the given time: 4000 hit points in 40 s
        // give 50, 100 and 200.
        var mid = totalHp / seconds;
        return (Curves.Clamp32(mid * 0.5), Curves.Clamp32(mid), Curves.Clamp32(mid * 2));
    }

    // ---- weekly attribute dungeons (types 6-12; 12 is the neutral one)

    private void WeeklyDungeons()
    {
        for (var type = FireDungeon; type <= 12; type++)
        {
            // Types 6 to 12 become attributes 0 to 6.
            var element = type - FireDungeon;
            for (var stage = 0; stage < WeeklyStages; stage++)
            {
                // Runs from 40 at stage 0 to 895 at stage 19.
                var x = 40 + stage * 45.0;
                var a1 = AtlasFor(stage, element);
                var a2 = AtlasFor(stage, element + 4);
                var normal = AddRange([Normal(a1, (stage + element) % 12, element), Normal(a2, (stage + element + 6) % 12, element)],
                    x, 0.8, 1, 1);
                // The hit-point factor 4 is 0.8 * 5, the same total as hp * 5 in the rows below.
                var boss = AddRange([Boss(a1, stage % 4, element), Boss(a2, (stage + 2) % 4, element)], x, 4, 3, 3, 1.5);
                var hp = Curves.MonsterHp(x) * 0.8;
                // Nine ordinary monsters and a boss worth five make 14 * hp, to be cleared in 40
                // s.
                var band = DpsBand(hp * (WeeklyMonstersPerStage - 1) + hp * 5, 40);
                for (var i = 0; i < WeeklyMonstersPerStage; i++)
                {
                    var isBoss = i == WeeklyMonstersPerStage - 1;
                    var range = isBoss ? boss : normal;
                    var stones = isBoss ? (10 + 5 * stage, 20 + 10 * stage) : (2 + stage, 5 + 2 * stage);
                    // Ten rows share a stage, with the boss last. nFloor counts from 0 here,
                    // unlike Order in the normal dungeons, and the DPS band is repeated on all
                    // ten.
                    Week.Add(("nIndex", Week.Count), ("mDungeonType", type), ("nFloor", stage),
                        ("MonsterIndexMin", range.min), ("MonsterIndexMax", range.max),
                        ("nMonsterLevel", Curves.HpLevel(isBoss ? hp * 5 : hp, range.perLevel)), ("bisBoss", isBoss ? 1 : 0),
                        ("nLimitTime", isBoss ? 30 : 0), ("AttributeStoneMin", stones.Item1),
                        ("AttributeStoneMax", stones.Item2), ("nMinDPS", band.min), ("nMidDPS", band.mid),
                        ("nMaxDPS", band.max));
                }
            }
        }
    }

    // ---- treasure dungeon

    private void TreasureRuns()
    {
        for (var floor = 0; floor < TreasureFloors; floor++)
        {
            // Runs from 30 on floor 0 to 1119 on floor 99.
            var x = 30 + floor * 11.0;
            var a1 = AtlasFor(floor, 3);
            var a2 = AtlasFor(floor, 7);
            var attr = floor % 7;
            var normal = AddRange([Normal(a1, (floor + 2) % 12, attr), Normal(a2, (floor + 8) % 12, (attr + 3) % 7)], x, 1, 1, 1);
            var boss = AddRange([Boss(a1, (floor + 1) % 4, attr), Boss(a2, (floor + 3) % 4, (attr + 3) % 7)], x, 5, 3, 3, 1.5);
            var hp = Curves.MonsterHp(x);
            // Four ordinary monsters and a boss worth five: 9 * hp in 30 s.
            var band = DpsBand(hp * (TreasureMonstersPerFloor - 1) + hp * 5, 30);
            // Whole-number division makes the chances move in steps: floor 0 has 75, 20 and 5,
            // floor 99 has 26, 53 and 14. The limits 20 and 55 are not reached within 100 floors.
            var star3 = Math.Max(20, 75 - floor / 2);
            var star4 = Math.Min(55, 20 + floor / 3);
            var star5 = 5 + floor / 10;
            var gold = Curves.Clamp32(Curves.MonsterGold(x) * 40);
            // Gives 1 for floors 0 to 33, 2 for 34 to 67 and 3 for 68 to 99.
            var inability = 1 + floor / 34;
            for (var i = 0; i < TreasureMonstersPerFloor; i++)
            {
                var isBoss = i == TreasureMonstersPerFloor - 1;
                var range = isBoss ? boss : normal;
                // Rewards and DPS band belong to the floor but are repeated on its five rows.
                Treasure.Add(("nIndex", Treasure.Count), ("mDungeonType", TreasureDungeonType), ("nFloor", floor),
                    ("MonsterIndexMin", range.min), ("MonsterIndexMax", range.max),
                    ("nMonsterLevel", Curves.HpLevel(isBoss ? hp * 5 : hp, range.perLevel)), ("bisBoss", isBoss ? 1 : 0),
                    ("nLimitTime", isBoss ? 25 : 0), ("nRewardStar3Percent", star3), ("nRewardStar4Percent", star4),
                    ("nRewardStar5Percent", star5), ("nRewardGold", gold), ("nMinDPS", band.min),
                    ("nMidDPS", band.mid), ("nMaxDPS", band.max), ("nInability", inability));
            }
        }
    }

    // ---- world map

    private void World()
    {
        for (var d = 0; d < Difficulties; d++)
        {
            for (var w = 0; w < Worlds; w++)
            {
                for (var s = 0; s < Stages; s++)
                {
                    // Power rises by 3 a stage and carries on across difficulties: the last stage
                    // of difficulty 0 is at 647, the first of difficulty 1 at 650.
                    var x = 50 + (w * Stages + s) * 3.0 + 600 * d;
                    var gold = Curves.MonsterGold(x);
                    // Number of rune levels that can drop: 1 in the first world of difficulty 0, 5
                    // in its last, and cut from 11 to 10 in the last world of difficulty 2.
                    var runeLevels = Math.Min(10, 1 + w / 2 + 3 * d);
                    // Built as a list because the numbered rune columns are added in a loop.
                    var values = new List<(string, object)>
                    {
                        ("nIndex", WorldMap.Count), ("eDifficulty", d), ("nWorld", w), ("nStage", s),
                        ("nGoldMin", Curves.Clamp32(gold * 20)), ("nGoldMax", Curves.Clamp32(gold * 30)),
                        ("nNeedTicket", 2 + w / 3 + d),
                    };
                    for (var i = 0; i < WorldMapRunes; i++)
                    {
                        values.Add(($"vRuneIndex{i}", i + 1));
                        // Each weight is 0.55 times the one before, starting 1000, 550. Levels
                        // that cannot drop yet get 0, so the columns are still filled.
                        values.Add(($"vRunePer{i}", i < runeLevels ? (int)Math.Round(1000 * Math.Pow(0.55, i)) : 0));
                    }
                    values.Add(("nTotalRunePer", 10 + 2 * w + 5 * d));
                    WorldMap.Add([.. values]);

                    // w * 2 + s / 10 counts half worlds, so the atlases change after every ten
                    // stages.
                    var a1 = AtlasFor(w * 2 + s / 10, d * 3);
                    var a2 = AtlasFor(w * 2 + s / 10, d * 3 + 5);
                    var attr = (w + s) % 7;
                    var normal = AddRange([Normal(a1, (s + w) % 12, attr), Normal(a2, (s + w + 5) % 12, (attr + 2) % 7)], x, 1, 1, 1);
                    var boss = AddRange([Boss(a1, (s + d) % 4, attr), Boss(a2, (s + d + 1) % 4, attr)], x, 6, 3, 3, 1.5);
                    var hp = Curves.MonsterHp(x);
                    // Four ordinary monsters and a boss worth six: 10 * hp in 30 s. The 6 also
                    // appears in the boss range and in the level below.
                    var band = DpsBand(hp * (WorldMonstersPerStage - 1) + hp * 6, 30);
                    for (var i = 0; i < WorldMonstersPerStage; i++)
                    {
                        var isBoss = i == WorldMonstersPerStage - 1;
                        var range = isBoss ? boss : normal;
                        WorldDungeon.Add(("nIndex", WorldDungeon.Count), ("eDifficulty", d), ("nWorld", w), ("nStage", s),
                            ("nOrder", i), ("MonsterIndexMin", range.min), ("MonsterIndexMax", range.max),
                            ("nMonsterLevel", Curves.HpLevel(isBoss ? hp * 6 : hp, range.perLevel)),
                            ("bisBoss", isBoss ? 1 : 0), ("nLimitTime", isBoss ? 40 : 0), ("nMinDPS", band.min),
                            ("nMidDPS", band.mid), ("nMaxDPS", band.max));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Number of vRuneIndex and vRunePer column pairs, numbered from 0, while the rune index stored
    /// in them starts at 1.
    /// </summary>
    private const int WorldMapRunes = 10;

    // ---- dragon raid

    private void Dragons()
    {
        // DragonSkillType: DexUp 1 and DefUp 2 fight tougher dragons, HpUp 3 a bigger one
        const int dexUp = 1, defUp = 2, hpUp = 3;
        for (var d = 0; d < Difficulties; d++)
        {
            // Powers 800, 1400 and 2000 for the three difficulties.
            var x = 800 + 600.0 * d;
            // The 80 is repeated as the hit-point factor in Set; keep the two equal.
            var hp = Curves.MonsterHp(x) * 80;
            (int min, int max, int perLevel) Set(double defFactor, int dex) => AddRange(
                Enumerable.Range(0, 7).Select(a => new MonsterSpec($"DragonName_{a}", DragonAtlas, ContentNames.Dragon(a), a)).ToList(),
                x, 80, 20, 5, defFactor, dex);
            // Seven dragons, one per attribute, in three variants: 21 monsters per difficulty. At
            // x = 800 the curve gives 5 evasion, so the plain set has 10 and the agile one 30.
            var plain = Set(2, 5);
            var agile = Set(2, 25);
            var armoured = Set(8, 5);
            for (var skill = 0; skill < DragonSkills; skill++)
            {
                // The other skills, hpUp included, fight the plain set.
                var range = skill == dexUp ? agile : skill == defUp ? armoured : plain;
                // The larger dragon needs no monsters of its own: a level 1.5 times as high on the
                // plain range does it.
                DragonRaid.Add(("nIndex", DragonRaid.Count), ("nOrder", skill), ("eDifficulty", d), ("eDragonSkillType", skill),
                    ("MonsterIndexMin", range.min), ("MonsterIndexMax", range.max),
                    ("nMonsterLevel", Curves.HpLevel(skill == hpUp ? hp * 1.5 : hp, range.perLevel)), ("bisBoss", 1),
                    ("nLimitTime", 60));
            }
        }
    }

    // ---- boss-drop grades (weights of Star1, Star2, Star3 by floor band)

    private static readonly (int floor, int[] weights)[][] DropBands =
    [
        [(500, [945, 0, 0]), (1200, [890, 100, 10]), (2000, [835, 150, 15])],
        [(500, [939, 55, 6]), (1000, [878, 110, 12]), (1500, [816, 165, 19])],
        [(300, [790, 200, 10]), (700, [730, 250, 20]), (1000, [670, 300, 30])],
        [(150, [945, 50, 5]), (350, [890, 100, 10]), (500, [835, 150, 15])],
        [(150, [800, 100, 100]), (350, [600, 200, 200]), (500, [400, 300, 300])],
    ];

    /// <summary>
    /// The position in DropBands is the dungeon type. Bands are written in rising floor order, one
    /// row each.
    /// </summary>
    private void DropTable()
    {
        for (var d = 0; d < DropBands.Length; d++)
        {
            foreach (var (floor, w) in DropBands[d])
            {
                DropPer.Add(("Row", DropPer.Count), ("DungeonType", d), ("nFloor", floor), ("n1Star", w[0]),
                    ("n2Star", w[1]), ("n3Star", w[2]));
            }
        }
    }

    private static void AddNames(TextSet words, TextSet generated)
    {
        // Walks the atlases from 1, as AtlasFor does, and monsters and bosses from 0. The keys
        // must match those built by Normal and Boss.
        for (var atlas = 1; atlas <= ContentNames.MonsterAtlasCount; atlas++)
        {
            for (var n = 0; n < ContentNames.MonstersPerAtlas; n++)
            {
                generated.Add($"MonsterName_{atlas}_{n}",
                    words.Compose("MonsterNameFormat", $"MonsterRegion_{atlas}", $"MonsterKind_{n}"), "monsters");
            }
            for (var n = 0; n < ContentNames.BossesPerAtlas; n++)
            {
                // Bosses borrow a monster kind three apart, so bosses 0, 1 and 2 use kinds 1, 4
                // and 7, and add a title of their own.
                generated.Add($"BossName_{atlas}_{n}",
                    words.Compose("BossNameFormat", $"MonsterRegion_{atlas}", $"MonsterKind_{(n * 3 + 1) % 12}", $"BossTitle_{n}"),
                    "monsters");
            }
        }
        // One name per attribute, matching the seven dragons in Dragons; the three variants and
        // all difficulties share them.
        for (var a = 0; a < 7; a++)
        {
            generated.Add($"DragonName_{a}", words.Compose("DragonNameFormat", $"WeaponElement_{a}"), "monsters");
        }
    }
}
