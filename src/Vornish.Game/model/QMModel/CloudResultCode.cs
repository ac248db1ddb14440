// Enumeration values are part of the save and wire formats: never renumber them.

namespace QMModel;

/// <summary>Result of a cloud save or load: the server's codes 0 and -1 to -5, then local codes.</summary>
public enum CloudResultCode
{
    SaveSuccess = 0, LowAppVersion = -1, EmptySaveData = -2, LessPlayTime = -3, TokenMissMatch = -4,
    UnknownError = -5, StillWorking = 5, SaveFailed = 6, LoadSuccess = 7, LoadFailed = 8, NotCompatible = 9,
    None = 100,
}

/// <summary>An older set of cloud results; nothing uses it.</summary>
public enum CloudSaveResult
{
    SaveSuccess = 0, SaveFailed = 1, StillWorking = 2, LoadSuccess = 3, LoadFailed = 4, LessPlayTime = 5,
    NotCompatible = 6,
}
