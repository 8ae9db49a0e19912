/*
 * Splits a font collection into faces and rebuilds a chosen one as its own file. Read checks the
 * header and records where each face's table directory starts; the lookups then return a face
 * index, which ExtractFace takes. Name lookups and ExtractFace both go through Tables, which reads
 * and bounds-checks the directory again on each call. The input array is kept, not copied, so it
 * must stay unchanged while the object is in use.
 */
using System.Buffers.Binary;
using System.Text;

namespace Marlo.Engine;

/// <summary>
/// Reads a TrueType/OpenType collection (.ttc) and writes any one of its faces out as a stand-alone font
/// file, which is what single-face font loaders need. A plain .ttf/.otf reads as a collection of one. The
/// faces of a collection share tables; a single face copies the ones it points at, with offsets rebased,
/// table checksums recomputed and the whole-file checksum in "head" made right again.
/// </summary>
public sealed class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private const uint HeadTag = 0x68656164; // "head"
    private const uint NameTag = 0x6E616D65; // "name"
    /// <summary>
    /// The sum of all 32-bit words in a finished font; ExtractFace stores in "head" whatever is
    /// missing to reach it.
    /// </summary>
    private const uint ChecksumMagic = 0xB1B0AFBA;
    private readonly byte[] _data;
    /// <summary>
    /// Positions of the table directories, counted from the start of the file. Read ensures that at
    /// least 12 bytes follow each one, which also makes the casts to int lossless.
    /// </summary>
    private readonly uint[] _faceOffsets;

    private FontCollection(byte[] data, uint[] faceOffsets)
    {
        _data = data;
        _faceOffsets = faceOffsets;
    }

    public int FaceCount => _faceOffsets.Length;

    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == CollectionTag;

    /// <summary>Parses the collection header; null when the bytes are no font file.</summary>
    public static FontCollection? Read(byte[] data)
    {
        if (data.Length < 12)
        {
            return null;
        }
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != CollectionTag)
        {
            // A plain font is one face whose directory starts at byte 0.
            return IsSfntVersion(tag) ? new FontCollection(data, new uint[] { 0 }) : null;
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        // The cap also keeps the uint product from wrapping: a count of 0x40000000 times 4 would
        // become 0 and pass the length test.
        if (count == 0 || count > 1024 || 12 + count * 4 > data.Length)
        {
            return null;
        }
        var offsets = new uint[count];
        for (var i = 0; i < count; i++)
        {
            offsets[i] = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + i * 4));
            if (offsets[i] + 12L > data.Length)
            {
                return null;
            }
        }
        return new FontCollection(data, offsets);
    }

    /// <summary>True when the face's outlines are CFF ("OTTO"), so the file is an .otf rather than a .ttf.</summary>
    public bool IsCff(int face) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)_faceOffsets[face])) == 0x4F54544F;

    /// <summary>The face's full name (name id 4), or its family name, or an empty text.</summary>
    public string FaceName(int face) => NameOf(face, 4) ?? NameOf(face, 1) ?? string.Empty;

    /// <summary>The face's PostScript name (name id 6), or an empty text.</summary>
    public string PostScriptName(int face) => NameOf(face, 6) ?? string.Empty;

    public IReadOnlyList<string> PostScriptNames()
    {
        var names = new string[FaceCount];
        for (var i = 0; i < names.Length; i++)
        {
            // A face without a readable name keeps its place as an empty text, so positions in the
            // result are face indices.
            names[i] = PostScriptName(i);
        }
        return names;
    }

    /// <summary>The first face whose full name contains the text (ordinal, case-insensitive), or -1.</summary>
    public int FindFace(string nameFragment)
    {
        for (var i = 0; i < FaceCount; i++)
        {
            if (FaceName(i).Contains(nameFragment, StringComparison.OrdinalIgnoreCase))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The face with exactly that PostScript name, or -1.</summary>
    public int FindPostScriptName(string name)
    {
        for (var i = 0; i < FaceCount; i++)
        {
            if (PostScriptName(i) == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Writes one face as a single font file; a table outside the file raises <see cref="InvalidDataException"/>.</summary>
    public byte[] ExtractFace(int face)
    {
        // Also stops the -1 that FindFace and FindPostScriptName return for no match.
        if (face < 0 || face >= FaceCount)
        {
            throw new InvalidDataException($"the font collection has {FaceCount} faces, not a face #{face}");
        }
        var faceOffset = (int)_faceOffsets[face];
        var tables = Tables(faceOffset);
        // A 12-byte header and one 16-byte record per table: 10 tables give 172, always a multiple
        // of 4, so the first table starts aligned.
        var headerSize = 12 + (16 * tables.Count);
        var total = headerSize;
        foreach (var t in tables)
        {
            total += Padded(t.Length);
        }
        var font = new byte[total];
        var span = font.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(faceOffset)));
        // The binary-search fields are derived from the table count alone.
        var count = tables.Count;
        // Finds the largest power of two not above the count. For 10 tables that is 8 with log 3,
        // so the fields below become 128, 3 and 160 - 128 = 32.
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
        // Tables keep the order of the source directory, so one sorted by tag stays sorted.
        for (var i = 0; i < count; i++)
        {
            var table = tables[i];
            _data.AsSpan(table.Offset, table.Length).CopyTo(span[at..]);
            if (table.Tag == HeadTag)
            {
                if (table.Length < 12)
                {
                    throw new InvalidDataException("the font's head table is too short");
                }
                headAt = at;
                // This field holds the whole-file adjustment and must be zero while both the
                // table's checksum and the file's sum are taken. The length test above keeps the
                // write inside the table.
                BinaryPrimitives.WriteUInt32BigEndian(span[(at + 8)..], 0);
            }
            var record = span[(12 + (16 * i))..];
            BinaryPrimitives.WriteUInt32BigEndian(record, table.Tag);
            // Covers the padding too, which is still zero from the new array.
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], Checksum(span.Slice(at, Padded(table.Length))));
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
            at += Padded(table.Length);
        }
        if (headAt >= 0)
        {
            // Has to come last, since the sum covers the finished directory and all tables. The
            // checksum recorded for "head" remains the one taken with this field at zero.
            BinaryPrimitives.WriteUInt32BigEndian(span[(headAt + 8)..], unchecked(ChecksumMagic - Checksum(span)));
        }
        return font;
    }

    /// <summary>
    /// Offset counts from the start of the file, not of the face, which is how several faces can
    /// point at one table.
    /// </summary>
    private readonly record struct TableRecord(uint Tag, int Offset, int Length);

    private List<TableRecord> Tables(int faceOffset)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(faceOffset + 4));
        if (faceOffset + 12L + (16L * count) > _data.Length)
        {
            throw new InvalidDataException("a face's table directory lies outside the font file");
        }
        var tables = new List<TableRecord>(count);
        for (var i = 0; i < count; i++)
        {
            var record = _data.AsSpan(faceOffset + 12 + (16 * i));
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Adding as long avoids wrap-around, and passing the test proves that both values fit
            // the int casts below.
            if (offset + (long)length > _data.Length)
            {
                throw new InvalidDataException($"font table {i} of face at {faceOffset} lies outside the font file");
            }
            tables.Add(new TableRecord(BinaryPrimitives.ReadUInt32BigEndian(record), (int)offset, (int)length));
        }
        return tables;
    }

    /// <summary>
    /// Takes the first Unicode record with this id in table order, whatever its language, or else
    /// the first record of another platform. Null lets callers fall through to another id or an
    /// empty text.
    /// </summary>
    private string? NameOf(int face, int nameId)
    {
        TableRecord? name = null;
        try
        {
            foreach (var t in Tables((int)_faceOffsets[face]))
            {
                if (t.Tag == NameTag)
                {
                    name = t;
                    break;
                }
            }
        }
        catch (InvalidDataException)
        {
            // A broken directory only costs the face its name here; ExtractFace throws for the
            // same face.
            return null;
        }
        if (name == null)
        {
            return null;
        }
        var table = _data.AsSpan(name.Value.Offset, name.Value.Length);
        if (table.Length < 6)
        {
            return null;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        // Where the string storage starts within the table; the offset in each record counts from
        // there.
        var strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        string? fallback = null;
        // Stops at the last whole record even if the count claims more: a 40-byte table holds two,
        // since a third would need 42 bytes.
        for (var i = 0; i < count && 6 + (12 * (i + 1)) <= table.Length; i++)
        {
            var record = table[(6 + (12 * i))..];
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var id = BinaryPrimitives.ReadUInt16BigEndian(record[6..]);
            var length = BinaryPrimitives.ReadUInt16BigEndian(record[8..]);
            var offset = BinaryPrimitives.ReadUInt16BigEndian(record[10..]);
            // A record whose text runs past the table is skipped, so a later one can still supply
            // the name.
            if (id != nameId || strings + offset + length > table.Length)
            {
                continue;
            }
            var bytes = table.Slice(strings + offset, length);
            // Platforms 0 (Unicode) and 3 (Windows) store names as big-endian UTF-16.
            if (platform is 0 or 3)
            {
                return Encoding.BigEndianUnicode.GetString(bytes);
            }
            fallback ??= Encoding.Latin1.GetString(bytes);
        }
        return fallback;
    }

    /// <summary>
    /// The same three tags that FontAsset.Decode accepts; keep the two in step.
    /// </summary>
    private static bool IsSfntVersion(uint tag) => tag is 0x00010000 or 0x4F54544F or 0x74727565;

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, while 8 and 0 stay as they are.
    /// </summary>
    private static int Padded(int length) => (length + 3) & ~3;

    /// <summary>
    /// Adds big-endian 32-bit words, letting the sum wrap as the font format defines it. Leftover
    /// bytes count as if followed by zeros, so a single trailing 02 adds 0x02000000.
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
