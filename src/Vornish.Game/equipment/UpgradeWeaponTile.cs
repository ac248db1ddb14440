/*
 * Draws owned weapons as tappable tiles, singly or five to a row over a shared list. The static
 * Build methods create the sprites, labels and buttons once; later calls only rewrite names, texts
 * and visibility, so a tile can be given another weapon at any time. A row gets its list through
 * EnableInit and its position through Init, which leads to Refresh and from there to Setting or
 * Empty on its tiles. A tap travels from the tile's button through ClickItem to the handler in
 * Tapped.
 */
using QMPopup;
using QMSocial;
using Vornish.Engine;

namespace Vornish.Game.Equipment;

/// <summary>
/// The weapon tile of the upgrade popups: picture, stars, element, reinforcement, level and
/// durability of one owned weapon, a selection frame, and a tap handed to the popup with the
/// tile's object. The inventory's own tile takes its place once the inventory screens are in.
/// </summary>
public sealed class UpgradeWeaponTile : Component
{
    /// <summary>
    /// Build fills these parts in; on a tile added without it they are null, and Setting or Empty
    /// would throw.
    /// </summary>
    public Sprite UniversalBackground = null!;
    public QMButton mUBackgroundButton = null!;
    public Sprite UniversalSprite = null!;
    public SceneObject StarParent = null!;
    public Sprite StarSprite = null!;
    public Sprite AttributeSprite = null!;
    public QMLabel ReinforcementLabel = null!;
    public QMLabel LevelLabel = null!;
    public ProgressBar DurabilitySlider = null!;
    public SceneObject SelectRectSprite = null!;
    public SceneObject UsingObject = null!;

    /// <summary>The unique index of the weapon shown; -1 for an empty tile.</summary>
    public int mObjectIndex = -1;
    /// <summary>
    /// The owned weapon itself, not a snapshot: a later change to its stats shows only after
    /// another Setting. Null in an empty tile, together with index -1.
    /// </summary>
    public UniversalObject? mUO;

    /// <summary>What a tap runs, with the tile's object; nothing for a tile without it.</summary>
    public Action<SceneObject>? Tapped;

    /// <summary>
    /// Parts scale with the size and take the depths from depth to depth + 5, so overlapping
    /// widgets must stay outside that range. The tile comes back empty and without a tap handler.
    /// </summary>
    public static UpgradeWeaponTile Build(UiBuilder ui, string name, float size, int depth)
    {
        var back = ui.Sprite("ItemBackground", name).Size(size, size).Depth(depth);
        back.Object.AddComponent<HitBox>();
        var tile = back.Object.AddComponent<UpgradeWeaponTile>();
        tile.UniversalBackground = back;
        tile.mUBackgroundButton = back.Object.AddComponent<QMButton>();
        // The button is bound to ClickItem, which reads Tapped at the moment of the tap, so the
        // handler may be assigned after Build or replaced later.
        tile.mUBackgroundButton.AddClick(tile.ClickItem);
        back.Object.AddComponent<ScrollDrag>();
        var b = UiBuilder.Under(back.Object);
        tile.UniversalSprite = b.Sprite("ItemBackground", "UniversalSprite").Size(size - 16, size - 16).Depth(depth + 1);
        tile.StarParent = b.Object("StarParent");
        tile.StarSprite = UiBuilder.Under(tile.StarParent).Sprite("star1", "StarSprite").Size(size, size).Depth(depth + 2);
        tile.AttributeSprite = b.Sprite("ui_main_47", "AttributeSprite").Size(size * 0.27f, size * 0.27f).At(size * 0.34f, size * 0.34f).Depth(depth + 3);
        tile.ReinforcementLabel = RankingLayout.Label(b, "ReinforcementLabel", "", (int)(size * 0.2f), PopupKit.TitleColor, size * 0.5f, size * 0.22f,
            depth + 3, size * 0.45f, -size * 0.22f, Pivot.Right);
        tile.LevelLabel = RankingLayout.Label(b, "LevelLabel", "", (int)(size * 0.17f), PopupKit.TextColor, size * 0.6f, size * 0.2f,
            depth + 3, -size * 0.45f, size * 0.36f, Pivot.Left);
        tile.DurabilitySlider = b.ProgressBar("kit_bar_frame", "kit_bar_fill_green", size - 20, 10, "DurabilitySlider").At(0, -size * 0.42f).Depth(depth + 3)
            .Object.GetComponent<ProgressBar>()!;
        tile.UsingObject = b.Sprite("kit_mark_equipped", "UsingObject").Size(size * 0.3f, size * 0.3f).At(-size * 0.34f, -size * 0.3f).Depth(depth + 4).Active(false).Object;
        tile.SelectRectSprite = b.Sprite("kit_slot_select", "SelectRectSprite").Sliced().Size(size, size).Depth(depth + 5).Active(false).Object;
        tile.Empty();
        return tile;
    }

    /// <summary>Draws the owned weapon of a unique index, or an empty tile when there is none.</summary>
    public void ItemSetting(int index, bool isUse)
    {
        _ = isUse;
        mObjectIndex = index;
        if (DataManager.instance.GetInventoryItem(index) is { } uo)
        {
            Setting(uo);
        }
        else
        {
            Empty();
        }
    }

    /// <summary>
    /// Turns on again what Empty hid, since the same tile may go from empty to filled.
    /// </summary>
    public void Setting(UniversalObject uo)
    {
        mUO = uo;
        mObjectIndex = uo.UniversalIndex;
        var s = uo.stat;
        UniversalSprite.Object.SetActive(true);
        UniversalSprite.SpriteName = uo.SpriteName;
        Util.PerfectRectSetting(StarSprite, UniversalSprite, 0.05f);
        StarParent.SetActive(true);
        // A legend weapon of grade 5 gets "ui_legend_star5" at level 30 and "ui_transcend5" at 31;
        // any other weapon of that grade gets "star5".
        StarSprite.SpriteName = (s.mLegendFlag ? s.sLevel <= 30 ? "ui_legend_star" : "ui_transcend" : "star") + WeaponUpgrade.Plain(s.sGrade);
        DurabilitySlider.Object.SetActive(true);
        // The cast keeps the division from truncating: 45 of 60 gives 0.75. A maximum of zero
        // gives an empty bar instead of a division by zero.
        DurabilitySlider.Value = s.sDurabilityMax > 0 ? Math.Clamp(s.sDurability / (float)s.sDurabilityMax, 0f, 1f) : 0f;
        LevelLabel.Object.SetActive(true);
        // Level 29 reads "LV.29" and 30 reads "Max"; a legend weapon at 34 reads "Max+4", while
        // others above 30 stay at "Max".
        LevelLabel.ForceText(s.sLevel >= 30 ? s.mLegendFlag && s.sLevel > 30 ? "Max+" + WeaponUpgrade.Plain(s.sLevel - 30) : "Max" : "LV." + WeaponUpgrade.Plain(s.sLevel));
        UsingObject.SetActive(s.mUseFlag);
        AttributeSprite.Object.SetActive(true);
        if (RankingInfoCell.GetAttributeName(s.mAttributeType) is { Length: > 0 } icon)
        {
            AttributeSprite.SpriteName = icon;
        }
        ShowReinforcement(s.sReinforcement, s.sMaxReinforcement);
        var background = s.mLegendFlag && s.sLevel > 30 ? "ui_transcend1" : "ItemBackground";
        UniversalBackground.SpriteName = background;
        mUBackgroundButton.NormalSprite = background;
        // The frame follows the weapon's own flag, so a selection survives a redraw and moves with
        // the weapon to another tile.
        SelectRectSprite.SetActive(uo.mSelectItem);
    }

    /// <summary>"+N", red at the maximum, hidden at +0.</summary>
    public void ShowReinforcement(int reinforcement, int max)
    {
        ReinforcementLabel.Object.SetActive(reinforcement != 0);
        var text = "+" + WeaponUpgrade.Plain(reinforcement);
        // The colour is markup inside the text: 10 of 10 becomes "[FF5555]+10[-]", 7 of 10 stays
        // "+7".
        ReinforcementLabel.ForceText(reinforcement == max ? "[FF5555]" + text + "[-]" : text);
    }

    /// <summary>
    /// Tapped is kept, so the tile works again after the next Setting.
    /// </summary>
    public void Empty()
    {
        UniversalSprite.Object.SetActive(false);
        DurabilitySlider.Object.SetActive(false);
        LevelLabel.Object.SetActive(false);
        UsingObject.SetActive(false);
        ReinforcementLabel.Object.SetActive(false);
        AttributeSprite.Object.SetActive(false);
        StarParent.SetActive(false);
        SelectRectSprite.SetActive(false);
        UniversalBackground.SpriteName = "ItemBackground";
        mUBackgroundButton.NormalSprite = "ItemBackground";
        mObjectIndex = -1;
        mUO = null;
    }

    /// <summary>
    /// Changes the frame alone; mSelectItem stays as it was, and the next Setting draws from that
    /// flag again.
    /// </summary>
    public void SelectItemRect(bool flag) => SelectRectSprite.SetActive(flag);

    /// <summary>
    /// An empty tile reports its taps too, so a handler has to expect a null mUO.
    /// </summary>
    public void ClickItem() => Tapped?.Invoke(Object);
}

/// <summary>A row of five tiles over a popup's weapon list: row k shows entries 5k to 5k + 4.</summary>
public sealed class UpgradeWeaponRow : Component
{
    public UpgradeWeaponTile[] EquipmentObjects = [];
    public int mCellIndex;
    /// <summary>
    /// The caller's list, not a copy: entries added or removed there appear at the next Refresh.
    /// </summary>
    public IReadOnlyList<UniversalObject> vInventoryItemList = [];

    /// <summary>
    /// The five tiles share one handler, which tells them apart by the object it receives. They
    /// stay empty until Init draws them.
    /// </summary>
    public static UpgradeWeaponRow Build(UiBuilder ui, string name, float width, float height, int depth, Action<SceneObject> tapped)
    {
        var w = ui.Widget(name, width, height);
        var row = w.Object.AddComponent<UpgradeWeaponRow>();
        var b = UiBuilder.Under(w.Object);
        // A row 600 wide and 130 high gives min(120, 130) - 10 = 110, which leaves a gap of 10
        // between neighbours.
        var size = Math.Min(width / 5f, height) - 10;
        row.EquipmentObjects = new UpgradeWeaponTile[5];
        for (var i = 0; i < 5; i++)
        {
            var tile = UpgradeWeaponTile.Build(b, "InventoryObject" + i, size, depth);
            // Centres the tiles in five equal columns: at width 600 they stand at -240, -120, 0,
            // 120 and 240.
            tile.Object.At(-width / 2 + width / 10 * (2 * i + 1), 0);
            tile.Tapped = tapped;
            row.EquipmentObjects[i] = tile;
        }
        return row;
    }

    /// <summary>
    /// Only stores the list; nothing is redrawn until Init or Refresh, so it belongs before them.
    /// </summary>
    public void EnableInit(IReadOnlyList<UniversalObject> list) => vInventoryItemList = list;

    public void Init(int cellIndex)
    {
        mCellIndex = cellIndex;
        Refresh();
    }

    public void Refresh()
    {
        for (var i = 0; i < EquipmentObjects.Length; i++)
        {
            // With 12 entries, row 2 fills two tiles (10 and 11) and empties the other three; a
            // negative row number empties all five.
            var e = 5 * mCellIndex + i;
            if (e >= 0 && e < vInventoryItemList.Count)
            {
                EquipmentObjects[i].Setting(vInventoryItemList[e]);
            }
            else
            {
                EquipmentObjects[i].Empty();
            }
        }
    }

    /// <summary>
    /// Hides the frames without touching the weapons' mSelectItem, so a Refresh brings back the
    /// frame of a weapon still flagged.
    /// </summary>
    public void UnSelect()
    {
        foreach (var tile in EquipmentObjects)
        {
            tile.SelectItemRect(false);
        }
    }
}
