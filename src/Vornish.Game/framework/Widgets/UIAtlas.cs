using Vornish.Engine;

namespace Vornish.Game.Framework.Widgets;

/// <summary>A sprite atlas as the game refers to it: its name and the toolkit's loaded atlas.</summary>
public class UIAtlas
{
    public string name = "";

    public Atlas? atlas;

    /// <summary>The atlas at an asset path ("Prefab/Atlas/Monster1"), or none when there is no such atlas.</summary>
    public static UIAtlas? Load(World world, string path)
    {
        var loaded = UiServices.Of(world).Atlases.Get(path);
        return loaded is null ? null : new UIAtlas { name = path[(path.LastIndexOf('/') + 1)..], atlas = loaded };
    }
}
