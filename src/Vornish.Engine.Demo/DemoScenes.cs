namespace Vornish.Engine.Demo;

/// <summary>The engine's demo scenes, for a game's --scene: the start shapes, the widget gallery and the art gallery.</summary>
public static class DemoScenes
{
    public static IReadOnlyList<string> Names { get; } = [StartScene.Name, GalleryScene.Name, AtlasGalleryScene.Name];

    public static void Register(World world)
    {
        StartScene.Register(world);
        GalleryScene.Register(world);
        AtlasGalleryScene.Register(world);
    }
}
