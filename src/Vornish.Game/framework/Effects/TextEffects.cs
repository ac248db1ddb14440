/*
 * Plays short-lived visual feedback: pickup icons, damage numbers, rising texts and captioned
 * particle bursts. A caller invokes one play method on a component, which activates its object,
 * fills in the content, places it and restarts its tweens through TweenReplay. The pickup icon and
 * the rising text then time themselves per frame and deactivate their object at the end, the first
 * on frame time, the second on real time. The damage label and the particle burst hold no timer,
 * so whoever shows them has to end or reuse them.
 */
using System.Globalization;
using System.Numerics;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;

/// <summary>Replays tweens from their start, as the effects do each time they are shown.</summary>
internal static class TweenReplay
{
    /// <summary>
    /// A missing tween is skipped, so an effect may be wired with only some of its tweens.
    /// </summary>
    public static void Replay(Tweener? t)
    {
        if (t is null)
        {
            return;
        }
        t.Play(true);
        t.ResetToBeginning();
    }
}

/// <summary>The icon that flies up when gold, magic stones or attribute stones are picked up; gone after 1 s.</summary>
public sealed partial class ItemGetEffect : Component
{
    public const float LifeTime = 1f;

    public TweenAlpha? mTA;
    public TweenPosition? mTP;
    public Label? mCountLabel;
    public Sprite? mItemSprite;
    public SceneObject? mTrans;
    public bool Effecting;
    /// <summary>
    /// Seconds of frame time since the last PlayEffect; it advances only while Effecting is set.
    /// </summary>
    public float EffectTime;

    protected override void Awake() => mTrans ??= Object;

    /// <summary>
    /// Calling this again during a run restarts the tweens and the one-second count on the same
    /// object. The sprite, label and tweens are each optional.
    /// </summary>
    public void PlayEffect(GiftType gType, Vector3 position, int count, AttributeType aType)
    {
        Object.SetActive(true);
        if (mItemSprite is { } sprite)
        {
            // Only attribute stones read aType, and their sprite names count from 1: an aType of
            // value 0 gives "ui_attributestone1", value 2 gives "ui_attributestone3". Another gift
            // type yields null, which leaves the sprite name from before in place.
            var name = gType switch
            {
                GiftType.MagicStone => "ui_main_6",
                GiftType.Gold => "ui_main_5",
                GiftType.AttributeStone => "ui_attributestone" + ((int)aType + 1).ToString(CultureInfo.InvariantCulture),
                _ => null,
            };
            if (name is not null)
            {
                sprite.SpriteName = name;
            }
            Util.PerfectRect(80, sprite, 0.01f);
        }
        if (mCountLabel is not null)
        {
            mCountLabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
        Object.LocalPosition = position;
        Object.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        if (mTA is not null)
        {
            // Delay and duration add up to 0.6 s, inside LifeTime; a sum above 1 s would be cut
            // off when Update hides the object.
            mTA.Duration = 0.4f;
            mTA.Delay = 0.2f;
            TweenReplay.Replay(mTA);
        }
        if (mTP is not null)
        {
            mTP.Duration = 0.4f;
            TweenReplay.Replay(mTP);
        }
        Effecting = true;
        EffectTime = 0;
    }

    protected override void Update()
    {
        if (!Effecting)
        {
            return;
        }
        EffectTime += World.Clock.DeltaTime;
        if (EffectTime >= LifeTime)
        {
            Effecting = false;
            Object.SetActive(false);
        }
    }
}

/// <summary>A floating damage number or text label; its tweens decide how it fades.</summary>
public sealed class NormalDamageEffect : Component
{
    public TweenAlpha? mDamageLabelTA;
    public TweenPosition? mDamageLabelTP;
    public TweenScale? mDamageLabelTS;
    public Label? mDamageLabel;
    public SceneObject? mTrans;

    protected override void Awake() => mTrans ??= Object;

    protected override void Start() => TextManager.instance.SetFont(mDamageLabel);

    public void DamageEffectPlay(SceneObject parent, int damage, bool critical)
    {
        TweenReplay.Replay(mDamageLabelTA);
        // A critical hit replays the scale tween, a normal one the position tween; the one not
        // chosen is left as it is. The label's colour is not set here, unlike in IMSIEffectPlay.
        TweenReplay.Replay(critical ? mDamageLabelTS : mDamageLabelTP);
        if (mDamageLabel is not null)
        {
            mDamageLabel.Text = string.Format(CultureInfo.InvariantCulture, Common.numberFormat, damage);
            mDamageLabel.Enabled = true;
        }
        Place(parent);
    }

    public void IMSIEffectPlay(SceneObject parent, string imsi, Color color, bool move)
    {
        TweenReplay.Replay(mDamageLabelTA);
        if (mDamageLabelTP is not null)
        {
            if (move)
            {
                TweenReplay.Replay(mDamageLabelTP);
            }
            else
            {
                // A reused label may still have this tween running from an earlier call, which
                // would move a text meant to stand still.
                mDamageLabelTP.Enabled = false;
            }
        }
        if (mDamageLabel is not null)
        {
            mDamageLabel.Text = imsi ?? "";
            mDamageLabel.Color = color;
            mDamageLabel.Enabled = true;
        }
        Place(parent);
    }

    /// <summary>
    /// Both play methods call this last, so the object's own scale and position end at these values
    /// whatever the tween restart wrote. They are set after parenting because they are relative to
    /// the new parent.
    /// </summary>
    private void Place(SceneObject parent)
    {
        Object.SetActive(true);
        Object.SetParent(parent, false);
        Object.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        Object.LocalPosition = new Vector3(0, 120, 0);
    }
}

/// <summary>A text that rises 250 units in a quarter sine over 0.6 s of real time while it drifts sideways.</summary>
public sealed class MoveDamageEffect : Component
{
    public const float ArcTime = 0.6f;
    public const float ArcHeight = 250f;

    public TweenAlpha? mDamageLabelTA;
    public TweenScale? mDamageLabelTS;
    public Label? mDamageLabel;
    public SceneObject? mTrans;
    public float StartTime;
    /// <summary>
    /// Base height of the rise, read once in Start and not renewed by Play. If Play comes before
    /// Start, it is the 120 that Play has set.
    /// </summary>
    public float Y;
    /// <summary>
    /// Sideways distance covered over the whole run, with its sign reversed: LateUpdate subtracts
    /// it, so a negative value drifts right.
    /// </summary>
    public float RandomX;
    public float defualtPositionX;
    public bool mStartFlag;

    protected override void Awake() => mTrans ??= Object;

    protected override void Start()
    {
        TextManager.instance.SetFont(mDamageLabel);
        // If Play has already run, this moves its start time forward, so the run is timed from
        // here.
        StartTime = World.Clock.RealTimeSinceStartup;
        Y = Object.LocalPosition.Y;
        defualtPositionX = Object.LocalPosition.X;
    }

    /// <summary>Shows the text; it drifts to the right when <paramref name="isLeft"/> (it stands on the left).</summary>
    public void Play(SceneObject parent, string imsi, Color color, bool isLeft)
    {
        if (mDamageLabel is not null)
        {
            mDamageLabel.Text = imsi ?? "";
            mDamageLabel.Color = color;
            mDamageLabel.Enabled = true;
        }
        TweenReplay.Replay(mDamageLabelTA);
        Object.SetActive(true);
        StartTime = World.Clock.RealTimeSinceStartup;
        var random = World.Platform.Random;
        RandomX = isLeft ? random.Range(-150, -20) : random.Range(20, 150);
        mStartFlag = true;
        Object.SetParent(parent, false);
        Object.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        Object.LocalPosition = new Vector3(0, 120, 0);
        defualtPositionX = Object.LocalPosition.X;
    }

    protected override void LateUpdate()
    {
        if (!mStartFlag)
        {
            return;
        }
        var t = (World.Clock.RealTimeSinceStartup - StartTime) / ArcTime;
        var p = Object.LocalPosition;
        // Halfway, at 0.3 s, t is 0.5; with RandomX at -100 and a start of 0, x is 50. The height
        // gets StartTime and ArcTime instead of t, so both axes depend on the same start stamp.
        Object.LocalPosition = new Vector3(defualtPositionX - t * RandomX, Y + (float)Util.GetSin(90, StartTime, ArcHeight, ArcTime), p.Z);
        // t is not clamped, so a late frame can place the text slightly past its end, but the
        // object is hidden in the same call.
        if (t >= 1f)
        {
            mStartFlag = false;
            Object.SetActive(false);
        }
    }
}

/// <summary>A particle burst with a caption (a building's level-up, a reinforce's outcome).</summary>
public sealed class ParticleLabelScript : Component
{
    public ParticleSystem? mParticle;
    public SceneObject? mTrans;
    public QMLabel? mLabel;
    public TweenAlpha? mTweenAlpha;
    public TweenPosition? mTweenPosition;
    public TweenScale? mTweenScale;
    public TweenRotation? mTweenRotation;

    protected override void Awake() => mTrans ??= Object;

    /// <summary>The caption: the text of a key.</summary>
    public void Setting(string label) => mLabel?.ForceText(TextManager.GetText(label));

    /// <summary>
    /// The caption is not touched here; call Setting for it, or the previous text shows again.
    /// </summary>
    public void StartEffect(SceneObject parent, Vector3 pos)
    {
        Object.SetActive(true);
        Object.SetParent(parent, false);
        Object.LocalScale = Vector3.One;
        Object.LocalPosition = pos;
        // Stopping first lets a burst that is still playing begin anew when the effect is reused.
        mParticle?.Stop(true);
        mParticle?.Restart();
        TweenReplay.Replay(mTweenAlpha);
        TweenReplay.Replay(mTweenPosition);
        TweenReplay.Replay(mTweenScale);
        TweenReplay.Replay(mTweenRotation);
    }
}
