using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>
/// The same stream of server frames over loopback, read by a bare socket loop (baseline) and through the
/// client's receive thread, byte queue, frame cutter and handler, pumped on the benchmark thread.
/// Figures are per message.
/// </summary>
// Three processes of 10 warm-up and 20 measured iterations: loopback figures move by 10 to 20% between
// iterations on a shared machine, so a three-iteration run could land anywhere in that spread.
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 20)]
[IterationTime(100)]
[MedianColumn]
[MemoryDiagnoser]
public class NetReceiveBench
{
    private const int StreamBytes = 8 * 1024 * 1024;

    private byte[] m_stream = [];
    private int m_messages;
    private TcpListener? m_listener;
    private Socket? m_bareServer;
    private Socket? m_bareClient;
    private Socket? m_clientServer;
    private TcpSocketClient? m_client;
    private long m_received;
    private long m_sum;
    private readonly byte[] m_readBuffer = new byte[SocketReceiveStream.m_intMaxReceiveSize];

    [Params(64, 4096)]
    public int BodyBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var frame = new byte[BodyBytes + 7];
        BinaryPrimitives.WriteInt32BigEndian(frame, frame.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(4), 42);
        for (var i = 7; i < frame.Length; i++)
        {
            frame[i] = (byte)i;
        }
        m_messages = StreamBytes / frame.Length;
        m_stream = new byte[m_messages * frame.Length];
        for (var i = 0; i < m_messages; i++)
        {
            frame.CopyTo(m_stream, i * frame.Length);
        }
        m_listener = new TcpListener(IPAddress.Loopback, 0);
        m_listener.Start();
        var port = ((IPEndPoint)m_listener.LocalEndpoint).Port;

        m_bareClient = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        m_bareClient.Connect(IPAddress.Loopback, port);
        m_bareServer = m_listener.AcceptSocket();

        m_client = new TcpSocketClient { strSocketName = "bench", onMessage = OnMessage };
        m_client.ConnectSocket(new TcpConnetData("127.0.0.1", port));
        m_clientServer = m_listener.AcceptSocket();
        while (!m_client.bConnected)
        {
            m_client.Update(0, 0f);
            Thread.Sleep(1);
        }
        m_client.Update(0, 0f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_client?.RefuseConnect();
        m_bareClient?.Dispose();
        m_bareServer?.Dispose();
        m_clientServer?.Dispose();
        m_listener?.Stop();
    }

    [Benchmark(Baseline = true)]
    public long BareSocketReadLoop()
    {
        var sender = SendAll(m_bareServer!);
        long total = 0;
        while (total < m_stream.Length)
        {
            total += m_bareClient!.Receive(m_readBuffer);
        }
        sender.Wait();
        return total / (BodyBytes + 7);
    }

    [Benchmark]
    public long ClientReceivePath()
    {
        m_received = 0;
        var sender = SendAll(m_clientServer!);
        while (m_received < m_messages)
        {
            m_client!.Update(0, 0.02f);
        }
        sender.Wait();
        return m_sum;
    }

    private Task SendAll(Socket socket) => Task.Run(() =>
    {
        var at = 0;
        while (at < m_stream.Length)
        {
            at += socket.Send(m_stream, at, m_stream.Length - at, SocketFlags.None);
        }
    });

    private void OnMessage(ByteReader buffer, ushort cmd)
    {
        // A handler that reads something, as a script would.
        m_sum += buffer.ReadInt() + cmd;
        m_received++;
    }
}
