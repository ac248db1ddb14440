/*
 * Checks what dungeon runs draw into their own labels and into the block they share, along with
 * time texts, view moves and background choice. Most tests set the data first, then call the
 * refresh that draws it, and read the label, sprite or active state. The others tap the hero-view
 * button or let the rig's time run, since flips and the delayed bar depend on elapsed time.
 * Because the block is shared, several tests also check that a run which is locked or out of view
 * leaves the right picture there.
 */
using QMDefine;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The labels, marks and buttons the runs draw, the view moves and the backgrounds.</summary>
public sealed class DisplayTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test and each data row, so every case
    /// starts with its own rig and may change its data freely.
    /// </summary>
    private readonly DungeonRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private DungeonObject First => _rig.Run(DungeonType.NormalDungeon1);

    // the hero-view button at the run's party row, tapped
    private void TapHeroView(DungeonObject run) =>
        new Finger(_rig.World, () => _rig.Step()).Tap(run.Object.FindDescendant("HeroViewButton")!);

    /// <summary>
    /// The arrow's number is the distance between the two ranks, and a smaller rank is better: 9 to
    /// 7 is a rise of 2, 7 to 9 a fall of 2. A current rank of -1 decides alone, whatever came
    /// before. With no previous rank the gap is 0 and drawn as a fall, while two equal ranks draw 0
    /// as a rise.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, "Not ranked yet")]
    [InlineData(-1, 7, "7[0000FF] (▼0)[-]")]
    [InlineData(9, 7, "7[FF0000] (▲2)[-]")]
    [InlineData(7, 9, "9[0000FF] (▼2)[-]")]
    [InlineData(7, 7, "7[FF0000] (▲0)[-]")]
    [InlineData(1200, 1500, "1,500[0000FF] (▼300)[-]")]
    [InlineData(12, -1, "Not ranked yet")]
    public void The_ranking_arrow_shows_a_fall_as_a_fall_and_a_rise_as_a_rise(int prev, int now, string text)
    {
        First.RankingRefresh(prev, now);
        Assert.Equal(text, First.RankingCountLabel!.Text);
    }

    /// <summary>
    /// The format changes exactly at 3600 seconds. Hours are not wrapped into days, so 24 hours
    /// stay 24:00:00 and 100 hours take a third digit; negative times are held at zero.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(61, "01:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "01:00:00")]
    [InlineData(3 * 3600 + 5 * 60 + 7, "03:05:07")]
    [InlineData(24 * 3600, "24:00:00")]
    [InlineData(100 * 3600 + 1, "100:00:01")]
    [InlineData(-5, "00:00")]
    public void Long_times_use_hours_whenever_the_total_is_an_hour_or_more(long seconds, string text) =>
        Assert.Equal(text, TimeText.Countdown(seconds));

    [Theory]
    [InlineData(61f, "01:01")]
    [InlineData(60f, "01:00")]
    [InlineData(59f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(-3f, "00:00")]
    public void The_bonus_timer_counts_minutes_and_seconds(float seconds, string text)
    {
        First.SecBackup = -1;
        First.BonusButtonRefresh(seconds);
        Assert.Equal(text, _rig.Block.BonusWaitTimeLabel!.Text);
        // The button stays visible at zero and below zero too; only the text stops at 00:00.
        Assert.True(_rig.Block.BonusGetObject!.ActiveSelf);
    }

    [Fact]
    public void A_locked_dungeon_hides_the_bonus_button()
    {
        var locked = _rig.Run(DungeonType.NormalDungeon2);
        // Thirty seconds left would give an unlocked dungeon a visible button, so the lock alone
        // hides the object here.
        locked.BonusButtonRefresh(30);
        Assert.False(_rig.Block.BonusGetObject!.ActiveSelf);
    }

    [Fact]
    public void The_repair_mark_shows_the_tickets_only_when_their_count_changed()
    {
        var dm = _rig.Dm;
        dm.InfiniteAutoRepairFlag = false;
        dm.sAutoRepairTicket = 0;
        // Switched on by hand with no tickets, a state that a redraw would undo. That it is still
        // on afterwards shows the refresh skipped a count it had already drawn.
        First.RepairObject!.SetActive(true);
        First.RepairRefresh();
        Assert.True(First.RepairObject.ActiveSelf);
        dm.sAutoRepairTicket = 3;
        First.RepairRefresh();
        Assert.Equal("x3", First.RepairLabel!.Text);
        // The same zero that was skipped above now differs from the 3 last drawn, so the mark is
        // hidden.
        dm.sAutoRepairTicket = 0;
        First.RepairRefresh();
        Assert.False(First.RepairObject.ActiveSelf);
        // The infinite flag outranks the count, which is still zero.
        dm.InfiniteAutoRepairFlag = true;
        First.RepairRefresh();
        Assert.Equal("∞", First.RepairLabel.Text);
    }

    [Fact]
    public void The_repair_mark_follows_the_wallets_tickets_without_being_told()
    {
        var dm = _rig.Dm;
        dm.InfiniteAutoRepairFlag = false;
        dm.sAutoRepairTicket = 0;

        // a delivery (a package, the shop, a coupon) only adds the tickets
        dm.Wallet.AddAutoRepairTickets(4);
        // No refresh and no frame lies between the delivery and this check, so adding the tickets
        // has to redraw the mark itself; setting the flag below has to do the same.
        Assert.True(First.RepairObject!.ActiveSelf);
        Assert.Equal("x4", First.RepairLabel!.Text);
        dm.InfiniteAutoRepairFlag = true;
        Assert.Equal("∞", First.RepairLabel.Text);
    }

    [Fact]
    public void The_attribute_sprite_follows_the_viewed_monster_and_ignores_other_values()
    {
        First.mMonsterData.AttributeType = AttributeType.Water;
        // The monster's own attribute decides the sprite: Fire is passed in, yet the water sprite
        // is drawn.
        First.AttributeSpriteSetting(false, AttributeType.Fire);
        Assert.Equal("ui_attribute_2", _rig.Block.mMonsterAttributeSprite!.SpriteName);
        First.mMonsterData.AttributeType = AttributeType.Neutral;
        First.AttributeSpriteSetting(false, AttributeType.Fire);
        Assert.Equal("ui_dungeon_29", _rig.Block.mMonsterAttributeSprite.SpriteName);
        // Values outside the known attributes must neither throw nor choose another sprite; the
        // one for Neutral remains.
        First.mMonsterData.AttributeType = (AttributeType)7;
        First.AttributeSpriteSetting(false, AttributeType.Fire);
        Assert.Equal("ui_dungeon_29", _rig.Block.mMonsterAttributeSprite.SpriteName);
        First.mMonsterData.AttributeType = (AttributeType)(-1);
        First.AttributeSpriteSetting(false, AttributeType.Fire);
        Assert.Equal("ui_dungeon_29", _rig.Block.mMonsterAttributeSprite.SpriteName);
        // another run's monster does not draw
        _rig.Run(DungeonType.NormalDungeon2).mMonsterData.AttributeType = AttributeType.Fire;
        _rig.Run(DungeonType.NormalDungeon2).AttributeSpriteSetting(false, AttributeType.Fire);
        Assert.Equal("ui_dungeon_29", _rig.Block.mMonsterAttributeSprite.SpriteName);
    }

    [Fact]
    public void Star_names_run_from_0_to_4()
    {
        // The index counts from zero and the name from one; an index outside 0 to 4 gives an empty
        // string, not an exception.
        Assert.Equal("star1", First.getStarString(0));
        Assert.Equal("star5", First.getStarString(4));
        Assert.Equal("", First.getStarString(5));
        Assert.Equal("", First.getStarString(-1));
    }

    [Fact]
    public void A_flip_locks_further_flips_for_095_seconds_of_real_time()
    {
        var run = First;
        TapHeroView(run);
        Assert.True(run.EquipRotationFlag);
        // This tap falls within the lock and is ignored; had it counted, the flag would have
        // turned back to false.
        TapHeroView(run);
        Assert.True(run.EquipRotationFlag);
        _rig.Seconds(1.0f);
        TapHeroView(run);
        Assert.False(run.EquipRotationFlag);
        // The delays grow by 0.08 s per slot, and the first group starts 0.2 s later: slot 4 waits
        // 0.52 s, while slot 9, the fifth of the second group, waits 0.32 s.
        Assert.Equal(0.2f + 4 * 0.08f, run.EquipObjectsTrans[4]!.Delay, 4);
        Assert.Equal(4 * 0.08f, run.EquipObjectsTrans[9]!.Delay, 4);
    }

    [Fact]
    public void The_entry_flip_shows_the_heroes_then_the_weapons()
    {
        var run = First;
        // what the end of a view switch into the dungeon runs
        run.ClickEnterCeremony();
        Assert.True(run.EquipRotationFlag);
        // A tap during the entry flip changes nothing, so the player cannot break the sequence.
        TapHeroView(run);
        Assert.True(run.EquipRotationFlag);
        _rig.Seconds(1.6f);
        Assert.False(run.EquipRotationFlag);
        // The view has already turned back at 1.6 s, but changeflag is still set and clears within
        // the next second. Code that waits for the end of the ceremony cannot go by the rotation
        // flag alone.
        Assert.True(run.changeflag);
        _rig.Seconds(1.0f);
        Assert.False(run.changeflag);
    }

    [Fact]
    public void A_pause_holds_the_battle_until_the_next_frame()
    {
        var run = First;
        // One frame gives the run a delta time of 1/60 s. No step follows, so the pause must zero
        // that value at once and its end must restore it.
        _rig.Step();
        run.DungeonPause(true);
        Assert.Equal(0f, run.mCommonDeltaTime);
        run.DungeonPause(false);
        Assert.Equal(1f / 60f, run.mCommonDeltaTime, 5);
    }

    [Fact]
    public void A_view_move_onto_a_special_kind_uses_the_special_object_and_names_the_kind()
    {
        _rig.Dm.mTownView = true;
        _rig.Dm.TeleportDungeon(DungeonType.NormalDungeon2);
        Assert.False(_rig.Dm.mTownView);
        Assert.Equal(DungeonType.NormalDungeon2, _rig.Dm.mNowViewDungeon);
        _rig.Dm.TeleportDungeon(DungeonType.WaterDungeon);
        Assert.Equal(DungeonType.WaterDungeon, _rig.Dm.mNowViewDungeon);
    }

    /// <summary>
    /// Each row gives a sheet and a picture within it. Kinds may share a sheet, as NormalDungeon2
    /// and RebirthDungeon do with pictures 1 and 0 of sheet 1, so reordering a sheet affects more
    /// than one kind.
    /// </summary>
    [Theory]
    [InlineData(DungeonType.NormalDungeon1, 0, 0)]
    [InlineData(DungeonType.NormalDungeon2, 1, 1)]
    [InlineData(DungeonType.RebirthDungeon, 1, 0)]
    [InlineData(DungeonType.MagicDungeon, 2, 1)]
    [InlineData(DungeonType.GoldDungeon, 7, 0)]
    [InlineData(DungeonType.LightDungeon, 6, 1)]
    [InlineData(DungeonType.TreasureDungeon, 9, 0)]
    public void Each_kind_has_its_background(DungeonType type, int sheet, int picture) =>
        Assert.Equal(MapManager.instance.vDungeonMapSprites[sheet][picture], MapManager.instance.GetMapSprite(type));

    [Fact]
    public void The_world_map_and_the_raid_pick_their_background_by_world_and_dragon()
    {
        var maps = MapManager.instance;
        _rig.Dm.mWorldMapNowWorldIndex = 9;
        Assert.Equal(new MapSprite("Sprite/Background/MixMap3", "MixMap3_0"), maps.GetMapSprite(DungeonType.WorldDungeon));
        // Worlds 9 and 12 lead to the same picture, so a world index does not stand for a picture
        // of its own.
        _rig.Dm.mWorldMapNowWorldIndex = 12;
        Assert.Equal(new MapSprite("Sprite/Background/MixMap3", "MixMap3_0"), maps.GetMapSprite(DungeonType.WorldDungeon));
        _rig.Dm.mTodayDragonAttributeType[0] = AttributeType.Neutral;
        Assert.Equal(new MapSprite("Sprite/Background/RebirthMap", "RebirthMap_0"), maps.GetMapSprite(DungeonType.DragonRaid));
        // Asking for a sprite only returns it; the background the first run has drawn is
        // unchanged.
        Assert.Equal("NormalMap1_0", First.BackgroundSpriteObject!.SpriteName);
    }

    [Fact]
    public void The_damage_board_ranks_the_slots_and_shows_their_share()
    {
        var run = First;
        run.mDungeonType = DungeonType.GoldDungeon;
        long[] scores = [100, 100, 50, 0, 0];
        scores.CopyTo(run.mDamageScore, 0);
        // The shares are taken from this total, so it must equal the sum of the scores: 100 of 250
        // is 40%, 50 of 250 is 20%.
        run.mTotalDamage = 250;
        run.BottomRankingRefresh();
        // Equal scores share a rank and the next score takes the following number, so 50 stands at
        // 2. Slots without damage go to 4, not on to 3.
        int[] ranks = [1, 1, 2, 4, 4];
        string[] percents = ["40%", "40%", "20%", "0%", "0%"];
        for (var i = 0; i < 5; i++)
        {
            var row = _rig.Block.mBottomRankingObject[i]!;
            Assert.True(row.mRankingReborns[ranks[i]]!.ActiveSelf);
            // Exactly one rank mark may be lit per row, so the marks of other ranks have to be
            // switched off.
            Assert.Equal(1, row.mRankingReborns.Count(o => o!.ActiveSelf));
            Assert.Equal(percents[i], row.mPercentLabel!.Text);
        }
    }

    [Fact]
    public void The_party_panel_shows_the_experience_and_the_level()
    {
        var d = _rig.Dm.vDungeonDataList[DungeonType.NormalDungeon1];
        d.mPartyExp = 750;
        d.mPartyMaxExp = 1500;
        d.mPartyLevel = 12;
        First.PartyInfoRefresh();
        Assert.Equal("50%", First.mDungeonPartyExpLabel!.Text);
        Assert.Equal("Party Lv.12 (ATK +12%)", First.mDungeonPartyLevelLabel!.GetUILabel().Text);
        // a zero maximum divides nothing
        d.mPartyMaxExp = 0;
        First.PartyInfoRefresh();
        Assert.Equal("0%", First.mDungeonPartyExpLabel.Text);
    }

    [Fact]
    public void The_delayed_hit_point_bar_shrinks_toward_the_hit_points_left()
    {
        var run = First;
        run.mMonsterData.HP = run.mMonsterData.MaxHP = 1000;
        // With no defence and no dexterity, the blow takes exactly the 500 points that the figures
        // below count on.
        run.mMonsterData.Def = 0;
        run.mMonsterData.Dex = 0;
        run.Damage(500);
        Assert.True(run.bHpDecreasingFlag);
        Assert.Equal(0.5f, run.fHPDecreasingGapPercent, 4);
        _rig.Seconds(0.5f);
        // The bar has lost about 0.2 of its length in half a second. At that pace the remaining
        // 0.3 takes some 0.75 s, well within the next wait.
        Assert.InRange(_rig.Block.PublicBackupHpBar!.Object.LocalScale.X, 0.78f, 0.82f);
        _rig.Seconds(1.5f);
        // The last step may carry the bar slightly below one half, but it must not stop above it.
        Assert.InRange(_rig.Block.PublicBackupHpBar.Object.LocalScale.X, 0.49f, 0.5f);
        Assert.Equal("500 HP", _rig.Block.HpLabel!.Text);
    }
}
