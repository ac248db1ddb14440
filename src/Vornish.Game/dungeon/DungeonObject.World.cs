using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// A world-map stage: the monsters of the stage chosen, within 60 s. At its boss a touch game
/// starts: one quarter of the boss area is lit and moves every 3 s of battle time; while the
/// player's last touch lies in the lit quarter, every hit of the party deals 50 % more. The run
/// collects no gold or stones; the result pays the stage's gold and grants its stars by the time
/// left.
/// </summary>
public sealed partial class DungeonObject
{
    /// <summary>The lit picture of each quarter, in touch order (left top, right top, left bottom, right bottom).</summary>
    public Sprite?[] WorldTouchSprites = new Sprite?[4];

    /// <summary>The particle played when a quarter lights up.</summary>
    public ParticleSystem?[] WorldTouchParticles = new ParticleSystem?[4];

    /// <summary>One frame of a world run.</summary>
    partial void WorldDungeonUpdate()
    {
        switch (mDungeonState)
        {
            case DungeonState.Playing:
                WorldPlaying();
                break;
            case DungeonState.MonsterDeadCeremony:
                SpecialCeremonyClock();
                if (!DeadProcessingFlag)
                {
                    DeadProcessingFlag = true;
                    // no gold or stones in a world run: the stage's rewards are the result's
                    DPSRefresh();
                    PartyInfoRefresh();
                    if (!mBossStageFlag)
                    {
                        DM.AddGuideCount(GuideMissionType.MonsterKill, 0);
                        DM.addDailyMission(DailyMissionType.MonsterKill, 1);
                        DM.AddAchievementCount(AchievementType.MonsterKill, 1);
                    }
                }
                DeadAnimationStep(threePictures: true);
                if (DeadWaitTime >= DeadCeremonyTime)
                {
                    SpecialCeremonyEnd();
                    if (mDungeonData.sDungeonLevel <= WorldMonsterCount())
                    {
                        SpecialNextMonster();
                    }
                    else
                    {
                        KindRunEnd(failed: false);
                    }
                }
                break;
        }
    }

    private void WorldPlaying()
    {
        var step = mCommonDeltaTime;
        SkillUpdate();
        SpecialRunClock();
        HealerStep(step);
        ShockStep(step);
        for (var i = 0; i < 5; i++)
        {
            CommonNormalAttack(i);
        }
        // a boss killed in this frame's attacks is beaten, whatever its time
        if (mBossStageFlag && mDungeonState == DungeonState.Playing)
        {
            if (BossClock(step))
            {
                return;
            }
            mWorldTouchWaitTime -= step;
            if (mWorldTouchWaitTime <= 0)
            {
                WorldTouchMove();
                WorldTouchPos = Vector2.Zero;
            }
        }
        if (RunClockEnds())
        {
            KindRunEnd(failed: true);
        }
    }

    /// <summary>The rows of the stage chosen; 0 when the table has no such stage.</summary>
    private int WorldMonsterCount()
    {
        var map = DM.mWorldMonsterData;
        if (map is null || !map.mData.TryGetValue(DM.mDifficultyType, out var worlds) || !worlds.TryGetValue(DM.mWorldMapNowWorldIndex, out var stages)
            || !stages.TryGetValue(DM.mWorldMapNowStageIndex, out var rows))
        {
            return 0;
        }
        return rows.Count;
    }

    /// <summary>The next monster of the stage: the row of the run's monster number; a boss starts the touch game.</summary>
    partial void WorldMonsterChange()
    {
        var count = WorldMonsterCount();
        if (count == 0)
        {
            Log.Error($"QuillmarGames no stage {DM.mWorldMapNowWorldIndex + 1}-{DM.mWorldMapNowStageIndex + 1} of {DM.mDifficultyType} in \"WorldDungeon\"");
            return;
        }
        var i = Math.Clamp(mDungeonData.sDungeonLevel - 1, 0, count - 1);
        var row = DM.mWorldMonsterData!.mData[DM.mDifficultyType][DM.mWorldMapNowWorldIndex][DM.mWorldMapNowStageIndex][i];
        if (row.bisBoss)
        {
            // the touch game is under way before the boss shows
            WorldTouchMove();
        }
        if (SpecialMonsterSpawn(row.MonsterIndex, row.nMonsterLevel, row.nLimitTime, row.bisBoss, default, always: false))
        {
            mMonsterData.nMinDPS = row.nMinDPS;
            mMonsterData.nMidDPS = row.nMidDPS;
            mMonsterData.nMaxDPS = row.nMaxDPS;
        }
    }

    // ---- the touch game ---------------------------------------------------------------------------

    /// <summary>
    /// The lit quarter moves: the one lit until now becomes the player's last choice (so that a
    /// player who keeps touching it gets no bonus), and a different quarter lights up.
    /// </summary>
    private void WorldTouchMove()
    {
        mWorldTouchUserIndex = mWorldTouchIndex;
        mWorldTouchWaitTime = Common.WorldDungeonTouchRandomTime;
        var random = World.Platform.Random;
        WorldMonsterTouchType next;
        do
        {
            next = (WorldMonsterTouchType)random.Range(0, 4);
        }
        while (next == mWorldTouchUserIndex);
        mWorldTouchIndex = next;
        BuildWorldTouchZones();
        for (var k = 0; k < 4; k++)
        {
            WorldTouchSprites[k]?.Object.SetActive(k == (int)next);
        }
        LayoutKit.Restart(WorldTouchParticles[(int)next]);
    }

    /// <summary>The kind's own part of an entry: the raid is marked under way (and any other kind clears the mark); no quarter is lit.</summary>
    partial void EnterSpecialKind(DungeonType type)
    {
        DM.DragonRaidPlaying(type == DungeonType.DragonRaid);
        BuildWorldTouchZones();
        foreach (var sprite in WorldTouchSprites)
        {
            sprite?.Object.SetActive(false);
        }
    }

    public void ClickWorldLeftTopTouch() => WorldTouch(WorldMonsterTouchType.LeftTop, -1, 1);

    public void ClickWorldRightTopTouch() => WorldTouch(WorldMonsterTouchType.RightTop, 1, 1);

    public void ClickWorldLeftBottomTouch() => WorldTouch(WorldMonsterTouchType.LeftBottom, -1, -1);

    public void ClickWorldRightBottomTouch() => WorldTouch(WorldMonsterTouchType.RightBottom, 1, -1);

    /// <summary>A touch of a quarter during a world boss: the player's choice and the centre of the hit effects; nothing otherwise.</summary>
    private void WorldTouch(WorldMonsterTouchType quarter, int sx, int sy)
    {
        if (mDungeonType != DungeonType.WorldDungeon || !mBossStageFlag)
        {
            return;
        }
        mWorldTouchUserIndex = quarter;
        var w = WorldTouchRect?.Width ?? 0f;
        var h = WorldTouchRect?.Height ?? 0f;
        WorldTouchPos = new Vector2(sx * w / 4f, sy * h / 4f);
    }

    /// <summary>The four quarters of the boss area, each a touch zone with its lit picture and particle; made once.</summary>
    private void BuildWorldTouchZones()
    {
        if (WorldTouchSprites[0] is not null || WorldTouchRect is not { } rect)
        {
            return;
        }
        var ui = UiBuilder.Under(rect.Object);
        Action[] clicks = [ClickWorldLeftTopTouch, ClickWorldRightTopTouch, ClickWorldLeftBottomTouch, ClickWorldRightBottomTouch];
        var w = rect.Width / 2f;
        var h = rect.Height / 2f;
        for (var k = 0; k < 4; k++)
        {
            var x = (k % 2 == 0 ? -1 : 1) * w / 2f;
            var y = (k < 2 ? 1 : -1) * h / 2f;
            var zone = ui.Widget("WorldTouch" + DecimalNames.Get(k + 1), w, h).At(x, y);
            zone.Object.AddComponent<HitBox>();
            zone.Object.AddComponent<QMButton>().Runs(clicks[k]);
            var zoneUi = UiBuilder.Under(zone.Object);
            WorldTouchSprites[k] = zoneUi.Sprite("kit_dim", "Lit").Sliced().Size(w - 8, h - 8).Depth(7).Alpha(0.35f).Active(false);
            WorldTouchParticles[k] = LayoutKit.Sparkles(zoneUi, "Particle", new Color(1f, 0.9f, 0.4f), 16, 8, speedMin: 60, speedMax: 180);
        }
    }
}
