/*
 * Checks the client's framing byte by byte, and the states and events of its connection's life,
 * against a raw socket. A receive thread queues the incoming bytes, and nothing reaches the
 * handler until Update runs, so the tests choose when delivery happens. Pump.Queued waits for
 * bytes without delivering them, Pump.Until keeps pumping by the real clock, and a direct Update
 * gives exactly one pump. The two directions differ: outgoing frames have a four-byte header,
 * incoming ones a seven-byte header with a flag. Tests that need special settings, or a connect
 * that fails, build the client themselves instead of calling Pump.Connect.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Net;

/// <summary>The framing on the wire, against a raw-socket peer that builds and reads bytes by hand.</summary>
// One test connects to a port it has just freed, which a test running beside it could take.
[Collection(ProcessWideCollection.Name)]
public class TcpWireTests
{
    /// <summary>
    /// The length counts the four header bytes as well as the body, high byte first: three body
    /// bytes give 7, an empty body gives 4. The ids cover both bytes, up to 0xFFFF.
    /// </summary>
    [Theory]
    [InlineData(5, new byte[0], new byte[] { 0x00, 0x04, 0x00, 0x05 })]
    [InlineData(0x1234, new byte[] { 1, 2, 3 }, new byte[] { 0x00, 0x07, 0x12, 0x34, 1, 2, 3 })]
    [InlineData(0xFFFF, new byte[] { 0xAB }, new byte[] { 0x00, 0x05, 0xFF, 0xFF, 0xAB })]
    public void OutgoingFramesHaveTwoByteLengthAndId(int id, byte[] body, byte[] expected)
    {
        using var peer = new RawPeer();
        var (client, server, _) = Pump.Connect(peer);
        client.SendMessage((ushort)id, body);
        Assert.Equal(expected, RawPeer.ReadExactly(server, expected.Length));
        client.RefuseConnect();
    }

    [Fact]
    public void OversizedOutgoingBodyIsRefusedNotWrapped()
    {
        using var host = new HeadlessHost();
        using var peer = new RawPeer();
        var (client, server, _) = Pump.Connect(peer);
        client.SendMessage(9, new byte[TcpSocketClient.intMaxSendBody + 1]);
        // A valid empty message follows the refused one. Since its four bytes are the first the
        // server reads, nothing of the oversized message went out, not even a header.
        client.SendMessage(5, TcpSocketClient.emptyBytes);
        Assert.Equal(new byte[] { 0, 4, 0, 5 }, RawPeer.ReadExactly(server, 4));
        Assert.True(host.HasLog("not sent", LogType.Error));
        // Refusing a message must not cost the connection.
        Assert.True(client.bConnected);
        client.RefuseConnect();
    }

    [Fact]
    public void FrameSplitAtEveryPointIsDeliveredOnceAfterItsLastByte()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        var first = RawPeer.Frame(0x0102, Encoding.UTF8.GetBytes("hello, frames"));
        var second = RawPeer.Frame(7, [9, 8, 7]);
        // The first frame is 7 + 13 = 20 bytes and the second 7 + 3 = 10, so the splits run from 1
        // to 29 and fall inside headers, inside bodies and on the boundary.
        var both = first.Concat(second).ToArray();
        for (var split = 1; split < both.Length; split++)
        {
            received.Messages.Clear();
            server.Send(both, 0, split, SocketFlags.None);
            // The previous round left the queue empty, so it holds exactly this part once it has arrived.
            Assert.True(Pump.Queued(client, split));
            client.Update(0, Pump.Tick);
            // From a split of 20 on, the first frame is complete and must arrive in this pump;
            // below that nothing may. The second frame can't be complete yet, as at least one byte
            // is always held back.
            var expectedEarly = split >= first.Length ? 1 : 0;
            Assert.Equal(expectedEarly, received.Messages.Count);
            server.Send(both, split, both.Length - split, SocketFlags.None);
            Assert.True(Pump.Until(client, () => received.Messages.Count == 2), "split at " + split);
            Assert.Equal(new ushort[] { 0x0102, 7 }, received.Messages.Select(m => m.id));
            // Compares 13 bytes only, because the handler copies the reader's whole buffer, which
            // may be longer than the body.
            Assert.Equal("hello, frames", Encoding.UTF8.GetString(received.Messages[0].buffer, 0, 13));
        }
        client.RefuseConnect();
    }

    [Fact]
    public void TwoFramesInOneReadAreBothDeliveredInOnePumpInOrder()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        var bytes = RawPeer.Frame(3, [1]).Concat(RawPeer.Frame(4, [2, 2])).ToArray();
        server.Send(bytes);
        // Both frames must be queued before the single Update; otherwise that pump might see only
        // the first and the test would depend on timing.
        Assert.True(Pump.Queued(client, bytes.Length));
        client.Update(0, Pump.Tick);
        Assert.Equal(new ushort[] { 3, 4 }, received.Messages.Select(m => m.id));
        client.RefuseConnect();
    }

    /// <summary>
    /// Shows that delivery does not hold the queue's lock: a handler is blocked on one thread while
    /// this thread watches the received-byte counter rise.
    /// </summary>
    [Fact]
    public void ReceiveThreadKeepsQueueingWhileAHandlerRuns()
    {
        using var peer = new RawPeer();
        var (client, server, _) = Pump.Connect(peer);
        var ids = new List<ushort>();
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Replaces the handler after the connect, so the 101 event is not among the ids.
        client.onMessage = (reader, cmd) =>
        {
            lock (ids)
            {
                ids.Add(cmd);
            }
            if (cmd == 1)
            {
                entered.Set();
                // The time limit keeps the pump thread from hanging forever if the test fails
                // before the release.
                release.Wait(TimeSpan.FromSeconds(30));
            }
        };
        // Pumping needs its own thread here because the blocked handler holds up whichever thread
        // calls Update.
        var pump = new Thread(() => Pump.Until(client, () =>
        {
            lock (ids)
            {
                return ids.Count == 3;
            }
        }, 60));
        try
        {
            server.Send(RawPeer.Frame(1, [1]));
            pump.Start();
            Assert.True(entered.Wait(TimeSpan.FromSeconds(10)));
            var stream = client.receiveStream!;
            // Frame 1 has been delivered by now, so its bytes are already counted and the rise
            // below can only come from the 19 bytes of frames 2 and 3.
            var before = stream.intReceivedBytes;
            var more = RawPeer.Frame(2, [2, 2]).Concat(RawPeer.Frame(3, [3, 3, 3])).ToArray();
            server.Send(more);
            // The receive thread appends under the queue's lock: it gets there only if the handler does not hold it.
            Assert.True(Pump.Until(() => { }, () => stream.intReceivedBytes >= before + more.Length));
        }
        finally
        {
            // Runs even when an assertion above fails, so the handler is let go at once.
            release.Set();
        }
        Assert.True(pump.Join(TimeSpan.FromSeconds(60)));
        // The pump thread has ended, so the list can be read without the lock.
        Assert.Equal(new ushort[] { 1, 2, 3 }, ids);
        client.RefuseConnect();
    }

    [Fact]
    public void BodyBufferIsReusedAndZeroedPastTheCurrentBody()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        // The values run from 1 to 251 and are never zero, so any byte left over from this body
        // would stand out in the zeroed part.
        var large = Enumerable.Range(0, 2000).Select(i => (byte)(i % 251 + 1)).ToArray();
        var small = Enumerable.Range(0, 10).Select(i => (byte)(200 + i)).ToArray();
        server.Send(RawPeer.Frame(1, large).Concat(RawPeer.Frame(2, small)).Concat(RawPeer.Header(7, 3)).ToArray());
        Assert.True(Pump.Until(client, () => received.Messages.Count == 3));

        Assert.Equal(large, received.Messages[0].buffer);
        var second = received.Messages[1].buffer;
        // The buffer keeps the size the large body gave it; a handler can't take its length as the
        // length of the current body.
        Assert.Equal(2000, second.Length);
        Assert.Equal(small, second[..10]);
        Assert.All(second[10..], b => Assert.Equal(0, b));
        // A message with total length 7 has no body: the reused buffer is all zeros.
        Assert.Equal((ushort)3, received.Messages[2].id);
        Assert.All(received.Messages[2].buffer, b => Assert.Equal(0, b));
        client.RefuseConnect();
    }

    [Fact]
    public void FramesFromAnIndependentEncoderIncludingZlibArriveIntact()
    {
        // python3 packs the headers with struct and compresses with its own zlib.
        const string script = """
import struct, sys, zlib
out = sys.stdout.buffer
def frame(mid, body, flag=0):
    out.write(struct.pack('>iHB', len(body) + 7, mid, flag) + body)
frame(1, b'')
frame(513, 'plain \u6d88\u606f'.encode('utf-8'))
frame(40000, zlib.compress(b'abc' * 5000), 1)
frame(65535, bytes(range(256)) * 4)
frame(2, zlib.compress(b''), 7)
""";
        // The format '>iHB' packs big-endian without padding: four length bytes, two id bytes and
        // the flag, seven in all. The ids 40000 and 65535 would turn negative if they were read as
        // signed 16-bit numbers.
        var stream = Tool.Python(script);
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        server.Send(stream);
        Assert.True(Pump.Until(client, () => received.Messages.Count == 5));
        Assert.Equal(new ushort[] { 1, 513, 40000, 65535, 2 }, received.Messages.Select(m => m.id));
        Assert.Equal("plain 消息", Encoding.UTF8.GetString(received.Messages[1].buffer).TrimEnd('\0'));
        // The unpacked body is 15000 bytes, the largest in this stream, and fills the buffer
        // exactly, so the whole of it can be compared.
        Assert.Equal(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("abc", 5000))), received.Messages[2].buffer);
        // The cast wraps at 256, which repeats 0 to 255 four times. The slice is needed because
        // the buffer still has the 15000 bytes of the message before.
        Assert.Equal(Enumerable.Range(0, 1024).Select(i => (byte)i), received.Messages[3].buffer[..1024]);
        // Flag 7 must count as compressed just as 1 does: taken as plain, the body would leave its
        // zlib header bytes in the buffer instead of zeros.
        Assert.All(received.Messages[4].buffer, b => Assert.Equal(0, b));
        client.RefuseConnect();
    }

    [Fact]
    public void MessagesSentJustBeforeTheServerClosesAreDeliveredThenOneReceiveError()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        // TCP hands over the data ahead of the end of stream, so both messages are due before the
        // error, even if the client sees the close in the same pump.
        server.Send(RawPeer.Frame(8, [1, 2]).Concat(RawPeer.Frame(9, [3])).ToArray());
        server.Shutdown(SocketShutdown.Both);
        server.Close();
        Assert.True(Pump.Until(client, () => received.Events.Count > 0));
        Assert.Equal(new ushort[] { 8, 9 }, received.Messages.Select(m => m.id));
        Assert.Equal(((ushort)102, "game", "receive error!"), received.Events.Single());
        Assert.Equal(SocketConnectState.OffLine, client.connectState);
        // Further pumps after the end must not report the closed connection again.
        Pump.Until(client, () => false, 0.2);
        Assert.Single(received.Events);
    }

    [Fact]
    public void SilentHealthyConnectionOutlivesTheReceiveTimeout()
    {
        using var peer = new RawPeer();
        var received = new Received();
        // Built by hand because the short receive time-out has to be set before the receive thread
        // starts.
        var client = new TcpSocketClient { strSocketName = "game", intReceiveTimeoutMs = 100, onMessage = received.Handler };
        client.ConnectSocket(new TcpConnetData("127.0.0.1", peer.Port));
        var server = peer.Accept();
        Assert.True(Pump.Until(client, () => received.Events.Count == 1));
        // Ten receive time-outs of silence.
        Pump.Until(client, () => false, 1.0);
        server.Send(RawPeer.Frame(6, [6]));
        Assert.True(Pump.Until(client, () => received.Messages.Count == 1));
        // The events were not cleared here, so the list holds the 101 of the connect and nothing
        // else: a time-out on a quiet socket is not an error.
        Assert.Equal(new[] { 101 }, received.EventIds);
        Assert.True(client.bConnected);
        client.RefuseConnect();
    }

    [Fact]
    public void SendWhileDisconnectedReportsErrorAtTheNextPump()
    {
        var received = new Received();
        var client = new TcpSocketClient { strSocketName = "game", onMessage = received.Handler };
        client.SendMessage(5, TcpSocketClient.emptyBytes);
        // SendMessage doesn't call the handler itself; the error waits for the next Update, so
        // handlers run only from the pump.
        Assert.Empty(received.Events);
        client.Update(0, Pump.Tick);
        Assert.Equal(((ushort)102, "game", "error"), received.Events.Single());
        Assert.Equal(SocketConnectState.OffLine, client.connectState);
    }

    [Fact]
    public void RefuseConnectReportsClosedOnRequestAndClosesTheSocket()
    {
        using var host = new HeadlessHost();
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        client.RefuseConnect();
        // The state changes at once, while the 103 event comes with the next Update.
        Assert.Equal(SocketConnectState.Disconnect, client.connectState);
        Assert.False(client.bConnected);
        client.Update(0, Pump.Tick);
        Assert.Equal(((ushort)103, "game", ""), received.Events.Single());
        Assert.True(host.HasLog("@net Connection was closed:>"));
        Assert.True(RawPeer.SeesClose(server));
    }

    [Fact]
    public void RefusedConnectionReportsTheExceptionOnce()
    {
        int port;
        // Opening and closing a listener yields a port number that was free a moment ago and on
        // which nothing listens now.
        using (var closed = new RawPeer())
        {
            port = closed.Port;
        }
        var received = new Received();
        var client = new TcpSocketClient { strSocketName = "game", onMessage = received.Handler };
        client.ConnectSocket(new TcpConnetData("127.0.0.1", port));
        Assert.True(Pump.Until(client, () => received.Events.Count > 0));
        var (id, _, text) = received.Events.Single();
        Assert.Equal(102, id);
        Assert.Contains("refused", text, StringComparison.OrdinalIgnoreCase);
        // A connection that never came up ends as ConnectFail, not as the OffLine of one that was
        // lost.
        Assert.Equal(SocketConnectState.ConnectFail, client.connectState);
    }

    [Fact]
    public void ConnectTimesOutAfterThreeSecondsOfPumpTicks()
    {
        // A listener whose accept queue is full drops new handshakes, so the next connect hangs.
        using var peer = new RawPeer(backlog: 1);
        var fillers = new List<Socket>();
        try
        {
            var connects = new List<Task>();
            for (var i = 0; i < 8; i++)
            {
                var filler = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // Listed before it connects, so the finally block disposes it whatever the connect
                // does.
                fillers.Add(filler);
                connects.Add(filler.ConnectAsync(IPAddress.Loopback, peer.Port));
            }
            // Two accepted handshakes fill a backlog of one; from then on the listener drops every new one.
            Assert.True(SpinWait.SpinUntil(() => connects.Count(c => c.IsCompletedSuccessfully) >= 2, TimeSpan.FromSeconds(10)));
            var received = new Received();
            var client = new TcpSocketClient { strSocketName = "game", onMessage = received.Handler };
            client.ConnectSocket(new TcpConnetData("127.0.0.1", peer.Port));
            // 140 ticks of 0.02 s make 2.8 s, just short of the limit. The 20 ticks below bring
            // the total to 3.2 s and cross it. The ticks are passed in directly, so the test
            // doesn't have to wait three real seconds.
            for (var i = 0; i < 140; i++)
            {
                client.Update(i * Pump.Tick, Pump.Tick);
            }
            Assert.Equal(SocketConnectState.Connnecting, client.connectState);
            Assert.Empty(received.Events);
            for (var i = 0; i < 20; i++)
            {
                client.Update(0, Pump.Tick);
            }
            // A time-out has its own event id, 104, apart from the 102 of a refused connection.
            Assert.Equal(((ushort)104, "game", "Timeout"), received.Events.Single());
            Assert.Equal(SocketConnectState.ConnectFail, client.connectState);
        }
        finally
        {
            fillers.ForEach(f => f.Dispose());
        }
    }

    [Fact]
    public void Ipv6LoopbackConnectsWhereAvailable()
    {
        // Without IPv6 there is nothing to connect to, so the test passes without checking
        // anything.
        if (!Socket.OSSupportsIPv6)
        {
            return;
        }
        RawPeer peer;
        try
        {
            peer = new RawPeer(IPAddress.IPv6Loopback);
        }
        catch (SocketException)
        {
            return; // IPv6 is compiled in but ::1 is not configured here.
        }
        using (peer)
        {
            var (client, server, received) = Pump.Connect(peer, "::1");
            // Checks that the connection really runs over IPv6 before the framing is tried in both
            // directions.
            Assert.Equal(AddressFamily.InterNetworkV6, server.RemoteEndPoint!.AddressFamily);
            server.Send(RawPeer.Frame(11, [1]));
            Assert.True(Pump.Until(client, () => received.Messages.Count == 1));
            client.SendMessage(12, [2]);
            Assert.Equal(new byte[] { 0, 5, 0, 12, 2 }, RawPeer.ReadExactly(server, 5));
            client.RefuseConnect();
        }
    }

    /// <summary>
    /// An IPv6 literal selects the IPv6 family, while a dotted address and a host name both give
    /// IPv4. The address to dial comes back unchanged in all four cases.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1", AddressFamily.InterNetwork)]
    [InlineData("game.example", "game.example", AddressFamily.InterNetwork)]
    [InlineData("::1", "::1", AddressFamily.InterNetworkV6)]
    [InlineData("fe80::1", "fe80::1", AddressFamily.InterNetworkV6)]
    public void AddressFamilyFollowsTheAddress(string ip, string dialled, AddressFamily family)
    {
        IPv6Sport.getIPType(ip, "4000", out var address, out var type);
        Assert.Equal((dialled, family), (address, type));
    }
}
