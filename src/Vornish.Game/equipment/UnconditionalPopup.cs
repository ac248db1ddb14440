using QMDefine;
using QMPopup;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Offers the reinforcement boost: the material's chance doubled for the next attempt. Taking it
/// here costs nothing yet; the reinforce popup takes the magic stones when the attempt is made.
/// </summary>
[ScenePopup(PopupType.UnconditionalPopup)]
public sealed partial class UnconditionalPopup : PopupBase
{
    public int mSuccessPercent;
    public int mGrade;
    public QMLabel UnconditionPercentLabel = null!;
    public QMLabel MagicStoneLabel = null!;
    public QMButton CloseButton = null!;
    public ReinforcePopup? mReinforcePopup;

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = ClosePopup;
    }

    public void Setting(int grade, int percent)
    {
        mSuccessPercent = percent;
        UnconditionPercentLabel.SetText([WeaponUpgrade.Plain(2 * percent)]);
        mGrade = grade - 1;
        MagicStoneLabel.ForceText(WeaponUpgrade.Number(Features.Weapons.Weapons.BoostCost(grade)));
    }

    public void ClickOkay()
    {
        if (mCloseFlag)
        {
            return;
        }
        if (DataManager.instance.sCash < Features.Weapons.Weapons.BoostCost(mGrade + 1))
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        mReinforcePopup ??= PopupManager.instance.GetValue<ReinforcePopup>(PopupType.ReinforcePopup);
        mReinforcePopup?.ClickUnConditinal();
        ClosePopup();
    }
}
