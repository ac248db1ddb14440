using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;

// ---- Temporary --------------------------------------------------------------------------------
// The player state is being built elsewhere. These are the least of its members that the popups,
// texts, plug-in bridge, gift box and banner use, declared here only so that this branch builds;
// the real class replaces every one of them (delete this block when the two meet). The view
// switcher's stand-in already declares the instance and mSceneState.
public partial class DataManager
{
    public bool mTouchBlockFlag;
    public Vector2 ScreenSize;
    public QMCountryCode m_eCountryCode = QMCountryCode.None;
    public string mCountryCode = "";
    public bool mCountryCodeFlag;
    public string mToken = "";
    public bool mGCMInitFlag;
    public string UniqueID = "";
    public bool mTodayRewardFlag;
    public bool mCouponPopupTodayRewardUseFlag;
    public GameMain? GM;
    public bool mReviewFlag;
    public long sGold;
    public int sCash;
    public Dictionary<AttributeType, int> vAttributeStone = [];
    public long sTotalPlayLongTime;
    public long sGiftMagicStoneTimeBackup;
    public Dictionary<DungeonType, Dictionary<BuffType, BuffData>> vBuffData = [];
    public bool mAutoGetFlag;
    public List<UniversalObject> vItemList = [];

    public void TouchBlock(bool flag, bool IndecatorFlag) => mTouchBlockFlag = flag;

    public void addGold(long amount) => sGold += amount;

    public void addCash(int amount) => sCash += amount;

    public void addAttributeGoodsFromField(AttributeGoodsType goodsType, int aType, int count)
    {
        if (goodsType == AttributeGoodsType.Stone)
        {
            vAttributeStone[(AttributeType)aType] = vAttributeStone.GetValueOrDefault((AttributeType)aType) + count;
        }
    }

    public UniversalObject? GetInventoryItem(int UniqueIndex) => vItemList.Find(uo => uo.UniversalIndex == UniqueIndex);
}
// ---- end of the temporary block ----------------------------------------------------------------

/// <summary>
/// The review prompt: players far enough in the first dungeon are asked, in up to two steps,
/// whether they enjoy the game and then whether they will rate it. <see cref="mReviewFlag"/> ends it.
/// </summary>
public partial class DataManager
{
    /// <summary>The product's page in the store (a build setting).</summary>
    public static string ReviewStorePageURL { get; set; } = "https://vornish.example/store";

    /// <summary>Asks the first question, unless a tutorial runs.</summary>
    public void startReview()
    {
        if (TutorialManager.instance.mTutorialFlag)
        {
            return;
        }
        var popup = PopupManager.instance.CreatePopup<ReviewPopup>(PopupType.ReviewPopup);
        if (popup is null)
        {
            return;
        }
        popup.Setting("", TextManager.GetText("FirstReviewCommonText"), false, FirstReviewYes, FirstReviewNo);
        popup.ButtonTextSetting("FirstReviewYesButtonText", "FirstReviewNoButtonText");
    }

    /// <summary>They enjoy it: will they rate it?</summary>
    public void FirstReviewYes()
    {
        if (PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("SecondReviewCommonText")), false, SecondReviewYes, SecondReviewNo);
        popup.ButtonTextSetting("SecondReviewYesButtonText", "SecondReviewNoButtonText");
    }

    /// <summary>They do not: a closing word with one button.</summary>
    public void FirstReviewNo()
    {
        if (PopupManager.instance.GetPopup<ReviewPopup>(PopupType.ReviewPopup) is not { } popup)
        {
            return;
        }
        popup.Setting("", TextManager.SafeFormat(TextManager.GetText("ThirdReviewTitleText")), true, EndRewviewOkay, null);
        popup.ButtonTextSetting("Common_Okay", "");
    }

    /// <summary>To the store; not asked again.</summary>
    public void SecondReviewYes()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        World.Platform.Browser.Open(ReviewStorePageURL);
        mReviewFlag = true;
    }

    /// <summary>Not now: asked again at the next chance.</summary>
    public void SecondReviewNo()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        mReviewFlag = false;
    }

    public void EndRewviewOkay()
    {
        PopupManager.instance.CloseSelectPopup(PopupType.ReviewPopup);
        mReviewFlag = true;
    }

    /// <summary>Does nothing; nothing calls it.</summary>
    public void GamePause(bool flag)
    {
    }
}
