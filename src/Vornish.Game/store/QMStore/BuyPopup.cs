using System.Text;
using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// The confirmation of a payment in magic stones: the first yes with enough stones pays, runs the
/// caller's action and closes. Short of stones, the shortage dialog leads to the magic-stone shop
/// and the confirmation stays open, ready to be answered again once the stones are there.
/// </summary>
[ScenePopup(PopupType.BuyPopup)]
public sealed partial class BuyPopup : PopupBase, IBuyPopup
{
    public delegate void ButtonDelegate();

    public ButtonDelegate? mYesDelegate;
    public QMLabel BuyTitleLabel = null!;
    public QMLabel BuyCommentLabel = null!;
    public QMLabel BuyButtonLabel = null!;
    public QMLabel MagicStoneLabel = null!;
    public StringBuilder sb = new();

    /// <summary>The price in magic stones.</summary>
    public int gold;

    /// <summary>Set by the first yes: a double tap pays once.</summary>
    public bool mClickFlag;

    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>Title, comment, the price and the action of the yes; the guard is armed again.</summary>
    public void Setting(string Title, string Comment, int Money, ButtonDelegate yes)
    {
        BuyTitleLabel.ForceText(Title ?? "");
        BuyCommentLabel.ForceText(Comment ?? "");
        mYesDelegate = yes;
        gold = Money;
        MagicStoneLabel.ForceText(Common.Format(Common.numberFormat, Money));
        mClickFlag = false;
    }

    void IBuyPopup.Setting(string Title, string Comment, int Money, Action yes) => Setting(Title, Comment, Money, yes.Invoke);

    public void ClickYesButton()
    {
        if (mClickFlag)
        {
            return;
        }
        mClickFlag = true;
        var dm = DataManager.instance;
        if (OutcomePresenter.ShowShortage(dm.Store.Pay(PaymentType.MagicStone, gold)))
        {
            // nothing was paid: a yes after topping up in the shop pays
            mClickFlag = false;
            return;
        }
        mYesDelegate?.Invoke();
        ClosePopup();
    }

    public void DeleteMethod() => ClosePopup();
}
