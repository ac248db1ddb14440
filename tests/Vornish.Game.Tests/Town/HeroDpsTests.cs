/*
 * Taps through the hero house, job change and reinforcement popups and checks how a party's DPS
 * follows. Each test reads a run's DPS through Dps, makes one change with the finger, then hands
 * the old and the new value to AssertShown, so the first reading has to come before the tap. The
 * fixture arms a hero in each of two parties and stocks the player with gold, cash and village
 * points to spend.
 */
using QMDefine;
using Vornish.Game.Data;
using Vornish.Game.Tests.Dungeon;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>Levels and jobs move the DPS of the armed parties, and the HUD shows the change.</summary>
public sealed class HeroDpsTests : IDisposable
{
    private readonly HeroWorld _w = new(d =>
    {
        d.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        // The armed places, 0 in the first party and 1 in the second, are those of the heroes that
        // the tests level or give the job to.
        DungeonRig.Equip(d, DungeonType.NormalDungeon1, 0, DungeonRig.Weapon(d, 100, 100));
        DungeonRig.Equip(d, DungeonType.NormalDungeon2, 1, DungeonRig.Weapon(d, 100, 100));
        d.vVillageDataList[BuildingType.HeroHouse].mLevel = 5;
        d.sGold = 1_000_000;
        d.sCash = 100_000;
        d.sVillagePoint = 5000;
    });

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    private long Dps(DungeonType type) => Dm.mDungeonObjectList[type].mLongDPS;

    /// <summary>
    /// Equal values are refused first, since a pair that never moved could otherwise match the HUD.
    /// </summary>
    private void AssertShown(long before, long after)
    {
        Assert.True(after > before, $"the DPS did not rise: {before} to {after}");
        Assert.Equal((before, after), (_w.Gm.mPrevDPSScore, _w.Gm.mNowDPSScore));
    }

    // the job change of a hero as the open hero house's job button opens it
    private JobChangePopup OpenJobs(int party, int hero)
    {
        _w.Finger.Tap(_w.HeroButton(party, hero, "JobButton"));
        _w.Settle();
        return HeroWorld.Pm.GetPopup<JobChangePopup>(PopupType.JobChangePopup)!;
    }

    [Fact]
    public void A_hero_level_raises_the_partys_DPS()
    {
        var before = Dps(DungeonType.NormalDungeon1);
        Assert.True(before > 0);
        _w.OpenHouse();
        _w.Finger.Tap(_w.HeroButton(0, 0, "LevelUpButton"));
        _w.Settle();
        _w.TapIn(HeroWorld.Pm.GetPopup<HeroLevelUpPopup>(PopupType.HeroLevelUpPopup)!, "YesButton");
        AssertShown(before, Dps(DungeonType.NormalDungeon1));
    }

    [Fact]
    public void A_job_taken_over_leaves_the_first_party_as_it_was_without_it()
    {
        var bare1 = Dps(DungeonType.NormalDungeon1);
        var bare2 = Dps(DungeonType.NormalDungeon2);
        _w.OpenHouse();
        var jobs = OpenJobs(0, 0);
        _w.Finger.Tap(jobs.vJobCellList[1].mUseButtonObject); // job 1: attack +5 %
        var worn1 = Dps(DungeonType.NormalDungeon1);
        AssertShown(bare1, worn1);

        // the second party's second hero takes it over
        _w.Finger.Back();
        _w.Settle();
        jobs = OpenJobs(1, 1);
        _w.Finger.Tap(jobs.vJobCellList[1].mUseButtonObject);
        // The same tap takes the job from the first party, yet the pair the HUD holds is the
        // second party's rise.
        AssertShown(bare2, Dps(DungeonType.NormalDungeon2));
        Assert.Equal(bare1, Dps(DungeonType.NormalDungeon1));

        // reinforcing the worn job raises its wearer's party again
        var worn2 = Dps(DungeonType.NormalDungeon2);
        _w.Settle();
        _w.Finger.Tap(jobs.ReinforceObject);
        _w.Settle();
        _w.TapIn(HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!, "ReinforceButton");
        AssertShown(worn2, Dps(DungeonType.NormalDungeon2));
    }
}
