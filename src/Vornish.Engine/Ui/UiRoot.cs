using System.Numerics;

namespace Vornish.Engine;

/// <summary>The root object of a screen's widgets.</summary>
public static class UiRoot
{
    /// <summary>A root that scales reference pixels to world units, so that its children are laid out in reference pixels.</summary>
    public static SceneObject Create(World world, string name = "UI Root")
    {
        var root = world.CreateObject(name);
        root.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
        return root;
    }
}
