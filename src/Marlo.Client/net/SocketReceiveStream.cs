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
/// The lock guards only the byte queue: each message is taken out of it under the lock, and inflated and
/// handed to the handler outside it, so a slow handler never holds up the receive thread. The body buffer
/// and the cutting state belong to the thread that cuts.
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
    private bool m_isReadingBody;
    private bool m_isZip;
    private int m_intBodyLen;
    private ushort m_intCmd;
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
    /// Cuts and delivers the whole messages that were queued when it was called, one at a time: each is
    /// taken under the queue's lock, which the caller must not hold, and delivered outside it.
    /// Bytes that arrive meanwhile wait for the next call, so a busy server cannot keep one pump going.
    /// Returns null, or the reason the byte stream cannot be a sequence of frames (then nothing more is
    /// delivered from it).
    /// </summary>
    internal string? CutMessages()
    {
        int budget;
        lock (m_cacheLock)
        {
            budget = m_cacheBytes.Count;
        }
        // The flag is read per message: a handler that closes or replaces the connection stops the cut.
        while (m_isThreadWork && budget > 0)
        {
            bool zip;
            int length;
            ushort cmd;
            lock (m_cacheLock)
            {
                var before = m_cacheBytes.Count;
                try
                {
                    var error = TakeMessage(out zip, out length, out cmd);
                    if (error != null)
                    {
                        return error;
                    }
                    if (length < 0)
                    {
                        return null;
                    }
                }
                finally
                {
                    budget -= before - m_cacheBytes.Count;
                    m_intQueued = m_cacheBytes.Count;
                    m_intNeeded = m_isReadingBody ? m_intBodyLen : m_intHeadLength;
                }
            }
            if (zip && !Inflate(length, cmd))
            {
                continue;
            }
            m_byteReader.ReSet(m_receiveBody);
            onMessage?.Invoke(m_byteReader, cmd);
        }
        return null;
    }

    /// <summary>
    /// Moves the next whole message's body from the queue into the body buffer; the caller holds the lock.
    /// <paramref name="length"/> is -1 when no whole message is queued.
    /// </summary>
    private string? TakeMessage(out bool zip, out int length, out ushort cmd)
    {
        var queue = m_cacheBytes;
        zip = false;
        length = -1;
        cmd = 0;
        if (!m_isReadingBody)
        {
            // Most frames lie whole in the ring before its wrap: read the header in place and copy the
            // body once, with no cutting state kept between the two.
            var ready = queue.Contiguous;
            if (ready.Length >= m_intHeadLength)
            {
                var total = BinaryPrimitives.ReadInt32BigEndian(ready);
                if ((uint)total <= (uint)ready.Length && total >= m_intHeadLength && total <= m_intMaxFrameBytes)
                {
                    cmd = BinaryPrimitives.ReadUInt16BigEndian(ready[4..]);
                    zip = ready[6] != 0;
                    length = total - m_intHeadLength;
                    ready.Slice(m_intHeadLength, length).CopyTo(BodyBuffer(length));
                    ClearAfter(length);
                    queue.Skip(total);
                    return null;
                }
            }
            if (queue.Count < m_intHeadLength)
            {
                return null;
            }
            var error = TakeHeader(queue);
            if (error != null)
            {
                return error;
            }
        }
        if (queue.Count < m_intBodyLen)
        {
            return null;
        }
        m_isReadingBody = false;
        queue.Dequeue(BodyBuffer(m_intBodyLen));
        ClearAfter(m_intBodyLen);
        zip = m_isZip;
        length = m_intBodyLen;
        cmd = m_intCmd;
        return null;
    }

    /// <summary>A header that straddles the ring's wrap, or a frame whose body has not all arrived.</summary>
    private string? TakeHeader(ByteQueue queue)
    {
        var ready = queue.Contiguous;
        if (ready.Length < m_intHeadLength)
        {
            queue.Dequeue(m_receiveHead);
            ready = m_receiveHead;
        }
        else
        {
            queue.Skip(m_intHeadLength);
        }
        // The bytes stay in the ring until the next append, which cannot happen while the lock is held.
        var total = BinaryPrimitives.ReadInt32BigEndian(ready);
        if (total < m_intHeadLength || total > m_intMaxFrameBytes)
        {
            queue.Clear();
            m_isThreadWork = false;
            return "bad frame length " + total + ", allowed " + m_intHeadLength + " to " + m_intMaxFrameBytes;
        }
        m_intBodyLen = total - m_intHeadLength;
        m_intCmd = BinaryPrimitives.ReadUInt16BigEndian(ready[4..]);
        m_isZip = ready[6] != 0;
        m_isReadingBody = true;
        return null;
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
