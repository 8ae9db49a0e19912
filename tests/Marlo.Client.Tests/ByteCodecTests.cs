/*
 * Pins the byte format shared by ByteWriter and ByteReader: big-endian integers, one-byte
 * booleans, and strings and byte arrays behind a two-byte length. Two tables check each direction
 * against fixed hex, and a round trip checks both against bytes built separately with
 * BinaryPrimitives. The other tests settle the edges: a length above the signed 16-bit range,
 * reads past the end, a writer emptied by ToArray and a reader given new data. The last two cover
 * BasicByteOperation, which converts values in a buffer the caller supplies.
 */
using System.Buffers.Binary;
using System.Text;
using Marlo.Core;

namespace Marlo.Client.Tests;

public class ByteCodecTests
{
    /// <summary>
    /// Gives upper-case digits without separators, so expected values must be written the same way.
    /// </summary>
    private static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    /// <summary>
    /// Each row holds a name for the failure message, the write and the expected hex. Null and
    /// empty strings both give a zero length, so a reader cannot tell them apart. The length counts
    /// bytes, not characters: "é中" is 2 + 3 bytes, hence 0005. The raw write takes an offset and a
    /// count and adds no length.
    /// </summary>
    public static TheoryData<string, Action<ByteWriter>, string> WriteCases => new()
    {
        { "int 1", w => w.WriteInt(1), "00000001" },
        { "short -2", w => w.WriteShort(-2), "FFFE" },
        { "long -1", w => w.WriteLong(-1), "FFFFFFFFFFFFFFFF" },
        { "ushort max", w => w.WriteUShort(0xFFFF), "FFFF" },
        { "uint high bit", w => w.WriteUInt(0x80000000), "80000000" },
        { "ulong", w => w.WriteULong(0x0102030405060708), "0102030405060708" },
        { "sbyte -1", w => w.WriteSByte(-1), "FF" },
        { "booleans", w => { w.WriteBoolean(true); w.WriteBoolean(false); }, "0100" },
        { "empty string", w => w.WriteString(""), "0000" },
        { "null string", w => w.WriteString(null), "0000" },
        { "utf-8 string", w => w.WriteString("é中"), "0005C3A9E4B8AD" },
        { "null array", w => w.WriteByteArr(null), "0000" },
        { "array", w => w.WriteByteArr(new byte[] { 9, 8 }), "00020908" },
        { "raw bytes", w => w.Write(new byte[] { 1, 2, 3, 4 }, 1, 2), "0203" },
    };

    [Theory]
    [MemberData(nameof(WriteCases))]
    public void Writer_appends_big_endian_encodings(string name, Action<ByteWriter> write, string expected)
    {
        using var writer = new ByteWriter();
        write(writer);
        Assert.True(Hex(writer.ToArray()) == expected, name);
    }

    /// <summary>
    /// The same bytes are read as several kinds to pin the sign handling: FFFE is -2 as a short and
    /// 65534 as a ushort. A boolean byte of 02 counts as true. The string length 8000 is negative
    /// as a signed short and gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("80000000", "int", "-2147483648")]
    [InlineData("80000000", "uint", "2147483648")]
    [InlineData("0000000080000000", "long", "2147483648")]
    [InlineData("FFFFFFFFFFFFFFFF", "ulong", "18446744073709551615")]
    [InlineData("FFFE", "short", "-2")]
    [InlineData("FFFE", "ushort", "65534")]
    [InlineData("FF", "sbyte", "-1")]
    [InlineData("FF", "byte", "255")]
    [InlineData("02", "bool", "True")]
    [InlineData("0003616263", "string", "abc")]
    [InlineData("8000616263", "string", "")]
    [InlineData("0000", "string", "")]
    public void Reader_decodes_values(string hex, string kind, string expected)
    {
        var reader = new ByteReader(Convert.FromHexString(hex));
        // The arms share no common type, so each value is boxed as its own type and the text below
        // shows exactly what was read, without widening.
        object value = kind switch
        {
            "int" => reader.ReadInt(),
            "uint" => reader.ReadUInt(),
            "long" => reader.ReadLong(),
            "ulong" => reader.ReadULong(),
            "short" => reader.ReadShort(),
            "ushort" => reader.ReadUShort(),
            "sbyte" => reader.ReadSByte(),
            "byte" => reader.ReadByte(),
            "bool" => reader.ReadBoolean(),
            "string" => reader.ReadString(),
            _ => throw new ArgumentException(kind),
        };
        Assert.Equal(expected, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        // An empty string moves the index past its length only, even when bytes follow as in
        // 8000616263. The other cases consume the whole input, two hex digits per byte.
        var widthOfPrefixOnly = kind == "string" && expected.Length == 0;
        Assert.Equal(widthOfPrefixOnly ? 2u : (uint)(hex.Length / 2), reader.intReadIndex);
    }

    [Fact]
    public void Mixed_values_round_trip_and_match_an_independent_encoding()
    {
        using var writer = new ByteWriter();
        writer.WriteBoolean(true);
        writer.WriteByte(200);
        writer.WriteShort(short.MinValue);
        writer.WriteInt(-123456789);
        writer.WriteLong(long.MaxValue);
        writer.WriteString("héllo");
        writer.WriteByteArr(new byte[] { 1, 2, 3 });
        var bytes = writer.ToArray();

        var expected = new List<byte> { 1, 200 };
        // Reused for each number, so only the bytes just written are taken: the slices copy 2 and
        // 4 bytes, and the long fills all 8.
        var scratch = new byte[8];
        BinaryPrimitives.WriteInt16BigEndian(scratch, short.MinValue);
        expected.AddRange(scratch[..2]);
        BinaryPrimitives.WriteInt32BigEndian(scratch, -123456789);
        expected.AddRange(scratch[..4]);
        BinaryPrimitives.WriteInt64BigEndian(scratch, long.MaxValue);
        expected.AddRange(scratch);
        var utf8 = Encoding.UTF8.GetBytes("héllo");
        // The high length byte can be a fixed 0 because "héllo" is only 6 bytes, é taking two.
        expected.AddRange(new byte[] { 0, (byte)utf8.Length });
        expected.AddRange(utf8);
        expected.AddRange(new byte[] { 0, 3, 1, 2, 3 });
        Assert.Equal(expected.ToArray(), bytes);

        // The format carries no type marks, so the reads must follow the order of the writes.
        // Ending exactly at the end shows that each read took its proper width.
        var reader = new ByteReader(bytes);
        Assert.True(reader.ReadBoolean());
        Assert.Equal(200, reader.ReadByte());
        Assert.Equal(short.MinValue, reader.ReadShort());
        Assert.Equal(-123456789, reader.ReadInt());
        Assert.Equal(long.MaxValue, reader.ReadLong());
        Assert.Equal("héllo", reader.ReadString());
        Assert.Equal(new byte[] { 1, 2, 3 }, reader.ReadByteArr());
        Assert.True(reader.isReadEnd);
    }

    [Fact]
    public void String_of_40000_bytes_is_written_with_its_low_16_bits_and_reads_back_empty()
    {
        using var writer = new ByteWriter();
        // 40000 is 0x9C40, which as a signed short is -25536. The writer still appends all 40000
        // bytes after the length, while the reader treats the negative length as empty and stops
        // at index 2.
        writer.WriteString(new string('a', 40000));
        var bytes = writer.ToArray();
        Assert.Equal(40002, bytes.Length);
        Assert.Equal("9C40", Hex(bytes[..2]));
        var reader = new ByteReader(bytes);
        Assert.Equal("", reader.ReadString());
        Assert.Equal(2u, reader.intReadIndex);
    }

    [Fact]
    public void ToArray_returns_only_what_was_written_since_the_last_call()
    {
        using var writer = new ByteWriter();
        writer.WriteInt(0x01020304);
        Assert.Equal("01020304", Hex(writer.ToArray()));
        // Nothing was written in between, so the result is empty: ToArray takes the bytes out of
        // the writer.
        Assert.Empty(writer.ToArray());
        writer.WriteShort(0x0506);
        Assert.Equal("0506", Hex(writer.ToArray()));
    }

    [Fact]
    public void ReadBoolean_at_the_end_returns_false_and_stays()
    {
        var reader = new ByteReader(new byte[] { 1 });
        Assert.True(reader.ReadBoolean());
        // At the end a boolean read gives false without throwing or moving, unlike the reads in
        // FailedReads.
        Assert.False(reader.ReadBoolean());
        Assert.Equal(1u, reader.intReadIndex);
        Assert.True(reader.isReadEnd);
    }

    /// <summary>
    /// The last number is the index after the failure. The fixed-width reads here do not move it,
    /// ReadString has already passed its two-byte length, and ReadByteArr has also consumed the 3
    /// bytes there were, giving 5.
    /// </summary>
    public static TheoryData<string, string, Func<ByteReader, object>, uint> FailedReads => new()
    {
        { "int short of bytes", "000102", r => r.ReadInt(), 0u },
        { "long short of bytes", "00010203040506", r => r.ReadLong(), 0u },
        { "short at end", "", r => r.ReadShort(), 0u },
        { "string body missing", "0005616263", r => r.ReadString(), 2u },
        { "byte array cut short", "0005616263", r => r.ReadByteArr(), 5u },
    };

    [Theory]
    [MemberData(nameof(FailedReads))]
    public void Reads_past_the_end_throw_and_leave_the_index_where_they_stopped(string name, string hex, Func<ByteReader, object> read, uint indexAfter)
    {
        var reader = new ByteReader(Convert.FromHexString(hex));
        Assert.ThrowsAny<Exception>(() => read(reader));
        Assert.True(indexAfter == reader.intReadIndex, name);
    }

    [Fact]
    public void ReSet_replaces_the_data_and_rewinds()
    {
        var reader = new ByteReader(new byte[] { 0, 0, 0, 7 });
        reader.ReadInt();
        // The old index was 4, beyond this two-byte array, so the next read works only if the
        // index went back to 0.
        reader.ReSet(new byte[] { 0, 9 });
        Assert.Equal(9, reader.ReadShort());
    }

    [Fact]
    public void Static_conversions_fill_from_position_zero_without_growing()
    {
        var buffer = new byte[8];
        BasicByteOperation.write(buffer, -2);
        Assert.Equal("FFFFFFFE00000000", Hex(buffer));
        // Only the first two bytes change; FFFE is what remains of the -2 written before.
        BasicByteOperation.write(buffer, (ushort)0xABCD);
        Assert.Equal("ABCDFFFE00000000", Hex(buffer));
        BasicByteOperation.write(buffer, true);
        Assert.Equal(1, buffer[0]);
        Assert.Equal(0x0000_0000_0000_0000L, BasicByteOperation.toLong(new byte[8], 0));
        // The second argument is a byte offset: from 1 the bytes are CD FF.
        Assert.Equal(0xCDFFu, BasicByteOperation.toUShort(Convert.FromHexString("ABCDFF"), 1));
        Assert.Throws<IndexOutOfRangeException>(() => BasicByteOperation.write(Array.Empty<byte>(), true));
        // The literal 1 is an int and needs four bytes, so a two-byte buffer is refused, not
        // enlarged.
        Assert.ThrowsAny<ArgumentException>(() => BasicByteOperation.write(new byte[2], 1));
    }

    /// <summary>
    /// Digits are upper case and padded to two, the space after the last pair is kept, and no bytes
    /// give an empty string.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x00, 0x7F, 0x80 }, "00 7F 80 ")]
    [InlineData(new byte[] { 10, 255 }, "0A FF ")]
    [InlineData(new byte[0], "")]
    public void ByteToString_lists_hex_pairs_each_followed_by_a_space(byte[] bytes, string expected)
    {
        Assert.Equal(expected, BasicByteOperation.ByteToString(bytes));
    }
}
