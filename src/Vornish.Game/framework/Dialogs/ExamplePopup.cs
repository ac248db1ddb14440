using QMDefine;

namespace QMPopup;

/// <summary>The empty popup new popups are written from: the usual wiring with the Scale2 opening.</summary>
public sealed class ExamplePopup : PopupBase
{
    public override void InitializePopup() => WirePopup(PopupAnimationType.Scale2);
}
