/*
 * Checks that normal dungeons fight, unlock and open their weapon slots whether or not the player
 * views them. Each test prepares the dungeon data through DungeonRig, lets frames pass or calls
 * the refresh itself, and reads the run, its data and the shared block. All viewed runs draw into
 * that one block, so its labels tell which dungeon is shown. Locks and slots follow the best
 * floors reached.
 */
using QMDefine;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>Every normal run fights every frame, viewed or not; only the viewed one draws into the shared block.</summary>
public sealed class UnviewedRunTests
{
    [Fact]
    public void A_dungeon_nobody_looks_at_keeps_fighting()
    {
        using var rig = new DungeonRig(prepare: dm =>
        {
            // Without the unlock the second dungeon would wait behind its lock. Its strong weapon
            // then carries it past floor 1 within the minute.
            dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag = true;
            DungeonRig.Equip(dm, DungeonType.NormalDungeon2, 0, DungeonRig.Weapon(dm, 400_000, 440_000, speed: 0.5f));
        });
        Assert.Equal(DungeonType.NormalDungeon1, rig.Dm.mNowViewDungeon);
        var second = rig.Dm.vDungeonDataList[DungeonType.NormalDungeon2];
        // Taken before the fight, so that anything the second dungeon drew into the block would
        // show as a change.
        var hp = rig.Block.HpLabel!.Text;
        rig.Seconds(60);
        Assert.True(second.sDungeonLevel > 1, $"floor {second.sDungeonLevel}");
        Assert.True(second.mPlayTime > 59);
        // a week into a dungeon its play time still counts each frame's share
        second.mPlayTime = 7 * 86_400;
        rig.Seconds(1);
        Assert.InRange(second.mPlayTime - 7 * 86_400, 0.9, 1.1);
        // the block still shows the first dungeon's monster
        Assert.Equal(hp, rig.Block.HpLabel.Text);
        Assert.Equal("1", rig.Block.StageLabel!.Text);

        // moving the view shows the second one's state
        rig.Dm.TeleportDungeon(DungeonType.NormalDungeon2);
        Assert.Equal(second.sDungeonLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Block.StageLabel.Text);
        Assert.Equal("Ashen Gorge", rig.Block.DungeonNameLabel!.Text);
    }

    [Fact]
    public void Locked_dungeons_wait_and_open_when_the_best_floors_are_reached()
    {
        // One floor short of the 500 that opens the second dungeon, so a single change below tips
        // it.
        using var rig = new DungeonRig(prepare: dm => dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 499);
        var second = rig.Run(DungeonType.NormalDungeon2);
        Assert.Equal(DungeonState.Lock, second.mDungeonState);
        Assert.Equal("Armoury Dungeon I: best floor 500\nreached opens this dungeon.", second.mDungeonLockLabel!.GetUILabel().Text);
        rig.Step(3);
        Assert.Equal(DungeonState.Lock, second.mDungeonState);
        rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 500;
        // The lock is checked by the running frames: one is enough to open the dungeon, mark it
        // unlocked and report it as newly opened.
        rig.Step();
        Assert.Equal(DungeonState.Playing, second.mDungeonState);
        Assert.True(rig.Dm.vDungeonDataList[DungeonType.NormalDungeon2].mUnlockFlag);
        Assert.Equal(DungeonType.NormalDungeon2, rig.Dm.NewOpenDungeonType);
        Assert.False(second.mLockSprite!.ActiveSelf);
        // the magic dungeon needs all four
        var magic = rig.Run(DungeonType.MagicDungeon);
        rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1].sDungeonBestLevel = 2000;
        rig.Dm.vDungeonDataList[DungeonType.NormalDungeon2].sDungeonBestLevel = 1500;
        rig.Dm.vDungeonDataList[DungeonType.NormalDungeon3].sDungeonBestLevel = 1000;
        // Three high best floors do not make up for this one; at 499 it keeps the magic dungeon
        // locked.
        rig.Dm.vDungeonDataList[DungeonType.RebirthDungeon].sDungeonBestLevel = 499;
        rig.Step(2);
        Assert.Equal(DungeonState.Lock, magic.mDungeonState);
    }

    [Fact]
    public void Slots_open_by_best_floor_with_their_effect_once()
    {
        using var rig = new DungeonRig();
        var run = rig.Run(DungeonType.NormalDungeon1);
        var d = rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        Assert.False(run.mDungeonEquipObjects[0].LockObject!.ActiveSelf);
        Assert.True(run.mDungeonEquipObjects[1].LockObject!.ActiveSelf);
        Assert.Equal("Opens once you reach floor 50.", run.mDungeonEquipObjects[1].LockLabel!.Text);
        // Slots count from 0 and slot 0 is open from the start. Floor 50 opens slot 1 alone, and
        // slot 2 stays locked.
        d.sDungeonBestLevel = 50;
        run.DungeonEquipInfoRefresh(false, false, false);
        Assert.False(run.mDungeonEquipObjects[1].LockObject!.ActiveSelf);
        // The opening is remembered here, apart from the best floor, which is why the slot
        // survives the drop to floor 1 below.
        Assert.True(rig.Dm.OpenWeaponSlotState[1]);
        Assert.True(run.mDungeonEquipObjects[2].LockObject!.ActiveSelf);
        // the slot stays open even if the best floor were lower
        d.sDungeonBestLevel = 1;
        run.DungeonEquipInfoRefresh(false, false, false);
        Assert.False(run.mDungeonEquipObjects[1].LockObject!.ActiveSelf);
    }

    [Fact]
    public void Heroes_without_a_job_show_their_place_number()
    {
        using var rig = new DungeonRig(prepare: dm => dm.vDungeonDataList[DungeonType.NormalDungeon3].mUnlockFlag = true);
        var run = rig.Run(DungeonType.NormalDungeon3);
        // The numbers run on through the dungeons, five places each: the third one starts at 2 * 5
        // + 1 = 11 and ends at 15.
        Assert.Equal("11", run.HeroObjectSprites[0]!.SpriteName);
        Assert.Equal("15", run.HeroObjectSprites[4]!.SpriteName);
    }
}
