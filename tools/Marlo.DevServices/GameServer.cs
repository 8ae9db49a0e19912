using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marlo.DevServices;

/// <summary>
/// A sample game server on loopback speaking the client's framing: 2-byte length and id from the client;
/// 4-byte total length, id and a compression flag to the client. It answers login, chat (broadcast),
/// ping (with the server time), the hero list, voice messages (broadcast), a large compressed message and
/// a close it starts itself.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    private readonly TcpListener _listener;
    private readonly ConcurrentDictionary<int, GameSession> _sessions = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Lazy<byte[]> _bigFrame;
    private readonly ConcurrentQueue<(string Sender, string Text)> _chats = new();
    private Task _acceptLoop = Task.CompletedTask;
    private int _nextSession;
    private int _nextVoice;
    private int _voiceCount;

    /// <summary>The longest chat text the server relays, in UTF-16 characters.</summary>
    public const int MaxChatLength = 120;

    /// <summary>The largest voice clip the server relays (about three seconds of the phone's 8 kHz recording).</summary>
    public const int MaxVoiceBytes = 60_000;

    private GameServer(TcpListener listener)
    {
        _listener = listener;
        _bigFrame = new Lazy<byte[]>(() => GameFrames.Server(GameMessageIds.Big, Marlo.Core.ZlibCompress.CompressBytes(BigMessage())!, compressed: true));
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    /// <summary>"host:port", as the list server hands it to the scripts.</summary>
    public string Address => $"{EndPoint.Address}:{EndPoint.Port}";

    public int SessionCount => _sessions.Count;

    /// <summary>The heroes the gallery lists.</summary>
    public IReadOnlyList<GameHero> Heroes { get; init; } = GameHero.Sample;

    /// <summary>Every chat text relayed so far with its sender, in order of arrival.</summary>
    public IReadOnlyList<(string Sender, string Text)> ChatMessages => _chats.ToArray();

    /// <summary>How many voice messages were relayed.</summary>
    public int VoiceCount => Volatile.Read(ref _voiceCount);

    /// <summary>Raised on a session's read thread after a chat text was relayed.</summary>
    public event Action<string, string>? ChatRelayed;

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

    public static Task<GameServer> StartAsync(string host = "127.0.0.1", int port = 0, IReadOnlyList<GameHero>? heroes = null)
    {
        var listener = new TcpListener(IPAddress.Parse(host), port);
        listener.Start(1024);
        var server = new GameServer(listener) { Heroes = heroes ?? GameHero.Sample };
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

    internal void RecordChat(string sender, string text)
    {
        _chats.Enqueue((sender, text));
        ChatRelayed?.Invoke(sender, text);
    }

    internal int NextVoiceId()
    {
        Interlocked.Increment(ref _voiceCount);
        return Interlocked.Increment(ref _nextVoice);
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
