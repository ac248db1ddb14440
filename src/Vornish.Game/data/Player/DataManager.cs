using System.Numerics;
using System.Text;
using System.Text.Json;
using QMDefine;
using QMModel;
using QMSound;
using QMStruct;
using Vornish.Engine;

namespace Vornish.Game.Data;

/// <summary>
/// The one owner of the player's state: balances, items, dungeons, village, missions, rankings,
/// settings, the loaded design tables and the effect pools, with the save stream that keeps them.
/// A component on the kept object "DataManager"; everything reaches it through <see cref="instance"/>.
/// This file holds the instance, the account and saving flags, the settings and the life cycle;
/// the other parts of the class are split by role.
/// </summary>
public partial class DataManager : Component, ISoundSwitches
{
    public const string ObjectName = "DataManager";

    private static readonly WorldLocal<DataManager?> s_instance = new();

    // Instance and scene

    public SceneType mSceneState = SceneType.None;
    public IGameScreen? GM;
    public Vector2 ScreenSize;
    public bool mExitFlag;

    // Account, server, time and saving

    public bool FirstFlag;
    public string UniqueID = "";
    public string mToken = "";
    public string mServerConfirmToken = "";
    public string mLoadConfirmToken = "";
    public string mCountryCode = "";
    public QMCountryCode m_eCountryCode = QMCountryCode.None;
    public bool mCountryCodeFlag;
    public bool mGCMInitFlag;
    public bool m_bNowSavingFlag;
    public bool NotSaveFlag;
    public bool LoadDataFileCompleteFlag;
    public DateTime mLastSaveDateTime;
    public bool savingflag;
    public bool loadingflag;
    public StringBuilder sb = new();
    public StringBuilder SaveListStrinbBuilder = new();
    public Utf8JsonWriter? ListWriter;
    public DateTime mBackgroundModeTime;
    public bool mBackgroundCheck;
    public bool IsPrevSaveUseNTPTime;
    public TImeUseState mTimeUseState;
    public long sTotalPlayLongTime;
    public float mTotalPlayTime;
    public DateTime TestFlow;
    public int DatePlus;
    public bool mReviewFlag;
    public bool mRebirthingFlag;

    // Settings, tutorial and notices

    /// <summary>Music on; the sound manager reads and writes it here.</summary>
    public bool mBGMFlag { get; set; } = true;

    /// <summary>Sound effects on; the sound manager reads and writes it here.</summary>
    public bool mSoundFlag { get; set; } = true;

    public bool mNotiFlag = true;
    public int mTutorialMainProgressIndex;
    public int mTutorialTownProgressIndex;
    public int mTutorialJobProgressIndex;
    public bool mTutorialCompleteFlag;
    public bool mTutorialTownCompleteFlag;
    public bool mTutorialJobCompleteFlag;
    public float notiTime;
    public bool mNotiPlayFlag;
    public float mNotiPlayTime;
    public NotiState mNotiState;

    public DataManager() => Wallet = new Features.Wallet.Wallet(MarkSaveDue, SaveDataFile);

    /// <summary>The cached instance, else the one in the loaded scenes, else a new kept object.</summary>
    public static DataManager instance => Managers.Get(s_instance, ObjectName);

    /// <summary>The instance when one lives in the running world; never makes one.</summary>
    public static DataManager? Existing => Managers.Alive(s_instance) ?? World.CurrentOrNull?.FindComponent<DataManager>(includeInactive: true);

    protected override void Awake()
    {
        s_instance.Value ??= this;
        UniversalObject.Keeper ??= Weapons;
        // take over the sound switches, keeping what the sound manager has read so far
        var previous = SoundManager.Switches;
        if (!ReferenceEquals(previous, this))
        {
            mBGMFlag = previous.mBGMFlag;
            mSoundFlag = previous.mSoundFlag;
            SoundManager.Switches = this;
        }
        QMTime.Seeded = SettleBackgroundCheck;
        Build();
    }

    protected override void OnDestroy()
    {
        FinishStagedSave();
        if (ReferenceEquals(SoundManager.Switches, this))
        {
            SoundManager.Switches = new SoundSwitches { mBGMFlag = mBGMFlag, mSoundFlag = mSoundFlag };
        }
        if (QMTime.Seeded == SettleBackgroundCheck)
        {
            QMTime.Seeded = null;
        }
        if (_weapons is not null && ReferenceEquals(UniversalObject.Keeper, _weapons))
        {
            UniversalObject.Keeper = null;
        }
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
            // the table lookups read this state's language and world stage
            QMData.TableContext.Reset();
        }
    }

    /// <summary>A seeded clock settles the pending check of the time spent in the background.</summary>
    private static void SettleBackgroundCheck()
    {
        if (Existing is { } dm)
        {
            dm.mBackgroundCheck = false;
        }
    }
}
