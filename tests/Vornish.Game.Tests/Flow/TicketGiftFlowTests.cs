using QMDefine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Flow;

/// <summary>The one-time gifts of full special tickets, which a new player's save receives at its next start.</summary>
public sealed class TicketGiftFlowTests
{
    /// <summary>
    /// A new player who holds more tickets than the full count (an attendance day's gold tickets, a
    /// coupon's) before ever entering a gold, treasure or world run: the next start's one-time gift
    /// fills the tickets to the full count and keeps those beyond it.
    /// </summary>
    [Fact]
    public void Tickets_held_beyond_the_full_count_are_kept_by_the_next_starts_one_time_gift()
    {
        TwoStarts.Play(run =>
        {
            var game = GameLoopFlowTests.EnterGame(run);
            run.SkipTutorial(game);
            var dm = DataManager.instance;
            Assert.False(dm.FirstUpdateTicketFreeFlag || dm.Update16FirstFreeFlag);
            dm.AddTicket(5, SelectDungeonType.GoldDungeon);
            dm.AddTicket(5, SelectDungeonType.TreasureDungeon);
            dm.AddTicket(5, SelectDungeonType.WorldDungeon);
            run.Step(5);
            run.World.Quit();
        }, run =>
        {
            GameLoopFlowTests.EnterGame(run);
            var dm = DataManager.instance;
            Assert.Equal((Common.GoldTicketMax + 5, Common.TreasureTicketMax + 5, Common.WorldTicketMax + 5),
                (dm.mGoldDungeonTicket, dm.mTreasureDungeonTicket, dm.mWorldDungeonTicket));
            Assert.False(dm.GoldTicketChargeFlag || dm.TreasureTicketChargeFlag || dm.WorldTicketChargeFlag);
        });
    }
}
