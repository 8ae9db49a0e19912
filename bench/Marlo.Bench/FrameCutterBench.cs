using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// The receive path without the socket: the same frames appended in receive-sized chunks to the byte
/// queue and cut into messages, against copying those bytes once into a buffer (baseline).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class FrameCutterBench
{
    private const int StreamBytes = 8 * 1024 * 1024;
    private const int Chunk = SocketReceiveStream.m_intMaxReceiveSize;

    private byte[] m_stream = [];
    private byte[] m_copy = [];
    private SocketReceiveStream? m_receive;
    private long m_sum;

    [Params(64, 4096)]
    public int BodyBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var frame = new byte[BodyBytes + 7];
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), 42);
        var messages = StreamBytes / frame.Length;
        m_stream = new byte[messages * frame.Length];
        for (var i = 0; i < messages; i++)
        {
            frame.CopyTo(m_stream, i * frame.Length);
        }
        m_copy = new byte[Chunk];
        m_receive = new SocketReceiveStream(TcpSocketClient.intDefaultMaxFrameBytes)
        {
            onMessage = (reader, cmd) => m_sum += reader.ReadInt() + cmd,
        };
        m_empty = new SocketReceiveStream(TcpSocketClient.intDefaultMaxFrameBytes) { onMessage = (reader, cmd) => { } };
    }

    [Benchmark(Baseline = true)]
    public int MemoryCopy()
    {
        var copied = 0;
        for (var at = 0; at < m_stream.Length; at += Chunk)
        {
            var n = Math.Min(Chunk, m_stream.Length - at);
            Buffer.BlockCopy(m_stream, at, m_copy, 0, n);
            copied += n;
        }
        return copied;
    }

    /// <summary>The same cut with a handler that does nothing: what remains is cutting and the call itself.</summary>
    [Benchmark]
    public long EmptyHandler()
    {
        var receive = m_empty!;
        for (var at = 0; at < m_stream.Length; at += Chunk)
        {
            receive.Append(m_stream.AsSpan(at, Math.Min(Chunk, m_stream.Length - at)));
            receive.CutMessages();
        }
        return m_sum;
    }

    private SocketReceiveStream? m_empty;

    [Benchmark]
    public long QueueAndCutter()
    {
        var receive = m_receive!;
        for (var at = 0; at < m_stream.Length; at += Chunk)
        {
            receive.Append(m_stream.AsSpan(at, Math.Min(Chunk, m_stream.Length - at)));
            receive.CutMessages();
        }
        return m_sum;
    }
}
