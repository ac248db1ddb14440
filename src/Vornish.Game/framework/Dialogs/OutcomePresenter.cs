using QMDefine;
using QMTextLanguage;
using Vornish.Game.Weapons;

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

    private static void Text(string text) => Popups.CreateTextPopup(text, false, PopupAddType.Overlap);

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
                Toast(TextManager.GetText("InventoryIsFullText"));
                break;
            case BossDropKind.Sold:
                Toast(TextManager.Format("ItemManageAutoSellNotiText", drop.Gold));
                break;
            case BossDropKind.Disassembled:
                // an element outside the seven has no name: the toast is empty
                Toast((uint)drop.Element < (uint)AttributeStoneNameKeys.Length
                    ? TextManager.Format("ItemManageAutoDisassambleNotiText", TextManager.GetText(AttributeStoneNameKeys[(int)drop.Element]), drop.Stones)
                    : "");
                break;
        }
    }
}
