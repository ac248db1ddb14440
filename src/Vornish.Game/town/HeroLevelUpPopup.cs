/*
 * Shows what a hero's next level costs and does to the attack, and carries out the purchase.
 * Setting picks the hero and fills the labels; ClickYesButton then works on the hero and party
 * stored there, so Setting has to come first. The purchase goes through
 * HeroPopupKit.ChangePartyDPS, which recomputes the party only if the level was bought. Success
 * closes the popup; a refusal leaves it open under a toast.
 */
using System.Text;
using QMData;
using QMDefine;
using QMPopup;
using QMSound;
using QMStruct;
using QMTextLanguage;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Features.Village;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

/// <summary>The gold price of a hero's next level, the attack before and after, and the purchase.</summary>
[ScenePopup(PopupType.HeroLevelUpPopup)]
public sealed partial class HeroLevelUpPopup : PopupBase
{
    public QMLabel TitleLabel = null!;
    public QMLabel CommentLabel = null!;
    public QMLabel AbilityLabel = null!;
    public QMLabel ButtonLabel = null!;
    public QMLabel GoldCountLabel = null!;
    public QMLabel AttackBeforeLabel = null!;
    public QMLabel AttackAfterLabel = null!;
    public StringBuilder sb = new();
    /// <summary>
    /// The price as displayed; the purchase does not read it, since TryLevelUp gets only the hero's
    /// index.
    /// </summary>
    public int gold;
    public DungeonType mDungeonType;
    public VillageHeroInfo mVHI;
    public HeroInfo? mHeroInfo;
    public DataManager? DM;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        if (CloseButton is not null)
        {
            CloseButton.NoButtonFlag = true;
        }
        DM = DataManager.instance;
    }

    /// <summary>Fills the dialog for hero <paramref name="order"/> of the party of <paramref name="type"/>.</summary>
    public void Setting(DungeonType type, int order)
    {
        var dm = DM ??= DataManager.instance;
        mDungeonType = type;
        mVHI = dm.mVillageHeroData!.GetData(type, order);
        // One flat list holds the heroes party after party, Heroes entries each: party value 2 and
        // order 3 read index 2 * Heroes + 3, so order must stay below Heroes.
        mHeroInfo = dm.vHeroList[(int)type * HeroHouseCell.Heroes + order];
        CommentLabel.SetText([TextManager.GetText(mVHI.strHeroName)]);
        // Attack is linear in the level: a base of 10 at level 4 shows 40 before and 50 after.
        AttackBeforeLabel.ForceText(Common.Format(Common.numberFormat, mVHI.nAttackValue * mHeroInfo.nLevel));
        AttackAfterLabel.ForceText(Common.Format(Common.numberFormat, mVHI.nAttackValue * (mHeroInfo.nLevel + 1)));
        gold = Heroes.LevelUpPrice(mVHI, mHeroInfo);
        GoldCountLabel.ForceText(Common.Format(Common.numberFormat, gold));
    }

    /// <summary>Buys the level: gold paid, the hero's attack and the party's DPS recomputed; the hero house follows the heroes.</summary>
    public void ClickYesButton()
    {
        var dm = DM ??= DataManager.instance;
        if (mHeroInfo is not { } hero)
        {
            return;
        }
        // The level is bought inside ChangePartyDPS so that a pending kill is settled at the old
        // level first; false limits the recomputation to this hero's party.
        var bought = HeroPopupKit.ChangePartyDPS(dm, mDungeonType, false, () =>
        {
            if (!dm.Heroes.TryLevelUp(hero.nIndex))
            {
                return false;
            }
            dm.AddGuideCount(GuideMissionType.HeroHouseUpgrade, dm.GetBuildingAbilityUpgradeCount(BuildingType.HeroHouse));
            return true;
        });
        if (!bought)
        {
            PopupManager.Toast("Common_GoldLack");
            return;
        }
        // the inventory's party line shows the party's new DPS text
        if (dm.Game?.mDungeonBlock?.PartyDPSLabel is { } party && dm.TryGetRun(mDungeonType, out var run) && run.mDPSLabel is { } dps)
        {
            party.SetText(dps.TextChars);
        }
        ClosePopup();
        SoundManager.instance.SoundPlay(eSound.HeroHouseLevelUp, 1f);
    }

    public void DeleteMethod() => ClosePopup();
}
