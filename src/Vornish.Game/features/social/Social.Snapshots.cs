using QMDefine;
using QMStruct;

namespace Vornish.Game.Features.Social;

/// <summary>What the parties of the ranking records are made of, read from the other features when the snapshots are refilled.</summary>
/// <param name="Heroes">The heroes of the normal parties, five a dungeon.</param>
/// <param name="Jobs">The hero jobs, by index.</param>
/// <param name="Dungeons">Each dungeon's progress, with its party's equip slots.</param>
/// <param name="Decks">The decks of the special kinds.</param>
/// <param name="DeckOf">The deck kind of a special dungeon.</param>
/// <param name="Played">Whether a special dungeon was ever played (one never played has nothing to show).</param>
/// <param name="Weapon">The owned weapon of a unique index, or none.</param>
public sealed record PartySources(
    IReadOnlyList<HeroInfo> Heroes,
    IReadOnlyList<HeroJobInfo> Jobs,
    IReadOnlyDictionary<DungeonType, DungeonData> Dungeons,
    IReadOnlyDictionary<DeckType, Deck> Decks,
    Func<DungeonType, DeckType> DeckOf,
    Func<DungeonType, bool> Played,
    Func<int, UniversalObject?> Weapon);

/// <summary>The party snapshots of the ranking records.</summary>
public sealed partial class Social
{
    /// <summary>
    /// Refills the party snapshots of types 0 to 14 from the current state, just before a record is
    /// written: the normal dungeons' heroes and equipped weapons, the special dungeons' decks (a
    /// special dungeon never played, or without a deck, shows an empty party).
    /// </summary>
    public void SnapshotParties(PartySources from)
    {
        var records = Records.Value;
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.WorldDungeon; t++)
        {
            if (!records.TryGetValue(t, out var rank))
            {
                continue;
            }
            if (t <= DungeonType.MagicDungeon)
            {
                for (var s = 0; s < RankingSlotCount; s++)
                {
                    var index = 5 * (int)t + s;
                    var hero = index < from.Heroes.Count ? from.Heroes[index] : null;
                    if (SnapshotHero(rank, s) is { } shot)
                    {
                        shot.nUseJobIndex = hero?.nUseJobIndex ?? -1;
                        shot.nLevel = hero?.nLevel ?? 0;
                        shot.nReinforce = JobReinforce(from.Jobs, shot.nUseJobIndex);
                    }
                    CopySnapshotWeapon(rank, s, NormalSlotWeapon(from, t, s));
                }
                continue;
            }
            if (!from.Played(t) || !from.Decks.TryGetValue(from.DeckOf(t), out var deck))
            {
                for (var s = 0; s < RankingSlotCount; s++)
                {
                    if (SnapshotHero(rank, s) is { } shot)
                    {
                        shot.nUseJobIndex = -1;
                        shot.nLevel = 0;
                    }
                    CopySnapshotWeapon(rank, s, null);
                }
                continue;
            }
            for (var s = 0; s < RankingSlotCount; s++)
            {
                var job = s < deck.HeroIndexs.Length ? deck.HeroIndexs[s] : -1;
                if (SnapshotHero(rank, s) is { } shot)
                {
                    shot.nUseJobIndex = job;
                    shot.nLevel = -1;
                    shot.nReinforce = JobReinforce(from.Jobs, job);
                }
                CopySnapshotWeapon(rank, s, s < deck.ItemIndexs.Length ? from.Weapon(deck.ItemIndexs[s]) : null);
            }
        }
    }

    // A job the list does not hold (negative, or beyond it) is sent at reinforcement 0.
    private static int JobReinforce(IReadOnlyList<HeroJobInfo> jobs, int job) => (uint)job < (uint)jobs.Count ? jobs[job].nReinforce : 0;

    private static HeroInfo? SnapshotHero(RankingData rank, int s) => s < rank.vHeroInfo.Length ? rank.vHeroInfo[s] : null;

    /// <summary>The weapon in slot s of a normal dungeon's party, or none.</summary>
    private static UniversalObject? NormalSlotWeapon(PartySources from, DungeonType t, int s)
    {
        if (!from.Dungeons.TryGetValue(t, out var data) || s >= data.mUseEquipIndex.Length || data.mUseEquipIndex[s] < 0)
        {
            return null;
        }
        return from.Weapon(data.mUseEquipIndex[s]);
    }

    /// <summary>Copies the base stats of a weapon into a snapshot slot; no weapon clears it (both indexes -1).</summary>
    private static void CopySnapshotWeapon(RankingData rank, int s, UniversalObject? source)
    {
        if (s >= rank.vUOs.Length)
        {
            return;
        }
        var shot = rank.vUOs[s];
        var stat = shot.stat;
        if (source is null)
        {
            shot.UniversalIndex = -1;
            shot.ItemInfoIndex = -1;
            stat.sMinAtt = 0;
            stat.sMaxAtt = 0;
            stat.sAttSpeed = 0;
            stat.sCriticalPercent = 0;
            stat.sCriticalDamage = 0;
            stat.sReinforcement = 0;
            stat.sLevel = 0;
            return;
        }
        shot.UniversalIndex = source.UniversalIndex;
        shot.ItemInfoIndex = source.ItemInfoIndex;
        stat.sMinAtt = source.stat.sMinAtt;
        stat.sMaxAtt = source.stat.sMaxAtt;
        stat.sAttSpeed = source.stat.sAttSpeed;
        stat.sCriticalPercent = source.stat.sCriticalPercent;
        stat.sCriticalDamage = source.stat.sCriticalDamage;
        stat.sReinforcement = source.stat.sReinforcement;
        stat.sLevel = source.stat.sLevel;
    }
}
