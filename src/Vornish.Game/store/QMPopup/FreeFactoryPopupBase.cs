using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// What the free-reward hubs and the factory popups share: the dialog's wiring, the close mark
/// that plays the back sound, and closing by the close button, the back key or the popup's own buttons.
/// </summary>
public abstract class FreeFactoryPopupBase : PopupBase
{
    public QMButton? CloseButton;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DeleteDelegate = DeleteMethod;
        OpenAfterDelegate = OpenCelemony;
    }

    public void OpenCelemony()
    {
    }

    public void CloseGamblePopup() => DeleteMethod();

    public virtual void DeleteMethod() => ClosePopup();
}
