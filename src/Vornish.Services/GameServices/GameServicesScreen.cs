/*
 * Shows the player's achievements or leaderboards as plain lines of text in a single label. Open
 * builds the screen with a loading text and asks the services for the data; the callback turns the
 * reply into lines and hands them to Fill, which replaces that text. A null reply stays null on
 * the way, so Fill can tell a failed load from an empty list.
 */
using Vornish.Engine;

namespace Vornish.Services.GameServices;

/// <summary>
/// The platform's own list screen (achievements or leaderboards), drawn over the game with the
/// engine's built-in pictures: a dimmed backdrop that takes every touch, a frame with the list,
/// and a close button. Escape closes it too. Names come from other players: markup stays off.
/// </summary>
public sealed class GameServicesScreen : Component
{
    public enum Kind
    {
        Achievements,
        Leaderboards,
    }

    public const string ObjectName = "GameServicesScreen";
    public const int MaxRows = 18;

    /// <summary>
    /// Set by Build, which Open runs before it requests data, because Fill and Text both use this
    /// label.
    /// </summary>
    private Label _list = null!;

    public Kind Shown { get; private set; }

    /// <summary>The lines shown, for tests and screenshots.</summary>
    public string Text => _list.Text;

    public static GameServicesScreen Open(World world, GameServicesPlatform services, Kind kind)
    {
        // Closes an earlier screen first, even an inactive one, so that opening again does not
        // stack two lists.
        world.Find(ObjectName, includeInactive: true)?.GetComponent<GameServicesScreen>()?.Close();
        var root = StandInScreens.CreateRoot(world, ObjectName);
        var screen = root.AddComponent<GameServicesScreen>();
        screen.Shown = kind;
        screen.Build(kind == Kind.Achievements ? "Achievements" : "Leaderboards");
        if (kind == Kind.Achievements)
        {
            services.LoadAchievements(list => screen.Fill(list is null ? null : Lines(list)));
        }
        else
        {
            services.LoadBoards(boards => screen.Fill(boards is null ? null : Lines(boards)));
        }
        return screen;
    }

    public void Close()
    {
        if (!IsDestroyed)
        {
            World.Destroy(Object);
        }
    }

    protected override void Update()
    {
        if (World.Input.TryUseBackKey())
        {
            Close();
        }
    }

    private void Build(string title)
    {
        var ui = UiBuilder.Under(Object);
        ui.Panel("Panel").SortingOrder(StandInScreens.SortingOrder).RenderQueue(StandInScreens.RenderQueue).With(p =>
        {
            StandInScreens.Backdrop(p);
            p.Sprite("panel", "Frame").Atlas(GalleryAtlas.Name).Sliced().Size(620, 1000).Depth(1);
            p.Label(title, "Title").FontSize(40).Color("FFFFFF").Size(560, 60).Depth(2).At(0, 440);
            _list = p.Label("Loading…", "List").FontSize(26).Color("E8ECF8").Markup(false).Align(TextAlignment.Left)
                .Overflow(TextOverflow.ClampContent).Size(540, 760).Depth(2).At(0, 20);
            StandInScreens.Button(p, "CloseButton", "Close", 240, 80, 2, Close).At(0, -430);
        });
    }

    private void Fill(IReadOnlyList<string>? lines)
    {
        // The reply may come after the player has closed the screen; it is then dropped.
        if (IsDestroyed)
        {
            return;
        }
        // MaxRows limits lines of text, not entries: a board with five scores takes six lines, so
        // 18 lines hold three such boards.
        _list.Text = lines is null ? "Not connected." : lines.Count == 0 ? "Nothing yet." : string.Join("\n", lines.Take(MaxRows));
    }

    /// <summary>
    /// At 100 percent or more the number is left out: 42 gives "… id  42%", 100 gives "✓ id".
    /// </summary>
    private static List<string> Lines(IReadOnlyList<GameAchievement> list) =>
        list.Select(a => (a.Percent >= 100 ? "✓ " : "… ") + a.Id + (a.Percent >= 100 ? "" : $"  {a.Percent:0}%")).ToList();

    private static List<string> Lines(IReadOnlyList<GameBoard> boards)
    {
        var lines = new List<string>();
        foreach (var b in boards)
        {
            lines.Add(b.Board);
            // Takes the first five scores in the order received; nothing is sorted here, and the
            // rank printed is the score's own.
            foreach (var s in b.Scores.Take(5))
            {
                lines.Add($"  {s.Rank}. {s.Name}{(s.Own ? " ◀" : "")}   {GameServicesPlatform.Format(s.Score)}");
            }
        }
        return lines;
    }
}
