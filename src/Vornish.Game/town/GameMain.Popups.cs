using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>How the game root opens the scene popups, and its chat connection.</summary>
public partial class GameMain
{
    /// <summary>
    /// Opens a scene popup and hands it back as what its caller sets it up with; nothing (and no
    /// message) for a type no popup is registered for. A popup that is not what the caller sets up
    /// is not opened either: it would stay open with nothing in it.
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

    /// <summary>Connects the country chat.</summary>
    public void ChatConnect() => QMSocial.QMChat.instance.ChatConnect();
}
