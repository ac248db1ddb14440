/*
 * Scrolls the job change popup through its whole list with no village points held and checks on
 * the way that each visible lock text is printed on one line inside its label.
 */
using System.Numerics;
using QMDefine;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>What the rows of the job change write fits their labels.</summary>
public sealed class JobRowTextTests : IDisposable
{
    private readonly HeroWorld _w = new(d => d.sVillagePoint = 0);

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_village_points_a_locked_job_waits_for_stay_on_one_line_within_their_label()
    {
        var finger = new Finger(_w.G.World, () => _w.G.Step());
        _w.Gm.OpenBuilding(BuildingType.HeroHouse);
        _w.Settle();
        var house = QMPopup.PopupManager.instance.GetPopup<TownCommonPopup>(PopupType.TownCommonPopup)!;
        finger.Tap(house.HeroHouseCellParent!.FindDescendant("JobButton")!);
        _w.Settle();
        var jobs = QMPopup.PopupManager.instance.GetPopup<JobChangePopup>(PopupType.JobChangePopup)!;
        var checkedJobs = new HashSet<int>();
        // The list reuses a few rows for all jobs, so a text exists only while its job is in view.
        // Moving one row height a step, with 40 steps, brings each job past.
        for (var step = 0; step < 40; step++)
        {
            foreach (var row in jobs.vJobCellList)
            {
                var label = row.mLockTitleLabel.GetUILabel();
                if (row.mLockObject.ActiveSelf && label.Object.ActiveSelf)
                {
                    Assert.True(label.LineCount == 1 && label.PrintedSize.X <= label.Width, $"job {row.mJobInfo!.nIndex}: \"{label.Text}\" takes {label.LineCount} lines");
                    checkedJobs.Add(row.mJobInfo!.nIndex);
                }
            }
            jobs.JobScrollView.MoveLocal(new Vector2(0, jobs.mNormalCellSize.Y));
            _w.G.Step();
        }
        // every regular job is locked by village points here
        Assert.Equal(Enumerable.Range(1, 23), checkedJobs.Order());
    }
}
