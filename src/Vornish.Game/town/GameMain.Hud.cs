/*
 * Gives the rest of the game one way to reach the HUD through the game screen: the forwarding
 * members go straight to the HudView behind Hud, which keeps the values, so no second copy here
 * can fall out of step. The first use of Hud makes that view and later uses share it. Below the
 * forwards comes code that does its own work: the routine that places the assist panels, the
 * sliding menu, the buttons that open popups, and the tutorial skip. It reads game data through
 * DM, or DataManager.instance while DM is null, and carries on without a popup that does not open.
 */
using System.Collections;
using System.Numerics;
using QMData;
using QMDefine;
using QMNetwork;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town.Hud;

namespace Vornish.Game.Town;

/// <summary>The main screen's HUD (<see cref="HudView"/>): the game root passes its named members to it; the buttons that reach the town stay here.</summary>
public partial class GameMain : IHudHost
{
    /// <summary>
    /// Null until Hud is first read, which fills it once. Members here go through Hud and not
    /// through this field, because even a plain read such as TutorialSkipButton may be the first
    /// use and then has to make the view.
    /// </summary>
    private HudView? _hud;

    /// <summary>The HUD, on its own object under the game root.</summary>
    public HudView Hud => _hud ??= Part<HudView>("Hud", _ => { });

    /// <summary>
    /// Asked of the view at each use and not kept in a field, so there is no second reference to
    /// keep up to date when the view's listening changes.
    /// </summary>
    private Listening _hudMissions => Hud.MissionListening;

    private void ListenToMissions() => Hud.ListenToMissions();

    /// <summary>
    /// Static on both sides, so replaying a tween needs no HUD object and makes none.
    /// </summary>
    private static void Replay(Tweener? t) => HudView.Replay(t);

    /// <summary>
    /// The three constants take their values from HudView when the code is built: a number changed
    /// there changes here too, and reading one does not make the HUD.
    /// </summary>
    public const float SkillBannerTime = HudView.SkillBannerTime;

    public const float BossBannerTime = HudView.BossBannerTime;

    public const string GuideChainDoneText = HudView.GuideChainDoneText;

    /// <summary>
    /// From here on each property reads and writes the view's member of the same name. An
    /// assignment made while the screen is still being put together therefore lands in the view,
    /// which is made first if need be. A new HUD member that callers reach through the game screen
    /// needs a forward here as well.
    /// </summary>
    public SceneObject?[] MainTabNotiSprites { get => Hud.MainTabNotiSprites; set => Hud.MainTabNotiSprites = value; }

    public SceneObject? mDPSChangeParentObject { get => Hud.mDPSChangeParentObject; set => Hud.mDPSChangeParentObject = value; }

    public Widget? mDPSChangeParentWidget { get => Hud.mDPSChangeParentWidget; set => Hud.mDPSChangeParentWidget = value; }

    public TweenScale? mDPSChangeBackTS { get => Hud.mDPSChangeBackTS; set => Hud.mDPSChangeBackTS = value; }

    public TweenColor? mDPSChangeLabelTC { get => Hud.mDPSChangeLabelTC; set => Hud.mDPSChangeLabelTC = value; }

    public TweenColor? mDPSChangeWSpriteFrontTC { get => Hud.mDPSChangeWSpriteFrontTC; set => Hud.mDPSChangeWSpriteFrontTC = value; }

    public TweenColor? mDPSChangeWSpriteBackTC { get => Hud.mDPSChangeWSpriteBackTC; set => Hud.mDPSChangeWSpriteBackTC = value; }

    public QMLabel? mDPSChangeLabel { get => Hud.mDPSChangeLabel; set => Hud.mDPSChangeLabel = value; }

    public QMLabel? mDungeonLabel { get => Hud.mDungeonLabel; set => Hud.mDungeonLabel = value; }

    public TweenPosition? mDPSChangeDungeonLabelTP { get => Hud.mDPSChangeDungeonLabelTP; set => Hud.mDPSChangeDungeonLabelTP = value; }

    public TweenAlpha? mDPSChangeDungeonLabelTA { get => Hud.mDPSChangeDungeonLabelTA; set => Hud.mDPSChangeDungeonLabelTA = value; }

    public DPSAnimationType mDPSAniType { get => Hud.mDPSAniType; set => Hud.mDPSAniType = value; }

    public float DPSAniTime { get => Hud.DPSAniTime; set => Hud.DPSAniTime = value; }

    public long mPrevDPSScore { get => Hud.mPrevDPSScore; set => Hud.mPrevDPSScore = value; }

    public long mNowDPSScore { get => Hud.mNowDPSScore; set => Hud.mNowDPSScore = value; }

    public long mDistance { get => Hud.mDistance; set => Hud.mDistance = value; }

    public long mNowScreenScore { get => Hud.mNowScreenScore; set => Hud.mNowScreenScore = value; }

    public float ActiveWaitTime { get => Hud.ActiveWaitTime; set => Hud.ActiveWaitTime = value; }

    public SceneObject? mNotiObject { get => Hud.mNotiObject; set => Hud.mNotiObject = value; }

    public SceneObject? mNotiBackgroundTrans { get => Hud.mNotiBackgroundTrans; set => Hud.mNotiBackgroundTrans = value; }

    public SceneObject? mNotiLabelTrans { get => Hud.mNotiLabelTrans; set => Hud.mNotiLabelTrans = value; }

    public QMLabel? mNotiLabel { get => Hud.mNotiLabel; set => Hud.mNotiLabel = value; }

    public SceneObject? NotificationPanel { get => Hud.NotificationPanel; set => Hud.NotificationPanel = value; }

    public Panel? mNotificationPanel { get => Hud.mNotificationPanel; set => Hud.mNotificationPanel = value; }

    public float startPositionX { get => Hud.startPositionX; set => Hud.startPositionX = value; }

    public SceneObject? mSkillParent { get => Hud.mSkillParent; set => Hud.mSkillParent = value; }

    public TweenScale? mSkillEffectBackTS { get => Hud.mSkillEffectBackTS; set => Hud.mSkillEffectBackTS = value; }

    public TweenAlpha? mSkillEffectWeaponTA { get => Hud.mSkillEffectWeaponTA; set => Hud.mSkillEffectWeaponTA = value; }

    public TweenScale? mSkillEffectLabelTS { get => Hud.mSkillEffectLabelTS; set => Hud.mSkillEffectLabelTS = value; }

    public TweenAlpha? mSkillEffectLabelTA { get => Hud.mSkillEffectLabelTA; set => Hud.mSkillEffectLabelTA = value; }

    public QMLabel? mSkillEffectLabel { get => Hud.mSkillEffectLabel; set => Hud.mSkillEffectLabel = value; }

    public Sprite? mSkillWeaponSprite { get => Hud.mSkillWeaponSprite; set => Hud.mSkillWeaponSprite = value; }

    public ParticleSystem? mSkillStartParticle { get => Hud.mSkillStartParticle; set => Hud.mSkillStartParticle = value; }

    public Widget? mSkillRect { get => Hud.mSkillRect; set => Hud.mSkillRect = value; }

    public float SkillUseTime { get => Hud.SkillUseTime; set => Hud.SkillUseTime = value; }

    public bool SkillUseFlag { get => Hud.SkillUseFlag; set => Hud.SkillUseFlag = value; }

    public TweenAlpha? mBossLabelTA { get => Hud.mBossLabelTA; set => Hud.mBossLabelTA = value; }

    public TweenScale? mBossLabelTS { get => Hud.mBossLabelTS; set => Hud.mBossLabelTS = value; }

    public TweenAlpha? mBossClearLabelTA { get => Hud.mBossClearLabelTA; set => Hud.mBossClearLabelTA = value; }

    public TweenScale? mBossClearLabelTS { get => Hud.mBossClearLabelTS; set => Hud.mBossClearLabelTS = value; }

    public TweenPosition? mBossClearLabelTP { get => Hud.mBossClearLabelTP; set => Hud.mBossClearLabelTP = value; }

    public SceneObject? mDragHelper { get => Hud.mDragHelper; set => Hud.mDragHelper = value; }

    public TweenPosition? mDragTP { get => Hud.mDragTP; set => Hud.mDragTP = value; }

    public TweenAlpha? mDragTA { get => Hud.mDragTA; set => Hud.mDragTA = value; }

    public TweenScale? AssistTS { get => Hud.AssistTS; set => Hud.AssistTS = value; }

    public TweenAlpha? AssistTA { get => Hud.AssistTA; set => Hud.AssistTA = value; }

    public TweenRotation? AssistArrowTR { get => Hud.AssistArrowTR; set => Hud.AssistArrowTR = value; }

    public SceneObject? AssistNewSprite { get => Hud.AssistNewSprite; set => Hud.AssistNewSprite = value; }

    /// <summary>
    /// AssistSizeCheck reads this only once the information block's height differs, so the panel
    /// may be assigned after that routine has started.
    /// </summary>
    public SceneObject? AssistUIObject { get => Hud.AssistUIObject; set => Hud.AssistUIObject = value; }

    public bool AssistHideFlag { get => Hud.AssistHideFlag; set => Hud.AssistHideFlag = value; }

    public TweenScale? WorldAssistTS { get => Hud.WorldAssistTS; set => Hud.WorldAssistTS = value; }

    public TweenAlpha? WorldAssistTA { get => Hud.WorldAssistTA; set => Hud.WorldAssistTA = value; }

    public TweenRotation? WorldAssistArrowTR { get => Hud.WorldAssistArrowTR; set => Hud.WorldAssistArrowTR = value; }

    public SceneObject? WorldAssistNewSprite { get => Hud.WorldAssistNewSprite; set => Hud.WorldAssistNewSprite = value; }

    public SceneObject? WorldAssistUIObject { get => Hud.WorldAssistUIObject; set => Hud.WorldAssistUIObject = value; }

    public bool WorldAssistHideFlag { get => Hud.WorldAssistHideFlag; set => Hud.WorldAssistHideFlag = value; }

    public TweenScale? GuideMissionTS { get => Hud.GuideMissionTS; set => Hud.GuideMissionTS = value; }

    public TweenAlpha? GuideMissionTA { get => Hud.GuideMissionTA; set => Hud.GuideMissionTA = value; }

    public TweenRotation? GuideMissionArrowTR { get => Hud.GuideMissionArrowTR; set => Hud.GuideMissionArrowTR = value; }

    public SceneObject? GuideNewSprite { get => Hud.GuideNewSprite; set => Hud.GuideNewSprite = value; }

    public QMLabel? GuideTitleLabel { get => Hud.GuideTitleLabel; set => Hud.GuideTitleLabel = value; }

    public QMLabel? GuideCommentLabel { get => Hud.GuideCommentLabel; set => Hud.GuideCommentLabel = value; }

    public Sprite?[] GuideRewardSprites { get => Hud.GuideRewardSprites; set => Hud.GuideRewardSprites = value; }

    public QMLabel? GuideRewardValue { get => Hud.GuideRewardValue; set => Hud.GuideRewardValue = value; }

    public Sprite? GuideGetButtonSprite { get => Hud.GuideGetButtonSprite; set => Hud.GuideGetButtonSprite = value; }

    public QMButton? GuideGetButton { get => Hud.GuideGetButton; set => Hud.GuideGetButton = value; }

    public SceneObject? GuideUIObject { get => Hud.GuideUIObject; set => Hud.GuideUIObject = value; }

    public bool GuideMissionHideFlag { get => Hud.GuideMissionHideFlag; set => Hud.GuideMissionHideFlag = value; }

    public TweenRotation? MenuArrowTR { get => Hud.MenuArrowTR; set => Hud.MenuArrowTR = value; }

    public bool MenuActiveFlag { get => Hud.MenuActiveFlag; set => Hud.MenuActiveFlag = value; }

    public SceneObject?[] OfferwallNotiSprites { get => Hud.OfferwallNotiSprites; set => Hud.OfferwallNotiSprites = value; }

    public bool GetPossibleFlag { get => Hud.GetPossibleFlag; set => Hud.GetPossibleFlag = value; }

    /// <summary>
    /// ClickTutorialSkip hides this button through a null check, so the skip also works on a screen
    /// that has no such button.
    /// </summary>
    public SceneObject? TutorialSkipButton { get => Hud.TutorialSkipButton; set => Hud.TutorialSkipButton = value; }

    public void MainTabNotiCheck() => Hud.MainTabNotiCheck();

    public void ShowDPSChange(long prev, long now, DungeonType dType, float waitTime) => Hud.ShowDPSChange(prev, now, dType, waitTime);

    /// <summary>
    /// Hands back the view's enumerator, which the caller has to run as a routine; ShowDPSChange is
    /// the plain call that takes the same four values.
    /// </summary>
    public IEnumerator ShowDPSCo(long prev, long now, DungeonType dType, float WaitTime) => Hud.ShowDPSCo(prev, now, dType, WaitTime);

    public void DPSProcess() => Hud.DPSProcess();

    public void ShowNotice(QMStruct.NotiPoolObject entry) => Hud.ShowNotice(entry);

    public void NotiProcess() => Hud.NotiProcess();

    public void UseSkillEffect(string spriteName, string LabelText) => Hud.UseSkillEffect(spriteName, LabelText);

    public void StartBossLabelEffect() => Hud.StartBossLabelEffect();

    public void EndBossLabelEffect() => Hud.EndBossLabelEffect();

    public void StartBossClearLabelEffect() => Hud.StartBossClearLabelEffect();

    public void EndBossClearLabelEffect() => Hud.EndBossClearLabelEffect();

    public void SetDrageHelper(bool active) => Hud.SetDrageHelper(active);

    public void DungeonCenter(DungeonObject? centred) => Hud.DungeonCenter(centred);

    public IEnumerator OfferwallProcess() => Hud.OfferwallProcess();

    public void GuideMissionInitialize() => Hud.GuideMissionInitialize();

    public void GuideTitleRefresh(int progress, int goal) => Hud.GuideTitleRefresh(progress, goal);

    public void GuideMissionComplete() => Hud.GuideMissionComplete();

    public void GuidePanelRefresh(GuideData mission, int progress) => Hud.GuidePanelRefresh(mission, progress);

    public void GuideChainFinished() => Hud.GuideChainFinished();

    public void AssistHideButton() => Hud.AssistHideButton();

    public void WorldAssistHideButton() => Hud.WorldAssistHideButton();

    public void GuideMissionHideButton() => Hud.GuideMissionHideButton();

    public void ClickShop() => Hud.ClickShop();

    public void ClickAchievement() => Hud.ClickAchievement();

    public void ClickCollect() => Hud.ClickCollect();

    public void ClickRankingView() => Hud.ClickRankingView();

    public void ClickWorldRankingView() => Hud.ClickWorldRankingView();

    public void ClickPreference() => Hud.ClickPreference();

    public void ClickChallengePopup() => Hud.ClickChallengePopup();

    public void ClickAttend7() => Hud.ClickAttend7();

    public void clickAllRepair() => Hud.clickAllRepair();

    public void clickRuneInventory() => Hud.clickRuneInventory();

    public void ClickAutoDisassamble() => Hud.ClickAutoDisassamble();

    public void ClickMoneyPopupButton() => Hud.ClickMoneyPopupButton();

    public void ClickOfferwall() => Hud.ClickOfferwall();

    public void ClickBossChallange() => Hud.ClickBossChallange();

    public void GuideMissionGetButton() => Hud.GuideMissionGetButton();

    public void ClickPopupTest() => Hud.ClickPopupTest();

    public void CLickTest(TweenScale tween) => Hud.CLickTest(tween);

    public void ClickAddCheck() => Hud.ClickAddCheck();

    public void ClickNotiAlert() => Hud.ClickNotiAlert();

    public void clickCafe() => Hud.clickCafe();

    public void callbackBanner() => Hud.callbackBanner();


    // ---- routines -----------------------------------------------------------------------------------

    /// <summary>Waits until the first dungeon's information block changes its height, then sits the assist panel above it.</summary>
    public IEnumerator AssistSizeCheck() => FollowInfoBlock(() => AssistUIObject);

    /// <summary>The same for the world map's assist panel.</summary>
    public IEnumerator WorldAssistSizeCheck() => FollowInfoBlock(() => WorldAssistUIObject);

    /// <summary>
    /// Shared by both assist routines. The panel comes as a function because an iterator keeps the
    /// arguments of its call: an object passed while still null would stay null, whereas the
    /// function finds a panel assigned during the wait. Nothing here runs until the routine is
    /// stepped, and one run moves the panel at most once.
    /// </summary>
    private IEnumerator FollowInfoBlock(Func<SceneObject?> panel)
    {
        // The wait has no time limit: while the first dungeon has no run, its widget is missing or
        // the height still equals AssistSizeHeight, the loop looks once per step and goes on.
        while (true)
        {
            // Looked up again on each pass, so a DM set during the wait is used from then on. The
            // fallback is only read here, not stored in DM.
            var dm = DM ?? DataManager.instance;
            // The test is for a different height, not a larger one: if AssistSizeHeight were 100,
            // a block of 80 would end the wait just as one of 130 would. A block that already
            // differs at the first step places the panel without any waiting.
            if (dm.TryGetRun(DungeonType.NormalDungeon1, out var run) && run.DungeonInfoUIWidget is { } info
                && info.Height != AssistSizeHeight)
            {
                // With no panel assigned there is nothing to move, but the routine still ends
                // below and does not wait for one to appear.
                if (panel() is { } p)
                {
                    // The block's own parent object gives the base height when it is set;
                    // otherwise the widget's object stands in, so a missing DungeonInfoUI does not
                    // stop the placing.
                    var y = (run.DungeonInfoUI ?? info.Object).LocalPosition.Y;
                    // X is half the screen's width to the left of the parent's origin, and Y sits
                    // 55 above the block's position plus its height. With a width of 720, a block
                    // at -300 and a height of 130, the panel goes to (-360, -115). A block 20
                    // taller lifts it by the same 20.
                    p.LocalPosition = new Vector3(-dm.ScreenSize.X / 2, y + 55 + info.Height, 0);
                }
                yield break;
            }
            // Gives control back until the next step; without it the loop would spin inside a
            // single step and the block would get no chance to change its height.
            yield return null;
        }
    }

    // ---- slide-out panels ----------------------------------------------------------------------------

    public void ClickMenuActiveAndHide()
    {
        // Flipped before either tween is played, so both get the same new state. The tweens take
        // its opposite: a press that turns the flag from false to true plays them with false, and
        // the next press plays them with true.
        MenuActiveFlag = !MenuActiveFlag;
        if (MenuTP is not null)
        {
            // Switched on before Play, so that a tween left disabled takes part in this press too.
            // Each tween has its own null check, so a menu that lacks one still moves the other.
            MenuTP.Enabled = true;
            MenuTP.Play(!MenuActiveFlag);
        }
        if (MenuArrowTR is not null)
        {
            MenuArrowTR.Enabled = true;
            MenuArrowTR.Play(!MenuActiveFlag);
        }
    }

    // ---- buttons -------------------------------------------------------------------------------------

    public void ClickDungeonTab()
    {
        // Asked before the popup is opened: the town is left only when no popup is registered for
        // this type. Opening is then tried in both cases, and the null check covers a call that
        // returns none.
        if (!PopupManager.IsRegistered(PopupType.DungeonPopup))
        {
            LeaveTown();
        }
        PopupManager.Open<ISettingPopup>(PopupType.DungeonPopup)?.Setting();
        // Comes last, so a running tutorial step ends after the popup has been opened and set up,
        // not before.
        EndTutorialStepIfRunning();
    }

    /// <summary>
    /// The popup gets the stored time as an argument before the field goes back to 0; the other way
    /// round it would be handed 0. A later press passes 0 as well unless a new time has been stored
    /// in between.
    /// </summary>
    public void ClickOfflineReward()
    {
        PopupManager.Open<IOfflineRewardPopup>(PopupType.OfflineRewardPopup)?.Setting(OfflineRewardTime);
        OfflineRewardTime = 0;
    }

    /// <summary>
    /// The flag and the button are cleared right after the request is issued, without looking at
    /// its result here. Clearing both matters: the flag is the data that says a reward is waiting,
    /// the button only what the player sees.
    /// </summary>
    public void ClickTodayReward()
    {
        NetworkManager.instance.Web_Request(new Web_GetAutoReward(null), false);
        (DM ?? DataManager.instance).mTodayRewardFlag = false;
        TodayRewardButtonObject?.SetActive(false);
    }

    /// <summary>
    /// The button is hidden only when the popup did open. If Open returns none, the button stays
    /// and the player can press it again.
    /// </summary>
    public void ClickDailyGet()
    {
        if (PopupManager.Open<ISettingPopup>(PopupType.DailyGetPopup) is { } popup)
        {
            popup.Setting();
            DailyGetButtonObject?.SetActive(false);
        }
    }

    /// <summary>
    /// Follows the same rule as ClickDailyGet with a popup and a button of its own, so taking one
    /// gift leaves the other's button as it was.
    /// </summary>
    public void ClickDailyHammerGet()
    {
        if (PopupManager.Open<ISettingPopup>(PopupType.DailyHammerGetPopup) is { } popup)
        {
            popup.Setting();
            DailyGetHammerObject?.SetActive(false);
        }
    }

    public void ClickJuniorAttend()
    {
        // No message is needed on this way out, because AttendLocked has already shown its toast
        // by the time it returns true.
        if (AttendLocked())
        {
            return;
        }
        PopupManager.Open<ISettingPopup>(PopupType.JuniorAttendPopup)?.Setting();
    }

    public void ClickDailyMission()
    {
        if (AttendLocked())
        {
            return;
        }
        PopupManager.Open<ISettingPopup>(PopupType.DailyMissionPopup)?.Setting();
    }

    // the attendance and daily missions open from floor 300 of the first dungeon
    private bool AttendLocked()
    {
        // The limit itself counts as open: a best floor equal to AttendOpenStage passes, one floor
        // less does not.
        if (BestFloor(DungeonType.NormalDungeon1) >= Common.AttendOpenStage)
        {
            return false;
        }
        // Asking has a visible effect, so AttendLocked belongs in the answer to a press; a check
        // made every frame would raise a toast every frame.
        PopupManager.instance.CreateToast(Common.Format(TextManager.GetText("WeaponOpenText"), Common.AttendOpenStage), false);
        return true;
    }

    /// <summary>Skips the tutorial: the first weapon when the weapon steps were not reached, every tutorial flag set, saved.</summary>
    public void ClickTutorialSkip()
    {
        // The order below matters: the progress index is tested before it is overwritten, the
        // flags are set before the weapon is equipped, and the save comes last so that it holds
        // all of it.
        var dm = DM ?? DataManager.instance;
        UniversalObject? given = null;
        // Index 13 still gets the weapon, 14 does not. The index is tested first, so
        // TutorialWeapon is not even called past that point, and when it returns null the skip
        // goes on without a gift.
        if (dm.mTutorialMainProgressIndex <= 13 && TutorialWeapon() is { } weapon)
        {
            dm.WeaponChanging(weapon);
            // Reinforcement and level are both brought to 2 before the inventory is refreshed, so
            // the list is drawn from the finished weapon.
            weapon.stat.sReinforcement = 2;
            TutorialManager.LevelTo(dm, weapon, 2);
            InventoryRefresh();
            given = weapon;
        }
        dm.mTutorialCompleteFlag = true;
        dm.mTutorialTownCompleteFlag = true;
        dm.mTutorialJobCompleteFlag = true;
        // Cleared in the manager as well as in the saved data: this is the flag
        // EndTutorialStepIfRunning tests, so later button presses no longer try to end a step.
        TutorialManager.instance.mTutorialFlag = false;
        // Moves the index well past the 13 tested above, so a second skip would not hand out
        // another weapon.
        dm.mTutorialMainProgressIndex = 80;
        HideTutorialObjects();
        TutorialSkipButton?.SetActive(false);
        // Gets null when no weapon was given, in which case the helper turns to the inventory
        // list. It runs before the save, so the filled slot is saved too.
        EquipSkippedTutorialWeapon(dm, given);
        dm.SaveDataFile();
    }

    /// <summary>
    /// The party of the first dungeon fights at once after a skip: the weapon the skip gave (or the
    /// first of the list, when the tutorial had made its own) goes into its first slot, as the
    /// tutorial's own step puts it there, unless that slot holds one already.
    /// </summary>
    private void EquipSkippedTutorialWeapon(DataManager dm, UniversalObject? given)
    {
        // Leaves without a change when the first dungeon has no data, its first slot is filled (an
        // index of 0 or more; a negative one means empty) or not yet open, or no free weapon is at
        // hand. Only one weapon is considered: with none given it is the first in the list, and if
        // that one is in use the search does not go on to the second. An empty list gives null and
        // ends here as well.
        if (!dm.vDungeonDataList.TryGetValue(DungeonType.NormalDungeon1, out var first) || first.mUseEquipIndex[0] >= 0
            || !Vornish.Game.Features.Weapons.Weapons.IsEquipSlotOpen(first, 0)
            || (given ?? (dm.vInventoryItemList.Count > 0 ? dm.vInventoryItemList[0] : null)) is not { stat.mUseFlag: false } weapon)
        {
            return;
        }
        // SelectUseInvent takes only a slot number, so the dungeon and the weapon are set in the
        // shared data first. The viewed dungeon is remembered here and put back afterwards, so the
        // skip does not change what the player is looking at.
        var view = dm.mNowViewDungeon;
        dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        // The selection is the weapon's UniversalIndex, not its position in the inventory list.
        dm.mSelectInventoryItemIndex = weapon.UniversalIndex;
        SelectUseInvent(0);
        dm.mNowViewDungeon = view;
    }

    /// <summary>
    /// endTutorial is called only while the manager's flag is set, so the dungeon button can call
    /// this at each press, in or out of the tutorial.
    /// </summary>
    private static void EndTutorialStepIfRunning()
    {
        if (TutorialManager.instance.mTutorialFlag)
        {
            TutorialManager.instance.endTutorial();
        }
    }
}
