/*
 * Tests FontCollection against an installed Noto CJK collection and against tiny fonts put
 * together in memory. NameTable makes the bytes of a table, Font lays tables out as a single file
 * through Layout, and Collection joins such files behind one header. AssertTableChecksums then
 * reads an extracted face's directory by itself, without the reader under test. Layout and that
 * check share Checksum, so a change there touches both the built fonts and the test of them.
 */
using System.Buffers.Binary;
using System.Text;
using Marlo.Engine;

namespace Marlo.Player.Tests;

public sealed class FontCollectionTests
{
    /// <summary>
    /// A system path, so the test using it fails rather than skips where the font is missing.
    /// </summary>
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void Extracted_face_is_a_single_font_whose_tables_keep_their_checksums()
    {
        Assert.True(File.Exists(NotoCjk), "fonts-noto-cjk is not installed (./setup.sh installs it)");
        var collection = FontCollection.Read(File.ReadAllBytes(NotoCjk))!;
        Assert.True(collection.FaceCount > 1);
        // FindFace matches part of a face name and returns its index, or -1 for no match; the
        // synthetic test shows that case is ignored, as "beta" finds "Beta Bold".
        var sc = collection.FindFace("CJK SC");
        Assert.True(sc >= 0);
        Assert.Contains("Noto Sans CJK SC", collection.FaceName(sc));

        var face = collection.ExtractFace(sc);
        var single = FontCollection.Read(face)!;
        Assert.Equal(1, single.FaceCount);
        Assert.Equal(collection.FaceName(sc), single.FaceName(0));
        Assert.Equal(collection.IsCff(sc), single.IsCff(0));
        AssertTableChecksums(face);
    }

    [Fact]
    public void Synthetic_collection_round_trips_each_face()
    {
        // Three bytes are no multiple of four, so this table brings padding into both the layout
        // and the checksum.
        var a = Font(("name", NameTable("Alpha Regular")), ("zzzz", new byte[] { 1, 2, 3 }));
        var b = Font(("name", NameTable("Beta Bold")));
        var ttc = Collection(a, b);
        var collection = FontCollection.Read(ttc)!;
        Assert.Equal(2, collection.FaceCount);
        Assert.Equal(new[] { "Alpha Regular", "Beta Bold" }, new[] { collection.FaceName(0), collection.FaceName(1) });
        Assert.Equal(1, collection.FindFace("beta"));
        Assert.Equal(-1, collection.FindFace("Gamma"));
        var extracted = collection.ExtractFace(0);
        AssertTableChecksums(extracted);
        Assert.Equal("Alpha Regular", FontCollection.Read(extracted)!.FaceName(0));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 9 })] // 9 faces, no offsets
    [InlineData(new byte[] { 0x50, 0x4B, 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })] // a zip, not a font
    public void Bytes_that_are_no_font_read_as_null(byte[] data) => Assert.Null(FontCollection.Read(data));

    [Fact]
    public void A_table_pointing_outside_the_file_is_refused()
    {
        var font = Font(("name", NameTable("X")));
        // 12 skips the file header and 8 the first record's tag and checksum, so this overwrites
        // the table's offset; the whole font is 48 bytes long.
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), 1_000_000);
        Assert.Throws<InvalidDataException>(() => FontCollection.Read(font)!.ExtractFace(0));
    }

    private static void AssertTableChecksums(byte[] font)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + i * 16, 16);
            var tag = Encoding.ASCII.GetString(record[..4]);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.Equal(0, offset % 4);
            // The standard computes the head table's checksum with its adjustment field taken as
            // zero, so a plain sum over the stored bytes would not match the record.
            if (tag != "head")
            {
                Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(record[4..]), Checksum(font.AsSpan(offset, length)));
            }
        }
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words, letting the sum wrap. Missing bytes of a short
    /// last word count as zero: 1, 2, 3 gives 0x01020300.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table)
    {
        uint sum = 0;
        for (var i = 0; i < table.Length; i += 4)
        {
            uint word = 0;
            for (var k = 0; k < 4; k++)
            {
                word = (word << 8) | (i + k < table.Length ? table[i + k] : 0u);
            }
            sum += word;
        }
        return sum;
    }

    /// <summary>
    /// Six bytes of header, one 12-byte record, then the text from byte 18. The record says Windows
    /// platform, Unicode, US English, name ID 4 (full name); its string offset stays zero because
    /// the sole string starts the storage area. The length counts bytes: "Alpha Regular" takes 26,
    /// making a table of 44.
    /// </summary>
    private static byte[] NameTable(string fullName)
    {
        var text = Encoding.BigEndianUnicode.GetBytes(fullName);
        var table = new byte[6 + 12 + text.Length];
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(4), 18);
        var rec = table.AsSpan(6);
        BinaryPrimitives.WriteUInt16BigEndian(rec, 3);
        BinaryPrimitives.WriteUInt16BigEndian(rec[2..], 1);
        BinaryPrimitives.WriteUInt16BigEndian(rec[4..], 0x409);
        BinaryPrimitives.WriteUInt16BigEndian(rec[6..], 4);
        BinaryPrimitives.WriteUInt16BigEndian(rec[8..], (ushort)text.Length);
        text.CopyTo(table.AsSpan(18));
        return table;
    }

    /// <summary>A minimal single font file: directory then tables, offsets from the file start.</summary>
    private static byte[] Font(params (string Tag, byte[] Data)[] tables) => Layout(0, tables);

    /// <summary>
    /// The base offset is added to the stored offsets but not to the write position. Tables start
    /// on four-byte bounds while records keep the unpadded length: for 44 and 3 bytes of data the
    /// header ends at 44, the tables sit at 44 and 88, and the file is 92 long.
    /// </summary>
    private static byte[] Layout(int baseOffset, (string Tag, byte[] Data)[] tables)
    {
        var header = 12 + tables.Length * 16;
        var size = header + tables.Sum(t => (t.Data.Length + 3) & ~3);
        var font = new byte[size];
        BinaryPrimitives.WriteUInt32BigEndian(font, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(4), (ushort)tables.Length);
        var at = header;
        for (var i = 0; i < tables.Length; i++)
        {
            var rec = font.AsSpan(12 + i * 16);
            Encoding.ASCII.GetBytes(tables[i].Tag).CopyTo(rec);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(tables[i].Data));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)(baseOffset + at));
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Data.Length);
            tables[i].Data.CopyTo(font.AsSpan(at));
            at += (tables[i].Data.Length + 3) & ~3;
        }
        return font;
    }

    /// <summary>A collection of the fonts: header, then each font with its table offsets moved to its place.</summary>
    private static byte[] Collection(params byte[][] fonts)
    {
        // For two fonts the header is 20 bytes, so a first font of 92 bytes starts at 20 and the
        // second at 112. The list reserves that space with zeros, and the header is copied over it
        // once the starts are known.
        var header = 12 + fonts.Length * 4;
        var output = new List<byte>(new byte[header]);
        var bytes = new byte[header];
        Encoding.ASCII.GetBytes("ttcf").CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)fonts.Length);
        for (var i = 0; i < fonts.Length; i++)
        {
            var start = output.Count;
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + i * 4), (uint)start);
            // Works on a copy, since shifting the offsets in place would spoil the caller's single
            // font.
            var copy = (byte[])fonts[i].Clone();
            var tables = BinaryPrimitives.ReadUInt16BigEndian(copy.AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                var rec = copy.AsSpan(12 + t * 16 + 8);
                BinaryPrimitives.WriteUInt32BigEndian(rec, BinaryPrimitives.ReadUInt32BigEndian(rec) + (uint)start);
            }
            output.AddRange(copy);
        }
        var result = output.ToArray();
        bytes.CopyTo(result, 0);
        return result;
    }
}
