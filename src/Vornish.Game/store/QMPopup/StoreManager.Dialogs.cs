using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// What the store's small dialogs share on creation: the dialog's wiring and opening animation,
/// the player state, a close button that plays the back sound, and the back key closing them.
/// </summary>
public abstract class StoreDialog : PopupBase
{
    public QMButton? CloseButton;
    public DataManager DM = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DeleteDelegate = ClosePopup;
    }

    public void ClickClose() => ClosePopup();
}
