using System.Numerics;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The dungeon block of the main screen: the widgets every dungeon shares (floor, monster hit
/// points, boss timer and challenge button, dungeon name, monster attribute, repair, bonus-video
/// and package buttons, the party DPS and the special runs' damage board). The design keeps them
/// on the main controller; the game root holds this block as <c>GameMain.mDungeonBlock</c>. Only
/// the viewed run draws into it, and every text is written only when its value changed.
/// </summary>
public sealed partial class DungeonBlock : Component
{
    public Sprite? BasicDungeonInfoBackground;
    public Sprite? RaidDungeonInfoBackground;
    public Label? StageTitleLabel;
    public Label? StageLabel;
    public Label? DungeonNameLabel;
    public Label? DungeonTimeLabel;
    public Label? HpLabel;
    public ProgressBar? PublicHPSlider;

    /// <summary>The delayed hit-point bar behind the bar; it shrinks by its x scale (pivot on the left).</summary>
    public Sprite? PublicBackupHpBar;

    /// <summary>The dungeon whose monster the delayed bar was last set for.</summary>
    public DungeonObject? BackupHpRun;
    public ProgressBar? PublicBossTimeSlider;
    public SceneObject? PublicBossReTryButtonObject;
    public Label? BossReTryButtonLabel;
    public Sprite? mMonsterAttributeSprite;
    public SceneObject? mAllRepairButtonObject;
    public SceneObject? BonusGetObject;
    public SceneObject? BonusGetObject2;
    public SceneObject?[] BonusGetSprites = new SceneObject?[2];
    public SceneObject?[] BonusGetSprites2 = new SceneObject?[2];
    public SceneObject? BonusTitleLabel;
    public SceneObject? BonusTitleLabel2;
    public Label? BonusWaitTimeLabel;
    public SceneObject? ChallengeButtonObject;
    public BottomRankingObject?[] mBottomRankingObject = new BottomRankingObject?[5];
    public Label? mBottomDPSLabel;
    public Label? PartyDPSLabel;

    private readonly LabelText _stage = new();
    private readonly LabelText _hp = new();
    private readonly LabelText _dps = new();
    private readonly LabelText _stageTitle = new();
    private readonly LabelText _name = new();
    private readonly LabelText _retry = new();

    public const string HpSuffix = " HP";
    public const string MaxText = "MAX";

    /// <summary>The floor title ("Common_Stage" or "Common_Boss" text).</summary>
    public void StageTitleText(string text)
    {
        _stageTitle.Label = StageTitleLabel;
        _stageTitle.Text(text);
    }

    /// <summary>The floor, or "MAX" on the table's last floor.</summary>
    public void StageFloor(int floor, bool last)
    {
        _stage.Label = StageLabel;
        if (last)
        {
            _stage.Text(MaxText);
        }
        else
        {
            _stage.Affixed("", floor);
        }
    }

    /// <summary>Stage and floor of the weekly and world-map kinds ("{0}-{1}").</summary>
    public void StagePair(int stage, int floor)
    {
        _stage.Label = StageLabel;
        _stage.Pair(stage, "-", floor);
    }

    /// <summary>Shows or hides the floor title and the floor.</summary>
    public void ShowFloor(bool shown)
    {
        StageTitleLabel?.Object.SetActive(shown);
        StageLabel?.Object.SetActive(shown);
    }

    public void DungeonNameText(string text)
    {
        _name.Label = DungeonNameLabel;
        _name.Text(text);
    }

    /// <summary>The hit-point bar and "{0:#,##0} HP".</summary>
    public void SetHp(float fraction, long hp)
    {
        if (PublicHPSlider is not null)
        {
            PublicHPSlider.Value = fraction;
        }
        _hp.Label = HpLabel;
        _hp.Number(hp, HpSuffix);
    }

    public void SetBossTime(float fraction)
    {
        if (PublicBossTimeSlider is not null)
        {
            PublicBossTimeSlider.Value = fraction;
        }
    }

    public void ShowBossTime(bool shown) => PublicBossTimeSlider?.Object.SetActive(shown);

    public void ShowChallenge(bool shown) => PublicBossReTryButtonObject?.SetActive(shown);

    public void BossReTryText(string text)
    {
        _retry.Label = BossReTryButtonLabel;
        _retry.Text(text);
    }

    /// <summary>The party DPS of the viewed run.</summary>
    public void SetDps(long dps)
    {
        _dps.Label = mBottomDPSLabel;
        _dps.Number(dps);
    }

    /// <summary>The bonus-video button (and its world-map copy in the world-map view), its first or second icon.</summary>
    public void ShowBonus(bool shown, bool worldMap, bool first)
    {
        if (!shown)
        {
            HideBonus();
            return;
        }
        BonusGetObject?.SetActive(true);
        BonusTitleLabel?.SetActive(true);
        BonusWaitTimeLabel?.Object.SetActive(true);
        BonusGetSprites[0]?.SetActive(first);
        BonusGetSprites[1]?.SetActive(!first);
        if (worldMap)
        {
            BonusGetObject2?.SetActive(true);
            BonusTitleLabel2?.SetActive(true);
            BonusGetSprites2[0]?.SetActive(first);
            BonusGetSprites2[1]?.SetActive(!first);
        }
    }

    public void HideBonus()
    {
        BonusGetObject?.SetActive(false);
        BonusTitleLabel?.SetActive(false);
        BonusWaitTimeLabel?.Object.SetActive(false);
        BonusGetObject2?.SetActive(false);
        BonusTitleLabel2?.SetActive(false);
        foreach (var s in BonusGetSprites)
        {
            s?.SetActive(false);
        }
        foreach (var s in BonusGetSprites2)
        {
            s?.SetActive(false);
        }
    }

    /// <summary>The delayed bar back at full length.</summary>
    public void ResetBackupHp()
    {
        if (PublicBackupHpBar is not null)
        {
            PublicBackupHpBar.Object.LocalScale = Vector3.One;
        }
    }
}
