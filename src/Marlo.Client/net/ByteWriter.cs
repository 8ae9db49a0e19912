using System.Buffers.Binary;
using System.Text;

namespace Marlo.Core;

/// <summary>
/// Appends big-endian values to an in-memory stream. <see cref="ToArray"/> returns what was written since
/// the previous call and rewinds, so one writer is reused message after message.
/// </summary>
public class ByteWriter : MemoryStream
{
    private int m_intLength;
    private readonly byte[] m_scratch = new byte[8];

    public override void WriteByte(byte value)
    {
        base.WriteByte(value);
        m_intLength++;
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        base.Write(buffer, offset, count);
        m_intLength += count;
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteSByte(sbyte value) => WriteByte((byte)value);

    public void WriteShort(short value)
    {
        BinaryPrimitives.WriteInt16BigEndian(m_scratch, value);
        Write(m_scratch, 0, 2);
    }

    public void WriteUShort(ushort value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(m_scratch, value);
        Write(m_scratch, 0, 2);
    }

    public void WriteInt(int value)
    {
        BinaryPrimitives.WriteInt32BigEndian(m_scratch, value);
        Write(m_scratch, 0, 4);
    }

    public void WriteUInt(uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(m_scratch, value);
        Write(m_scratch, 0, 4);
    }

    public void WriteLong(long value)
    {
        BinaryPrimitives.WriteInt64BigEndian(m_scratch, value);
        Write(m_scratch, 0, 8);
    }

    public void WriteULong(ulong value)
    {
        BinaryPrimitives.WriteUInt64BigEndian(m_scratch, value);
        Write(m_scratch, 0, 8);
    }

    /// <summary>The prefix carries only the low 16 bits of the UTF-8 length; readers take it as signed.</summary>
    public void WriteString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            WriteUShort(0);
            return;
        }
        var bytes = Encoding.UTF8.GetBytes(value);
        WriteUShort((ushort)bytes.Length);
        Write(bytes, 0, bytes.Length);
    }

    /// <summary>Arrays above 65535 bytes are cut to their length mod 65536; callers keep below that.</summary>
    public void WriteByteArr(byte[]? value)
    {
        if (value == null)
        {
            WriteUShort(0);
            return;
        }
        var length = (ushort)value.Length;
        WriteUShort(length);
        Write(value, 0, length);
    }

    public override byte[] ToArray()
    {
        Position = 0;
        var result = new byte[m_intLength];
        var read = 0;
        while (read < result.Length)
        {
            var n = Read(result, read, result.Length - read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        Position = 0;
        m_intLength = 0;
        return result;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        m_intLength = 0;
    }
}
