using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlo.DevServices;

/// <summary>
/// A sample game server on loopback speaking the client's framing: 2-byte length and id from the client;
/// 4-byte total length, id and a compression flag to the client. It answers login, chat (broadcast),
/// ping (with the server time), a large compressed message and a close it starts itself.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<int, GameSession> _sessions = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lazy<byte[]> _bigFrame;
    private Task _acceptLoop = Task.CompletedTask;
    private int _nextSession;

    private GameServer(TcpListener listener)
    {
        _listener = listener;
        _bigFrame = new Lazy<byte[]>(() => GameFrames.Server(GameMessageIds.Big, Marlo.Core.ZlibCompress.CompressBytes(BigMessage())!, compressed: true));
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>"host:port", as the list server hands it to the scripts.</summary>
    public string Address => $"{EndPoint.Address}:{EndPoint.Port}";

    public int SessionCount => _sessions.Count;

    /// <summary>Body of the large message before compression: 1 MiB of repeating text, known to both sides.</summary>
    public static byte[] BigMessage()
    {
        var text = new StringBuilder(1 << 20);
        for (var i = 0; text.Length < 1 << 20; i++)
        {
            text.Append("line ").Append(i).Append(" of the large message\n");
        }
        return Encoding.ASCII.GetBytes(text.ToString(0, 1 << 20));
    }

    public static Task<GameServer> StartAsync(string host = "127.0.0.1", int port = 0)
    {
        var listener = new TcpListener(IPAddress.Parse(host), port);
        listener.Start(1024);
        var server = new GameServer(listener);
        server._acceptLoop = server.AcceptLoopAsync();
        return Task.FromResult(server);
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        await _acceptLoop.ConfigureAwait(false);
        foreach (var session in _sessions.Values)
        {
            session.Close();
        }
        _stop.Dispose();
    }

    internal byte[] BigFrame => _bigFrame.Value;

    internal void Broadcast(byte[] frame)
    {
        foreach (var session in _sessions.Values)
        {
            if (session.Account != null)
            {
                session.Send(frame);
            }
        }
    }

    internal void Remove(GameSession session) => _sessions.TryRemove(session.Id, out _);

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            socket.NoDelay = true;
            var session = new GameSession(this, Interlocked.Increment(ref _nextSession), socket);
            _sessions[session.Id] = session;
            session.Start(_stop.Token);
        }
    }
}
