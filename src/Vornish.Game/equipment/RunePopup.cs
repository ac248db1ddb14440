using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// What the rune popups share: the usual opening (the dialog's scale and fade), the player state,
/// the close handler the back key runs, and the gold and magic-stone counters, which follow the
/// wallet while the popup is shown.
/// </summary>
public abstract class RunePopup : PopupBase
{
    public DataManager? DM;
    public QMButton? CloseButton;
    public QMLabel? GoldLabel;
    public QMLabel? CashLabel;
    public long mInventoryGold = -1;
    public int mInventoryCash = -1;

    protected DataManager Dm => DM ??= DataManager.instance;

    /// <summary>Whether the popup installs its close handler for the back key.</summary>
    protected virtual bool HasCloseHandler => true;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        if (HasCloseHandler)
        {
            DeleteDelegate = DeleteMethod;
        }
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
    }

    /// <summary>The close handler: closes the popup.</summary>
    public virtual void DeleteMethod() => ClosePopup();

    public void ClickClosePopup() => DeleteMethod();

    private TopPopupListening? _wallet;

    /// <summary>While shown, the counters follow the wallet, redrawn while this popup is the top one.</summary>
    public override void EnablePopup()
    {
        var wallet = Dm.Wallet;
        _wallet ??= new TopPopupListening(this, FollowWallet);
        _wallet.Stop();
        _wallet.To(wallet.Gold);
        _wallet.To(wallet.Cash);
    }

    public override void DisablePopup() => _wallet?.Stop();

    /// <summary>A change that came while another popup lay on top is shown once this one is on top again.</summary>
    public override void LateUpdatePopup() => _wallet?.Step();

    /// <summary>Each counter rewritten only when its value changed.</summary>
    protected void FollowWallet()
    {
        var dm = Dm;
        if (GoldLabel is not null)
        {
            WalletLabel.Follow(GoldLabel, dm.sGold, ref mInventoryGold);
        }
        if (CashLabel is not null)
        {
            WalletLabel.Follow(CashLabel, dm.sCash, ref mInventoryCash);
        }
    }

    /// <summary>The rune ability line of a rune into a label; an ability outside its shape's range leaves the label as it is.</summary>
    protected static void WriteAbility(QMLabel label, RuneItem? rune)
    {
        if (RuneAbilityLine.Text(rune) is { } text)
        {
            label.ForceText(text);
        }
    }

    /// <summary>The name of a rune: its shape's name with its level as shown ("+1" for level 0).</summary>
    public static string RuneName(RuneItem rune) => QMTextLanguage.TextManager.Format(RuneNameKey(rune.eRuneType), rune.nRuneReinforce + 1);

    private static readonly string[] s_nameKeys =
    [
        "RuneName_TriangleText", "RuneName_RectangleText", "RuneName_PentagonText",
        "RuneName_HexagonText", "RuneName_CircleText", "RuneName_StarText",
    ];

    public static string RuneNameKey(QMDefine.RuneType shape) => (uint)shape < (uint)s_nameKeys.Length ? s_nameKeys[(int)shape] : s_nameKeys[0];
}

/// <summary>A rune popup over the recycled rune list.</summary>
public abstract class RuneListPopup : RunePopup
{
    public RuneList mList = null!;

    public RuneInvenCell[] vCellList => mList.Cells;

    public int mCellNowIndex => mList.CellNowIndex;

    public int mListMaxValue => mList.ListMaxValue;

    public System.Numerics.Vector2 mCellSize => mList.CellSize;

    private readonly Listening _refresh = new();

    /// <summary>
    /// While shown, a list of the rune inventory (<see cref="FollowsSales"/>) redraws when a sale
    /// asks the rune lists to; the first list that redraws lowers the ask.
    /// </summary>
    public override void EnablePopup()
    {
        base.EnablePopup();
        mList.RaisePanel(this);
        _refresh.Stop();
        if (FollowsSales)
        {
            _refresh.To(Dm.Runes.Refresh, _ => RedrawAsked());
        }
    }

    public override void DisablePopup()
    {
        base.DisablePopup();
        _refresh.Stop();
    }

    /// <summary>Whether the list shows the rune inventory itself, so that a sale redraws it.</summary>
    protected virtual bool FollowsSales => false;

    /// <summary>Redraws the whole list as it opens (after a sale).</summary>
    protected virtual void RedrawList()
    {
    }

    private void RedrawAsked()
    {
        var runes = Dm.Runes;
        if (runes.Refresh.Value)
        {
            runes.Refresh.Value = false;
            RedrawList();
        }
    }
}

/// <summary>The pictures of the sort buttons: the one pressed last and the others.</summary>
public static class RuneSortSprites
{
    public const string On = "ui_inven_4";
    public const string Off = "ui_inven_5";

    /// <summary>The level and shape sort buttons at <paramref name="y"/>, the level one lit.</summary>
    public static void Buttons(UiBuilder f, float y, int depth, Action level, Action shape, out Sprite[] sprites, out QMButton[] buttons)
    {
        var a = LayoutKit.Button(f, On, "GradeSortButton", "InventorySortLevelText", 150, 64, depth, 110, y, level, captionSize: 24);
        var b = LayoutKit.Button(f, Off, "TypeSortButton", "RuneSortShapeText", 150, 64, depth, 270, y, shape, captionSize: 24);
        sprites = [a.Object.GetComponent<Sprite>()!, b.Object.GetComponent<Sprite>()!];
        buttons = [a, b];
    }

    /// <summary>Button <paramref name="index"/> gets the lit picture (as sprite and normal sprite), the others the plain one.</summary>
    public static void Light(Sprite[] sprites, QMButton[] buttons, int index)
    {
        for (var i = 0; i < sprites.Length && i < buttons.Length; i++)
        {
            var name = i == index ? On : Off;
            sprites[i].SpriteName = name;
            buttons[i].NormalSprite = name;
        }
    }
}
