using System.Numerics;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

/// <summary>A text that rises 250 units in a quarter sine over 0.6 s of real time while it drifts sideways, within the numbers' room.</summary>
public sealed class MoveDamageEffect : Component
{
    public const float ArcTime = 0.6f;
    public const float ArcHeight = 250f;

    public TweenAlpha? mDamageLabelTA;
    public TweenScale? mDamageLabelTS;
    public Label? mDamageLabel;
    public SceneObject? mTrans;
    public double StartTime;
    public float Y;
    public float RandomX;
    public float defualtPositionX;
    public bool mStartFlag;

    /// <summary>The damage number, written into the label in place.</summary>
    public readonly LabelText DamageText = new();

    protected override void Awake() => mTrans ??= Object;

    protected override void Start()
    {
        TextManager.instance.SetFont(mDamageLabel);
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
        }
        DamageText.Invalidate();
        Launch(parent, color, isLeft);
    }

    /// <summary>Shows a grouped number, written in place; as <see cref="Play"/> otherwise.</summary>
    public void PlayNumber(SceneObject parent, long value, Color color, bool isLeft)
    {
        DamageText.Label = mDamageLabel;
        DamageText.Number(value);
        Launch(parent, color, isLeft);
    }

    private void Launch(SceneObject parent, Color color, bool isLeft)
    {
        if (mDamageLabel is not null)
        {
            mDamageLabel.Color = color;
            mDamageLabel.Enabled = true;
        }
        LayoutKit.Replay(mDamageLabelTA);
        Object.SetActive(true);
        StartTime = World.Clock.RealTimeSinceStartup;
        var random = World.Platform.Random;
        RandomX = isLeft ? random.Range(-150, -20) : random.Range(20, 150);
        // it drifts no further than its text stays within the room between the side columns
        var half = mDamageLabel is { } label ? label.PrintedSize.X * EffectTemplates.NumberScale / 2 : 0f;
        var room = MathF.Max(0f, EffectTemplates.NumberRoom / 2 - half);
        RandomX = Math.Clamp(RandomX, -room, room);
        mStartFlag = true;
        Object.SetParent(parent, false);
        Object.LocalScale = new Vector3(EffectTemplates.NumberScale, EffectTemplates.NumberScale, EffectTemplates.NumberScale);
        Object.LocalPosition = new Vector3(0, 120, 0);
        defualtPositionX = Object.LocalPosition.X;
    }

    protected override void LateUpdate()
    {
        if (!mStartFlag)
        {
            return;
        }
        var t = (float)(World.Clock.RealTimeSinceStartup - StartTime) / ArcTime;
        var p = Object.LocalPosition;
        Object.LocalPosition = new Vector3(defualtPositionX - t * RandomX, Y + (float)Util.GetSin(90, StartTime, ArcHeight, ArcTime), p.Z);
        if (t >= 1f)
        {
            mStartFlag = false;
            Object.SetActive(false);
        }
    }
}
