using System.Numerics;
using QMDefine;
using Vornish.Engine;

namespace Vornish.Game.Framework.Effects;

/// <summary>The pooled holder of one particle effect, which stops it after its time.</summary>
public sealed class ParticleEffectObject : Component
{
    public ParticleSystem? mParticleSystem;
    public SceneObject? mObject;
    public EffectState mEffectState;
    public float mPlayTime;
    public float mCompleteTime;

    /// <summary>Puts an instance of the effect at <paramref name="path"/> under this holder, which then waits hidden.</summary>
    public void Initialize(string path)
    {
        var template = World.Templates.Load(path);
        if (template is not null)
        {
            mObject = template.Instantiate(World, new Vector3(0, 0, 10), Object);
            mObject.LocalPosition = Vector3.Zero;
            mParticleSystem = mObject.GetComponentInChildren<ParticleSystem>(true);
        }
        // the phone's drawing layer 5 is the effects' own; here the pool parent's panel decides the order
        mEffectState = EffectState.None;
        Object.SetActive(false);
    }

    /// <summary>
    /// Shows the effect at a place and size for <paramref name="completeTime"/> seconds. The yaw turns
    /// it about the vertical axis, which on the flat screen narrows it by the yaw's cosine.
    /// </summary>
    public void Play(Vector3 pos, Vector3 scale, float rotate, float completeTime)
    {
        mCompleteTime = completeTime;
        mEffectState = EffectState.Play;
        mPlayTime = 0;
        Object.SetActive(true);
        Object.LocalPosition = pos;
        var narrow = MathF.Cos(rotate * MathF.PI / 180f);
        Object.LocalScale = new Vector3(scale.X * narrow, scale.Y, scale.Z);
        Object.LocalRotation = 0;
        mParticleSystem?.Restart();
    }

    protected override void Update()
    {
        if (mEffectState != EffectState.Play)
        {
            return;
        }
        mPlayTime += World.Clock.DeltaTime;
        if (mPlayTime >= mCompleteTime)
        {
            mParticleSystem?.Stop();
            mEffectState = EffectState.None;
            mPlayTime = 0;
        }
    }
}
