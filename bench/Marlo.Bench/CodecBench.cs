/*
 * Times a round trip of the same value sequence through two codecs: a hand-written big-endian
 * loop, and ByteWriter followed by ByteReader. Both derive every value from the loop index and
 * read the fields back in the order they were written, because nothing in the data marks types or
 * lengths. Each returns the sum of what it read, so the reads can't be optimised away.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Marlo.Core;

namespace Marlo.Bench;

/// <summary>Writing then reading one million mixed values (bool, byte, short, int, long) against a BinaryPrimitives loop.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class CodecBench
{
    private const int Values = 1_000_000;
    private const int BytesPerGroup = 1 + 1 + 2 + 4 + 8;
    /// <summary>
    /// 200,000 groups of 16 bytes, 3,200,000 in all. The baseline reuses this buffer, so its runs
    /// allocate nothing.
    /// </summary>
    private readonly byte[] m_buffer = new byte[(Values / 5) * BytesPerGroup];

    [Benchmark(Baseline = true)]
    public long BinaryPrimitivesLoop()
    {
        var span = m_buffer.AsSpan();
        var at = 0;
        for (var i = 0; i < Values / 5; i++)
        {
            span[at++] = (byte)(i & 1);
            span[at++] = (byte)i;
            // The narrowing casts wrap: i = 40,000 is stored as the short -25,536, and i = 300 as
            // the byte 44.
            BinaryPrimitives.WriteInt16BigEndian(span[at..], (short)i);
            at += 2;
            BinaryPrimitives.WriteInt32BigEndian(span[at..], i);
            at += 4;
            // Widened before the shift, since 199,999 << 20 is about 2.1 × 10^11 and would
            // overflow an int.
            BinaryPrimitives.WriteInt64BigEndian(span[at..], (long)i << 20);
            at += 8;
        }
        long sum = 0;
        at = 0;
        for (var i = 0; i < Values / 5; i++)
        {
            sum += span[at++] != 0 ? 1 : 0;
            sum += span[at++];
            sum += BinaryPrimitives.ReadInt16BigEndian(span[at..]);
            at += 2;
            sum += BinaryPrimitives.ReadInt32BigEndian(span[at..]);
            at += 4;
            sum += BinaryPrimitives.ReadInt64BigEndian(span[at..]);
            at += 8;
        }
        return sum;
    }

    [Benchmark]
    public long WriterAndReader()
    {
        using var writer = new ByteWriter();
        for (var i = 0; i < Values / 5; i++)
        {
            writer.WriteBoolean((i & 1) != 0);
            writer.WriteByte((byte)i);
            writer.WriteShort((short)i);
            writer.WriteInt(i);
            writer.WriteLong((long)i << 20);
        }
        var reader = new ByteReader(writer.ToArray());
        long sum = 0;
        for (var i = 0; i < Values / 5; i++)
        {
            sum += reader.ReadBoolean() ? 1 : 0;
            sum += reader.ReadByte();
            sum += reader.ReadShort();
            sum += reader.ReadInt();
            sum += reader.ReadLong();
        }
        return sum;
    }
}
