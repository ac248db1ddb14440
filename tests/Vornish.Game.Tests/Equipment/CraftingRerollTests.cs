/*
 * Plays the weapon ability re-roll through the result popup and its confirmation, then checks the
 * weapon's values, the stones in sCash and the lock flags. A test lists a weapon and sets its
 * stones, shows the popup with Show, engages locks with Lock and rolls with Reroll. The weapon
 * object is the one the inventory holds, so its stat and vSkill show a roll at once. xUnit makes a
 * new instance of the class for each test, so no test sees the stones, locks or weapons of
 * another.
 */
using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The ability re-roll of the result popup: its price with locks, what the locks keep, and when it is paid.</summary>
public sealed class CraftingRerollTests : IDisposable
{
    private readonly CraftingRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private CombinationResultPopup Show(UniversalObject uo, ItemGambleType type = ItemGambleType.Legend)
    {
        var popup = _r.Open<CombinationResultPopup>(PopupType.CombinationResultPopup);
        // Setting releases the locks left from the weapon shown before, so a test has to engage
        // its locks after this call.
        popup.Setting(uo.UniversalIndex, type);
        // past the moments in which a popup takes no tap
        _r.Step(30);
        return popup;
    }

    // the rolled values and the skills in their slots
    private static string Values(UniversalObject uo) =>
        $"{uo.stat.sMinAtt}~{uo.stat.sMaxAtt} {uo.stat.sAttSpeed} {uo.stat.sCriticalPercent} {uo.stat.sCriticalDamage} "
        + string.Join(",", uo.vSkill.Select(s => $"{s.nSkillIndex}:{s.mAbility}"));

    /// <summary>
    /// The cases are base plus locks times a step: one star with eleven locks is 5 + 11 × 2 = 27,
    /// seven stars with three is 100 + 3 × 50 = 250.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 5)]
    [InlineData(1, 11, 27)]
    [InlineData(4, 2, 80)]
    [InlineData(7, 0, 100)]
    [InlineData(7, 3, 250)]
    public void The_price_is_the_grade_s_base_plus_its_price_per_lock(int stars, int locks, int price) =>
        Assert.Equal(price, DataManager.AbilityResetCost(stars, locks));

    /// <summary>
    /// Created on first use and kept for the test; whenever the finger lets time pass, the rig
    /// advances by one frame.
    /// </summary>
    private Finger Finger => field ??= new Finger(_r.Ui.Rig.World, () => _r.Step());

    /// <summary>The re-roll button tapped and its confirmation's yes tapped twice quickly (it acts once).</summary>
    private void Reroll(CombinationResultPopup popup)
    {
        // The stones must cover the price before this tap, or the shop is offered in place of the
        // confirmation and the null check below fails.
        Finger.Tap(popup, "AbilityResetButton");
        var dialog = CraftingRig.Opened<AbilityChangePopup>(PopupType.AbilityChangePopup);
        Assert.NotNull(dialog);
        Finger.DoubleTap(FingerButtons.Named(dialog.Object, "YesButton"));
        _r.Step(30);
    }

    /// <summary>A value's or a skill's lock tapped, its row brought into view first.</summary>
    private void Lock(CombinationResultPopup popup, int index)
    {
        var button = popup.LockSprite[index].Object;
        // Rows scrolled out of view can't be tapped, which matters for the later locks of a weapon
        // with many skills.
        if (!Finger.CanTap(button))
        {
            Finger.ScrollTo(popup.SkillScrollView.Object, () => button, new System.Numerics.Vector2(0, 60));
        }
        Finger.Tap(button);
    }

    [Fact]
    public void Every_lock_engaged_changes_nothing_but_the_stones_paid_and_the_locks_survive_the_redraw()
    {
        // seven stars: seven skills, so that every lock shows (a weapon has a skill a star)
        var uo = _r.List(_r.Regular(Grade.Star7));
        Assert.All(uo.vSkill, k => Assert.NotEqual(-1, k.nSkillIndex));
        // Values holds neither the DPS nor the skill levels, so comparing it covers the rolled
        // numbers and which skill sits in which slot.
        var before = Values(uo);
        Dm.sCash = 1000;
        var popup = Show(uo);
        for (var i = 0; i < CombinationResultPopup.LockCount; i++)
        {
            Lock(popup, i);
        }
        // Seven stars with all eleven locks cost 100 + 11 × 50 = 650, which leaves 350 of the 1000
        // stones after one payment.
        Assert.Equal("650", popup.mMSCountLabel.text);

        Reroll(popup);

        Assert.Equal(350, Dm.sCash);
        Assert.Equal(before, Values(uo));
        Assert.All(Dm.vAbilityResetFlag, Assert.True);
        Assert.Equal(11, popup.SelectCount);
        // only the next weapon shown releases them
        popup.Setting(uo.UniversalIndex, ItemGambleType.Legend);
        Assert.All(Dm.vAbilityResetFlag, Assert.False);
    }

    [Fact]
    public void A_re_rolled_interval_and_its_DPS_are_what_the_next_start_reads_back()
    {
        var uo = _r.List(_r.Regular(Grade.Star4));
        Dm.sCash = 1000;
        var popup = Show(uo);
        var rolled = new List<(float, long)>();
        for (var k = 0; k < 5; k++)
        {
            Reroll(popup);
            rolled.Add((uo.stat.sAttSpeed, uo.stat.sDPS));
        }
        // With five equal results the check of the saved weapon would also pass for a roll that
        // changes nothing.
        Assert.True(rolled.Distinct().Count() > 1);
        Dm.LoadDataFileCompleteFlag = true;
        Dm.SaveDataFile();

        // The weapon is read back through the restarted player's own data manager, so the
        // comparison rests on the saved file and not on the object rolled above.
        var again = _r.Ui.Rig.Player.Restart();
        Assert.True(again.ReadDataFile(false, null));
        var read = again.GetInventoryItem(uo.UniversalIndex)!;
        Assert.Equal(rolled[^1], (read.stat.sAttSpeed, read.stat.sDPS));
    }

    [Fact]
    public void A_locked_attack_keeps_both_ends_and_the_others_roll_within_the_template()
    {
        var uo = _r.List(_r.Regular(Grade.Star3));
        Dm.TryGetTemplate(uo.ItemInfoIndex, out var t);
        var (min, max) = (uo.stat.sMinAtt, uo.stat.sMaxAtt);
        Dm.sCash = 1000;
        var popup = Show(uo);
        // Lock 0 covers the attack's minimum and maximum together, while the interval and the
        // critical damage stay free to roll.
        Lock(popup, 0);
        for (var k = 0; k < 20; k++)
        {
            Reroll(popup);
            Assert.Equal((min, max), (uo.stat.sMinAtt, uo.stat.sMaxAtt));
            Assert.InRange(uo.stat.sAttSpeed, t.mAttSpeed.Min, t.mAttSpeed.Max);
            Assert.InRange(uo.stat.sCriticalDamage, t.mCritical.Min, t.mCritical.Max);
        }
        // Three stars cost 20, plus 10 for the one lock, so twenty rolls take 600 and leave 400. A
        // double tap that paid twice would show here.
        Assert.Equal(1000 - 20 * (20 + 10), Dm.sCash);

        // unlocked, the new range never turns over
        Lock(popup, 0);
        for (var k = 0; k < 10; k++)
        {
            Reroll(popup);
            Assert.InRange(uo.stat.sMinAtt, t.mAtt.Min, t.mAtt.Max);
            Assert.InRange(uo.stat.sMaxAtt, uo.stat.sMinAtt, t.mAtt.Max);
        }
    }

    [Fact]
    public void Stones_spent_while_the_confirmation_was_open_stop_the_roll_unpaid()
    {
        var uo = _r.List(_r.Regular(Grade.Star2));
        var before = Values(uo);
        // Ten stones are exactly the two-star price without locks, so the confirmation opens. The
        // five spent behind it leave too few, and the yes has to compare the stones with the price
        // again.
        Dm.sCash = 10;
        var popup = Show(uo);
        Finger.Tap(popup, "AbilityResetButton");
        Dm.useCash(5);

        Finger.Tap(CraftingRig.Opened<AbilityChangePopup>(PopupType.AbilityChangePopup)!, "YesButton");

        Assert.Equal(5, Dm.sCash);
        Assert.Equal(before, Values(uo));
    }

    [Fact]
    public void Too_few_stones_offer_the_shop_and_no_confirmation()
    {
        var uo = _r.List(_r.Regular(Grade.Star2));
        // One stone below the two-star price of 10.
        Dm.sCash = 9;
        var popup = Show(uo);

        Finger.Tap(popup, "AbilityResetButton");
        _r.Step(2);

        Assert.Null(CraftingRig.Opened<AbilityChangePopup>(PopupType.AbilityChangePopup));
        Assert.NotNull(CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup));
        Assert.Equal(9, Dm.sCash);
    }

    [Fact]
    public void A_boss_drop_keeps_its_values_and_pays_nothing()
    {
        var uo = _r.List(_r.Regular(Grade.Star2));
        var before = Values(uo);
        Dm.sCash = 50;
        var popup = Show(uo, ItemGambleType.BossDrop);

        // Reroll also demands that the confirmation opens, so a boss drop is turned away only
        // after the yes, with 50 stones at hand.
        Reroll(popup);

        Assert.Equal(50, Dm.sCash);
        Assert.Equal(before, Values(uo));
    }

    [Fact]
    public void The_tutorial_s_first_active_skill_always_rolls_its_fixed_row_with_a_fresh_value()
    {
        var uo = _r.List(_r.Regular(Grade.Star2));
        var row = Dm.mSkillData!.mSkillData[CombinationResultPopup.TutorialSkillRow];
        // Slot 0 starts with the skill of row 0, so a change to the tutorial's row can be seen.
        // Level 2 has to survive the roll, and the ability of -1 stands for a value not yet
        // rolled.
        uo.vSkill[0] = new QMStruct.SkillItem { nSkillIndex = 0, mLevel = 2, mAbility = -1, mSkillInfo = Dm.mSkillData.mSkillData[0] };
        Dm.sCash = 100;
        var popup = Show(uo, ItemGambleType.Tutorial);

        Reroll(popup);

        var skill = uo.vSkill[0];
        Assert.Equal((row.mOrder, row.mName, 2), (skill.nSkillIndex, skill.mSkillInfo.mName, skill.mLevel));
        Assert.InRange(skill.mAbility, row.mAbilityPercent.Min, row.mAbilityPercent.Max);
    }

    [Fact]
    public void The_best_values_show_while_held_and_the_weapon_s_own_after()
    {
        var uo = _r.List(_r.Regular(Grade.Star2));
        Dm.TryGetTemplate(uo.ItemInfoIndex, out var t);
        var popup = Show(uo);
        var own = popup.mAttackValueLabel.text;

        // the finger held on the button, then let go
        var input = _r.Ui.Rig.World.Input;
        var at = Finger.PointOn(popup.mMaxViewButton.Object) ?? throw new InvalidOperationException("the hold button is out of reach");
        // The button works only while pressed, so the pointer is fed as down and left there; the
        // popup takes up the change in the following step.
        input.FeedPointer(at, true);
        _r.Step();
        var best = popup.mAttackValueLabel.text.Split('~');
        // The best attack shows the same number at both ends, and the best interval is the
        // template's smallest, since a shorter interval means faster attacks.
        Assert.Equal(best[0], best[1]);
        Assert.Equal(Common.Format(Common.DPSFormat, t.mAttSpeed.Min), popup.mAttackSpeedValueLabel.text);

        input.FeedPointer(at, false);
        _r.Step();
        Assert.Equal(own, popup.mAttackValueLabel.text);
    }
}
