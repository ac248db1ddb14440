namespace Vornish.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The debug log: plain lines. The sink is replaceable (tests capture it, the headless host can
/// silence it); <see cref="Reset"/> puts the console sink back.
/// </summary>
public static class Log
{
    private static Action<LogLevel, string> s_sink = ConsoleSink;

    public static Action<LogLevel, string> Sink
    {
        get => s_sink;
        set => s_sink = value ?? ConsoleSink;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public static void Reset() => s_sink = ConsoleSink;

    private static void Write(LogLevel level, string message)
    {
        try
        {
            s_sink(level, message);
        }
        catch
        {
            // a broken sink must never take the frame down with it
        }
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
