using System.Numerics;
using Vornish.Engine;

namespace Vornish.Game.Framework.Effects;

/// <summary>The pooled double- and triple-attack effect: placed and restarted; never hidden by code.</summary>
public class EffectScript : Component
{
    public ParticleSystem? PS;
    public SceneObject? mTrans;

    protected override void Awake()
    {
        mTrans ??= Object;
        PS ??= Object.GetComponentInChildren<ParticleSystem>(true);
    }

    public void EffectPlay(SceneObject parent, Vector3 pos)
    {
        Object.SetActive(true);
        Object.SetParent(parent, false);
        Object.LocalScale = Vector3.One;
        Object.LocalPosition = pos;
        PS?.Stop(true);
        PS?.Restart();
    }
}
