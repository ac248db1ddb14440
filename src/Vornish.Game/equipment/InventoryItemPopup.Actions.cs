using QMData;
using QMDefine;
using QMModel;
using QMPopup;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;

namespace Vornish.Game.Equipment;

public sealed partial class InventoryItemPopup
{
    private static void Toast(string key) => PopupManager.instance.CreateToast(TextManager.GetText(key), false);

    private void AdvanceTutorial()
    {
        if (!DM.mTutorialCompleteFlag)
        {
            WorldServices.Find<ITutorialSteps>()?.endTutorial();
        }
    }

    /// <summary>The weapon's template row; an empty row (no flags) for a template the table lacks.</summary>
    private WeaponInfo Template(UniversalObject uo) =>
        DM.mWeaponData is { } weapons && weapons.IsExistWeapon(uo.ItemInfoIndex) ? weapons.GetWeaponInfo(uo.ItemInfoIndex) : default;

    private void OpenWeaponPopup(PopupType type) => PopupManager.Open<IWeaponSettingPopup>(type)?.Setting(mObjectIndex);

    // ---- the buttons ---------------------------------------------------------------------------

    /// <summary>Mix: a free, unlocked weapon at its highest level and reinforcement, of five stars at most.</summary>
    public void ClickMix()
    {
        if (mUO is not { stat: var s })
        {
            return;
        }
        if (s.mUseFlag)
        {
            Toast("Common_UsedText");
        }
        else if (s.mLock)
        {
            Toast("ItemLockMentText");
        }
        else if (s.sLevel == s.sMaxLevel && s.sReinforcement == s.sMaxReinforcement && s.sGrade <= 5)
        {
            AdvanceTutorial();
            OpenWeaponPopup(PopupType.CombinationPopup);
        }
        else if (s.sLevel < s.sMaxLevel)
        {
            Toast("ItemLevelNoMaxText");
        }
        else if (s.sReinforcement < s.sMaxReinforcement)
        {
            Toast("ItemReinforceNoMaxText");
        }
        else if (s.sGrade >= 6)
        {
            Toast("ItemReinforceMaxText");
        }
    }

    /// <summary>Reinforcement: not for special weapons (attack 1) nor past the weapon's highest reinforcement.</summary>
    public void ClickReinforcement()
    {
        AdvanceTutorial();
        if (mUO is not { stat: var s })
        {
            return;
        }
        if (s.sMinAtt == 1)
        {
            Toast("SpecialItemImpossibleReinforceText");
        }
        else if (s.sReinforcement < s.sMaxReinforcement && s.sGrade <= 7)
        {
            PopupManager.Open<IWeaponSortSettingPopup>(PopupType.ReinforcePopup)?.Setting(mObjectIndex, true);
        }
        else if (s.sReinforcement == s.sMaxReinforcement)
        {
            Toast("WeaponReinforceMaxText");
        }
    }

    public void ClickSkillUp() => OpenWeaponPopup(PopupType.SkillUpPopup);

    /// <summary>Repair is the dungeon slot's; here it only tells so.</summary>
    public void ClickRepair() => Toast("VipSpecialComment");

    /// <summary>Level-up: not for materials, nor at the highest level.</summary>
    public void ClickLevelUp()
    {
        AdvanceTutorial();
        if (mUO is not { stat: var s } uo || MaterialNote(uo.ItemInfoIndex) is not null)
        {
            return;
        }
        if (s.sLevel >= s.sMaxLevel)
        {
            Toast("ItemLevelMaxText");
        }
        else
        {
            OpenWeaponPopup(PopupType.LevelUpPopup);
        }
    }

    /// <summary>Sale: a weapon its template lets be sold, not in use, not locked.</summary>
    public void ClickSell()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        if (!Template(uo).mSellFlag)
        {
            Toast("AttributeItemImpossibleSellText");
        }
        else if (FreeToGo(uo))
        {
            OpenWeaponPopup(PopupType.SellPopup);
        }
    }

    /// <summary>Disassembly: a weapon its template lets be broken up, not in use, not locked.</summary>
    public void ClickDissassemble()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        if (!Template(uo).mDisassembleFlag)
        {
            Toast("GoldWeaponImpossibleDissembleText");
        }
        else if (FreeToGo(uo))
        {
            OpenWeaponPopup(PopupType.DisassemblePopup);
        }
    }

    // neither in use nor locked, or the toast that says which
    private static bool FreeToGo(UniversalObject uo)
    {
        if (uo.stat.mUseFlag)
        {
            Toast("Common_UsedText");
            return false;
        }
        if (uo.stat.mLock)
        {
            Toast("ItemLockMentText");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Equip or unequip. A free weapon starts the choice of a party slot (the open slots in view show
    /// their arrows) and the popup closes; an equipped one leaves its slot, unless the inventory has
    /// no room for it.
    /// </summary>
    public void ClickUse()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        if (!uo.stat.mUseFlag)
        {
            // the select buttons first: the tutorial's next step frames the first of them
            DM.UseInventoryItem(mObjectIndex);
            AdvanceTutorial();
            ClosePopup();
            return;
        }
        if (DM.isInventoryFull(0))
        {
            Toast("InventoryIsFullText");
            return;
        }
        Unequip(uo);
        ClosePopup();
    }

    /// <summary>Unequips without asking for room: the inventory may hold one weapon more than its rows.</summary>
    public void ClickItemDisUse()
    {
        if (mUO is not { stat.mUseFlag: true } uo)
        {
            return;
        }
        Unequip(uo);
        ClosePopup();
    }

    public void ClickLock()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        LockDraw(DM.Weapons.ToggleLock(uo));
    }

    public void ClickRune() => OpenWeaponPopup(PopupType.RuneUsePopup);

    /// <summary>Transcendence, below the last transcendence level.</summary>
    public void ClickTranscend()
    {
        if (mUO is not { stat: var s })
        {
            return;
        }
        if (s.sLevel >= 30 + Common.TranscendMaxLevel)
        {
            Toast("TranscendMaxLevelText");
        }
        else
        {
            PopupManager.Open<ITranscendSettingPopup>(PopupType.TranscendPopup)?.Setting(mObjectIndex, true, true);
        }
    }

    // ---- unequipping ---------------------------------------------------------------------------

    /// <summary>
    /// Takes the weapon out of its party slot: the slot tapped to open the popup when it holds the
    /// weapon, else whichever slot of a normal dungeon does (the popup may have been opened from
    /// elsewhere); then the panel and the party's DPS are redrawn.
    /// </summary>
    private void Unequip(UniversalObject uo)
    {
        var (type, slot) = SlotOf(uo.UniversalIndex);
        // a monster the party felled in the frame before is paid first, to the weapons that fought it
        if (slot >= 0 && DM.mDungeonObjectList.TryGetValue(type, out var run))
        {
            run.SettleKill();
        }
        DM.Weapons.Unequip(uo.UniversalIndex, slot >= 0 ? DM.vDungeonDataList[type] : null, slot);
        var gm = DM.GM;
        gm?.InventoryRefresh();
        gm?.InventoryUseEquipRefresh();
        if (DM.mNowViewDungeon == DungeonType.WorldDungeon)
        {
            DM.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        if (slot >= 0)
        {
            gm?.PartyDpsChange(type);
            DM.PartyOf(type)?.RedrawParty();
        }
    }

    /// <summary>The normal dungeon and slot that hold a weapon, the slot last tapped in view first; slot -1 when none.</summary>
    public (DungeonType Type, int Slot) SlotOf(int uniqueIndex)
    {
        var view = DM.mNowViewDungeon == DungeonType.WorldDungeon ? DungeonType.NormalDungeon1 : DM.mNowViewDungeon;
        var tapped = DM.mUseItemIndex;
        if (DM.vDungeonDataList.TryGetValue(view, out var d) && (uint)tapped < (uint)d.mUseEquipIndex.Length
            && d.mUseEquipIndex[tapped] == uniqueIndex)
        {
            return (view, tapped);
        }
        for (var t = DungeonType.NormalDungeon1; t <= DungeonType.MagicDungeon; t++)
        {
            if (!DM.vDungeonDataList.TryGetValue(t, out var data))
            {
                continue;
            }
            var i = Array.IndexOf(data.mUseEquipIndex, uniqueIndex);
            if (i >= 0)
            {
                return (t, i);
            }
        }
        return (view, -1);
    }
}
