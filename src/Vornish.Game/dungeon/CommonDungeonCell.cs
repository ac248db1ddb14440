using System.Text;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>One stage row of a weekly dungeon's or the treasure dungeon's list in the dungeon popup.</summary>
public sealed partial class CommonDungeonCell : Component
{
    public QMLabel? TitleLabel;
    public SceneObject? CellTrans;
    public Sprite? CellBackground;
    public Sprite?[] TicketSprites = [];
    public QMLabel? TicketCostLabel;
    public StringBuilder sb = new();

    /// <summary>The stage shown, from 1.</summary>
    public int mCellIndex;
    public DungeonType mDungeonType;

    private static readonly (string Key, string Color)[] s_titles =
    [
        ("FireDungeonTitleText", "FF3E1F"), ("WaterDungeonTitleText", "068DFF"), ("ThunderDungeonTitleText", "FFCC3A"),
        ("EarthDungeonTitleText", "29F321"), ("DarkDungeonTitleText", "7D54F6"), ("LightDungeonTitleText", "C2D1D5"),
        ("NoneDungeonTitleText", "696C6D"), ("TreasureDungeonTitleText", "696C6D"),
    ];

    /// <summary>Shows stage <paramref name="index"/> of a kind: the kind's title and the number, in the kind's colour.</summary>
    public void Setting(int index, DungeonType dType)
    {
        mCellIndex = index;
        mDungeonType = dType;
        var k = dType - DungeonType.FireDungeon;
        sb.Clear();
        if ((uint)k < (uint)s_titles.Length)
        {
            sb.Append(TextManager.GetText(s_titles[k].Key));
        }
        sb.Append(' ').Append(DecimalNames.Get(index));
        TitleLabel?.ForceText(sb.ToString());
        if ((uint)k < (uint)s_titles.Length)
        {
            TitleLabel?.SetForceColor(s_titles[k].Color);
        }
        // one row serves both lists: the ticket of the list's kind
        foreach (var ticket in TicketSprites)
        {
            if (ticket is not null)
            {
                ticket.SpriteName = dType == DungeonType.TreasureDungeon ? "ui_icon_ticket_treasure" : "ui_icon_ticket_special";
            }
        }
    }

    /// <summary>Opens the deck of the kind for this stage.</summary>
    public void ClickJoinDungeon()
    {
        var dm = DataManager.instance;
        dm.mWeeklySelectFloor = mCellIndex;
        var deck = DataManager.DeckOfDungeon(mDungeonType);
        if (mDungeonType == DungeonType.TreasureDungeon)
        {
            dm.mTreasureSelectFloor = mCellIndex;
        }
        if (deck == DeckType.None)
        {
            return;
        }
        PopupManager.Open<SelectDeckPopup>(PopupType.SelectDeckPopup)?.Setting(deck, mDungeonType);
    }

    /// <summary>A row: its background, the title, the ticket price and the go button.</summary>
    public static CommonDungeonCell Build(UiBuilder ui, string name, float width, float height)
    {
        var back = ui.Sprite("ui_daily_4", name).Sliced().Size(width, height).Depth(2);
        var cell = back.Object.AddComponent<CommonDungeonCell>();
        cell.CellTrans = back.Object;
        cell.CellBackground = back;
        // the whole row takes the finger, so the list is dragged from anywhere on it
        back.Object.AddComponent<HitBox>();
        back.Object.AddComponent<ScrollDrag>();
        var c = UiBuilder.Under(back.Object);
        cell.TitleLabel = LayoutKit.Label(c, "TitleLabel", "", 30, LayoutKit.TextColor, 380, 50, 3, -width / 2 + 40, 0, Pivot.Left);
        cell.TicketSprites = [c.Sprite("ui_icon_ticket_special", "TicketSprite").Size(40, 40).At(110, 0).Depth(3)];
        cell.TicketCostLabel = LayoutKit.Label(c, "TicketCostLabel", "", 26, LayoutKit.TitleColor, 60, 40, 3, 160, 0);
        cell.TicketCostLabel.GetUILabel().Text = "-5";
        LayoutKit.Button(c, "kit_button_yellow", "GoButton", "DungeonCellGoText", 130, 70, 3, width / 2 - 85, 0, cell.ClickJoinDungeon, drag: true);
        return cell;
    }
}
