using QMTextLanguage;
using Vornish.Engine;

namespace Vornish.Game.Town.Start;

/// <summary>
/// What the window shows when the design tables are missing or broken: the game cannot start, so
/// the message stays on screen above everything until a tap or the back key (or closing the
/// window) ends the game. A run without a window has told it in the log and on stderr already, and
/// has quit. A start refused before the game began (its data folder) is told in the same form.
/// </summary>
public sealed class TablesBrokenNotice : Component
{
    public const string TextKey = "TablesBrokenText";

    /// <summary>The text when the text table is among the broken ones.</summary>
    public const string FallbackText = "The game cannot start: its data files are missing or damaged.\nPlease reinstall the game. Your save was not touched.\nTap the screen to close the game.";

    /// <summary>Above every popup and the loading wall.</summary>
    public const int SortingOrder = 1000;

    public Label? MessageLabel;

    /// <summary>The whole screen: a tap anywhere closes the game.</summary>
    public Widget? CloseArea;

    /// <summary>Shows the notice in <paramref name="world"/>, once: the broken tables', or <paramref name="text"/>.</summary>
    public static TablesBrokenNotice Show(World world, string? text = null)
    {
        if (world.FindComponent<TablesBrokenNotice>() is { } shown)
        {
            return shown;
        }
        var root = UiRoot.Create(world, "TablesBrokenNotice");
        var notice = root.AddComponent<TablesBrokenNotice>();
        root.KeepAcrossLoads = true;
        UiBuilder.Under(root).Panel("NoticePanel").SortingOrder(SortingOrder).With(p =>
        {
            p.Sprite("kit_dim", "Backdrop").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Color("0B0D18").Depth(0);
            notice.MessageLabel = p.Label(text ?? Text(), "Message").FontSize(34).Color("F4E6C0").Size(600, 700).Overflow(TextOverflow.ShrinkContent).Depth(1);
            notice.CloseArea = p.Widget("CloseArea", InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(2).HitBox().OnClick(() => world.RequestQuit());
        });
        return notice;
    }

    private static string Text()
    {
        var text = TextManager.GetText(TextKey);
        return string.IsNullOrEmpty(text) || text == TextKey ? FallbackText : text;
    }

    protected override void Update()
    {
        if (World.Input.BackKeyUp)
        {
            World.RequestQuit();
        }
    }
}
