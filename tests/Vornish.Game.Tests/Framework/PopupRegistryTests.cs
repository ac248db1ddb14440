/*
 * Checks how popup classes marked with ScenePopup become popups that PopupManager can open. One
 * test opens and closes the example popup in a running FrameworkWorld, one compares the game
 * assembly's marks with the PopupType members, and one hands PopupRegistry.Find a chosen list of
 * badly marked classes. Find returns the usable marks and a list of problem messages side by side.
 * The bad classes are nested here, outside the game assembly, so the scan of that assembly stays
 * free of problems.
 */
using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Framework;

/// <summary>
/// The registry of the scene popups: a type past the old range registers like any other, the
/// example popup is a working template, and a mark that cannot be registered is named, not thrown
/// from the popup manager's static constructor.
/// </summary>
public sealed class PopupRegistryTests : IDisposable
{
    private const string Frame = "PopupManager/PopupParent/ExamplePopup/Content/MainBackgroundSprite";

    private readonly FrameworkWorld _t = new(sounds: true);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_example_popup_past_the_old_range_is_built_opened_through_the_registry_and_closed_by_the_back_key_or_its_mark()
    {
        // ExamplePopup is numbered above Max, so Max is no upper bound for scene popup types.
        Assert.True(PopupType.ExamplePopup > PopupType.Max);
        Assert.True(PopupManager.IsScenePopupType(PopupType.ExamplePopup));
        Assert.True(PopupManager.IsRegistered(PopupType.ExamplePopup));
        _t.AddBackKeyHandler();

        // The second round opens the popup again after a full close, so it covers reopening as
        // well as the other way to close.
        for (var round = 0; round < 2; round++)
        {
            var popup = PopupManager.Open<ExamplePopup>(PopupType.ExamplePopup);
            Assert.NotNull(popup);
            // The opening is animated; the steps let it finish before the alphas and the top hit
            // are read.
            _t.Step(20);
            Assert.Equal(PopupType.ExamplePopup, _t.Popups.GetTopDepthPopupType());
            Assert.Equal(PopupAnimationType.Scale2, popup.ePopupAniType);
            // the dialog's opening: its frame faded in, its backdrop dimmed behind it
            Assert.Equal((1f, 0.5f), (popup.MainBackgroundSprite!.Alpha, popup.BackgroundSprite!.Alpha));
            // its frame is on top and takes the touch
            Assert.Same(_t.Find(Frame), _t.World.Pointer.TopHit(FrameworkWorld.ScreenPoint(_t.Find(Frame)))!.Object);

            // Empties the record of sounds so that a "backbutton" found below can only come from
            // this close.
            _t.Played.Clear();
            if (round == 0)
            {
                _t.BackKey();
            }
            else
            {
                _t.Tap(Frame + "/CloseButton");
                Assert.Contains("backbutton", _t.Played);
            }
            _t.Step(20);
            Assert.Empty(_t.Popups.PopupList);
            // Closing hides the scene object and does not destroy it.
            Assert.False(popup.Object.ActiveSelf);
        }
    }

    [Fact]
    public void Every_member_but_the_text_box_and_max_is_a_scene_popup_type_and_the_game_s_marks_all_register()
    {
        Assert.False(PopupManager.IsScenePopupType(PopupType.TextPopup));
        Assert.False(PopupManager.IsScenePopupType(PopupType.Max));
        // 36 lies between the first and last scene numbers, 0 and 70, and is still refused, so a
        // plain range check would not be enough.
        Assert.False(PopupManager.IsScenePopupType((PopupType)36));
        Assert.False(PopupManager.IsScenePopupType((PopupType)(-1)));
        Assert.False(PopupManager.IsScenePopupType((PopupType)1000));
        Assert.True(PopupManager.IsScenePopupType(PopupType.InventoryItemPopup));
        Assert.True(PopupManager.IsScenePopupType(PopupType.FreeFactoryResultPopup));
        // the numbers the scene data and callers know stay where they were
        Assert.Equal((0, 70, 71, 72), ((int)PopupType.InventoryItemPopup, (int)PopupType.FreeFactoryResultPopup, (int)PopupType.TextPopup, (int)PopupType.Max));

        var (found, problems) = PopupRegistry.Find(typeof(PopupManager).Assembly.GetTypes());
        Assert.Empty(problems);
        Assert.All(found, f => Assert.True(PopupManager.IsRegistered(f.Type)));
        // The sequences must match in order too: Find has to return one entry for each scene
        // member, sorted by value. A new scene member without a marked, buildable popup class
        // fails here.
        Assert.Equal(Enum.GetValues<PopupType>().Where(PopupManager.IsScenePopupType), found.Select(f => f.Type));
    }

    /// <summary>
    /// A defined member with a valid Build, so the type itself is the only reason to refuse it.
    /// </summary>
    [ScenePopup(PopupType.TextPopup)]
    private sealed class OnTheTextBox : PopupBase
    {
        public static void Build(SceneObject root) => root.AddComponent<OnTheTextBox>();
    }

    /// <summary>
    /// An undefined enum value prints as its number, which is why the message below reads "99
    /// (99)".
    /// </summary>
    [ScenePopup((PopupType)99)]
    private sealed class NoMember : PopupBase
    {
        public static void Build(SceneObject root) => root.AddComponent<NoMember>();
    }

    /// <summary>
    /// Its type is a valid one; only the public static Build is lacking.
    /// </summary>
    [ScenePopup(PopupType.ExamplePopup)]
    private sealed class NoBuild : PopupBase;

    /// <summary>
    /// Complete in itself, and refused only because ExamplePopup already holds the type.
    /// </summary>
    [ScenePopup(PopupType.ExamplePopup)]
    private sealed class SecondExample : PopupBase
    {
        public static void Build(SceneObject root) => root.AddComponent<SecondExample>();
    }

    [Fact]
    public void A_mark_that_cannot_be_registered_is_named_and_left_out()
    {
        // NoBuild comes before ExamplePopup in the list with the same type, yet does not take it:
        // a refused mark leaves the type free. SecondExample comes after and finds it taken.
        var (found, problems) = PopupRegistry.Find([typeof(OnTheTextBox), typeof(NoMember), typeof(NoBuild), typeof(ExamplePopup), typeof(SecondExample)]);

        Assert.Equal([PopupType.ExamplePopup], found.Select(f => f.Type));
        Assert.Equal(4, problems.Count);
        // Matching the start pins the class, the type and the reason, and leaves the rest of the
        // message free to change.
        Assert.Contains(problems, p => p.StartsWith("OnTheTextBox is marked as popup TextPopup (71), which is not a scene popup type", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("NoMember is marked as popup 99 (99)", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("NoBuild is marked as popup ExamplePopup but has no public static Build", StringComparison.Ordinal));
        Assert.Contains("SecondExample is marked as popup ExamplePopup, which ExamplePopup has", problems);
    }
}
