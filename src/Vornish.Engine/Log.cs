using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Vornish.Engine;

public enum LogLevel
{
    /// <summary>Chatter for whoever is chasing a fault (the design's frame-by-frame lines).</summary>
    Debug,

    /// <summary>What happened (the design's log lines, the steps of a start).</summary>
    Info,

    Warning,

    Error,
}

/// <summary>
/// The one logger: plain lines with a level. The default sink shows warnings and errors on the
/// console (everything with <see cref="ConsoleLevel"/> at Debug, the game's --verbose) and keeps
/// every line, timestamped, in the log file once one is opened (<see cref="OpenFile"/>), which
/// rotates at a few megabytes. The sink is replaceable, for the code that replaces it and what
/// that code starts (a test captures its own lines); <see cref="Reset"/> puts the default back.
/// An address's query string never reaches a sink: it may carry a token.
/// </summary>
public static partial class Log
{
    /// <summary>The log file is rotated when it grows past this.</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    /// <summary>Rotated files kept beside the current one (NAME.log.1, NAME.log.2).</summary>
    public const int DefaultKeptFiles = 2;

    private static readonly Lock s_fileGate = new();
    private static LogFile? s_file;

    // a sink set by a test (or a benchmark) holds for it and for everything it starts, and for no
    // one else: the tests running beside it keep theirs
    private static readonly AsyncLocal<Action<LogLevel, string>?> s_sink = new();

    /// <summary>Where the lines of this thread, and of what it starts from now on, go.</summary>
    public static Action<LogLevel, string> Sink
    {
        get => s_sink.Value ?? DefaultSink;
        set => s_sink.Value = value;
    }

    /// <summary>The lowest level the default sink shows on the console: Warning, or Debug when verbose.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>The file every line goes to, when one is open.</summary>
    public static string? FilePath
    {
        get
        {
            lock (s_fileGate)
            {
                return s_file?.Path;
            }
        }
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    /// <summary>Puts the default sink (the console and the file) back.</summary>
    public static void Reset() => s_sink.Value = null;

    /// <summary>
    /// Keeps every line from now on in <paramref name="path"/> (appended; rotated first when it is
    /// already past <paramref name="maxBytes"/>). A file that cannot be opened is answered with
    /// false and the reason; the console goes on as before.
    /// </summary>
    public static bool OpenFile(string path, out string? error, long maxBytes = DefaultMaxFileBytes, int keep = DefaultKeptFiles)
    {
        lock (s_fileGate)
        {
            s_file?.Dispose();
            s_file = null;
            try
            {
                s_file = new LogFile(Path.GetFullPath(path), Math.Max(1024, maxBytes), Math.Max(0, keep));
                error = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
                return false;
            }
        }
    }

    /// <summary>Closes the log file; lines go to the console only.</summary>
    public static void CloseFile()
    {
        lock (s_fileGate)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    /// <summary>
    /// Pushes the file's lines to disk, waiting at most <paramref name="wait"/> for a writer that
    /// holds it (a process ending in a hurry must not hang on its own log).
    /// </summary>
    public static void Flush(TimeSpan wait)
    {
        if (!s_fileGate.TryEnter(wait))
        {
            return;
        }
        try
        {
            s_file?.Flush();
        }
        finally
        {
            s_fileGate.Exit();
        }
    }

    /// <summary>A line at a level: what the level methods do, for a caller that carries its own level.</summary>
    public static void Write(LogLevel level, string message) => Write(s_sink.Value ?? DefaultSink, level, message);

    /// <summary>
    /// A line to a sink taken earlier (<see cref="Sink"/> read by code whose own threads do not
    /// carry it: a server's), as <see cref="Write(LogLevel, string)"/> writes it.
    /// </summary>
    public static void Write(Action<LogLevel, string> sink, LogLevel level, string message)
    {
        try
        {
            sink(level, WithoutQueries(message));
        }
        catch
        {
            // a broken sink must never take the frame down with it
        }
    }

    /// <summary>The console by level, and the file with everything.</summary>
    public static void DefaultSink(LogLevel level, string message)
    {
        if (level >= ConsoleLevel)
        {
            var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
            try
            {
                writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
            }
            catch (IOException)
            {
                // a terminal that has gone (a hang-up): the file still gets the line
            }
        }
        lock (s_fileGate)
        {
            if (s_file is { } file && !file.Write(level, message))
            {
                // a full disk or a lost folder: say so once and keep to the console
                s_file = null;
                file.Dispose();
                Console.Error.WriteLine($"[Warning] the log file {file.Path} cannot be written any more");
            }
        }
    }

    /// <summary>An http(s) address keeps its path; its query string (a sign-in token, say) is cut.</summary>
    internal static string WithoutQueries(string message) =>
        message.Contains("://", StringComparison.Ordinal) && message.Contains('?') ? QueryPattern().Replace(message, "$1?...") : message;

    [GeneratedRegex(@"(https?://[^\s?#""']*)\?[^\s#""']*", RegexOptions.IgnoreCase)]
    private static partial Regex QueryPattern();

    /// <summary>The open log file: timestamped lines, rotated past a size.</summary>
    private sealed class LogFile : IDisposable
    {
        private readonly long _maxBytes;
        private readonly int _keep;
        private FileStream _stream;
        private StreamWriter _writer;

        public LogFile(string path, long maxBytes, int keep)
        {
            Path = path;
            _maxBytes = maxBytes;
            _keep = keep;
            var dir = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            if (File.Exists(path) && new FileInfo(path).Length >= maxBytes)
            {
                Rotate();
            }
            (_stream, _writer) = Open();
        }

        public string Path { get; }

        private (FileStream, StreamWriter) Open()
        {
            // others may read it while the game runs (tail -f), and a rotation may rename it
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read | FileShare.Delete);
            return (stream, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" });
        }

        public bool Write(LogLevel level, string message)
        {
            try
            {
                var stamp = DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss.fff zzz", CultureInfo.InvariantCulture);
                _writer.Write(stamp);
                _writer.Write(level switch
                {
                    LogLevel.Debug => " DEBUG ",
                    LogLevel.Info => " INFO  ",
                    LogLevel.Warning => " WARN  ",
                    _ => " ERROR ",
                });
                _writer.WriteLine(message);
                if (_stream.Length >= _maxBytes)
                {
                    _writer.Dispose();
                    Rotate();
                    (_stream, _writer) = Open();
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                return false;
            }
        }

        /// <summary>The log file becomes its ".1", ".1" becomes ".2", and the oldest goes.</summary>
        private void Rotate()
        {
            try
            {
                if (_keep == 0)
                {
                    File.Delete(Path);
                    return;
                }
                File.Delete($"{Path}.{_keep}");
                for (var k = _keep - 1; k >= 1; k--)
                {
                    if (File.Exists($"{Path}.{k}"))
                    {
                        File.Move($"{Path}.{k}", $"{Path}.{k + 1}");
                    }
                }
                File.Move(Path, Path + ".1");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // the file goes on growing rather than losing the lines
            }
        }

        public void Flush()
        {
            try
            {
                _writer.Flush();
                _stream.Flush(flushToDisk: true);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
        }

        public void Dispose()
        {
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
            }
        }
    }
}
