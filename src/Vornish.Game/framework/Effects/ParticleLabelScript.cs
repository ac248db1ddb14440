/*
 * Plays a particle burst and a tweened caption together at a given place. Setting writes the
 * caption and StartEffect restarts everything; the two are independent, so a replay without
 * Setting shows the previous caption.
 */
using System.Numerics;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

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

    public void StartEffect(SceneObject parent, Vector3 pos)
    {
        Object.SetActive(true);
        Object.SetParent(parent, false);
        Object.LocalScale = Vector3.One;
        Object.LocalPosition = pos;
        mParticle?.Stop(true);
        mParticle?.Restart();
        // With the tweens TownUp builds, the fade (1.2 s delay + 0.5 s) and the rise both end at
        // 1.7 s. The caption is then transparent, but the object stays active. TownUp assigns no
        // rotation tween, so that field is null there.
        LayoutKit.Replay(mTweenAlpha);
        LayoutKit.Replay(mTweenPosition);
        LayoutKit.Replay(mTweenScale);
        LayoutKit.Replay(mTweenRotation);
    }
}
