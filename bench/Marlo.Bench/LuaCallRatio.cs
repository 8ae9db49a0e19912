using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Marlo.Bench;

/// <summary>
/// <c>dotnet run -c Release --project bench/Marlo.Bench -- lua-call-ratio [processes] [seconds]</c>: the
/// Lua→C# crossings of <see cref="LuaCallBench"/>, timed in alternation in each of several fresh processes,
/// so the bound call and its raw baseline share every process, core and second of a run.
/// </summary>
/// <remarks>
/// On the shared machines these figures are taken on, a core's pace halves for seconds at a time and comes
/// back, whatever runs on it (a loop of Lua-to-Lua calls slows with the crossings). Benchmarks measured one
/// after another in their own processes land in such spells at random, and a ratio of two of them is then
/// a ratio of two paces. Here each round times every case once, in an order that turns from round to round,
/// so a spell slows all of them alike. Children inherit the parent's affinity, so every process is pinned
/// the same way.
/// </remarks>
public static class LuaCallRatio
{
    private const int LuaLoop = 1000;
    // Loop calls per sample: 20,000 crossings, 0.4–1.2 ms, short beside a spell of the core.
    private const int CallsPerSample = 20;
    private const double WarmupSeconds = 1.5;

    private static readonly string[] s_names = ["raw", "raw-direct", "bound", "lua-to-lua"];

    [DllImport("libc", EntryPoint = "sched_getcpu")]
    private static extern int GetCpu();

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "--child")
        {
            return RunChild(double.Parse(args[2], CultureInfo.InvariantCulture));
        }
        var processes = 6;
        var seconds = 3.0;
        if ((args.Length > 1 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out processes) || processes < 1))
            || (args.Length > 2 && (!double.TryParse(args[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) || seconds <= 0)))
        {
            Console.Error.WriteLine("usage: lua-call-ratio [processes (a whole number, at least 1)] [seconds of samples per process (above 0)]");
            return 2;
        }
        var pooled = s_names.Select(_ => new List<double>()).ToArray();
        Console.WriteLine($"{processes} processes, {WarmupSeconds} s of warm-up and {seconds} s of alternating samples each; ns per call");
        Console.WriteLine("| process | raw, mean / median | raw-direct, median | bound, mean / median | ratio of the means | ratio of the medians | lua-to-lua, median | cores |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---|");
        var ratios = new List<double>();
        for (var p = 1; p <= processes; p++)
        {
            var (samples, cores) = RunProcess(seconds);
            for (var c = 0; c < s_names.Length; c++)
            {
                pooled[c].AddRange(samples[c]);
            }
            var raw = samples[0];
            var bound = samples[2];
            ratios.Add(Median(bound) / Median(raw));
            Console.WriteLine($"| {p} | {raw.Average():F1} / {Median(raw):F1} | {Median(samples[1]):F1} | {bound.Average():F1} / {Median(bound):F1} "
                + $"| {bound.Average() / raw.Average():F2} | {Median(bound) / Median(raw):F2} | {Median(samples[3]):F1} | {cores} |");
        }
        Console.WriteLine();
        Console.WriteLine("| case | mean | median | ratio to raw, of the means | of the medians |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        for (var c = 0; c < s_names.Length; c++)
        {
            Console.WriteLine($"| {s_names[c]} | {pooled[c].Average():F1} | {Median(pooled[c]):F1} "
                + $"| {pooled[c].Average() / pooled[0].Average():F2} | {Median(pooled[c]) / Median(pooled[0]):F2} |");
        }
        Console.WriteLine($"bound / raw per process (of the medians): {ratios.Min():F2}–{ratios.Max():F2}");
        return 0;
    }

    private static (List<double>[] Samples, string Cores) RunProcess(double seconds)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(LuaCallRatio).Assembly.Location);
        }
        foreach (var arg in new[] { "lua-call-ratio", "--child", seconds.ToString(CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(arg);
        }
        using var child = Process.Start(info)!;
        var samples = s_names.Select(_ => new List<double>()).ToArray();
        var cores = string.Empty;
        while (child.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0] == "cores")
            {
                cores = string.Join(" ", parts.Skip(1));
            }
            else if (parts.Length > 1 && Array.IndexOf(s_names, parts[0]) is var c and >= 0)
            {
                samples[c].AddRange(parts.Skip(1).Select(v => double.Parse(v, CultureInfo.InvariantCulture)));
            }
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || samples.Any(s => s.Count == 0))
        {
            throw new InvalidOperationException($"the measuring process failed (exit code {child.ExitCode})");
        }
        return (samples, cores);
    }

    private static int RunChild(double seconds)
    {
        var bench = new LuaCallBench();
        bench.Setup();
        try
        {
            Func<bool>[] cases = [bench.RawNativeCallFromLua, bench.RawDirectCallFromLua, bench.BinderCallFromLua, bench.LuaToLuaCallLoop];
            var samples = cases.Select(_ => new List<double>()).ToArray();
            var cores = new SortedDictionary<int, int>();
            Sample(cases, WarmupSeconds, null, null);
            Sample(cases, seconds, samples, cores);
            for (var c = 0; c < cases.Length; c++)
            {
                Console.WriteLine(s_names[c] + " " + string.Join(" ", samples[c].Select(v => v.ToString("F3", CultureInfo.InvariantCulture))));
            }
            Console.WriteLine("cores " + string.Join(" ", cores.Select(p => $"{p.Key}:{p.Value}")));
            return 0;
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static void Sample(Func<bool>[] cases, double seconds, List<double>[]? samples, SortedDictionary<int, int>? cores)
    {
        var clock = Stopwatch.StartNew();
        for (var round = 0; clock.Elapsed.TotalSeconds < seconds; round++)
        {
            for (var k = 0; k < cases.Length; k++)
            {
                // The order turns each round, so no case always follows the same one.
                var c = (round + k) % cases.Length;
                var run = cases[c];
                var start = Stopwatch.GetTimestamp();
                for (var i = 0; i < CallsPerSample; i++)
                {
                    run();
                }
                var elapsed = Stopwatch.GetElapsedTime(start);
                if (samples != null)
                {
                    samples[c].Add(elapsed.TotalNanoseconds / (CallsPerSample * LuaLoop));
                    var cpu = GetCpu();
                    cores![cpu] = cores.GetValueOrDefault(cpu) + 1;
                }
            }
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
