using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Repairs one weapon: to full durability for gold, by tenths of what it misses, or to twice its
/// maximum for magic stones. A tap on a broken weapon of a dungeon's party opens it. The repair
/// rule itself (the price, and what a repair gives the forge and the guide) is the weapons'
/// (<see cref="Features.Weapons.Weapons.TryRepair"/>), shared with the dungeons' automatic repair.
/// </summary>
[ScenePopup(PopupType.RepairPopup)]
public sealed partial class RepairPopup : PopupBase, IWeaponSettingPopup
{
    /// <summary>Seconds between the price's redraws while the popup is open.</summary>
    public const float PriceRefreshSeconds = 5f;

    public UniversalObject? mUO;
    public int GoldCost;
    public float refreshTime;
    public QMLabel RepairTitleLabel = null!;
    public QMLabel DurabilityLabel = null!;
    public QMLabel GoldCountLabel = null!;
    public QMLabel MagicStoneCountLabel = null!;
    public QMButton CloseButton = null!;

    private static readonly WorldLocal<bool> s_made = new();

    /// <summary>Whether this world has made the popup (a bare rig has not: a broken weapon's tap then opens nothing).</summary>
    public static bool Made => s_made.Value;

    /// <summary>Opens the popup for a weapon; what a broken weapon of a party calls.</summary>
    public static void Open(int uniqueIndex) =>
        PopupManager.instance.CreatePopup<RepairPopup>(PopupType.RepairPopup)?.Setting(uniqueIndex);

    // ---- the popup ------------------------------------------------------------------------------

    public override void InitializePopup()
    {
        WireDialog();
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
    }

    public void Setting(int UniqueIndex)
    {
        mUO = DataManager.instance.GetInventoryItem(UniqueIndex);
        refreshTime = 0;
        MagicStoneCountLabel.ForceText(WeaponUpgrade.Plain(Common.WeaponRepairMagicStoneCost));
        if (mUO is null)
        {
            // the weapon went meanwhile: there is nothing to repair
            ClosePopup();
            return;
        }
        RepairTitleLabel.SetText([TextManager.GetText(mUO.UniversalName)]);
        Refresh();
    }

    public void Refresh()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        DurabilityLabel.ForceText(WeaponUpgrade.Plain(uo.stat.sDurability) + " / " + WeaponUpgrade.Plain(uo.stat.sDurabilityMax));
        GoldCost = Features.Weapons.Weapons.RepairPrice(uo.stat);
        GoldCountLabel.ForceText(WeaponUpgrade.Number(GoldCost));
    }

    public override void UpdatePopup()
    {
        refreshTime += World.Clock.DeltaTime;
        if (refreshTime < PriceRefreshSeconds)
        {
            return;
        }
        refreshTime = 0;
        if (mUO is { } uo && Features.Weapons.Weapons.RepairPrice(uo.stat) is var price && price != GoldCost)
        {
            GoldCost = price;
            GoldCountLabel.ForceText(WeaponUpgrade.Number(price));
        }
    }

    private bool Damaged => mUO is { } uo && uo.stat.sDurability < uo.stat.sDurabilityMax;

    /// <summary>The gold repair: to full durability.</summary>
    public void ClickSPOkay()
    {
        if (!Damaged)
        {
            return;
        }
        var dm = DataManager.instance;
        if (!dm.Weapons.TryRepair(mUO!.stat, GoldCost))
        {
            WeaponUpgrade.Toast("Common_GoldLack");
            return;
        }
        dm.TouchBlock(true, false);
        Finish(dm);
    }

    /// <summary>Asks for the premium repair, or offers the magic-stone shop when the stones are short.</summary>
    public void ClickMagicStoneOkay()
    {
        if (!Damaged)
        {
            return;
        }
        if (DataManager.instance.sCash < Common.WeaponRepairMagicStoneCost)
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        PopupManager.instance.CreatePopup<SelectPopup>(PopupType.SelectPopup)?.Setting(TextManager.GetText("Common_Repair"),
            TextManager.Format("RepairPopupComment2Text", Common.WeaponRepairMagicStoneCost), false, MagicStoneRepair, null, true);
    }

    /// <summary>The premium repair, once asked: twice the maximum durability for magic stones.</summary>
    public void MagicStoneRepair()
    {
        var pm = PopupManager.instance;
        pm.CloseSelectPopup(PopupType.SelectPopup);
        var dm = DataManager.instance;
        if (!Damaged)
        {
            return;
        }
        // the stones are taken before the repair: stones spent meanwhile leave the weapon as it is
        if (!dm.Weapons.TryPremiumRepair(mUO!.stat))
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        dm.TouchBlock(true, false);
        Finish(dm);
    }

    private void Finish(DataManager dm)
    {
        WeaponUpgrade.Toast("RepairCompleteText");
        Refresh();
        SoundManager.instance.SoundPlay(eSound.Repair, 1f);
        dm.TouchBlock(false, false);
        DeleteMethod();
    }

    public void CloseRepairPopup() => DeleteMethod();

    public void DeleteMethod()
    {
        ClosePopup();
    }
}
