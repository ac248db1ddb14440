using QMDefine;
using QMStruct;

namespace QMData;

/// <summary>The game-services achievements; the rows are shared records whose flags live in memory.</summary>
public class GPAchivementData : QMDataFile
{
    public const string TableName = "Google_Achievement";

    public Dictionary<AchievementType, List<GPAchievementInfo>> mData = [];
    public List<GPAchievementInfo> mDirectData = [];

    public GPAchivementData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        var row = new GPAchievementInfo
        {
            nIndex = getInt(),
            eType = (AchievementType)getInt(),
            strCode = getString(),
            striOSCode = getString(),
            nRewardCondition = getInt(),
        };
        if (!mData.TryGetValue(row.eType, out var list))
        {
            mData[row.eType] = list = [];
        }
        list.Add(row);
        mDirectData.Add(row);
    }

    public List<GPAchievementInfo> GetData() => mDirectData;

    /// <summary>
    /// Completes the first row of the type not yet complete whose condition count reaches, and
    /// returns its id; "" when there is none. One call completes at most one row.
    /// </summary>
    public string isCompleteAchiev(AchievementType type, int count)
    {
        if (!mData.TryGetValue(type, out var list))
        {
            return "";
        }
        foreach (var row in list)
        {
            if (!row.bCompleteFlag && row.nRewardCondition <= count)
            {
                row.bCompleteFlag = true;
                return row.strCode;
            }
        }
        return "";
    }
}
