using Microsoft.Extensions.Logging;
using EngineLogLevel = Vornish.Engine.LogLevel;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace Vornish.Game;

/// <summary>
/// The embedded server's log lines in the game's own log (the console's warnings and errors,
/// every line in vornish.log), marked as the server's and levelled as the game's lines are.
/// </summary>
internal sealed class ServerLog : ILoggerProvider
{
    // the server's threads do not carry the ambient sink of the code that started it: its lines go
    // where that code's lines went when the server was made
    private readonly Action<EngineLogLevel, string> _sink = Vornish.Engine.Log.Sink;

    public ILogger CreateLogger(string categoryName) => new Logger(categoryName, _sink);

    public void Dispose()
    {
    }

    internal static EngineLogLevel LevelOf(MsLogLevel level) => level switch
    {
        MsLogLevel.Trace or MsLogLevel.Debug => EngineLogLevel.Debug,
        MsLogLevel.Information => EngineLogLevel.Info,
        MsLogLevel.Warning => EngineLogLevel.Warning,
        _ => EngineLogLevel.Error,
    };

    private sealed class Logger(string category, Action<EngineLogLevel, string> sink) : ILogger
    {
        // "Vornish.Server.Http.ErrorBarrier" says as much as "ErrorBarrier"
        private readonly string _source = category[(category.LastIndexOf('.') + 1)..];

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(MsLogLevel logLevel) => logLevel != MsLogLevel.None;

        public void Log<TState>(MsLogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var text = formatter(state, exception);
            if (exception is not null)
            {
                text += " (" + exception.GetType().Name + ")";
            }
            Vornish.Engine.Log.Write(sink, LevelOf(logLevel), "server " + _source + ": " + text);
        }
    }
}
