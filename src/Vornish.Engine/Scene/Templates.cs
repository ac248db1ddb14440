using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Vornish.Engine;

/// <summary>
/// Object templates by asset path ("Prefab/Effect/Slash"). A template is a builder that fills a
/// fresh detached root; instantiating names the root after the template plus "(Clone)" and puts
/// it into the world, where its components are created at once.
/// </summary>
public sealed class TemplateRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action<SceneObject>> _builders = new(StringComparer.Ordinal);

    internal TemplateRegistry(World world) => _world = world;

    public void Register(string path, Action<SceneObject> build) => _builders[path] = build;

    public bool Contains(string path) => _builders.ContainsKey(path);

    public bool TryGet(string path, [NotNullWhen(true)] out Template? template)
    {
        template = _builders.TryGetValue(path, out var b) ? new Template(path, b) : null;
        return template is not null;
    }

    /// <summary>The template at a path, or null (and a logged error) when none is registered.</summary>
    public Template? Load(string path)
    {
        if (TryGet(path, out var t))
        {
            return t;
        }
        Log.Error($"template '{path}' is not registered");
        return null;
    }

    public SceneObject Instantiate(string path, Vector3 position, SceneObject? parent = null)
    {
        var t = Load(path) ?? throw new KeyNotFoundException(path);
        return t.Instantiate(_world, position, parent);
    }
}

public sealed class Template(string path, Action<SceneObject> build)
{
    public string Path { get; } = path;

    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Builds a detached copy (no component is created yet).</summary>
    public SceneObject Build()
    {
        var root = new SceneObject(Name + "(Clone)");
        build(root);
        return root;
    }

    /// <summary>
    /// A live copy at a world position, optionally under a parent. The template's own local scale
    /// and rotation are kept (as made), only the position is placed in world space.
    /// </summary>
    public SceneObject Instantiate(World world, Vector3 position, SceneObject? parent = null)
    {
        var root = Build();
        if (parent is null)
        {
            root.LocalPosition = position;
            world.AddRoot(root);
        }
        else
        {
            // placed before it goes live, so its creation calls already see where it stands
            root.LocalPosition = parent.InverseTransformPoint(position);
            root.SetParent(parent, worldPositionStays: false);
        }
        return root;
    }
}

/// <summary>Scene builders by name; loading a scene runs its builder after the old objects are gone.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<World>> _scenes = new(StringComparer.Ordinal);

    public void Register(string name, Action<World> build) => _scenes[name] = build;

    public bool Contains(string name) => _scenes.ContainsKey(name);

    internal bool TryGet(string name, [NotNullWhen(true)] out Action<World>? build) => _scenes.TryGetValue(name, out build);
}

/// <summary>A scene load in progress; done at the end of the frame in which it was asked for.</summary>
public sealed class SceneLoadOperation(string sceneName) : IAsyncOperation
{
    public string SceneName { get; } = sceneName;

    public bool IsDone { get; private set; }

    public bool Failed { get; private set; }

    /// <summary>0 until the load has happened, then 1.</summary>
    public float Progress => IsDone ? 1f : 0f;

    internal void Complete() => IsDone = true;

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
    }

    internal void Superseded() => Fail();
}
