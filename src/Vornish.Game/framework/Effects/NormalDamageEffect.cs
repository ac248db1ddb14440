using System.Globalization;
using System.Numerics;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

/// <summary>A floating damage number or text label; its tweens decide how it fades.</summary>
public sealed class NormalDamageEffect : Component
{
    public TweenAlpha? mDamageLabelTA;
    public TweenPosition? mDamageLabelTP;
    public TweenScale? mDamageLabelTS;
    public Label? mDamageLabel;
    public SceneObject? mTrans;

    /// <summary>The damage number, written into the label in place.</summary>
    public readonly LabelText DamageText = new();

    protected override void Awake() => mTrans ??= Object;

    protected override void Start() => TextManager.instance.SetFont(mDamageLabel);

    public void DamageEffectPlay(SceneObject parent, long damage, bool critical)
    {
        if (mDamageLabel is not null)
        {
            mDamageLabel.Text = string.Format(CultureInfo.InvariantCulture, Common.numberFormat, damage);
            mDamageLabel.Enabled = true;
        }
        LayoutKit.Replay(mDamageLabelTA);
        ReplayMove(critical);
        Place(parent);
    }

    /// <summary>
    /// Starts the number's move for the text it shows: a plain one rises, a critical one lands from
    /// twice its size, or from as large as the room between the side columns lets its text be.
    /// </summary>
    public void ReplayMove(bool critical)
    {
        if (!critical || mDamageLabelTS is not { } land)
        {
            LayoutKit.Replay(mDamageLabelTP);
            return;
        }
        var width = mDamageLabel is { } label ? label.PrintedSize.X * EffectTemplates.NumberScale : 0f;
        var start = width > 0 ? Math.Clamp(EffectTemplates.NumberRoom / width, 1f, EffectTemplates.CriticalLanding) : EffectTemplates.CriticalLanding;
        land.From = new Vector3(start, start, 1f);
        LayoutKit.Replay(land);
    }

    public void IMSIEffectPlay(SceneObject parent, string imsi, Color color, bool move)
    {
        LayoutKit.Replay(mDamageLabelTA);
        if (mDamageLabelTP is not null)
        {
            if (move)
            {
                LayoutKit.Replay(mDamageLabelTP);
            }
            else
            {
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

    private void Place(SceneObject parent)
    {
        Object.SetActive(true);
        Object.SetParent(parent, false);
        Object.LocalScale = new Vector3(EffectTemplates.NumberScale, EffectTemplates.NumberScale, EffectTemplates.NumberScale);
        Object.LocalPosition = new Vector3(0, 120, 0);
    }
}
