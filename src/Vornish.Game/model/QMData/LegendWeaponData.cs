/*
 * Keeps the legend-forge entries in a list in file order, so an entry's position is its identity
 * for GetData. GetWeaponNo and GetDataFromNo instead scan the list for a weapon index, and the
 * first match wins. A row ends with a run of experience values whose length comes from a constant,
 * not from the file.
 */
using QMDefine;

namespace QMData;

/// <summary>One legend-forge entry ("LegendForge" row).</summary>
public struct LegendForgeData
{
    public int nIndex;
    public int nWeaponIndex;
    public LegendForgeOpenType eOpenType1;
    public int nTarget1;
    public int nConditionValue1;
    public LegendForgeOpenType eOpenType2;
    public int nTarget2;
    public int nConditionValue2;
    public LegendForgeOpenType eOpenType3;
    public int nTarget3;
    public int nConditionValue3;
    public int nCost;
    public int nNeedAttributeStone;

    /// <summary>Transcend experience per transcend level, <see cref="Common.TranscendMaxLevel"/> entries.</summary>
    public int[] vTranscendExp;
}

public class LegendWeaponData : QMDataFile
{
    public const string TableName = "LegendForge";

    public List<LegendForgeData> mData = [];

    public LegendWeaponData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new LegendForgeData
        {
            nIndex = getInt(),
            nWeaponIndex = getInt(),
            eOpenType1 = (LegendForgeOpenType)getInt(),
            nTarget1 = getInt(),
            nConditionValue1 = getInt(),
            eOpenType2 = (LegendForgeOpenType)getInt(),
            nTarget2 = getInt(),
            nConditionValue2 = getInt(),
            eOpenType3 = (LegendForgeOpenType)getInt(),
            nTarget3 = getInt(),
            nConditionValue3 = getInt(),
            nCost = getInt(),
            nNeedAttributeStone = getInt(),
            vTranscendExp = new int[Common.TranscendMaxLevel],
        };
        // The file holds no count for these values. Changing TranscendMaxLevel without the table
        // would make the next row start at the wrong byte.
        for (var i = 0; i < Common.TranscendMaxLevel; i++)
        {
            row.vTranscendExp[i] = getInt();
        }
        mData.Add(row);
    }

    /// <summary>
    /// Takes a 0-based position, so subtract 1 from a GetWeaponNo result. The struct is copied, but
    /// vTranscendExp still points to the table's own array: writing to it changes the loaded data.
    /// </summary>
    public LegendForgeData GetData(int order) => mData[order];

    /// <summary>The 1-based position of the first entry of that weapon; 0 when none.</summary>
    public int GetWeaponNo(int WeaponIndex)
    {
        for (var i = 0; i < mData.Count; i++)
        {
            if (mData[i].nWeaponIndex == WeaponIndex)
            {
                // The shift by one leaves 0 free to mean "not found": a match at i = 0 gives 1.
                return i + 1;
            }
        }
        return 0;
    }

    /// <summary>The first entry of that weapon; entry 0 when none.</summary>
    public LegendForgeData GetDataFromNo(int WeaponIndex)
    {
        foreach (var row in mData)
        {
            if (row.nWeaponIndex == WeaponIndex)
            {
                return row;
            }
        }
        // A caller can't tell this fallback from a real match without comparing nWeaponIndex. On
        // an empty table it throws.
        return mData[0];
    }

    public int GetCount() => mData.Count;
}
