using System.Numerics;
using QMDefine;
using QMModel;
using Vornish.Engine;

/// <summary>The dungeon's sword slashes: a ring pool of 5 particle effects per slash type.</summary>
public sealed class EffectManager : Component
{
    public const string ObjectName = "EffectManager";
    public const string HolderPath = "Prefab/Object/ParticleEffectObject";
    public const int SlashPoolSize = 5;

    private static EffectManager? _instance;

    public Dictionary<EffectType, QMStorageObject<ParticleEffectObject>>? vEffectStorage;

    /// <summary>The cached one, else one in the loaded scenes, else a new one that lives with the scene.</summary>
    public static EffectManager instance
    {
        get
        {
            if (Managers.IsAlive(_instance))
            {
                return _instance!;
            }
            var world = World.Current;
            _instance = world.FindComponent<EffectManager>(includeInactive: true)
                ?? world.CreateObject(ObjectName).AddComponent<EffectManager>();
            return _instance;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Makes the pools; the game scene's start-up calls it once.</summary>
    public void EffectInitialize()
    {
        FrameworkTemplates.Register(World);
        vEffectStorage = [];
        EffectPoolCreate();
    }

    private void EffectPoolCreate()
    {
        var parent = DataManager.instance.GM?.EffectPool ?? Object;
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
