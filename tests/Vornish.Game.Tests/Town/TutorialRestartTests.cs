using System.Numerics;
using QMDefine;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>
/// A player who quits the game at a tutorial step and starts it again can always finish the
/// tutorial: the world and the walks the restart tests share (their steps are split over classes
/// that run side by side).
/// </summary>
public abstract class TutorialRestartWorld : IDisposable
{
    private readonly TempFolder _dir = new("vornish-tutorial-restart-");
    private GameWorld _g;

    protected TutorialRestartWorld() => _g = new GameWorld(dataDir: _dir.Path, tutorial: true);

    public void Dispose()
    {
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _dir.Dispose();
    }

    private DataManager Dm => _g.Dm;

    private void Tap(SceneObject o) => TestScreen.Press(_g.World, o, () => _g.Step());

    private TutorialGuide Guide() => new(_g.World, () => _g.Step(0.1f), Tap, 0.1f);

    public static TheoryData<int, float> QuitSteps(int first, int count)
    {
        var d = new TheoryData<int, float>();
        // at once (inside a step's wait) or a second later (its frame or line showing)
        foreach (var s in Enumerable.Range(first, count))
        {
            d.Add(s, s % 2 == 0 ? 0f : 1f);
        }
        return d;
    }

    protected void QuitAtAMainStep(int quitAt, float after)
    {
        Guide().Follow(quitAt);
        _g.Run(after, 0.1f);
        Assert.True(Dm.SaveDataFileNow());
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(d => Assert.True(d.ReadDataFile(false, null)), dataDir: _dir.Path, tutorial: true);
        Guide().Follow(TutorialManager.TownFirstStep);
        Assert.True(Dm.mTutorialCompleteFlag);
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    private static TutorialManager Tm => TutorialManager.instance;

    /// <summary>
    /// Plays the running segment as a player does, whatever step it is on: reads each line with the
    /// next button and taps the middle of each focus frame, until <paramref name="done"/> holds.
    /// </summary>
    private void Play(Func<bool> done, float seconds = 60f)
    {
        var still = 0f;
        var last = (Dm.mTutorialMainProgressIndex, Tm.NowStep);
        for (var t = 0f; t < seconds; t += 0.1f)
        {
            if (done())
            {
                return;
            }
            var free = !Dm.mTouchBlockFlag && !Tm.TouchBlockObject!.ActiveSelf;
            if (Tm.NextButtonObject!.ActiveInHierarchy && free && still >= 0.5f)
            {
                Tap(Tm.NextButtonObject);
            }
            else if (Tm.mFocusUseFlag && Tm.SelectBackground!.ActiveSelf && free && still >= 0.5f && Tm.mNowFocusObject is { } frame)
            {
                // the hole in the dark screen lies over the frame: its middle reaches the control
                var at = new Vector2(frame.Object.Position.X, frame.Object.Position.Y) / InputState.WorldUnitsPerPixel;
                var hit = _g.World.Pointer.TopHit(at)?.Object.Name ?? "";
                Assert.False(hit.StartsWith("SelectBackgroundRect", StringComparison.Ordinal),
                    $"step {Dm.mTutorialMainProgressIndex}: the dark screen covers its own frame");
                Tap(frame.Object);
            }
            _g.Step(0.1f);
            var now = (Dm.mTutorialMainProgressIndex, Tm.NowStep);
            still = now == last ? still + 0.1f : 0f;
            last = now;
            Assert.True(still < 10f, $"the tutorial is stuck: {Vornish.Game.Tests.Flow.PlayScript.Screen(_g.World)}");
        }
        Assert.True(done(), $"the segment did not end: {Vornish.Game.Tests.Flow.PlayScript.Screen(_g.World)}");
    }

    private void Restart()
    {
        Assert.True(Dm.SaveDataFileNow());
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(d => Assert.True(d.ReadDataFile(false, null)), dataDir: _dir.Path, tutorial: true);
    }

    private void EnterTown()
    {
        if (!Dm.mTownView)
        {
            Tap(_g.Gm.Object.FindDescendant("VillageTab")!);
        }
    }

    protected void QuitAtATownStep(int quitAt, float after)
    {
        // a player who has just finished the main tutorial
        // the new player's first save may still be on its way to the folder the next world opens
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            d.mTutorialCompleteFlag = d.mTutorialJobCompleteFlag = true;
            d.mTutorialMainProgressIndex = TutorialManager.TownFirstStep;
        }, dataDir: _dir.Path, tutorial: true);
        _g.Run(0.5f, 0.1f);
        EnterTown();
        Play(() => Dm.mTutorialMainProgressIndex >= quitAt);
        Assert.Equal(quitAt, Dm.mTutorialMainProgressIndex);
        _g.Run(after, 0.1f);
        Restart();
        _g.Run(0.5f, 0.1f);
        EnterTown();
        Play(() => Dm.mTutorialTownCompleteFlag && !Tm.mTutorialFlag);
        Assert.Equal(2, Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel);
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    /// <summary>
    /// Closed inside the town tutorial and started again hours later, on another day: the start-up
    /// puts up neither the calendar nor the offline reward under the tutorial's dark screen, the back
    /// key leaves the building's popup that the repair opened, and a construction that ran out
    /// meanwhile is framed at its okay.
    /// </summary>
    protected void QuitInTheTownTutorialAndComeBackTheNextDay(int quitAt)
    {
        // the new player's first save may still be on its way to the folder the next world opens
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            d.mTutorialCompleteFlag = d.mTutorialJobCompleteFlag = true;
            d.mTutorialMainProgressIndex = TutorialManager.TownFirstStep;
            d.Attendance.Attend28LastDate.Value = new DateTime(2000, 1, 1);
        }, dataDir: _dir.Path, tutorial: true);
        _g.Run(0.5f, 0.1f);
        EnterTown();
        Play(() => Dm.mTutorialMainProgressIndex >= quitAt);
        Assert.True(Dm.SaveDataFileNow());
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(d =>
        {
            Assert.True(d.ReadDataFile(false, null));
            // the calendar is offered by the server, and the last save lies five hours back
            d.ServerUseWeekFlag = true;
            d.mLastSaveDateTime = d.mLastSaveDateTime.AddHours(-5);
        }, dataDir: _dir.Path, tutorial: true);
        _g.Run(0.3f, 0.1f);
        var pm = QMPopup.PopupManager.instance;
        Assert.False(pm.IsOpened(PopupType.EventPopup), "the calendar opened over the tutorial");
        Assert.False(pm.IsOpened(PopupType.OfflineRewardPopup), "the offline reward opened over the tutorial");
        var labOpen = pm.IsOpened(PopupType.TownCommonPopup);
        new Finger(_g.World, () => _g.Step(0.1f)).Back();
        _g.Run(0.5f, 0.1f);
        Assert.Equal(labOpen, pm.IsOpened(PopupType.TownCommonPopup));
        Play(() => Dm.mTutorialTownCompleteFlag && !Tm.mTutorialFlag);
        Assert.Equal(2, Dm.vVillageAbilityDataList[VillageAbilityType.Star1WeaponAttUp].mLevel);
        Assert.Equal(0, _g.World.CallbackErrors);
    }

    protected void QuitInTheJobTutorialAndStartAgain(int quitAt)
    {
        _g.World.Platform.Preferences.Flush();
        _g.Dispose();
        _g = new GameWorld(TutorialTests.PastTheTownTutorial, dataDir: _dir.Path, tutorial: true);
        _g.Run(0.5f, 0.1f);
        Dm.sVillagePoint = 1000;
        _g.Run(1f, 0.1f);
        Assert.True(Tm.mTutorialFlag);
        Play(() => Dm.mTutorialMainProgressIndex >= quitAt || !Tm.mTutorialFlag);
        _g.Run(0.3f, 0.1f);
        var points = Dm.sVillagePoint;
        var jobs = Dm.GetOpenHeroJobCount();
        Restart();
        _g.Run(1f, 0.1f);
        Assert.Equal((points, jobs), (Dm.sVillagePoint, Dm.GetOpenHeroJobCount()));
        Assert.True(Dm.mTutorialJobCompleteFlag);
        Assert.False(Tm.mTutorialFlag, $"step {Dm.mTutorialMainProgressIndex}: the tutorial runs");
        Assert.False(Tm.TouchBlockObject!.ActiveSelf);
        Assert.False(Tm.SelectBackground!.ActiveSelf);
        Assert.False(Dm.mTouchBlockFlag);
        Assert.Equal(0, _g.World.CallbackErrors);
    }
}

[RunsLong]
public sealed class TutorialRestartTests : TutorialRestartWorld
{
    [Theory]
    [MemberData(nameof(QuitSteps), 7, 18)]
    public void Quit_at_a_main_step_and_start_again(int quitAt, float after) => QuitAtAMainStep(quitAt, after);
}

[RunsLong]
public sealed class TutorialLateRestartTests : TutorialRestartWorld
{
    [Theory]
    [MemberData(nameof(QuitSteps), 25, 17)]
    public void Quit_at_a_main_step_and_start_again(int quitAt, float after) => QuitAtAMainStep(quitAt, after);

    [Theory]
    [InlineData(57)]
    [InlineData(58)]
    [InlineData(59)]
    [InlineData(60)]
    [InlineData(61)]
    [InlineData(62)]
    [InlineData(63)]
    public void Quit_in_the_job_tutorial_and_start_again(int quitAt) => QuitInTheJobTutorialAndStartAgain(quitAt);
}

[RunsLong]
public sealed class TutorialTownRestartTests : TutorialRestartWorld
{
    [Theory]
    [InlineData(42, 0f)]
    [InlineData(43, 0f)]
    [InlineData(44, 1f)]
    [InlineData(45, 0f)]
    [InlineData(46, 1f)]
    [InlineData(47, 1f)]
    [InlineData(48, 0f)]
    [InlineData(48, 1f)]
    [InlineData(49, 0f)]
    [InlineData(49, 1f)]
    [InlineData(50, 0f)]
    [InlineData(51, 0f)]
    [InlineData(52, 1f)]
    [InlineData(53, 0f)]
    [InlineData(54, 1f)]
    [InlineData(55, 1f)]
    [InlineData(56, 0f)]
    public void Quit_at_a_town_step_and_start_again(int quitAt, float after) => QuitAtATownStep(quitAt, after);

    [Theory]
    [InlineData(48)]
    [InlineData(49)]
    [InlineData(50)]
    [InlineData(53)]
    public void Quit_in_the_town_tutorial_and_come_back_the_next_day(int quitAt) => QuitInTheTownTutorialAndComeBackTheNextDay(quitAt);
}
