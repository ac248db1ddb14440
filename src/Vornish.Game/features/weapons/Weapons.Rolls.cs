using QMData;
using QMDefine;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Features.Weapons;

/// <summary>The template flag a creation path draws for.</summary>
public enum TemplateFlag
{
    Gamble,
    Mix,
    Drop,
}

/// <summary>
/// How every new weapon is rolled: a grade from a weight table, a tier that avoids the grade's
/// previous one, a template of that grade and tier carrying the creation path's flag, stats inside
/// the template's ranges and seven skill slots drawn with a preference for the weapon's element.
/// </summary>
public sealed partial class Weapons
{
    /// <summary>The tier each grade drew last (a grade's next draw avoids it).</summary>
    public int[] GradeTierBackup { get; set; } = new int[7];

    /// <summary>Draws of a tier that may hit the grade's previous tier before it is taken anyway.</summary>
    public const int TierDrawLimit = 51;

    /// <summary>Redraws of a skill of another element before the wanted one is looked for.</summary>
    public const int SkillRedrawLimit = 10;

    /// <summary>
    /// Draws of a template before the first flagged candidate is taken: the draw repeats until the
    /// flag is found, which a list with a flagged candidate reaches long before this.
    /// </summary>
    public const int TemplateDrawLimit = 10_000;

    /// <summary>Whether a template carries a creation path's flag.</summary>
    public static bool HasFlag(in WeaponInfo w, TemplateFlag flag) => flag switch
    {
        TemplateFlag.Gamble => w.mGambleFlag,
        TemplateFlag.Mix => w.mMixFlag,
        _ => w.mDropFlag,
    };

    // ---- weighted draws ----------------------------------------------------------------------

    /// <summary>
    /// An index drawn with the probability of its weight: each index is listed as often as its
    /// weight and one entry is drawn. 0 when the table is empty or all its weights are 0.
    /// </summary>
    /// <remarks>
    /// The entry is found by walking the weights rather than by listing every entry (a drop's
    /// weights list a thousand): the same draw of the same random number picks the same index.
    /// </remarks>
    public int GetGambleIndex(int[] list)
    {
        var total = WeightTotal(list);
        return total == 0 ? 0 : IndexAt(list, _host.Random.Range(0, total));
    }

    // the number of entries the weights list (a weight below 1 lists none)
    private static int WeightTotal(int[] list)
    {
        var total = 0;
        foreach (var w in list)
        {
            total += Math.Max(0, w);
        }
        return total;
    }

    // the index of entry r of the list the weights make, in index order
    private static int IndexAt(int[] list, int r)
    {
        for (var i = 0; i < list.Length; i++)
        {
            var w = Math.Max(0, list[i]);
            if (r < w)
            {
                return i;
            }
            r -= w;
        }
        return list.Length - 1;
    }

    /// <summary>
    /// A tier drawn from the weights that differs from the tier this grade drew last, which it then
    /// becomes; after <see cref="TierDrawLimit"/> draws that all hit the last tier, that tier.
    /// </summary>
    public int GetGambleRandomTier(Grade grade, int[] list)
    {
        var total = WeightTotal(list);
        if (total == 0)
        {
            return 0;
        }
        var g = (int)grade;
        var known = (uint)g < (uint)GradeTierBackup.Length;
        var last = known ? GradeTierBackup[g] : -1;
        var random = _host.Random;
        var tier = last;
        for (var draw = 0; draw < TierDrawLimit; draw++)
        {
            tier = IndexAt(list, random.Range(0, total));
            if (tier != last)
            {
                if (known)
                {
                    GradeTierBackup[g] = tier;
                }
                return tier;
            }
        }
        return tier;
    }

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>
    /// A template of the grade and tier with the path's flag: candidates are drawn until one carries
    /// it. When no candidate of the tier carries it (the design data's fault) the first flagged
    /// template of the grade in any tier is taken, and the fault is logged. False only when the
    /// grade has no flagged template at all (or no templates are loaded).
    /// </summary>
    public bool TryDrawTemplate(Grade grade, int tier, TemplateFlag flag, out WeaponInfo template)
    {
        template = default;
        if (GradeRows(grade) is not { } rows)
        {
            Log.Error($"QuillmarGames no weapon templates of grade {(int)grade}: nothing is made");
            return false;
        }
        var candidates = _host.WeaponTable!.GetItem(grade, tier);
        var flagged = -1;
        for (var i = 0; i < candidates.Count && flagged < 0; i++)
        {
            if (HasFlag(candidates[i], flag))
            {
                flagged = i;
            }
        }
        if (flagged >= 0)
        {
            var random = _host.Random;
            var pick = candidates[random.Range(0, candidates.Count)];
            for (var draws = 1; !HasFlag(pick, flag); draws++)
            {
                pick = draws < TemplateDrawLimit ? candidates[random.Range(0, candidates.Count)] : candidates[flagged];
            }
            template = pick;
            return true;
        }
        Log.Error($"QuillmarGames no weapon template of grade {(int)grade} and tier {tier} carries the {flag} flag: the first of the grade that does is taken");
        if (FirstFlagged(rows, flag, out template))
        {
            return true;
        }
        Log.Error($"QuillmarGames no weapon template of grade {(int)grade} carries the {flag} flag: nothing is made");
        return false;
    }

    /// <summary>Whether <see cref="TryDrawTemplate(Grade, int, TemplateFlag, out WeaponInfo)"/> can make anything of the grade for the path (some template of it carries the flag).</summary>
    public bool CanDrawTemplate(Grade grade, TemplateFlag flag) =>
        GradeRows(grade) is { } rows && FirstFlagged(rows, flag, out _);

    /// <summary>The templates of a grade, or null when the grade is out of range or none are loaded.</summary>
    private List<WeaponInfo>? GradeRows(Grade grade) =>
        (uint)grade < (uint)Common.MaxLevel.Length && _host.WeaponTable is { } weapons && weapons.mData.TryGetValue(grade, out var rows) ? rows : null;

    private static bool FirstFlagged(List<WeaponInfo> rows, TemplateFlag flag, out WeaponInfo template)
    {
        foreach (var w in rows)
        {
            if (HasFlag(w, flag))
            {
                template = w;
                return true;
            }
        }
        template = default;
        return false;
    }

    /// <summary>A tier from the weights (no repeat), then a template of it with the path's flag.</summary>
    public bool TryDrawTemplate(Grade grade, int[] tierWeights, TemplateFlag flag, out WeaponInfo template) =>
        TryDrawTemplate(grade, GetGambleRandomTier(grade, tierWeights), flag, out template);

    // ---- the weapon build ----------------------------------------------------------------------

    /// <summary>
    /// A new weapon of a template at grade <paramref name="g"/>: identity and stats drawn inside the
    /// template's ranges, level 1, the grade's caps, seven empty skill slots; no unique index and no
    /// skills yet. A tutorial weapon takes the fixed attack and interval instead of drawing them.
    /// </summary>
    public UniversalObject BuildWeapon(in WeaponInfo t, Grade g, bool tutorialAttack = false) => BuildWeapon(t, g, tutorialAttack, null);

    /// <summary>
    /// As above, into <paramref name="into"/> when given: a weapon that is only rolled and then
    /// dropped (a boss's drop with the inventory full) draws the same numbers into an object kept
    /// for it, so that the roll allocates nothing.
    /// </summary>
    private UniversalObject BuildWeapon(in WeaponInfo t, Grade g, bool tutorialAttack, UniversalObject? into)
    {
        var random = _host.Random;
        var gi = (int)g;
        var uo = into ?? new UniversalObject();
        uo.ItemInfoIndex = t.mIndex;
        uo.SpriteName = t.mSpriteName;
        uo.UniversalName = t.mName;
        var s = uo.stat;
        s.sGrade = gi + 1;
        s.sTier = t.mTier;
        if (tutorialAttack)
        {
            s.sMinAtt = TutorialMinAtt;
            s.sMaxAtt = TutorialMaxAtt;
            s.sAttSpeed = TutorialAttSpeed;
        }
        else
        {
            s.sMinAtt = random.Range(t.mAtt.Min, t.mAtt.Max);
            s.sMaxAtt = random.Range((int)s.sMinAtt, t.mAtt.Max);
            s.sAttSpeed = UniversalObject.KeptInterval(random.Range(t.mAttSpeed.Min, t.mAttSpeed.Max));
        }
        s.sCriticalDamage = random.Range(t.mCritical.Min, t.mCritical.Max);
        s.sCriticalPercent = random.Range(t.mCriticalPercent.Min, t.mCriticalPercent.Max);
        var durability = random.Range(t.mDurability.Min, t.mDurability.Max);
        s.sDurability = durability;
        s.sDurabilityMax = durability;
        s.sLevel = 1;
        s.sMaxLevel = Common.MaxLevel[gi];
        s.sExp = 0;
        s.sExpMax = FirstLevelExp(g);
        s.sReinforcement = 0;
        s.sMaxReinforcement = Common.MaxReinforceValue[gi];
        s.sReinforceAccPercent = Common.ReinforceAbilityValue[gi];
        s.mAttributeType = t.mAttributeType;
        s.sSellCost = t.mSellCost;
        s.sAttributeStoneMin = t.mAttributeStone.Min;
        s.sAttributeStoneMax = t.mAttributeStone.Max;
        s.mLegendFlag = t.mLegendFlag;
        if (into is not null && uo.vSkill.Count == SkillSlotCount)
        {
            foreach (var slot in uo.vSkill)
            {
                slot.nSkillIndex = 0;
                slot.mLevel = 0;
                slot.mAbility = 0;
                slot.mCoolTime = 0;
                slot.mSkillInfo = default;
            }
            return uo;
        }
        uo.vSkill.Clear();
        uo.vSkill.Capacity = SkillSlotCount;
        for (var i = 0; i < SkillSlotCount; i++)
        {
            uo.vSkill.Add(new SkillItem());
        }
        return uo;
    }

    /// <summary>The weapon a lost boss drop is rolled into (it is never listed, nor kept anywhere else).</summary>
    private UniversalObject? _lostDrop;

    /// <summary>
    /// What a boss's drop would otherwise gather on its first time, done while the game loads: the
    /// templates of every grade and tier, and the weapon a lost drop is rolled into.
    /// </summary>
    public void PrepareDrops()
    {
        if (_host.WeaponTable is { } table)
        {
            foreach (var (grade, rows) in table.mData)
            {
                foreach (var row in rows)
                {
                    table.GetItem(grade, row.mTier);
                }
            }
        }
        if (_lostDrop is null)
        {
            _lostDrop = new UniversalObject();
            _lostDrop.vSkill.Capacity = SkillSlotCount;
            for (var i = 0; i < SkillSlotCount; i++)
            {
                _lostDrop.vSkill.Add(new SkillItem());
            }
        }
    }

    /// <summary>A boss drop that is rolled and lost: the weapon object kept for such rolls.</summary>
    public UniversalObject BuildLostDrop(in WeaponInfo t, Grade g) => FinishUnlisted(BuildWeapon(t, g, false, _lostDrop ??= new UniversalObject()));

    /// <summary>The fixed attack of the tutorial's first mix.</summary>
    public const int TutorialMinAtt = 211;
    public const int TutorialMaxAtt = 212;
    public const float TutorialAttSpeed = 1.817f;

    /// <summary>Skill slots of a weapon: the active one and six passive ones.</summary>
    public const int SkillSlotCount = 7;

    private int FirstLevelExp(Grade g) =>
        _host.WeaponLevelTable is { } levels && levels.mData.TryGetValue(g, out var rows) && rows.Count > 0 ? rows[0].mExp : 0;

    /// <summary>
    /// Lists a new weapon under the next unique index, rolls its skills, computes its attack and
    /// counts its group as obtained. Returns the unique index.
    /// </summary>
    public int ListNewWeapon(UniversalObject uo)
    {
        uo.UniversalIndex = UniqueItemIndex.Value;
        UniqueItemIndex.Value += 1;
        Add(uo);
        SkillGamble(uo.UniversalIndex, uo);
        uo.InitAbility();
        CountObtained(uo.ItemInfoIndex);
        return uo.UniversalIndex;
    }

    /// <summary>
    /// Lists a confirmed roll: a copy of it (stats, names and skill slots) takes the next unique
    /// index, which the roll gets too, and is counted. Returns the index; the copy is the listed weapon.
    /// </summary>
    public int ListRolled(UniversalObject uo)
    {
        var copy = new UniversalObject(uo);
        copy.UniversalIndex = UniqueItemIndex.Value;
        uo.UniversalIndex = UniqueItemIndex.Value;
        UniqueItemIndex.Value += 1;
        Add(copy);
        CountObtained(copy.ItemInfoIndex);
        copy.InitAbility();
        return copy.UniversalIndex;
    }

    /// <summary>The grade weights of a gamble; none for the kinds that have no table.</summary>
    public static int[]? GambleGradeTable(ItemGambleType type) => type switch
    {
        ItemGambleType.Normal => Common.NormalGamblePer,
        ItemGambleType.Best => Common.BestGamblePer,
        ItemGambleType.Gamble1 => Common.Gamble1Per,
        ItemGambleType.Gamble2 => Common.Gamble2Per,
        ItemGambleType.Gamble3 => Common.Gamble3Per,
        _ => null,
    };

    /// <summary>
    /// The local roll, listed: the gambles draw their grade from their table; a mix, a gamble bonus
    /// and the tutorial's first mix make a weapon of <paramref name="mixGrade"/> from the mix
    /// templates (a six-star one announced). Returns the new unique index, -1 for the kinds this
    /// roll does not make (nothing is then created or counted).
    /// </summary>
    public int RollListed(ItemGambleType type, Grade mixGrade)
    {
        if (GambleGradeTable(type) is { } table)
        {
            return RollGamble((Grade)GetGambleIndex(table));
        }
        if (type is not (ItemGambleType.Mix or ItemGambleType.GambleBonus or ItemGambleType.Tutorial))
        {
            return -1;
        }
        if (!TryDrawTemplate(mixGrade, Common.FreeGambleRewardTier, TemplateFlag.Mix, out var t))
        {
            return -1;
        }
        AnnounceTopRoll(t, type == ItemGambleType.GambleBonus ? NotiPositionType.Gamble : NotiPositionType.Combination);
        return ListNewWeapon(BuildWeapon(t, mixGrade, tutorialAttack: type == ItemGambleType.Tutorial));
    }

    /// <summary>
    /// The plain gamble roll whatever the gamble: a tier of the grade, a template with the gamble
    /// flag, a six-star template announced, the weapon listed. Its unique index, or -1 when the
    /// design data has nothing to make.
    /// </summary>
    public int RollGamble(Grade grade)
    {
        if (!TryDrawTemplate(grade, Common.FreeGambleRewardTier, TemplateFlag.Gamble, out var t))
        {
            return -1;
        }
        AnnounceTopRoll(t, NotiPositionType.Gamble);
        return ListNewWeapon(BuildWeapon(t, grade));
    }

    private void AnnounceTopRoll(in WeaponInfo t, NotiPositionType type)
    {
        if (t.mGrade == Grade.Star6)
        {
            _host.AnnounceTopRoll(t, type);
        }
    }

    /// <summary>
    /// A roll for a purchase still to be confirmed: built in memory only, with no unique index and
    /// not counted; the caller lists it with <see cref="ListRolled"/>. Null for the kinds it does not make.
    /// </summary>
    public UniversalObject? RollUnlisted(ItemGambleType itemGambleType, Grade MixGrade)
    {
        if (GambleGradeTable(itemGambleType) is { } table)
        {
            return RollUnlistedGamble(itemGambleType, (Grade)GetGambleIndex(table));
        }
        switch (itemGambleType)
        {
            case ItemGambleType.Mix:
                return RollUnlistedGamble(ItemGambleType.Mix, MixGrade);
            case ItemGambleType.GambleBonus:
                return TryDrawTemplate(MixGrade, Common.FreeGambleRewardTier, TemplateFlag.Mix, out var bonus)
                    ? FinishUnlisted(BuildWeapon(bonus, MixGrade))
                    : null;
            case ItemGambleType.Define5:
            case ItemGambleType.Define6:
                // the define tickets take the grade of the template drawn
                return TryDrawTemplate(MixGrade, Common.FreeGambleRewardTier, TemplateFlag.Mix, out var define)
                    ? FinishUnlisted(BuildWeapon(define, define.mGrade))
                    : null;
            default:
                return null;
        }
    }

    /// <summary>A gamble template of the grade, its tier from the best tiers for the normal, best and third gambles.</summary>
    public UniversalObject? RollUnlistedGamble(ItemGambleType gType, Grade grade)
    {
        var tiers = gType is ItemGambleType.Normal or ItemGambleType.Best or ItemGambleType.Gamble3
            ? Common.BestGambleTier
            : Common.FreeGambleRewardTier;
        return TryDrawTemplate(grade, tiers, TemplateFlag.Gamble, out var t) ? FinishUnlisted(BuildWeapon(t, grade)) : null;
    }

    /// <summary>
    /// A legend weapon of the forge, built in memory for its purchase; the forge's get count of the
    /// template grows now. Null for a row the table does not hold.
    /// </summary>
    public UniversalObject? RollUnlistedLegend(int Index)
    {
        if (_host.WeaponTable is not { } weapons || !weapons.IsExistWeapon(Index))
        {
            Log.Error($"QuillmarGames the legend forge names weapon row {Index}, which the table does not hold");
            return null;
        }
        var t = weapons.GetWeaponInfo(Index);
        LegendItemGet(t.mIndex);
        return FinishUnlisted(BuildWeapon(t, t.mGrade));
    }

    /// <summary>
    /// The weapon of a guide reward (a gamble ticket's): the normal and the first four define
    /// tickets are shown as their gamble, which rolls the weapon itself (index 0); the five- and
    /// six-star define tickets make a listed weapon of their grade, the best ticket a best gamble's
    /// weapon, listed. None when nothing can be made, or for a reward that is no weapon.
    /// </summary>
    public GuideWeapon? MakeGuideWeapon(RewardType reward)
    {
        switch (reward)
        {
            case RewardType.NormalGambleTicket:
                return new(ItemGambleType.Normal, 0);
            case >= RewardType.Define1Ticket and <= RewardType.Define4Ticket:
                return new(ItemGambleType.Define1 + (reward - RewardType.Define1Ticket), 0);
            case RewardType.Define5Ticket or RewardType.Define6Ticket:
            {
                var six = reward == RewardType.Define6Ticket;
                var index = ListOfGrade(six ? Grade.Star6 : Grade.Star5);
                return index < 0 ? null : new(six ? ItemGambleType.Define6 : ItemGambleType.Define5, index);
            }
            case RewardType.BestGambleTicket:
                // made and listed as the shop's free best gamble makes its weapon
                return RollUnlisted(ItemGambleType.Best, Grade.Star1) is { } uo ? new(ItemGambleType.Best, ListRolled(uo)) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// The weapon a guide reward's gamble would roll, made here when its popup cannot show: the
    /// normal gamble's, or a define ticket's grade. Its unique index, -1 when none can be made.
    /// </summary>
    public int RollGuideWeapon(ItemGambleType type)
    {
        var made = type == ItemGambleType.Normal ? RollListed(ItemGambleType.Normal, Grade.Star1) : ListOfGrade(Grade.Star1 + (type - ItemGambleType.Define1));
        if (made >= 0)
        {
            // made without its popup: the inventory shows it at once
            Inventory.Notify();
        }
        return made;
    }

    /// <summary>
    /// Nine best-gamble weapons and a six-star bonus weapon rolled into <paramref name="list"/>, not
    /// yet listed. False, with the list emptied, when the design data cannot make all ten.
    /// </summary>
    public bool RollTen(List<UniversalObject> list)
    {
        list.Clear();
        for (var k = 0; k < 9; k++)
        {
            if (RollUnlisted(ItemGambleType.Gamble3, Grade.Star1) is { } uo)
            {
                list.Add(uo);
            }
        }
        if (RollUnlisted(ItemGambleType.GambleBonus, Grade.Star6) is { } bonus)
        {
            list.Add(bonus);
        }
        if (list.Count == 10)
        {
            return true;
        }
        list.Clear();
        return false;
    }

    /// <summary>A listed weapon of a grade from the mix templates (define tickets, guide rewards); -1 when none can be made.</summary>
    public int ListOfGrade(Grade grade)
    {
        if (!TryDrawTemplate(grade, Common.FreeGambleRewardTier, TemplateFlag.Mix, out var t))
        {
            return -1;
        }
        return ListNewWeapon(BuildWeapon(t, t.mGrade));
    }

    /// <summary>A weapon only built in memory (its purchase is still to be confirmed): skills and attack, no index.</summary>
    public UniversalObject FinishUnlisted(UniversalObject uo)
    {
        SkillGamble(0, uo);
        uo.InitAbility();
        return uo;
    }

    /// <summary>One more weapon of the template's group obtained.</summary>
    public void CountObtained(int templateIndex)
    {
        if (UseInfoOf(templateIndex) is { } info)
        {
            info.nGetCount += 1;
        }
    }


    // ---- skills -----------------------------------------------------------------------------------

    /// <summary>
    /// Rolls every skill slot of a weapon (<paramref name="mUO"/>, else the listed weapon
    /// <paramref name="itemIndex"/>): a skill tier below the weapon's tier, then slot 0 from the
    /// active skills and slots 1-6 from the passive ones, each only while below the weapon's star
    /// count; the other slots are emptied. A slot whose list is empty stays empty.
    /// </summary>
    public void SkillGamble(int itemIndex, UniversalObject? mUO)
    {
        var uo = mUO ?? Find(itemIndex);
        if (uo is null)
        {
            return;
        }
        _host.WeaponChanging(uo);
        var t = _host.Random.Range(0, Math.Min(uo.stat.sTier, 5));
        var grade = uo.stat.sGrade - 1;
        var active = SkillList(grade, t, SkillUseType.Active);
        var passive = SkillList(grade, t, SkillUseType.Passive);
        for (var i = 0; i < uo.vSkill.Count; i++)
        {
            var slot = uo.vSkill[i];
            if (i >= uo.stat.sGrade)
            {
                EmptySlot(slot);
                continue;
            }
            if (!RollSkill(slot, i == 0 ? active : passive, i == 0, uo.stat.mAttributeType))
            {
                EmptySlot(slot);
                continue;
            }
            slot.mLevel = 1;
        }
        Announce(uo);
    }

    /// <summary>
    /// Rolls slot <paramref name="skillOrder"/> again (an empty one too): a new row and ability from
    /// the same lists and element preference; the slot keeps its level.
    /// </summary>
    public void SkillSelectGamble(UniversalObject uo, int skillOrder)
    {
        if ((uint)skillOrder >= (uint)uo.vSkill.Count)
        {
            return;
        }
        _host.WeaponChanging(uo);
        var t = _host.Random.Range(0, Math.Min(uo.stat.sTier, 5));
        var isActive = skillOrder == 0;
        var list = SkillList(uo.stat.sGrade - 1, t, isActive ? SkillUseType.Active : SkillUseType.Passive);
        RollSkill(uo.vSkill[skillOrder], list, isActive, uo.stat.mAttributeType);
        Announce(uo);
    }

    /// <summary>The skill type a slot prefers for an element: its element's attack skill, else plain attack.</summary>
    public static SkillType GetSkillTypeForAttribute(bool isActive, AttributeType aType)
    {
        if (aType is >= AttributeType.Fire and <= AttributeType.Neutral)
        {
            return (isActive ? SkillType.Active_AttributeFireAttUp : SkillType.Passive_AttributeFireAttUp) + (int)aType;
        }
        return isActive ? SkillType.Active_AttUp : SkillType.Passive_AttUp;
    }

    private static void EmptySlot(SkillItem slot)
    {
        slot.nSkillIndex = -1;
        slot.mAbility = 0;
        slot.mLevel = 0;
    }

    private List<SkillInfo> SkillList(int grade, int tier, SkillUseType use)
    {
        if (_host.SkillTable is { } skills && skills.mData.TryGetValue((Grade)grade, out var tiers)
            && tiers.TryGetValue(tier, out var uses) && uses.TryGetValue(use, out var list))
        {
            return list;
        }
        return s_noSkills;
    }

    // a loop, not a closure over the type: the closure was made at every roll
    private static int LastOfType(List<SkillInfo> list, SkillType type)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].mSkillType == type)
            {
                return i;
            }
        }
        return -1;
    }

    // the list of a grade, tier and kind the table lacks (read only, as the table's own lists)
    private static readonly List<SkillInfo> s_noSkills = [];

    private static bool IsElementSkill(SkillType type, bool isActive) => isActive
        ? type is >= SkillType.Active_AttributeFireAttUp and <= SkillType.Active_AttributeNeutralAttUp
        : type is >= SkillType.Passive_AttributeFireAttUp and <= SkillType.Passive_AttributeNeutralAttUp;

    /// <summary>
    /// Draws a skill row into a slot: a single-target attack skill of another element is drawn again
    /// (at most ten times, after which the list's last skill of the wanted type is taken when it has
    /// one), then the ability inside the row's range. False for an empty list.
    /// </summary>
    private bool RollSkill(SkillItem slot, List<SkillInfo> list, bool isActive, AttributeType attribute)
    {
        if (list.Count == 0)
        {
            Log.Error(isActive
                ? "QuillmarGames no skills to draw a weapon's active slot from: the slot stays empty"
                : "QuillmarGames no skills to draw a weapon's passive slot from: the slot stays empty");
            return false;
        }
        var random = _host.Random;
        var wanted = GetSkillTypeForAttribute(isActive, attribute);
        var row = list[random.Range(0, list.Count)];
        var redraws = 0;
        while (row.mSkillType != wanted && IsElementSkill(row.mSkillType, isActive)
            && row.mTargetType == SkillTargetType.Single && redraws < SkillRedrawLimit)
        {
            row = list[random.Range(0, list.Count)];
            redraws++;
        }
        if (redraws == SkillRedrawLimit)
        {
            var last = LastOfType(list, wanted);
            if (last >= 0)
            {
                row = list[last];
            }
        }
        var range = row.mAbilityPercent;
        slot.mAbility = row.mSkillType is >= SkillType.Active_CriticalAttack1_1 and <= SkillType.Active_CriticalMulti1_3
            ? random.Range((int)MathF.Round(range.Min), (int)MathF.Round(range.Max))
            : random.Range(range.Min, range.Max);
        slot.nSkillIndex = row.mOrder;
        slot.mSkillInfo = row;
        return true;
    }
}
