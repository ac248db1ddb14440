using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Vornish.Bench;

/// <summary>
/// Records which methods the runtime compiles, and when, from its own event source: "startup --jit"
/// uses it to say what a long frame compiled (so that a cold frame's compiling is told from its work).
/// </summary>
internal sealed class JitRecorder : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;

    private readonly ConcurrentQueue<(DateTime At, long Thread, string Method)> _compiled = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // MethodLoadVerbose: the method's code is ready (namespace here is the type's full name)
        if (e.EventName is "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2" && e.Payload is { } p && e.PayloadNames is { } names)
        {
            var type = p[names.IndexOf("MethodNamespace")] as string ?? "";
            var name = p[names.IndexOf("MethodName")] as string ?? "";
            _compiled.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, type + "::" + name));
        }
    }

    /// <summary>The methods a thread compiled between two moments (events arrive late: call after the run).</summary>
    public List<string> Between(long thread, DateTime from, DateTime to) =>
        _compiled.Where(x => x.Thread == thread && x.At >= from && x.At < to).Select(x => x.Method).ToList();

    /// <summary>The calling thread's id as the system knows it (the events carry that one).</summary>
    public static long CurrentThread() => gettid();

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    /// <summary>The compiled methods grouped by what they belong to (assembly-like prefix of the type), largest first.</summary>
    public static IEnumerable<(string Group, int Count)> Groups(IEnumerable<string> methods) =>
        methods.GroupBy(Group).Select(g => (g.Key, g.Count())).OrderByDescending(g => g.Item2);

    private static string Group(string method)
    {
        var type = method[..method.IndexOf("::", StringComparison.Ordinal)];
        if (type.Contains('[', StringComparison.Ordinal))
        {
            // an instantiation of a generic type: group by the generic type itself
            return "generic " + type[..type.IndexOf('[', StringComparison.Ordinal)];
        }
        var dot = type.LastIndexOf('.');
        return dot < 0 ? type : type[..dot];
    }
}
