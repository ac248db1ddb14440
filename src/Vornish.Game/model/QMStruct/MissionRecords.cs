using QMDefine;

namespace QMStruct;

public class AchievementInfo
{
    public int nOrder;
    public int nNowCompleteCount;
}

/// <summary>A row of the game-services achievement table; handed out by reference.</summary>
public class GPAchievementInfo
{
    public int nIndex;
    public AchievementType eType;
    public string strCode = "";
    public string striOSCode = "";
    public int nRewardCondition;

    /// <summary>Kept in memory only: false again at every start.</summary>
    public bool bCompleteFlag;
}

public class DailyMissionInfo
{
    public int nIndex;
    public int nCompleteCount;
    public int nConditionCount;
    public DailyMissionType eMissionType;
    public RewardType eRewardType;
    public string strTitleCode = "";
    public string strCommentCode = "";
    public int nRewardCount;
    public bool bGetFlag;
}

/// <summary>A row of the attendance table; handed out by reference.</summary>
public class DailyRewardInfo
{
    /// <summary>A <see cref="MonthEventRewardType"/> value.</summary>
    public int ProductType;
    public long ProductValue;

    public DailyRewardInfo()
    {
        ProductType = 0;
        ProductValue = 0;
    }
}

public class PackageConditionProduct
{
    public int nIndex;
    public PackageConditionType eConditionType;
    public int nConditionValue;
    public RewardType eRewardType;
    public int nRewardCount;
}

public class NotiPoolObject
{
    public string strNickName = "";
    public NotiPositionType eNotiType;
    public int nWeaponIndex;
}

public class TopRankingCellData
{
    public int nRankingCount;
    public string strNickName = "";
    public int nScore;
    public string strUUID = "";
}
