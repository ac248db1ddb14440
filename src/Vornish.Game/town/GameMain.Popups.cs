
namespace Vornish.Game.Town;

/// <summary>The game root's chat connection.</summary>
public partial class GameMain
{
    /// <summary>Connects the country chat.</summary>
    public void ChatConnect() => QMSocial.QMChat.instance.ChatConnect();
}
