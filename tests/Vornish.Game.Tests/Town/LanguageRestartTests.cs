using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Tests.Town;

/// <summary>A language chosen by taps on the real game screen: the game starts again, with nothing of the old screen over its title.</summary>
public sealed class LanguageRestartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-language-").FullName;
    private readonly PauseGameScreen _screen;

    public LanguageRestartTests() => _screen = new PauseGameScreen(_dir);

    public void Dispose()
    {
        _screen.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_restart_after_a_language_change_leaves_no_popup_over_the_new_title()
    {
        var run = _screen.Run;
        var finger = run.Finger;
        finger.Tap(_screen.Game.Object.FindDescendant("PreferenceButton")!);
        run.Step(10);
        finger.Tap("PopupManager/PopupParent/PreferencePopup/Content/MainBackgroundSprite/LanguageButton");
        run.Step(10);
        var list = PopupManager.instance.GetPopup<LanguagePopup>(QMDefine.PopupType.LanguagePopup)!;
        finger.Tap(list.vLanguageList[1]!.Object);

        Assert.True(run.RunUntil(() => run.World.FindComponent<TitleScript>() is { mInitFlag: true, TitleButton.ActiveSelf: true }, 600), "no title after the restart");
        run.Step(20);
        var pm = PopupManager.instance;
        Assert.Empty(pm.PopupList);
        Assert.False(pm.TouchBlockingObject!.ActiveSelf);
        Assert.Equal(0f, pm.Bakcground!.Alpha);
        var shown = pm.PopupParent!.GetComponentsInChildren<PopupBase>().Where(p => p.Object.ActiveInHierarchy).Select(p => p.Object.Name);
        Assert.Empty(shown);
        // the title's own touch answers the finger
        var label = finger.Find("LoadingLabel");
        var at = new System.Numerics.Vector2(label.Position.X, label.Position.Y) / InputState.WorldUnitsPerPixel;
        Assert.DoesNotContain("PopupManager", run.World.Pointer.TopHit(at)?.Object.Path ?? "", StringComparison.Ordinal);
    }
}
