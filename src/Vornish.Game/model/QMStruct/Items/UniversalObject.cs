using QMData;
using QMDefine;
using Vornish.Engine;

namespace QMStruct;

/// <summary>
/// What a weapon's own rules need from the game that holds the weapons: the loaded level table,
/// word before a weapon changes (a save being written keeps it as it was) and after (its screens
/// redraw), and of the forge experience its level-ups earn.
/// </summary>
public interface IWeaponKeeper
{
    WeaponLevelData? WeaponLevels { get; }

    void WeaponChanging(UniversalObject uo);

    /// <summary>The weapon's stats changed (levels won by experience).</summary>
    void WeaponChanged(UniversalObject uo);

    void FeedForge(long exp);
}

/// <summary>
/// One weapon: its stat block, seven skill slots (slot 0 active, 1-6 passive), at most one fitted
/// rune, its identity, the summed skill values per skill type and its effective attack range.
/// </summary>
public class UniversalObject
{
    private static readonly WorldLocal<IWeaponKeeper?> s_keeper = new();

    /// <summary>The keeper of the running world's weapons; without one a weapon's attack stays as it is.</summary>
    public static IWeaponKeeper? Keeper { get => s_keeper.Value; set => s_keeper.Value = value; }

    /// <summary>
    /// The shortest attack interval the game lets a weapon have: a design row with 0 (or less)
    /// would otherwise divide by zero in the DPS and attack every frame.
    /// </summary>
    public const float MinAttackInterval = 0.05f;

    /// <summary>
    /// An attack interval as the save keeps it, in whole thousandths of a second (written as
    /// (int)(seconds × 1000), read back × 0.001): a roll's finer part would be gone after the next
    /// start, and its DPS with it, so a new interval is kept this way from the roll on.
    /// </summary>
    public static float KeptInterval(float seconds) => (int)(seconds * 1000f) * 0.001f;

    /// <summary>The number of skill-type keys, spare ones included (0-46, 47-99 spare, 100-114).</summary>
    public const int SkillTypeCount = (int)SkillType.Max;

    public QMStatus stat;
    public UniversalType uType;
    public Dictionary<EquipmentType, UniversalObject>? vEquipment;
    public List<SkillItem> vSkill;
    public List<RuneItem> vRuneSlot;
    public int UniversalIndex;
    public int ItemInfoIndex;
    public DungeonType eDungeonType;
    public string SpriteName = "";
    public string UniversalName = "";

    // all 115 totals 0, shared by every weapon whose totals were never written: a loaded inventory
    // of thousands of weapons, most of which never see a refresh, keeps one array instead of one
    // each. Only the refresh writes totals, and it takes an array of its own before its first write.
    private static readonly SkillAbilityValue[] s_noTotals = new SkillAbilityValue[SkillTypeCount];

    private SkillAbilityValue[] _totals = s_noTotals;

    /// <summary>
    /// The skill totals, indexed by <see cref="SkillType"/> value (115 entries), read once per hit
    /// by the battle rules; read-only (only <see cref="SkillAbilityRefresh"/> computes them, and
    /// they are valid after it).
    /// </summary>
    public ReadOnlySpan<SkillAbilityValue> vSkillAbilityValue => _totals;
    public lMiniMax mFixAttack;
    public SkillUseState mActiveSkillUseState;
    public float mSkillCooltime;
    public float mSkillRetainTime;
    public bool mSelectItem;

    public UniversalObject()
    {
        eDungeonType = DungeonType.None;
        stat = new QMStatus();
        vSkill = [];
        mFixAttack = new lMiniMax(false);
        vRuneSlot = [];
        mSelectItem = false;
    }

    /// <summary>
    /// A copy of a weapon: identity, skills (each a new slot with a copy of its row) and every stat.
    /// Runes, skill totals and the selection mark are not copied.
    /// </summary>
    public UniversalObject(UniversalObject uo)
        : this()
    {
        uType = uo.uType;
        UniversalIndex = uo.UniversalIndex;
        ItemInfoIndex = uo.ItemInfoIndex;
        eDungeonType = uo.eDungeonType;
        SpriteName = uo.SpriteName;
        UniversalName = uo.UniversalName;
        vSkill.Capacity = uo.vSkill.Count;
        foreach (var skill in uo.vSkill)
        {
            vSkill.Add(new SkillItem
            {
                nSkillIndex = skill.nSkillIndex,
                mLevel = skill.mLevel,
                mAbility = skill.mAbility,
                mCoolTime = skill.mCoolTime,
                mSkillInfo = skill.mSkillInfo,
            });
        }
        mFixAttack.Min = uo.mFixAttack.Min;
        mFixAttack.Max = uo.mFixAttack.Max;
        mActiveSkillUseState = uo.mActiveSkillUseState;
        mSkillCooltime = uo.mSkillCooltime;
        mSkillRetainTime = uo.mSkillRetainTime;

        var s = uo.stat;
        var d = stat;
        d.sLevel = s.sLevel;
        d.sMaxLevel = s.sMaxLevel;
        d.sGrade = s.sGrade;
        d.sMaxGrade = s.sMaxGrade;
        d.sTier = s.sTier;
        d.sReinforcement = s.sReinforcement;
        d.sMaxReinforcement = s.sMaxReinforcement;
        d.sHp = s.sHp;
        d.sMaxHp = s.sMaxHp;
        d.sMinAtt = s.sMinAtt;
        d.sMaxAtt = s.sMaxAtt;
        d.sAttSpeed = s.sAttSpeed;
        d.sCriticalDamage = s.sCriticalDamage;
        d.sCriticalPercent = s.sCriticalPercent;
        d.sDurability = s.sDurability;
        d.sDurabilityMax = s.sDurabilityMax;
        d.sExp = s.sExp;
        d.sExpMax = s.sExpMax;
        d.sDef = s.sDef;
        d.sDex = s.sDex;
        d.sDPS = s.sDPS;
        d.sReinforceSuccessAccPercent = s.sReinforceSuccessAccPercent;
        d.sReinforceAccPercent = s.sReinforceAccPercent;
        d.sAttributeStoneMin = s.sAttributeStoneMin;
        d.sAttributeStoneMax = s.sAttributeStoneMax;
        d.sSellCost = s.sSellCost;
        d.sTranscendExp = s.sTranscendExp;
        d.mAttributeType = s.mAttributeType;
        d.mLock = s.mLock;
        d.mUseFlag = s.mUseFlag;
        d.mLegendFlag = s.mLegendFlag;
    }

    /// <summary>The weapon's own total of a skill type (it applies to its own hits and rewards).</summary>
    public float Single(SkillType type) => _totals[(int)type].mSingle;

    /// <summary>The weapon's party-wide total of a skill type.</summary>
    public float Multi(SkillType type) => _totals[(int)type].mMulti;

    /// <summary>The attack interval the battle uses: the weapon's, never below <see cref="MinAttackInterval"/>.</summary>
    public float AttackInterval => stat.sAttSpeed >= MinAttackInterval ? stat.sAttSpeed : MinAttackInterval;

    /// <summary>Recomputes the derived attack values; every creator calls it once the stats are set.</summary>
    public void InitAbility() => AttackRefresh();

    /// <summary>
    /// The effective attack range and DPS from the base attack, level, grade and reinforcement.
    /// Without a keeper or its weapon-level table (not loaded yet) the values stay as they are.
    /// </summary>
    public void AttackRefresh()
    {
        if (!TryLevelRow(stat.sLevel, out var row))
        {
            return;
        }
        var bonus = Bonus(row);
        mFixAttack.Min = stat.sMinAtt + (long)(bonus * stat.sMinAtt);
        mFixAttack.Max = stat.sMaxAtt + (long)(bonus * stat.sMaxAtt);
        stat.sDPS = (long)((mFixAttack.Min + mFixAttack.Max) * 0.5f / AttackInterval);
    }

    /// <summary>The DPS the weapon would have <paramref name="level"/> levels above its own; nothing changes.</summary>
    public long GetDPS(int level)
    {
        if (!TryLevelRow(stat.sLevel + level, out var row))
        {
            return stat.sDPS;
        }
        var bonus = Bonus(row);
        var min = stat.sMinAtt + (long)(bonus * stat.sMinAtt);
        var max = stat.sMaxAtt + (long)(bonus * stat.sMaxAtt);
        return (long)((min + max) * 0.5f / AttackInterval);
    }

    // (level bonus + the grade's percent per reinforcement) as a fraction
    private float Bonus(in WeaponLevelInfo row)
    {
        var grade = stat.sGrade - 1;
        var perReinforce = (uint)grade < (uint)Common.ReinforceAbilityValue.Length ? Common.ReinforceAbilityValue[grade] : 0;
        return (row.mAbility + perReinforce * stat.sReinforcement) * 0.01f;
    }

    private bool TryLevelRow(int level, out WeaponLevelInfo row)
    {
        row = default;
        var levels = Keeper?.WeaponLevels;
        if (levels is null || !levels.mData.TryGetValue((Grade)(stat.sGrade - 1), out var list) || level < 1 || level > list.Count)
        {
            return false;
        }
        row = list[level - 1];
        return true;
    }

    /// <summary>
    /// Adds experience and performs the level-ups it pays for, each feeding the forge house with
    /// the new level's threshold. True when at least one level was gained. Experience left at the
    /// last level stays in <c>sExp</c>.
    /// </summary>
    public bool addExp(int exp)
    {
        if (stat.sLevel >= stat.sMaxLevel)
        {
            return false;
        }
        // a save being written keeps the weapon as it was when it was asked for
        var keeper = Keeper;
        keeper?.WeaponChanging(this);
        stat.sExp += exp;
        var levelled = false;
        while (stat.sLevel < stat.sMaxLevel && stat.sExp >= stat.sExpMax)
        {
            if (!TryLevelRow(stat.sLevel + 1, out var next))
            {
                // the design table ends before the weapon's maximum level
                break;
            }
            stat.sExp -= stat.sExpMax;
            stat.sLevel += 1;
            stat.sExpMax = next.mExp;
            keeper?.FeedForge((long)stat.sExpMax * Common.WeaponLevelUpPerExp);
            AttackRefresh();
            levelled = true;
        }
        if (levelled)
        {
            keeper?.WeaponChanged(this);
        }
        return levelled;
    }

    /// <summary>
    /// The per-skill-type totals in hundredths of a percent. Slot 0 always counts; passive slot i
    /// opens at reinforcement i + 1. Skills aimed at many targets add to the multi value.
    /// </summary>
    public void SkillAbilityRefresh()
    {
        var totals = _totals;
        if (!ReferenceEquals(totals, s_noTotals))
        {
            Array.Clear(totals);
        }
        for (var i = 0; i < vSkill.Count; i++)
        {
            var skill = vSkill[i];
            if (i >= 1 && (skill.nSkillIndex == -1 || stat.sReinforcement < i + 1))
            {
                continue;
            }
            var info = skill.mSkillInfo;
            var key = (int)info.mSkillType;
            if ((uint)key >= (uint)SkillTypeCount)
            {
                continue;
            }
            var value = (int)MathF.Ceiling((info.mLevelPerAcc * (skill.mLevel - 1) + skill.mAbility) * 100f);
            if (ReferenceEquals(totals, s_noTotals))
            {
                // the first total this weapon has: its own array from now on
                totals = _totals = new SkillAbilityValue[SkillTypeCount];
            }
            ref var total = ref totals[key];
            if (info.mTargetType != SkillTargetType.Single)
            {
                total.mMulti += value;
            }
            else
            {
                total.mSingle += value;
            }
        }
    }
}
