using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Flow;
using Vornish.Game.Town.Start;

namespace Vornish.Game.Tests.Hosting;

/// <summary>
/// A --headless run as the program makes it: the real HTTP stack to the embedded server, the
/// default frame delta, and frames as fast as the host runs them, with nothing pacing them but the
/// host itself (unlike the flow tests' own stepping).
/// </summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-headless-").FullName;

    public void Dispose()
    {
        GameRun.ResetStatics();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_headless_run_at_the_default_dt_signs_in_and_reaches_touch_to_start()
    {
        GameRun.ResetStatics();
        var options = GameOptions.Parse(["--headless", "--frames", "1200", "--data-dir", _dir]);
        Assert.Empty(options.Errors);
        Assert.Equal(1f / 60f, options.Dt);
        using var world = GameBoot.CreateWorld(options);
        world.Platform.SystemLanguage = "en-US";
        try
        {
            GameBoot.Start(world, options);
            var host = GameBoot.CreateHeadlessHost(world, options);
            TitleScript? title = null;
            var frames = 0;
            // what the program's host.Run(frames) does, looking at the title between frames
            for (; frames < options.Frames && !world.QuitRequested; frames++)
            {
                title ??= world.FindComponent<TitleScript>();
                if (title is { mInitFlag: true, TitleButton.ActiveSelf: true })
                {
                    break;
                }
                host.StepOne();
            }
            Assert.True(title is { TitleButton.ActiveSelf: true }, $"no touch button after {frames} frames; state {title?.mVerificationState}");
            host.StepOne(); // the label's first frame puts in its text
            Assert.Equal("Touch to start", world.Find("LoadingLabel")!.GetComponent<Label>()!.Text);
            Assert.Matches("^[0-9a-f-]{36}$", DataManager.instance.UniqueID);
            Assert.NotEqual("", DataManager.instance.mServerConfirmToken);
        }
        finally
        {
            world.Quit();
            GameBoot.Stop(world);
        }
    }
}
