using System.Buffers.Binary;
using System.Text;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Reads a TrueType/OpenType collection (.ttc) and writes any one of its faces out as a stand-alone font
/// file, which is what single-face font loaders need. A plain .ttf/.otf reads as a collection of one.
/// </summary>
public sealed class FontCollection
{
    private const uint CollectionTag = 0x74746366; // "ttcf"
    private readonly byte[] _data;
    private readonly uint[] _faceOffsets;

    private FontCollection(byte[] data, uint[] faceOffsets)
    {
        _data = data;
        _faceOffsets = faceOffsets;
    }

    public int FaceCount => _faceOffsets.Length;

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
            return IsSfntVersion(tag) ? new FontCollection(data, new uint[] { 0 }) : null;
        }
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (count == 0 || count > 1024 || 12 + count * 4 > data.Length)
        {
            return null;
        }
        var offsets = new uint[count];
        for (var i = 0; i < count; i++)
        {
            offsets[i] = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + i * 4));
            if (offsets[i] + 12 > data.Length)
            {
                return null;
            }
        }
        return new FontCollection(data, offsets);
    }

    /// <summary>True when the face's outlines are CFF ("OTTO"), so the file is an .otf rather than a .ttf.</summary>
    public bool IsCff(int face) => BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)_faceOffsets[face])) == 0x4F54544F;

    /// <summary>The face's full name (name id 4), or its family name, or an empty text.</summary>
    public string FaceName(int face)
    {
        var name = FindTable(face, "name");
        if (name == null)
        {
            return string.Empty;
        }
        var (start, length) = name.Value;
        var table = _data.AsSpan(start, length);
        var count = BinaryPrimitives.ReadUInt16BigEndian(table[2..]);
        var strings = BinaryPrimitives.ReadUInt16BigEndian(table[4..]);
        string? family = null;
        for (var i = 0; i < count; i++)
        {
            var rec = table.Slice(6 + i * 12, 12);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            var nameId = BinaryPrimitives.ReadUInt16BigEndian(rec[6..]);
            var len = BinaryPrimitives.ReadUInt16BigEndian(rec[8..]);
            var off = BinaryPrimitives.ReadUInt16BigEndian(rec[10..]);
            if ((nameId != 4 && nameId != 1) || strings + off + len > length)
            {
                continue;
            }
            var bytes = table.Slice(strings + off, len);
            var text = platform is 0 or 3 ? Encoding.BigEndianUnicode.GetString(bytes) : Encoding.Latin1.GetString(bytes);
            if (nameId == 4)
            {
                return text;
            }
            family ??= text;
        }
        return family ?? string.Empty;
    }

    /// <summary>The first face whose name contains the text (ordinal, case-insensitive), or -1.</summary>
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

    /// <summary>Writes one face as a single font file: its table directory followed by its tables, each 4-byte aligned.</summary>
    public byte[] ExtractFace(int face)
    {
        var at = (int)_faceOffsets[face];
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at + 4));
        var headerSize = 12 + numTables * 16;
        var total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan(at + 12 + i * 16 + 12));
            total += Align4(length);
        }
        var output = new byte[total];
        _data.AsSpan(at, 12).CopyTo(output);
        var write = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var record = _data.AsSpan(at + 12 + i * 16, 16);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset < 0 || length < 0 || offset + length > _data.Length)
            {
                throw new InvalidDataException($"font table {i} of face {face} lies outside the file");
            }
            var outRecord = output.AsSpan(12 + i * 16, 16);
            record.CopyTo(outRecord);
            BinaryPrimitives.WriteUInt32BigEndian(outRecord[8..], (uint)write);
            _data.AsSpan(offset, length).CopyTo(output.AsSpan(write));
            write += Align4(length);
        }
        return output;
    }

    private (int Start, int Length)? FindTable(int face, string tag)
    {
        var at = (int)_faceOffsets[face];
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan(at + 4));
        var wanted = BinaryPrimitives.ReadUInt32BigEndian(Encoding.ASCII.GetBytes(tag));
        for (var i = 0; i < numTables; i++)
        {
            var record = _data.AsSpan(at + 12 + i * 16, 16);
            if (BinaryPrimitives.ReadUInt32BigEndian(record) == wanted)
            {
                var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
                var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
                return offset + length <= _data.Length ? (offset, length) : null;
            }
        }
        return null;
    }

    private static bool IsSfntVersion(uint tag) => tag is 0x00010000 or 0x4F54544F or 0x74727565;

    private static int Align4(int n) => (n + 3) & ~3;
}
