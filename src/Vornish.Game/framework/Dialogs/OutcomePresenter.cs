using System.Text;
using QMDefine;
using QMTextLanguage;
using Vornish.Game.Features.Runes;
using Vornish.Game.Features.Weapons;

namespace QMPopup;

/// <summary>
/// What the player is told about a rule's outcome: the features' rules change the state and say
/// what happened, with the numbers; this turns that into the toasts, texts, sounds and dialogs the
/// game has always shown, in the same order. A screen that calls a rule hands its outcome here.
/// </summary>
public static partial class OutcomePresenter
{
    /// <summary>The stone names of the automatic disassembly's toast, by element.</summary>
    public static readonly string[] AttributeStoneNameKeys =
    [
        "FireAttStoneText", "WaterAttStoneText", "ThunderAttStoneText", "EarthAttStoneText",
        "DarkAttStoneText", "LightAttStoneText", "NeutralAttStoneText",
    ];

    private static PopupManager Popups => PopupManager.instance;

    private static void Toast(string text) => Popups.CreateToast(text, false);

    // a toast of the game's own doing, which the player did not ask for (a boss drop's fate)
    private static void NoticeToast(string text) => Popups.CreateNoticeToast(text, false);

    private static void Text(string text) => Popups.CreateTextPopup(text, false, PopupAddType.Overlap);

    // a text that replaces one of its kind already open
    private static void UniqueText(string text) => Popups.CreateTextPopup(text, true, PopupAddType.Overlap);

    // ---- boss drops and the automatic item management ----------------------------------------------------

    /// <summary>
    /// A lost drop says the inventory is full; the service's sale and disassembly say what they
    /// gave. A listed drop says nothing here (its banner is the run's). A lost drop's toast makes
    /// no new string: a boss of a full inventory falls every few seconds.
    /// </summary>
    public static void Show(BossDrop drop)
    {
        switch (drop.Kind)
        {
            case BossDropKind.Lost:
                NoticeToast(TextManager.GetText("InventoryIsFullText"));
                break;
            case BossDropKind.Sold:
                NoticeToast(TextManager.Format("ItemManageAutoSellNotiText", drop.Gold));
                break;
            case BossDropKind.Disassembled:
                // an element outside the seven has no name: the toast is empty
                NoticeToast((uint)drop.Element < (uint)AttributeStoneNameKeys.Length
                    ? TextManager.Format("ItemManageAutoDisassambleNotiText", TextManager.GetText(AttributeStoneNameKeys[(int)drop.Element]), drop.Stones)
                    : "");
                break;
        }
    }

    // ---- sales and disassemblies -------------------------------------------------------------------------

    /// <summary>The stone texts of a disassembly's result, by element (each takes the count as {0}).</summary>
    public static readonly string[] AttributeStoneGotTextKeys =
    [
        "Coupon_FireAttStoneText", "Coupon_WaterAttStoneText", "Coupon_ThunderAttStoneText", "Coupon_EarthAttStoneText",
        "Coupon_DarkAttStoneText", "Coupon_LightAttStoneText", "Coupon_NeutralAttStoneText",
    ];

    /// <summary>A sale of all of a grade tells the gold got.</summary>
    public static void Show(WeaponsSold sold) => UniqueText(TextManager.Format("SellAllGetGoldText", sold.Gold));

    /// <summary>A sale of all runes tells the gold got.</summary>
    public static void Show(RunesSold sold) => UniqueText(TextManager.Format("SellAllGetGoldText", sold.Gold));

    /// <summary>A disassembly of one weapon tells its stones (none named for an element outside the seven), then that they were got.</summary>
    public static void Show(WeaponDisassembled broken)
    {
        var got = TextManager.GetText("Common_Got");
        UniqueText((uint)broken.Element < (uint)AttributeStoneGotTextKeys.Length
            ? TextManager.Format(AttributeStoneGotTextKeys[(int)broken.Element], broken.Stones) + "\n" + got
            : got);
    }

    /// <summary>A disassembly of a batch tells the stones of each element it gave, a line each, then that they were got.</summary>
    public static void Show(WeaponsDisassembled broken)
    {
        var text = new StringBuilder();
        var counts = broken.Stones;
        for (var a = 0; a < counts.Length && a < AttributeStoneGotTextKeys.Length; a++)
        {
            if (counts[a] != 0)
            {
                text.Append(TextManager.Format(AttributeStoneGotTextKeys[a], counts[a])).Append('\n');
            }
        }
        text.Append(TextManager.GetText("Common_Got"));
        UniqueText(text.ToString());
    }
}
