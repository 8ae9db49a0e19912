using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marlo.Core;

namespace Marlo.Client.Tests.Net;

/// <summary>A raw-socket server peer: the test decides every byte it sends.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly TcpListener m_listener;
    private readonly List<Socket> m_accepted = new();

    public RawPeer(IPAddress? address = null, int backlog = 16)
    {
        m_listener = new TcpListener(address ?? IPAddress.Loopback, 0);
        m_listener.Start(backlog);
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    public bool Pending => m_listener.Pending();

    public Socket Accept()
    {
        var socket = m_listener.AcceptSocketAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        socket.NoDelay = true;
        m_accepted.Add(socket);
        return socket;
    }

    public void Dispose()
    {
        foreach (var socket in m_accepted)
        {
            socket.Dispose();
        }
        m_listener.Stop();
    }

    /// <summary>A server frame built from the documented layout, without the client's codec.</summary>
    public static byte[] Frame(ushort id, byte[] body, byte flag = 0) => Header(body.Length + 7, id, flag).Concat(body).ToArray();

    public static byte[] Header(int total, ushort id, byte flag = 0) =>
        [(byte)(total >> 24), (byte)(total >> 16), (byte)(total >> 8), (byte)total, (byte)(id >> 8), (byte)id, flag];

    public static byte[] ReadExactly(Socket socket, int count)
    {
        var bytes = new byte[count];
        socket.ReceiveTimeout = 5000;
        var at = 0;
        while (at < count)
        {
            var n = socket.Receive(bytes, at, count - at, SocketFlags.None);
            if (n == 0)
            {
                throw new IOException("peer closed after " + at + " bytes");
            }
            at += n;
        }
        return bytes;
    }

    /// <summary>True when the client closed its side: a read returns nothing.</summary>
    public static bool SeesClose(Socket socket)
    {
        socket.ReceiveTimeout = 5000;
        try
        {
            var buffer = new byte[64];
            while (true)
            {
                if (socket.Receive(buffer) == 0)
                {
                    return true;
                }
            }
        }
        catch (SocketException e)
        {
            return e.SocketErrorCode == SocketError.ConnectionReset;
        }
    }
}

/// <summary>What the owner's handler was given: messages with a copy of the reader's whole buffer, and events.</summary>
internal sealed class Received
{
    public readonly List<(ushort id, byte[] buffer)> Messages = new();
    public readonly List<(ushort id, string name, string text)> Events = new();
    public int HandlerCalls;

    public void Handler(ByteReader reader, ushort cmd)
    {
        HandlerCalls++;
        if (cmd is >= 101 and <= 104)
        {
            Events.Add((cmd, reader.ReadString(), reader.ReadString()));
            return;
        }
        var bytes = new List<byte>();
        while (!reader.isReadEnd)
        {
            bytes.Add(reader.ReadByte());
        }
        Messages.Add((cmd, bytes.ToArray()));
    }

    public int[] EventIds => Events.Select(e => (int)e.id).ToArray();
}

internal static class Pump
{
    public const float Tick = 0.02f;

    /// <summary>
    /// Pumps until the condition holds (real sockets need real time) or 10 s pass. Each pump ticks by the
    /// real time since the one before, so the client's connect time-out runs at the speed of the wall
    /// clock however fast or slow this machine pumps.
    /// </summary>
    public static bool Until(TcpSocketClient client, Func<bool> condition, double seconds = 10)
    {
        var clock = RealTicks();
        return Until(() => client.Update(0, clock()), condition, seconds);
    }

    /// <summary>A source of pump ticks: each call returns the real seconds since the previous call.</summary>
    public static Func<float> RealTicks()
    {
        var watch = Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        return () =>
        {
            var now = watch.Elapsed;
            var tick = (float)(now - last).TotalSeconds;
            last = now;
            return tick;
        };
    }

    public static bool Until(Action pump, Func<bool> condition, double seconds = 10)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            pump();
            if (condition())
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>Waits, without pumping, until the receive thread has queued this many bytes.</summary>
    public static bool Queued(TcpSocketClient client, int bytes)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 10)
        {
            if (client.receiveStream?.intQueuedBytes >= bytes)
            {
                return true;
            }
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>A client connected to the peer, its 101 already delivered.</summary>
    public static (TcpSocketClient client, Socket server, Received received) Connect(RawPeer peer, string ip = "127.0.0.1", int maxFrameBytes = TcpSocketClient.intDefaultMaxFrameBytes)
    {
        var received = new Received();
        var client = new TcpSocketClient { strSocketName = ScoketType.Game, intMaxFrameBytes = maxFrameBytes };
        client.onMessage = received.Handler;
        client.ConnectSocket(new TcpConnetData(ip, peer.Port));
        var server = peer.Accept();
        Assert.True(Until(client, () => received.Events.Count > 0));
        Assert.Equal(((ushort)101, "game", "Sus"), received.Events[0]);
        received.Events.Clear();
        return (client, server, received);
    }
}
