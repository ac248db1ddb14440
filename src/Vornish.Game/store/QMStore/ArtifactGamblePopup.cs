using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Equipment;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace QMStore;

/// <summary>
/// The result of a single weapon gamble: a closed box the player taps open to reveal the weapon.
/// The local gambles roll and list their weapon here; the others hand over the one they listed.
/// After the paid normal and best gambles it offers the same gamble again at a discount.
/// </summary>
[ScenePopup(PopupType.GamblePopup)]
public sealed partial class ArtifactGamblePopup : PopupBase, IGambleResultPopup
{
    /// <summary>Real seconds from the tap to the weapon.</summary>
    public const float OpenDelay = 0.4f;

    public InventoryObject mItemObject = null!;
    public QMLabel mNameLabel = null!;
    public QMLabel mAbilityLabel = null!;
    public QMLabel mOKButtonLabel = null!;
    public QMLabel mTouchButtonLabel = null!;
    public QMLabel MoreBuySaleLabel = null!;
    public SceneObject MoreBuyButton = null!;
    public SceneObject MoreOkayButton = null!;
    public SceneObject OkayButton = null!;
    public SceneObject TouchButtonObject = null!;
    public SceneObject BackLightObject = null!;
    public SceneObject BoxObject = null!;
    public ParticleSystem OpenEffect = null!;
    public RectEffectScript[] SSRectEffect = [];
    public UniversalObject? mNowGambleUO;
    public DataManager DM = null!;
    public bool OpenCelomonyEndFlag;
    public double OpenTime;
    public bool OpenFlag;

    /// <summary>Unique index of the weapon shown; -1 when the gamble gave none.</summary>
    public int mItemIndex = -1;

    public ItemGambleType mGambleType;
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
    }

    // a fresh opening waits for its animation again before the box can be tapped
    public override void EnablePopup() => OpenCelomonyEndFlag = false;

    /// <summary>
    /// The closed box, and the weapon behind it: rolled and listed here for the local gambles and
    /// the define tickets of one to four stars, the caller's listed weapon for the others.
    /// </summary>
    public void Setting(ItemGambleType type, int UniqueIndex)
    {
        DM = DataManager.instance;
        MoreBuyButton.SetActive(false);
        MoreOkayButton.SetActive(false);
        OkayButton.SetActive(false);
        mItemObject.Object.SetActive(false);
        mNameLabel.Object.SetActive(false);
        mAbilityLabel.Object.SetActive(false);
        OpenEffect.Object.SetActive(false);
        BackLightObject.SetActive(false);
        mTouchButtonLabel.Object.SetActive(true);
        BoxObject.SetActive(true);
        TouchButtonObject.SetActive(true);
        OpenFlag = false;
        mGambleType = type;
        DM.AddGuideCount(GuideMissionType.ItemGamble, 0);

        int? index = type switch
        {
            ItemGambleType.Normal => DM.BuyItem(ItemGambleType.Normal, Grade.Star1),
            ItemGambleType.Best or ItemGambleType.Define5 or ItemGambleType.Define6 or ItemGambleType.Gamble3 => UniqueIndex,
            ItemGambleType.Gamble1 => DM.BuyItem(ItemGambleType.Gamble1, Grade.Star1),
            ItemGambleType.Gamble2 => DM.BuyItem(ItemGambleType.Gamble2, Grade.Star1),
            >= ItemGambleType.Define1 and <= ItemGambleType.Define4 => DM.BuyItemSelectGrade(Grade.Star1 + (type - ItemGambleType.Define1)),
            _ => null,
        };
        mItemIndex = -1;
        if (index is { } i && DM.GetInventoryItem(i) is { } uo)
        {
            DM.AddAchievementCount(AchievementType.ItemGet, 1);
            mItemIndex = i;
            DM.GM?.InventoryRefresh();
            mNameLabel.ForceText(TextManager.GetText(uo.UniversalName));
            mItemObject.ItemSetting(mItemIndex, false);
        }
        switch (type)
        {
            case ItemGambleType.Gamble2:
                MoreBuySaleLabel.SetText([Price(DM.GambleNormalCost), Price(DM.NormalGambleAgainPrice)]);
                break;
            case ItemGambleType.Gamble3:
                MoreBuySaleLabel.SetText([Price(DM.GambleBestCost), Price(DM.BestGambleAgainPrice)]);
                break;
        }
    }

    internal static string Price(int amount) => Common.Format(Common.numberFormat, amount);

    /// <summary>The opening animation has ended: the box can be tapped.</summary>
    public void OpenCelemony() => OpenCelomonyEndFlag = true;

    /// <summary>A tap on the box starts its opening, once the popup has opened.</summary>
    public void ClickTouchButton()
    {
        if (!OpenCelomonyEndFlag || OpenFlag)
        {
            return;
        }
        OpenTime = BeginOpening(OpenEffect);
        OpenFlag = true;
    }

    /// <summary>A box begins to open: its burst restarts and the gamble's sound plays. The real time it began.</summary>
    internal static double BeginOpening(ParticleSystem effect)
    {
        effect.Object.SetActive(true);
        effect.Stop();
        effect.Play();
        SoundManager.instance.SoundPlay(eSound.Gamble, 1f);
        return effect.World.Clock.RealTimeSinceStartup;
    }

    public override void UpdatePopup()
    {
        if (!OpenFlag || World.Clock.RealTimeSinceStartup - OpenTime <= OpenDelay)
        {
            return;
        }
        var again = mGambleType is ItemGambleType.Gamble2 or ItemGambleType.Gamble3;
        MoreBuyButton.SetActive(again);
        MoreOkayButton.SetActive(again);
        OkayButton.SetActive(!again);
        mItemObject.Object.SetActive(mItemIndex >= 0);
        mNameLabel.Object.SetActive(mItemIndex >= 0);
        mAbilityLabel.Object.SetActive(false);
        BackLightObject.SetActive(true);
        BoxObject.SetActive(false);
        OpenEffect.Object.SetActive(false);
        mTouchButtonLabel.Object.SetActive(false);
        TouchButtonObject.SetActive(false);
        OpenFlag = false;
    }

    /// <summary>
    /// The same gamble again at a discount: a best one is rolled, paid, listed, announced when of
    /// six stars and saved; a normal one is paid and rolled by <see cref="Setting"/>.
    /// </summary>
    public void ClickMoreButton()
    {
        if (mGambleType is not (ItemGambleType.Gamble2 or ItemGambleType.Gamble3) || DM.isInventoryFullAndAdvice(0))
        {
            return;
        }
        var price = mGambleType == ItemGambleType.Gamble3 ? DM.BestGambleAgainPrice : DM.NormalGambleAgainPrice;
        if (OutcomePresenter.ShowShortage(DM.Store.CanPay(PaymentType.MagicStone, price)))
        {
            return;
        }
        if (mGambleType == ItemGambleType.Gamble2)
        {
            DM.Store.PayWeaponGamble(ItemGambleType.Gamble2, price);
            Setting(ItemGambleType.Gamble2, 0);
            return;
        }
        useCost = price;
        mNowGambleUO = DM.BuyNetworkItem(ItemGambleType.Gamble3, Grade.Star1);
        if (mNowGambleUO is null)
        {
            return;
        }
        DM.Store.PayWeaponGamble(ItemGambleType.Gamble3, price);
        mItemIndex = DM.AddGambleItem(mNowGambleUO);
        DM.BuidingExpUp(BuildingType.LegendLab, Vornish.Game.Features.Store.Store.LegendLabPoints(ItemGambleType.Gamble3));
        Setting(ItemGambleType.Gamble3, mItemIndex);
        DM.AnnounceGambleWeapon(mItemIndex, "GambleMore", useCost);
        DM.SaveDataFile();
    }

    /// <summary>The weapon's details with its ability re-roll.</summary>
    public void ClickItemInfo()
    {
        if (mItemIndex >= 0)
        {
            PopupManager.Open<Vornish.Game.Equipment.ICombinationResultPopup>(PopupType.CombinationResultPopup)?.Setting(mItemIndex, mGambleType);
        }
    }

    public void CloseGamblePopup() => DeleteMethod();

    /// <summary>The close handler (also the back key's): the trails stop and the town's main tabs look again at their badges (an open shop follows the tickets by itself).</summary>
    public void DeleteMethod()
    {
        foreach (var trail in SSRectEffect)
        {
            trail.Object.SetActive(false);
        }
        DM.VillageScreen?.MainTabNotiCheck();
        ClosePopup();
    }
}
