namespace Vornish.Content.Shared;

/// <summary>
/// The picture names that the design tables hand to the art. The table generators take their
/// names from here and the art generator draws every one of them, so the two never drift apart.
/// </summary>
public static class ContentNames
{
    /// <summary>Weapon silhouettes, in the order of the weapon catalogue's kinds.</summary>
    public static readonly string[] WeaponKinds = ["sword", "greatsword", "axe", "spear", "bow", "staff", "dagger", "hammer"];

    public const int Grades = 7;
    public const int Attributes = 7;

    /// <summary>A regular weapon's picture: kind, grade 0-6, attribute 0-6.</summary>
    public static string Weapon(string kind, int grade, int attribute) => $"weapon_{kind}_{grade}_{attribute}";

    public const int LegendWeaponCount = 32;
    public static string LegendWeapon(int n) => $"weapon_legend_{n}";

    /// <summary>Sale-only and disassembly-only materials.</summary>
    public const int MaterialCount = 16;
    public static string Material(int n) => $"item_material_{n}";

    /// <summary>Reinforcement items, one per grade.</summary>
    public static string ReinforceItem(int grade) => $"item_reinforce_{grade}";

    public const int SkillImageCount = 64;
    public static string SkillImage(int n) => $"skill_{n}";

    /// <summary>Monster atlases "Prefab/Atlas/Monster1".."Monster9"; 9 also holds the dragons.</summary>
    public const int MonsterAtlasCount = 9;
    public static string MonsterAtlas(int atlas) => $"Monster{atlas}";
    public const int MonstersPerAtlas = 12;
    public const int BossesPerAtlas = 4;
    public static string Monster(int atlas, int n) => $"monster{atlas}_{n}";
    public static string Boss(int atlas, int n) => $"monster{atlas}_boss{n}";

    /// <summary>Dragon of an attribute 0-6, in atlas "Monster9".</summary>
    public static string Dragon(int attribute) => $"monster100_{attribute}";

    /// <summary>Hero portraits live in atlas "Hero", named by number as the game computes them.</summary>
    public const string HeroAtlas = "Hero";

    /// <summary>Jobs from this index up are the special (store) jobs, with a single portrait each.</summary>
    public const int FirstSpecialJob = 24;

    /// <summary>A regular job has one portrait per reinforcement 0-4.</summary>
    public const int JobReinforceSteps = 5;

    /// <summary>The portrait of hero <paramref name="hero"/> without a job; -1 gives "0", the unknown hero of a ranking.</summary>
    public static string HeroPortrait(int hero) => Number(hero + 1);

    /// <summary>The number before a regular job's first portrait (sprite index 0, reinforcement 0).</summary>
    public const int JobPortraitBase = 16;

    /// <summary>A special job's portrait is this plus its sprite index.</summary>
    public const int SpecialJobPortraitBase = 116;

    public static string JobPortrait(int spriteIndex, int reinforce) =>
        Number(JobPortraitBase + (JobReinforceSteps * spriteIndex) + reinforce);

    public static string SpecialJobPortrait(int spriteIndex) => Number(spriteIndex + SpecialJobPortraitBase);

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static IEnumerable<string> AllWeaponPictures()
    {
        foreach (var k in WeaponKinds)
        {
            for (var g = 0; g < Grades; g++)
            {
                for (var a = 0; a < Attributes; a++)
                {
                    yield return Weapon(k, g, a);
                }
            }
        }
        for (var i = 0; i < LegendWeaponCount; i++)
        {
            yield return LegendWeapon(i);
        }
        for (var i = 0; i < MaterialCount; i++)
        {
            yield return Material(i);
        }
        for (var g = 0; g < Grades; g++)
        {
            yield return ReinforceItem(g);
        }
    }
}
