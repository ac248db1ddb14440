using QMDefine;
using QMStruct;

namespace Vornish.Game.Tests.Features.Social;

/// <summary>The ranking records' party snapshots on the social home, refilled from the sources the other features give.</summary>
public sealed class PartySnapshotRuleTests
{
    private static RankingData Record() => new()
    {
        vUOs = [.. Enumerable.Range(0, 5).Select(_ => new UniversalObject())],
        vHeroInfo = [.. Enumerable.Range(0, 5).Select(_ => new HeroInfo())],
    };

    [Theory]
    // a special kind played or not, and with a deck or not: whether its snapshot shows the deck
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void Each_party_is_copied_from_its_heroes_jobs_and_weapons_and_a_special_one_only_when_played_with_a_deck(bool played, bool hasDeck, bool shown)
    {
        var social = new Vornish.Game.Features.Social.Social();
        var normal = Record();
        var treasure = Record();
        social.Records.Value[DungeonType.NormalDungeon2] = normal;
        social.Records.Value[DungeonType.TreasureDungeon] = treasure;
        treasure.vHeroInfo[0].nUseJobIndex = 7;
        treasure.vUOs[0].UniversalIndex = 99;

        var sword = new UniversalObject { UniversalIndex = 31, ItemInfoIndex = 40 };
        sword.stat.sMinAtt = 5_000_000_000;
        sword.stat.sLevel = 9;
        var heroes = Enumerable.Range(0, 25).Select(i => new HeroInfo { nIndex = i, nUseJobIndex = i == 5 ? 2 : 0, nLevel = i }).ToList();
        var jobs = Enumerable.Range(0, 4).Select(i => new HeroJobInfo { nIndex = i, nReinforce = 10 * i }).ToList();
        var dungeons = new Dictionary<DungeonType, DungeonData>
        {
            [DungeonType.NormalDungeon2] = new() { mUseEquipIndex = [31, -1, 404, -1, -1] },
        };
        var decks = new Dictionary<DeckType, Deck>();
        if (hasDeck)
        {
            decks[DeckType.Treasure] = new Deck { HeroIndexs = [3, 999, -1, -1, -1], ItemIndexs = [31, -1, -1, -1, -1] };
        }

        social.SnapshotParties(new(heroes, jobs, dungeons, decks, Vornish.Game.Features.Dungeons.Dungeons.DeckOfDungeon,
            t => played && t == DungeonType.TreasureDungeon, i => i == 31 ? sword : null));

        // the normal party: hero 5 (the second dungeon's first) with job 2's reinforcement, its weapon copied
        Assert.Equal((2, 5, 20), (normal.vHeroInfo[0].nUseJobIndex, normal.vHeroInfo[0].nLevel, normal.vHeroInfo[0].nReinforce));
        Assert.Equal((31, 40, 5_000_000_000L, 9), (normal.vUOs[0].UniversalIndex, normal.vUOs[0].ItemInfoIndex, normal.vUOs[0].stat.sMinAtt, normal.vUOs[0].stat.sLevel));
        // an empty slot and one naming a weapon no longer owned are both cleared
        Assert.All(new[] { normal.vUOs[1], normal.vUOs[2] }, u => Assert.Equal((-1, -1), (u.UniversalIndex, u.ItemInfoIndex)));
        if (shown)
        {
            // a job outside the list is sent at reinforcement 0; a deck's heroes carry no level
            Assert.Equal([(3, -1, 30), (999, -1, 0)], treasure.vHeroInfo[..2].Select(h => (h.nUseJobIndex, h.nLevel, h.nReinforce)));
            Assert.Equal(31, treasure.vUOs[0].UniversalIndex);
        }
        else
        {
            Assert.All(treasure.vHeroInfo, h => Assert.Equal((-1, 0), (h.nUseJobIndex, h.nLevel)));
            Assert.All(treasure.vUOs, u => Assert.Equal(-1, u.UniversalIndex));
        }
    }
}
