/*
 * Builds the scene tree of the banner popup in code and stores the nodes that Setting and
 * GameChange work on later. Pictures, language titles, icons and small buttons are all indexed by
 * the number of their BannerType, so the arrays here must keep the enum's order. Build leaves the
 * pictures inactive and the small buttons under a hidden parent; Setting then moves the offered
 * buttons into the grid and has GameChange show one picture.
 */
using System.Globalization;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class BannerPopup
{
    public const float FrameWidth = 660f;
    public const float FrameHeight = 880f;

    /// <summary>
    /// Indexed by BannerType, one entry for each value below Max; the large picture and the small
    /// button of a game both use it.
    /// </summary>
    private static readonly string[] Icons =
    [
        "ui_icon_legend", "ui_icon_dragon", "ui_icon_shield", "ui_icon_crown", "ui_icon_town",
        "ui_icon_potion", "ui_icon_rune", "ui_icon_key", "ui_icon_heart",
    ];

    // the title pictures drawn in a language, in the order the country table picks them
    private static readonly Dictionary<BannerType, string[]> VariantTitles = new()
    {
        [BannerType.IdleKnights] = ["방치 기사단", "Idle Knights", "放置騎士団"],
        [BannerType.SkyFarm] = ["Sky Farm", "天空農場", "하늘 농장", "空の農園"],
        [BannerType.DungeonChef] = ["던전 요리사", "地城廚師", "Dungeon Chef"],
        [BannerType.PirateIdle] = ["Idle Pirates", "방치 해적"],
        [BannerType.SlimeKingdom] = ["슬라임 왕국", "Slime Kingdom"],
    };

    /// <summary>The banner's tree: the frame and title, the picture of each game (its button opens the store page), and the row of small switch buttons.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<BannerPopup>();
        var f = LayoutKit.Dialog(popup, root, FrameWidth, FrameHeight, "BannerTitleText", popup.ExitButton, out _);

        popup.Image = f.Sprite("kit_panel_parchment", "BannerButton").Sliced().Size(600, 620).At(0, 60).Depth(2);
        popup.Image.Object.AddComponent<HitBox>();
        popup.Image.Object.AddComponent<QMButton>().AddClick(popup.ClickBannerButton);
        var pictures = UiBuilder.Under(popup.Image.Object);
        for (var i = 0; i < (int)BannerType.Max; i++)
        {
            // Declared inside the loop, so the lambda captures this round's game and not the
            // shared counter i.
            var game = (BannerType)i;
            popup.GameADs[i] = pictures.Object("GameAD" + i.ToString(CultureInfo.InvariantCulture)).Active(false).With(g =>
            {
                g.Sprite(Icons[(int)game], "Picture").Size(260, 260).At(0, 90).Depth(3);
                // a game drawn in several languages has its title in each; the others one by text key
                if (VariantTitles.TryGetValue(game, out var titles))
                {
                    // A title's position here is the number VariantByCountry holds: SkyFarm has 3
                    // for JP, which picks "空の農園". All start inactive, and GameChange turns on the
                    // one that matches.
                    popup.GameADVariants[(int)game] = titles.Select((t, v) =>
                        (SceneObject?)g.Label(t, "Title" + v.ToString(CultureInfo.InvariantCulture)).FontSize(44).Color(LayoutKit.ButtonTextColor)
                            .Size(540, 70).At(0, -120).Depth(4).Active(false).Object).ToArray();
                }
                else
                {
                    // Reached by games 0, 1, 3 and 6; their title stays active and appears with
                    // its picture.
                    LayoutKit.Text(g, "Title", "BannerGameName_" + ((int)game).ToString(CultureInfo.InvariantCulture), 44, LayoutKit.ButtonTextColor, 540, 70, 4).At(0, -120);
                }
            });
        }

        popup.HideParent = f.Object("HideParent").Active(false);
        popup.mScrollView = f.ScrollView("BottomScrollView", 600, 120, ScrollMovement.Horizontal).At(0, -330);
        popup.BottomScrollView = popup.mScrollView.Panel;
        // The view is 600 wide, so its left edge is at -300; adding half a 110 cell starts the row
        // at -245.
        popup.Grid = UiBuilder.Under(popup.mScrollView.Object).Grid("Grid").At(-300 + 55, 0);
        popup.Grid.Pivot = Pivot.Left;
        popup.Grid.CellWidth = 110;
        popup.Grid.CellHeight = 110;
        // Position i must hold the handler of BannerType i, because the same i picks the icon and
        // the SmallButtons slot.
        Action[] clicks =
        [
            popup.ClickGame0, popup.ClickGame1, popup.ClickGame2, popup.ClickGame3, popup.ClickGame4,
            popup.ClickGame5, popup.ClickGame6, popup.ClickGame7, popup.ClickGame8,
        ];
        var hidden = UiBuilder.Under(popup.HideParent);
        for (var i = 0; i < clicks.Length; i++)
        {
            var button = hidden.Sprite("kit_button_round_blue", "SmallButton" + i.ToString(CultureInfo.InvariantCulture)).Size(84, 88).Depth(3);
            button.Object.AddComponent<HitBox>();
            button.Object.AddComponent<ScrollDrag>();
            button.Object.AddComponent<QMButton>().AddClick(clicks[i]);
            UiBuilder.Under(button.Object).Sprite(Icons[i], "Icon").Size(56, 56).Depth(4);
            popup.SmallButtons[i] = button.Object;
        }
    }
}
