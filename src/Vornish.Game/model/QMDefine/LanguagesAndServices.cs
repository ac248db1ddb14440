// Enumeration values are part of the table, save and wire formats: never renumber them.

namespace QMDefine;

/// <summary>The five text languages; also the column order of the "Text" table.</summary>
public enum QMCountryCode
{
    None = -1, KR = 0, US = 1, JP = 2, TW = 3, CN = 4, MAX = 5,
}

public enum SocialType
{
    GooglePlay = 0, GameCenter = 1, Facebook = 2, Kakao = 3,
}

public enum AdsType
{
    None = 0, Admob = 1, ThirdNetwork = 2, Facebook = 3, Max = 4,
}

public enum AdsResultType
{
    None = 0, Success = 1, Failed = 2, Loading = 3, LoadAfterPlay = 4, Ready = 5, LoadingFailed = 6, Play = 7,
    Playing = 8, Max = 9,
}

/// <summary>
/// The ad manager. Only its enumerations live here; the manager itself adds its members to this
/// partial class.
/// </summary>
public partial class QMAds
{
    public enum QMAdsType
    {
        Facebook = 0, Google = 1, ThirdNetwork = 2, Max = 3,
    }

    public enum QMRewardAdResultType
    {
        None = 0, Finished = 1, Failed = 2, Skipped = 3, Max = 4,
    }
}
