using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>
/// The calls the start-up, the main loop and the HUD make into screens that later work builds:
/// each keeps its name and place, and does nothing (or opens nothing) until its screen
/// lands. None of them tells the player anything.
/// </summary>
public partial class GameMain
{
    /// <summary>
    /// Opens a scene popup and hands it back as what its caller sets it up with; nothing (and no
    /// message) while its screen is not built yet. A popup that is not what the caller sets up is
    /// not opened either: it would stay open with nothing in it.
    /// </summary>
    public static T? OpenPopup<T>(PopupType type) where T : class
    {
        if (!PopupManager.IsRegistered(type))
        {
            return null;
        }
        var pm = PopupManager.instance;
        if (pm.GetValue<PopupBase>(type) is { } registered && registered is not T)
        {
            Log.Error($"QuillmarGames popup {type} is not a {typeof(T).Name}");
            return null;
        }
        return pm.CreatePopup<PopupBase>(type) as T;
    }

    // ---- store, rewards and chat ----------------------------------------------

    /// <summary>Connects the country chat.</summary>
    public void ChatConnect() => QMSocial.QMChat.instance.ChatConnect();
}
