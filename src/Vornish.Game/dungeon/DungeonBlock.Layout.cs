using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

public sealed partial class DungeonBlock
{
    /// <summary>Widget depths of the block: above the runs' own widgets (0-49).</summary>
    public const int BaseDepth = 60;

    /// <summary>The x of the five weapon cards of a run, left to right (the damage board's rows line up with them).</summary>
    public static readonly float[] SlotX = [-272, -136, 0, 136, 272];

    /// <summary>
    /// The block's tree under <paramref name="parent"/>, laid out in reference pixels of the 720 x 1280
    /// screen wherever the parent stands: the floor strip under the top bar, the hit-point row and the
    /// boss timer under it with the party DPS and the repair button, the bonus button over the
    /// page's top right, the damage board over the cards.
    /// </summary>
    public static DungeonBlock Create(SceneObject parent, string name = "DungeonBlock")
    {
        var root = new SceneObject(name);
        var block = root.AddComponent<DungeonBlock>();
        var ui = UiBuilder.Under(root);
        const int d = BaseDepth;

        // the floor strip
        block.BasicDungeonInfoBackground = ui.Sprite("kit_header_plate", "BasicDungeonInfoBackground").Sliced().Size(700, 64).At(0, 540).Depth(d);
        block.RaidDungeonInfoBackground = ui.Sprite("kit_panel_parchment", "RaidDungeonInfoBackground").Sliced().Size(700, 64).At(0, 540).Depth(d).Active(false);
        block.StageTitleLabel = LayoutKit.CodeText(ui, "StageTitleLabel", 22, "FFFFFF", 110, 40, d + 2).At(-280, 540).Pivot(Pivot.Left).Align(TextAlignment.Left);
        block.StageLabel = LayoutKit.CodeText(ui, "StageLabel", 30, LayoutKit.TitleColor, 160, 44, d + 2).At(-168, 540).Pivot(Pivot.Left).Align(TextAlignment.Left);
        block.DungeonNameLabel = LayoutKit.CodeText(ui, "DungeonNameLabel", 24, "FFFFFF", 320, 40, d + 2).At(130, 540);
        block.DungeonTimeLabel = LayoutKit.CodeText(ui, "DungeonTimeLabel", 24, LayoutKit.TitleColor, 120, 40, d + 2).At(290, 540).Active(false);

        // monster hit points: frame, the delayed bar, the bar, the text
        block.mMonsterAttributeSprite = ui.Sprite("ui_attribute_1", "MonsterAttributeSprite").Size(40, 40).At(-252, 485).Depth(d + 3);
        var frame = ui.Sprite("kit_hp_frame", "PublicHPSlider").Sliced().Size(440, 36).At(0, 485).Depth(d + 1);
        var hp = UiBuilder.Under(frame.Object);
        block.PublicBackupHpBar = hp.Sprite("kit_bar_fill_yellow", "PublicBackupHpBar").Sliced().Size(428, 24).Pivot(Pivot.Left).At(-214, 0).Depth(d + 2);
        var fill = hp.Sprite("kit_bar_fill_red", "Foreground").Sliced().Size(428, 24).Pivot(Pivot.Left).At(-214, 0).Depth(d + 3);
        var bar = frame.Object.AddComponent<ProgressBar>();
        bar.Foreground = fill;
        bar.FullSize = new Vector2(428, 24);
        block.PublicHPSlider = bar;
        block.HpLabel = LayoutKit.CodeText(hp, "HpLabel", 20, "FFFFFF", 420, 30, d + 4);
        block.HpLabel.Outline(Color.Black, 2);

        // the boss timer and the challenge button
        block.PublicBossTimeSlider = ui.ProgressBar("kit_bar_frame", "kit_bar_fill_purple", 440, 14, "PublicBossTimeSlider").At(0, 457).Depth(d + 1)
            .Object.GetComponent<ProgressBar>();
        block.PublicBossTimeSlider!.Object.SetActive(false);
        var retry = ui.Sprite("kit_button_red", "PublicBossReTryButtonObject").Sliced().Size(120, 50).At(295, 485).Depth(d + 3);
        retry.Object.AddComponent<HitBox>();
        retry.Object.AddComponent<QMButton>().AddClick(() => WorldServices.Find<IDungeonScreen>()?.ClickBossChallange());
        block.PublicBossReTryButtonObject = retry.Object;
        block.BossReTryButtonLabel = LayoutKit.CodeText(UiBuilder.Under(retry.Object), "BossReTryButtonLabel", 22, "FFFFFF", 104, 40, d + 4);
        retry.Object.SetActive(false);

        // automatic repair (the runs show their ticket mark beside it)
        var repair = ui.Sprite("ui_icon_repair", "AllRepairButton").Size(52, 52).At(-230, 420).Depth(d + 1);
        repair.Object.AddComponent<HitBox>();
        repair.Object.AddComponent<QMButton>().AddClick(() => WorldServices.Find<IDungeonScreen>()?.clickAllRepair());
        block.mAllRepairButtonObject = repair.Object;

        // the bonus video, and its copy for the world-map view: on the left, under the assist
        // buttons (the side menu fills the right edge from its arrow down)
        block.BonusGetObject = Bonus(ui, "BonusGetObject", block.BonusGetSprites, d);
        block.BonusGetObject2 = Bonus(ui, "BonusGetObject2", block.BonusGetSprites2, d);
        block.BonusTitleLabel = LayoutKit.Text(ui, "BonusTitleLabel", "BonusGetTitleText", 18, "FFFFFF", 140, 28, d + 2).At(BonusX, BonusY - 54).Object;
        block.BonusTitleLabel2 = LayoutKit.Text(ui, "BonusTitleLabel2", "BonusGetTitleText", 18, "FFFFFF", 140, 28, d + 2).At(BonusX, BonusY - 54).Object;
        block.BonusWaitTimeLabel = LayoutKit.CodeText(ui, "BonusWaitTimeLabel", 18, LayoutKit.TitleColor, 140, 28, d + 2).At(BonusX, BonusY - 76);
        block.HideBonus();

        // the challenge package, under the bonus
        var challenge = ui.Sprite("ui_icon_crown", "ChallengeButtonObject").Size(64, 64).At(BonusX, BonusY - 136).Depth(d + 1);
        challenge.Object.AddComponent<HitBox>();
        challenge.Object.AddComponent<QMButton>().AddClick(() => WorldServices.Find<IDungeonScreen>()?.ClickChallengePopup());
        block.ChallengeButtonObject = challenge.Object;
        block.ChallengeButtonObject.SetActive(false);

        // the party DPS of the viewed run, under the hit points
        ui.Sprite("ui_icon_dps", "DpsIcon").Size(30, 30).At(-90, 430).Depth(d + 1);
        block.mBottomDPSLabel = LayoutKit.CodeText(ui, "mBottomDPSLabel", 24, LayoutKit.TitleColor, 220, 32, d + 2).At(-70, 430).Pivot(Pivot.Left).Align(TextAlignment.Left);
        block.mBottomDPSLabel.Outline(Color.Black, 2);
        block.PartyDPSLabel = LayoutKit.CodeText(ui, "PartyDPSLabel", 22, "FFFFFF", 220, 32, d + 2).At(0, 400).Active(false);

        // the special runs' damage board, one row over each card
        for (var i = 0; i < 5; i++)
        {
            block.mBottomRankingObject[i] = BoardRow(ui, i, d);
        }

        root.SetParent(parent, false);
        // the coordinates are the screen's: the block's origin is the screen's centre
        root.Position = parent.Root.Position;
        return block;
    }

    // the bonus button's place: the left column below the assist buttons' lowest
    private const float BonusX = -300;
    private const float BonusY = 30;

    private static SceneObject Bonus(UiBuilder ui, string name, SceneObject?[] icons, int d)
    {
        var button = ui.Sprite("kit_button_round_yellow", name).Size(84, 88).At(BonusX, BonusY).Depth(d + 1);
        // the press plays its own click (the bonus video's handler)
        button.Object.AddComponent<HitBox>();
        button.Object.AddComponent<Button>().AddClick(() => WorldServices.Find<IDungeonScreen>()?.ClickBonusGet());
        var b = UiBuilder.Under(button.Object);
        icons[0] = b.Sprite("ui_icon_video", "Icon0").Size(56, 56).Depth(d + 2).Object;
        icons[1] = b.Sprite("ui_icon_gift", "Icon1").Size(56, 56).Depth(d + 2).Object;
        return button.Object;
    }

    private static BottomRankingObject BoardRow(UiBuilder ui, int slot, int d)
    {
        var o = ui.Object("BottomRankingObject" + DecimalNames.Get(slot)).At(SlotX[slot], -212);
        var row = o.AddComponent<BottomRankingObject>();
        var r = UiBuilder.Under(o);
        r.Sprite("kit_panel_inner", "Background").Sliced().Size(120, 40).Depth(d);
        for (var k = 0; k < 5; k++)
        {
            var rank = r.Sprite(k == 0 ? "ui_icon_crown" : "kit_badge_count", "Rank" + DecimalNames.Get(k + 1)).Size(28, 28).At(-40, 0).Depth(d + 1);
            if (k > 0)
            {
                // the count's pill keeps its rounded ends
                rank.Sliced();
            }
            row.mRankingReborns[k] = rank.Object;
        }
        row.mPercentLabel = LayoutKit.CodeText(r, "PercentLabel", 20, "FFFFFF", 70, 30, d + 2).At(16, 0);
        o.SetActive(false);
        return row;
    }
}
