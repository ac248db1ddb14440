using QMDefine;
using QMModel;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Native;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The settings page: the wallet, the music, sound and notification switches, the player's ids,
/// the language, and the buttons for the language list, coupons, the cloud save and load and the
/// support message. The switches act at once.
/// </summary>
[ScenePopup(PopupType.PreferencePopup)]
public sealed partial class PreferencePopup : PopupBase, ISettingPopup
{
    public const string SwitchOnSprite = "ui_option_1";
    public const string SwitchOffSprite = "ui_option_2";

    public DataManager? DM;

    public Sprite? BGMSwitchSprite;
    public QMButton? BGMSwitchButton;
    public SceneObject? BGMOnSpriteObject;
    public SceneObject? BGMOffSpriteObject;
    public SceneObject? BGMOnLabelObject;
    public SceneObject? BGMOffLabelObject;

    public Sprite? SoundSwitchSprite;
    public QMButton? SoundSwitchButton;
    public SceneObject? SoundOnSpriteObject;
    public SceneObject? SoundOffSpriteObject;
    public SceneObject? SoundOnLabelObject;
    public SceneObject? SoundOffLabelObject;

    public Sprite? NotiSwitchSprite;
    public QMButton? NotiSwitchButton;
    public SceneObject? NotiOnSpriteObject;
    public SceneObject? NotiOffSpriteObject;
    public SceneObject? NotiOnLabelObject;
    public SceneObject? NotiOffLabelObject;

    public QMLabel? UUIDLabel;
    public QMLabel? CloudIDLabel;
    public QMLabel? GoldLabel;
    public QMLabel? MagicStoneLabel;
    public QMLabel? LanguageLabel;

    public long mInventoryGold;
    public long mInventoryCash;

    public QMButton? CloseButton;

    /// <summary>Each language's own name, as the settings page shows it.</summary>
    public static string LanguageName(QMCountryCode code) => code switch
    {
        QMCountryCode.KR => "한국어",
        QMCountryCode.US => "English",
        QMCountryCode.JP => "日本語",
        QMCountryCode.TW => "繁體中文",
        QMCountryCode.CN => "简体中文",
        _ => "",
    };

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DM = DataManager.instance;
    }

    public void Setting()
    {
        var dm = DM ??= DataManager.instance;
        mInventoryGold = dm.sGold;
        GoldLabel?.ForceText(Common.Format(Common.numberFormat, mInventoryGold));
        mInventoryCash = dm.sCash;
        MagicStoneLabel?.ForceText(Common.Format(Common.numberFormat, mInventoryCash));
        ShowBGM();
        ShowSound();
        ShowNoti();
        UUIDLabel?.ForceText("ID : " + dm.UniqueID);
        ShowCloudId();
        if (LanguageName(dm.m_eCountryCode) is { Length: > 0 } name)
        {
            LanguageLabel?.ForceText(name);
        }
    }

    private TopPopupListening? _wallet;

    /// <summary>While this page is shown, the wallet's labels follow the wallet, redrawn while the page is on top.</summary>
    public override void EnablePopup()
    {
        var wallet = (DM ??= DataManager.instance).Wallet;
        _wallet ??= new TopPopupListening(this, ShowWallet);
        _wallet.Stop();
        _wallet.To(wallet.Gold);
        _wallet.To(wallet.Cash);
    }

    public override void DisablePopup() => _wallet?.Stop();

    /// <summary>
    /// A change that came while another popup lay on top is shown once this page is on top again;
    /// the cloud id follows a sign-in the page started (its cloud buttons start one when signed out).
    /// </summary>
    public override void LateUpdatePopup()
    {
        _wallet?.Step();
        if (!ReferenceEquals(WorldServices.Get<ICloudAccount>().AccessId, _cloudIdShown))
        {
            ShowCloudId();
        }
    }

    // the access id last written on the page (the connection hands out one string per id)
    private string? _cloudIdShown;

    private void ShowCloudId()
    {
        _cloudIdShown = WorldServices.Get<ICloudAccount>().AccessId;
        CloudIDLabel?.ForceText("Cloud ID : " + _cloudIdShown);
    }

    private void ShowWallet()
    {
        var dm = DM ??= DataManager.instance;
        if (dm.sGold != mInventoryGold)
        {
            mInventoryGold = dm.sGold;
            GoldLabel?.ForceText(Common.Format(Common.numberFormat, mInventoryGold));
        }
        if (dm.sCash != mInventoryCash)
        {
            mInventoryCash = dm.sCash;
            MagicStoneLabel?.ForceText(Common.Format(Common.numberFormat, mInventoryCash));
        }
    }

    // ---- switches --------------------------------------------------------------------------------

    public void ClickBGM()
    {
        var dm = DM ??= DataManager.instance;
        dm.mBGMFlag = !dm.mBGMFlag;
        WriteSwitch(SoundManager.BGMPreference, dm.mBGMFlag);
        if (dm.mBGMFlag)
        {
            SoundManager.instance.PlayBGM(eSound.DungeonBGM2, 0.25f);
        }
        else
        {
            SoundManager.instance.StopBGM();
        }
        ShowBGM();
    }

    public void ClickSound()
    {
        var dm = DM ??= DataManager.instance;
        dm.mSoundFlag = !dm.mSoundFlag;
        WriteSwitch(SoundManager.SoundPreference, dm.mSoundFlag);
        ShowSound();
    }

    /// <summary>Notices off cancels the scheduled ones at once; on schedules nothing until the next pause.</summary>
    public void ClickNoti()
    {
        var dm = DM ??= DataManager.instance;
        dm.mNotiFlag = !dm.mNotiFlag;
        if (!dm.mNotiFlag)
        {
            QMNative.LocalNotificationCancelAll();
        }
        ShowNoti();
    }

    private void WriteSwitch(string key, bool on)
    {
        var prefs = World.Platform.Preferences;
        prefs.DeleteKey(key);
        prefs.SetInt(key, on ? 1 : 0);
        prefs.TrySave();
    }

    private void ShowBGM() => ShowSwitch((DM ?? DataManager.instance).mBGMFlag, BGMSwitchSprite, BGMSwitchButton,
        BGMOnSpriteObject, BGMOffSpriteObject, BGMOnLabelObject, BGMOffLabelObject);

    private void ShowSound() => ShowSwitch((DM ?? DataManager.instance).mSoundFlag, SoundSwitchSprite, SoundSwitchButton,
        SoundOnSpriteObject, SoundOffSpriteObject, SoundOnLabelObject, SoundOffLabelObject);

    private void ShowNoti() => ShowSwitch((DM ?? DataManager.instance).mNotiFlag, NotiSwitchSprite, NotiSwitchButton,
        NotiOnSpriteObject, NotiOffSpriteObject, NotiOnLabelObject, NotiOffLabelObject);

    private static void ShowSwitch(bool on, Sprite? sprite, Button? button, SceneObject? onSprite, SceneObject? offSprite, SceneObject? onLabel, SceneObject? offLabel)
    {
        var name = on ? SwitchOnSprite : SwitchOffSprite;
        if (sprite is not null)
        {
            sprite.SpriteName = name;
        }
        if (button is not null)
        {
            button.NormalSprite = name;
        }
        onSprite?.SetActive(on);
        onLabel?.SetActive(on);
        offSprite?.SetActive(!on);
        offLabel?.SetActive(!on);
    }

    // ---- the other pages -------------------------------------------------------------------------

    public void ClickLanguage() => PopupManager.instance.CreatePopup<LanguagePopup>(PopupType.LanguagePopup)?.Setting();

    /// <summary>The coupon entry; it does the rest itself.</summary>
    public void ClickCoupon() => PopupManager.Open<PopupBase>(PopupType.CouponPopup);

    public void ClickBugReport() => PopupManager.instance.CreatePopup<VocPopup>(PopupType.VocPopup)?.Setting();

    // ---- cloud save and load ---------------------------------------------------------------------

    /// <summary>Uploads the save as it is stored (enciphered); the answer comes to the player state's callback.</summary>
    public void ClickSaveData()
    {
        var dm = DM ??= DataManager.instance;
        var cloud = WorldServices.Get<ICloudAccount>();
        cloud.SaveResultTo(dm.CloudSaveDataCallback);
        if (!SignedIn())
        {
            return;
        }
        if (cloud.StoredSave(World.Platform.Preferences) is not { } bytes)
        {
            PopupManager.instance.CreateToast("Data Error", false);
            return;
        }
        dm.savingTimeoutProcess();
        dm.TouchBlock(true, true);
        cloud.Save(bytes);
    }

    /// <summary>Downloads the cloud copy; a delivered one replaces the local save and restarts the game.</summary>
    public void ClickLoadData()
    {
        var dm = DM ??= DataManager.instance;
        var cloud = WorldServices.Get<ICloudAccount>();
        cloud.LoadResultTo(dm.CloudLoadDataCallback);
        if (!SignedIn())
        {
            return;
        }
        dm.loadingTimeoutProcess();
        // blocked before the request, as the upload is: an answer that comes at once (another
        // transfer still under way) lifts the block, which nothing would lift if it came after
        dm.TouchBlock(true, true);
        cloud.Load();
    }

    // signed out: the sign-in starts, and the player is asked to try again
    private static bool SignedIn()
    {
        var cloud = WorldServices.Get<ICloudAccount>();
        if (cloud.SignedIn)
        {
            return true;
        }
        cloud.SignIn();
        PopupManager.instance.CreateToast(TextManager.GetText("LoginPleaseText"), false);
        return false;
    }

    public void DeleteMethod() => ClosePopup();
}
