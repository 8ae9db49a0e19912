using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Marlo.Resource;

namespace Marlo.Bench;

/// <summary>The MD5 text of a 64 MiB buffer against the bare digest: the wrapper should cost nothing.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class Md5Bench
{
    private byte[] m_data = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        m_data = new byte[64 * 1024 * 1024];
        new Random(1).NextBytes(m_data);
    }

    [Benchmark(Baseline = true)]
    public byte[] HashData() => MD5.HashData(m_data);

    [Benchmark]
    public string GetMD5() => UpdateUtils.GetMD5(m_data);
}
