using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;

namespace Marlo.Core;

/// <summary>
/// Big-endian conversions between values and bytes, shared by the reader, the writer and the TCP receive
/// stream. The write forms fill the buffer from position 0 and never grow it.
/// </summary>
public class BasicByteOperation
{
    public BasicByteOperation()
    {
    }

    public static void write(byte[] buffer, bool value) => buffer[0] = value ? (byte)1 : (byte)0;

    public static void write(byte[] buffer, byte value) => buffer[0] = value;

    public static void write(byte[] buffer, short value) => BinaryPrimitives.WriteInt16BigEndian(buffer, value);

    public static void write(byte[] buffer, ushort value) => BinaryPrimitives.WriteUInt16BigEndian(buffer, value);

    public static void write(byte[] buffer, int value) => BinaryPrimitives.WriteInt32BigEndian(buffer, value);

    public static void write(byte[] buffer, uint value) => BinaryPrimitives.WriteUInt32BigEndian(buffer, value);

    public static void write(byte[] buffer, long value) => BinaryPrimitives.WriteInt64BigEndian(buffer, value);

    public static bool toBool(byte[] buffer, uint index) => buffer[index] != 0;

    public static byte toByte(byte[] buffer, uint index) => buffer[index];

    public static sbyte toSByte(byte[] buffer, uint index) => (sbyte)buffer[index];

    public static short toShort(byte[] buffer, uint index) => BinaryPrimitives.ReadInt16BigEndian(At(buffer, index, 2));

    public static ushort toUShort(byte[] buffer, uint index) => BinaryPrimitives.ReadUInt16BigEndian(At(buffer, index, 2));

    public static int toInt(byte[] buffer, uint index) => BinaryPrimitives.ReadInt32BigEndian(At(buffer, index, 4));

    public static uint toUInt(byte[] buffer, uint index) => BinaryPrimitives.ReadUInt32BigEndian(At(buffer, index, 4));

    public static long toLong(byte[] buffer, uint index) => BinaryPrimitives.ReadInt64BigEndian(At(buffer, index, 8));

    public static ulong toULong(byte[] buffer, uint index) => BinaryPrimitives.ReadUInt64BigEndian(At(buffer, index, 8));

    /// <summary>Each byte as two upper-case hex digits and a space, for log lines.</summary>
    public static string ByteToString(byte[] InBytes)
    {
        var text = new StringBuilder(InBytes.Length * 3);
        foreach (var b in InBytes)
        {
            text.Append(b.ToString("X2")).Append(' ');
        }
        return text.ToString();
    }

    private static ReadOnlySpan<byte> At(byte[] buffer, uint index, int width)
    {
        if (index > (uint)buffer.Length || buffer.Length - index < width)
        {
            ThrowPastEnd(buffer, index, width);
        }
        return buffer.AsSpan((int)index, width);
    }

    // Out of line, so the check above stays small enough to be inlined into every read.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowPastEnd(byte[] buffer, uint index, int width) =>
        throw new IndexOutOfRangeException("read of " + width + " bytes at " + index + " is past the end of " + buffer.Length);
}
