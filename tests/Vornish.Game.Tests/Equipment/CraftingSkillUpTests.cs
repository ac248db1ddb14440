/*
 * Raises weapon skills through the skill popup and checks level, gold, attribute stones, magic
 * stones and the spirit house's experience. The constructor puts the same level and price figures
 * on all skills of one seven-star weapon, so the amounts in the tests follow from them: at level 3
 * a raise costs 14 gold and 10 stones. A test sets its funds, calls Open and taps a row with
 * TapRaise; when gold or stones are short, the magic-stone offer follows and TapBuy answers it.
 */
using QMData;
using QMDefine;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Equipment;

namespace Vornish.Game.Tests.Equipment;

/// <summary>The weapon skill raise: its prices, the two ways of paying, the top level and the slot locks.</summary>
public sealed class CraftingSkillUpTests : IDisposable
{
    private readonly CraftingRig _r = new();
    private readonly UniversalObject _uo;

    public CraftingSkillUpTests()
    {
        _uo = _r.List(_r.Regular(Grade.Star7));
        // Slot k opens at reinforcement k + 1, so with 2 only slots 0 and 1 can be raised; the
        // tests tap no others.
        _uo.stat.sReinforcement = 2;
        var info = Dm.mSkillData!.mSkillData[0];
        for (var k = 0; k < _uo.vSkill.Count; k++)
        {
            _uo.vSkill[k] = new SkillItem
            {
                nSkillIndex = k,
                mLevel = 3,
                mAbility = 10,
                mSkillInfo = info with
                {
                    mMaxLevel = 5,
                    mUpgradeCost = 10,
                    mUpgradeCostAcc = 1.5f,
                    mAttributeStoneCost = 4,
                    mAttributeStoneCostAcc = 2,
                },
            };
        }
    }

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    private AttributeType Element => _uo.stat.mAttributeType;

    private int Stones => Dm.getAttributeGoods(AttributeGoodsType.Stone, Element);

    /// <summary>
    /// Goods can only be added to, so the difference is added, which is negative when the weapon's
    /// element already has more than n.
    /// </summary>
    private void SetStones(int n) => Dm.addAttributeGoods(AttributeGoodsType.Stone, Element, n - Stones);

    private SkillUpPopup Open()
    {
        var popup = _r.Open<SkillUpPopup>(PopupType.SkillUpPopup);
        popup.Setting(_uo.UniversalIndex);
        _r.Step(2);
        return popup;
    }

    private Finger Finger => field ??= new Finger(_r.Ui.Rig.World, () => _r.Step());

    // the raise button of a skill's row
    private void TapRaise(SkillUpPopup popup, int slot) => Finger.Tap(popup.vSkillCell[slot], "ReinforceButton");

    // the magic-stone offer's buy button
    private void TapBuy() => Finger.Tap(PopupManager.instance.GetPopup<PopupBase>(PopupType.BuyPopup)!, "YesButton");

    /// <summary>
    /// The price is cost + step × level with the fraction dropped: 10 + 1.5 × 3 = 14.5 gives 14,
    /// and 0 + 0.9 × 1 gives 0. Gold and stones follow the same rule, so one set of cases serves
    /// both.
    /// </summary>
    [Theory]
    [InlineData(10, 1.5f, 3, 14)]
    [InlineData(10, 1.5f, 1, 11)]
    [InlineData(200, 0, 7, 200)]
    [InlineData(0, 0.9f, 1, 0)]
    public void A_price_is_the_base_and_the_step_per_level_truncated(int cost, float step, int level, int price)
    {
        var info = new SkillInfo { mUpgradeCost = cost, mUpgradeCostAcc = step, mAttributeStoneCost = cost, mAttributeStoneCostAcc = step };
        Assert.Equal(price, DataManager.SkillGoldCost(info, level));
        Assert.Equal(price, DataManager.SkillStoneCost(info, level));
    }

    [Fact]
    public void Gold_and_stones_exactly_the_price_raise_at_once_and_feed_the_spirit_house_by_the_stones()
    {
        Dm.sGold = 14;
        // The stone price at level 3 is 4 + 2 × 3 = 10, and these ten stones are also what the
        // spirit house gains by.
        SetStones(10);
        var spirit = _r.BuildingExp(BuildingType.SpiritHouse);
        var popup = Open();

        TapRaise(popup, 1);

        Assert.Equal(4, _uo.vSkill[1].mLevel);
        Assert.Equal((0L, 0), (Dm.sGold, Stones));
        Assert.Equal(spirit + 10 * Common.WeaponSkillUpPerExp, _r.BuildingExp(BuildingType.SpiritHouse));
        Assert.Contains(CraftingRig.Text("SkillLevelUpMent"), CraftingRig.Toasts());
        Assert.Null(CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup));
        Assert.Equal("Lv.4", popup.vSkillCell[1].mLevelLabel!.text);
        // The row already shows the next price, 10 + 1.5 × 4 = 16.
        Assert.Equal("16", popup.vSkillCell[1].mGoldCountLabel!.text);
    }

    [Fact]
    public void A_raise_of_a_weapon_in_a_party_not_in_view_redraws_that_party_with_its_new_DPS()
    {
        var attack = _uo.vSkill[0];
        // The skill becomes a passive attack bonus with a large step per level, so that one raise
        // shows in the party's DPS. SkillAbilityRefresh has to follow, as the weapon's figures
        // were worked out from the skill before this change.
        attack.mSkillInfo = attack.mSkillInfo with { mSkillType = SkillType.Passive_AttUp, mTargetType = SkillTargetType.Single, mLevelPerAcc = 50 };
        _uo.SkillAbilityRefresh();
        Vornish.Game.Tests.Dungeon.DungeonRig.Equip(Dm, DungeonType.NormalDungeon2, 0, _uo);
        var run = _r.Ui.Run(DungeonType.NormalDungeon2);
        run.DungeonEquipInfoRefresh(false, true, true);
        // Another dungeon is put in view, so the new DPS must come from a redraw of the party that
        // holds the weapon and not from one of the party on screen.
        Dm.mNowViewDungeon = DungeonType.NormalDungeon1;
        var before = run.mLongDPS;
        Dm.sGold = 1000;
        SetStones(1000);
        var popup = Open();

        TapRaise(popup, 0);

        Assert.Equal(4, attack.mLevel);
        Assert.True(run.mLongDPS > before, "the party holding the weapon kept the DPS of the skill's old level");
    }

    [Fact]
    public void Short_gold_asks_for_magic_stones_which_raise_without_gold_or_stones()
    {
        // One gold short of 14, with stones to spare, is enough to bring up the offer.
        Dm.sGold = 13;
        SetStones(100);
        Dm.sCash = 60;
        var spirit = _r.BuildingExp(BuildingType.SpiritHouse);
        var popup = Open();

        TapRaise(popup, 0);
        Assert.Equal(3, _uo.vSkill[0].mLevel);
        Assert.True(PopupManager.instance.IsOpened(PopupType.BuyPopup));
        // the payment dialog takes the stones itself, then runs the raise
        TapBuy();

        Assert.Equal(4, _uo.vSkill[0].mLevel);
        // The offer costs 50 magic stones, leaving 10 of 60; the gold and the attribute stones
        // stay untouched.
        Assert.Equal((10, 13L, 100), (Dm.sCash, Dm.sGold, Stones));
        // the stone price of the level reached
        Assert.Equal(spirit + 12 * Common.WeaponSkillUpPerExp, _r.BuildingExp(BuildingType.SpiritHouse));
    }

    [Fact]
    public void Short_magic_stones_too_raise_nothing()
    {
        Dm.sGold = 1000;
        // This time the attribute stones are short and the gold is ample, and 49 magic stones are
        // one below the offer's price of 50.
        SetStones(0);
        Dm.sCash = 49;
        var popup = Open();

        TapRaise(popup, 0);
        TapBuy();
        _r.Step(2);
        Assert.Equal(TextManager.GetText("MagicStoneLackTitleText"), CraftingRig.Opened<SelectPopup>(PopupType.SelectPopup)?.SelectTitleLabel.text);

        Assert.Equal(3, _uo.vSkill[0].mLevel);
        Assert.Equal((49, 1000L), (Dm.sCash, Dm.sGold));
    }

    [Fact]
    public void A_skill_at_its_top_level_is_not_raised()
    {
        // Level 5 is the mMaxLevel set in the constructor. The funds are ample, so only the top
        // level can stop the raise.
        _uo.vSkill[0].mLevel = 5;
        Dm.sGold = 1000;
        SetStones(1000);
        var popup = Open();

        TapRaise(popup, 0);

        Assert.Equal(5, _uo.vSkill[0].mLevel);
        Assert.Equal(1000, Dm.sGold);
        Assert.Contains(CraftingRig.Text("ReinforceComplete"), CraftingRig.Toasts());
    }

    [Fact]
    public void At_reinforcement_two_the_slots_from_two_on_are_locked_each_naming_its_reinforcement()
    {
        var popup = Open();

        var locks = popup.vSkillCell.Select(c => c.LockObject!.ActiveSelf).ToArray();
        Assert.Equal([false, false, true, true, true, true, true], locks);
        Assert.Equal(TextManager.Format("SkillLockText", 3), popup.vSkillCell[2].mLockLabel!.text);
        Assert.Equal(TextManager.Format("SkillLockText", 7), popup.vSkillCell[6].mLockLabel!.text);
    }
}
