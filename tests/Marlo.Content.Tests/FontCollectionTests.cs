/*
 * Takes single faces out of an installed font collection and checks the result in two independent
 * ways: by reading the font's table directory and checksum, and by asking fontconfig's fc-query.
 * Further tests cover a truncated collection, an unknown face and the message BundleFactory gives
 * for a bad face choice. The tests need the collection at the path below and fc-query on the
 * machine.
 */
using System.Buffers.Binary;
using Marlo.Content;
using Marlo.Engine;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>One face out of the system's CJK collection, checked by fontconfig and by the file's own checksums.</summary>
public sealed class FontCollectionTests
{
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void An_extracted_face_is_a_whole_font_that_fontconfig_reads_as_that_face()
    {
        var collection = FontCollection.Read(File.ReadAllBytes(Collection))!;
        Assert.Contains("NotoSansCJKsc-Regular", collection.PostScriptNames());
        var face = collection.ExtractFace(collection.FindPostScriptName("NotoSansCJKsc-Regular"));

        // The file must begin with the tag OpenType uses for fonts with CFF outlines, the format
        // fc-query has to report below.
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(face));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // The table directory follows a 12-byte header with 16 bytes per table; a record keeps
            // its offset at byte 8 and its length at byte 12. Record 2, for example, starts at
            // byte 44.
            var record = face.AsSpan(12 + (16 * i));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.Equal(0, offset % 4);
            // Offsets count from the start of the file, so ones kept from the much larger
            // collection would point past the end.
            Assert.True(offset + length <= face.Length);
        }
        // OpenType sets an adjustment field in the head table so that a whole font adds up to this
        // constant. An altered word or an adjustment not recomputed changes the sum.
        Assert.Equal(0xB1B0AFBAu, Sum(face));

        using var temp = new TempFolder();
        File.WriteAllBytes(temp["face.otf"], face);
        var query = Tool.Run("fc-query", ["--format=%{family[0]}|%{fontformat}|%{index}", temp["face.otf"]]);
        Assert.True(query.ExitCode == 0, query.StdErr);
        Assert.Equal("Noto Sans CJK SC|CFF|0", query.StdOut.Trim());
    }

    [Fact]
    public void Damaged_collections_and_unknown_faces_are_refused()
    {
        var bytes = File.ReadAllBytes(Collection);
        var collection = FontCollection.Read(bytes)!;
        Assert.Equal(-1, collection.FindPostScriptName("NoSuchFace"));
        // The face directories fit in the first 4 KiB; the tables they point at do not.
        var truncated = FontCollection.Read(bytes[..4096]);
        Assert.NotNull(truncated);
        // Reading needs only the directories and succeeds; the missing table data is noticed on
        // extraction.
        Assert.Throws<InvalidDataException>(() => truncated.ExtractFace(0));
        Assert.False(FontCollection.IsCollection(collection.ExtractFace(0)));
    }

    [Theory]
    [InlineData("NoSuchFace", "has no face 'NoSuchFace'")]
    [InlineData("", "is a collection; name a \"face\"")]
    public void The_builder_names_the_faces_when_a_font_asset_picks_none_or_a_wrong_one(string face, string message)
    {
        // An empty face in the test data is passed on as null, meaning an asset that names no
        // face.
        var error = Assert.Throws<ContentError>(() => BundleFactory.FontFace(File.ReadAllBytes(Collection), new AssetEntry("font", "font", "cjk.ttc", null, face.Length == 0 ? null : face, null)));
        Assert.Contains(message, error.Message);
        Assert.Contains("NotoSansCJKsc-Regular", error.Message);
    }

    /// <summary>
    /// Adds big-endian 32-bit words and lets the sum wrap, as font checksums do.
    /// </summary>
    private static uint Sum(byte[] data)
    {
        uint sum = 0;
        for (var i = 0; i + 4 <= data.Length; i += 4)
        {
            sum = unchecked(sum + BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(i)));
        }
        return sum;
    }
}
