using QMData;
using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Weapons;

/// <summary>
/// Transcendence, the skill slots' locks, the legend forge's unlock conditions, the collection's
/// uncovered groups, and the lock and dungeon marks the player puts on a weapon.
/// </summary>
public sealed partial class Weapons
{
    /// <summary>Locks a weapon against sale, disassembly and mixing, or frees it; the lock now on.</summary>
    public bool ToggleLock(UniversalObject uo)
    {
        _host.WeaponChanging(uo);
        uo.stat.mLock = !uo.stat.mLock;
        _changed?.Invoke();
        Announce(uo);
        return uo.stat.mLock;
    }

    /// <summary>Records on a listed weapon the dungeon in view where a party slot drew it (nothing for an unlisted one).</summary>
    public void MarkDrawnIn(int uniqueIndex, DungeonType dungeon)
    {
        if (Find(uniqueIndex) is { } uo)
        {
            _host.WeaponChanging(uo);
            uo.eDungeonType = dungeon;
        }
    }

    // ---- transcendence -----------------------------------------------------------------------------

    /// <summary>
    /// The transcendence thresholds of a weapon: the cumulative experience that reaches levels 31 to
    /// 39, from its template's forge row; null when the tables have none (nothing can be transcended).
    /// </summary>
    public int[]? TranscendThresholds(UniversalObject uo)
    {
        if (_host.LegendForgeTable is not { } forge || forge.mData.Count == 0)
        {
            return null;
        }
        var t = forge.GetDataFromNo(uo.ItemInfoIndex).vTranscendExp;
        return t is { Length: >= Common.TranscendMaxLevel } ? t : null;
    }

    /// <summary>
    /// The levels above <paramref name="level"/> (30 to 39) that <paramref name="exp"/> accumulated
    /// experience reaches: each threshold met or passed is one more, up to level 39.
    /// </summary>
    public static int TranscendLevelsReached(int[] thresholds, int level, long exp)
    {
        var b = Math.Clamp(level - 30, 0, Common.TranscendMaxLevel);
        var g = 0;
        while (b + g < Common.TranscendMaxLevel && b + g < thresholds.Length && exp >= thresholds[b + g])
        {
            g++;
        }
        return g;
    }

    /// <summary>
    /// Whether a free weapon can feed a transcendence of <paramref name="target"/>: fully reinforced,
    /// unlocked, four stars or more, and not the weapon itself.
    /// </summary>
    public static bool IsTranscendMaterial(UniversalObject target, UniversalObject uo)
    {
        var s = uo.stat;
        return uo.UniversalIndex != target.UniversalIndex && !s.mUseFlag && !s.mLock && s.sGrade > 3 && s.sReinforcement == s.sMaxReinforcement;
    }

    /// <summary>The transcend experience a material brings (its template's).</summary>
    public int TranscendExpOf(UniversalObject material) => _host.WeaponTable is { } weapons && weapons.IsExistWeapon(material.ItemInfoIndex) ? weapons.GetWeaponInfo(material.ItemInfoIndex).mTranscendExp : 0;

    /// <summary>
    /// The gold a transcendence costs for <paramref name="exp"/> experience fed: the price of the
    /// next level's row scaled from its threshold to the experience; 0 at the top or without a row.
    /// </summary>
    public long TranscendGold(UniversalObject uo, long exp)
    {
        var s = uo.stat;
        if (exp <= 0 || TranscendThresholds(uo) is not { } t || _host.WeaponLevelTable is not { } levels)
        {
            return 0;
        }
        var b = s.sLevel - 30;
        if (b < 0 || b >= Common.TranscendMaxLevel || t[b] <= 0)
        {
            return 0;
        }
        if (!levels.mData.TryGetValue((Grade)(s.sGrade - 1), out var rows) || s.sLevel + 1 > rows.Count || s.sLevel < 0)
        {
            return 0;
        }
        var gold = rows[s.sLevel].mTranscendGold;
        return (long)(exp * (float)gold / t[b]);
    }

    /// <summary>
    /// Transcends a weapon with the chosen materials for <paramref name="gold"/>, paid through the
    /// wallet so that the HUD shows it: the materials' experience is added, every threshold reached
    /// is a level, the attack is worked out again, and the materials are used up (their runes come
    /// back to the rune inventory). Returns the levels gained; -1, with nothing paid or changed, when
    /// the gold is short or the weapon has no thresholds.
    /// </summary>
    public int TranscendWeapon(UniversalObject uo, IReadOnlyList<UniversalObject> materials, long gold)
    {
        if (TranscendThresholds(uo) is not { } t || !_wallet.TrySpendGold(gold))
        {
            return -1;
        }
        _host.WeaponChanging(uo);
        var s = uo.stat;
        var added = 0L;
        foreach (var m in materials)
        {
            added += TranscendExpOf(m);
        }
        s.sTranscendExp = (int)Math.Min(int.MaxValue, s.sTranscendExp + added);
        var g = TranscendLevelsReached(t, s.sLevel, s.sTranscendExp);
        s.sLevel += g;
        uo.AttackRefresh();
        foreach (var m in materials.ToArray())
        {
            Consume(m.UniversalIndex);
        }
        _changed?.Invoke();
        Announce(uo);
        return g;
    }

    /// <summary>Whether passive slot <paramref name="slot"/> waits for more reinforcement (slot 0 never does).</summary>
    public static bool IsSkillSlotLocked(UniversalObject uo, int slot) => slot >= 1 && uo.stat.sReinforcement < slot + 1;

    // ---- the legend forge --------------------------------------------------------------------------

    /// <summary>A condition slot in use: a value other than -1, or a target other than 0.</summary>
    public static bool IsLegendConditionPresent(int target, int value) => value != -1 && target != 0;

    /// <summary>
    /// Whether one unlock condition holds: an empty slot of the two counting kinds always does;
    /// otherwise the target's count of that kind must reach the value; any other kind never holds.
    /// </summary>
    public bool LegendConditionHolds(LegendForgeOpenType kind, int target, int value)
    {
        if (kind is not (LegendForgeOpenType.GetCount or LegendForgeOpenType.Reinforce))
        {
            return false;
        }
        return value == -1 || LegendForgeCount(target, kind) >= value;
    }

    /// <summary>A condition slot (0-2) of a forge row.</summary>
    public static (LegendForgeOpenType Kind, int Target, int Value) LegendCondition(in LegendForgeData row, int slot) => slot switch
    {
        0 => (row.eOpenType1, row.nTarget1, row.nConditionValue1),
        1 => (row.eOpenType2, row.nTarget2, row.nConditionValue2),
        _ => (row.eOpenType3, row.nTarget3, row.nConditionValue3),
    };

    /// <summary>Whether a forge entry can be bought: the first always; any other once its three conditions hold.</summary>
    public bool IsLegendForgeUnlocked(int entry)
    {
        if (entry == 0)
        {
            return true;
        }
        if (_host.LegendForgeTable is not { } forge || (uint)entry >= (uint)forge.mData.Count)
        {
            return false;
        }
        var row = forge.mData[entry];
        for (var k = 0; k < 3; k++)
        {
            var (kind, target, value) = LegendCondition(row, k);
            if (!LegendConditionHolds(kind, target, value))
            {
                return false;
            }
        }
        return true;
    }

    // ---- the collection ----------------------------------------------------------------------------

    /// <summary>Whether the collection shows a template's group uncovered: group 0 always; another once a weapon of it was obtained.</summary>
    public bool IsCollected(in WeaponInfo w)
    {
        if (w.mGroup == 0)
        {
            return true;
        }
        return (uint)w.mGroup < (uint)UseInfo.Count && UseInfo[w.mGroup].nGetCount > 0;
    }

    /// <summary>The collection's page of a grade: the first template of each group, in table order; empty without the table.</summary>
    public List<WeaponInfo> CollectPage(int grade) =>
        _host.WeaponTable is { } weapons && weapons.mWeaponGradeData.TryGetValue((Grade)grade, out var page) ? page : [];
}
