/*
 * Turns a dungeon kind into the sheet path and picture name of its background. Awake fills
 * vDungeonMapSprites with one entry per path of SheetPaths, and GetMapSprite picks a pair of sheet
 * index and picture index to look up in that list. The world map and the dragon raid have no fixed
 * pair: theirs comes from the current world index and from today's dragon attribute in
 * DataManager. The pairs are plain positions, so the order of SheetPaths must match them.
 */
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Dungeon;

/// <summary>One background picture: the sheet's asset path and the picture's name in it.</summary>
public readonly record struct MapSprite(string Atlas, string Name);

/// <summary>
/// The dungeon backgrounds: ten sheets of two pictures each, loaded once, and the picture of a
/// dungeon kind (the world map by world, the dragon raid by today's dragon attribute).
/// </summary>
public sealed class MapManager : Component
{
    public const string ObjectName = "MapManager";

    /// <summary>The sheets in the design's order.</summary>
    public static readonly string[] SheetPaths =
    [
        "Sprite/Background/NormalMap1", "Sprite/Background/NormalMap2", "Sprite/Background/NormalMap3",
        "Sprite/Background/RebirthMap", "Sprite/Background/AttributeMap1", "Sprite/Background/AttributeMap2",
        "Sprite/Background/AttributeMap3", "Sprite/Background/MixMap1", "Sprite/Background/MixMap2",
        "Sprite/Background/MixMap3",
    ];

    private static readonly WorldLocal<MapManager?> s_instance = new();

    /// <summary>Per sheet, its pictures (two each).</summary>
    public List<MapSprite[]> vDungeonMapSprites = [];

    public static MapManager instance => Managers.Get(s_instance, ObjectName);

    protected override void Awake()
    {
        // A manager that is already registered keeps its place; a second one does not replace it.
        s_instance.Value ??= this;
        vDungeonMapSprites = new List<MapSprite[]>(SheetPaths.Length);
        var atlases = UiServices.Of(World).Atlases;
        foreach (var path in SheetPaths)
        {
            // The last part of the path names the pictures: "Sprite/Background/MixMap1" gives
            // "MixMap1_0" and "MixMap1_1".
            var name = path[(path.LastIndexOf('/') + 1)..];
            // A missing sheet is logged but still gets its entry below, because skipping it would
            // shift the index of each sheet after it.
            if (atlases.Get(path) is null)
            {
                Log.Warning($"QuillmarGames background sheet '{path}' is missing");
            }
            vDungeonMapSprites.Add([new MapSprite(path, name + "_0"), new MapSprite(path, name + "_1")]);
        }
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the slot, so destroying another one leaves the
        // registration alone.
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>The background of a dungeon kind.</summary>
    public MapSprite GetMapSprite(DungeonType type)
    {
        var dm = DataManager.instance;
        // Each pair is the position in SheetPaths and then 0 or 1 for the picture: the gold
        // dungeon's (7, 0) is "MixMap1_0".
        var (sheet, picture) = type switch
        {
            DungeonType.NormalDungeon1 => (0, 0),
            DungeonType.NormalDungeon2 => (1, 1),
            DungeonType.NormalDungeon3 => (2, 0),
            DungeonType.RebirthDungeon => (1, 0),
            DungeonType.MagicDungeon => (2, 1),
            DungeonType.GoldDungeon => (7, 0),
            DungeonType.FireDungeon => (4, 0),
            DungeonType.WaterDungeon => (4, 1),
            DungeonType.ThunderDungeon => (5, 0),
            DungeonType.EarthDungeon => (5, 1),
            DungeonType.DarkDungeon => (6, 0),
            DungeonType.LightDungeon => (6, 1),
            DungeonType.NoneDungeon => (0, 0),
            DungeonType.TreasureDungeon => (9, 0),
            DungeonType.WorldDungeon => WorldPicture(dm.mWorldMapNowWorldIndex),
            DungeonType.DragonRaid => DragonPicture(TodayDragon(dm)),
            _ => (0, 0),
        };
        return vDungeonMapSprites[sheet][picture];
    }

    /// <summary>
    /// The unsigned comparison rejects negative and too large difficulties in one test. Both then
    /// yield Max, which has no arm in DragonPicture and so gets its last picture, (3, 1).
    /// </summary>
    private static AttributeType TodayDragon(DataManager dm)
    {
        var d = (int)dm.mDifficultyType;
        return (uint)d < (uint)dm.mTodayDragonAttributeType.Length ? dm.mTodayDragonAttributeType[d] : AttributeType.Max;
    }

    /// <summary>
    /// Worlds 0 to 8 have a picture each; any other number, negative ones included, falls to (9,
    /// 0), the picture the treasure dungeon uses too.
    /// </summary>
    private static (int, int) WorldPicture(int world) => world switch
    {
        0 => (0, 0),
        1 => (4, 0),
        2 => (5, 0),
        3 => (6, 0),
        4 => (6, 1),
        5 => (4, 1),
        6 => (5, 1),
        7 => (8, 0),
        8 => (8, 1),
        _ => (9, 0),
    };

    /// <summary>
    /// The six elements share the pictures of their own attribute dungeons. Sheet 3 is reached only
    /// from here, for Neutral and for whatever is left over.
    /// </summary>
    private static (int, int) DragonPicture(AttributeType attribute) => attribute switch
    {
        AttributeType.Fire => (4, 0),
        AttributeType.Water => (4, 1),
        AttributeType.Thunder => (5, 0),
        AttributeType.Earth => (5, 1),
        AttributeType.Dark => (6, 0),
        AttributeType.Light => (6, 1),
        AttributeType.Neutral => (3, 0),
        _ => (3, 1),
    };
}
