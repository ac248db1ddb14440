using QMPopup;
using Vornish.Engine;

namespace QMSocial;

/// <summary>The pieces the ranking popups' layouts share: tabs, the dialog's frame and a list view.</summary>
internal static class RankingLayout
{
    /// <summary>Toggle groups of the ranking popup: the list groups, and the dungeon tabs.</summary>
    public const int ListGroup = 3301;
    public const int DungeonGroup = 3302;

    /// <summary>A tab of a group: grey, yellow while on; <paramref name="selected"/> runs when a tap turns it on.</summary>
    public static Toggle Tab(UiBuilder ui, string name, string captionKey, float width, float height, int group, int depth, Action selected, int lines = 2)
    {
        var back = ui.Toggle("kit_button_grey", "kit_button_yellow", name, group).Sliced().Size(width, height).Depth(depth);
        var toggle = back.Object.GetComponent<Toggle>()!;
        if (toggle.Checkmark is Sprite check)
        {
            check.Type = SpriteType.Sliced;
            check.SetSize(width, height);
        }
        // a caption too long for one line shrinks rather than breaking inside a word
        var caption = PopupKit.Text(UiBuilder.Under(back.Object), "Label", captionKey, 22, PopupKit.ButtonTextColor, width - 12, height - 10, depth + 2);
        caption.GetUILabel().MaxLineCount = lines;
        toggle.OnChange.Add(t =>
        {
            if (t.Value)
            {
                selected();
            }
        });
        return toggle;
    }

    /// <summary>A label by text key (none for ""), placed and pinned at a side by its pivot.</summary>
    public static QMLabel Label(UiBuilder ui, string name, string key, int size, string color, float width, float height, int depth,
        float x, float y, Pivot pivot = Pivot.Center, bool markup = true)
    {
        var label = PopupKit.Text(ui, name, key, size, color, width, height, depth).At(x, y);
        var widget = label.GetUILabel();
        widget.Pivot = pivot;
        widget.SupportMarkup = markup;
        return label;
    }

    /// <summary>A sliced kit button with a caption by key, whose click runs an action.</summary>
    public static QMButton Button(UiBuilder ui, string sprite, string name, string captionKey, float width, float height, int depth,
        float x, float y, Action click, bool drag = false)
    {
        var button = PopupKit.Button(ui, sprite, name, captionKey, width, height, depth, out _).At(x, y).Runs(click);
        if (drag)
        {
            button.Object.AddComponent<ScrollDrag>();
        }
        return button;
    }

    /// <summary>The backdrop and the frame of a ranking dialog, wired to the popup.</summary>
    public static UiBuilder Dialog(PopupBase popup, SceneObject root, float width, float height, string titleKey)
    {
        var f = PopupKit.Dialog(popup, root, width, height);
        if (titleKey.Length > 0)
        {
            f.Sprite("kit_title_ribbon", "TitleRibbon").Sliced().Size(440, 72).At(0, height / 2 - 36).Depth(2);
            PopupKit.Text(f, "TitleLabel", titleKey, 34, PopupKit.TitleColor, 380, 50, 3).At(0, height / 2 - 32);
        }
        return f;
    }

    /// <summary>Panels inside a popup draw just above it: its depth + 1, its sorting order, its render queue + 10.</summary>
    public static void StackPanels(Panel? popupPanel, params Panel[] children)
    {
        if (popupPanel is null)
        {
            return;
        }
        foreach (var child in children)
        {
            child.Depth = popupPanel.Depth + 1;
            child.SortingOrder = popupPanel.SortingOrder;
            child.RenderQueue = popupPanel.RenderQueue + 10;
        }
    }

    /// <summary>A vertical list in a clip: the scroll view's own object is the content that moves, its grid at the top.</summary>
    public static ScrollView List(UiBuilder ui, string name, float width, float height, float x, float y, float rowHeight, out Grid grid)
    {
        var view = ui.ScrollView(name, width, height).At(x, y);
        var list = UiBuilder.Under(view.Object);
        grid = list.Grid("Grid").At(0, height / 2 - rowHeight / 2);
        grid.Pivot = Pivot.Top;
        grid.MaxPerLine = 1;
        return view;
    }
}
