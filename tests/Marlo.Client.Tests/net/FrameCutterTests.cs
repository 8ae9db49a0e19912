using Marlo.Core;

namespace Marlo.Client.Tests.Net;

/// <summary>
/// The receive stream's cutter without a socket: bytes appended in uneven pieces, so that frames and
/// headers fall across the byte queue's wrap as well as inside it, must come out whole and in order.
/// </summary>
public class FrameCutterTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FramesCutFromUnevenAppendsArriveWholeAndInOrder(int seed)
    {
        var random = new Random(seed);
        var frames = new List<(ushort id, byte[] body)>();
        var stream = new List<byte>();
        for (var i = 0; i < 3000; i++)
        {
            var length = random.Next(10) == 0 ? random.Next(3000, 20000) : random.Next(0, 80);
            var body = new byte[length];
            random.NextBytes(body);
            // Ids 101 to 104 are connection events to the test handler.
            var id = (ushort)random.Next(105, 65536);
            frames.Add((id, body));
            stream.AddRange(RawPeer.Frame(id, body));
        }
        var bytes = stream.ToArray();
        var received = new Received();
        var receive = new SocketReceiveStream(TcpSocketClient.intDefaultMaxFrameBytes) { onMessage = received.Handler };
        var longest = 0;
        for (var at = 0; at < bytes.Length;)
        {
            var piece = Math.Min(bytes.Length - at, random.Next(1, 70000));
            receive.Append(bytes.AsSpan(at, piece));
            at += piece;
            // Cutting only now and then leaves part of the queue behind, so the ring wraps.
            if (random.Next(3) != 0 || at == bytes.Length)
            {
                lock (receive.syncRoot)
                {
                    Assert.Null(receive.CutMessages());
                }
            }
        }

        Assert.Empty(received.Events);
        Assert.Equal(frames.Count, received.Messages.Count);
        for (var i = 0; i < frames.Count; i++)
        {
            var (id, buffer) = received.Messages[i];
            Assert.Equal(frames[i].id, id);
            longest = Math.Max(longest, frames[i].body.Length);
            Assert.True(buffer.Length >= frames[i].body.Length);
            Assert.Equal(frames[i].body, buffer[..frames[i].body.Length]);
            Assert.All(buffer[frames[i].body.Length..], b => Assert.Equal(0, b));
        }
        Assert.Equal(longest, receive.intCurMaxReceiveSize);
    }

    [Fact]
    public void BadLengthAfterGoodFramesStopsTheCutWithAReason()
    {
        var received = new Received();
        var receive = new SocketReceiveStream(1024) { onMessage = received.Handler };
        receive.Append(RawPeer.Frame(1, [1, 2, 3]).Concat(RawPeer.Header(1025, 2)).Concat(new byte[1018]).ToArray());
        receive.Append(RawPeer.Frame(3, [4]));
        string? reason;
        lock (receive.syncRoot)
        {
            reason = receive.CutMessages();
        }
        Assert.NotNull(reason);
        Assert.Contains("1025", reason);
        Assert.Equal([(ushort)1], received.Messages.Select(m => m.id).ToArray());
    }
}
