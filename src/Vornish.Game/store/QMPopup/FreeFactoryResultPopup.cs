/*
 * Grants a factory's reward and then plays a timed reveal of it. Setting is the entry: it hides
 * the widgets, lets Grant take the reward and write its texts at once, and starts AnimationStart,
 * which switches the pieces on about two seconds later. The routine picks its ending from mType
 * and, for the hammer, from the charge count on the player's state. The buttons just close the
 * popup, since nothing is left to collect by then.
 */
using System.Collections;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Store;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The animated result of a free factory: it grants the factory's reward itself when the factory
/// is ready, lets the reward drop in and shows it; the hammer factory shows its gauge filling by a
/// quarter per charge, and its hammer at the fourth.
/// </summary>
[ScenePopup(PopupType.FreeFactoryResultPopup)]
public sealed partial class FreeFactoryResultPopup : FreeFactoryPopupBase
{
    /// <summary>Charges the result's hammer gauge needs.</summary>
    public const int ChargesForHammer = Store.ResultChargesForHammer;

    /// <summary>
    /// Indexed by stars - 3: a hammer of 3 stars takes the first picture and one of 5 stars the
    /// last.
    /// </summary>
    private static readonly string[] HammerSprites = ["ui_legendforge_12", "ui_legendforge_13", "ui_legendforge_14"];

    public QMLabel? TitleLabel;
    public QMLabel? CountLabel;
    public QMLabel? HammerWaitLabel;
    /// <summary>
    /// Slots 0 to 2 hold the pictures chosen by (int)mType - 1; slot 3 is the hammer, the same
    /// sprite as HammerSprite.
    /// </summary>
    public Sprite?[] ItemSprites = new Sprite?[4];
    public Sprite? HammerSprite;
    public SceneObject? HammerIngSprite;
    public SceneObject? HammerGauge;
    public Sprite? HammerFrontSprite;
    public SceneObject? GetButton;
    public SceneObject? HammerButton;
    public SceneObject? BackLight;
    public TweenPosition? TP;
    public SceneObject? mParticleSystem;
    public bool isClicked;
    public DataManager? DM;
    public FreeFactoryType mType;

    /// <summary>
    /// The reveal now running, kept so that a second Setting can stop it before two routines switch
    /// the same widgets.
    /// </summary>
    private Routine? _animation;

    public void Setting(FreeFactoryType type)
    {
        var dm = DM = DataManager.instance;
        if (TP is not null)
        {
            // Back to the tween's start, and active again because the last reveal switched it off;
            // the tween itself is not reset until a second into the routine.
            TP.Object.LocalPosition = new System.Numerics.Vector3(0, 500, 0);
            TP.Object.SetActive(true);
        }
        mParticleSystem?.SetActive(false);
        BackLight?.SetActive(true);
        CloseButton?.Object.SetActive(false);
        foreach (var s in ItemSprites)
        {
            s?.Object.SetActive(false);
        }
        HammerIngSprite?.SetActive(false);
        HammerGauge?.SetActive(false);
        GetButton?.SetActive(false);
        HammerButton?.SetActive(false);
        TitleLabel?.Object.SetActive(false);
        CountLabel?.Object.SetActive(false);
        isClicked = false;
        mType = type;
        // Granted before the animation starts, so the reward does not depend on the player
        // watching it to the end.
        Grant(dm, type, QMTime.Time);
        StopRoutine(_animation);
        _animation = StartRoutine(AnimationStart());
    }

    /// <summary>The result's reward, when its factory is ready (type 4 is the hammer factory here).</summary>
    public void Grant(DataManager dm, FreeFactoryType type, DateTime now)
    {
        if (type == FreeFactoryType.Ticket)
        {
            GrantHammerCharge(dm, now);
            return;
        }
        // Other types are turned away before the store is asked. A null gift leaves the title and
        // count labels as they were.
        if (type is not (FreeFactoryType.MagicStone or FreeFactoryType.Gamble or FreeFactoryType.Gold)
            || dm.Store.TakeFactoryReward(type, now, dm.GetLottery, dm.World.Platform.Random.Range, counted: true) is not { } gift)
        {
            return;
        }
        switch (type)
        {
            case FreeFactoryType.MagicStone:
                TitleLabel?.ForceText(TextManager.GetText("Common_MagicStone"));
                CountLabel?.ForceText(Common.Format(Common.numberFormat, gift.Count));
                break;
            case FreeFactoryType.Gamble:
                TitleLabel?.ForceText(TextManager.GetText(gift.Best ? "BestGambleTicketText" : "NormalGambleTicketText"));
                CountLabel?.ForceText(Common.Format("x{0}", gift.Count));
                break;
            default:
                TitleLabel?.ForceText(TextManager.GetText("Common_Gold"));
                CountLabel?.ForceText(Common.Format(Common.numberFormat, gift.Count));
                break;
        }
    }

    private void GrantHammerCharge(DataManager dm, DateTime now)
    {
        // Zero stars means no hammer came out, so the plain title stays. Otherwise the count must
        // be 3 to 5, since it indexes HammerSprites below, and the title is written again with the
        // stars.
        var stars = dm.Store.ChargeHammerForResult(now, dm.GetLottery);
        TitleLabel?.ForceText(TextManager.GetText("Common_Hammer"));
        if (stars == 0)
        {
            return;
        }
        if (ItemSprites[3] is { } picture)
        {
            picture.SpriteName = HammerSprites[stars - 3];
        }
        TitleLabel?.ForceText(TextManager.Format("HammerTicketCommonText", stars));
    }

    /// <summary>
    /// Waits a second, plays the drop, waits another second and swaps the falling piece for the
    /// ending. The close button stays hidden until the ending is shown, or until the gauge has
    /// filled.
    /// </summary>
    private IEnumerator AnimationStart()
    {
        yield return new WaitSeconds(1f);
        if (TP is not null)
        {
            TP.ResetToBeginning();
            TP.PlayForward();
        }
        yield return new WaitSeconds(1f);
        mParticleSystem?.SetActive(true);
        TP?.Object.SetActive(false);
        BackLight?.SetActive(false);
        var dm = DM ?? DataManager.instance;
        if (mType is FreeFactoryType.MagicStone or FreeFactoryType.Gamble or FreeFactoryType.Gold)
        {
            GetButton?.SetActive(true);
            TitleLabel?.Object.SetActive(true);
            CountLabel?.Object.SetActive(true);
            CloseButton?.Object.SetActive(true);
            ItemSprites[(int)mType - 1]?.Object.SetActive(true);
            yield break;
        }
        TitleLabel?.Object.SetActive(true);
        // Read after Grant has run, so it is the count the grant left behind. At 0 or less the
        // hammer itself is shown with "x1"; above 0 the gauge fills instead.
        var charges = dm.sFreeHammerADFinishCount;
        if (charges <= 0)
        {
            ItemSprites[3]?.Object.SetActive(true);
            GetButton?.SetActive(true);
            CountLabel?.ForceText("x1");
            CountLabel?.Object.SetActive(true);
            HammerIngSprite?.SetActive(false);
            HammerGauge?.SetActive(false);
            yield break;
        }
        HammerIngSprite?.SetActive(true);
        HammerGauge?.SetActive(true);
        HammerButton?.SetActive(true);
        var p = 0f;
        // Fills the last charge's quarter over one second, a step per frame. With 2 charges and p
        // at 0.5 it shows ceil(12.5 + 25) = 38% and a fill of 0.375; the closing step writes
        // exactly 50% and 0.5, whatever the last frame's length.
        while (true)
        {
            p += World.Clock.DeltaTime;
            if (p >= 1f)
            {
                ShowGauge(25 * charges, 0.25f * charges);
                CloseButton?.Object.SetActive(true);
                yield break;
            }
            ShowGauge((int)Math.Ceiling(25 * p + 25 * (charges - 1)), 0.25f * p + 0.25f * (charges - 1));
            yield return null;
        }
    }

    /// <summary>
    /// The percentage is padded to two digits, so 5 reads "05%"; the fill is clamped to the 0 to 1
    /// range apart from it.
    /// </summary>
    private void ShowGauge(int percent, float fill)
    {
        HammerWaitLabel?.ForceText(Common.Format("{0:d2}%", percent));
        if (HammerFrontSprite is not null)
        {
            HammerFrontSprite.FillAmount = Math.Clamp(fill, 0f, 1f);
        }
    }

    public void ClickGetItem() => DeleteMethod();

    /// <summary>Closes; the free-reward hub under it shows the new state.</summary>
    public override void DeleteMethod()
    {
        // Reached from the get buttons, the close button and the DeleteDelegate set in the base
        // class, so the hub is refreshed on each of these ways out; the refresh is skipped when
        // GetPopup finds no hub.
        PopupManager.instance.GetPopup<OfferwallPopup2>(PopupType.OfferwallPopup2)?.Setting();
        ClosePopup();
    }
}
