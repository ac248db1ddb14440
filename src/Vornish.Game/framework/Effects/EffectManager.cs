using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

/// <summary>The dungeon's sword slashes: a ring pool of 5 particle effects per slash type.</summary>
public sealed class EffectManager : Component
{
    public const string ObjectName = "EffectManager";
    public const string HolderPath = "Prefab/Object/ParticleEffectObject";
    public const int SlashPoolSize = 5;

    private static readonly WorldLocal<EffectManager?> s_instance = new();

    public Dictionary<EffectType, QMStorageObject<ParticleEffectObject>>? vEffectStorage;

    /// <summary>The cached one, else one in the loaded scenes, else a new one that lives with the scene.</summary>
    public static EffectManager instance
    {
        get
        {
            if (Managers.Alive(s_instance) is { } cached)
            {
                return cached;
            }
            var world = World.Current;
            var found = world.FindComponent<EffectManager>(includeInactive: true)
                ?? world.CreateObject(ObjectName).AddComponent<EffectManager>();
            s_instance.Set(world, found);
            return found;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this))
        {
            s_instance.Value = null;
        }
    }

    /// <summary>
    /// Makes the pools, under <paramref name="parent"/> (the game screen's effect layer) or this
    /// object; the game scene's start-up calls it once.
    /// </summary>
    public void EffectInitialize(SceneObject? parent = null)
    {
        FrameworkTemplates.Register(World);
        vEffectStorage = [];
        EffectPoolCreate(parent ?? Object);
    }

    private void EffectPoolCreate(SceneObject parent)
    {
        for (var type = EffectType.SwordSlash1; type <= EffectType.SwordSlash4; type++)
        {
            var pool = new QMStorageObject<ParticleEffectObject>();
            pool.Initialize(HolderPath, parent, SlashPoolSize);
            foreach (var holder in pool.Storage)
            {
                holder?.Initialize(EffectTemplates.SwordSlashPath(type));
            }
            vEffectStorage![type] = pool;
        }
    }

    /// <summary>Plays the next slash of a type at a place and size, turned by a random whole yaw of 0 to 89 degrees.</summary>
    public void Play(EffectType eType, Vector3 pos, Vector3 scale, float completeTime)
    {
        if (vEffectStorage is null || !vEffectStorage.TryGetValue(eType, out var pool) || pool.size == 0)
        {
            return;
        }
        var effect = pool.GetStorageObject();
        if (effect is null)
        {
            return;
        }
        var yaw = eType is >= EffectType.SwordSlash1 and <= EffectType.SwordSlash4 ? World.Platform.Random.Range(0, 90) : 0;
        effect.Play(pos, scale, yaw, completeTime);
    }
}
