/*
 * Follows a guide mission's reward from the claim to the goods or weapon it gives. The missions'
 * home pays currency and attribute stones itself and moves the chain on, but for a weapon reward
 * it only answers WeaponToMake and stays on the same mission. The weapons' home then takes over:
 * MakeGuideWeapon either lists the finished weapon or leaves the roll to RollGuideWeapon. Both
 * halves are tested apart, the first on a chain of one mission and the second on the fixture's own
 * player state.
 */
using QMData;
using QMDefine;
using Vornish.Game.Features.Missions;

namespace Vornish.Game.Tests.Features.Missions;

/// <summary>A guide mission's claim on the missions' home, and the weapon a weapon reward makes on the weapons' home.</summary>
public sealed class GuideClaimRuleTests : IDisposable
{
    private readonly FeatureWorld _w = new();

    public void Dispose() => _w.Dispose();

    private Vornish.Game.Features.Missions.Missions OneMission(Vornish.Game.Features.Wallet.Wallet wallet, RewardType reward, int value, out GuideMissionData table)
    {
        // One mission with a goal of two kills is enough: if a claim moves the chain on, the order
        // becomes 1, which has no entry.
        var chain = new GuideMissionData();
        chain.mData[0] = new GuideData { eMissionType = GuideMissionType.MonsterKill, eRewardType = reward, nRewardValue = value, strGuideComment = "", nRewardCondition = 2 };
        table = chain;
        return _w.NewMissions(wallet, new MissionSources { Guide = () => chain });
    }

    [Theory]
    // the reward, its value, the kills made: the claim, and whether the chain moved on
    [InlineData(RewardType.Gold, 300, 2, GuideClaimKind.Granted, true)]
    [InlineData(RewardType.Cash, 15, 5, GuideClaimKind.Granted, true)]
    [InlineData(RewardType.EarthAttributeStone, 4, 2, GuideClaimKind.Granted, true)]
    [InlineData(RewardType.Gold, 300, 1, GuideClaimKind.NotComplete, false)]
    [InlineData(RewardType.NormalGambleTicket, 1, 2, GuideClaimKind.WeaponToMake, false)]
    [InlineData(RewardType.Define6Ticket, 1, 2, GuideClaimKind.WeaponToMake, false)]
    [InlineData(RewardType.BestGambleTicket, 1, 2, GuideClaimKind.WeaponToMake, false)]
    // a reward of no kind the guide gives moves the chain on with nothing
    [InlineData(RewardType.RebirthPoint, 9, 2, GuideClaimKind.Granted, true)]
    public void A_claim_grants_goods_and_moves_on_leaves_a_weapon_to_the_weapons_and_refuses_an_unfinished_goal(
        RewardType reward, int value, int kills, GuideClaimKind kind, bool movedOn)
    {
        var wallet = _w.NewWallet();
        var m = OneMission(wallet, reward, value, out _);
        for (var i = 0; i < kills; i++)
        {
            m.AddGuideCount(GuideMissionType.MonsterKill, 0);
        }

        var claim = m.ClaimGuide();

        // An unfinished goal answers with Gold and 0 whatever the mission would pay, so a caller
        // must look at the kind before reading the reward or its value.
        Assert.Equal(new GuideClaim(kind, kind == GuideClaimKind.NotComplete ? RewardType.Gold : reward, kind == GuideClaimKind.NotComplete ? 0 : value), claim);
        Assert.Equal(movedOn ? 1 : 0, m.GuideOrder.Value);
        var paid = kind == GuideClaimKind.Granted;
        Assert.Equal(paid && reward == RewardType.Gold ? value : 0, wallet.Gold.Value);
        Assert.Equal(paid && reward == RewardType.Cash ? value : 0, wallet.Cash.Value);
        // The three payment checks run for each case, so a reward paid into the wrong holding
        // fails as well as one not paid.
        Assert.Equal(paid && reward == RewardType.EarthAttributeStone ? value : 0, wallet.AttributeGoods(AttributeGoodsType.Stone, AttributeType.Earth));
        // the chain is finished after its only mission
        Assert.Equal(movedOn ? GuideClaimKind.AllComplete : kind, m.ClaimGuide().Kind);
    }

    [Theory]
    [InlineData(RewardType.NormalGambleTicket, ItemGambleType.Normal, false)]
    [InlineData(RewardType.Define3Ticket, ItemGambleType.Define3, false)]
    [InlineData(RewardType.Define5Ticket, ItemGambleType.Define5, true)]
    [InlineData(RewardType.Define6Ticket, ItemGambleType.Define6, true)]
    [InlineData(RewardType.BestGambleTicket, ItemGambleType.Best, true)]
    public void A_weapon_reward_is_shown_as_its_gamble_made_and_listed_first_where_its_popup_does_not_roll_it(RewardType reward, ItemGambleType gamble, bool made)
    {
        var weapons = _w.Dm.Weapons;
        var weapon = Assert.NotNull(weapons.MakeGuideWeapon(reward));
        Assert.Equal(gamble, weapon.Type);
        // Normal and Define3 come back with a type but nothing listed, so until the popup rolls
        // them the player owns no weapon.
        Assert.Equal(made ? 1 : 0, weapons.Items.Count);
        if (made)
        {
            var listed = weapons.Find(weapon.Index)!;
            // The weapon takes the current unique index and the counter then steps past it, so the
            // newest weapon's index is one below the counter.
            Assert.Equal(weapons.UniqueItemIndex.Value - 1, weapon.Index);
            // The grade is checked only for the define tickets, whose number fixes it: Define5
            // gives 5 and Define6 gives 6.
            if (reward != RewardType.BestGambleTicket)
            {
                Assert.Equal(reward == RewardType.Define6Ticket ? 6 : 5, listed.stat.sGrade);
            }
            return;
        }
        // the popup's own roll, when it cannot show: a weapon of the gamble (the define tickets' grade) listed
        var index = weapons.RollGuideWeapon(gamble);
        var rolled = Assert.Single(weapons.Items);
        // The roll hands back the listed weapon's index, which lets the caller find it again.
        Assert.Equal(index, rolled.UniversalIndex);
        if (gamble == ItemGambleType.Define3)
        {
            Assert.Equal(3, rolled.stat.sGrade);
        }
    }

    [Fact]
    public void No_weapon_for_a_reward_that_is_none_and_ten_gambles_roll_nine_and_a_six_star_bonus_unlisted()
    {
        var weapons = _w.Dm.Weapons;
        Assert.Null(weapons.MakeGuideWeapon(RewardType.Gold));
        var ten = new List<QMStruct.UniversalObject>();
        Assert.True(weapons.RollTen(ten));
        Assert.Equal(10, ten.Count);
        // The bonus comes last, so the list must keep its order for the six-star weapon to be
        // found at its end.
        Assert.Equal(6, ten[^1].stat.sGrade);
        // RollTen only fills the caller's list; adding the weapons to the player's items is a
        // separate step.
        Assert.Empty(weapons.Items);
        Assert.All(ten, uo => Assert.Equal(7, uo.vSkill.Count));
    }
}
