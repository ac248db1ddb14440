/*
 * Plays gold and weekly runs through SpecialRig and checks how they end, what their result pays
 * and what the next entry finds. A run goes from the deck to Enter, fights in frames of a tenth of
 * a second and comes to rest in the Waiting state, where the result is settled into DataManager.
 * Weapon strength decides the ending: 200,000,000 attack kills at once, 1 attack lets the clock
 * run out. Balances are read before the result, so the difference is exactly what was paid.
 */
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>Gold and weekly runs on the fixed clock, to success and to time-out, and what their result settles.</summary>
public sealed class SpecialRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test and every row of Runs, so each case
    /// plays in its own game and Dispose ends it.
    /// </summary>
    private readonly SpecialRig _r = new();

    public void Dispose() => _r.Dispose();

    private DataManager Dm => _r.Dm;

    public static TheoryData<DeckType, bool, bool, int> Runs => new()
    {
        // deck, a weapon that kills at once, failed, tickets of the kind left after the result
        { DeckType.Gold, true, false, Common.GoldTicketMax - 5 },
        { DeckType.Gold, false, false, Common.GoldTicketMax - 5 }, // time-out is no failure: it pays what was collected
        { DeckType.Week_Water, true, false, Common.SpecialTicketMax - 5 },
        { DeckType.Week_Dark, false, true, Common.SpecialTicketMax }, // failed: no tickets taken, no clear
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_ends_on_its_last_monster_or_its_clock_and_its_result_pays_once(DeckType deck, bool strong, bool failed, int ticketsLeft)
    {
        var kind = DataManager.DungeonOfDeck(deck);
        var weekly = deck != DeckType.Gold;
        // Floors are chosen from 1 but stored from 0, so floor 1 is entry 0 in GetMonsterCount and
        // vWeeklyDungeonInfo below.
        Dm.mWeeklySelectFloor = 1;
        _r.Deck(deck, _r.Weapon(strong ? 200_000_000 : 1));
        var run = _r.Enter(deck);
        // Read after the entry and before the result; the payment is checked as the growth from
        // here.
        var gold = Dm.sGold;
        // Only water is told apart here and anything else reads as dark, which is enough for the
        // rows above. A row for another weekly kind needs its own attribute here and its own
        // village bonus below.
        var stones = Dm.getAttributeGoods(AttributeGoodsType.Stone, kind == DungeonType.WaterDungeon ? AttributeType.Water : AttributeType.Dark);
        var limit = DungeonObject.SpecialTimeLimit(kind);
        Assert.Equal(weekly ? 60 : 150, limit);

        _r.RunUntil(() => run.mDungeonState == DungeonState.Waiting, limit + 2);
        var result = _r.Result!;
        Assert.NotNull(result.Result);
        Assert.Equal(failed, result.isFailed);
        Assert.True(Dm.mIsDungeonResultFlag);
        Assert.False(Dm.mSpecialDungeonMissionFailed);

        var rows = weekly ? Dm.mWeeklyDungeonData!.GetMonsterCount(kind, 0) : Dm.mDungeonMonsterData!.GetCount(DungeonType.GoldDungeon);
        if (strong)
        {
            // every monster fell before the clock: settled with the count past the last one
            Assert.True(run.SpecialDungeonEndTime > 0);
            // Only a weekly run still shows the count past its last monster here, such as 11 after
            // 10 rows. A gold run has already been brought back to its last row.
            if (weekly)
            {
                Assert.Equal(rows + 1, run.mDungeonData.sDungeonLevel);
            }
        }
        else
        {
            // The clock falls by 0.1 s a frame, so it ends between just above -0.1 and 0: from
            // 0.04 left, the next frame gives -0.06. The extra thousandth allows for float
            // rounding.
            Assert.True(run.SpecialDungeonEndTime <= 0 && run.SpecialDungeonEndTime > -SpecialRig.Dt - 1e-3f);
        }
        if (weekly)
        {
            var village = Dm.GetBuildingAbilityValue(kind == DungeonType.WaterDungeon ? VillageAbilityType.WaterDungeonUp : VillageAbilityType.DarkDungeonUp);
            // The village bonus is a percentage of the stones, rounded up to a whole one: 10
            // stones at 5 percent give 0.5, so 1 more and 11 paid.
            var paid = run.SpecialDungeonStone + (int)MathF.Ceiling(village * run.SpecialDungeonStone * 0.01f);
            Assert.Equal(paid, result.RewardValue);
            Assert.Equal(stones + paid, Dm.getAttributeGoods(AttributeGoodsType.Stone, kind == DungeonType.WaterDungeon ? AttributeType.Water : AttributeType.Dark));
            Assert.Equal(ticketsLeft, Dm.mSpecialTicket);
            Assert.Equal(!failed, Dm.vWeeklyDungeonInfo[kind][0].bClearFlag);
            // A failed stage is compared by its first two characters only; what follows "1-" is
            // left open.
            Assert.Equal(failed ? "1-" : TextOf("WeeklyResultPopupClearText", 1), failed ? result.Result!.BestStageText[..2] : result.Result!.BestStageText);
        }
        else
        {
            // Gold runs pay both collected amounts, the stones too, as gold in one sum.
            Assert.Equal(run.SpecialDungeonGold + run.SpecialDungeonStone, result.RewardValue);
            Assert.Equal(gold + result.RewardValue, Dm.sGold);
            Assert.Equal(ticketsLeft, Dm.mGoldDungeonTicket);
            if (strong)
            {
                Assert.Equal(Common.Format(Common.numberFormat, rows + 1), result.Result!.BestStageText);
                Assert.Equal(rows + 1, Dm.vDungeonDataList[DungeonType.GoldDungeon].sDungeonBestLevel);
                Assert.Equal(rows + 1, Dm.vSentdInfo[DungeonType.GoldDungeon]);
                // the spawn after the result brings the count back to the last row
                Assert.Equal(rows, run.mDungeonData.sDungeonLevel);
            }
        }

        // settled once: the frames after pay nothing more
        gold = Dm.sGold;
        _r.Run(2);
        Assert.Equal(gold, Dm.sGold);
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
    }

    private static string TextOf(string key, int value) => QMTextLanguage.TextManager.Format(key, value);

    [Fact]
    public void A_run_whose_result_cannot_open_is_settled_on_the_next_frame_and_the_player_taken_back()
    {
        _r.Deck(DeckType.Gold, _r.Weapon(200_000_000));
        var run = _r.Enter(DeckType.Gold);
        _r.Run(3);
        // Only proves that there is something to pay. The payment is compared with the run's own
        // total, read after it ended.
        var collected = run.SpecialDungeonGold;
        Assert.True(collected > 0);
        var gold = Dm.sGold;
        // Raised so that finding it down after the settlement shows that it was reset.
        Dm.mDungeonAutoStartFlag = true;

        // the result cannot be had
        var popups = PopupManager.instance;
        // The popup's entry is taken out to make opening it fail. The finally block puts it back
        // even when an assertion throws, so the popup manager is whole again for whatever uses it
        // next.
        var result = popups.mPopupGeneric[PopupType.SpecialDungeonResultPopup];
        popups.mPopupGeneric.Remove(PopupType.SpecialDungeonResultPopup);
        try
        {
            // Ending the run only brings it to Waiting at once; the payment and the reset of the
            // flags are checked after one more frame.
            run.EndSpecialRun(false);
            Assert.Equal(DungeonState.Waiting, run.mDungeonState);
            _r.Step();
            Assert.Equal(gold + run.SpecialDungeonGold, Dm.sGold);
            Assert.False(Dm.mIsDungeonResultFlag);
            Assert.False(Dm.mDungeonAutoStartFlag);
            _r.Run(2);
            Assert.Equal(DungeonType.NormalDungeon1, Dm.mNowViewDungeon);
            Assert.False(_r.Gm.SpecialDungeonParent!.ActiveSelf);
            Assert.Equal(gold + run.SpecialDungeonGold, Dm.sGold);
        }
        finally
        {
            popups.mPopupGeneric[PopupType.SpecialDungeonResultPopup] = result;
        }
    }

    [Fact]
    public void A_stun_in_a_special_run_wears_off_after_its_seconds()
    {
        Dm.mWeeklySelectFloor = 1;
        // One attack keeps the monsters standing, so the run is still playing while the stun wears
        // off.
        _r.Deck(DeckType.Week_Water, _r.Weapon(1));
        var run = _r.Enter(DeckType.Week_Water);
        run.mMonsterShockFlag = true;
        run.mMonsterShockTime = 0.5f;
        // 0.3 s leaves 0.2 s of the stun; 0.4 s more passes its end by 0.2 s, which keeps both
        // checks away from rounding at the edge.
        _r.Run(0.3f);
        Assert.True(run.mMonsterShockFlag);
        _r.Run(0.4f);
        Assert.False(run.mMonsterShockFlag);
    }

    [Fact]
    public void An_entry_starts_clean_whatever_the_last_run_left()
    {
        Dm.mWeeklySelectFloor = 1;
        var weapon = _r.Weapon(200_000_000);
        _r.Deck(DeckType.Gold, weapon);
        var run = _r.Enter(DeckType.Gold);
        _r.Run(5);
        // Makes sure the first run really left gold and a higher count behind, otherwise the clean
        // start below would prove nothing.
        Assert.True(run.SpecialDungeonGold > 0 && run.mDungeonData.sDungeonLevel > 1);
        run.EndSpecialRun(false);
        _r.Tap(_r.Result!, "ExitButton");
        _r.Run(3);

        // a weekly stage after it: from its first monster, nothing collected, 60 s, the deck's weapons only
        _r.Deck(DeckType.Week_Water);
        Dm.vDeckStorage[DeckType.Week_Water].ItemIndexs[3] = weapon.UniversalIndex;
        Dm.mDeckType = DeckType.Week_Water;
        // Joined directly and not through Enter, because Enter steps frames until the run plays.
        // With no frame in between, the clock is still exactly 60 and the state still Waiting.
        Dm.JoinSpecialDungeon(DungeonType.WaterDungeon);
        // The same run object serves the gold and the weekly kinds, so each entry has to reset
        // whatever the last one wrote into it.
        Assert.Same(run, _r.Special);
        Assert.Equal(DungeonType.WaterDungeon, run.mDungeonType);
        Assert.Equal(1, run.mDungeonData.sDungeonLevel);
        Assert.Equal((0, 0), (run.SpecialDungeonGold, run.SpecialDungeonStone));
        Assert.Equal(60f, run.SpecialDungeonEndTime);
        Assert.Equal(DungeonState.Waiting, run.mDungeonState);
        Assert.Equal([-1, -1, -1, weapon.UniversalIndex, -1], run.mDungeonData.mUseEquipIndex);
        Assert.Equal(SkillUseState.Ready, run.mSkillUseState[3]);
        Assert.Equal(0f, run.DeadWaitTime);
        Assert.All(run.mDamageScore, s => Assert.Equal(0, s));
    }
}
