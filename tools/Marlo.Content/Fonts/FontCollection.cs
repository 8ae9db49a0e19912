/*
 * Reads big-endian font structures straight out of one byte array and writes a new array for the
 * chosen face. Extraction by name turns the name into an index through the list of face names,
 * then goes on as extraction by index. Both routes pass the collection header check before any
 * face offset is read, and each table record is bounds-checked before its bytes are sliced. No
 * state is kept, so every call parses the collection again. Damaged headers, offsets or
 * directories end in a ContentError.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marlo.Content;

/// <summary>
/// Takes one face out of a TrueType/OpenType collection (.ttc) as a stand-alone font file. The faces of a
/// collection share tables; a single-face file copies the ones its face points at, with offsets rebased
/// and the whole-file checksum in "head" made right again.
/// </summary>
public static class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint NameTag = 0x6E616D65; // "name"
    /// <summary>
    /// The 32-bit words of a finished font file must add up to this value modulo 2^32; ExtractFace
    /// picks the checksum field in "head" so that they do.
    /// </summary>
    private const uint ChecksumMagic = 0xB1B0AFBA;

    /// <summary>
    /// Twelve bytes cover the tag, the version and the face count, so FaceCount can read at offset
    /// 8 once this holds.
    /// </summary>
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>The PostScript name of every face, in collection order ("" when a face has none).</summary>
    public static IReadOnlyList<string> FaceNames(byte[] collection)
    {
        var names = new List<string>();
        for (var i = 0; i < FaceCount(collection); i++)
        {
            var tables = Tables(collection, FaceOffset(collection, i));
            // TableRecord is a struct, so a failed search gives a default record with tag 0 rather
            // than null; the property pattern tells that apart from a real "name" table.
            names.Add(tables.FirstOrDefault(t => t.Tag == NameTag) is { Tag: NameTag } name ? PostScriptName(collection, name) : string.Empty);
        }
        return names;
    }

    /// <summary>The face with that PostScript name; throws <see cref="ContentError"/> naming the faces there are.</summary>
    public static byte[] ExtractFace(byte[] collection, string postScriptName)
    {
        var names = FaceNames(collection);
        // The match is exact and case-sensitive, and the first face wins when two share a name.
        var index = names.ToList().IndexOf(postScriptName);
        if (index < 0)
        {
            throw new ContentError($"the font collection has no face '{postScriptName}' (faces: {string.Join(", ", names)})");
        }
        return ExtractFace(collection, index);
    }

    public static byte[] ExtractFace(byte[] collection, int index)
    {
        var faceOffset = FaceOffset(collection, index);
        var sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(collection.AsSpan(faceOffset));
        var tables = Tables(collection, faceOffset);
        // The header takes 12 bytes and each table record 16, so 10 tables put the first table at
        // byte 172.
        var headerSize = 12 + (16 * tables.Count);
        // Each table is rounded up to four bytes so that the next one starts aligned; the gaps
        // stay zero because the array is new.
        var total = headerSize + tables.Sum(t => Padded(t.Length));
        var font = new byte[total];
        var span = font.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, sfntVersion);
        // The binary-search fields are derived from the table count alone.
        var count = tables.Count;
        // Finds the largest power of two not above the table count. With 10 tables, power is 8 and
        // log is 3, so the fields below become 128, 3 and 160 - 128 = 32.
        var power = 1;
        var log = 0;
        while (power * 2 <= count)
        {
            power *= 2;
            log++;
        }
        BinaryPrimitives.WriteUInt16BigEndian(span[4..], (ushort)count);
        BinaryPrimitives.WriteUInt16BigEndian(span[6..], (ushort)(power * 16));
        BinaryPrimitives.WriteUInt16BigEndian(span[8..], (ushort)log);
        BinaryPrimitives.WriteUInt16BigEndian(span[10..], (ushort)((count * 16) - (power * 16)));
        var at = headerSize;
        var headAt = -1;
        for (var i = 0; i < count; i++)
        {
            var table = tables[i];
            // The copy must come first: the step below clears a field in the copied "head", and
            // the table checksum is then taken from the copy.
            collection.AsSpan(table.Offset, table.Length).CopyTo(span[at..]);
            if (table.Tag == HeadTag)
            {
                // The whole-file checksum field fills bytes 8 to 11 of "head", so a shorter table
                // could not hold it.
                if (table.Length < 12)
                {
                    throw new ContentError("the font's head table is too short");
                }
                headAt = at;
                // Both the table checksum and the whole-file sum are defined with this field at
                // zero; the old value belonged to other file contents.
                BinaryPrimitives.WriteUInt32BigEndian(span[(at + 8)..], 0);
            }
            var record = span[(12 + (16 * i))..];
            BinaryPrimitives.WriteUInt32BigEndian(record, table.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(span.Slice(at, Padded(table.Length))));
            // The offset counts from the start of the new file; the one in the collection would
            // point at unrelated bytes.
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
            at += Padded(table.Length);
        }
        // This runs after the loop because the sum covers the directory as well as the tables. The
        // field is still zero and four-byte aligned, so writing the difference brings the file's
        // total to exactly the magic value.
        if (headAt >= 0)
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[(headAt + 8)..], unchecked(ChecksumMagic - Checksum(span)));
        }
        return font;
    }

    private readonly record struct TableRecord(uint Tag, int Offset, int Length);

    private static int FaceCount(byte[] data)
    {
        if (!IsCollection(data))
        {
            throw new ContentError("not a font collection (no 'ttcf' header)");
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        // The long arithmetic keeps a huge count from wrapping past the check. Once it passes, the
        // count is below data.Length / 4, so the cast to int is lossless.
        if (count == 0 || 12 + (4L * count) > data.Length)
        {
            throw new ContentError("the font collection's face count is damaged");
        }
        return (int)count;
    }

    private static int FaceOffset(byte[] data, int index)
    {
        var count = FaceCount(data);
        if (index < 0 || index >= count)
        {
            throw new ContentError($"the font collection has {count} faces, not a face #{index}");
        }
        // Face offsets follow the 12-byte header, four bytes each, so face 2 has its offset at
        // byte 20.
        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + (4 * index)));
        // Twelve bytes must remain at the offset, enough for the version and table count that the
        // callers read there without a further check.
        if (offset + 12L > data.Length)
        {
            throw new ContentError($"face #{index} lies outside the font collection");
        }
        return (int)offset;
    }

    private static List<TableRecord> Tables(byte[] data, int faceOffset)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(faceOffset + 4));
        if (faceOffset + 12L + (16L * count) > data.Length)
        {
            throw new ContentError("a face's table directory lies outside the font collection");
        }
        var tables = new List<TableRecord>(count);
        for (var i = 0; i < count; i++)
        {
            var record = data.AsSpan(faceOffset + 12 + (16 * i));
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Table offsets count from the start of the collection, not of the face, hence the
            // comparison with the whole length. Widening to long stops the sum from wrapping, and
            // passing means that both values fit an int.
            if (offset + (long)length > data.Length)
            {
                throw new ContentError("a font table lies outside the font collection");
            }
            tables.Add(new TableRecord(BinaryPrimitives.ReadUInt32BigEndian(record), (int)offset, (int)length));
        }
        return tables;
    }

    private static string PostScriptName(byte[] data, TableRecord name)
    {
        var table = data.AsSpan(name.Offset, name.Length);
        if (table.Length < 6)
        {
            return string.Empty;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        var strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        string? fallback = null;
        // Records follow a 6-byte header, 12 bytes each. The second condition stops at the end of
        // a truncated table: 30 bytes hold two records whatever the count says.
        for (var i = 0; i < count && 6 + (12 * (i + 1)) <= table.Length; i++)
        {
            var record = table[(6 + (12 * i))..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var nameId = BinaryPrimitives.ReadUInt16BigEndian(record[6..]);
            var length = BinaryPrimitives.ReadUInt16BigEndian(record[8..]);
            var offset = BinaryPrimitives.ReadUInt16BigEndian(record[10..]);
            // Name ID 6 is the PostScript name. A record whose text runs past the table is
            // skipped, so a later usable one can still supply the name.
            if (nameId != 6 || strings + offset + length > table.Length)
            {
                continue;
            }
            var bytes = table.Slice(strings + offset, length);
            // Platforms 0 (Unicode) and 3 (Windows) store UTF-16 big-endian and win at once; the
            // first name from another platform is kept only in case neither turns up.
            if (platform is 0 or 3)
            {
                return Encoding.BigEndianUnicode.GetString(bytes);
            }
            fallback ??= Encoding.Latin1.GetString(bytes);
        }
        return fallback ?? string.Empty;
    }

    /// <summary>
    /// Rounds up to a multiple of four: 5 becomes 8, while 8 and 0 stay as they are.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;

    /// <summary>
    /// Adds the data as big-endian 32-bit words, letting the sum wrap. One to three leftover bytes
    /// count as a word filled up with zeros on the right, so a lone trailing 02 adds 0x02000000.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        var whole = data.Length & ~3;
        for (var i = 0; i < whole; i += 4)
        {
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(data[i..]));
        }
        if (whole < data.Length)
        {
            Span<byte> last = stackalloc byte[4];
            last.Clear();
            data[whole..].CopyTo(last);
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(last));
        }
        return sum;
    }
}
