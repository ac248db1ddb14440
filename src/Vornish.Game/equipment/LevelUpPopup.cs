using QMData;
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
/// Buys a weapon's levels one at a time, without experience: each press pays the current level's
/// price in attribute stones of the weapon's element or in magic stones. The popup stays open
/// across level-ups and ends with a congratulation at the maximum level.
/// </summary>
[ScenePopup(PopupType.LevelUpPopup)]
public sealed partial class LevelUpPopup : PopupBase, IWeaponSettingPopup
{
    public UniversalObject? mUO;
    public WeaponLevelInfo mWLI;
    public bool mMaxFlag;

    /// <summary>The level whose prices the labels show (and a press pays).</summary>
    public int mShownLevel;
    public DataManager DM = null!;
    public QMLabel LevelUpTitleLabel = null!;
    public QMLabel NowLevelLabel = null!;
    public QMLabel NextLevelLabel = null!;
    public QMLabel SPLabel = null!;
    public QMLabel MagicStoneLabel = null!;
    public QMLabel LeftDPSLabel = null!;
    public QMLabel RightDPSLabel = null!;
    public Sprite PowederSprite = null!;
    public QMButton CloseButton = null!;

    public override void InitializePopup()
    {
        WireDialog();
        DeleteDelegate = DeleteMethod;
        DM = DataManager.instance;
        CloseButton.NoButtonFlag = true;
    }

    private readonly Listening _weapon = new();

    /// <summary>While shown, a level the weapon wins elsewhere (its party's fight) redraws the labels.</summary>
    public override void EnablePopup()
    {
        _weapon.Stop();
        _weapon.To((DM ??= DataManager.instance).Weapons.Changed, this, static (popup, index) => popup.WeaponChanged(index));
    }

    public override void DisablePopup()
    {
        _weapon.Stop();
        // closed some other way than its own close (every popup closed at once)
        AnnounceOwedLevel();
    }

    private void WeaponChanged(int index)
    {
        if (mUO is not { } uo || index != uo.UniversalIndex || uo.stat.sLevel == mShownLevel)
        {
            return;
        }
        // at the maximum a press congratulates (StillAsShown)
        Draw();
    }

    public void Setting(int UniqueIndex)
    {
        AnnounceOwedLevel();
        mUO = DM.GetInventoryItem(UniqueIndex);
        mMaxFlag = false;
        if (mUO is not { } uo)
        {
            ClosePopup();
            return;
        }
        LevelUpTitleLabel.SetText([TextManager.GetText(uo.UniversalName)]);
        var stone = "ui_attributestone" + WeaponUpgrade.Plain((int)uo.stat.mAttributeType + 1);
        PowederSprite.SpriteName = stone;
        Draw();
    }

    // the level labels, the prices of the current level and the DPS preview one level up
    private void Draw()
    {
        var s = mUO!.stat;
        mShownLevel = s.sLevel;
        NowLevelLabel.ForceText(WeaponUpgrade.Plain(s.sLevel));
        NextLevelLabel.ForceText(WeaponUpgrade.Plain(s.sLevel + 1));
        if (!WeaponUpgrade.TryLevelRow(s.sGrade, s.sLevel, out mWLI))
        {
            // a level the design data does not price cannot be bought
            mMaxFlag = true;
        }
        SPLabel.ForceText(WeaponUpgrade.Number(mWLI.mNeedGold));
        MagicStoneLabel.ForceText(WeaponUpgrade.Number(mWLI.mNeedCash));
        LeftDPSLabel.ForceText(WeaponUpgrade.Plain(s.sDPS));
        RightDPSLabel.ForceText(WeaponUpgrade.DpsGainText(s.sDPS, WeaponUpgrade.PreviewDps(s, s.sLevel + 1, s.sReinforcement)));
    }

    /// <summary>One level for attribute stones of the weapon's element.</summary>
    public void ClickSPOkay()
    {
        if (mMaxFlag || mUO is not { } uo || !StillAsShown(uo))
        {
            return;
        }
        if (!DM.Weapons.TryBuyLevel(uo, mWLI, withMagicStones: false))
        {
            WeaponUpgrade.Toast("Common_AttributeStoneLack");
            return;
        }
        // the party holding the weapon recomputes itself and shows its DPS change (it follows its weapons)
        LevelledUp(uo);
        if (uo.stat.mUseFlag && DM.mNowViewDungeon == DungeonType.WorldDungeon)
        {
            DM.mNowViewDungeon = DungeonType.NormalDungeon1;
        }
        WeaponUpgrade.TutorialStep();
    }

    /// <summary>One level for magic stones; the party holding the weapon follows at once.</summary>
    public void ClickMagicStoneOkay()
    {
        if (mMaxFlag || mUO is not { } uo || !StillAsShown(uo))
        {
            return;
        }
        if (!DM.Weapons.TryBuyLevel(uo, mWLI, withMagicStones: true))
        {
            WeaponUpgrade.MagicStoneLack();
            return;
        }
        _levelOwed = true;
        LevelledUp(uo);
        WeaponUpgrade.TutorialStep();
    }

    /// <summary>
    /// Whether a press may buy the level on show: the dungeon levels weapons by experience while
    /// the popup is open, so a weapon that reached its maximum meanwhile gets the congratulation,
    /// and one that gained a level is redrawn with that level's prices for the player to see first.
    /// A weapon that went meanwhile (sold with its grade, say) closes the popup.
    /// </summary>
    private bool StillAsShown(UniversalObject uo)
    {
        if (!WeaponUpgrade.StillListed(uo, uo.UniversalIndex))
        {
            DeleteMethod();
            return false;
        }
        if (uo.stat.sLevel >= uo.stat.sMaxLevel)
        {
            mMaxFlag = true;
            Refresh();
            return false;
        }
        if (uo.stat.sLevel != mShownLevel)
        {
            Draw();
            return false;
        }
        return true;
    }

    private void LevelledUp(UniversalObject uo)
    {
        SoundManager.instance.SoundPlay(eSound.LevelupPopupLevelUp, 1f);
        Refresh();
        if (uo.stat.sLevel >= uo.stat.sMaxLevel)
        {
            mMaxFlag = true;
        }
    }

    /// <summary>Redraws for the new level, or congratulates at the maximum.</summary>
    public void Refresh()
    {
        if (mUO is not { } uo)
        {
            return;
        }
        if (uo.stat.sLevel >= uo.stat.sMaxLevel)
        {
            WeaponUpgrade.Congratulate("LevelMaxMentText", CompleteLevelUp);
            return;
        }
        Draw();
    }

    public void CompleteLevelUp()
    {
        WeaponUpgrade.CloseCongratulation();
        DeleteMethod();
    }

    public void CloseLevelUpPopup() => DeleteMethod();

    // a level bought with magic stones is announced as the popup closes: the detail popup, the
    // inventory panel and the party holding the weapon follow it then
    private bool _levelOwed;

    private void AnnounceOwedLevel()
    {
        if (_levelOwed)
        {
            _levelOwed = false;
            DM.Weapons.Announce(mUO);
        }
    }

    public void DeleteMethod()
    {
        AnnounceOwedLevel();
        ClosePopup();
    }
}
