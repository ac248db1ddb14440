using QMStruct;

namespace QMData;

/// <summary>The attendance rewards, one per day in file order.</summary>
public class DailyRewardData : QMDataFile
{
    public const string TableName = "DailyReward";

    public List<DailyRewardInfo> mData = [];

    public DailyRewardData()
        : base(TableName)
    {
    }

    protected override void readRow()
    {
        _ = getInt();
        mData.Add(new DailyRewardInfo { ProductType = getInt(), ProductValue = getInt() });
    }

    /// <summary>The shared record of day i.</summary>
    public DailyRewardInfo GetData(int i) => mData[i];

    public int Count => mData.Count;
}
