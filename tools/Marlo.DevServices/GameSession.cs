/*
 * Serves one connected client of the sample game server with two loops over one socket. The read
 * loop takes a length-prefixed request and hands it to Answer, whose replies go into an outbound
 * channel that the write loop drains to the socket. Broadcasts from other sessions enter the same
 * channel, so frames queued by several threads leave whole and one after another. A loop that ends
 * closes the session, except after a Close request, where the read loop leaves that to the write
 * loop. Start has to follow the server's listing of the session, or an early Close would find
 * nothing to remove.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Marlo.DevServices;

/// <summary>One client of the sample game server: a read loop that answers requests and a write loop that keeps frames in order.</summary>
internal sealed class GameSession
{
    private readonly GameServer _server;
    private readonly Socket _socket;
    /// <summary>
    /// Unbounded, so a broadcast never waits for a slow client. SingleReader holds because the
    /// write loop alone reads; a null entry marks the end of a session that the server closes.
    /// </summary>
    private readonly Channel<byte[]?> _outbound = Channel.CreateUnbounded<byte[]?>(new UnboundedChannelOptions { SingleReader = true });

    public GameSession(GameServer server, int id, Socket socket)
    {
        _server = server;
        Id = id;
        _socket = socket;
    }

    public int Id { get; }

    /// <summary>
    /// Null until a login succeeds, and Broadcast skips such sessions. Volatile because this
    /// session's read loop sets it while other sessions' read loops test it.
    /// </summary>
    public volatile string? Account;

    public void Start(CancellationToken stop)
    {
        _ = Task.Run(() => WriteLoopAsync(stop));
        _ = Task.Run(() => ReadLoopAsync(stop));
    }

    /// <summary>
    /// Once Close has completed the channel, TryWrite returns false and the frame is dropped
    /// without an exception, which a broadcast racing with a disconnect relies on.
    /// </summary>
    public void Send(byte[] frame) => _outbound.Writer.TryWrite(frame);

    /// <summary>
    /// Reached from both loops and from the server's shutdown, so it has to bear repeated calls:
    /// TryComplete and the removal by id have no effect the second time. Disposing the socket also
    /// makes a pending receive or send in the other loop fail, which ends that loop.
    /// </summary>
    public void Close()
    {
        _outbound.Writer.TryComplete();
        try
        {
            _socket.Dispose();
        }
        catch (ObjectDisposedException)
        {
        }
        _server.Remove(this);
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        var header = new byte[GameFrames.ClientHeader];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (!await ReadExactlyAsync(header, stop).ConfigureAwait(false))
                {
                    break;
                }
                var length = BinaryPrimitives.ReadUInt16BigEndian(header);
                var id = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(2));
                // The length counts the header too, so a ping with its 4-byte sequence announces
                // ClientHeader + 4. Anything below the header size would make the body size
                // negative.
                if (length < GameFrames.ClientHeader)
                {
                    break;
                }
                var body = new byte[length - GameFrames.ClientHeader];
                if (!await ReadExactlyAsync(body, stop).ConfigureAwait(false))
                {
                    break;
                }
                if (!Answer(id, body))
                {
                    // Skips the Close below: disposing the socket here could cut off frames still
                    // queued, among them the goodbye.
                    return;
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server stops.
        }
        Close();
    }

    /// <summary>Answers one request; false when the session is ending on the server's initiative.</summary>
    private bool Answer(ushort id, byte[] body)
    {
        var at = 0;
        switch (id)
        {
            case GameMessageIds.Login:
                var account = GameFrames.ReadString(body, ref at);
                if (string.IsNullOrEmpty(account))
                {
                    Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings("login needs an account")));
                    return true;
                }
                Account = account;
                // Result, 2-byte length prefix, UTF-8 account and session id: "abc" needs 4 + 2 +
                // 3 + 4 = 13 bytes. The size must be exact, since a stream over a given array
                // cannot grow and spare bytes would be sent too.
                var answer = new byte[4 + 2 + System.Text.Encoding.UTF8.GetByteCount(account) + 4];
                using (var stream = new MemoryStream(answer))
                {
                    stream.Write(new byte[4]);
                    GameFrames.WriteString(stream, account);
                    Span<byte> session = stackalloc byte[4];
                    BinaryPrimitives.WriteInt32BigEndian(session, Id);
                    stream.Write(session);
                }
                Send(GameFrames.Server(GameMessageIds.Login, answer));
                return true;
            case GameMessageIds.Chat:
                var text = GameFrames.ReadString(body, ref at);
                // The first failing test gives the reason, and the length test relies on the null
                // test before it. A text of 120 UTF-16 characters passes, 121 are refused; the
                // session stays open either way.
                var refusal = Account == null ? "login first"
                    : string.IsNullOrWhiteSpace(text) ? "chat needs a text"
                    : text.Length > GameServer.MaxChatLength ? "chat text too long"
                    : null;
                if (refusal != null)
                {
                    Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings(refusal)));
                    return true;
                }
                _server.RecordChat(Account!, text!);
                _server.Broadcast(GameFrames.Server(GameMessageIds.Chat, GameFrames.Strings(Account!, text!)));
                return true;
            case GameMessageIds.Heroes:
                if (Account == null)
                {
                    Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings("login first")));
                    return true;
                }
                Send(GameFrames.Server(GameMessageIds.Heroes, GameFrames.HeroList(_server.Heroes)));
                return true;
            case GameMessageIds.Voice:
                return RelayVoice(body);
            case GameMessageIds.Ping:
                if (body.Length < 4)
                {
                    Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings("ping needs a sequence")));
                    return true;
                }
                // The sequence is echoed as raw bytes without being decoded; the 8-byte time
                // follows at offset 4, which makes 12.
                var pong = new byte[12];
                body.AsSpan(0, 4).CopyTo(pong);
                BinaryPrimitives.WriteInt64BigEndian(pong.AsSpan(4), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
                Send(GameFrames.Server(GameMessageIds.Ping, pong));
                return true;
            case GameMessageIds.Big:
                Send(_server.BigFrame);
                return true;
            case GameMessageIds.Close:
                Send(GameFrames.Server(GameMessageIds.Close, GameFrames.Strings("bye")));
                // The write loop closes the socket once everything before this mark is sent.
                _outbound.Writer.TryWrite(null);
                return false;
            default:
                Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings("unknown message " + id)));
                return true;
        }
    }

    private bool RelayVoice(byte[] body)
    {
        var at = 0;
        // -1 stands for a body too short to hold the length. It and a negative length from the
        // client both leave the clip null and so get the same refusal; 0 ms is accepted.
        var millis = body.Length >= 4 ? BinaryPrimitives.ReadInt32BigEndian(body) : -1;
        at = 4;
        var clip = millis < 0 ? null : GameFrames.ReadBytes(body, ref at);
        var refusal = Account == null ? "login first"
            : clip == null || clip.Length == 0 ? "voice needs a length and a clip"
            : clip.Length > GameServer.MaxVoiceBytes ? "voice clip too long"
            : null;
        if (refusal != null)
        {
            Send(GameFrames.Server(GameMessageIds.Error, GameFrames.Strings(refusal)));
            return true;
        }
        using var relay = new MemoryStream();
        GameFrames.WriteString(relay, Account!);
        Span<byte> numbers = stackalloc byte[8];
        // The id is drawn only after the checks, because the call also raises the count of relayed
        // voice messages.
        BinaryPrimitives.WriteInt32BigEndian(numbers, _server.NextVoiceId());
        BinaryPrimitives.WriteInt32BigEndian(numbers[4..], millis);
        relay.Write(numbers);
        GameFrames.WriteBytes(relay, clip!);
        _server.Broadcast(GameFrames.Server(GameMessageIds.Voice, relay.ToArray()));
        return true;
    }

    private async Task WriteLoopAsync(CancellationToken stop)
    {
        try
        {
            await foreach (var frame in _outbound.Reader.ReadAllAsync(stop).ConfigureAwait(false))
            {
                if (frame == null)
                {
                    _socket.Shutdown(SocketShutdown.Both);
                    break;
                }
                var sent = 0;
                while (sent < frame.Length)
                {
                    // A send may take only part of a frame: if 1000 of 1500 bytes go out, the next
                    // round starts at 1000.
                    sent += await _socket.SendAsync(frame.AsMemory(sent), SocketFlags.None, stop).ConfigureAwait(false);
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or OperationCanceledException)
        {
            // The client went away or the server stops.
        }
        Close();
    }

    /// <summary>
    /// True once the buffer is full, and at once for an empty body. False when the client closes
    /// first, even in mid-frame, so a partly received request is dropped.
    /// </summary>
    private async Task<bool> ReadExactlyAsync(byte[] buffer, CancellationToken stop)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            var read = await _socket.ReceiveAsync(buffer.AsMemory(at), SocketFlags.None, stop).ConfigureAwait(false);
            if (read == 0)
            {
                return false;
            }
            at += read;
        }
        return true;
    }
}
