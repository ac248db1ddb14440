using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Services.GameServices;

namespace Vornish.Game.Tests.Town;

/// <summary>The settings page's cloud id, for a player not signed in to the game services when it opens.</summary>
public sealed class CloudIdOnThePageTests : IDisposable
{
    private readonly PauseGameScreen _screen = new(beforeBoot: w => GameServicesPlatform.For(w).Settings.SignInSucceeds = false);

    public void Dispose() => _screen.Dispose();

    [Fact]
    public void A_sign_in_the_page_starts_shows_its_cloud_id_on_the_page()
    {
        var run = _screen.Run;
        Assert.False(WorldServices.Get<ICloudAccount>().SignedIn);
        run.Finger.Tap("UI Root/GameRoot/HudPanel/PreferenceButton");
        run.Step(10);
        var page = PopupManager.instance.GetPopup<PreferencePopup>(PopupType.PreferencePopup)!;
        Assert.Equal("Cloud ID : ", page.CloudIDLabel!.text);

        // signed out, a cloud button starts the sign-in and asks the player to try again
        GameServicesPlatform.For(run.World).Settings.SignInSucceeds = true;
        run.Finger.Tap(page.Object.FindDescendant("CloudSaveButton")!);
        Assert.True(run.RunUntil(() => WorldServices.Get<ICloudAccount>().AccessId.Length > 0, 300), "never signed in");
        run.Step(2);
        Assert.Equal("Cloud ID : " + WorldServices.Get<ICloudAccount>().AccessId, page.CloudIDLabel.text);
    }
}
