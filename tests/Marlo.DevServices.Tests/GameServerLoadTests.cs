/*
 * Holds a thousand raw TCP connections against one game server for thirty seconds and checks that
 * pings are answered completely and in order. Each client logs in, fills a window of pings and
 * sends one more for each answer; when time is up it stops sending and drains what is in flight.
 * Frames are built and parsed by hand: requests have a 4-byte header, answers a 7-byte one, both
 * big-endian. After the clients close, the server's session count must return to zero.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Marlo.DevServices.Tests;

/// <summary>Many clients at once: nothing lost, nothing reordered.</summary>
public class GameServerLoadTests
{
    private const int Clients = 1000;
    private const int Window = 4;
    private static readonly TimeSpan Duration = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task ThousandClientsPingForThirtySecondsWithoutLossOrReorder()
    {
        await using var server = await GameServer.StartAsync();
        // The clock starts before the clients connect, so connecting and logging in count towards
        // the thirty seconds.
        using var stop = new CancellationTokenSource(Duration);
        var clients = Enumerable.Range(0, Clients).Select(i => Task.Run(() => RunClient(server.EndPoint.Port, i, stop.Token))).ToArray();
        var answered = await Task.WhenAll(clients);
        Assert.All(answered, count => Assert.True(count > 0));
        await WaitUntil(() => server.SessionCount == 0);
        Assert.Equal(0, server.SessionCount);
    }

    /// <summary>Keeps <see cref="Window"/> pings in flight; every answer must carry the next sequence number.</summary>
    private static async Task<int> RunClient(int port, int index, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(IPAddress.Loopback, port);
        await SendAsync(socket, GameMessageIds.Login, LoginBody("load" + index));
        var header = new byte[7];
        await ReadAsync(socket, header);
        // The length in the first four bytes covers the 7-byte header too, so the header is
        // subtracted to get the body; the message id follows at offset 4.
        var loginBody = new byte[BinaryPrimitives.ReadInt32BigEndian(header) - 7];
        await ReadAsync(socket, loginBody);
        Assert.Equal(GameMessageIds.Login, BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)));

        int sent = 0, answered = 0;
        var body = new byte[12];
        while (sent < Window)
        {
            await SendPing(socket, sent++);
        }
        while (true)
        {
            await ReadAsync(socket, header);
            // 19 is the 7-byte header plus a 12-byte body: the 4-byte sequence number and an
            // 8-byte server time.
            Assert.Equal(19, BinaryPrimitives.ReadInt32BigEndian(header));
            Assert.Equal(GameMessageIds.Ping, BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)));
            await ReadAsync(socket, body);
            Assert.Equal(answered, BinaryPrimitives.ReadInt32BigEndian(body));
            answered++;
            // One send per answer keeps the window full. After the stop, the client returns only
            // when answered equals sent, so a lost answer ends in a read time-out, not in a pass.
            if (!stop.IsCancellationRequested)
            {
                await SendPing(socket, sent++);
            }
            else if (answered == sent)
            {
                return answered;
            }
        }
    }

    /// <summary>
    /// A string goes out as a two-byte big-endian length and its UTF-8 bytes: "load7" becomes 0, 5
    /// and five letters.
    /// </summary>
    private static byte[] LoginBody(string account)
    {
        var text = System.Text.Encoding.UTF8.GetBytes(account);
        return [(byte)(text.Length >> 8), (byte)text.Length, .. text];
    }

    private static Task SendPing(Socket socket, int seq)
    {
        var body = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(body, seq);
        return SendAsync(socket, GameMessageIds.Ping, body);
    }

    private static async Task SendAsync(Socket socket, ushort id, byte[] body)
    {
        var frame = new byte[4 + body.Length];
        // The length counts the header as well, so a ping with its 4-byte body is sent as 8. It
        // must fit in 16 bits.
        BinaryPrimitives.WriteUInt16BigEndian(frame, (ushort)frame.Length);
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(2), id);
        body.CopyTo(frame, 4);
        var at = 0;
        while (at < frame.Length)
        {
            at += await socket.SendAsync(frame.AsMemory(at), SocketFlags.None);
        }
    }

    private static async Task ReadAsync(Socket socket, byte[] buffer)
    {
        var at = 0;
        while (at < buffer.Length)
        {
            // TCP may deliver a frame in pieces, so reading goes on until the buffer is full; each
            // receive has its own thirty-second limit.
            var n = await socket.ReceiveAsync(buffer.AsMemory(at), SocketFlags.None).AsTask().WaitAsync(TimeSpan.FromSeconds(30));
            if (n == 0)
            {
                throw new IOException("server closed after " + at + " bytes");
            }
            at += n;
        }
    }

    /// <summary>
    /// Polls for about five seconds and returns even if the condition never held, so the caller has
    /// to assert it afterwards.
    /// </summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        for (var i = 0; i < 500 && !condition(); i++)
        {
            await Task.Delay(10);
        }
    }
}
