using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using Vornish.Game.Data;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Equipment;

/// <summary>
/// Repairs every damaged weapon of the five normal dungeons' parties for one gold sum. It is
/// registered like every popup; nothing in the game opens it yet.
/// </summary>
[ScenePopup(PopupType.AllRepairPopup)]
public sealed partial class AllRepairPopup : PopupBase
{
    public int gold;
    public bool mClickFlag;
    public DataManager DM = null!;
    public QMLabel MagicStoneLabel = null!;
    public QMLabel BuyTitleLabel = null!;
    public QMLabel BuyCommentLabel = null!;
    public QMLabel BuyButtonLabel = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
        DeleteDelegate = DeleteMethod;
    }

    public void Setting()
    {
        gold = RepairSum();
        MagicStoneLabel.ForceText(WeaponUpgrade.Number(gold));
        mClickFlag = false;
    }

    /// <summary>The damaged weapons of the normal dungeons' slots, dungeon by dungeon, slot by slot.</summary>
    public List<QMStatus> DamagedWeapons()
    {
        var damaged = new List<QMStatus>();
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            if (DM.PartyOf(t) is not { } run)
            {
                continue;
            }
            foreach (var uo in run.SlotWeapons)
            {
                if (uo.stat.sDurability < uo.stat.sDurabilityMax)
                {
                    damaged.Add(uo.stat);
                }
            }
        }
        return damaged;
    }

    /// <summary>The summed repair price of every damaged weapon in the parties.</summary>
    public int RepairSum() => Features.Weapons.Weapons.RepairSum(DamagedWeapons());

    public void ClickYesButton()
    {
        if (mClickFlag)
        {
            return;
        }
        mClickFlag = true;
        gold = RepairSum();
        MagicStoneLabel.ForceText(WeaponUpgrade.Number(gold));
        var damaged = DamagedWeapons();
        if (!DM.Weapons.TryRepairAll(damaged, gold))
        {
            WeaponUpgrade.Toast("Common_GoldLack");
            return;
        }
        foreach (var _ in damaged)
        {
            SoundManager.instance.SoundPlay(eSound.Repair, 1f);
        }
        WeaponUpgrade.Toast("RepairCompleteText");
        DeleteMethod();
    }

    public void DeleteMethod() => ClosePopup();
}
