using System.Globalization;
using QMData;
using QMDefine;
using QMPopup;
using QMSocial;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Features.Weapons;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// One entry of the legend forge: its weapon's template values, its price in rebirth points and
/// attribute stones, the conditions that unlock it, and the buy button. A purchase lists the
/// weapon, feeds the LegendLab, announces itself and shows the weapon in the result popup.
/// </summary>
[ScenePopup(PopupType.LegendForgeItemPopup)]
public sealed partial class LegendForgeItemPopup : PopupBase
{
    public const int ConditionLabelCount = 5;

    public int mObjectIndex = -1;
    public WeaponInfo mWeaponInfo;
    public LegendForgeData mLegendForgeData;
    public UniversalObject? mNowGambleUO;
    public DataManager DM = null!;
    public System.Text.StringBuilder stringBuilder = null!;

    public QMLabel mNameLabel = null!;
    public QMLabel mLevelLabel = null!;
    public ProgressBar mExpSlider = null!;
    public QMLabel mDPSValueLabel = null!;
    public QMLabel mAttackValueLabel = null!;
    public QMLabel mAttackSpeedValueLabel = null!;
    public QMLabel mCriticalPercentValueLabel = null!;
    public QMLabel mCriticalValueLabel = null!;
    public Sprite mAttributeStoneSprite = null!;
    public QMLabel mAttributeStoneLabel = null!;
    public QMLabel mSPointLabel = null!;
    public QMLabel mGoldLabel = null!;
    public QMLabel mJewelLabel = null!;
    public Sprite mParentAttributeStone = null!;
    public LegendForgeObject mLegendForgeObject = null!;
    public SceneObject? mBuyLockObject;
    public QMLabel[] mBuyLockLabel = [];
    public QMButton CloseButton = null!;
    private CombinationBalance? _balance;

    private CombinationBalance Balance => _balance ??= new CombinationBalance(mGoldLabel, mJewelLabel);

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        stringBuilder = new System.Text.StringBuilder();
        CloseButton.NoButtonFlag = true;
    }

    /// <summary>While shown, the balance labels follow the wallet, redrawn while the popup is on top.</summary>
    public override void EnablePopup()
    {
        DM ??= DataManager.instance;
        Balance.Listen(this, DM.Wallet.RebirthPoint64, () => DM.sRebirthPoint64, DM.Wallet.AttributeStones, () => Stones);
    }

    public override void DisablePopup() => Balance.Stop();

    public override void LateUpdatePopup() => Balance.Step();

    private int Stones => DM.getAttributeGoods(AttributeGoodsType.Stone, mWeaponInfo.mAttributeType);

    /// <summary>Whether the entry shown can be bought.</summary>
    public bool Unlocked => DM.IsLegendForgeUnlocked(mObjectIndex);

    /// <summary>Shows forge entry <paramref name="Index"/>.</summary>
    public void Setting(int Index)
    {
        // 1.
        mObjectIndex = Index;
        if (DM.mLegendForgeData is not { } forge || (uint)Index >= (uint)forge.mData.Count || Index >= DM.mLegendForgeInfoList.Count
            || !DM.TryGetTemplate(DM.mLegendForgeInfoList[Index].nWeaponIndex, out var w))
        {
            Log.Warning("QuillmarGames the forge has no entry " + Index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ClosePopup();
            return;
        }
        mLegendForgeData = forge.GetData(Index);
        mWeaponInfo = w;
        Balance.Set(DM.sRebirthPoint64, Stones);
        mLegendForgeObject.ObjectInit(Index);

        // 2. - 3.
        mNameLabel.ForceText(TextManager.GetText(w.mName));
        if (WeaponLook.GradeColor((int)w.mGrade + 1) is { } color)
        {
            mNameLabel.SetForceColor(color);
        }
        if (WeaponLook.AttributeStone(w.mAttributeType) is { } stone)
        {
            mAttributeStoneSprite.SpriteName = stone;
            mParentAttributeStone.SpriteName = stone;
        }
        mAttributeStoneLabel.ForceText(Common.Format(Common.numberFormat, mLegendForgeData.nNeedAttributeStone));
        mSPointLabel.ForceText(Common.Format(Common.numberFormat, mLegendForgeData.nCost));

        // 4. - 5.
        var g = Math.Clamp((int)w.mGrade, 0, Common.MaxLevel.Length - 1);
        mLevelLabel.ForceText(TextManager.SafeFormat("Lv.{0}/{1}", 1, Common.MaxLevel[g]));
        mExpSlider.Value = 1;
        var speed = (w.mAttSpeed.Min + w.mAttSpeed.Max) * 0.5f;
        mDPSValueLabel.ForceText(Common.Format(Common.numberFormat, speed > 0 ? (long)((w.mAtt.Min + w.mAtt.Max) / 2 / speed) : 0));
        mAttackValueLabel.ForceText(Common.Format("{0}~{1}", w.mAtt.Min, w.mAtt.Max));
        mAttackSpeedValueLabel.ForceText(Common.Format("{0}~{1}", TableFloatText(w.mAttSpeed.Min), TableFloatText(w.mAttSpeed.Max)));
        mCriticalPercentValueLabel.ForceText(Common.Format(Common.PercentFormat, (w.mCriticalPercent.Min + w.mCriticalPercent.Max) / 2));
        mCriticalValueLabel.ForceText(Common.Format("+{0}%", (w.mCritical.Min + w.mCritical.Max) / 2));

        // 6.
        if (Unlocked)
        {
            mBuyLockObject?.SetActive(false);
            return;
        }
        mBuyLockObject?.SetActive(true);
        foreach (var label in mBuyLockLabel)
        {
            label.ForceText("");
        }
        for (var k = 0; k < 3; k++)
        {
            ConditionStringSet(k);
        }
    }

    public void Refresh() => Setting(mObjectIndex);

    /// <summary>
    /// A table's value as its designer wrote it: the tables keep thousandths, read back as the float
    /// nearest thousandths x 0.001, whose shortest text can carry a stray last digit (2.8500001).
    /// </summary>
    public static string TableFloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Whether condition slot <paramref name="index"/> holds.</summary>
    public bool ConditionCheck(int index)
    {
        var (kind, target, value) = DataManager.LegendCondition(mLegendForgeData, index);
        return DM.LegendConditionHolds(kind, target, value);
    }

    /// <summary>The condition slots in use.</summary>
    public int GetConditionCount()
    {
        var n = 0;
        for (var k = 0; k < 3; k++)
        {
            var (_, target, value) = DataManager.LegendCondition(mLegendForgeData, k);
            if (DataManager.IsLegendConditionPresent(target, value))
            {
                n++;
            }
        }
        return n;
    }

    // the label of each slot by how many are in use: one in the middle, two around it, three spread
    private static readonly int[][] s_labelOf = [[], [2, 2, 2], [1, 3, 3], [0, 2, 4]];

    /// <summary>Writes the line of one condition slot: white when it holds, red when not.</summary>
    public void ConditionStringSet(int index)
    {
        var (kind, target, value) = DataManager.LegendCondition(mLegendForgeData, index);
        if (!DataManager.IsLegendConditionPresent(target, value))
        {
            return;
        }
        var key = kind switch
        {
            LegendForgeOpenType.GetCount => "LegendItemPopup_Condition1Text",
            LegendForgeOpenType.Reinforce => "LegendItemPopup_Condition2Text",
            _ => null,
        };
        var sb = stringBuilder.Clear().Append(ConditionCheck(index) ? "[FFFFFF]" : "[ff4532]");
        if (key is not null)
        {
            var name = DM.TryGetTemplate(target, out var t) ? TextManager.GetText(t.mName) : "";
            var position = DM.mLegendForgeData?.GetWeaponNo(target) ?? 0;
            sb.Append(TextManager.Format(key, position, name, value, DM.GetLegendForgeItemNow(target, kind)));
        }
        sb.Append("[-]");
        var n = GetConditionCount();
        if (n is >= 1 and <= 3)
        {
            var label = s_labelOf[n][index];
            if (label < mBuyLockLabel.Length)
            {
                mBuyLockLabel[label].ForceText(sb.ToString());
            }
        }
    }

    /// <summary>
    /// The purchase of an unlocked entry: the weapon rolled, the rebirth points and the stones paid,
    /// the LegendLab fed, the weapon listed and shown, reported and announced, the game saved.
    /// </summary>
    public void ClickBuyButton()
    {
        // a locked entry is not for sale, whatever covers the button
        if (!Unlocked)
        {
            return;
        }
        // 1. - 2.
        if (DM.isInventoryFullAndAdvice(0))
        {
            return;
        }
        var f = mLegendForgeData;
        if (DM.sRebirthPoint64 < f.nCost)
        {
            WeaponUpgrade.Toast("Common_RebirthPointLack");
            return;
        }
        if (Stones < f.nNeedAttributeStone)
        {
            WeaponUpgrade.Toast("Common_AttributeStoneLack");
            return;
        }
        // 3. the weapon is rolled first (a failed roll costs nothing), then paid for; it is granted only once both payments went through
        mNowGambleUO = DM.BuyNetworkLegendItem(mWeaponInfo.mIndex);
        if (mNowGambleUO is null)
        {
            return;
        }
        switch (DM.Weapons.TryBuyLegend(mNowGambleUO, f.nCost, mWeaponInfo.mAttributeType, f.nNeedAttributeStone, out var index))
        {
            case LegendPayment.RebirthPointsShort:
                mNowGambleUO = null;
                WeaponUpgrade.Toast("Common_RebirthPointLack");
                return;
            case LegendPayment.StonesShort:
                mNowGambleUO = null;
                WeaponUpgrade.Toast("Common_AttributeStoneLack");
                return;
        }
        SoundManager.instance.SoundPlay(eSound.LegendItemGet, 1f);
        // the weapon got may be what other entries wait for: the list beneath shows them open
        PopupManager.instance.GetPopup<LegendForgePopup>(PopupType.LegendForgePopup)?.InventoryRefresh();
        PopupManager.Open<ICombinationResultPopup>(PopupType.CombinationResultPopup)?.Setting(index, ItemGambleType.Legend);
        if (mWeaponInfo.mGrade >= Grade.Star5)
        {
            DM.sendGetSuperItem(DM.mNickName ?? "", "Legend", mWeaponInfo.mIndex, mWeaponInfo.mName, f.nCost);
        }
        QMChat.instance.SendBroadcast(NotiPositionType.BuyLegendWeapon, mWeaponInfo.mIndex);
        mNowGambleUO = null;
    }

}
