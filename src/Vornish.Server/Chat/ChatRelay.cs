using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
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

    /// <summary>
    /// The hub's services. With Redis the hub relays through it (SignalR's Redis backplane): a message sent
    /// to a channel's group on one process reaches the group's connections on every process.
    /// </summary>
    public static void AddTo(IServiceCollection services, ServerSettings settings)
    {
        services.AddSingleton<ChatRelay>();
        var signalR = services.AddSignalR(options =>
        {
            options.MaximumReceiveMessageSize = MaxReceiveBytes;
            options.EnableDetailedErrors = false;
        });
        if (!string.IsNullOrWhiteSpace(settings.Redis))
        {
            signalR.AddStackExchangeRedis(options => options.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal(RedisLink.Prefix + "chat"));
            services.AddOptions<Microsoft.AspNetCore.SignalR.StackExchangeRedis.RedisOptions>().Configure<RedisLink>((options, link) =>
                options.ConnectionFactory = _ => Task.FromResult(link.Multiplexer!));
        }
    }

    /// <summary>
    /// Each chat connection set up (negotiated) is held until it connects, or for some seconds when it
    /// never does: the devices of one address set up so many a minute (<see cref="ServerSettings.ChatNegotiationsPerAddressPerMinute"/>),
    /// and past that are answered 429 before anything is made for them.
    /// </summary>
    public static void LimitNegotiations(WebApplication app, ServerContext server)
    {
        string negotiate = ServerApp.BasePath + "/" + ChatHub.Path + "/negotiate";
        app.Use(async (context, next) =>
        {
            if (HttpMethods.IsPost(context.Request.Method) && context.Request.Path.Equals(negotiate, StringComparison.OrdinalIgnoreCase))
            {
                int perMinute = server.Settings.ChatNegotiationsPerAddressPerMinute;
                var limit = await server.Limits.TryTakeAsync(Http.Limits.ChatNegotiations, Http.Limits.Address(context), perMinute, perMinute);
                if (!limit.Allowed)
                {
                    await Http.Limits.Refuse(context, limit.RetryAfter);
                    return;
                }
            }

            await next(context);
        });
    }

    public static void Map(WebApplication app, IEndpointRouteBuilder routes, ServerContext server)
    {
        app.Services.GetRequiredService<ChatRelay>()._server = server;
        routes.MapHub<ChatHub>(ChatHub.Path);
    }
}
