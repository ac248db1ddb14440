using System.Collections;
using System.Numerics;
using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town.Hud;

/// <summary>
/// The main screen's HUD: the main tabs' badges, the DPS change display, the notice bar, the skill
/// and boss banners, the drag hint, the assist, guide and menu panels with their slide-outs, the
/// guide mission, and the buttons that open the game's popups. It lives on its own object under
/// the game root, which lays out its widgets and steps it from the main loop.
/// </summary>
public sealed partial class HudView : Component
{
    private DataManager? _dm;

    private DataManager DM => _dm ??= DataManager.instance;

    // ---- the reward buttons whose badges follow the missions ------------------------------------

    public SceneObject? AchievementNewSprite;
    public SceneObject? JuniorAttendObject;
    public SceneObject? TodayRewardButtonObject;

    protected override void OnDisable() => MissionListening.Stop();

    /// <summary>How long the skill banner stays, in seconds.</summary>
    public const float SkillBannerTime = 1.5f;

    /// <summary>How long the boss banners stay, in seconds of real time.</summary>
    public const float BossBannerTime = 2f;

    /// <summary>The literal both guide labels read once the guide chain is finished.</summary>
    public const string GuideChainDoneText = "완료";

    // ---- main tabs -------------------------------------------------------------------------------

    public SceneObject?[] MainTabNotiSprites = new SceneObject?[12];

    // ---- DPS change display ------------------------------------------------------------------------

    public SceneObject? mDPSChangeParentObject;
    public Widget? mDPSChangeParentWidget;
    public TweenScale? mDPSChangeBackTS;
    public TweenColor? mDPSChangeLabelTC;
    public TweenColor? mDPSChangeWSpriteFrontTC;
    public TweenColor? mDPSChangeWSpriteBackTC;
    public QMLabel? mDPSChangeLabel;
    public QMLabel? mDungeonLabel;
    public TweenPosition? mDPSChangeDungeonLabelTP;
    public TweenAlpha? mDPSChangeDungeonLabelTA;
    public DPSAnimationType mDPSAniType;
    public float DPSAniTime;
    public long mPrevDPSScore;
    public long mNowDPSScore;
    public long mDistance;
    public long mNowScreenScore;
    public float ActiveWaitTime;

    // ---- notice bar ----------------------------------------------------------------------------------

    public SceneObject? mNotiObject;
    public SceneObject? mNotiBackgroundTrans;
    public SceneObject? mNotiLabelTrans;
    public QMLabel? mNotiLabel;
    public SceneObject? NotificationPanel;
    public Panel? mNotificationPanel;
    public float startPositionX;

    // how far and for how long the notice bar's line scrolls (800 units past the clip in 8 s, or
    // further at the same speed for a wider line)
    private float mNoticeTravel = 800;
    private float mNoticeSeconds = 8;

    // ---- skill and boss banners, drag hint ---------------------------------------------------------

    public SceneObject? mSkillParent;
    public TweenScale? mSkillEffectBackTS;
    public TweenAlpha? mSkillEffectWeaponTA;
    public TweenScale? mSkillEffectLabelTS;
    public TweenAlpha? mSkillEffectLabelTA;
    public QMLabel? mSkillEffectLabel;
    public Sprite? mSkillWeaponSprite;
    public ParticleSystem? mSkillStartParticle;
    public Widget? mSkillRect;
    public float SkillUseTime;
    public bool SkillUseFlag;

    public TweenAlpha? mBossLabelTA;
    public TweenScale? mBossLabelTS;
    public TweenAlpha? mBossClearLabelTA;
    public TweenScale? mBossClearLabelTS;
    public TweenPosition? mBossClearLabelTP;

    public SceneObject? mDragHelper;
    public TweenPosition? mDragTP;
    public TweenAlpha? mDragTA;

    // ---- assist, guide and menu panels -----------------------------------------------------------

    public TweenScale? AssistTS;
    public TweenAlpha? AssistTA;
    public TweenRotation? AssistArrowTR;
    public SceneObject? AssistNewSprite;
    public SceneObject? AssistUIObject;
    public bool AssistHideFlag;
    public TweenScale? WorldAssistTS;
    public TweenAlpha? WorldAssistTA;
    public TweenRotation? WorldAssistArrowTR;
    public SceneObject? WorldAssistNewSprite;
    public SceneObject? WorldAssistUIObject;
    public bool WorldAssistHideFlag;

    public TweenScale? GuideMissionTS;
    public TweenAlpha? GuideMissionTA;
    public TweenRotation? GuideMissionArrowTR;
    public SceneObject? GuideNewSprite;
    public QMLabel? GuideTitleLabel;
    private readonly LabelText _guideTitleText = new();
    public QMLabel? GuideCommentLabel;
    /// <summary>The reward icons: gold, magic stones, the seven attribute stones, the two gamble tickets, the forge hammers of three to six stars.</summary>
    public Sprite?[] GuideRewardSprites = new Sprite?[15];
    public QMLabel? GuideRewardValue;
    public Sprite? GuideGetButtonSprite;
    public QMButton? GuideGetButton;
    public SceneObject? GuideUIObject;
    public bool GuideMissionHideFlag;

    public TweenRotation? MenuArrowTR;
    public bool MenuActiveFlag = true;

    public SceneObject?[] OfferwallNotiSprites = [];
    public bool GetPossibleFlag;
    public SceneObject? TutorialSkipButton;

    // ---- badges ------------------------------------------------------------------------------------

    /// <summary>
    /// The main tabs' badges: the village ones while a building is idle and ready to level (or has a
    /// finished construction to confirm), the shop ones while gamble tickets are held.
    /// </summary>
    public void MainTabNotiCheck()
    {
        var dm = DM;
        var village = false;
        for (var k = 0; k < (int)BuildingType.Max; k++)
        {
            // a building without an experience goal (its level not worked out yet) is not ready
            if (dm.Village.IsReady((BuildingType)k))
            {
                village = true;
                break;
            }
        }
        var tickets = dm.sGambleNormal + dm.sGambleBest;
        foreach (var t in dm.sGambleDefines)
        {
            tickets += t;
        }
        for (var i = 0; i < MainTabNotiSprites.Length; i++)
        {
            MainTabNotiSprites[i]?.SetActive(i switch
            {
                <= 2 => village,
                >= 9 => tickets != 0,
                _ => false,
            });
        }
    }

    // ---- DPS change -----------------------------------------------------------------------------

    /// <summary>Shows a party's DPS going from <paramref name="prev"/> to <paramref name="now"/>, after <paramref name="waitTime"/> seconds.</summary>
    public void ShowDPSChange(long prev, long now, DungeonType dType, float waitTime)
    {
        if (waitTime != 0)
        {
            StartRoutine(ShowDPSCo(prev, now, dType, waitTime));
            return;
        }
        BeginDPSChange(prev, now, dType);
    }

    /// <summary>The delayed form: counts the frames' time from the frame of the call, then shows the change.</summary>
    public IEnumerator ShowDPSCo(long prev, long now, DungeonType dType, float WaitTime)
    {
        var waited = 0f;
        while (true)
        {
            waited += World.Clock.DeltaTime;
            if (waited >= WaitTime)
            {
                BeginDPSChange(prev, now, dType);
                yield break;
            }
            yield return null;
        }
    }

    private bool DPSRose => mNowDPSScore >= mPrevDPSScore;

    private void BeginDPSChange(long prev, long now, DungeonType dType)
    {
        var key = dType switch
        {
            DungeonType.NormalDungeon1 => "ItemDungeonTitleText",
            DungeonType.NormalDungeon2 => "ItemDungeonTitleText2",
            DungeonType.NormalDungeon3 => "ItemDungeonTitleText3",
            DungeonType.RebirthDungeon => "RebirthDungeonTitleText",
            // the fifth dungeon names itself too: without its title a change there showed the
            // title of the dungeon changed before
            DungeonType.MagicDungeon => "MagicDungeonTitleText",
            DungeonType.NoneDungeon => "NoneDungeonTitleText",
            _ => null,
        };
        if (key is not null)
        {
            mDungeonLabel?.ForceText(TextManager.GetText(key));
        }
        mDPSChangeParentObject?.SetActive(false);
        mPrevDPSScore = prev;
        mNowDPSScore = now;
        mDistance = Math.Abs(prev - now);
        mNowScreenScore = 0;
        DPSAniTime = 0;
        mDPSAniType = DPSAnimationType.Ready;
        WriteDPSLabel(prev);
    }

    private void WriteDPSLabel(long shown) =>
        mDPSChangeLabel?.ForceText(Common.Format(DPSRose ? Common.DPSUpFormat : Common.DPSDownFormat, shown, mDistance));

    /// <summary>One frame of the DPS display: show, wait, count from the old value to the new one, fade.</summary>
    public void DPSProcess()
    {
        var dt = World.Clock.DeltaTime;
        switch (mDPSAniType)
        {
            case DPSAnimationType.Ready:
                mDPSChangeParentObject?.SetActive(true);
                if (mDPSChangeParentWidget is not null)
                {
                    mDPSChangeParentWidget.Color = Color.White;
                }
                DPSAniTime = 0;
                if (mDPSChangeWSpriteBackTC is { } back)
                {
                    back.From = new Color(1, 1, 1, 0);
                    back.To = Color.White;
                    if (DPSRose)
                    {
                        back.Delay = 1.1f;
                    }
                    else
                    {
                        back.Delay = 0.3f;
                        back.Duration = 0.2f;
                    }
                }
                if (DPSRose)
                {
                    ActiveWaitTime = 1.1f;
                    mDPSAniType = DPSAnimationType.Active;
                }
                else
                {
                    mDPSAniType = DPSAnimationType.ActiveDown;
                }
                Replay(mDPSChangeBackTS);
                Replay(mDPSChangeLabelTC);
                Replay(mDPSChangeWSpriteFrontTC);
                Replay(mDPSChangeWSpriteBackTC);
                if (mDungeonLabel is not null)
                {
                    mDungeonLabel.Object.LocalPosition = Vector3.Zero;
                }
                Replay(mDPSChangeDungeonLabelTP);
                Replay(mDPSChangeDungeonLabelTA);
                break;
            case DPSAnimationType.ActiveDown:
                DPSAniTime += dt;
                if (DPSAniTime >= 0.7f)
                {
                    DPSAniTime = 0;
                    if (mDPSChangeWSpriteBackTC is { } fall)
                    {
                        fall.From = Color.White;
                        fall.To = new Color(1, 1, 1, 0);
                        fall.Delay = 0.4f;
                        fall.Duration = 0.5f;
                        Replay(fall);
                    }
                    ActiveWaitTime = 0.5f;
                    mDPSAniType = DPSAnimationType.Active;
                }
                break;
            case DPSAnimationType.Active:
                DPSAniTime += dt;
                if (DPSAniTime >= ActiveWaitTime)
                {
                    mDPSAniType = DPSAnimationType.Numbering;
                    DPSAniTime = 0;
                }
                break;
            case DPSAnimationType.Numbering:
                DPSAniTime += dt;
                var r = DPSAniTime / 0.7f;
                var shown = r <= 1
                    ? mPrevDPSScore + (DPSRose ? 1 : -1) * (long)Math.Floor(r * (double)mDistance)
                    : mNowDPSScore;
                if (shown != mNowScreenScore)
                {
                    mNowScreenScore = shown;
                    WriteDPSLabel(shown);
                }
                if (DPSAniTime >= 1.5f)
                {
                    mDPSAniType = DPSAnimationType.DeActive;
                    DPSAniTime = 0;
                }
                break;
            case DPSAnimationType.DeActive:
                DPSAniTime += dt;
                if (mDPSChangeParentWidget is not null)
                {
                    mDPSChangeParentWidget.Alpha = Math.Max(0, 1 - DPSAniTime / 0.2f);
                }
                if (DPSAniTime >= 0.2f)
                {
                    if (mDPSChangeParentWidget is not null)
                    {
                        mDPSChangeParentWidget.Alpha = 0;
                    }
                    mDPSChangeParentObject?.SetActive(false);
                    mDPSAniType = DPSAnimationType.None;
                    DPSAniTime = 0;
                }
                break;
        }
    }

    /// <summary>Plays a tween forward from its start.</summary>
    public static void Replay(Tweener? t)
    {
        if (t is null)
        {
            return;
        }
        t.Enabled = true;
        t.PlayForward();
        t.ResetToBeginning();
    }

    // ---- notice bar --------------------------------------------------------------------------------

    /// <summary>Shows the notice bar with the line of an entry (the notice queue picks it).</summary>
    public void ShowNotice(QMStruct.NotiPoolObject entry)
    {
        var text = OutcomePresenter.NoticeLine(entry, DM.mWeaponData);
        mNotiObject?.SetActive(true);
        if (mNotiLabel?.GetUILabel() is { } label)
        {
            // the line carries other players' names: shown as typed, never as colour markup
            label.SupportMarkup = false;
        }
        mNotiLabel?.ForceText(text);
    }

    /// <summary>One frame of the notice bar: open, scroll the text across, close, then the next entry.</summary>
    public void NotiProcess()
    {
        var dm = DM;
        if (dm.mNotiState == NotiState.None)
        {
            return;
        }
        dm.mNotiPlayTime += World.Clock.DeltaTime;
        var t = dm.mNotiPlayTime;
        var clipWidth = mNotificationPanel?.ClipSize.X ?? 0;
        switch (dm.mNotiState)
        {
            case NotiState.Scale:
                SetNoticeScale(t / 0.3f);
                if (t >= 0.3f)
                {
                    SetNoticeScale(1);
                    dm.mNotiState = NotiState.Moving;
                    dm.mNotiPlayTime = 0;
                    startPositionX = dm.ScreenSize.X * 0.5f - (NotificationPanel?.LocalPosition.X ?? 0);
                    // a line wider than the 800 units the bar's 8 s carry it scrolls on at the same
                    // speed until its last letter has left, rather than closing over its tail
                    var width = mNotiLabel?.GetUILabel()?.Width ?? 0;
                    mNoticeTravel = Math.Max(clipWidth + 800, startPositionX + clipWidth / 2 + width);
                    mNoticeSeconds = 8 * mNoticeTravel / (clipWidth + 800);
                }
                break;
            case NotiState.Moving:
                SetNoticeTextX(startPositionX - mNoticeTravel * t / mNoticeSeconds, keepZ: true);
                if (t >= mNoticeSeconds)
                {
                    dm.mNotiState = NotiState.End;
                    dm.mNotiPlayTime = 0;
                    SetNoticeTextX(startPositionX - mNoticeTravel, keepZ: false);
                }
                break;
            case NotiState.End:
                SetNoticeScale(1 - t / 0.3f);
                if (t >= 0.3f)
                {
                    SetNoticeScale(0);
                    dm.mNotiState = NotiState.None;
                    dm.mNotiPlayTime = 0;
                    mNotiObject?.SetActive(false);
                    dm.Social.NoticeShown();
                    dm.NotiStart();
                }
                break;
        }
    }

    private void SetNoticeScale(float y)
    {
        if (mNotiBackgroundTrans is not null)
        {
            mNotiBackgroundTrans.LocalScale = new Vector3(1, y, 1);
        }
    }

    private void SetNoticeTextX(float x, bool keepZ)
    {
        if (mNotiLabelTrans is not null)
        {
            var p = mNotiLabelTrans.LocalPosition;
            mNotiLabelTrans.LocalPosition = new Vector3(x, p.Y, keepZ ? p.Z : 0);
        }
    }

    // ---- banners and the drag hint -----------------------------------------------------------------

    /// <summary>The skill banner: the weapon's picture and the skill's name for 1.5 s.</summary>
    public void UseSkillEffect(string spriteName, string LabelText)
    {
        mSkillParent?.SetActive(true);
        SkillUseFlag = true;
        SkillUseTime = 0;
        Replay(mSkillEffectBackTS);
        Replay(mSkillEffectWeaponTA);
        Replay(mSkillEffectLabelTS);
        Replay(mSkillEffectLabelTA);
        if (mSkillStartParticle is not null)
        {
            mSkillStartParticle.Object.SetActive(true);
            mSkillStartParticle.Play();
        }
        if (mSkillWeaponSprite is not null)
        {
            mSkillWeaponSprite.SpriteName = spriteName;
            mSkillWeaponSprite.MakePixelPerfect();
            if (mSkillRect is not null)
            {
                Util.PerfectRect(mSkillRect.Width, mSkillWeaponSprite, 0.1f);
            }
        }
        mSkillEffectLabel?.ForceText(TextManager.GetText(LabelText));
    }

    private bool DungeonShown => DM is { } dm && !dm.mTownView && !dm.mWorldMapView;

    /// <summary>The boss banner for two seconds, while a dungeon is shown.</summary>
    public void StartBossLabelEffect()
    {
        if (!DungeonShown)
        {
            return;
        }
        mBossLabelTA?.Object.SetActive(true);
        Replay(mBossLabelTA);
        Replay(mBossLabelTS);
        _bossLabelStarts.Enqueue(World.Clock.RealTimeSinceStartup);
    }

    public void EndBossLabelEffect()
    {
        if (mBossLabelTA is { IsDestroyed: false } label)
        {
            label.Object.SetActive(false);
        }
    }

    /// <summary>The boss-beaten banner for two seconds, while a dungeon is shown.</summary>
    public void StartBossClearLabelEffect()
    {
        if (!DungeonShown)
        {
            return;
        }
        mBossLabelTA?.Object.SetActive(false);
        mBossClearLabelTA?.Object.SetActive(true);
        Replay(mBossClearLabelTA);
        Replay(mBossClearLabelTS);
        Replay(mBossClearLabelTP);
        _bossClearLabelStarts.Enqueue(World.Clock.RealTimeSinceStartup);
    }

    public void EndBossClearLabelEffect()
    {
        if (mBossClearLabelTA is { IsDestroyed: false } label)
        {
            label.Object.SetActive(false);
        }
    }

    // when each banner was started, in real time: every start ends the banner two seconds later,
    // however many are pending (kept here rather than as a routine each, which a boss a floor
    // would allocate)
    private readonly Queue<double> _bossLabelStarts = new(8);
    private readonly Queue<double> _bossClearLabelStarts = new(8);

    /// <summary>The ends of the boss banners, after the frame.</summary>
    public void BossBannerProcess()
    {
        var now = World.Clock.RealTimeSinceStartup;
        while (_bossLabelStarts.TryPeek(out var start) && !(BossBannerTime > now - start))
        {
            _bossLabelStarts.Dequeue();
            EndBossLabelEffect();
        }
        while (_bossClearLabelStarts.TryPeek(out var start) && !(BossBannerTime > now - start))
        {
            _bossClearLabelStarts.Dequeue();
            EndBossClearLabelEffect();
        }
    }

    /// <summary>Shows (and plays) or hides the hint to drag the dungeon list.</summary>
    public void SetDrageHelper(bool active)
    {
        mDragHelper?.SetActive(active);
        foreach (var t in new Tweener?[] { mDragTP, mDragTA })
        {
            if (t is null)
            {
                continue;
            }
            t.Enabled = active;
            if (active)
            {
                t.ResetToBeginning();
                t.PlayForward();
            }
        }
    }

    /// <summary>The dungeon list came to rest on a dungeon: it becomes the one in view.</summary>
    public void DungeonCenter(DungeonObject? centred)
    {
        var dm = DM;
        if (dm.mNowViewDungeon == DungeonType.WorldDungeon)
        {
            dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        if (centred is null)
        {
            return;
        }
        if (centred.mDungeonType != dm.mNowViewDungeon)
        {
            dm.mNowViewDungeon = centred.mDungeonType;
            centred.CommonUIRefresh();
        }
        if (mDragHelper is { ActiveSelf: true } && dm.NewOpenDungeonType == centred.mDungeonType)
        {
            SetDrageHelper(false);
        }
        if (dm.TryGetRun(dm.mNowViewDungeon, out var viewed))
        {
            viewed.SkillEffectCheck();
        }
    }

    /// <summary>Once a second: the free-reward hub's badge shows while a reward of today can be taken.</summary>
    public IEnumerator OfferwallProcess()
    {
        var second = new WaitSeconds(1f);
        yield return second;
        while (true)
        {
            var dm = DM;
            var now = QMTime.Time;
            GetPossibleFlag = dm.Store.Free.Value.AnySectorReady(now);
            if (OfferwallNotiSprites.Length > 0 && OfferwallNotiSprites[0] is { } first && first.ActiveSelf != GetPossibleFlag)
            {
                foreach (var badge in OfferwallNotiSprites)
                {
                    badge?.SetActive(GetPossibleFlag);
                }
            }
            yield return second;
        }
    }

    // ---- guide panel -------------------------------------------------------------------------------

    /// <summary>The start-up's guide panel: the current mission re-synchronised and drawn.</summary>
    public void GuideMissionInitialize() => DM.GuideMissionRefresh();

    /// <summary>The guide title: its own text (from its key) with progress and goal.</summary>
    public void GuideTitleRefresh(int progress, int goal)
    {
        if (GuideTitleLabel is null)
        {
            return;
        }
        // a kill counts towards the mission: the title is written again only when its numbers change
        _guideTitleText.Label = GuideTitleLabel.GetUILabel();
        if (_guideTitleText.Filled(TextManager.GetText(GuideTitleLabel.TextKeyValue), progress, goal))
        {
            GuideTitleLabel.MarkWritten();
            return;
        }
        GuideTitleLabel.SetText([progress.ToString(System.Globalization.CultureInfo.InvariantCulture), goal.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
    }

    /// <summary>A complete mission: its badge while the panel is collapsed, and the claim button bright.</summary>
    public void GuideMissionComplete()
    {
        if (GuideMissionHideFlag)
        {
            GuideNewSprite?.SetActive(true);
        }
        SetGuideButtonColour(true);
    }

    /// <summary>Draws the guide panel for a mission with its progress.</summary>
    public void GuidePanelRefresh(GuideData mission, int progress)
    {
        var goal = mission.nRewardCondition;
        GuideUIObject?.SetActive(true);
        GuideTitleRefresh(progress, goal);
        GuideCommentLabel?.ForceText(TextManager.SafeFormat(TextManager.GetText(mission.strGuideComment),
            [goal.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
        var shown = mission.eRewardType switch
        {
            RewardType.Gold => 0,
            RewardType.Cash => 1,
            >= RewardType.FireAttributeStone and <= RewardType.NeutralAttributeStone => 2 + (mission.eRewardType - RewardType.FireAttributeStone),
            RewardType.NormalGambleTicket or >= RewardType.Define1Ticket and <= RewardType.Define3Ticket => 9,
            RewardType.BestGambleTicket or >= RewardType.Define4Ticket and <= RewardType.Define6Ticket => 10,
            >= RewardType.Hammer3 and <= RewardType.Hammer6 => 11 + (mission.eRewardType - RewardType.Hammer3),
            _ => -1,
        };
        for (var i = 0; i < GuideRewardSprites.Length; i++)
        {
            GuideRewardSprites[i]?.Object.SetActive(i == shown);
        }
        GuideRewardValue?.ForceText(Common.Format(Common.numberFormat, mission.nRewardValue));
        var complete = progress >= goal;
        GuideNewSprite?.SetActive(complete && GuideMissionHideFlag);
        SetGuideButtonColour(complete);
    }

    /// <summary>The finished chain: both labels read "완료" and the panel goes away for good.</summary>
    public void GuideChainFinished()
    {
        GuideTitleLabel?.ForceText(GuideChainDoneText);
        _guideTitleText.Invalidate();
        GuideCommentLabel?.ForceText(GuideChainDoneText);
        GuideUIObject?.SetActive(false);
    }

    private void SetGuideButtonColour(bool complete) =>
        ButtonTint.Set(GuideGetButtonSprite, GuideGetButton, complete ? Color.White : ButtonTint.Dimmed);

    public void AssistHideButton()
    {
        AssistHideFlag = !AssistHideFlag;
        SlidePanel(AssistHideFlag, AssistTA, AssistTS, AssistArrowTR);
    }

    public void WorldAssistHideButton()
    {
        WorldAssistHideFlag = !WorldAssistHideFlag;
        SlidePanel(WorldAssistHideFlag, WorldAssistTA, WorldAssistTS, WorldAssistArrowTR);
    }

    public void GuideMissionHideButton()
    {
        var dm = DM;
        GuideMissionHideFlag = !GuideMissionHideFlag;
        SlidePanel(GuideMissionHideFlag, GuideMissionTA, GuideMissionTS, GuideMissionArrowTR);
        var complete = dm.CurrentGuideMission is { } m && dm.sGuideMissionNowValue >= m.nRewardCondition;
        if (GuideMissionHideFlag)
        {
            GuideNewSprite?.SetActive(complete);
            GuideTitleLabel?.Object.SetActive(false);
        }
        else
        {
            SetGuideButtonColour(complete);
            GuideTitleLabel?.Object.SetActive(true);
        }
    }

    private static void SlidePanel(bool hidden, params Tweener?[] tweens)
    {
        SoundManager.instance.SoundPlay(eSound.SlideButton, 1f);
        foreach (var t in tweens)
        {
            if (t is not null)
            {
                t.Enabled = true;
                t.Play(hidden);
            }
        }
    }

    public void ClickShop() => PopupManager.Open<IShopPopup>(PopupType.ShopPopup)?.Setting(false);

    public void ClickAchievement() => PopupManager.Open<ISettingPopup>(PopupType.AchievementPopup)?.Setting();

    public void ClickCollect() => PopupManager.Open<ISettingPopup>(PopupType.CollectPopup)?.Setting();

    /// <summary>The ranking button: the list of the dungeon in view (on the world map, the world list).</summary>
    public void ClickRankingView() => QMSocial.RankingPopup.Open(DM.mNowViewDungeon);

    /// <summary>The world map's ranking button.</summary>
    public void ClickWorldRankingView() => QMSocial.RankingPopup.Open(DungeonType.WorldDungeon);

    public void ClickPreference()
    {
        DM.TotalNewRecord();
        PopupManager.Open<ISettingPopup>(PopupType.PreferencePopup)?.Setting();
    }

    public void ClickChallengePopup() => PopupManager.Open<IDungeonTypePopup>(PopupType.ChallengeGetPopup)?.Setting(DM.mNowViewDungeon);

    public void ClickAttend7() => PopupManager.Open<ISettingPopup>(PopupType.EventPopup)?.Setting();

    public void clickAllRepair() => PopupManager.instance.CreateToast(TextManager.GetText("VipSpecialComment"), false);

    public void clickRuneInventory() => PopupManager.Open<ISettingPopup>(PopupType.RuneInventoryPopup)?.Setting();

    public void ClickAutoDisassamble() => PopupManager.Open<ISettingPopup>(PopupType.ItemManagePopup)?.Setting();

    public void ClickMoneyPopupButton() => PopupManager.Open<ISettingPopup>(PopupType.MoneyStorePopup)?.Setting();

    public void ClickOfferwall() => PopupManager.Open<ISettingPopup>(PopupType.OfferwallPopup2)?.Setting();

    public void ClickBossChallange()
    {
        var dm = DM;
        var type = dm.mNowViewDungeon == DungeonType.WorldDungeon ? DungeonType.NormalDungeon1 : dm.mNowViewDungeon;
        if (dm.TryGetRun(type, out var run))
        {
            run.ClickBossChallengeButton();
        }
    }

    public void GuideMissionGetButton() => OutcomePresenter.Show(DM.GetGuideReward());

    public void ClickPopupTest() => PopupManager.instance.CreateTextPopup("Test", false, PopupAddType.Overlap);

    public void CLickTest(TweenScale tween)
    {
        tween.Enabled = true;
        tween.PlayForward();
        tween.ResetToBeginning();
    }

    /// <summary>Does nothing; a dungeon still calls it when one is added.</summary>
    public void ClickAddCheck()
    {
    }

    public void ClickNotiAlert()
    {
    }

    public void clickCafe()
    {
    }

    public void callbackBanner()
    {
    }

    // ---- the missions followed ----
    /// <summary>What the HUD follows of the missions and the attendance.</summary>
    public Listening MissionListening { get; } = new();

    /// <summary>
    /// The guide panel follows the current mission and its progress, the achievement and beginner
    /// buttons their badges, and the day's reward button whether the server holds a reward.
    /// </summary>
    public void ListenToMissions()
    {
        var dm = DM;
        var missions = dm.Missions;
        MissionListening.Stop();
        MissionListening.To(missions.GuideOrder, _ => GuideMissionChanged(missions));
        MissionListening.To(missions.GuideProgress, p => GuideProgressChanged(missions, p));
        MissionListening.To(missions.AchievementBadge, on => AchievementNewSprite?.SetActive(on));
        MissionListening.To(dm.Attendance.JuniorComplete, done =>
        {
            if (done)
            {
                JuniorAttendObject?.SetActive(false);
            }
        });
        MissionListening.To(dm.Attendance.TodayReward, waiting => TodayRewardButtonObject?.SetActive(waiting));
    }

    // a new or re-synchronised mission: the whole panel; the end of the chain: the panel goes
    private void GuideMissionChanged(Features.Missions.Missions missions)
    {
        if (missions.CurrentGuide is { } mission)
        {
            GuidePanelRefresh(mission, missions.GuideProgress.Value);
        }
        else if (missions.HasGuideChain)
        {
            GuideNewSprite?.SetActive(false);
            GuideChainFinished();
        }
    }

    // a count: the title's numbers, and the badge and the bright button once the goal is reached
    private void GuideProgressChanged(Features.Missions.Missions missions, int progress)
    {
        if (missions.CurrentGuide is not { } mission)
        {
            return;
        }
        var goal = mission.nRewardCondition;
        if (progress >= goal)
        {
            GuideMissionComplete();
        }
        GuideTitleRefresh(progress, goal);
    }
}
