/*
 * Exercises GameNetWork over loopback connections to a RawPeer and checks which events reach
 * onSocketMessage and in what order. The constructor installs a callback that appends each event
 * to m_seen and then runs m_afterSeen, where a test can act from inside the handler. Events are
 * delivered as the tests pump Update, so they connect, pump until m_seen has the expected count,
 * then compare ids. The service is a shared instance, so each test starts and ends disconnected.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Net;

/// <summary>The scripts' connection service: reuse of the connection object and the order of its events.</summary>
public sealed class GameNetWorkTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<(ushort id, string text)> m_seen = new();
    private readonly GameNetWork m_net = GameNetWork.Instance;
    /// <summary>
    /// Runs inside the message callback, after the event has been recorded, so a test can
    /// disconnect in the middle of a delivery and count the current event.
    /// </summary>
    private Action<ushort>? m_afterSeen;

    public GameNetWorkTests()
    {
        // The instance outlives a test, so a connection left by earlier code is dropped before the
        // callback is attached.
        m_net.Disconnect();
        m_net.onSocketMessage = (cmd, reader) =>
        {
            if (cmd is >= 101 and <= 104)
            {
                // Events 101 to 104 carry another string ahead of the recorded one; it has to be
                // read first because the reader moves forward.
                reader.ReadString();
                m_seen.Add((cmd, reader.ReadString()));
            }
            else
            {
                m_seen.Add((cmd, reader.ReadString()));
            }
            m_afterSeen?.Invoke(cmd);
        };
    }

    public void Dispose()
    {
        m_net.Disconnect();
        m_net.onSocketMessage = null;
        m_host.Dispose();
    }

    private void PumpOnce() => m_net.Update(0, Net.Pump.Tick);

    /// <summary>
    /// Pumps with real ticks until the condition holds or the time runs out. A condition that is
    /// always false makes it a fixed wait that keeps pumping, used to show that nothing more
    /// arrives.
    /// </summary>
    private bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var ticks = Net.Pump.RealTicks();
        return Net.Pump.Until(() => m_net.Update(0, ticks()), condition, seconds);
    }

    [Fact]
    public void ConnectWhileConnectingOrConnectedDoesNothing()
    {
        using var peer = new RawPeer();
        m_net.ConnectGame("127.0.0.1", peer.Port);
        var first = m_net.gameSocket;
        // Comes before any pump, so the first attempt has not yet been reported; the later call
        // covers the connected state.
        m_net.ConnectGame("127.0.0.1", peer.Port);
        var server = peer.Accept();
        Assert.True(PumpUntil(() => m_net.bConnected && m_seen.Count == 1));
        m_net.ConnectGame("127.0.0.1", peer.Port);
        PumpUntil(() => false, 0.2);
        Assert.Same(first, m_net.gameSocket);
        Assert.Equal(new[] { (101, "Sus") }, m_seen.Select(s => ((int)s.id, s.text)));
        // No second connection is waiting at the peer, so the repeated calls did not open one
        // behind the unchanged socket object.
        Assert.False(peer.Pending);
        // The body is a string: a two-byte length, high byte first, and then the two letters that
        // ReadString returns as "ok".
        server.Send(RawPeer.Frame(30, [0, 2, (byte)'o', (byte)'k']));
        Assert.True(PumpUntil(() => m_seen.Count == 2));
        Assert.Equal(((ushort)30, "ok"), m_seen[1]);
    }

    [Fact]
    public void ReconnectAfterFailureDeliversTheCloseBeforeTheNewAttempt()
    {
        int deadPort;
        // Disposing the peer at once leaves a port number with no listener, so connecting to it
        // fails.
        using (var dead = new RawPeer())
        {
            deadPort = dead.Port;
        }
        m_net.ConnectGame("127.0.0.1", deadPort);
        Assert.True(PumpUntil(() => m_seen.Count == 1));
        Assert.Equal(102, m_seen[0].id);
        var socket = m_net.gameSocket;

        using var peer = new RawPeer();
        m_net.ConnectGame("127.0.0.1", peer.Port);
        peer.Accept();
        Assert.True(PumpUntil(() => m_seen.Count == 3));
        Assert.Same(socket, m_net.gameSocket);
        // The failed attempt gives 102, then the reused socket's close gives 103 before the new
        // 101. The text is compared for 103 alone, where it must be empty; the other ids pass that
        // part whatever they carry.
        Assert.Equal(new[] { (102, true), (103, true), (101, true) },
            m_seen.Select(s => ((int)s.id, s.id != 103 || s.text == "")));
    }

    [Fact]
    public void DisconnectDropsTheOldConnectionsEvents()
    {
        using var peer = new RawPeer();
        m_net.ConnectGame("127.0.0.1", peer.Port);
        peer.Accept();
        Assert.True(PumpUntil(() => m_seen.Count == 1));
        m_net.Disconnect();
        // Disconnect discards the socket object, unlike a reconnect after a failure, which keeps
        // it.
        Assert.Null(m_net.gameSocket);
        Assert.False(m_net.bConnected);
        m_net.ConnectGame("127.0.0.1", peer.Port);
        peer.Accept();
        Assert.True(PumpUntil(() => m_seen.Count == 2));
        PumpUntil(() => false, 0.2);
        // No 103 stands between the two connects: the closed connection's events went with it.
        Assert.Equal(new[] { 101, 101 }, m_seen.Select(s => (int)s.id));
    }

    /// <summary>
    /// The cases close on an ordinary message, on the connect event itself, and on a message
    /// followed by an immediate reconnect, whose own 101 must still arrive.
    /// </summary>
    [Theory]
    [InlineData(30, false, new[] { 101, 30 })]
    [InlineData(101, false, new[] { 101 })]
    [InlineData(30, true, new[] { 101, 30, 101 })]
    public void DisconnectInsideAHandlerDeliversNothingMoreOfTheOldConnection(int trigger, bool reconnect, int[] expected)
    {
        using var peer = new RawPeer();
        m_afterSeen = cmd =>
        {
            // The count limits the action to the first trigger, so a repeated id could not
            // disconnect again.
            if (cmd == trigger && m_seen.Count(s => s.id == trigger) == 1)
            {
                m_net.Disconnect();
                if (reconnect)
                {
                    m_net.ConnectGame("127.0.0.1", peer.Port);
                }
            }
        };
        m_net.ConnectGame("127.0.0.1", peer.Port);
        var server = peer.Accept();
        Assert.True(PumpUntil(() => m_seen.Count >= 1));
        // With trigger 101 the handler has already closed the connection, so there is nobody to
        // send to.
        if (trigger != 101)
        {
            // Sent once the 101 is in, so the messages follow it; the second must not be delivered either.
            server.Send(RawPeer.Frame(30, [0, 2, (byte)'o', (byte)'k']).Concat(RawPeer.Frame(31, [0, 0])).ToArray());
            Assert.True(PumpUntil(() => m_seen.Count >= expected.Length));
        }
        // The old connection's 103 would come in the pump that closed it; more pumps are for good measure.
        for (var i = 0; i < 3; i++)
        {
            PumpOnce();
        }
        Assert.Equal(expected, m_seen.Select(s => (int)s.id));
    }

    [Fact]
    public void SendWithoutAConnectionLogsAndRaisesNothing()
    {
        m_net.SendMessage(7);
        m_net.Update(0, Net.Pump.Tick);
        Assert.True(m_host.HasLog("socket is null : 7"));
        Assert.Empty(m_seen);
    }

    [Fact]
    public void MessagesWithoutACallbackAreConsumedAndDiscarded()
    {
        using var peer = new RawPeer();
        var callback = m_net.onSocketMessage;
        // The callback is taken away before connecting, so the connect event is discarded along
        // with frame 40.
        m_net.onSocketMessage = null;
        m_net.ConnectGame("127.0.0.1", peer.Port);
        var server = peer.Accept();
        var discarded = RawPeer.Frame(40, [0, 1, (byte)'a']);
        server.Send(discarded);
        // Consumed, not merely not yet arrived: the frame must be gone before the callback is back.
        Assert.True(PumpUntil(() => m_net.bConnected && m_net.gameSocket!.receiveStream is { } stream
            && stream.intReceivedBytes >= discarded.Length && stream.intQueuedBytes == 0));
        // The connect event may have been queued after that pump's hand-over: one more hands it over.
        PumpOnce();
        PumpUntil(() => false, 0.1);
        m_net.onSocketMessage = callback;
        server.Send(RawPeer.Frame(41, [0, 1, (byte)'b']));
        Assert.True(PumpUntil(() => m_seen.Count == 1));
        // Frame 41 is the first event seen, so what arrived without a callback was not kept for
        // later delivery.
        Assert.Equal(((ushort)41, "b"), m_seen[0]);
    }

    [Fact]
    public void FrameLimitComesFromTheSettings()
    {
        var settings = ClientSettings.Parse("""{ "maxFrameBytes": 100 }""")!;
        // The returned value goes back into ClientSettings.Current in the finally block, since the
        // settings are static and would otherwise reach other tests. The parsed settings are
        // assigned after Install so that they are the ones in force.
        var previous = TestKeys.Install();
        ClientSettings.Current = settings;
        try
        {
            using var peer = new RawPeer();
            m_net.ConnectGame("127.0.0.1", peer.Port);
            var server = peer.Accept();
            Assert.True(PumpUntil(() => m_seen.Count == 1));
            // The limit covers the whole frame, which is seven bytes longer than its body: 93 + 7
            // = 100 is still accepted, 94 + 7 = 101 is not. The second frame therefore ends the
            // connection with 102 instead of arriving as 51.
            server.Send(RawPeer.Frame(50, new byte[93]).Concat(RawPeer.Frame(51, new byte[94])).ToArray());
            Assert.True(PumpUntil(() => m_seen.Count == 3));
            Assert.Equal(new[] { 101, 50, 102 }, m_seen.Select(s => (int)s.id));
        }
        finally
        {
            ClientSettings.Current = previous;
        }
    }
}
