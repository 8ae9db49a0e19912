/*
 * Plays a misbehaving game server over a real loopback socket and checks how the TCP client ends
 * or survives it. Each test opens a RawPeer, gets a connected client from Pump.Connect, sends
 * hand-built bytes and then pumps the client on the test thread until the handler has recorded a
 * message or an event. Pump.Connect has already consumed the 101 event, so what stands in
 * received.Events afterwards comes from the bytes under test. Damage to the framing ends the
 * connection with a single 102, while a compressed body that can't be unpacked costs only its own
 * message.
 */
using System.Net.Sockets;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Net;

/// <summary>A broken or hostile server: the client never throws out of the pump, stays within its limit and reports one event.</summary>
public class HostileServerTests
{
    /// <summary>
    /// Bounds the whole frame, header included: 65536 bytes in total, so the largest body is 65529.
    /// </summary>
    private const int Limit = 64 * 1024;

    /// <summary>
    /// The length counts its own seven header bytes, so 0 and 6 are too small to be a frame. The
    /// negative values have the top bit of the first byte set, and the last two cases exceed the
    /// limit, one of them by a single byte.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(Limit + 1)]
    public void ImpossibleFrameLengthIsAProtocolError(int total)
    {
        using var host = new HeadlessHost();
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer, maxFrameBytes: Limit);
        // A good frame first: it is delivered, the bad header and everything after it are not.
        server.Send(RawPeer.Frame(1, [1]).Concat(RawPeer.Header(total, 2)).Concat(RawPeer.Frame(3, [3])).ToArray());
        Assert.True(Pump.Until(client, () => received.Events.Count > 0));
        Assert.Equal(new ushort[] { 1 }, received.Messages.Select(m => m.id));
        var (id, _, text) = received.Events.Single();
        Assert.Equal(102, id);
        Assert.Contains("bad frame length " + total, text);
        Assert.Equal(SocketConnectState.OffLine, client.connectState);
        Assert.True(host.HasLog("protocol error", LogType.Error));
        // The client has to close its own socket too, not just change state; SeesClose accepts an
        // end of stream or a reset.
        Assert.True(RawPeer.SeesClose(server));
        // Pumps for another 0.2 s with a condition that never holds, so that a repeated event
        // would have time to show up.
        Pump.Until(client, () => false, 0.2);
        Assert.Single(received.Events);
    }

    [Fact]
    public void FrameAtExactlyTheLimitIsAccepted()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer, maxFrameBytes: Limit);
        // 65529 body bytes plus the 7 of the header make exactly 65536, the last length that
        // passes; one more is the Limit + 1 case above.
        server.Send(RawPeer.Frame(4, new byte[Limit - 7]));
        Assert.True(Pump.Until(client, () => received.Messages.Count == 1));
        Assert.Empty(received.Events);
        client.RefuseConnect();
    }

    public static TheoryData<string, byte[]> BadCompressedBodies()
    {
        // 64 MiB of zeros pack into far less than the 4 MiB frame limit used below, so the frame
        // itself is legal and only its unpacked size is excessive.
        var bomb = ZlibCompress.CompressBytes(new byte[64 * 1024 * 1024])!;
        var good = ZlibCompress.CompressBytes(new byte[100])!;
        return new TheoryData<string, byte[]>
        {
            { "bomb", bomb },
            { "garbage", [1, 2, 3, 4, 5, 6, 7, 8] },
            { "truncated", good[..(good.Length / 2)] },
            { "empty", [] },
        };
    }

    [Theory]
    [MemberData(nameof(BadCompressedBodies))]
    public void BadCompressedBodyIsDroppedAndTheStreamStaysAligned(string kind, byte[] body)
    {
        using var host = new HeadlessHost();
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer, maxFrameBytes: 4 * 1024 * 1024);
        // The flag of 1 marks body 20 as compressed. Frame 21 is plain and follows directly, so it
        // can only be read if exactly the bad body was skipped.
        server.Send(RawPeer.Frame(20, body, 1).Concat(RawPeer.Frame(21, [21])).ToArray());
        Assert.True(Pump.Until(client, () => received.Messages.Count == 1), kind);
        Assert.Equal((ushort)21, received.Messages[0].id);
        Assert.Empty(received.Events);
        Assert.True(client.bConnected);
        Assert.True(host.HasLog("socket message 20 dropped", LogType.Error));
        // The bomb must not have grown the receive buffer towards its unpacked 64 MiB.
        Assert.True(client.receiveStream!.intCurMaxReceiveSize <= 4 * 1024 * 1024);
        client.RefuseConnect();
    }

    /// <summary>
    /// The full frame is 57 bytes. Ten bytes are the header and 3 of the 50 body bytes; three bytes
    /// don't even complete the four-byte length.
    /// </summary>
    [Theory]
    [InlineData("close mid-body", 10, true)]
    [InlineData("close mid-header", 3, true)]
    [InlineData("half-close mid-body", 10, false)]
    public void ServerEndingMidFrameGivesOneReceiveErrorAndNoMessage(string kind, int bytesSent, bool fullClose)
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer);
        server.Send(RawPeer.Frame(5, new byte[50])[..bytesSent]);
        if (fullClose)
        {
            server.Close();
        }
        else
        {
            // Half-open: the server stops sending but keeps its socket.
            server.Shutdown(SocketShutdown.Send);
        }
        Assert.True(Pump.Until(client, () => received.Events.Count > 0), kind);
        Pump.Until(client, () => false, 0.2);
        Assert.Empty(received.Messages);
        Assert.Equal(((ushort)102, "game", "receive error!"), received.Events.Single());
        Assert.Equal(SocketConnectState.OffLine, client.connectState);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomBytesNeverEscapeThePumpAndEndInOneEvent(int seed)
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer, maxFrameBytes: Limit);
        var noise = new byte[20000];
        // A fixed seed makes a failing run repeatable. If the noise happens to start with lengths
        // that are in range, the close still ends the stream, and that is reported as 102 as well.
        new Random(seed).NextBytes(noise);
        server.Send(noise);
        server.Close();
        Assert.True(Pump.Until(client, () => received.Events.Count > 0));
        Pump.Until(client, () => false, 0.2);
        Assert.Equal(102, received.Events.Single().id);
        Assert.All(received.Messages, m => Assert.True(m.buffer.Length <= Limit));
        Assert.NotEqual(SocketConnectState.Connected, client.connectState);
    }

    [Fact]
    public void UnpumpedConnectionQueuesNoMoreThanTheLimitAllows()
    {
        using var peer = new RawPeer();
        var (client, server, received) = Pump.Connect(peer, maxFrameBytes: Limit);
        // Each frame is 1007 bytes, so 2000 of them offer about 2 MB, some thirty times the limit.
        var frame = RawPeer.Frame(1, new byte[1000]);
        var sender = new Thread(() =>
        {
            try
            {
                server.SendTimeout = 3000;
                for (var i = 0; i < 2000; i++)
                {
                    server.Send(frame);
                }
            }
            catch (SocketException)
            {
                // Flow control held the sender back until the client went away.
            }
        });
        sender.Start();
        // The sender offers far more than the limit, so the backlog reaches it; from then on it must stay
        // capped at the frame limit plus one receive chunk however long nobody pumps.
        var cap = Limit + 7 + SocketReceiveStream.m_intMaxReceiveSize;
        // Queued waits without pumping, so nothing drains the backlog before it is measured.
        Assert.True(Pump.Queued(client, Limit));
        for (var look = 0; look < 20; look++)
        {
            Assert.InRange(client.receiveStream!.intQueuedBytes, Limit, cap);
            Thread.Sleep(5);
        }
        // Pumping has to come before the join: it empties the queue, which lets the receive thread
        // read on and the blocked sender finish. All 2000 messages must arrive, so holding back
        // loses none.
        Assert.True(Pump.Until(client, () => received.Messages.Count == 2000));
        sender.Join();
        client.RefuseConnect();
    }
}
