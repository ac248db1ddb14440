using System.Numerics;
using System.Runtime.CompilerServices;
using Vornish.Engine;

namespace Vornish.Services;

/// <summary>
/// What the outside services' own screens (game services, ad videos, the offerwall) share: they are
/// drawn over the game with the engine's built-in pictures, above the game's popups and loading wall.
/// </summary>
internal static class StandInScreens
{
    /// <summary>Above the game's popups (15) and its loading wall and touch blocker (20).</summary>
    public const int SortingOrder = 40;

    public const int RenderQueue = 6000;

    private static readonly ConditionalWeakTable<World, object> s_atlasRegistered = [];

    // the roots made in each world, so that the game can tell one of them is over it
    private static readonly ConditionalWeakTable<World, List<SceneObject>> s_roots = [];

    /// <summary>A new root object for a screen, scaled to reference pixels, with the built-in pictures registered.</summary>
    public static SceneObject CreateRoot(World world, string name)
    {
        if (!s_atlasRegistered.TryGetValue(world, out _))
        {
            s_atlasRegistered.Add(world, new object());
            GalleryAtlas.Create(world);
        }
        var root = world.CreateObject(name);
        root.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
        var roots = s_roots.GetOrCreateValue(world);
        roots.RemoveAll(r => r.IsDestroyed);
        roots.Add(root);
        return root;
    }

    /// <summary>One of the screens is over the game in that world (until the end of the frame it is destroyed in).</summary>
    public static bool AnyShowing(World world)
    {
        if (!s_roots.TryGetValue(world, out var roots))
        {
            return false;
        }
        roots.RemoveAll(r => r.IsDestroyed);
        return roots.Count > 0;
    }

    /// <summary>The dimmed full-screen backdrop that takes every touch meant for the game below.</summary>
    public static Sprite Backdrop(UiBuilder p, float alpha = 0.65f) =>
        p.Sprite("white", "Backdrop").Atlas(GalleryAtlas.Name).Size(InputState.ReferenceWidth, InputState.ReferenceHeight)
            .Color("000000").Alpha(alpha).Depth(0).Add<Sprite, HitBox>(h => h.FullScreen = true);

    /// <summary>
    /// A clear cover over a screen's own buttons for its first moment (<see cref="ScreenOpeningCover.Seconds"/>):
    /// the second click of a quick double click on the game's button that opened the screen lands on
    /// it, not on what the screen shows at that place (a purchase bought or cancelled with a click
    /// given before the player saw the dialog).
    /// </summary>
    public static void OpeningCover(UiBuilder p, int depth) =>
        p.Sprite("white", "OpeningCover").Atlas(GalleryAtlas.Name).Size(InputState.ReferenceWidth, InputState.ReferenceHeight)
            .Alpha(0).Depth(depth).Add<Sprite, HitBox>(h => h.FullScreen = true).Object.AddComponent<ScreenOpeningCover>();

    /// <summary>A button of the built-in pictures with its caption.</summary>
    public static Sprite Button(UiBuilder p, string name, string caption, float width, float height, int depth, Action click) =>
        p.Button("button", name).Atlas(GalleryAtlas.Name).Sliced().Size(width, height).Depth(depth).OnClick(click)
            .With(b => b.Label(caption, "Label").FontSize(30).Color("FFFFFF").Size(width - 20, height - 20).Depth(depth + 1));
}

/// <summary>Takes the touches over a service screen for its first moment, then goes (real time: a paused game still counts).</summary>
internal sealed class ScreenOpeningCover : Component
{
    public const float Seconds = 0.35f;

    private float _elapsed;

    protected override void Update()
    {
        _elapsed += World.Clock.UnscaledDeltaTime;
        if (_elapsed >= Seconds)
        {
            Object.SetActive(false);
        }
    }
}

/// <summary>What the game asks of the outside services' screens as a whole.</summary>
public static class ServiceScreens
{
    /// <summary>
    /// A service's own screen (a video, the offerwall, the game services' lists, a purchase dialog)
    /// is over the game. The back key is then that screen's alone: the game's popups beneath it must
    /// not close on the same press.
    /// </summary>
    public static bool Showing(World world) => StandInScreens.AnyShowing(world);
}
