/*
 * Checks what a player picks up in a dungeon: gift boxes, and the banner that announces a dropped
 * weapon. A box moves, then waits for a touch, and is switched off once it is collected or its
 * wait runs out; what it gave is read from DataManager. The kind of gift is fixed by refilling the
 * box's draw table, but the amounts stay random and are checked as ranges. The world runs at 0.1 s
 * a frame, so ten frames make one second.
 */
using QMDefine;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Town.ItemGot;

namespace Vornish.Game.Tests.Framework;

public sealed class ItemGotTests : IDisposable
{
    private readonly FrameworkWorld _t = new(dt: 0.1f);
    private readonly SceneObject _root;

    public ItemGotTests() => _root = UiRoot.Create(_t.World);

    public void Dispose() => _t.Dispose();

    private Finger F => new(_t.World, () => _t.Step());

    // the box flies for a second, then waits where it landed for the tap
    private void Landed(GiftObject gift)
    {
        // Eleven frames are 1.1 s, one frame more than the flight takes.
        _t.Step(11);
        Assert.Equal(GiftObject.GiftState.TouchWait, gift.mGiftState);
    }

    private GiftObject Box(DungeonType type, GiftType only)
    {
        var dungeon = _t.World.CreateObject("Dungeon").AddComponent<DungeonObject>();
        dungeon.mDungeonType = type;
        var gift = GiftObject.Create(_root, dungeon);
        gift.Init(1, 10);
        _t.Step(); // its first frame fills the draw table
        Assert.Equal(100, gift.vGiftList.Count);
        // With a hundred entries each one is a hundredth of the draw, so gold comes up 78 times in
        // 100.
        Assert.Equal(78, gift.vGiftList.Count(g => g == GiftType.Gold));
        // Replaced only after that first frame, which would otherwise fill the table over it. With
        // all entries alike the draw can give only the wanted kind.
        gift.vGiftList = Enumerable.Repeat(only, 100).ToList();
        return gift;
    }

    [Fact]
    public void A_third_of_the_gold_is_the_box_s_unit_and_a_gold_gift_gives_three_to_five_of_it()
    {
        var gift = Box(DungeonType.NormalDungeon1, GiftType.Gold);
        // The box was set up with 10, and a third of that in whole numbers is 3; three, four or
        // five units then make 9, 12 or 15.
        Assert.Equal(3, gift.mGold);
        Assert.Equal(GiftObject.GiftState.Move, gift.mGiftState);
        Landed(gift);
        // a quick double tap: the second lands where the box was, gone by then
        F.DoubleTap(gift.Object);
        Assert.Contains(DataManager.instance.sGold, new long[] { 9, 12, 15 });
        Assert.False(gift.Object.ActiveSelf);
    }

    [Fact]
    public void A_second_magic_stone_within_90_seconds_of_play_turns_to_gold()
    {
        var dm = DataManager.instance;
        dm.sTotalPlayLongTime = 1000;
        var gift = Box(DungeonType.NormalDungeon2, GiftType.MagicStone);
        Landed(gift);
        F.Tap(gift.Object);
        Assert.InRange(dm.sCash, 2, 7);
        Assert.Equal(1000, dm.sGiftMagicStoneTimeBackup);

        // 89 seconds after the stored 1000, so still within the 90. The gift turns to gold by the
        // same rule: a third of 30 is 10, and three to five of those give 30 to 50.
        dm.sTotalPlayLongTime = 1089;
        var cash = dm.sCash;
        gift.Init(1, 30);
        Landed(gift);
        F.Tap(gift.Object);
        Assert.Equal(cash, dm.sCash);
        Assert.InRange(dm.sGold, 30, 50);
    }

    [Fact]
    public void Boxes_collect_themselves_only_in_normal_dungeons_with_the_buff_and_wait_ten_seconds_otherwise()
    {
        var dm = DataManager.instance;
        dm.mAutoGetFlag = true;
        // The buff is on in both dungeons, so only the kind of dungeon can explain why one box
        // collects itself and the other waits.
        foreach (var type in new[] { DungeonType.NormalDungeon1, DungeonType.GoldDungeon })
        {
            dm.vBuffData[type] = new Dictionary<BuffType, BuffData> { [BuffType.AutoGetBox] = new() { bUseFlag = true } };
        }
        var special = Box(DungeonType.GoldDungeon, GiftType.AttributeStone);
        var normal = Box(DungeonType.NormalDungeon1, GiftType.AttributeStone);
        _t.Step(11);
        Assert.Equal(GiftObject.GiftState.TouchWait, special.mGiftState);
        Assert.False(normal.Object.ActiveSelf);
        Assert.InRange(dm.vAttributeStone.Values.Sum(), 5, 9);
        Assert.True(special.Object.ActiveSelf);
        _t.Step(100);
        Assert.False(special.Object.ActiveSelf);
        // Each box is worth 5 to 9 stones, so two collected boxes would give at least 10; a sum
        // still in this range shows that the one that ran out gave nothing.
        Assert.InRange(dm.vAttributeStone.Values.Sum(), 5, 9);
    }

    [Fact]
    public void The_banner_shows_a_dropped_weapon_for_two_seconds_and_a_new_drop_restarts_it()
    {
        DataManager.instance.vItemList.Add(new UniversalObject { UniversalIndex = 7, SpriteName = "weapon_sword_3_1" });
        var banner = GetItemObject.Create(_root);
        banner.PlayGetItem(99);
        Assert.False(banner.Object.ActiveSelf); // no such weapon

        banner.PlayGetItem(7);
        Assert.True(banner.Object.ActiveSelf);
        Assert.Equal("weapon_sword_3_1", banner.WeaponSprite!.SpriteName);
        var frame = banner.BasicRect!;
        // The icon is fitted to nine tenths of the frame, and the extra pixel allows for rounding.
        Assert.True(banner.WeaponSprite.Width <= frame.Width * 0.9f + 1 && banner.WeaponSprite.Height <= frame.Height * 0.9f + 1);
        Assert.True(banner.mBackgroundTS!.Enabled);
        _t.Step(15);
        banner.PlayGetItem(7);
        // Now 3 s after the first showing but only 1.5 s after the second, so the banner stays up
        // only if the second call restarted its two seconds. Six more frames make 2.1 s and it is
        // gone.
        _t.Step(15);
        Assert.True(banner.Object.ActiveSelf);
        _t.Step(6);
        Assert.False(banner.Object.ActiveSelf);
    }
}
