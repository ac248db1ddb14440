using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;

namespace Vornish.Server.Chat;

/// <summary>Puts the chat hub in the server: its services before the app is built, its route once the data is open.</summary>
internal sealed class ChatRelay
{
    /// <summary>Largest hub message a client may send, in bytes; a channel text is far smaller (<see cref="ServerSettings.MaxChatMessageLength"/>).</summary>
    public const int MaxReceiveBytes = 16 * 1024;

    private ServerContext? _server;

    public ServerContext Server => _server ?? throw new InvalidOperationException("The chat hub runs only on a server whose data is open.");

    public static void AddTo(IServiceCollection services)
    {
        services.AddSingleton<ChatRelay>();
        services.AddSignalR(options =>
        {
            options.MaximumReceiveMessageSize = MaxReceiveBytes;
            options.EnableDetailedErrors = false;
        });
    }

    public static void Map(WebApplication app, IEndpointRouteBuilder routes, ServerContext server)
    {
        app.Services.GetRequiredService<ChatRelay>()._server = server;
        routes.MapHub<ChatHub>(ChatHub.Path);
    }
}
