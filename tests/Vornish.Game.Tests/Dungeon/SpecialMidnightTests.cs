using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>The special dungeons' screens left open while the day changes (the rig's Friday, then Saturday).</summary>
public sealed class SpecialMidnightTests : IDisposable
{
    private readonly SpecialRig _r = new(d => d.mWorldDungeonTicket = 100);

    public void Dispose() => _r.Dispose();

    private static readonly DateTime Friday = DateTimeOffset.FromUnixTimeSeconds(Persistence.PlayerWorld.ClockSeconds).UtcDateTime;

    private static void SetClock(DateTime t) => QMTime.FixedSetting(DateTime.SpecifyKind(t, DateTimeKind.Local));

    private void TapAndSettle(SceneObject o)
    {
        _r.Finger.Tap(o);
        for (var i = 0; i < 20; i++)
        {
            _r.G.Step(1f / 60f);
        }
    }

    [Fact]
    public void The_weekly_tab_open_over_midnight_offers_the_new_days_dungeons()
    {
        SetClock(Friday.Date.AddDays(1).AddSeconds(-3));
        TapAndSettle(_r.World.Find("DungeonTab")!);
        var dungeons = _r.Open<DungeonPopup>(PopupType.DungeonPopup)!;
        TapAndSettle(dungeons.SpecialToggleButton!.Object);
        bool[] Shown() => [.. dungeons.SpecialButtons.Select(b => b!.ActiveInHierarchy)];
        // Friday: water and dark
        Assert.Equal([false, true, false, false, true, false, false], Shown());

        _r.Run(5);
        Assert.Equal(DayOfWeek.Saturday, QMTime.Time.DayOfWeek);
        // Saturday: thunder and light, without closing the popup
        Assert.Equal([false, false, true, false, false, true, false], Shown());
        Assert.Equal("ui_daily_4", dungeons.SpecialBackSprites[2]!.SpriteName);
        Assert.Equal("ui_daily_5", dungeons.SpecialBackSprites[1]!.SpriteName);
        Assert.Equal(QMModel.QMUtil.hexToColor(LayoutKit.TitleColor), dungeons.SpecialTitleLabels[2]!.GetUILabel()!.Color);

        // and the thunder dungeon's stages are a tap away
        TapAndSettle(dungeons.SpecialButtons[2]!);
        Assert.Equal(DungeonType.ThunderDungeon, dungeons.mDungeonType);
        Assert.True(dungeons.SDChildScrollObject!.ActiveSelf);
        Assert.Equal(0, _r.World.CallbackErrors);
    }

    [Fact]
    public void Raids_played_again_by_automatic_start_over_midnight_meet_the_new_days_dragon()
    {
        var dm = _r.Dm;
        dm.mDifficultyType = WorldMapDifficultyType.Normal;
        SetClock(Friday.Date.AddDays(1).AddSeconds(-40));
        dm.DragonRaidReset();
        // an idle party: each run fails at its clock and the result plays it again
        _r.Deck(DeckType.DragonRaid, WorldRunRig.Idle(dm));
        var yesterday = dm.mDragonRaidDate.Date;
        dm.sDragonsNowHp[0] = dm.sDragonsMaxHp[0] / 2;
        dm.mDragonTodayPlayCount[0] = 4;
        _r.Enter(DeckType.DragonRaid);
        _r.RunUntil(() => _r.Result is not null, 70);
        Assert.True(QMTime.Time.Date > yesterday);
        _r.Run(1);
        TapAndSettle(_r.Result!.Object.FindDescendant("AutoStartButton")!);
        Assert.True(dm.mDungeonAutoStartFlag);
        var tickets = dm.mWorldDungeonTicket;
        _r.RunUntil(() => _r.Result is null && _r.Special.mDungeonState == DungeonState.Playing, 20);

        // the new day's roll: its first raid at the first price, on a dragon at full health
        Assert.Equal(QMTime.Time.Date, dm.mDragonRaidDate.Date);
        Assert.Equal(1, dm.mDragonTodayPlayCount[0]);
        Assert.Equal(dm.sDragonsMaxHp[0], dm.sDragonsNowHp[0]);
        Assert.Equal(tickets - 5, dm.mWorldDungeonTicket);
        Assert.Equal(0, _r.World.CallbackErrors);
    }
}
