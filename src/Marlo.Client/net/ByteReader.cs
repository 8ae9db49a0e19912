using System.Text;

namespace Marlo.Core;

/// <summary>
/// A cursor over received bytes (not copied). Only <see cref="ReadBoolean"/> checks the end; every other
/// read past the end throws and leaves the index where the failure happened.
/// </summary>
public class ByteReader : BasicByteOperation
{
    private byte[] m_data;
    private uint m_readIndex;

    public ByteReader(byte[] data)
    {
        m_data = data;
    }

    public uint intReadIndex
    {
        get => m_readIndex;
        set => m_readIndex = value;
    }

    public bool isReadEnd => m_readIndex >= m_data.Length;

    public void ReSet(byte[] data)
    {
        // The receive stream hands the same buffer back for message after message: skipping the store
        // skips its GC write barrier, a measurable share of a small message's cost.
        if (!ReferenceEquals(m_data, data))
        {
            m_data = data;
        }
        m_readIndex = 0;
    }

    public void Close()
    {
    }

    public bool ReadBoolean()
    {
        if (isReadEnd)
        {
            return false;
        }
        return toBool(m_data, m_readIndex++);
    }

    public byte ReadByte() => Advance(toByte(m_data, m_readIndex), 1);

    public sbyte ReadSByte() => Advance(toSByte(m_data, m_readIndex), 1);

    public short ReadShort() => Advance(toShort(m_data, m_readIndex), 2);

    public ushort ReadUShort() => Advance(toUShort(m_data, m_readIndex), 2);

    public int ReadInt() => Advance(toInt(m_data, m_readIndex), 4);

    public uint ReadUInt() => Advance(toUInt(m_data, m_readIndex), 4);

    public long ReadLong() => Advance(toLong(m_data, m_readIndex), 8);

    public ulong ReadULong() => Advance(toULong(m_data, m_readIndex), 8);

    /// <summary>
    /// The length prefix is read as signed: a zero or negative length (0x8000 and above) gives the empty
    /// string, so only strings of up to 32767 UTF-8 bytes come back.
    /// </summary>
    public string ReadString()
    {
        var length = ReadShort();
        if (length <= 0)
        {
            return string.Empty;
        }
        if (m_readIndex > (uint)m_data.Length || m_data.Length - m_readIndex < length)
        {
            throw new IndexOutOfRangeException("string of " + length + " bytes at " + m_readIndex + " is past the end of " + m_data.Length);
        }
        var text = Encoding.UTF8.GetString(m_data, (int)m_readIndex, length);
        m_readIndex += (uint)length;
        return text;
    }

    public byte[] ReadByteArr()
    {
        int length = ReadUShort();
        var result = new byte[length];
        var available = m_readIndex >= (uint)m_data.Length ? 0 : (int)Math.Min(length, m_data.Length - m_readIndex);
        Buffer.BlockCopy(m_data, (int)m_readIndex, result, 0, available);
        m_readIndex += (uint)available;
        if (available < length)
        {
            throw new IndexOutOfRangeException("byte array of " + length + " bytes is past the end of " + m_data.Length);
        }
        return result;
    }

    private T Advance<T>(T value, uint width)
    {
        m_readIndex += width;
        return value;
    }
}
