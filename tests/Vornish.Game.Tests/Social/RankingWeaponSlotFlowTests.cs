/*
 * Drives the ranking popups by simulated taps, from the list through a ranker's party details to
 * one weapon's popup, and checks what the weapon pictures show at each stage. The tests script the
 * replies of the ranking server in a RankingWorld, and a reply has to be set before the tap that
 * asks for it. Between taps the world is stepped, so that the request is answered and the popup
 * has opened or closed before the next finger press. Objects found in an earlier popup are held
 * and read again later, which is how leftovers of the previous weapon come to light.
 */
using QMDefine;
using QMSocial;

namespace Vornish.Game.Tests.Social;

/// <summary>The weapon details of a ranker's party, opened one weapon after another by taps.</summary>
public sealed class RankingWeaponSlotFlowTests : IDisposable
{
    private readonly RankingWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_weapon_the_table_lacks_shown_after_a_reinforced_transcended_one_keeps_nothing_of_it()
    {
        var legend = _w.Dm.mWeaponData!.mWeaponData.FindIndex(w => w.mLegendFlag && w.mGrade == Grade.Star7);
        // The count is one past the last index, so a lookup by it finds no weapon in the table.
        var beyond = _w.Dm.mWeaponData.GetCount();
        // Slot 0 holds a known weapon at level 33 and +8, slot 1 the unknown index, so two taps in
        // one party go from a full plate to a bare one.
        var info = new InfoArray(3, 15)
            .Weapon(DungeonType.NormalDungeon1, 0, legend, level: 33, reinforce: 8)
            .Weapon(DungeonType.NormalDungeon1, 1, beyond, level: 12);
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "Rival", 900, "rival"));
        _w.Replies["/dinfo"] = info.Reply();
        var finger = new Finger(_w.Net.World, () => _w.Step());
        var list = RankingPopup.Open(DungeonType.NormalDungeon1)!;
        _w.Settle();
        finger.Tap(list.vSpecialRankingCell[0].mViewButtonObject);
        _w.Settle(20);
        var cell = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup).vNormalCellList[0];

        finger.Tap(cell.ItemBackgroundSprites[0].Object);
        _w.Step(20);
        var popup = _w.Top<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup);
        // Kept from the first opening and not fetched again: the checks after the second tap read
        // the object that showed the +8 weapon.
        var slot = popup.mWeaponObject;
        Assert.True(slot.ReinforcementLabel.Object.ActiveSelf);
        Assert.Equal("+8", slot.ReinforcementLabel.text);
        Assert.Equal("ui_transcend1", slot.UniversalBackground!.SpriteName);
        finger.Tap(popup.Object.FindDescendant("OkButton")!);
        _w.Step(30);
        Assert.False(_w.Popups.IsOpened(PopupType.RankingItemInfoPopup));

        // the next weapon is one the tables do not know: its slot is the bare none mark
        finger.Tap(cell.ItemBackgroundSprites[1].Object);
        _w.Step(20);
        popup = _w.Top<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup);
        Assert.Equal("?", popup.mNameLabel.text);
        Assert.True(slot.mNoneSprite!.ActiveSelf);
        Assert.False(slot.ReinforcementLabel.Object.ActiveInHierarchy);
        Assert.Equal("ItemBackground", slot.UniversalBackground.SpriteName);
        // The button holds a normal picture of its own, so a stale ui_transcend1 here could come
        // back on the next press even though the sprite is right.
        Assert.Equal("ItemBackground", slot.mUBackgroundButton!.NormalSprite);
    }

    [Theory]
    [InlineData(DungeonType.NormalDungeon1)]
    [InlineData(DungeonType.FireDungeon)]
    public void A_weapon_plate_stays_the_rankers_own_after_a_tap_on_it(DungeonType list)
    {
        var legend = _w.Dm.mWeaponData!.mWeaponData.FindIndex(w => w.mLegendFlag && w.mGrade == Grade.Star7);
        _w.Replies["/rankers"] = RankingWorld.Rankers((1, "First", 900, "first"), (2, "Second", 800, "second"));
        var finger = new Finger(_w.Net.World, () => _w.Step());
        var rankings = RankingPopup.Open(list)!;
        _w.Settle();

        // the first ranker's legend weapon is below its transcendence, the second one's above
        foreach (var (row, level, plate) in new[] { (0, 20, "ItemBackground"), (1, 33, "ui_transcend1") })
        {
            // Replaced on each pass before the view button is tapped, as the reply is looked up
            // when the call arrives.
            _w.Replies["/dinfo"] = new InfoArray(3, 15).Weapon(list, 0, legend, level: level).Reply();
            finger.Tap(rankings.vSpecialRankingCell[row].mViewButtonObject);
            _w.Settle(20);
            var details = _w.Top<RankingInfoPopup>(PopupType.RankingInfoPopup);
            // Lists below GoldDungeon are read from the first normal cell; from GoldDungeon on,
            // the special cell is found by distance, GoldDungeon itself being 0.
            var cell = list < DungeonType.GoldDungeon ? details.vNormalCellList[0] : details.vSpecialCellList[list - DungeonType.GoldDungeon];
            var back = cell.ItemBackgroundSprites[0];
            Assert.Equal(plate, back.SpriteName);

            // pressed and let go, the weapon's button shows its normal picture again: still this weapon's plate
            finger.Tap(back.Object);
            _w.Step(20);
            Assert.Equal(plate, back.SpriteName);
            finger.Tap(_w.Top<RankingItemInfoPopup>(PopupType.RankingItemInfoPopup).Object.FindDescendant("OkButton")!);
            _w.Step(30);
            Assert.Equal(plate, back.SpriteName);
            // The details must be closed before the next pass can tap the second row in the list
            // beneath.
            finger.Tap(details.CloseButton.Object);
            _w.Step(30);
            Assert.False(_w.Popups.IsOpened(PopupType.RankingInfoPopup));
        }
    }
}
