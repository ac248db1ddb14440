/*
 * Holds the plain numbers a UniversalObject works on: AttackRefresh derives sDPS from them, and
 * addExp moves sExp, sExpMax and sLevel. The UniversalObject copy constructor copies field by
 * field, so a new field needs a line there too.
 */
using QMDefine;

namespace QMStruct;

/// <summary>The stat block of one item object (weapon or hero).</summary>
public class QMStatus
{
    /// <summary>
    /// Counted from 1: level n reads row n - 1 of the level table, so at 0 AttackRefresh finds no
    /// row and changes nothing.
    /// </summary>
    public int sLevel;
    public int sMaxLevel;

    /// <summary>The <see cref="Grade"/> value + 1.</summary>
    public int sGrade;
    public int sMaxGrade;
    public int sTier;
    public int sReinforcement;
    public int sMaxReinforcement;
    public long sHp;
    public long sMaxHp;
    public long sMinAtt;
    public long sMaxAtt;
    /// <summary>
    /// Seconds between attacks, so a smaller value is faster.
    /// </summary>
    public float sAttSpeed;
    public int sCriticalDamage;
    public float sCriticalPercent;
    public int sDurability;
    public int sDurabilityMax;
    /// <summary>
    /// Progress within the current level: a level-up subtracts the old sExpMax, so 130 against 100
    /// leaves 30.
    /// </summary>
    public int sExp;
    public int sExpMax;
    public int sDef;
    public int sDex;
    public long sDPS;
    public int sReinforceSuccessAccPercent;
    public int sReinforceAccPercent;
    public int sAttributeStoneMin;
    public int sAttributeStoneMax;
    public int sSellCost;
    public int sTranscendExp;
    public AttributeType mAttributeType;
    public bool mLock;
    public bool mUseFlag;
    public bool mLegendFlag;

    public QMStatus()
    {
        Init();
    }

    /// <summary>Clears every number and the lock; the attribute and the use and legend flags stay.</summary>
    public void Init()
    {
        sLevel = 0;
        sMaxLevel = 0;
        sGrade = 0;
        sMaxGrade = 0;
        sTier = 0;
        sReinforcement = 0;
        sMaxReinforcement = 0;
        sHp = 0;
        sMaxHp = 0;
        sMinAtt = 0;
        sMaxAtt = 0;
        // AttackInterval raises this 0 to MinAttackInterval, which keeps the DPS division finite.
        sAttSpeed = 0;
        sCriticalDamage = 0;
        sCriticalPercent = 0;
        sDurability = 0;
        sDurabilityMax = 0;
        sExp = 0;
        sExpMax = 0;
        sDef = 0;
        sDex = 0;
        sDPS = 0;
        sReinforceSuccessAccPercent = 0;
        sReinforceAccPercent = 0;
        sAttributeStoneMin = 0;
        sAttributeStoneMax = 0;
        sSellCost = 0;
        sTranscendExp = 0;
        mLock = false;
    }
}
