using Model;
using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Data;
using Vornish.Game.Dungeon;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Scene;
using Vornish.Game.Framework.Widgets;
using Vornish.Game.Town;

namespace Vornish.Game;

/// <summary>
/// The one place that says what serves each face the game's layers ask for (<see cref="IWorldService"/>),
/// for every world: the program's, the benchmarks' and the tests'. A test world that wants a stand-in
/// gives it here, in <paramref name="standIns"/> of <see cref="NewWorld"/>; a face left out refuses
/// the world as it is made.
/// </summary>
public static class GameWiring
{
    /// <summary>A world for the game's code, with its services.</summary>
    public static World NewWorld(WorldOptions options, Action<WorldServices>? standIns = null)
    {
        var world = new World(options);
        try
        {
            Wire(world, standIns);
        }
        catch
        {
            world.ShutDown();
            throw;
        }
        return world;
    }

    public static void Wire(World world, Action<WorldServices>? standIns = null)
    {
        var services = WorldServices.Begin(world);
        // the player state, found or made by its accessor when asked
        services.Add<IPlayerState>(static () => DataManager.instance);
        // the connection: the sign-in and the cloud save, the offerwall's server, the chat, the
        // rankings, the game services and the reports
        var connection = new ConnectionServices();
        services.Add<ICloudAccount>(connection);
        services.Add<IOfferwallServer>(connection);
        services.Add<IOutsideServices>(new OutsideServices());
        // the dungeon screen makes the runs the player state holds
        services.Add<IDungeonRuns>(new DungeonRuns());
        // the templates of the popups, the dialogs and the effects, which the widgets cannot name
        services.Add<IFrameworkTemplateSets>(new TemplateSets());
        // the game screen's faces: the game root while it is up, none before
        services.Add<IRewardButtons>(GameScreen);
        services.Add<ITutorialSteps>(GameScreen);
        services.Add<IDungeonScreen>(GameScreen);
        standIns?.Invoke(services);
        services.Close();
    }

    private static GameMain? GameScreen() => DataManager.instance.Game;

    private sealed class TemplateSets : IFrameworkTemplateSets
    {
        public void AddTo(TemplateRegistry t)
        {
            DialogTemplates.Register(t);
            EffectTemplates.Register(t);
        }
    }
}
