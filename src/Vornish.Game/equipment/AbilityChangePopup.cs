using QMDefine;
using QMPopup;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>The re-roll's confirmation: a title, a comment, the price in magic stones and a yes that acts once.</summary>
[ScenePopup(PopupType.AbilityChangePopup)]
public sealed partial class AbilityChangePopup : PopupBase
{
    public delegate void ButtonDelegate();

    public ButtonDelegate? mYesDelegate;
    public QMLabel AbilityChangeTitleLabel = null!;
    public QMLabel AbilityChangeCommentLabel = null!;
    public QMLabel MagicStoneLabel = null!;
    public QMLabel? BuyButtonLabel;
    public bool ClickFlag;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
    }

    /// <summary>Fills the dialog; <paramref name="lockIndex"/> (the locks engaged) is not shown.</summary>
    public void Setting(int lockIndex, string Title, string Comment, int Cost, ButtonDelegate yes)
    {
        _ = lockIndex;
        AbilityChangeTitleLabel.ForceText(Title);
        AbilityChangeCommentLabel.ForceText(Comment);
        mYesDelegate = yes;
        MagicStoneLabel.ForceText(Common.Format(Common.numberFormat, Cost));
        ClickFlag = false;
    }

    public void ClickYesButton()
    {
        if (ClickFlag)
        {
            return;
        }
        ClickFlag = true;
        mYesDelegate?.Invoke();
        ClosePopup();
    }

    public void DeleteMethod() => ClosePopup();
}
