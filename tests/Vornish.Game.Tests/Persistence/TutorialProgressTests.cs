/*
 * Drives the tutorial manager through a table-free player world and reads the progress back from
 * that world's data manager. startTutorial stores a step and plays it, and endTutorial moves to
 * the next step unless a restart or a finished segment holds it. The manager is a shared instance,
 * so both tests work on the same object the game code uses.
 */
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Persistence;

/// <summary>The tutorial's saved progress and the two calls the guided actions make.</summary>
public sealed class TutorialProgressTests : IDisposable
{
    private readonly PlayerWorld _w = new(loadTables: false);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Each_guided_action_moves_one_step_and_a_restart_repeats_the_step()
    {
        var tm = TutorialManager.instance;
        Assert.Same(tm, TutorialManager.instance);
        var played = new List<int>();
        tm.StepPlayer = played.Add;
        tm.SkipTime = 12;
        tm.startTutorial(0);
        Assert.True(tm.mTutorialFlag);
        Assert.Equal(0f, tm.SkipTime);
        tm.endTutorial();
        tm.endTutorial();
        Assert.Equal(2, _w.Dm.mTutorialMainProgressIndex);
        // A restart is used up by one end: step 2 plays again, hence the second 2 in the list
        // below.
        tm.mRestartFlag = true;
        tm.endTutorial();
        Assert.Equal(2, _w.Dm.mTutorialMainProgressIndex);
        Assert.False(tm.mRestartFlag);
        Assert.Equal([0, 1, 2, 2], played);
        tm.startTutorial(42);
        Assert.Equal(42, _w.Dm.mTutorialMainProgressIndex);
    }

    /// <summary>
    /// Each row sets only the complete flag that stops its own step.
    /// </summary>
    [Theory]
    [InlineData(41, true, false, false)]
    [InlineData(57, false, true, false)]
    [InlineData(65, false, false, true)]
    public void A_finished_segment_does_not_move_on(int step, bool main, bool town, bool job)
    {
        var dm = _w.Dm;
        dm.mTutorialMainProgressIndex = step;
        dm.mTutorialCompleteFlag = main;
        dm.mTutorialTownCompleteFlag = town;
        dm.mTutorialJobCompleteFlag = job;
        TutorialManager.instance.endTutorial();
        Assert.Equal(step, dm.mTutorialMainProgressIndex);
        Assert.False(TutorialManager.instance.mTutorialFlag);
    }
}
