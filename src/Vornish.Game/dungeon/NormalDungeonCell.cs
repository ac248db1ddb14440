/*
 * Draws one dungeon's card in two stages. Build creates the sprites, labels and lock cover once
 * and stores them in the cell's fields; Setting then fills them from DataManager and may be called
 * again whenever the state changes. Setting writes the lock text first, then looks up the
 * dungeon's data and takes either the locked path, with default portraits and no weapons, or the
 * open path, which reads heroes from DataManager and weapons from the run's equipment slots.
 * Per-slot arrays share one index, the party slot 0 to 4.
 */
using System.Text;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>The card of one normal dungeon in the dungeon popup: its party (heroes and weapons), its floor and party level, or its lock.</summary>
public sealed partial class NormalDungeonCell : Component
{
    /// <summary>
    /// Build fills these arrays; Setting accepts null entries and skips them.
    /// </summary>
    public Sprite?[] HeroSprites = new Sprite?[5];
    public Sprite?[] HeroGradeSprites = new Sprite?[5];
    public Sprite?[] AttributeSprites = new Sprite?[5];
    public Sprite?[] ItemSprites = new Sprite?[5];
    public Sprite?[] ItemBackgroundSprites = new Sprite?[5];
    public Sprite?[] GradeSprites = new Sprite?[5];
    public SceneObject?[] ItemLockObject = new SceneObject?[5];
    public QMLabel? DungeonInfoLabel;
    public SceneObject? LockSprite;
    public QMLabel? LockLabel;
    public QMLabel? TitleLabel;
    public QMLabel? GoButtonLabel;
    /// <summary>
    /// Null when no run is registered under the kind; each slot of an open dungeon is then drawn
    /// without a weapon.
    /// </summary>
    public DungeonObject? mDO;
    public DungeonType mIndex;
    public StringBuilder stringBuilder = new();
    /// <summary>
    /// Set once the lock text is written. From then on only a change of language rewrites it, so a
    /// card has to keep the dungeon index it was first drawn with, or it would show the other
    /// dungeon's conditions.
    /// </summary>
    public bool mInitFlag;
    public StringBuilder LockSB = new();

    // the language the lock text was written in: the dungeon popup outlives a change of language
    private QMCountryCode mLockLanguage = QMCountryCode.None;

    /// <summary>
    /// Indexed by dungeon number, both for the card's own title and for naming the earlier dungeons
    /// in the lock text.
    /// </summary>
    private static readonly string[] s_titleKeys =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    /// <summary>Draws the card of normal dungeon <paramref name="DungeonIndex"/> (0-4).</summary>
    public void Setting(int DungeonIndex)
    {
        var dm = DataManager.instance;
        mIndex = (DungeonType)DungeonIndex;
        if (!mInitFlag || mLockLanguage != TextManager.Language)
        {
            mInitFlag = true;
            mLockLanguage = TextManager.Language;
            LockSB.Clear();
            // One line per earlier dungeon, with the value this dungeon asks of it. Index 2 writes
            // two lines, from conditions [2, 0] and [2, 1], and then the closing line below; index
            // 0 writes nothing at all.
            for (var j = 0; j < DungeonIndex && j < 4; j++)
            {
                LockSB.Append(TextManager.Format("DungeonOpenText1", TextManager.GetText(s_titleKeys[j]), Common.DungeonOpenCondition[DungeonIndex, j])).Append('\n');
            }
            if (DungeonIndex > 0)
            {
                LockSB.Append(TextManager.GetText("DungeonOpenText2"));
            }
            LockLabel?.ForceText(LockSB.ToString());
        }
        mDO = dm.Run(mIndex);
        // Without data for the kind the card stays as it was last drawn, apart from the lock text
        // and mDO, which are already updated.
        if (!dm.vDungeonDataList.TryGetValue(mIndex, out var d))
        {
            return;
        }
        LockSprite?.SetActive(!d.mUnlockFlag);
        // A locked dungeon still gets each slot reset, since the card may have shown a party
        // before.
        if (!d.mUnlockFlag)
        {
            DungeonInfoLabel?.Object.SetActive(false);
            for (var i = 0; i < 5; i++)
            {
                // Portrait names count from 1 across the dungeons, five to each: dungeon 1, slot 0
                // is "6". Build starts the portraits with the same names.
                SetSprite(HeroSprites[i], DecimalNames.Get(DungeonIndex * 5 + i + 1));
                SetSprite(HeroGradeSprites[i], "star1");
                NoWeapon(i);
                ItemLockObject[i]?.SetActive(true);
            }
            return;
        }
        DungeonInfoLabel?.Object.SetActive(true);
        // The two values go into the label's text in this order: floor first, then party level.
        DungeonInfoLabel?.SetText([DecimalNames.Get(d.sDungeonLevel), DecimalNames.Get(d.mPartyLevel)]);
        for (var i = 0; i < 5; i++)
        {
            // Hero indexes count from 0, unlike the portrait names above: dungeon 2, slot 3 is
            // hero 13.
            var hero = DungeonIndex * 5 + i;
            SetSprite(HeroSprites[i], dm.GetHeroJobSpriteName(hero, 0));
            SetSprite(HeroGradeSprites[i], dm.GetHeroJobGradeSpriteName(hero, 0));
            // open as the dungeon and the hero house see it: by its flag or by the best floor (the
            // flag is set only once the inventory panel has shown the slot)
            ItemLockObject[i]?.SetActive(!DataManager.IsEquipSlotOpen(d, i));
            var slot = mDO?.mDungeonEquipObjects[i];
            // The slot counts as empty when the saved index is -1, when there is no run, or when
            // the run's slot holds no weapon object. Past this test both slot and uo are known to
            // be non-null, which the lines below rely on.
            if (d.mUseEquipIndex[i] == -1 || slot?.mUO is not { } uo)
            {
                NoWeapon(i);
                continue;
            }
            var s = uo.stat;
            if (ItemSprites[i] is { } item)
            {
                item.Object.SetActive(true);
                item.SpriteName = uo.SpriteName;
                if (GradeSprites[i] is { } grade)
                {
                    Util.PerfectRectSetting(grade, item, 0.05f);
                }
            }
            if (AttributeSprites[i] is { } attribute)
            {
                attribute.Object.SetActive(true);
                // The icon the run's slot already shows comes first; the one looked up from the
                // weapon's attribute is used only when the slot has no sprite or no name.
                attribute.SpriteName = slot.AttributeSprite?.SpriteName ?? WeaponLook.AttributeIcon(s.mAttributeType) ?? "";
            }
            if (GradeSprites[i] is { } star)
            {
                // An earlier call may have hidden this frame through NoWeapon, so it is switched
                // on again, like the item and the attribute icon.
                star.Object.SetActive(true);
                star.SpriteName = WeaponLook.StarsOf(s) ?? "star1";
            }
            // Both conditions are needed: a legend weapon at level 30 still has the ordinary
            // background, and the other one begins at level 31.
            SetSprite(ItemBackgroundSprites[i], s.mLegendFlag && s.sLevel > 30 ? WeaponLook.TranscendBackground : WeaponLook.Background);
        }
    }

    /// <summary>
    /// Hides the weapon's picture, attribute icon and star frame of one slot and puts the plain
    /// tile back. The hero portrait and the slot's lock are left to the caller.
    /// </summary>
    private void NoWeapon(int i)
    {
        ItemSprites[i]?.Object.SetActive(false);
        AttributeSprites[i]?.Object.SetActive(false);
        GradeSprites[i]?.Object.SetActive(false);
        SetSprite(ItemBackgroundSprites[i], "ItemBackground");
    }

    private static void SetSprite(Sprite? sprite, string name)
    {
        if (sprite is not null)
        {
            sprite.SpriteName = name;
        }
    }

    /// <summary>
    /// A card: the dungeon's title and its go button at the top, its floor and party level, and the
    /// five party slots (hero portrait over the weapon tile), under a lock cover while it is locked.
    /// </summary>
    public static NormalDungeonCell Build(UiBuilder ui, int index, float width, float height, Action go)
    {
        // Built centred on its own origin, so the offsets below run from -width / 2 to width / 2
        // and from -height / 2 to height / 2.
        var back = ui.Sprite("kit_panel_parchment", "NormalDungeonCell" + DecimalNames.Get(index)).Sliced().Size(width, height).Depth(2);
        // the whole card takes the finger, so the list is dragged from anywhere on it
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var cell = back.Object.AddComponent<NormalDungeonCell>();
        var c = UiBuilder.Under(back.Object);
        var top = height / 2 - 36;
        cell.TitleLabel = LayoutKit.Label(c, "TitleLabel", s_titleKeys[index], 30, LayoutKit.TitleColor, 360, 44, 3, -width / 2 + 30, top, Pivot.Left);
        var button = LayoutKit.Button(c, "kit_button_yellow", "GoButton", "DungeonCellGoText", 140, 62, 3, width / 2 - 90, top, go, drag: true);
        // The button's caption is found by its object name; GoButtonLabel stays null if there is
        // no such child.
        cell.GoButtonLabel = button.Object.FindDescendant("Label")?.GetComponent<QMLabel>();
        cell.DungeonInfoLabel = LayoutKit.Label(c, "DungeonInfoLabel", "DungeonCellInfoText", 22, LayoutKit.TextColor, 420, 32, 3, -width / 2 + 30, top - 40, Pivot.Left);
        for (var i = 0; i < 5; i++)
        {
            // Spreads five slots evenly with 72 left at each side: a width of 640 gives -248,
            // -124, 0, 124 and 248.
            var x = -width / 2 + 72 + i * (width - 144) / 4;
            var slot = UiBuilder.Under(c.Object("Slot" + DecimalNames.Get(i)).At(x, -30));
            // Depths rise from tile to star frame, weapon, attribute icon and lock, 3 to 7, so
            // each is drawn over the one before.
            cell.ItemBackgroundSprites[i] = slot.Sprite("ItemBackground", "ItemBackground").Sliced().Size(100, 100).At(0, -30).Depth(3);
            cell.GradeSprites[i] = slot.Sprite("star1", "GradeSprite").Sliced().Size(100, 100).At(0, -30).Depth(4);
            cell.ItemSprites[i] = slot.Sprite("ItemBackground", "ItemSprite").Size(84, 84).At(0, -30).Depth(5);
            cell.AttributeSprites[i] = slot.Sprite("ui_main_25", "AttributeSprite").Size(26, 26).At(-34, 4).Depth(6);
            cell.ItemLockObject[i] = slot.Sprite("kit_lock", "ItemLockObject").Size(34, 40).At(0, -30).Depth(7).Object;
            cell.HeroSprites[i] = slot.Sprite(DecimalNames.Get(index * 5 + i + 1), "HeroSprite").Atlas("Hero").Size(64, 64).At(0, 46).Depth(3);
            // the job's grade frame round the portrait, as the hero house draws it
            cell.HeroGradeSprites[i] = slot.Sprite("star1", "HeroGradeSprite").Sliced(fillCenter: false).Size(72, 72).At(0, 46).Depth(4);
        }
        // Depth 10 puts the cover above everything on the card, which ends at 7, and its icon and
        // text go at 11. The cover starts hidden, and Setting shows it while the dungeon's unlock
        // flag is off.
        var cover = c.Sprite("kit_dim", "LockSprite").Sliced().Size(width, height).Depth(10).Alpha(0.85f);
        cell.LockSprite = cover.Object;
        var l = UiBuilder.Under(cover.Object);
        l.Sprite("kit_lock", "LockIcon").Size(64, 64).At(0, 50).Depth(11);
        cell.LockLabel = LayoutKit.Label(l, "LockLabel", "", 22, LayoutKit.TextColor, width - 60, height - 100, 11, 0, -40);
        cover.Object.SetActive(false);
        return cell;
    }
}
