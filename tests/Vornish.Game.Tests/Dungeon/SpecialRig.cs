using QMDefine;
using QMPopup;
using QMStruct;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Tests.Town;
using Vornish.Game.Town;

namespace Vornish.Game.Tests.Dungeon;

/// <summary>
/// The game screen on a fixed clock (Friday 2024-03-01, when the water and dark dungeons are open)
/// with the tutorial done and full tickets, for the special dungeons: weapons made to order, decks
/// filled with them, entries started as the deck popup starts them, and frames of a tenth of a second.
/// </summary>
internal sealed class SpecialRig : IDisposable
{
    public const float Dt = 0.1f;

    /// <param name="http">What answers the game's requests (default: none, as without a connection).</param>
    public SpecialRig(Action<DataManager>? fill = null, HttpMessageHandler? http = null)
    {
        G = new GameWorld(http: http, fill: d =>
        {
            d.mTutorialMainProgressIndex = 80;
            d.mSpecialTicket = Common.SpecialTicketMax;
            fill?.Invoke(d);
        });
        // the start-up's gifts and offers are not what these tests look at
        PopupManager.instance.CloseAllPopup();
        Run(1);
    }

    public GameWorld G { get; }

    public DataManager Dm => G.Dm;

    public GameMain Gm => G.Gm;

    public World World => G.World;

    public DungeonObject Special => Dm.Run(DungeonType.GoldDungeon)!;

    public void Run(float seconds) => G.Run(seconds, Dt);

    public void Step() => G.Step(Dt);

    /// <summary>Steps until the condition holds; fails after <paramref name="seconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }
            Step();
        }
        Assert.True(condition(), "the condition did not come true in time");
    }

    /// <summary>An owned weapon of one attack value that attacks every 0.3 s.</summary>
    public UniversalObject Weapon(int attack, int grade = 1, bool legend = false)
    {
        var uo = DungeonRig.Weapon(Dm, attack, attack + 1, speed: 0.3f, grade: grade);
        uo.stat.mLegendFlag = legend;
        Dm.SynchronizationItem();
        return uo;
    }

    /// <summary>A deck holding these weapons in its first slots.</summary>
    public void Deck(DeckType deck, params UniversalObject[] weapons)
    {
        var d = Dm.vDeckStorage[deck];
        Array.Fill(d.ItemIndexs, -1);
        for (var i = 0; i < weapons.Length; i++)
        {
            d.ItemIndexs[i] = weapons[i].UniversalIndex;
        }
    }

    /// <summary>Starts a run of a deck as the deck popup does and waits until it plays.</summary>
    public DungeonObject Enter(DeckType deck)
    {
        Dm.StartSpecialRun(deck);
        RunUntil(() => Special.mDungeonState == DungeonState.Playing, 3);
        return Special;
    }

    public T? Open<T>(PopupType type) where T : PopupBase => PopupManager.instance.GetPopup<T>(type);

    public SpecialDungeonResultPopup? Result => Open<SpecialDungeonResultPopup>(PopupType.SpecialDungeonResultPopup);

    public static List<string> Toasts() => TestScreen.Toasts();

    /// <summary>The player's finger, on frames of 1/60 s.</summary>
    public Finger Finger => field ??= new Finger(World, () => G.Step(1f / 60f));

    /// <summary>A tap on the button of that name in a popup or a row.</summary>
    public void Tap(Component under, string button) => Finger.Tap(under, button);

    /// <summary>Presses and releases the finger on an object, as a player's tap.</summary>
    public void Tap(SceneObject o) => TestScreen.Press(World, o, () => G.Step(1f / 60f));

    public void Dispose() => G.Dispose();
}
