using System.Buffers.Binary;
using System.Net.Sockets;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// The receive half of a connection: a background thread appends received bytes to a locked queue, and
/// the main thread cuts whole messages (7-byte header: total length, id, compression flag) out of it.
/// </summary>
/// <remarks>
/// The body buffer only grows and the reader is shared, so steady receiving allocates nothing: a handler
/// reads the body before it returns. Bytes after the current body in the buffer are always zero.
/// The lock guards only the byte queue. A cut takes the lock twice, not once per message: once to see what
/// is queued, and once at the end to drop what it delivered. In between it reads the frames in place in the
/// queue's ring (the receive thread only writes after them, see <see cref="ByteQueue.Ring"/>), so neither a
/// slow handler nor a long run of small messages holds up the receive thread. The body buffer and the
/// cutting state belong to the thread that cuts.
/// </remarks>
public class SocketReceiveStream : BasicByteOperation
{
    /// <summary>Receive chunk: large enough that a busy connection costs few system calls and lock turns.</summary>
    public const int m_intMaxReceiveSize = 64 * 1024;
    public const int m_intHeadLength = 7;

    private readonly ByteQueue m_cacheBytes = new(m_intMaxReceiveSize);
    private readonly object m_cacheLock = new();
    private readonly byte[] m_receiveBytes = new byte[m_intMaxReceiveSize];
    private readonly byte[] m_receiveHead = new byte[m_intHeadLength];
    private readonly ByteReader m_byteReader = new(TcpSocketClient.emptyBytes);
    private readonly int m_intMaxFrameBytes;
    private byte[] m_receiveBody = new byte[1024];
    private int m_intCurMaxReceiveSize = 1024;
    private int m_intUsedLength;
    // Bytes at the queue's front already delivered; the outermost cut drops them when it ends, so a handler
    // that pumps again (a nested cut) goes on after them and never sees a message twice.
    private int m_intTaken;
    private int m_intCutDepth;
    private volatile bool m_isThreadWork = true;
    private volatile bool m_isReceiveEnded;
    private int m_intEnded;
    private volatile int m_intQueued;
    private volatile int m_intNeeded = m_intHeadLength;
    private long m_intReceivedBytes;
    private Thread? m_receiveThread;
    private Socket? m_socket;

    /// <param name="intMaxFrameBytes">Largest total frame length, and largest decompressed body, accepted.</param>
    public SocketReceiveStream(int intMaxFrameBytes)
    {
        m_intMaxFrameBytes = Math.Max(m_intHeadLength, intMaxFrameBytes);
    }

    /// <summary>Called once, on the receive thread, when the peer closed or the socket failed.</summary>
    public Action? onError { get; set; }

    public OnSocketMessage? onMessage { get; set; }

    /// <summary>The receive thread has ended on its own (peer closed or socket error); what it queued can still be cut.</summary>
    public bool isReceiveEnded => m_isReceiveEnded;

    public bool isThreadWork => m_isThreadWork;

    public int intCurMaxReceiveSize => m_intCurMaxReceiveSize;

    internal int intQueuedBytes => m_intQueued;

    /// <summary>Every byte ever appended: a test sees the receive thread make progress by it.</summary>
    internal long intReceivedBytes => Interlocked.Read(ref m_intReceivedBytes);

    /// <summary>
    /// Whether a cut could deliver something: read without the lock, so a pump with nothing to do never
    /// contends with the receive thread. A stale answer only delays a message to the next pump.
    /// </summary>
    public bool hasWholeMessage => m_intQueued >= m_intNeeded;

    /// <summary>
    /// Binds the stream to a connected socket and starts the receive thread. The socket is the one the
    /// connect completed with, not read again from its client, which forgets it when it is closed.
    /// </summary>
    public void Bind(Socket socket)
    {
        m_socket = socket;
        m_receiveThread = new Thread(ReceiveLoop) { IsBackground = true, Name = "socket receive" };
        m_receiveThread.Start();
    }

    /// <summary>
    /// Stops the receive thread without a report. The thread cannot be aborted: it sees the flag after its
    /// current wait, which the owner ends at once by closing the socket under it.
    /// </summary>
    public void Stop()
    {
        m_isThreadWork = false;
        Interlocked.Exchange(ref m_intEnded, 1);
    }

    /// <summary>Appends received bytes; the receive thread's only access to shared state.</summary>
    internal void Append(ReadOnlySpan<byte> bytes)
    {
        lock (m_cacheLock)
        {
            m_cacheBytes.Enqueue(bytes);
            m_intQueued = m_cacheBytes.Count;
            Interlocked.Add(ref m_intReceivedBytes, bytes.Length);
        }
    }

    /// <summary>
    /// Cuts and delivers the whole messages that were queued when it was called, in order, each outside the
    /// queue's lock, which the caller must not hold. Bytes that arrive meanwhile wait for the next call, so a
    /// busy server cannot keep one pump going. Returns null, or the reason the byte stream cannot be a
    /// sequence of frames (then nothing more is delivered from it).
    /// </summary>
    internal string? CutMessages()
    {
        byte[] ring;
        int head;
        int queued;
        lock (m_cacheLock)
        {
            ring = m_cacheBytes.Ring(out head);
            queued = m_cacheBytes.Count;
        }
        m_intCutDepth++;
        try
        {
            return Cut(ring, head, queued);
        }
        finally
        {
            // Also when a handler throws: the message it failed on was taken before it was delivered.
            if (--m_intCutDepth == 0)
            {
                lock (m_cacheLock)
                {
                    m_cacheBytes.Skip(m_intTaken);
                    m_intTaken = 0;
                    m_intQueued = m_cacheBytes.Count;
                }
            }
        }
    }

    /// <summary>
    /// Delivers the whole frames among the first <paramref name="queued"/> bytes of the ring, from the first
    /// one not yet taken. Most frames lie whole before the ring's wrap: the header is read in place and the
    /// body copied in one block.
    /// </summary>
    private string? Cut(byte[] ring, int head, int queued)
    {
        // The flag is read per message: a handler that closes or replaces the connection stops the cut.
        while (m_isThreadWork)
        {
            var at = m_intTaken;
            var left = queued - at;
            if (left < m_intHeadLength)
            {
                m_intNeeded = m_intHeadLength;
                return null;
            }
            var start = head + at;
            if (start >= ring.Length)
            {
                start -= ring.Length;
            }
            ReadOnlySpan<byte> header = ring.AsSpan(start);
            if (header.Length < m_intHeadLength)
            {
                CopyOut(ring, start, m_receiveHead);
                header = m_receiveHead;
            }
            var total = BinaryPrimitives.ReadInt32BigEndian(header);
            if (total < m_intHeadLength || total > m_intMaxFrameBytes)
            {
                m_isThreadWork = false;
                lock (m_cacheLock)
                {
                    m_cacheBytes.Clear();
                    m_intTaken = 0;
                }
                return "bad frame length " + total + ", allowed " + m_intHeadLength + " to " + m_intMaxFrameBytes;
            }
            if (left < total)
            {
                // The hint counts the whole frame: its header stays queued until the body is there.
                m_intNeeded = total;
                return null;
            }
            var cmd = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
            var zip = header[6] != 0;
            var length = total - m_intHeadLength;
            var body = start + m_intHeadLength;
            if (body >= ring.Length)
            {
                body -= ring.Length;
            }
            CopyOut(ring, body, BodyBuffer(length));
            ClearAfter(length);
            m_intTaken = at + total;
            if (zip && !Inflate(length, cmd))
            {
                continue;
            }
            m_byteReader.ReSet(m_receiveBody);
            onMessage?.Invoke(m_byteReader, cmd);
        }
        return null;
    }

    /// <summary>Copies ring bytes from <paramref name="from"/> on, wrapping at the buffer's end.</summary>
    private static void CopyOut(byte[] ring, int from, Span<byte> destination)
    {
        var run = ring.Length - from;
        if (destination.Length <= run)
        {
            ring.AsSpan(from, destination.Length).CopyTo(destination);
            return;
        }
        ring.AsSpan(from, run).CopyTo(destination);
        ring.AsSpan(0, destination.Length - run).CopyTo(destination[run..]);
    }

    /// <summary>The start of the body buffer, grown first when the body is longer than it.</summary>
    private Span<byte> BodyBuffer(int length)
    {
        if (length > m_receiveBody.Length)
        {
            m_receiveBody = new byte[length];
            m_intCurMaxReceiveSize = length;
            m_intUsedLength = 0;
        }
        return m_receiveBody.AsSpan(0, length);
    }

    /// <summary>
    /// Only the part the previous message used can be dirty; clearing the whole (possibly large) buffer for
    /// every small message would cost more than the message itself.
    /// </summary>
    private void ClearAfter(int length)
    {
        if (m_intUsedLength > length)
        {
            Array.Clear(m_receiveBody, length, m_intUsedLength - length);
        }
        m_intUsedLength = length;
    }

    private bool Inflate(int length, ushort cmd)
    {
        var plain = ZlibCompress.DecompressBytes(m_receiveBody, length, m_intMaxFrameBytes);
        if (plain == null)
        {
            Log.Error("socket message " + cmd + " dropped: its compressed body of " + length
                + " bytes does not inflate to at most " + m_intMaxFrameBytes + " bytes");
            return false;
        }
        if (plain.Length <= m_receiveBody.Length)
        {
            // A smaller result fits the existing buffer, which then stays the larger of the two.
            plain.CopyTo(m_receiveBody, 0);
            if (m_intUsedLength > plain.Length)
            {
                Array.Clear(m_receiveBody, plain.Length, m_intUsedLength - plain.Length);
            }
        }
        else
        {
            m_receiveBody = plain;
            m_intCurMaxReceiveSize = plain.Length;
        }
        m_intUsedLength = plain.Length;
        return true;
    }

    private void ReceiveLoop()
    {
        var backlogLimit = m_intMaxFrameBytes + m_intHeadLength;
        try
        {
            var socket = m_socket!;
            while (m_isThreadWork)
            {
                // The main thread has not cut what is queued yet; TCP flow control holds the server
                // back meanwhile, so an unpumped connection cannot grow the queue without end.
                if (intQueuedBytes >= backlogLimit)
                {
                    Thread.Sleep(1);
                    continue;
                }
                int read;
                try
                {
                    read = socket.Receive(m_receiveBytes);
                }
                catch (SocketException e) when (e.SocketErrorCode is SocketError.TimedOut or SocketError.WouldBlock)
                {
                    // A healthy server may stay silent far longer than the receive time-out: silence is
                    // not an error. A stop request closes the socket, which ends the wait at once.
                    continue;
                }
                if (read <= 0)
                {
                    break;
                }
                Append(m_receiveBytes.AsSpan(0, read));
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException)
        {
            // Closed under us by the owner, or a socket error: both end the loop below.
        }
        catch (Exception e)
        {
            // A fault of ours: it ends this connection like a receive error, never the process.
            Log.Error("socket receive thread failed, the connection ends: " + e);
        }
        try
        {
            if (Interlocked.Exchange(ref m_intEnded, 1) == 0)
            {
                m_isReceiveEnded = true;
                onError?.Invoke();
            }
        }
        catch (Exception e)
        {
            Log.Error("socket receive thread failed, the connection ends: " + e);
        }
    }
}
