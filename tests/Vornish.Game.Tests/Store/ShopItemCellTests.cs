/*
 * Checks the cells of the item and ticket tabs against fixed tables of what a row costs and gives.
 * A test opens the shop on a prepared wallet, taps a row's cell through ShopWorld and compares the
 * state before and after. Goods carries that comparison for currencies and tickets, so a change in
 * a column the row should not touch fails as well. Buff rows take a second step through
 * BuffSelectPopup, where the payment happens. The inventory row and the gift-box switch keep their
 * own state and are followed over several taps.
 */
using QMDefine;
using QMStore;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Tests.Store;

/// <summary>The item and ticket tabs' cells: what each product costs and gives, the buff choice, the inventory row and the gift-box switch.</summary>
[RunsLong]
public sealed class ShopItemCellTests
{
    /// <summary>
    /// Enough of both currencies for the tested rows: the dearest stone row costs 2000 and the
    /// dearest powder row in the item table 3.
    /// </summary>
    private static void Rich(DataManager d)
    {
        d.sCash = 5000;
        d.sMagicPowderPoint = 10;
    }

    /// <summary>
    /// A snapshot of the player's goods. Being a record it compares by value, so one Assert.Equal
    /// covers all eight amounts.
    /// </summary>
    private sealed record Goods(int Cash, int Powder, long Gold, int Kits, int Special, int GoldTickets, int Treasure, int World)
    {
        public static Goods Of(DataManager d) => new(d.sCash, d.sMagicPowderPoint, d.sGold, d.sAutoRepairTicket,
            d.mSpecialTicket, d.mGoldDungeonTicket, d.mTreasureDungeonTicket, d.mWorldDungeonTicket);

        /// <summary>
        /// Spending and gain both come out positive: stones and powder are earlier minus later, the
        /// rest later minus earlier. Stones going from 5000 to 4980 while gold rises by 50,000 give
        /// Cash 20 and Gold 50,000.
        /// </summary>
        public Goods Less(Goods later) => new(Cash - later.Cash, Powder - later.Powder, later.Gold - Gold, later.Kits - Kits,
            later.Special - Special, later.GoldTickets - GoldTickets, later.Treasure - Treasure, later.World - World);
    }

    public static TheoryData<int, int, int, long, int, int, string> Items => new()
    {
        // row, stones paid, powder paid, gold got, repair kits got, special tickets got, the text box's key
        { 0, 20, 0, 50_000, 0, 0, "BuyGoldText" },
        { 26, 2000, 0, 10_000_000, 0, 0, "BuyGoldText" },
        { 3, 0, 1, 20_000, 0, 0, "BuyGoldText" },
        { 14, 30, 0, 0, 10, 0, "BuyRepairKitText" },
        { 16, 200, 0, 0, 100, 0, "BuyRepairKitText" },
        { 27, 500, 0, 0, 300, 0, "BuyRepairKitText" },
        { 24, 50, 0, 0, 0, 5, "BuyTicketText" },
        { 30, 0, 3, 0, 0, 5, "BuyTicketText" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_is_paid_in_its_currency_and_given_at_once(int row, int stones, int powder, long gold, int kits, int special, string textKey)
    {
        using var w = new ShopWorld(Rich);
        w.OpenShop();
        // Taken after the shop is open, so the difference covers the tap and not the start of the
        // game.
        var before = Goods.Of(w.Dm);

        w.TapCell("ItemTab", row);

        var paid = before.Less(Goods.Of(w.Dm));
        Assert.Equal(new Goods(stones, powder, gold, kits, special, 0, 0, 0), paid);
        // The amount in the message is read from the store table, while the amounts received are
        // fixed in the test data.
        var given = w.Dm.mItemStoreData!.GetData(row).nGiveValue;
        Assert.Contains(ShopWorld.Text(textKey, given), ShopWorld.TextBoxes());
    }

    public static TheoryData<int, BuffType, PaymentType, int, int> Buffs => new()
    {
        // row, buff, payment, seconds, cost: magic-stone rows by product, powder rows by row
        { 4, BuffType.GoldAcc, PaymentType.MagicStone, 3600, 30 },
        { 7, BuffType.GameSpeed, PaymentType.MagicStone, 3600, 30 },
        { 8, BuffType.AttUp, PaymentType.MagicStone, 3600, 30 },
        { 21, BuffType.AutoSkill, PaymentType.MagicStone, 10_800, 80 },
        { 9, BuffType.GoldAcc, PaymentType.MagicPowder, 1800, 2 },
        { 10, BuffType.PartyExpAcc, PaymentType.MagicPowder, 1800, 2 },
        { 13, BuffType.AttUp, PaymentType.MagicPowder, 1800, 2 },
    };

    [Theory]
    [MemberData(nameof(Buffs))]
    public void A_buff_opens_the_party_choice_with_its_length_in_seconds_and_the_choice_takes_the_payment(
        int row, BuffType buff, PaymentType payment, int seconds, int cost)
    {
        using var w = new ShopWorld(Rich);
        w.OpenShop();
        w.TapCell("ItemTab", row);
        w.Settle();
        var choice = w.Open<BuffSelectPopup>(PopupType.BuffSelectPopup)!;
        Assert.Equal((buff, seconds, payment, cost), (choice.mBuffType, choice.secTime, choice.mPaymentType, choice.mCost));
        // Opening the choice must not charge anything: the wallet is still as Rich left it.
        Assert.Equal((5000, 10), (w.Dm.sCash, w.Dm.sMagicPowderPoint));

        // A double tap must still charge once. For row 4 the stones go from 5000 to 4970, not
        // 4940.
        w.F.DoubleTap(choice.Object.FindDescendant("Dungeon3")!);
        w.Settle();
        Assert.Null(w.Open<BuffSelectPopup>(PopupType.BuffSelectPopup));
        Assert.Equal(payment == PaymentType.MagicStone ? (5000 - cost, 10) : (5000, 10 - cost), (w.Dm.sCash, w.Dm.sMagicPowderPoint));
        // Walks the parties by enum value, so those between NormalDungeon1 and MagicDungeon must
        // stay consecutive. The chosen third dungeon alone may have the buff.
        for (var d = DungeonType.NormalDungeon1; d <= DungeonType.MagicDungeon; d++)
        {
            // the party's buff has already begun to run down
            var b = w.Dm.vBuffData[d][buff];
            Assert.Equal(d == DungeonType.NormalDungeon3, b.bUseFlag);
            // The chosen party may have lost up to two seconds while frames ran, so 3600 passes
            // from 3598 to 3600. For the others the range is 0 to 0, an exact check.
            Assert.InRange(b.longTime, d == DungeonType.NormalDungeon3 ? seconds - 2 : 0, d == DungeonType.NormalDungeon3 ? seconds : 0);
        }
    }

    [Fact]
    public void Short_of_the_price_a_cell_pays_and_gives_nothing()
    {
        // One stone below the 20 that item row 0 costs.
        using var w = new ShopWorld(d => d.sCash = 19);
        w.OpenShop();
        var before = Goods.Of(w.Dm);
        // Sets, because many rows raise the same message. The equality at the end then says that a
        // single kind of question was asked, however often.
        var (questions, toasts) = (new HashSet<string>(), new HashSet<string>());
        // Mixes item rows paid in stones (0, 4, 14, 17, 24) with rows paid in powder (3, 9, 30),
        // then goes through ticket rows 0 to 11.
        foreach (var (tab, row) in new[] { 0, 3, 4, 9, 14, 17, 24, 30 }.Select(r => ("ItemTab", r)).Concat(Enumerable.Range(0, 12).Select(r => ("TicketTab", r))))
        {
            w.TapCell(tab, row);
            w.Settle();
            // Collected row by row, since the check comes after the whole run.
            toasts.UnionWith(w.Toasts());
            Assert.Null(w.Open<BuffSelectPopup>(PopupType.BuffSelectPopup));
            Assert.Empty(ShopWorld.TextBoxes());
            // the shortage's question is put away before the next row
            if (w.Question is { } question)
            {
                questions.Add(question);
                w.F.Back();
                w.Settle();
            }
        }
        Assert.Equal(before, Goods.Of(w.Dm));
        Assert.Equal([ShopWorld.Text("MagicStoneLackTitleText")], questions);
        Assert.Contains(ShopWorld.Text("Common_MagicPowderLack"), toasts);
    }

    [Fact]
    public void The_inventory_row_costs_more_each_time_up_to_200_and_stops_past_190_rows()
    {
        using var w = new ShopWorld(d =>
        {
            d.sCash = 1000;
            // Three rows held give a price of 80, and the fourth row raises it to 100.
            d.sItemInventoryValue = 3;
        });
        w.OpenShop();
        var cell = w.ShowCell("ItemTab", 17);
        Assert.Equal("80", cell.mCostLabel.text);

        w.F.Tap(cell.mCostButton);
        Assert.Equal((920, 4), (w.Dm.sCash, w.Dm.sItemInventoryValue));
        Assert.Equal("100", cell.mCostLabel.text);
        Assert.Contains(ShopWorld.Text("IneventoryPlusText"), ShopWorld.TextBoxes());
        Assert.NotEqual("", w.H.G.StoredSave);
        // Puts the text box away before the next taps.
        w.F.Back();
        w.Settle();

        // 190 rows: the tab shows the row's price afresh when it is chosen again
        w.Dm.sItemInventoryValue = 190;
        w.Tap(ShopWorld.ShopFrame + "TicketTab");
        w.Settle();
        // The cell is fetched again after the tab change, because the list reuses its cells for
        // different rows.
        cell = w.ShowCell("ItemTab", 17);
        Assert.Equal("200", cell.mCostLabel.text);
        w.F.Tap(cell.mCostButton);
        // At 190 a purchase still goes through, at the top price: 920 - 200 = 720 and 191 rows.
        Assert.Equal((720, 191), (w.Dm.sCash, w.Dm.sItemInventoryValue));
        w.F.Back();
        w.Settle();
        // With 191 rows the same button is refused. 720 stones would cover the price, so it is the
        // row limit that stops it.
        w.F.Tap(cell.mCostButton);
        Assert.Equal((720, 191), (w.Dm.sCash, w.Dm.sItemInventoryValue));
        Assert.Contains(ShopWorld.Text("InventoryFullExtendText"), w.Toasts());
    }

    [Fact]
    public void The_gift_box_switch_turns_only_while_the_first_dungeon_has_its_gift_box_buff_and_the_guide_explains_buffs()
    {
        using var w = new ShopWorld(d => d.mAutoGetFlag = true);
        w.OpenShop();
        // Picks the cell's back sprite as the tap target. Row 18 needs it because its cost button
        // is hidden; on buff rows the same sprite opens the guide.
        static SceneObject Guide(ShopProductCell c) => c.mBackSprite.Object;
        var cell = w.ShowCell("ItemTab", 18, Guide);
        Assert.Equal((false, "ON"), (cell.mCostButton.ActiveSelf, cell.mValueLabel.text));
        // Turning off works before the buff has been bought. The next tap tries to turn it on
        // again and is refused, so flag and label both stay off.
        w.F.Tap(Guide(cell));
        Assert.Equal((false, "OFF"), (w.Dm.mAutoGetFlag, cell.mValueLabel.text));
        w.F.Tap(Guide(cell));
        Assert.Equal((false, "OFF"), (w.Dm.mAutoGetFlag, cell.mValueLabel.text));

        // Gives the first dungeon the buff directly, without the shop, so the next tap differs
        // from the refused one in this condition alone.
        w.Dm.BuyBuff(DungeonType.NormalDungeon1, BuffType.AutoGetBox, 600);
        w.F.Tap(Guide(cell));
        Assert.Equal((true, "ON"), (w.Dm.mAutoGetFlag, cell.mValueLabel.text));
        Assert.Empty(ShopWorld.TextBoxes());

        // the guide of a buff row; the automatic skills are not among the explained buffs
        w.TapCell("ItemTab", 6, Guide);
        Assert.Empty(ShopWorld.TextBoxes());
        w.TapCell("ItemTab", 4, Guide);
        Assert.Equal([ShopWorld.Text("BuffGuideText")], ShopWorld.TextBoxes());
    }

    /// <summary>
    /// Rows 4, 6, 10 and 11 must set the one-time refill mark. Row 11 shows that a powder purchase
    /// can set it too.
    /// </summary>
    public static TheoryData<int, string, bool, int, int, int, int> Tickets => new()
    {
        // row, currency ("S" stones, "P" powder), one-time refill marked, special, gold, treasure and world tickets got
        { 0, "S", false, 5, 0, 0, 0 },
        { 2, "P", false, 5, 0, 0, 0 },
        { 4, "S", true, 0, 20, 0, 0 },
        { 5, "P", false, 0, 5, 0, 0 },
        { 6, "S", true, 0, 0, 5, 0 },
        { 8, "P", false, 0, 0, 5, 0 },
        { 10, "S", true, 0, 0, 0, 100 },
        { 11, "P", true, 0, 0, 0, 20 },
    };

    [Theory]
    [MemberData(nameof(Tickets))]
    public void Tickets_for_stones_are_told_by_a_text_box_and_for_powder_by_a_toast(
        int row, string currency, bool refillMarked, int special, int gold, int treasure, int world)
    {
        using var w = new ShopWorld(d =>
        {
            Rich(d);
            // Starts from a cleared mark, so finding it set afterwards proves that this purchase
            // did it.
            d.FirstUpdateTicketFreeFlag = false;
        });
        w.OpenShop();
        var before = Goods.Of(w.Dm);
        w.TapCell("TicketTab", row);

        var got = before.Less(Goods.Of(w.Dm));
        var data = w.Dm.mTicketStore!.GetData(row);
        // The price comes from the row's table entry and must leave one currency only. Gold and
        // repair kits must not move.
        Assert.Equal(new Goods(currency == "S" ? data.nCost : 0, currency == "P" ? data.nCost : 0, 0, 0, special, gold, treasure, world), got);
        Assert.Equal(refillMarked, w.Dm.FirstUpdateTicketFreeFlag);
        var told = ShopWorld.Text("BuyTicketText", data.nGiveValue);
        // Comparing with a bool checks absence too: for a stone row the text box must hold the
        // message and the toasts must not, and the reverse for powder.
        Assert.Equal(currency == "S", ShopWorld.TextBoxes().Contains(told));
        Assert.Equal(currency == "P", w.Toasts().Contains(told));
    }
}
