/*
 * Measures how long it takes to find which server assets need downloading. Setup fills the local
 * and server lists once, and both benchmarks then compare them and write to the shared m_current.
 * Each returns total download size plus entry count, so the result depends on the whole
 * comparison.
 */
using BenchmarkDotNet.Attributes;
using Marlo.Resource;

namespace Marlo.Bench;

/// <summary>
/// Comparing two 100,000-entry asset lists that differ in 10% of their MD5s, through the worker-thread
/// job, against the same lookups done inline.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class DownListBench
{
    private const int Count = 100_000;
    private Dictionary<string, UpdateFileInfo> m_local = new();
    private Dictionary<string, UpdateFileInfo> m_server = new();
    private readonly Dictionary<string, UpdateFileInfo> m_current = new();

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < Count; i++)
        {
            var name = "bundle/group" + (i % 97) + "/asset" + i;
            // Zero-padded to 32 hex digits, the length of a real MD5: 255 becomes thirty zeros and
            // "ff".
            var md5 = i.ToString("x32");
            m_local[name] = new UpdateFileInfo { name = name, md5 = md5, size = 1000 + i, location = 1 };
            // Multiples of 10 get a different MD5, so 10,000 entries need downloading. Their sizes
            // sum to 509,950,000, which makes the inline result 509,960,000.
            m_server[name] = new UpdateFileInfo { name = name, md5 = i % 10 == 0 ? "changed" + md5 : md5, size = 1000 + i, location = 0 };
        }
    }

    [Benchmark(Baseline = true)]
    public long InlineLookups()
    {
        // Clearing keeps the dictionary's capacity, so later runs don't pay for growing it again.
        m_current.Clear();
        var list = new List<UpdateFileInfo>();
        long size = 0;
        foreach (var (key, server) in m_server)
        {
            if (m_local.TryGetValue(key, out var local) && local.md5 == server.md5)
            {
                m_current[key] = local;
            }
            else
            {
                list.Add(server);
                size += server.size;
            }
        }
        return size + list.Count;
    }

    [Benchmark]
    public long WaitForGetDownList()
    {
        var job = new WaitForGetDownList("1", "2", m_local, m_server, m_current);
        var spinner = new SpinWait();
        // The job's results are read only once keepWaiting turns false.
        while (job.keepWaiting)
        {
            spinner.SpinOnce();
        }
        return job.size + job.downList.Count;
    }
}
