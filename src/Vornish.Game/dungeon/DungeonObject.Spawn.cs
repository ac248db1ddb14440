using QMData;
using QMDefine;
using QMSound;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Features.Dungeons;

namespace Vornish.Game.Dungeon;

/// <summary>The next monster of a normal dungeon (the special kinds' spawns are with their loops).</summary>
public sealed partial class DungeonObject
{
    /// <summary>Draws of the floor's monster that avoid showing the previous monster's picture again.</summary>
    public const int NoRepeatDraws = 11;

    /// <summary>
    /// Makes the next monster of a normal dungeon from the floor's row (or, after a failed boss, from
    /// a random floor of the block of ten), with its stats from its level, and shows it.
    /// </summary>
    public void NormalMonsterChange()
    {
        var table = DM.mDungeonMonsterData;
        var monsters = DM.mMonsterData;
        var type = mDungeonData.mDungeonType;
        if (table is null || monsters is null || !table.isHave(type) || table.GetCount(type) == 0)
        {
            Log.Error($"QuillmarGames no floors of {type} in \"DungeonMonsterData\"");
            return;
        }
        var random = World.Platform.Random;
        var n = table.GetCount(type);

        // 1. a floor past the table's end is its last floor
        var f = mDungeonData.sDungeonLevel;
        if (f >= n)
        {
            f = n;
            mDungeonData.sDungeonLevel = n;
        }
        else if (f < 1)
        {
            f = 1;
            mDungeonData.sDungeonLevel = 1;
        }

        // 2. the floor's row and monster
        var r1 = table.GetMonsterInfo(type, f - 1);
        var m1 = Draw(monsters, r1, random);

        // 3. a random floor of the block of ten (the last row when the block runs past the table)
        var r2 = r1;
        if (f < n)
        {
            var block = (f - 1) - ((f - 1) % 10) + random.Range(0, 10);
            r2 = table.GetMonsterInfo(type, Math.Min(block, n - 1));
        }
        var m2 = Draw(monsters, r2, random);

        // 4. not the same picture twice in a row
        for (var k = 0; k < NoRepeatDraws && m1 is { } again && again.PrefabName == MonsterBackupName; k++)
        {
            m1 = Draw(monsters, r1, random);
        }
        if (m1 is null || m2 is null)
        {
            Log.Error($"QuillmarGames a monster of floor {f} of {type} is missing from \"Monster\"");
            return;
        }
        MonsterBackupName = m1.Value.PrefabName;

        // 5. the monster, by the boss state
        if (type == DungeonType.NormalDungeon3)
        {
            mBossFailed = false;
        }
        var viewed = IsViewed;
        var hud = viewed ? Block : null;
        if (mBossFailed)
        {
            FillMonster(m2.Value, r2, f);
            if (hud is not null)
            {
                // no boss is fought: the floor strip reads as the block's full redraw draws it,
                // not "BOSS" from the boss just given up
                hud.StageTitleText(TextManager.GetText("Common_Stage"));
                hud.StageFloor(f, f == n);
                hud.BossReTryText(TextManager.GetText("Common_Challenge"));
                hud.ShowChallenge(true);
                hud.ShowBossTime(false);
            }
        }
        else
        {
            FillMonster(m1.Value, r1, f);
            HealCoolTime = 0;
            if (r1.isBoss)
            {
                mBossStageFlag = true;
                if (viewed && DM.mTownView)
                {
                    SoundManager.instance.SoundPlay(eSound.BossStart, 1f);
                }
                mBossMonsterLimitTime = mMonsterData.BossMonsterLimitTime;
                // the aura is on the run's own page: it shows with the boss, also on a page the
                // player drags to later
                BossEffect?.SetActive(true);
                if (viewed)
                {
                    Screen?.StartBossLabelEffect();
                }
                if (hud is not null)
                {
                    hud.StageTitleText(TextManager.GetText("Common_BossText"));
                    hud.StageFloor(f, f == n);
                    hud.ShowChallenge(false);
                    hud.ShowBossTime(true);
                }
            }
            else
            {
                BossEffect?.SetActive(false);
                if (hud is not null)
                {
                    hud.ShowChallenge(false);
                    hud.ShowBossTime(false);
                    hud.StageTitleText(TextManager.GetText("Common_Stage"));
                    hud.StageFloor(f, f == n);
                    if (type == DungeonType.NormalDungeon3)
                    {
                        hud.ShowChallenge(false);
                        hud.ShowBossTime(true);
                    }
                }
            }
        }

        // 6. full hit points on the shared bar
        HealCoolTime = 0;
        if (hud is not null)
        {
            hud.SetHp(1f, mMonsterData.HP);
        }

        // 7. the monster's attribute
        AttributeSpriteSetting(false, mMonsterData.AttributeType);

        // 8. the picture, fitted into the monster box
        if (mBossFailed)
        {
            BossEffect?.SetActive(false);
            ShowMonster(m2.Value);
        }
        else
        {
            ShowMonster(m1.Value);
        }

        // the DPS holds the weapons' attribute advantage against the monster: the one shown is
        // the party's against this monster, not against the one killed before it
        DPSRefresh();
    }

    /// <summary>A monster drawn from a row's key range (both ends included); the range's first key when the drawn one is missing.</summary>
    private static MonsterInfoData? Draw(MonsterData monsters, in DungeonMonsterInfoData row, RandomSource random) =>
        Draw(monsters, row.MonsterIndex, random);

    private static MonsterInfoData? Draw(MonsterData monsters, QMStruct.MiniMax range, RandomSource random)
    {
        var key = random.Range(range.Min, range.Max + 1);
        if (monsters.mData.TryGetValue(key, out var m) || monsters.mData.TryGetValue(range.Min, out m))
        {
            return m;
        }
        return null;
    }

    private void FillMonster(in MonsterInfoData m, in DungeonMonsterInfoData row, int floor)
    {
        FillMonsterStats(m, row.MonsterLevel, row.LimitTime, row.AttributeStone);
        mMonsterData.Exp = MonsterStats.FloorExp(m, floor);
    }

    /// <summary>
    /// The monster's name, gold, hit points, defence, dodge, heal and attribute from its "Monster"
    /// row at a level, with the row's time limit and stones: what every kind's spawn fills alike.
    /// </summary>
    private void FillMonsterStats(in MonsterInfoData m, int monsterLevel, int limitTime, QMStruct.MiniMax stones)
    {
        mMonsterData.MonsterName = TextManager.GetText(m.MonsterName);
        MonsterStats.Fill(mMonsterData, m, monsterLevel, limitTime, stones);
        isHealer = m.isHealer;
    }

    /// <summary>The monster's sprite at its own size, fitted into 460 x 550 keeping its aspect, fully opaque.</summary>
    private void ShowMonster(in MonsterInfoData m)
    {
        if (mMonsterSprite is not { } sprite)
        {
            return;
        }
        if (DM.GetMonsterAtlas(m.PrefabName) is null)
        {
            Log.Error($"QuillmarGames no monster atlas \"{m.PrefabName}\"");
        }
        sprite.Atlas = m.PrefabName;
        sprite.SpriteName = m.PrefabSkinName;
        var size = sprite.NativeSize;
        if (size.X > 0 && size.Y > 0)
        {
            var s = size.X > size.Y ? NormalMonsterSize.Width / size.X : NormalMonsterSize.Height / size.Y;
            sprite.SetSize(s * size.X, s * size.Y);
        }
        sprite.Alpha = 1f;
    }
}
