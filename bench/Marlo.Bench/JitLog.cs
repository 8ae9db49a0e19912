using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;

namespace Marlo.Bench;

/// <summary>
/// Names the methods the runtime compiles while <see cref="On"/> (BENCH_JITLOG=1 in the update benchmark): what a
/// build compiled ahead of time still leaves to the JIT. The stamps are when the runtime handed the event over,
/// which it does in batches, so they give the order, not the exact time.
/// </summary>
public sealed class JitLog : EventListener
{
    public static JitLog? Instance;
    public volatile bool On;
    private readonly ConcurrentQueue<(long stamp, int thread, string name)> _methods = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The JIT keyword; the verbose level carries the method names.
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "MethodJittingStarted_V1" || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }
        var ns = e.PayloadNames.IndexOf("MethodNamespace");
        var name = e.PayloadNames.IndexOf("MethodName");
        _methods.Enqueue((Stopwatch.GetTimestamp(), (int)e.OSThreadId, $"{e.Payload[ns]}::{e.Payload[name]}"));
    }

    /// <summary>Puts a line of its own among the methods, such as where a phase begins.</summary>
    public void Mark(string line) => _methods.Enqueue((Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId, line));

    public void Dump(long origin)
    {
        foreach (var (stamp, thread, name) in _methods)
        {
            Console.Error.WriteLine($"jit {Stopwatch.GetElapsedTime(origin, stamp).TotalMilliseconds,8:F2} ms {thread,7} {name}");
        }
        Console.Error.WriteLine($"jit: {_methods.Count} methods compiled at run time");
    }
}
