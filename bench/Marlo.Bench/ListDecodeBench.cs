/*
 * Compares decoding one serialized asset list inline with decoding it through a job that is polled
 * until done. Setup makes the bytes once, and both benchmarks return the decoded entry count, so
 * the work has a used result.
 */
using BenchmarkDotNet.Attributes;
using Marlo.Resource;

namespace Marlo.Bench;

/// <summary>Decoding a 100,000-entry asset list through the worker-thread job, against the serializer called inline.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class ListDecodeBench
{
    private const int Count = 100_000;
    private byte[] m_bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var list = new UpdateFileInfoDic { strAppVersion = "1.0.0", strResVersion = "5", strCodeVersion = "7" };
        for (var i = 0; i < Count; i++)
        {
            var name = "bundle/group" + (i % 97) + "/asset" + i;
            list.dicResInfo[name] = new UpdateFileInfo { name = name, md5 = i.ToString("x32"), size = 1000 + i, location = i % 3 };
        }
        // Serialized here so that only decoding is timed.
        m_bytes = UpdateUtils.SerializeToBytes(list);
    }

    /// <summary>
    /// The cast picks the overload that reads from a span, so no stream is needed.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int SerializerInline() => ProtoBuf.Serializer.Deserialize<UpdateFileInfoDic>((ReadOnlySpan<byte>)m_bytes).dicResInfo.Count;

    [Benchmark]
    public int WaitForSerialze()
    {
        var job = new WaitForSerialze<UpdateFileInfoDic>(m_bytes);
        var spin = new SpinWait();
        while (job.keepWaiting)
        {
            // A threshold of -1 turns off SpinWait's Sleep(1), which could otherwise add a
            // millisecond or more to the measured time.
            spin.SpinOnce(sleep1Threshold: -1);
        }
        return job.tObj!.dicResInfo.Count;
    }
}
