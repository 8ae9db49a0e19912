using System.Buffers.Binary;
using Marlo.Content;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>One face out of the system's CJK collection, checked by fontconfig and by the file's own checksums.</summary>
public sealed class FontCollectionTests
{
    private const string Collection = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    [Fact]
    public void An_extracted_face_is_a_whole_font_that_fontconfig_reads_as_that_face()
    {
        var collection = File.ReadAllBytes(Collection);
        Assert.Contains("NotoSansCJKsc-Regular", FontCollection.FaceNames(collection));
        var face = FontCollection.ExtractFace(collection, "NotoSansCJKsc-Regular");

        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(face));
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            var record = face.AsSpan(12 + (16 * i));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            Assert.Equal(0, offset % 4);
            Assert.True(offset + length <= face.Length);
        }
        Assert.Equal(0xB1B0AFBAu, Sum(face));

        using var temp = new TempFolder();
        File.WriteAllBytes(temp["face.otf"], face);
        var query = Tool.Run("fc-query", ["--format=%{family[0]}|%{fontformat}|%{index}", temp["face.otf"]]);
        Assert.True(query.ExitCode == 0, query.StdErr);
        Assert.Equal("Noto Sans CJK SC|CFF|0", query.StdOut.Trim());
    }

    [Theory]
    [InlineData("no such face", "has no face 'NoSuchFace'")]
    [InlineData("truncated", "outside the font collection")]
    [InlineData("not a collection", "ttcf")]
    public void Damaged_collections_and_unknown_faces_are_refused(string fault, string message)
    {
        var collection = File.ReadAllBytes(Collection);
        var error = Assert.Throws<ContentError>(() => fault switch
        {
            "no such face" => FontCollection.ExtractFace(collection, "NoSuchFace"),
            "truncated" => FontCollection.ExtractFace(collection[..4096], 0),
            _ => FontCollection.ExtractFace(FontCollection.ExtractFace(collection, 0), 0),
        });
        Assert.Contains(message, error.Message);
    }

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
