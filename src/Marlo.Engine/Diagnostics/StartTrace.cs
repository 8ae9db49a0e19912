using System.Collections.Concurrent;
using System.Diagnostics;

namespace Marlo.Engine;

/// <summary>
/// Time stamps of the steps of a start, for finding where a cold start spends its time. Off unless the
/// variable MARLO_START_TRACE is set to 1; then each <see cref="Mark"/> records the time since the process
/// started (to the millisecond of the kernel's start time; the stamps among themselves are exact) with the
/// thread, and <see cref="Print"/> writes them to the standard error in order. A mark costs a branch when off.
/// </summary>
public static class StartTrace
{
    public static readonly bool IsOn = Environment.GetEnvironmentVariable("MARLO_START_TRACE") == "1";

    private static readonly ConcurrentQueue<(long stamp, int thread, string step, long jitted, double jitMs)> s_marks = new();
    private static readonly long s_origin = IsOn ? OriginStamp() : 0;

    /// <summary>Records that <paramref name="step"/> was reached now, on this thread.</summary>
    public static void Mark(string step)
    {
        if (IsOn)
        {
            s_marks.Enqueue((Stopwatch.GetTimestamp(), Environment.CurrentManagedThreadId, step, System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds));
        }
    }

    /// <summary>Records <paramref name="step"/> followed by <paramref name="detail"/>, joined only when tracing is on.</summary>
    public static void Mark(string step, string detail)
    {
        if (IsOn)
        {
            Mark(step + detail);
        }
    }

    /// <summary>Milliseconds since the process started, as marks record them.</summary>
    public static double Now => Stopwatch.GetElapsedTime(s_origin).TotalMilliseconds;

    /// <summary>Writes the marks recorded so far and forgets them.</summary>
    public static void Print()
    {
        if (!IsOn)
        {
            return;
        }
        var lines = new List<(long stamp, int thread, string step, long jitted, double jitMs)>();
        while (s_marks.TryDequeue(out var mark))
        {
            lines.Add(mark);
        }
        lines.Sort((a, b) => a.stamp.CompareTo(b.stamp));
        var previous = s_origin;
        foreach (var (stamp, thread, step, jitted, jitMs) in lines)
        {
            Console.Error.WriteLine($"start trace {Stopwatch.GetElapsedTime(s_origin, stamp).TotalMilliseconds,8:F2} ms (+{Stopwatch.GetElapsedTime(previous, stamp).TotalMilliseconds,6:F2}) t{thread,-3} jit {jitted,5} {jitMs,7:F1} ms  {step}");
            previous = stamp;
        }
    }

    // The process's start as a stopwatch stamp: the time since it started is read once, here.
    private static long OriginStamp()
    {
        var now = Stopwatch.GetTimestamp();
        try
        {
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            return now - (long)(since.TotalSeconds * Stopwatch.Frequency);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return now;
        }
    }
}
