/*
 * Checks hero jobs both through direct calls on the DataManager and through the popups a player
 * uses. A worn job is recorded twice, as nUseJobIndex on the hero and nUseHeroIndex on the job,
 * and many tests read both sides because they have to agree. No job is 0 on the hero, while no
 * wearer is -1 on the job, as hero 0 is a real hero. The screen tests open the hero house, tap a
 * hero's job button to reach the job change and go on from there to reinforcing. They let the
 * screens settle between taps, since a button that has just acted ignores a press that follows at
 * once.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Town;

/// <summary>Hero jobs: values, portraits, opening, reinforcing, wearing, taking over, and their screens.</summary>
public sealed class JobTests : IDisposable
{
    /// <summary>
    /// The second party is unlocked so that its heroes have job buttons too. The 10,000 magic
    /// stones are the starting sum from which later tests subtract prices.
    /// </summary>
    private readonly HeroWorld _w = new(d =>
    {
        d.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
        d.sCash = 10_000;
    });

    public void Dispose() => _w.Dispose();

    private DataManager Dm => _w.Dm;

    /// <summary>
    /// Hands out the live record, so a test that sets a field on it changes the game's state.
    /// </summary>
    private HeroJobInfo Job(int j) => Dm.vHeroJobList[j];

    private Finger Finger => _w.Finger;

    /// <summary>The job change of hero <paramref name="order"/> of a party, as its job button in the hero house opens it.</summary>
    private JobChangePopup OpenJobs(DungeonType type, int order)
    {
        // The house stays open beneath the job change, so a second call after going back must not
        // open it again.
        if (!_w.IsOpen(PopupType.TownCommonPopup))
        {
            _w.OpenHouse();
        }
        // The dungeon type doubles as the party's number, and the order picks the hero within that
        // party.
        Finger.Tap(_w.HeroButton((int)type, order, "JobButton"));
        _w.Settle();
        return HeroWorld.Pm.GetPopup<JobChangePopup>(PopupType.JobChangePopup)!;
    }

    /// <summary>The hero house opened and its first hero's job button tapped: the finger and the job change it opened.</summary>
    private (Finger Finger, JobChangePopup Jobs) OpenFirstHerosJobs() => (Finger, OpenJobs(DungeonType.NormalDungeon1, 0));

    [Fact]
    public void Job_values_follow_the_reinforcement_and_only_an_opened_worn_job_counts()
    {
        // job 5: ability 1 fire weapons 6 + 2 a reinforcement, ability 2 skill cooldown 3 + 1
        Job(5).nReinforce = 2;
        // Called after the reinforcement is set, so the values read next include it: 6 + 2 * 2 =
        // 10 and 3 + 2 * 1 = 5.
        Dm.UseHeroJob(3, 5);
        Assert.Equal(HeroJobAbilityType.FireWeaponAttackUp, Job(5).eAbility1Type);
        Assert.Equal(10f, Job(5).fAbility1Value);
        Assert.Equal(5f, Job(5).fAbility2Value);
        Assert.Equal(100 + 2 * 50, Job(5).nReinforceCost);
        // This is the value one reinforcement further on, 6 + 3 * 2 = 12; the package value below
        // it is that of the full four, 6 + 4 * 2 = 14.
        Assert.Equal(12f, Dm.GetUIJobAbilityValue(5, 0, 1));
        Assert.Equal(14f, Dm.GetPackageUIJobAbilityValue(5, 0));

        // The hero already wears the job here, but a job that isn't opened gives nothing; the same
        // question answers 10 once bIsOpened is set.
        Assert.Equal(0f, Dm.GetJobAbilityValue(3, HeroJobAbilityType.FireWeaponAttackUp, DungeonType.NormalDungeon1)); // not opened
        Job(5).bIsOpened = true;
        Assert.Equal(10f, Dm.GetJobAbilityValue(3, HeroJobAbilityType.FireWeaponAttackUp, DungeonType.NormalDungeon1));
        Assert.Equal(0f, Dm.GetJobAbilityValue(3, HeroJobAbilityType.AttackUp, DungeonType.NormalDungeon1));
        // a deck member is the job itself; 0 and -1 are none
        Assert.Equal(5f, Dm.GetJobAbilityValue(5, HeroJobAbilityType.SkillCooltimeDecrease, DungeonType.GoldDungeon));
        Assert.Equal(0f, Dm.GetJobAbilityValue(0, HeroJobAbilityType.AttackUp, DungeonType.GoldDungeon));
        Assert.Equal(0f, Dm.GetJobAbilityValue(-1, HeroJobAbilityType.AttackUp, DungeonType.WorldDungeon));
        // both abilities of one type add up
        Job(5).eAbility2Type = HeroJobAbilityType.FireWeaponAttackUp;
        // 10 from the first ability and 5 from the second, now of the same type.
        Assert.Equal(15f, Dm.GetJobAbilityValue(3, HeroJobAbilityType.FireWeaponAttackUp, DungeonType.NormalDungeon1));
    }

    [Theory]
    // job 5 has portrait index 6: five portraits from 46; special job 24 has index 25: one portrait, 141
    [InlineData(5, 0, "46", "star1")]
    [InlineData(5, 4, "50", "star5")]
    [InlineData(5, 2, "48", "star3")]
    [InlineData(24, 0, "141", "star1")]
    [InlineData(24, 4, "141", "star5")]
    public void Portraits_and_stars_of_a_worn_job(int job, int reinforce, string portrait, string stars)
    {
        Job(job).nReinforce = reinforce;
        Dm.UseHeroJob(12, job);
        // Each regular job owns five portraits in a row, from 26 for job 1, so job 5 starts at 26
        // + 4 * 5 = 46 and its fourth reinforcement shows 50. A special job keeps its one
        // portrait, and only the stars, one more than the reinforcements, change.
        Assert.Equal(portrait, Dm.GetHeroJobSpriteName(12, 0));
        Assert.Equal(stars, Dm.GetHeroJobGradeSpriteName(12, 0));
        Assert.Equal(portrait, Dm.GetRankHeroJobSpriteName(job, reinforce));
    }

    [Fact]
    public void A_hero_without_a_job_has_its_own_portrait_and_the_ranks_name_no_job()
    {
        // A hero's own portrait is named by its index plus one, so hero 12 shows 13.
        Assert.Equal("13", Dm.GetHeroJobSpriteName(12, 0));
        Assert.Equal("star1", Dm.GetHeroJobGradeSpriteName(12, 0));
        Assert.Equal("1", Dm.GetRankHeroJobSpriteName(0, 3));
        Assert.Equal("0", Dm.GetRankHeroJobSpriteName(-1, 0));
        // Reinforcements 0 to 4 give one to five stars; 5 is out of range and falls back to one
        // star.
        Assert.Equal(["star1", "star2", "star5", "star1"], new[] { 0, 1, 4, 5 }.Select(Dm.GetRankHeroJobGradeSpriteName));
    }

    [Fact]
    public void Village_points_open_the_regular_jobs_they_reach_in_one_call()
    {
        Job(0).bIsOpened = true;
        Assert.Equal(0, Dm.GetOpenHeroJobCount()); // job 0 never counts
        Dm.sVillagePoint = 9500; // jobs 1 to 7 ask 500 to 9500
        // The result says whether this call opened anything, so a second call with the same points
        // answers false.
        Assert.True(Dm.OpenHeroRefresh());
        Assert.False(Dm.OpenHeroRefresh());
        // Job 7 asks exactly the 9500 points held, so reaching the price is enough.
        Assert.Equal(7, Dm.GetOpenHeroJobCount());
        Dm.sVillagePoint = 10_000_000;
        Dm.OpenHeroRefresh();
        Assert.Equal(23, Dm.GetOpenHeroJobCount()); // special jobs never open by points
    }

    [Fact]
    public void Using_a_job_worn_by_another_hero_takes_it_from_that_hero()
    {
        Dm.sVillagePoint = 5000; // jobs 1-4 open
        Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 50; // the second party's second slot open
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        var row3 = jobs.vJobCellList[3];
        Assert.False(row3.mLockObject.ActiveSelf); // showing the row opened it
        Assert.True(Job(3).bIsOpened);
        Finger.Tap(row3.mUseButtonObject);
        // Both records of the link are set by the one tap, the job on the hero and the hero on the
        // job.
        Assert.Equal(3, Dm.vHeroList[0].nUseJobIndex);
        Assert.Equal(0, Job(3).nUseHeroIndex);
        Assert.True(row3.mUnUseButtonObject.ActiveSelf);
        Assert.Equal(HeroPopupKit.JobName(Dm, 3), jobs.JobNameLabel.text);

        // hero 6 of the second party takes job 3 over: hero 0 is left without a job
        Finger.Back();
        _w.Settle();
        // With five heroes to a party, the second hero of the second party is hero 5 + 1 = 6.
        jobs = OpenJobs(DungeonType.NormalDungeon2, 1);
        row3 = jobs.vJobCellList[3];
        Assert.True(row3.mUseObject.ActiveSelf);
        Assert.Equal(TextManager.Format("JobUsingHeroText", TextManager.GetText("HeroName_0")), row3.mUseTitleLabel.text);
        Finger.Tap(row3.mUseButtonObject);
        Assert.Equal(3, Dm.vHeroList[6].nUseJobIndex);
        Assert.Equal(6, Job(3).nUseHeroIndex);
        Assert.Equal(0, Dm.vHeroList[0].nUseJobIndex);
        // A job has one wearer at most, so the takeover must leave a single hero pointing at it.
        Assert.Equal(1, Dm.vHeroList.Count(h => h.nUseJobIndex == 3));
        Assert.True(_w.DpsChangeShown);

        // using the job already worn keeps it; removing it frees it
        Dm.UseHeroJob(6, 3);
        Assert.Equal(6, Job(3).nUseHeroIndex);
        _w.Settle(); // a moment after the use: the row's buttons take the next press
        Finger.Tap(row3.mUnUseButtonObject);
        Assert.Equal(0, Dm.vHeroList[6].nUseJobIndex);
        // The freed job gets -1 and not 0, since 0 would name the first hero as its wearer.
        Assert.Equal(-1, Job(3).nUseHeroIndex);
        Assert.Equal(TextManager.GetText("JobAbilityEmptyText"), jobs.AbilityLabel.text);
        Assert.False(jobs.ReinforceObject.ActiveSelf);
    }

    [Fact]
    public void The_rows_buttons_take_taps_and_a_locked_rows_cover_takes_them_first()
    {
        Dm.sVillagePoint = 500; // job 1 open, job 2 locked
        Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 150; // the third hero's slot open
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 2);
        // the locked row's use button lies under its cover: a tap there reaches the cover
        var (min, max) = Finger.ScreenRect(jobs.vJobCellList[2].mUseButtonObject);
        Assert.False(Finger.CanTap(jobs.vJobCellList[2].mUseButtonObject));
        // The tap goes to a place on the screen and not to the object, because the button can't be
        // reached there; what counts is that the press doesn't get through to it.
        Finger.Tap((min + max) / 2);
        Assert.Equal(0, Dm.vHeroList[2].nUseJobIndex);
        Finger.Tap(jobs.vJobCellList[1].mUseButtonObject);
        Assert.Equal(1, Dm.vHeroList[2].nUseJobIndex);
        Assert.True(jobs.vJobCellList[1].mUnUseButtonObject.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_on_a_rows_button_acts_once_though_the_row_changes_under_it()
    {
        Dm.sVillagePoint = 0; // every regular job locked
        var (finger, jobs) = OpenFirstHerosJobs();
        var row = jobs.vJobCellList[1];

        // the lock's buy button lies over the use and reinforce buttons it uncovers
        var buy = Finger.ScreenRect(row.mLockObject.FindDescendant("LockOpenButton")!);
        var use = Finger.ScreenRect(row.mUseButtonObject);
        // The middle of the area both buttons share: the larger of the minimums and the smaller of
        // the maximums bound it. Spans of 0 to 100 and 60 to 160 share 60 to 100, so the point is
        // 80.
        var at = (Vector2.Max(buy.Min, use.Min) + Vector2.Min(buy.Max, use.Max)) / 2;
        var cash = Dm.sCash;
        // The first tap buys the job and removes the cover, so the second lands on the button that
        // was beneath. It must not put the job on the hero as well.
        DoubleTap(at);
        Assert.True(Job(1).bIsOpened);
        Assert.Equal(cash - Dm.mHeroJobData!.GetData(1).mOpenCost, Dm.sCash);
        Assert.Equal(0, Dm.vHeroList[0].nUseJobIndex);
        // Lets the moment pass in which the row ignores presses; without it the next tap would be
        // dropped too.
        _w.Settle();

        // use and remove share one place: each double tap does what its first tap did
        finger.DoubleTap(row.mUseButtonObject);
        Assert.Equal(1, Dm.vHeroList[0].nUseJobIndex);
        Assert.Equal(0, Job(1).nUseHeroIndex);
        _w.Settle();
        finger.DoubleTap(row.mUnUseButtonObject);
        Assert.Equal(0, Dm.vHeroList[0].nUseJobIndex);
        Assert.Equal(-1, Job(1).nUseHeroIndex);
        _w.Settle();
        finger.Tap(row.mUseButtonObject); // a tap after the moment is taken
        Assert.Equal(1, Dm.vHeroList[0].nUseJobIndex);
    }

    /// <summary>
    /// Taps a fixed place twice on successive frames, whatever lies there by then. Press and
    /// release are fed before the one step, so each tap is complete within a single frame.
    /// </summary>
    private void DoubleTap(Vector2 at)
    {
        for (var i = 0; i < 2; i++)
        {
            _w.G.World.Input.FeedPointer(at, true);
            _w.G.World.Input.FeedPointer(at, false);
            _w.G.Step();
        }
    }

    [Fact]
    public void A_damaged_save_with_a_job_on_two_heroes_keeps_it_on_the_one_the_job_names()
    {
        // Sets up three broken links: two heroes claim job 2, which itself names hero 9, and a
        // third hero wears a job number that doesn't exist.
        Dm.vHeroList[0].nUseJobIndex = 2;
        Dm.vHeroList[9].nUseJobIndex = 2;
        Dm.vHeroList[4].nUseJobIndex = 99; // no such job
        Job(2).nUseHeroIndex = 9;
        // The job's own record decides: a hero keeps its job only if the job names it back, and an
        // unknown job number is reset to 0.
        Dm.JobInitialize();
        Assert.Equal(0, Dm.vHeroList[0].nUseJobIndex);
        Assert.Equal(2, Dm.vHeroList[9].nUseJobIndex);
        Assert.Equal(0, Dm.vHeroList[4].nUseJobIndex);
    }

    [Fact]
    public void Opening_with_magic_stones_pays_once_and_the_first_opening_completes_the_job_tutorial_and_saves()
    {
        // The tutorial has to be still open, or the first opening would neither complete it nor
        // save.
        Dm.mTutorialJobCompleteFlag = false;
        // 100 stones are fewer than the 150 job 1 costs, so the first try must end in the shortage
        // dialog.
        Dm.sCash = 100;
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        var row1 = jobs.vJobCellList[1]; // job 1: 150 stones or 500 village points
        Assert.True(row1.mLockObject.ActiveSelf);
        Assert.Equal(TextManager.Format("JobOpenText", "500"), row1.mLockTitleLabel.text);
        Assert.Equal("150", row1.mLockCostLabel.text);

        var open1 = row1.mLockObject.FindDescendant("LockOpenButton")!;
        Finger.Tap(open1);
        Assert.True(HeroWorld.Pm.IsOpened(PopupType.SelectPopup)); // the shortage dialog, nothing spent
        Assert.Equal(100, Dm.sCash);
        Assert.False(Job(1).bIsOpened);
        // The dialog lies over the list and has to be closed before the row can be tapped again.
        Finger.TapNo(HeroWorld.Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!);
        _w.Settle();

        // Enough for two openings: 400 - 150 = 250 after job 1 and 250 - 200 = 50 after job 2.
        Dm.sCash = 400;
        // A copy of the stored save from before the tap, as the save written is the thing to
        // prove; it is taken again before the second opening.
        var before = _w.G.StoredSave;
        Finger.Tap(open1);
        Assert.Equal(250, Dm.sCash);
        Assert.True(Job(1).bIsOpened);
        Assert.False(row1.mLockObject.ActiveSelf);
        Assert.True(Dm.mTutorialJobCompleteFlag);
        Assert.Equal(TutorialManager.JobDoneStep, Dm.mTutorialMainProgressIndex);
        Assert.NotEqual(before, _w.G.StoredSave);

        before = _w.G.StoredSave;
        Finger.Tap(jobs.vJobCellList[2].mLockObject.FindDescendant("LockOpenButton")!);
        Assert.Equal(50, Dm.sCash);
        Assert.Equal(before, _w.G.StoredSave); // later openings leave the saving to the autosave
    }

    [Fact]
    public void A_special_job_not_owned_shows_its_price_but_no_village_points_and_no_reinforcement()
    {
        // Far more points than any regular job asks, so a lock that still shows can't be due to a
        // lack of them.
        Dm.sVillagePoint = 10_000_000;
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        jobs.JobScrollView.MoveLocal(new System.Numerics.Vector2(0, 30 * jobs.mNormalCellSize.Y));
        _w.G.Step();
        // Single throws unless exactly one row shows job 26, so it also proves that the scroll got
        // that far.
        var special = jobs.vJobCellList.Single(c => c.mJobInfo!.nIndex == 26);
        Assert.True(special.mLockObject.ActiveSelf);
        Assert.False(special.mLockTitleLabel.Object.ActiveSelf);
        Assert.False(special.mReinforceObject.ActiveSelf);
        Assert.Equal("3,000", special.mLockCostLabel.text);
        // Special jobs have one portrait each, from 141 for job 24, so job 26 shows 143.
        Assert.Equal("143", special.JobSprite.SpriteName);
    }

    [Fact]
    public void The_job_list_recycles_six_rows_over_every_job_both_ways()
    {
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        var h = jobs.mNormalCellSize.Y;
        // Sorted, because a recycled row keeps its place in vJobCellList while its job changes.
        int[] Shown() => jobs.vJobCellList.Select(c => c.mJobInfo!.nIndex).Order().ToArray();
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown());

        jobs.JobScrollView.MoveLocal(new System.Numerics.Vector2(0, 3.5f * h));
        _w.G.Step();
        // two rows stay above the view's top
        Assert.Equal(4, jobs.JobCellIndex);
        Assert.Equal([2, 3, 4, 5, 6, 7], Shown());
        // each row sits where its job belongs in the list
        Assert.All(jobs.vJobCellList, c => Assert.Equal(-c.mJobInfo!.nIndex * h, c.Object.LocalPosition.Y, 2));

        // Far beyond the last of the 29 jobs: the index must stop at 25, so that the rows end with
        // job 28 and none is left without a job.
        jobs.JobScrollView.MoveLocal(new System.Numerics.Vector2(0, 100 * h));
        _w.G.Step();
        Assert.Equal(25, jobs.JobCellIndex);
        Assert.Equal([23, 24, 25, 26, 27, 28], Shown());

        // Overshoots the top in the same way; the lowest index is 2, which puts job 0 in the first
        // row.
        jobs.JobScrollView.MoveLocal(new System.Numerics.Vector2(0, -200 * h));
        _w.G.Step();
        Assert.Equal(2, jobs.JobCellIndex);
        Assert.Equal([0, 1, 2, 3, 4, 5], Shown());
        Assert.All(jobs.vJobCellList, c => Assert.Equal(-c.mJobInfo!.nIndex * h, c.Object.LocalPosition.Y, 2));
    }

    [Fact]
    public void Reinforcing_pays_its_price_and_the_last_reinforcement_congratulates_and_closes()
    {
        Job(1).bIsOpened = true;
        Dm.UseHeroJob(0, 1);
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        Finger.Tap(jobs.ReinforceObject);
        _w.Settle();
        var reinforce = HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!;
        Assert.Equal("60", reinforce.MagicStoneLabel.text); // job 1: 60, then 50 more a reinforcement
        // The popup shows the step on offer: the portrait goes from 26 to 27 and the stars from
        // one to two.
        Assert.Equal("26", reinforce.BeforeJobSprite.SpriteName);
        Assert.Equal("27", reinforce.AfterJobSprite.SpriteName);
        Assert.Equal("star2", reinforce.AfterHeroGradeSprite.SpriteName);

        var buy = reinforce.Object.FindDescendant("ReinforceButton")!;
        Finger.Tap(buy);
        Assert.Equal(1, Job(1).nReinforce);
        Assert.Equal(10_000 - 60, Dm.sCash);
        Assert.Equal("110", reinforce.MagicStoneLabel.text);
        Assert.Equal(7f, Job(1).fAbility1Value);
        Assert.True(_w.DpsChangeShown); // worn: the party's DPS change shows

        // Three more purchases at 110, 160 and 210 stones bring the job to its fourth and last
        // reinforcement.
        for (var i = 0; i < 3; i++)
        {
            _w.Settle(); // each offer shown a moment before it is bought
            Finger.Tap(buy);
        }
        Assert.Equal(4, Job(1).nReinforce);
        Assert.Equal(10_000 - (60 + 110 + 160 + 210), Dm.sCash);
        var congratulation = HeroWorld.Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!;
        Assert.Equal(TextManager.GetText("ReinforceMaxMentText"), congratulation.SelectCommentLabel.text);
        // The one answer closes both the congratulation and the reinforcement popup, as there is
        // no further step to offer.
        Finger.TapYes(congratulation);
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.SelectPopup));
        Assert.False(_w.IsOpen(PopupType.JobReinforcePopup));
        // The job change lay open beneath all the while, so its stars have to be refreshed by the
        // purchases.
        Assert.Equal("star5", jobs.HeroGradeSprite.SpriteName);

        // At the maximum the same button gives only a message and no longer opens the popup.
        Finger.Tap(jobs.ReinforceObject);
        Assert.Contains(TextManager.GetText("JobMaxLevelText"), _w.Toasts());
        Assert.False(_w.IsOpen(PopupType.JobReinforcePopup));
    }

    [Fact]
    public void A_double_tap_on_the_reinforcement_buys_the_one_step_it_offered()
    {
        Job(1).bIsOpened = true;
        Dm.UseHeroJob(0, 1);
        // Works the job data out again from the fields set by hand above, before a screen reads
        // them.
        Dm.JobInitialize();
        var (finger, jobs) = OpenFirstHerosJobs();
        finger.Tap(jobs.ReinforceObject);
        _w.Settle();
        var reinforce = HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!;
        var button = reinforce.Object.FindDescendant("ReinforceButton")!;
        // After the first tap the same button already stands for the next step at 110 stones,
        // which the player hasn't seen yet, so the second tap must not buy it.
        finger.DoubleTap(button);
        Assert.Equal(1, Job(1).nReinforce);
        Assert.Equal(10_000 - 60, Dm.sCash);
        Assert.Equal("110", reinforce.MagicStoneLabel.text);
        _w.Settle();
        finger.Tap(button); // the next offer, once seen, is taken
        Assert.Equal(2, Job(1).nReinforce);
        Assert.Equal(10_000 - 60 - 110, Dm.sCash);
    }

    [Fact]
    public void The_back_key_on_the_last_reinforcements_congratulation_leaves_the_job_change_and_no_offer_beyond_it()
    {
        Job(1).bIsOpened = true;
        // Three of four reinforcements are done, so the popup offers just the last one, at 60 + 3
        // * 50 = 210 stones.
        Job(1).nReinforce = 3;
        Dm.UseHeroJob(0, 1);
        Dm.JobInitialize();
        var (finger, jobs) = OpenFirstHerosJobs();
        finger.Tap(jobs.ReinforceObject);
        _w.Settle();
        var reinforce = HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!;
        finger.Tap(reinforce.Object.FindDescendant("ReinforceButton")!);
        _w.Settle();
        Assert.Equal(4, Job(1).nReinforce);
        Assert.Equal(10_000 - 210, Dm.sCash);
        Assert.True(_w.IsOpen(PopupType.SelectPopup));

        // The back key has to end the congratulation as its yes button does, taking the
        // reinforcement popup with it but not the job change.
        finger.Back();
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.SelectPopup));
        Assert.False(_w.IsOpen(PopupType.JobReinforcePopup));
        Assert.True(_w.IsOpen(PopupType.JobChangePopup));
        // A second wait, in case the reinforcement popup comes back a moment after the first
        // checks.
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.JobReinforcePopup));
        Assert.Equal("star5", jobs.HeroGradeSprite.SpriteName);
        Assert.Equal(10_000 - 210, Dm.sCash);

        // one back press more closes the job change alone
        finger.Back();
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.JobChangePopup));
        Assert.True(_w.IsOpen(PopupType.TownCommonPopup));
    }

    [Fact]
    public void A_job_nobody_wears_reinforced_from_its_row_fights_in_a_special_deck_with_the_values_it_shows()
    {
        Job(2).bIsOpened = true;
        // A special deck holds job numbers directly, so the job can fight there while no hero
        // wears it.
        Dm.vDeckStorage[DeckType.Gold].HeroIndexs[0] = 2;
        Dm.JobInitialize(); // as the deck popup does
        Assert.Equal(3f, Dm.GetJobAbilityValue(2, HeroJobAbilityType.AttackSpeedUp, DungeonType.GoldDungeon), 3);
        var (finger, jobs) = OpenFirstHerosJobs();
        // The row has its own reinforce button; the popup's ReinforceObject serves the job the
        // hero wears, and this hero wears none.
        finger.Tap(jobs.vJobCellList[2].mReinforceObject);
        _w.Settle();
        var reinforce = HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!;
        Assert.Equal(TextManager.Format("JobAbilityComment_1", 4) + "\n" + TextManager.Format("JobAbilityComment_2", 3), reinforce.AfterAbilityLabel.text);
        finger.Tap(reinforce.Object.FindDescendant("ReinforceButton")!);
        _w.Settle();

        Assert.Equal(1, Job(2).nReinforce);
        // The test doesn't call JobInitialize again: the purchase itself must renew the values a
        // fight reads, from 3 to 4 for the first ability, or the deck would fight with less than
        // the popup shows.
        Assert.Equal(4f, Dm.GetJobAbilityValue(2, HeroJobAbilityType.AttackSpeedUp, DungeonType.GoldDungeon), 3);
        Assert.Equal(3f, Dm.GetJobAbilityValue(2, HeroJobAbilityType.CriticalPercentUp, DungeonType.GoldDungeon), 3);
        finger.Back();
        _w.Settle();
        Assert.Equal(TextManager.Format("JobAbilityComment_1", 4) + "\n" + TextManager.Format("JobAbilityComment_2", 3), jobs.vJobCellList[2].mAbilityLabel.text);
    }

    [Fact]
    public void Reinforcing_a_job_nobody_wears_shows_no_DPS_change_and_short_stones_change_nothing()
    {
        // Opened but worn by nobody, so reinforcing it changes no party's DPS and the display must
        // stay at None.
        Job(2).bIsOpened = true;
        var jobs = OpenJobs(DungeonType.NormalDungeon1, 0);
        Finger.Tap(jobs.vJobCellList[2].mReinforceObject);
        _w.Settle();
        var reinforce = HeroWorld.Pm.GetPopup<JobReinforcePopup>(PopupType.JobReinforcePopup)!;
        var buy = reinforce.Object.FindDescendant("ReinforceButton")!;
        Finger.Tap(buy);
        Assert.Equal(1, Job(2).nReinforce);
        Assert.Equal(DPSAnimationType.None, _w.Gm.mDPSAniType);

        // Too little for the next step, so the tap must leave both the stones and the
        // reinforcement alone and bring up the shortage dialog.
        Dm.sCash = 10;
        _w.Settle(); // the next offer shown a moment
        Finger.Tap(buy);
        Assert.Equal(1, Job(2).nReinforce);
        Assert.Equal(10, Dm.sCash);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), HeroWorld.Pm.GetPopup<SelectPopup>(PopupType.SelectPopup)!.SelectTitleLabel.text);
    }

    [Fact]
    public void The_deck_job_choice_lists_the_opened_jobs_and_moves_a_job_between_slots()
    {
        Job(4).bIsOpened = true;
        Job(25).bIsOpened = true;
        Dm.mDeckType = DeckType.Treasure;
        var deck = Dm.vDeckStorage[DeckType.Treasure];
        // Job 25 starts in the deck's last slot, so that choosing it for another slot has to move
        // it.
        deck.HeroIndexs[4] = 25;
        var choice = _w.Open<SelectJobPopup>(PopupType.SelectJobPopup);
        choice.Setting();
        // The list starts with job 0, the entry for no job, and then holds the opened jobs in
        // order. Three entries fill three of the six rows, and the others are switched off.
        Assert.Equal([0, 4, 25], choice.vCellDataList);
        Assert.Equal([true, true, true, false, false, false], choice.vJobCellList.Select(c => c.Object.ActiveSelf));
        Assert.True(choice.vJobCellList[2].UsingObject.ActiveSelf);
        Assert.Equal("1", choice.vJobCellList[0].JobSprite.SpriteName);
        Finger.Drag(choice.vJobCellList[1].Object, new Vector2(0, 600));
        _w.Settle();
        // 2 is the index of a list resting at its top, so the drag has moved nothing.
        Assert.Equal(2, choice.JobCellIndex); // too few jobs to scroll the rows

        // as the deck's third slot opens it
        Dm.mSelectHeroOrder = 2;
        // The third row is job 25. The first tap sets it and the second has to be ignored while
        // the popup closes.
        Finger.DoubleTap(choice.vJobCellList[2].mUseButtonObject); // once per setting
        // The job has left slot 4 for slot 2, as it may stand in only one slot of the deck; the
        // slot it left holds 0 for empty.
        Assert.Equal([0, 0, 25, 0, 0], deck.HeroIndexs);
        _w.Settle();
        Assert.False(_w.IsOpen(PopupType.SelectJobPopup));
    }
}
