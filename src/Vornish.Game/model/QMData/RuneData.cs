/*
 * Keeps the rune table in two views that readRow fills together: by shape and then position, and
 * as one flat list in file order. Lookups go by position and do not consult nIndex or
 * nRuneReinforce, so the file must list each shape's rows from level 0 upward without gaps. Rows
 * are structs, so each view holds its own copy.
 */
using QMDefine;

namespace QMData;

/// <summary>One rune shape at one reinforce level ("Rune" row).</summary>
public struct RuneInfoData
{
    public int nIndex;
    public RuneType eRuneType;
    public int nRuneReinforce;
    public int nUseCost;
    public int nSellCost;
    public int nMixCost;
    public float sRuneAbilityValue;

    /// <summary>Upgrade wait in whole seconds.</summary>
    public int sRuneCompleteTime;
}

/// <summary>The runes; within a shape the position is the reinforce level.</summary>
public class RuneData : QMDataFile
{
    public const string TableName = "Rune";

    public Dictionary<RuneType, List<RuneInfoData>> mData = [];
    public List<RuneInfoData> mDataForIndex = [];

    public RuneData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        if (mDataForIndex.Count == 0)
        {
            mDataForIndex.EnsureCapacity(ExpectedRows);
        }
        // The initializer runs top to bottom, so member order here is the column order; moving a
        // line shifts the values read after it.
        var row = new RuneInfoData
        {
            nIndex = getInt(),
            eRuneType = (RuneType)getInt(),
            nRuneReinforce = getInt(),
            nUseCost = getInt(),
            nSellCost = getInt(),
            nMixCost = getInt(),
            sRuneAbilityValue = getFloat(),
            sRuneCompleteTime = getInt(),
        };
        if (!mData.TryGetValue(row.eRuneType, out var list))
        {
            mData[row.eRuneType] = list = [];
        }
        list.Add(row);
        mDataForIndex.Add(row);
    }

    /// <summary>
    /// Throws for a shape without rows or a level outside its list.
    /// </summary>
    public RuneInfoData GetData(RuneType shape, int reinforce) => mData[shape][reinforce];

    public RuneInfoData GetData(int index) => mDataForIndex[index];

    public int GetReinforceCount(RuneType shape) => mData[shape].Count;
}
