/*
 * Lays out the rebirth house's scene objects and hands them to the popup's fields. Build goes down
 * the frame from the wallet to the buttons, with Row drawing each line of points, and ends with
 * BuildReborn, which prepares the hidden animation. Labels whose values change start empty and are
 * filled by Setting, so they must be assigned before it runs. RebornPlay later shows the animation
 * and starts its tweens.
 */
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public sealed partial class RebirthHousePopup
{
    /// <summary>
    /// Indexed by the same number that Breakdown casts to DungeonType, so the order must match that
    /// enum, or a title would stand beside another dungeon's points.
    /// </summary>
    private static readonly string[] DungeonTitles =
        ["ItemDungeonTitleText", "ItemDungeonTitleText2", "ItemDungeonTitleText3", "RebirthDungeonTitleText", "MagicDungeonTitleText"];

    /// <summary>
    /// The house: the wallet (magic stones, rebirth points), a row per normal dungeon (floor,
    /// points), the star-7 weapons, the two bonuses, the total, the two rebirth buttons, and the
    /// rebirth's animation over it all (hidden until a rebirth starts).
    /// </summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<RebirthHousePopup>();
        var f = LayoutKit.Frame(popup, 680, 1160, "RebirthHouseTitleText", popup.CloseRebirthHousePopup, out _, out popup.CloseButton);

        f.Sprite("ui_main_6", "MagicStoneIcon").Size(40, 40).At(-290, 460).Depth(3);
        popup.MagicStoneLabel = LayoutKit.Text(f, "MagicStoneLabel", "", 26, "9EE7FF", 220, 36, 3).At(-160, 460).OneLine();
        f.Sprite("ui_inven_10", "RebirthPointIcon").Size(40, 40).At(50, 460).Depth(3);
        popup.RebirthPointLabel = LayoutKit.Text(f, "RebirthPointLabel", "", 26, LayoutKit.TitleColor, 240, 36, 3).At(190, 460).OneLine();

        f.Sprite("kit_panel_inner", "BreakdownBackground").Sliced().Size(640, 740).At(0, 40).Depth(2);
        for (var d = 0; d < NormalDungeons; d++)
        {
            // The five lines stand at 370, 290, 210, 130 and 50, which leaves -40 free for the
            // weapon line.
            var y = 370 - d * 80;
            Row(f, "Dungeon" + (d + 1), DungeonTitles[d], y, out popup.mDungeonRebirthPoints[d]);
            popup.mDungeonStageLabels[d] = LayoutKit.Text(f, "StageLabel" + (d + 1), "", 24, LayoutKit.TextColor, 160, 36, 3).At(30, y);
        }
        // Only Setting's pass writes this line's two labels; the per-frame refresh leaves them
        // alone but still counts the weapons into the total.
        Row(f, "Weapon7", "RebirthWeapon7Text", -40, out popup.mWeaponRebirthPointLabel);
        popup.mWeapon7GradeCountLabel = LayoutKit.Text(f, "Weapon7GradeCountLabel", "", 24, LayoutKit.TextColor, 160, 36, 3).At(30, -40);
        Row(f, "VillageBonus", "RebirthVillageBonusText", -120, out popup.mVillageBonusLabel);
        Row(f, "RebirthBonus", "RebirthLabBonusText", -200, out popup.mRebirthBonusLabel);
        f.Sprite("kit_divider", "Divider").Sliced().Size(600, 8).At(0, -250).Depth(3);
        LayoutKit.Text(f, "TotalTitleLabel", "RebirthTotalText", 30, LayoutKit.TitleColor, 260, 44, 3).At(-170, -300);
        popup.mTotalLabel = LayoutKit.Text(f, "TotalLabel", "", 34, LayoutKit.TitleColor, 300, 44, 3).At(150, -300);

        LayoutKit.Button(f, "kit_button_green", "RebirthButton", "RebirthButtonText", 280, 96, 3, out _).At(-155, -450).Runs(popup.ClickRebirth);
        var twice = LayoutKit.Button(f, "kit_button_purple", "Rebirth2xButton", "Rebirth2xButtonText", 280, 96, 3, out var twiceCaption)
            .At(155, -450).Runs(popup.Click2xRebirth);
        twiceCaption.At(0, 18);
        var price = UiBuilder.Under(twice.Object);
        price.Sprite("ui_main_6", "MagicStoneIcon").Size(30, 30).At(-30, -22).Depth(5);
        // Written once, from the same constant that Click2xRebirth checks the magic stones
        // against, so the two cannot differ.
        LayoutKit.Text(price, "PriceLabel", "", 22, LayoutKit.ButtonTextColor, 80, 30, 5).At(20, -22).GetUILabel().Text = Common.Format("{0}", Common.RebirthCost);

        BuildReborn(popup, UiBuilder.Under(root));
    }

    // a dungeon or bonus line: its title on the left, its points on the right
    private static void Row(UiBuilder f, string name, string titleKey, float y, out QMLabel points)
    {
        // The space around x = 30 stays empty for the floor or weapon count that Build adds to
        // some lines.
        LayoutKit.Text(f, name + "TitleLabel", titleKey, 24, LayoutKit.TextColor, 260, 36, 3).At(-170, y);
        f.Sprite("ui_inven_10", name + "PointIcon").Size(30, 30).At(140, y).Depth(3);
        points = LayoutKit.Text(f, name + "PointLabel", "", 24, LayoutKit.TitleColor, 160, 36, 3).At(240, y);
    }

    // the rebirth's picture rising out of two turning, breathing lights
    private static void BuildReborn(RebirthHousePopup popup, UiBuilder ui)
    {
        var reborn = ui.Object("RebornObject").Active(false);
        popup.RebornObject = reborn;
        var r = UiBuilder.Under(reborn);
        // The house's parts placed in Build use depths 2 to 5, so 20 to 23 puts the animation over
        // them.
        r.Sprite("kit_dim", "RebornDim").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Alpha(0.8f).Depth(20);
        var light1 = r.Sprite("kit_rays", "BackLight1").Size(760, 760).Alpha(0.7f).Depth(21);
        popup.BackLight1TR = Looping<TweenRotation>(light1.Object, 4f, t => (t.From, t.To) = (0f, 360f));
        var light2 = r.Sprite("kit_glow", "BackLight2").Size(520, 520).Depth(22);
        popup.BackLight2TS = Looping<TweenScale>(light2.Object, 1.2f, t => (t.From, t.To) = (new Vector3(0.85f, 0.85f, 1), new Vector3(1.15f, 1.15f, 1)));
        // Replaces the Loop set by Looping: the scale would otherwise jump from 1.15 back to 0.85
        // each time round, whereas a rotation can loop because 0 and 360 degrees look the same.
        popup.BackLight2TS.Style = TweenStyle.PingPong;
        popup.BackLight2TR = Looping<TweenRotation>(light2.Object, 6f, t => (t.From, t.To) = (360f, 0f));
        var picture = r.Sprite("ui_icon_rebirth", "RebirthObject").Size(220, 220).Depth(23);
        // The rise lasts 2.4 s and the fade 1.2 s, both within the 3.6 s of RebornSeconds, after
        // which RebirthProcess runs; a tween longer than that would be cut short.
        popup.RebrithObjectTP = LayoutKit.Tween<TweenPosition>(picture.Object);
        (popup.RebrithObjectTP.From, popup.RebrithObjectTP.To, popup.RebrithObjectTP.Duration) = (new Vector3(0, -200, 0), new Vector3(0, 60, 0), 2.4f);
        popup.RebrithObjectTP.Method = TweenMethod.EaseOut;
        popup.RebrithObjectTA = LayoutKit.Tween<TweenAlpha>(picture.Object);
        (popup.RebrithObjectTA.From, popup.RebrithObjectTA.To, popup.RebrithObjectTA.Duration) = (0f, 1f, 1.2f);
    }

    /// <summary>
    /// The caller sets From and To through range because their type differs by tween: a float for a
    /// rotation, a Vector3 for a scale.
    /// </summary>
    private static T Looping<T>(SceneObject o, float duration, Action<T> range) where T : Tweener, new()
    {
        var t = LayoutKit.Tween<T>(o);
        t.Duration = duration;
        t.Style = TweenStyle.Loop;
        range(t);
        return t;
    }
}
