using QMDefine;
using QMPopup;
using Vornish.Engine;

namespace Vornish.Game.Town;

/// <summary>How the game root opens the scene popups, and its chat connection.</summary>
public partial class GameMain
{
    /// <summary>Opens a scene popup and hands it back as what its caller sets it up with (see <see cref="PopupManager.Open{T}"/>).</summary>
    public static T? OpenPopup<T>(PopupType type) where T : class => PopupManager.Open<T>(type);

    /// <summary>Connects the country chat.</summary>
    public void ChatConnect() => QMSocial.QMChat.instance.ChatConnect();
}
