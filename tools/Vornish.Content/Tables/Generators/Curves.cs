namespace Vornish.Content.Tables.Generators;

/// <summary>
/// The balance curves shared by the generators (documented in content/README.md). "Power" x is a
/// global floor: floor f of normal dungeon k sits at x = 500 k + f, so every dungeon opens at
/// the strength that its opening condition asks for.
/// </summary>
public static class Curves
{
    /// <summary>Hit points of an ordinary monster at power x: 40 at x = 1, then 4 % a floor to 100,
    /// 1.5 % to 500, 0.8 % to 1000 and 0.25 % beyond (see content/README.md).</summary>
    public static double MonsterHp(double x)
    {
        x = Math.Max(1, x);
        double lnHp = Math.Log(40);
        lnHp += Math.Log(1.04) * (Math.Min(x, 100) - 1);
        if (x > 100)
        {
            lnHp += Math.Log(1.015) * (Math.Min(x, 500) - 100);
        }
        if (x > 500)
        {
            lnHp += Math.Log(1.008) * (Math.Min(x, 1000) - 500);
        }
        if (x > 1000)
        {
            lnHp += Math.Log(1.0025) * (x - 1000);
        }
        return Math.Exp(lnHp);
    }

    /// <summary>Gold of an ordinary kill: grows slower than hit points, so upgrades stay worth chasing.</summary>
    public static double MonsterGold(double x) => 5 * Math.Pow(MonsterHp(x), 0.52);

    /// <summary>Weapon and party experience of an ordinary kill.</summary>
    public static double MonsterExp(double x) => 20 * Math.Pow(1.0025, x) * (1 + x / 40);

    /// <summary>Attribute stones of an ordinary kill (range, max exclusive as the dungeon draws it).</summary>
    public static (int min, int max) Stones(double x) => (1 + (int)(x / 150), 3 + (int)(x / 60));

    /// <summary>Defence: a small flat cut of every hit.</summary>
    public static int MonsterDef(double x) => (int)Math.Round(0.5 * Math.Sqrt(MonsterHp(x)));

    /// <summary>Evasion percent: none for the first 100 floors, then up to 15 %.</summary>
    public static int MonsterDex(double x) => (int)Math.Clamp((x - 100) / 120, 0, 15);

    public static int Clamp32(double v) => (int)Math.Clamp(Math.Round(v), int.MinValue, 2_000_000_000);

    /// <summary>
    /// Splits a hit-point target into the monster's per-level value and the floor's level, since
    /// the table keeps both as 32-bit ints and hit points = level x per-level value.
    /// </summary>
    public static int HpPerLevel(double bandStartHp) => Clamp32(Math.Max(1, Math.Ceiling(bandStartHp / 1_000_000)));

    public static int HpLevel(double hp, int perLevel) => Clamp32(Math.Max(1, hp / perLevel));
}
