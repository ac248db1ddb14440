using QMPopup;
using System.Globalization;
using System.Numerics;
using QMDefine;
using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Framework;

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
        LayoutKit.Replay(mDamageLabelTA);
        LayoutKit.Replay(critical ? mDamageLabelTS : mDamageLabelTP);
        if (mDamageLabel is not null)
        {
            mDamageLabel.Text = string.Format(CultureInfo.InvariantCulture, Common.numberFormat, damage);
            mDamageLabel.Enabled = true;
        }
        Place(parent);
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
        Object.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        Object.LocalPosition = new Vector3(0, 120, 0);
    }
}
