using QMData;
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
        var beyond = _w.Dm.mWeaponData.GetCount();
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
        Assert.Equal("ItemBackground", slot.mUBackgroundButton!.NormalSprite);
    }
}
