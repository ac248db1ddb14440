using QMDefine;
using QMModel;
using Vornish.Engine;

// Temporary: the least of the player state that the view switcher needs until the real one lands.
public partial class DataManager : Component
{
    private static DataManager? _instance;

    public SceneType mSceneState;

    public static DataManager instance => Managers.Get(ref _instance, "DataManager");
}
