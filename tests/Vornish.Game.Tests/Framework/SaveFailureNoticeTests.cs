using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Tests.Town;

namespace Vornish.Game.Tests.Framework;

/// <summary>
/// The save failed on the disk while the game goes on opening popups of its own (the day's
/// attendance, a floor's reward): the failure's notice stays above them until the player closes
/// it, as the top popup for the eye, the finger and the back key.
/// </summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vornish-notice-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_save_failure_stays_above_the_popups_opened_after_it_until_it_is_closed()
    {
        using var g = new GameWorld(dataDir: _dir);
        var pm = PopupManager.instance;
        pm.CloseAllPopup();
        g.Step();
        var finger = new Finger(g.World, () => g.Step());
        g.P.Prefs.BeforeReplace = () => throw new IOException("No space left on device");
        g.Dm.SaveDataFile();
        g.P.Prefs.Flush();
        g.Step();
        g.Step();
        var text = TextManager.GetText(DataManager.LocalSaveFailedTextKey);
        var failure = Assert.Single(pm.PopupList.OfType<TextPopup>(), p => p.TextLabel.Text == text);

        // what opens after it: the attendance, and a text box as a floor's reward gives
        var week = PopupManager.Open<NormalAttendPopup>(PopupType.NormalAttendPopup)!;
        week.Setting();
        pm.CreateTextPopup("a floor's reward", false, PopupAddType.Overlap);
        for (var f = 0; f < 30; f++)
        {
            g.Step();
        }
        Assert.Same(failure, pm.PopupList[^1]);
        var reward = Assert.Single(pm.PopupList.OfType<TextPopup>(), p => p.TextLabel.Text == "a floor's reward");
        Assert.True(failure.m_Panel!.RenderQueue > week.m_Panel!.RenderQueue && failure.m_Panel.RenderQueue > reward.m_Panel!.RenderQueue);
        // drawn above: the finger reaches its button, not the buttons under it
        var ok = failure.Object.FindDescendant("OkButton")!;
        Assert.True(finger.CanTap(ok));
        Assert.False(finger.CanTap(reward.Object.FindDescendant("OkButton")!));

        // the back key closes it first; then the others are on top again
        finger.Back();
        for (var f = 0; f < 30; f++)
        {
            g.Step();
        }
        Assert.DoesNotContain(failure, pm.PopupList);
        Assert.Same(reward, pm.PopupList[^1]);
        Assert.False(pm.StaysOnTop(failure));
        Assert.True(finger.CanTap(reward.Object.FindDescendant("OkButton")!));
    }
}
