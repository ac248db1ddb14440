using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// The result of the ten-fold gamble: ten boxes, each tapped open (or all at once by OK), over the
/// ten weapons already listed; once all are open it offers another ten at a discount.
/// </summary>
[ScenePopup(PopupType.GamblePackagePopup)]
public sealed partial class ArtifactGamblePackagePopup : PopupBase
{
    public const int BoxCount = 10;

    public ArtifactGambleObject[] mAGOs = [];
    public QMLabel mOKButtonLabel = null!;
    public QMLabel MoreBuySaleLabel = null!;

    /// <summary>Boxes opened, 0-10.</summary>
    public int CompleteCount;

    public SceneObject MoreBuyButton = null!;
    public SceneObject MoreOkayButton = null!;
    public SceneObject SingleOKayButton = null!;
    public DataManager DM = null!;

    /// <summary>The boxes' trails were switched off because another popup is on top.</summary>
    public bool EffectOff;

    public int useCost;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        DeleteDelegate = DeleteMethod;
        OpenAfterDelegate = OpenCelemony;
        CloseButton.NoButtonFlag = true;
        useCost = 0;
        mOKButtonLabel.ForceText(TextManager.GetText("GamblePackagePopupAllOpenText"));
    }

    /// <summary>Ten closed boxes over the weapons of the last ten-fold gamble, each counted as a weapon gained.</summary>
    public void Setting()
    {
        DM = DataManager.instance;
        var list = DM.mGamble10UOList;
        for (var k = 0; k < mAGOs.Length; k++)
        {
            // a shorter list (none in the game) leaves its boxes empty
            mAGOs[k].Setting(k, k < list.Count ? list[k].UniversalIndex : -1);
            DM.AddGuideCount(GuideMissionType.ItemGamble, 0);
            if (k < list.Count)
            {
                // one by one, as ten single gambles count them (the leaderboard and the platform's
                // achievements look at every count)
                DM.AddAchievementCount(AchievementType.ItemGet, 1);
            }
        }
        // the ten are listed: an open inventory shows them and counts them, as after a single gamble
        DM.GM?.InventoryRefresh();
        foreach (var box in mAGOs)
        {
            box.OpenCelomonyEndFlag = false;
        }
        SingleOKayButton.SetActive(true);
        MoreOkayButton.SetActive(false);
        MoreBuyButton.SetActive(false);
        CompleteCount = 0;
        mOKButtonLabel.ForceText(TextManager.GetText("GamblePackagePopupAllOpenText"));
        MoreBuySaleLabel.SetText([ArtifactGamblePopup.Price(DM.GambleBestX10Cost), ArtifactGamblePopup.Price(DM.BestX10GambleAgainPrice)]);
    }

    /// <summary>The opening animation has ended (or another ten came in the open popup): the boxes can be tapped.</summary>
    public void OpenCelemony()
    {
        foreach (var box in mAGOs)
        {
            box.OpenCelomonyEndFlag = true;
        }
    }

    /// <summary>One more box opened; at ten the buy-again appears.</summary>
    public void CompleteOpen()
    {
        CompleteCount += 1;
        if (CompleteCount < BoxCount)
        {
            mOKButtonLabel.ForceText(TextManager.GetText("GamblePackagePopupAllOpenText"));
            return;
        }
        MoreBuyButton.SetActive(true);
        MoreOkayButton.SetActive(true);
        SingleOKayButton.SetActive(false);
    }

    /// <summary>OK: opens every closed box at once; with all ten open it closes the popup.</summary>
    public void ClickOkButton()
    {
        if (CompleteCount > BoxCount - 1)
        {
            DeleteMethod();
            return;
        }
        foreach (var box in mAGOs)
        {
            box.ClickTouchButton();
        }
        mOKButtonLabel.ForceText(TextManager.GetText("Common_Okay"));
    }

    /// <summary>
    /// Another ten at a discount: nine best weapons and a six-star bonus, paid, listed and each
    /// six-star one announced, then shown in the open popup; the game is saved.
    /// </summary>
    public void ClickMoreBuyButton()
    {
        if (DM.isInventoryFullAndAdvice(BoxCount - 1))
        {
            return;
        }
        var price = DM.BestX10GambleAgainPrice;
        if (OutcomePresenter.ShowShortage(DM.Store.CanPay(PaymentType.MagicStone, price)))
        {
            return;
        }
        useCost = price;
        if (!DM.RollTenGamble())
        {
            // the design data could not make ten: nothing is paid or listed
            return;
        }
        DM.Store.PayWeaponGamble(ItemGambleType.Gamble3, price);
        foreach (var uo in DM.mGamble10UOList)
        {
            DM.AnnounceGambleWeapon(DM.AddGambleItem(uo), "GambleX10More", useCost);
        }
        Setting();
        OpenCelemony();
        DM.BuidingExpUp(BuildingType.LegendLab, Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble3, tenFold: true));
        DM.SaveDataFile();
    }

    public void CloseGamblePopup() => DeleteMethod();

    /// <summary>The close handler (also the back key's): every trail off.</summary>
    public void DeleteMethod()
    {
        foreach (var box in mAGOs)
        {
            box.EffectOff();
        }
        ClosePopup();
    }

    /// <summary>The boxes' trails pause while another popup (the weapon's details) is on top.</summary>
    public override void LateUpdatePopup()
    {
        var onTop = PopupManager.instance.GetTopDepthPopupType() == PopupType.GamblePackagePopup;
        if (!onTop)
        {
            EffectOff = true;
            foreach (var box in mAGOs)
            {
                box.EffectOff();
            }
        }
        else if (EffectOff)
        {
            foreach (var box in mAGOs)
            {
                box.EffectCheck();
            }
            EffectOff = false;
        }
    }
}
