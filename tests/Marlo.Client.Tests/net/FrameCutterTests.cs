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
        for (var i = 0; i < 40000; i++)
        {
            var length = random.Next(200) == 0 ? random.Next(2000, 9000) : random.Next(0, 80);
            var body = new byte[length];
            random.NextBytes(body);
            frames.Add(((ushort)random.Next(0, 65536), body));
            stream.AddRange(RawPeer.Frame(frames[^1].id, body));
        }
        var bytes = stream.ToArray();
        var delivered = 0;
        var receive = new SocketReceiveStream(TcpSocketClient.intDefaultMaxFrameBytes)
        {
            onMessage = (reader, cmd) =>
            {
                var (id, body) = frames[delivered++];
                Assert.Equal(id, cmd);
                foreach (var b in body)
                {
                    Assert.Equal(b, reader.ReadByte());
                }
                // The reused buffer is zero after the body; a few bytes of it are enough to tell.
                for (var i = 0; i < 16 && !reader.isReadEnd; i++)
                {
                    Assert.Equal(0, reader.ReadByte());
                }
            },
        };
        for (var at = 0; at < bytes.Length;)
        {
            var piece = Math.Min(bytes.Length - at, random.Next(1, 40000));
            receive.Append(bytes.AsSpan(at, piece));
            at += piece;
            // Cutting only now and then leaves part of the queue behind, so the ring wraps.
            if (random.Next(3) != 0 || at == bytes.Length)
            {
                Assert.Null(receive.CutMessages());
            }
        }

        Assert.Equal(frames.Count, delivered);
        Assert.Equal(frames.Max(f => f.body.Length), receive.intCurMaxReceiveSize);
    }

    [Fact]
    public void BadLengthAfterGoodFramesStopsTheCutWithAReason()
    {
        var received = new Received();
        var receive = new SocketReceiveStream(1024) { onMessage = received.Handler };
        receive.Append(RawPeer.Frame(1, [1, 2, 3]).Concat(RawPeer.Header(1025, 2)).Concat(new byte[1018]).ToArray());
        receive.Append(RawPeer.Frame(3, [4]));
        var reason = receive.CutMessages();
        Assert.NotNull(reason);
        Assert.Contains("1025", reason);
        Assert.Equal([(ushort)1], received.Messages.Select(m => m.id).ToArray());
    }

    /// <summary>
    /// A cut drops what it delivered only when it ends; a handler that pumps again, or throws, must still
    /// see every message once and in order.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AHandlerThatCutsAgainOrThrowsSeesEachMessageOnce(bool throws)
    {
        var seen = new List<ushort>();
        SocketReceiveStream? receive = null;
        receive = new SocketReceiveStream(1024)
        {
            onMessage = (reader, cmd) =>
            {
                seen.Add(cmd);
                if (cmd == 2)
                {
                    // Bytes that arrive during the cut, then a nested cut that takes messages 3 to 5.
                    receive!.Append(RawPeer.Frame(5, [5]));
                    if (throws)
                    {
                        throw new InvalidOperationException("handler failed");
                    }
                    Assert.Null(receive.CutMessages());
                }
            },
        };
        receive.Append(new[] { 1, 2, 3, 4 }.SelectMany(id => RawPeer.Frame((ushort)id, [(byte)id])).ToArray());
        if (throws)
        {
            Assert.Throws<InvalidOperationException>(() => receive.CutMessages());
            Assert.Equal([1, 2], seen.Select(id => (int)id).ToArray());
        }
        Assert.Null(receive.CutMessages());
        Assert.Equal([1, 2, 3, 4, 5], seen.Select(id => (int)id).ToArray());
        // A frame whose body is still on its way stays queued, header included, until it is whole.
        receive.Append(RawPeer.Header(8, 6));
        Assert.Null(receive.CutMessages());
        receive.Append([6]);
        Assert.Null(receive.CutMessages());
        Assert.Equal([1, 2, 3, 4, 5, 6], seen.Select(id => (int)id).ToArray());
        Assert.Equal(0, receive.intQueuedBytes);
    }
}
