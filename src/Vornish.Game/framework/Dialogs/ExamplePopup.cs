using QMDefine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

/// <summary>
/// The popup new popups are written from. Copy it (this file and its layout), give the copy a
/// <see cref="PopupType"/> member of its own past the last one and mark the class with it, build its
/// widgets in <c>Build</c>, and open it with <c>PopupManager.Open&lt;T&gt;(type)</c>. The dialog's
/// wiring gives it the Scale2 opening; its close mark and the back key close it.
/// </summary>
[ScenePopup(PopupType.ExamplePopup)]
public sealed partial class ExamplePopup : PopupBase
{
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        // the close mark plays the back sound
        CloseButton.NoButtonFlag = true;
    }
}
