using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.Content;
using Marlo.Core;
using Marlo.DevServices;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Bench;

/// <summary>
/// A whole hot update of 2,000 files (4 KiB to 1 MiB, about 200 MiB) from the development services on
/// loopback, against curl fetching the same URLs to disk with 8 transfers at a time, in the same run.
/// Run: dotnet run -c Release --project bench/Marlo.Bench -- update [files]
/// </summary>
public static class UpdateDownloadBench
{
    public static int Run(string[] args)
    {
        var files = args.Length > 1 ? int.Parse(args[1]) : 2000;
        // As the player does when its process starts, long before its first frame asks the list server
        // (BENCH_NOWARM=1 leaves both to the client's start, to see what they save).
        if (Environment.GetEnvironmentVariable("BENCH_NOWARM") != "1")
        {
            ApplicationStart.WarmProcess();
        }
        var root = Path.Combine(Path.GetTempPath(), "marlo-update-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Measure(root, files);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    private static int Measure(string root, int count)
    {
        // A real package and content network: the sample content built as version 1.0.0:10:10 into the package,
        // then published again as 1.0.0:20:20 with the generated files added (signed list, update screen,
        // tables and all), so the client starts and updates exactly as the player does.
        var source = FindContentSource();
        var package = Path.Combine(root, "package");
        var cdn = Path.Combine(root, "cdn");
        var key = Path.Combine(root, "keys", "signing.pem");
        ContentBuilder.Build(new ContentBuildOptions { SourceRoot = source, PackageDir = package, CdnDir = cdn, Version = "1.0.0:10:10", KeyPath = key });
        var bigger = Path.Combine(root, "content2");
        CopyFolder(source, bigger);
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(bigger, "content.json")), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        var bundles = manifest["bundles"]!.AsArray();
        var random = new Random(1);
        var small = Environment.GetEnvironmentVariable("BENCH_SMALL") == "1";
        long total = 0;
        var names = new List<string>();
        Directory.CreateDirectory(Path.Combine(bigger, "bench"));
        for (var i = 0; i < count; i++)
        {
            // Sizes from 4 KiB to 1 MiB, most of them small: about 104 KiB on average; with BENCH_SMALL=1,
            // 1 to 16 KiB, where what is paid per file (queue, records, list saves) shows rather than bytes.
            var size = small
                ? 1024 + random.Next(15 * 1024 + 1)
                : 4096 + (int)((1048576 - 4096) * Math.Pow(random.NextDouble(), 9));
            var bytes = new byte[size];
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(bigger, "bench", "f" + i), bytes);
            var name = "res/group" + (i % 40) + "/bundle" + i;
            bundles.Add(new JsonObject
            {
                ["name"] = name,
                ["assets"] = new JsonArray(new JsonObject { ["name"] = "f" + i, ["kind"] = "text", ["source"] = "bench/f" + i }),
            });
            names.Add(name);
        }
        File.WriteAllText(Path.Combine(bigger, "content.json"), manifest.ToJsonString());
        var published = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = bigger, PackageDir = Path.Combine(root, "package2"), CdnDir = cdn, Version = "1.0.0:20:20", KeyPath = key,
        });
        var generated = names.ToHashSet(StringComparer.Ordinal);
        foreach (var file in published.Files.Where(f => generated.Contains(f.Name)))
        {
            total += file.Served.LongLength;
        }
        var settings = ClientSettings.Load(Path.Combine(package, ClientSettings.FileName))
            ?? throw new InvalidOperationException("the package has no readable settings");
        ClientSettings.Current = settings;
        var postKey = settings.strHttpPostKey;

        using var services = DevServices.DevServices.StartAsync(new DevServicesOptions { CdnRoot = cdn, PostKey = postKey }).GetAwaiter().GetResult() is var s ? new Holder(s) : null!;
        Console.WriteLine($"{count} files, {total / 1048576.0:F1} MiB, served from {services.Value.BaseUri}");

        // The services run in this process, so their first requests pay for compiling the server's code, a
        // cost a deployed server never shows to a phone. Both sides meet a warm server: curl asks each
        // endpoint the update uses once before the client starts (BENCH_COLD=1 leaves the server cold).
        if (Environment.GetEnvironmentVariable("BENCH_COLD") != "1")
        {
            WarmServer(root, services.Value, names[0], postKey);
        }
        // Generating the files left about 200 MiB of garbage and of unwritten file pages behind: collect the one
        // and write the other to disk before each side starts, so that neither pays for the set-up (or the
        // client's first disk flush for the files just generated).
        Settle();
        var client = RunClient(root, package, services.Value.ListServerUrl, names);
        Settle();
        var curl = RunCurl(root, services.Value.CurrentCdnDomain!, names);
        Console.WriteLine($"client: {client.wall.TotalSeconds:F2} s wall, {client.cpu.TotalSeconds:F2} s CPU");
        Console.WriteLine($"curl --parallel --parallel-max 8: {curl.wall.TotalSeconds:F2} s wall, {curl.cpu.TotalSeconds:F2} s CPU; with its files then flushed to disk as the client's are (sync): {curl.durable.TotalSeconds:F2} s");
        Console.WriteLine($"ratio (client / curl) wall: {client.wall / curl.wall:F2}; against curl and sync: {client.wall / curl.durable:F2}");
        return 0;
    }

    private static string FindContentSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "content", "content.json")))
            {
                return Path.Combine(dir.FullName, "content");
            }
        }
        throw new DirectoryNotFoundException("the sample content folder (content/content.json) was not found above " + AppContext.BaseDirectory);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void Settle()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        using var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false })!;
        sync.WaitForExit();
    }

    private sealed class Holder(DevServices.DevServices value) : IDisposable
    {
        public DevServices.DevServices Value { get; } = value;

        public void Dispose() => Value.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private static (TimeSpan wall, TimeSpan cpu) RunClient(string root, string package, string listServer, List<string> names)
    {
        var count = names.Count;
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // BENCH_REPLACE=1: every file is already in the data folder with old bytes, so each download
        // replaces a file, as in an update of changed resources, instead of creating one.
        if (Environment.GetEnvironmentVariable("BENCH_REPLACE") == "1")
        {
            foreach (var name in names)
            {
                var path = Path.Combine(data, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, new byte[] { 0 });
            }
        }
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Platform = DevicePlatform.Android,
            DataFolder = data,
            PackagedDataFolder = "file://" + package,
            Clock = new RealClock(),
        });
        NativeBridge.plugin = new SimulatedPhone(new DeviceProfile { lgFreeDiskSpaceMb = 1 << 30 });
        var finished = false;
        ApplicationStart.onUpdateFinished = () => finished = true;
        new SceneObject(AppDefConfig.HostObjectName).AddComponent<AppDefConfig>().strRequestHttpLan = listServer;
        if (Environment.GetEnvironmentVariable("BENCH_MULTI") is { } multi) DownResHelper.intMultiCount = int.Parse(multi);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        // BENCH_THREADS=1 reports the CPU each thread kind spent during the client's run, to tell the frame loop,
        // the server, the fetch workers and the runtime's own threads apart.
        var threadsBefore = Environment.GetEnvironmentVariable("BENCH_THREADS") == "1" ? ThreadTimes() : null;
        var pauseBefore = GC.GetTotalPauseDuration();
        var gcBefore = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        string? gcAtFirst = null;
        // BENCH_JITLOG=1 names every method compiled at run time, before the first download and during the downloads (the listener needs a
        // moment to be attached to the runtime's events before the client starts).
        if (Environment.GetEnvironmentVariable("BENCH_JITLOG") == "1")
        {
            JitLog.Instance = new JitLog();
            Thread.Sleep(500);
            JitLog.Instance.On = true;
        }
        var origin = Stopwatch.GetTimestamp();
        var watch = Stopwatch.StartNew();
        StartTrace.Mark("bench: client starts");
        if (StartTrace.IsOn)
        {
            StartTrace.Mark("bench: open descriptors " + OpenDescriptors());
            Log.MessageReceivedThreaded += (message, _, _) => StartTrace.Mark("log: " + (message.Length > 70 ? message[..70] : message));
        }
        // BENCH_TRACE=1 prints every log line with the time since the start, to find where time goes.
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") == "1")
        {
            Log.MessageReceivedThreaded += (message, _, _) =>
                Console.WriteLine($"{watch.Elapsed.TotalMilliseconds,8:F1} ms f{host.World.Time.FrameCount,-6} {(message.Length > 110 ? message[..110] : message)}");
        }
        new SceneObject("GameMain").AddComponent<ApplicationStart>();
        // Frames as fast as they come (the loop's own cost is part of the measurement), or paced like a
        // display with BENCH_FPS.
        var fps = int.TryParse(Environment.GetEnvironmentVariable("BENCH_FPS"), out var f) ? f : 0;
        var frame = 0;
        var framesMarked = 0;
        TimeSpan? updating = null, fetched = null;
        while (!finished && watch.Elapsed < TimeSpan.FromMinutes(10))
        {
            if (frame < 3 && StartTrace.IsOn)
            {
                StartTrace.Mark("frame " + frame + " begins");
            }
            host.Loop.RunFrame();
            // Every fourth frame of the first downloads, to tell a stalled main thread from stalled workers.
            if (StartTrace.IsOn && updating != null && framesMarked < 400 && frame % 4 == 0)
            {
                framesMarked++;
                StartTrace.Mark("frame " + frame + " ends");
            }
            if (frame < 3 && StartTrace.IsOn)
            {
                StartTrace.Mark("frame " + frame + " ends");
            }
            frame++;
            // The download phase on its own: from the frame that shows "Updating" to the frame that has
            // recorded the last file; the rest is the start-up and the update controller's steps.
            var state = UpdateManager.Instance.updateStateMVo;
            if (updating == null && state.m_updateState == UpdateState.Updating)
            {
                updating = watch.Elapsed;
                StartTrace.Mark("bench: updating seen");
                if (StartTrace.IsOn)
                {
                    StartTrace.Mark("bench: open descriptors " + OpenDescriptors());
                }
                JitLog.Instance?.Mark("---- the first download: the downloads' compilations follow ----");
                gcAtFirst = $"collections {GC.CollectionCount(0) - gcBefore[0]}/{GC.CollectionCount(1) - gcBefore[1]}/{GC.CollectionCount(2) - gcBefore[2]}, paused {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F0} ms";
            }
            if (fetched == null && updating != null && state.m_currentUpdateCount >= count)
            {
                fetched = watch.Elapsed;
            }
            if (fps > 0)
            {
                var wait = TimeSpan.FromSeconds((double)frame / fps) - watch.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
        }
        watch.Stop();
        if (JitLog.Instance != null)
        {
            JitLog.Instance.On = false;
            JitLog.Instance.Dump(origin);
        }
        StartTrace.Print();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuBefore;
        if (threadsBefore != null)
        {
            Console.Write("client, with the server: ");
            PrintThreadTimes(threadsBefore, ThreadTimes());
        }
        // The client's memory at its end, before anything is let go: the process's peak also holds the
        // content build of the set-up, which generates every file in memory.
        using (var self = Process.GetCurrentProcess())
        {
            Console.WriteLine($"client memory at the end: managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F0} MiB, working set {self.WorkingSet64 / 1048576.0:F0} MiB");
        }
        var record = UpdateManager.Instance.updateStateMVo;
        Console.WriteLine($"client: state {record.m_updateState}, {record.m_currentUpdateCount}/{record.m_totalUpdateCount} files, {host.World.Time.FrameCount} frames");
        Console.WriteLine($"client garbage collections (gen 0/1/2) up to the first download: {gcAtFirst}; in all {GC.CollectionCount(0) - gcBefore[0]}/{GC.CollectionCount(1) - gcBefore[1]}/{GC.CollectionCount(2) - gcBefore[2]}, paused {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:F0} ms");
        Console.WriteLine($"client phases: {updating?.TotalSeconds:F2} s to the first download, {(fetched - updating)?.TotalSeconds:F2} s downloading, {(watch.Elapsed - fetched)?.TotalSeconds:F2} s to the end");
        if (record.m_currentUpdateCount != count)
        {
            throw new InvalidOperationException("the update did not fetch every file");
        }
        return (watch.Elapsed, cpu);
    }

    /// <summary>Each live thread's name and CPU ticks (user + system), read from /proc; empty elsewhere.</summary>
    private static Dictionary<int, (string name, long ticks)> ThreadTimes()
    {
        var times = new Dictionary<int, (string, long)>();
        if (!Directory.Exists("/proc/self/task"))
        {
            return times;
        }
        foreach (var task in Directory.GetDirectories("/proc/self/task"))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var open = stat.IndexOf('(');
                var close = stat.LastIndexOf(')');
                var fields = stat[(close + 2)..].Split(' ');
                // After the name: state is field 3, utime 14 and stime 15 of the whole line.
                times[int.Parse(Path.GetFileName(task))] = (stat[(open + 1)..close], long.Parse(fields[11]) + long.Parse(fields[12]));
            }
            catch (IOException)
            {
                // The thread ended between the listing and the read.
            }
        }
        return times;
    }

    private static void PrintThreadTimes(Dictionary<int, (string name, long ticks)> before, Dictionary<int, (string name, long ticks)> after)
    {
        // Threads that ended during the run are not counted; the runtime keeps its pool threads for a while.
        var spent = after.Select(t => (t.Value.name, ticks: t.Value.ticks - (before.TryGetValue(t.Key, out var b) ? b.ticks : 0)))
            .Where(t => t.ticks > 0)
            .GroupBy(t => t.name)
            .Select(g => (name: g.Key, threads: g.Count(), seconds: g.Sum(t => t.ticks) / 100.0))
            .OrderByDescending(g => g.seconds);
        Console.WriteLine("CPU by thread (s): " + string.Join(", ", spent.Select(g => $"{g.name} x{g.threads} {g.seconds:F2}")));
    }

    private static string OpenDescriptors()
    {
        if (!Directory.Exists("/proc/self/fd"))
        {
            return "unknown";
        }
        var kinds = Directory.GetFileSystemEntries("/proc/self/fd")
            .Select(fd => new FileInfo(fd).LinkTarget ?? "?")
            .GroupBy(t => t.Contains(':') ? t[..t.IndexOf(':')] : Path.GetExtension(t) is { Length: > 0 } e ? "*" + e : t)
            .OrderByDescending(g => g.Count())
            .Select(g => g.Key + " " + g.Count());
        return Directory.GetFileSystemEntries("/proc/self/fd").Length + " (" + string.Join(", ", kinds.Take(8)) + ")";
    }

    private static void WarmServer(string root, DevServices.DevServices services, string name, string postKey)
    {
        var file = $"http://{services.CurrentCdnDomain}/Android/{name}";
        // A list-server request the server can read, so that its answering code is compiled too, not only its
        // refusal of a body it cannot decrypt.
        var body = Path.Combine(root, "list-request");
        File.WriteAllText(body, AesEnvelope.AesEncrypt("""["android","","","",""]""", postKey));
        var args = new[]
        {
            "--silent", "--output", "/dev/null", "--data-binary", "@" + body, services.ListServerUrl,
            "--next", "--silent", "--output", "/dev/null", services.DirectoryUrl,
            "--next", "--silent", "--output", "/dev/null", file,
        };
        using (var curl = Process.Start(new ProcessStartInfo("curl", args) { UseShellExecute = false })!)
        {
            curl.WaitForExit();
        }
        // Both sides open eight connections at once to fetch the files: the server's code for that is warmed too.
        var parallel = new List<string> { "--silent", "--parallel", "--parallel-max", "8" };
        for (var i = 0; i < 8; i++)
        {
            parallel.AddRange(["--output", "/dev/null", file + "?warm" + i]);
        }
        using (var curl = Process.Start(new ProcessStartInfo("curl", parallel) { UseShellExecute = false })!)
        {
            curl.WaitForExit();
        }
    }

    private static (TimeSpan wall, TimeSpan cpu, TimeSpan durable) RunCurl(string root, string cdnDomain, List<string> names)
    {
        var outDir = Path.Combine(root, "curl");
        Directory.CreateDirectory(outDir);
        var config = new StringBuilder();
        for (var i = 0; i < names.Count; i++)
        {
            config.Append("url = \"http://").Append(cdnDomain).Append("/Android/").Append(names[i]).Append("\"\n");
            config.Append("output = \"").Append(Path.Combine(outDir, "f" + i)).Append("\"\n");
        }
        var configPath = Path.Combine(root, "curl.cfg");
        File.WriteAllText(configPath, config.ToString());
        // The shell's timer reports curl's user and system time, which a process object cannot after exit.
        var info = new ProcessStartInfo("bash", new[] { "-c", "time -p curl --silent --fail --parallel --parallel-max 8 --config \"$0\"", configPath })
        {
            UseShellExecute = false,
            RedirectStandardError = true,
        };
        // BENCH_JITLOG=1 names every method compiled at run time up to the first download (the listener needs a
        // moment to be attached to the runtime's events before the client starts).
        if (Environment.GetEnvironmentVariable("BENCH_JITLOG") == "1")
        {
            JitLog.Instance = new JitLog();
            Thread.Sleep(500);
            JitLog.Instance.On = true;
        }
        var origin = Stopwatch.GetTimestamp();
        var watch = Stopwatch.StartNew();
        StartTrace.Mark("bench: client starts");
        if (StartTrace.IsOn)
        {
            Log.MessageReceivedThreaded += (message, _, _) => StartTrace.Mark("log: " + (message.Length > 70 ? message[..70] : message));
        }
        var serverBefore = Environment.GetEnvironmentVariable("BENCH_THREADS") == "1" ? ThreadTimes() : null;
        using var curl = Process.Start(info)!;
        var times = curl.StandardError.ReadToEnd();
        curl.WaitForExit();
        var fetched = watch.Elapsed;
        if (serverBefore != null)
        {
            // What the in-process server spends answering curl: the same serving is in the client's figure.
            Console.Write("server, answering curl: ");
            PrintThreadTimes(serverBefore, ThreadTimes());
        }
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed: " + curl.ExitCode + " " + times);
        }
        // The client's update ends with every file on disk (each list save flushes the files it names first);
        // curl leaves its files to the kernel's write-back. Its time with the same guarantee adds one sync.
        using (var sync = Process.Start(new ProcessStartInfo("sync") { UseShellExecute = false })!)
        {
            sync.WaitForExit();
        }
        var durable = watch.Elapsed;
        double Seconds(string label) => times.Split('\n').Where(l => l.StartsWith(label + " ", StringComparison.Ordinal))
            .Select(l => double.Parse(l[(label.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture)).Sum();
        return (fetched, TimeSpan.FromSeconds(Seconds("user") + Seconds("sys")), durable);
    }
}
