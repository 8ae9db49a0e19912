using System.Net.Sockets;

namespace Marlo.Core;

/// <summary>
/// Collects one outgoing frame and sends it in one blocking call on <see cref="Flush"/>. The stream's
/// storage is reused frame after frame, so steady sending allocates nothing.
/// </summary>
public class SocketSendStream : MemoryStream
{
    private readonly Socket m_socket;
    private int m_intCount;

    public SocketSendStream(Socket socket)
    {
        m_socket = socket;
    }

    public override void WriteByte(byte value)
    {
        base.WriteByte(value);
        m_intCount++;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        base.Write(buffer, offset, count);
        m_intCount += count;
    }

    /// <summary>Sends what was written since the last flush; a socket failure throws to the caller.</summary>
    public override void Flush()
    {
        var pending = GetBuffer().AsSpan(0, m_intCount);
        Position = 0;
        m_intCount = 0;
        while (!pending.IsEmpty)
        {
            var sent = m_socket.Send(pending);
            pending = pending[sent..];
        }
    }
}
