/*
 * Builds the language list's objects and stores in the popup's fields the ones its other methods
 * use later. Build makes the frame first, then a scroll view whose grid gets one row per entry of
 * ListOrder. The sizes here are starting values, since Setting scales the cells and rows to the
 * screen's width and puts the scroll back at the top.
 */
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace QMPopup;

public sealed partial class LanguagePopup
{
    /// <summary>The list's tree: the frame with its title, and a scrolling list of the five languages by their own names.</summary>
    public static void Build(SceneObject root)
    {
        var popup = root.AddComponent<LanguagePopup>();
        root.AddComponent<Panel>();
        var ui = UiBuilder.Under(root);
        popup.BackgroundSprite = LayoutKit.Backdrop(ui, out _);
        var frame = LayoutKit.DialogFrame(ui, 720, 760, out _, out _, out _);
        popup.MainBackgroundSprite = frame;
        frame.Object.AddComponent<HitBox>();
        var f = UiBuilder.Under(frame.Object);
        f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, 348).Depth(2);
        LayoutKit.Text(f, "TitleLabel", "LanguageTitleText", 34, LayoutKit.TitleColor, 380, 50, 3).At(0, 352);
        popup.CloseButton = LayoutKit.CloseMark(f, 320, 350, 4).Runs(popup.ClosePopup);

        // Entry i must pass index i to ChangeLangauege, which looks it up in ListOrder.
        Action[] clicks = [popup.ClickChangeLangauge1, popup.ClickChangeLangauge2, popup.ClickChangeLangauge3, popup.ClickChangeLangauge4, popup.ClickChangeLangauge5];
        // the list at the frame's centre, unscrolled: the container at 0, the grid's first row at the clip's top
        popup.mLanguageScrollview = f.ScrollView("LanguageList", 620, 5 * 98).With(list =>
        {
            // The clip is 5 * 98 = 490 high, so its top lies at 245; half a cell less, 245 - 49 =
            // 196, is the first row's centre.
            var grid = list.Grid("Grid").Cell(620, 98).Columns(1).Pivot(Vornish.Engine.Pivot.Top).At(0, 5 * 98 / 2f - 98 / 2f);
            popup.mLanguageGrid = grid;
            var cells = UiBuilder.Under(grid.Object);
            // One index serves ListOrder, clicks and vLanguageList, each five long; a sixth
            // language needs a longer array and another click method, or the index runs out of
            // range.
            for (var i = 0; i < ListOrder.Length; i++)
            {
                var entry = cells.Sprite("kit_row", "Language" + (i + 1)).Sliced().Size(620, 90).Depth(2);
                entry.Object.AddComponent<HitBox>();
                entry.Object.AddComponent<QMButton>().AddClick(clicks[i]);
                UiBuilder.Under(entry.Object).Label(PreferencePopup.LanguageName(ListOrder[i]), "Label").FontSize(32).Color(LayoutKit.TextColor)
                    .Size(560, 60).Depth(3);
                popup.vLanguageList[i] = entry;
            }
        });
        popup.mLanguagePanel = popup.mLanguageScrollview.Panel;
        popup.mLanguageTrans = popup.mLanguageScrollview.Object;
    }
}
