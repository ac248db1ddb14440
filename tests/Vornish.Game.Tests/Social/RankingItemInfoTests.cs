/*
 * Covers the popup with the details of another player's weapon: its attack, damage per second,
 * level text and slot marks. Show fills a UniversalObject by hand and passes it to the popup's
 * Setting, so no server reply is involved. The figures come from three static methods used in
 * turn: LevelAbility gives the bonus of a grade and level, FixAttack applies it with the
 * reinforcement to the attack range, and DPS divides the mean by the speed. Calling Show again
 * within a test fills the popup anew, which is how leftovers from the previous weapon are caught.
 */
using QMData;
using QMDefine;
using QMModel;
using QMSocial;
using QMStruct;

namespace Vornish.Game.Tests.Social;

public sealed class RankingItemInfoTests : IDisposable
{
    private readonly RankingWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Gives the table position that ItemInfoIndex expects, or -1 when no weapon matches.
    /// </summary>
    private int Row(Func<WeaponInfo, bool> match) => _w.Dm.mWeaponData!.mWeaponData.FindIndex(w => match(w));

    private RankingItemInfoPopup Show(int index, int level, int reinforce = 0, long min = 100, long max = 200, float speed = 1.5f)
    {
        var uo = new UniversalObject { ItemInfoIndex = index };
        uo.stat.sLevel = level;
        uo.stat.sReinforcement = reinforce;
        uo.stat.sMinAtt = min;
        uo.stat.sMaxAtt = max;
        uo.stat.sAttSpeed = speed;
        uo.stat.sCriticalPercent = 12.5f;
        uo.stat.sCriticalDamage = 150;
        var popup = _w.Popups.CreatePopup<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup)!;
        popup.Setting(uo);
        // A couple of frames let the widgets take up the new values before they are read.
        _w.Step(2);
        return popup;
    }

    [Fact]
    public void The_attack_range_takes_the_level_and_reinforcement_bonus_and_the_dps_its_mean_over_the_speed()
    {
        var stat = new QMStatus { sMinAtt = 100, sMaxAtt = 200, sReinforcement = 2 };
        var attack = RankingItemInfoPopup.FixAttack(stat, (int)Grade.Star5, 50);
        // Both ends grow by the same factor, here 2.1, from the level bonus of 50 and
        // reinforcement 2 together.
        Assert.Equal((210L, 420L), (attack.Min, attack.Max));
        // The mean of 210 and 420 is 315, and 315 / 1.5 = 210.
        Assert.Equal(210, RankingItemInfoPopup.DPS(attack, 1.5f));
        Assert.Equal(0, RankingItemInfoPopup.DPS(attack, 0));
        Assert.Equal(0, RankingItemInfoPopup.DPS(attack, -1));
        // levels the grade's curve lacks add nothing
        Assert.Equal(0, RankingItemInfoPopup.LevelAbility((int)Grade.Star5, 0));
        Assert.Equal(0, RankingItemInfoPopup.LevelAbility((int)Grade.Star5, int.MaxValue));
        // A grade without a curve gives 0 as well, instead of an index out of range.
        Assert.Equal(0, RankingItemInfoPopup.LevelAbility(99, 5));
    }

    [Fact]
    public void Another_players_dozen_digit_attack_and_dps_stay_on_one_line()
    {
        var index = Row(w => w.mGrade == Grade.Star5 && !w.mLegendFlag);
        // A speed of 0.5 doubles the mean attack, which makes the damage figure longer still.
        var popup = Show(index, 10, min: 123_456_789_012, max: 234_567_890_123, speed: 0.5f);
        // Guards the test itself: two twelve-digit numbers and the "~" take at least 25
        // characters, so a shortened text could not pass as fitting.
        Assert.True(popup.mAttackValueLabel.text.Length > 20, popup.mAttackValueLabel.text);
        Assert.Equal(1, popup.mAttackValueLabel.GetUILabel().LineCount);
        Assert.Equal(1, popup.mDPSValueLabel.LineCount);
    }

    [Fact]
    public void A_transcended_weapon_shows_max_plus_its_levels_past_30_without_the_experience_bar()
    {
        var index = Row(w => w.mGrade == Grade.Star5 && !w.mLegendFlag);
        var popup = Show(index, 35, reinforce: 2);
        var ability = RankingItemInfoPopup.LevelAbility((int)Grade.Star5, 35);
        var attack = RankingItemInfoPopup.FixAttack(popup.mUO!.stat, (int)Grade.Star5, ability);
        // Level 35 must really lie on the curve; with a bonus of 0 the comparison below would not
        // show that levels past 30 count.
        Assert.True(ability > 0);
        // 35 - 30 = 5 levels past the normal maximum.
        Assert.Equal("Max+5", popup.mLevelLabel.text);
        Assert.False(popup.mExpSlider.Object.ActiveSelf);
        Assert.Equal($"{attack.Min}~{attack.Max}", popup.mAttackValueLabel.text);
        // Show leaves sDPS unset, so this value was written into the object by Setting.
        Assert.Equal(RankingItemInfoPopup.DPS(attack, 1.5f), popup.mUO.stat.sDPS);
        Assert.Equal("1.5", popup.mAttackSpeedValueLabel.text);
        Assert.Equal("12.50%", popup.mCriticalPercentValueLabel.text);
        Assert.Equal("+150%", popup.mCriticalValueLabel.text);
        Assert.Equal(QMUtil.hexToColor("d41011"), popup.mNameLabel.GetUILabel().Color);
        Assert.Equal("+2", popup.mWeaponObject.ReinforcementLabel.text);
        Assert.Equal("star5", popup.mWeaponObject.StarSprite.SpriteName);
    }

    [Fact]
    public void A_legend_weapon_at_30_reads_max_on_its_slot_and_a_maximal_reinforcement_is_red()
    {
        var legend = Row(w => w.mLegendFlag && w.mGrade == Grade.Star7);
        // The limits are stored by grade from zero, so index 6 is for seven stars; the label below
        // shows that limit as 9.
        var popup = Show(legend, 30, reinforce: Common.MaxReinforceValue[6]);
        Assert.Equal("Lv.30/30", popup.mLevelLabel.text);
        // Level 30 is the last normal level, so the bar is still there; it goes away from 31 on.
        Assert.True(popup.mExpSlider.Object.ActiveSelf);
        Assert.Equal("Max", popup.mWeaponObject.LevelLabel!.text);
        Assert.Equal("ItemBackground", popup.mWeaponObject.UniversalBackground!.SpriteName);
        Assert.Equal("ui_legend_star7", popup.mWeaponObject.StarSprite.SpriteName);
        Assert.Equal("[FF5555]+9[-]", popup.mWeaponObject.ReinforcementLabel.text);

        // One level more changes the background and the star sprite, and a reinforcement of 8, one
        // below the limit, loses the red markup.
        popup = Show(legend, 31, reinforce: 8);
        Assert.Equal("+8", popup.mWeaponObject.ReinforcementLabel.text);
        Assert.Equal("ui_transcend1", popup.mWeaponObject.UniversalBackground!.SpriteName);
        Assert.Equal("ui_transcend7", popup.mWeaponObject.StarSprite.SpriteName);
    }

    [Fact]
    public void A_weapon_beyond_the_table_shows_the_none_mark_a_white_question_mark_and_its_bare_attack()
    {
        // The count is the first index past the last row, the smallest one that has no weapon.
        var popup = Show(_w.Dm.mWeaponData!.GetCount(), 12, reinforce: 3);
        Assert.True(popup.mWeaponObject.mNoneSprite!.ActiveSelf);
        Assert.False(popup.mWeaponObject.UniversalSprite.Object.ActiveSelf);
        Assert.Equal(-1, popup.mWeaponObject.mObjectIndex);
        Assert.Equal("?", popup.mNameLabel.text);
        Assert.Equal(QMUtil.hexToColor("FFFFFF"), popup.mNameLabel.GetUILabel().Color);
        Assert.Equal("Lv.12/30", popup.mLevelLabel.text);
        // Without a table row there is no grade to look up, so neither level 12 nor reinforcement
        // 3 changes the range; the damage is 150 / 1.5 = 100.
        Assert.Equal("100~200", popup.mAttackValueLabel.text);
        Assert.Equal("100", popup.mDPSValueLabel.Text);

        // the same popup for a weapon of the table again: what the empty slot hid shows again
        popup = Show(Row(w => w.mLegendFlag), 33);
        Assert.True(popup.mWeaponObject.LevelLabel!.Object.ActiveSelf);
        Assert.Equal("Max+3", popup.mWeaponObject.LevelLabel.text);
        popup = Show(Row(w => !w.mLegendFlag), 12);
        // An ordinary weapon below the maximum has no text on its slot, so the "Max+3" of the
        // weapon before must be cleared and the plain background put back.
        Assert.Equal("", popup.mWeaponObject.LevelLabel!.text);
        Assert.Equal("ItemBackground", popup.mWeaponObject.UniversalBackground!.SpriteName);
    }
}
