/*
 * Checks ZlibCompress against Python's zlib module and against damaged input. Sample supplies
 * repeatable data, and the tests send it through the byte, stream, string and file forms. They
 * share one contract: corrupt or cut zlib data gives null, or false for files, while wrong use
 * such as invalid base64 or a missing source file throws. The interoperability tests need python3,
 * which Tool.Python starts.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests;

public class ZlibCompressTests
{
    private static byte[] Sample(int length)
    {
        // Seeding with the length gives the same bytes on each run, so a failure can be repeated.
        var random = new Random(length);
        var bytes = new byte[length];
        for (var i = 0; i < length; i++)
        {
            // Half text-like, half noise, so both stored and Huffman blocks show up.
            bytes[i] = i % 2 == 0 ? (byte)('a' + (i / 7 % 26)) : (byte)random.Next(256);
        }
        return bytes;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2047)]
    [InlineData(2048)]
    [InlineData(2049)]
    [InlineData(300_000)]
    public void Our_output_inflates_with_python_zlib_and_python_output_inflates_with_ours(int length)
    {
        // The lengths include empty input and both sides of 2048, where an error at a buffer edge
        // would show.
        var plain = Sample(length);
        var ours = ZlibCompress.CompressBytes(plain)!;
        // 0x78 0x9C is the usual zlib header: deflate with a 32 KB window at the default level.
        // Raw deflate or gzip output would start differently.
        Assert.Equal(0x78, ours[0]);
        Assert.Equal(0x9C, ours[1]);
        var inflated = Tool.Python("import sys,zlib; sys.stdout.buffer.write(zlib.decompress(sys.stdin.buffer.read()))", ours);
        Assert.Equal(plain, inflated);

        var theirs = Tool.Python("import sys,zlib; sys.stdout.buffer.write(zlib.compress(sys.stdin.buffer.read(), 9))", plain);
        // Python compresses at level 9, so our reader also meets a header and blocks that our
        // writer doesn't produce.
        Assert.Equal(plain, ZlibCompress.DecompressBytes(theirs, 0));
    }

    [Fact]
    public void Every_truncation_of_a_stream_gives_null()
    {
        var compressed = ZlibCompress.CompressBytes(Sample(5000))!;
        // Starts at 0, so the empty buffer counts as a truncation too, and stops one byte short of
        // the full stream.
        for (var cut = 0; cut < compressed.Length; cut++)
        {
            Assert.True(ZlibCompress.DecompressBytes(compressed[..cut], 0) == null, "cut at " + cut);
        }
        // A stream that ends with a stored block, as python writes at level 0.
        var stored = Tool.Python("import sys,zlib; sys.stdout.buffer.write(zlib.compress(b'x'*3000, 0))");
        // A zlib stream ends with a four-byte Adler-32 checksum. Cutting one byte damages only
        // that, while cutting five removes it and the last data byte.
        Assert.Null(ZlibCompress.DecompressBytes(stored[..^1], 0));
        Assert.Null(ZlibCompress.DecompressBytes(stored[..^5], 0));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("damaged trailer")]
    public void Damaged_streams_give_null(string damage)
    {
        var compressed = ZlibCompress.CompressBytes(Sample(1000))!;
        if (damage == "garbage")
        {
            compressed = Encoding.ASCII.GetBytes("not a zlib stream at all");
        }
        else
        {
            // Flips the last checksum byte and leaves the compressed data intact, so only
            // comparing the checksum can reveal the damage.
            compressed[^1] ^= 0xFF;
        }
        // The host has to exist before the calls so that it captures the warnings checked below.
        using var host = new HeadlessHost();
        Assert.Null(ZlibCompress.DecompressBytes(compressed, 0));
        // The bound of 1 << 20 is 1,048,576, far above the 1000 plain bytes, so the null comes
        // from the damage and not from the limit.
        Assert.Null(ZlibCompress.DecompressBytes(compressed, compressed.Length, 1 << 20));
        // The failure is still a null, but the log says which call failed and why.
        Assert.True(host.HasLog("zlib decompress stream failed: InvalidDataException", LogType.Warning));
        Assert.True(host.HasLog("zlib bounded decompress failed: InvalidDataException", LogType.Warning));
    }

    [Fact]
    public void Length_argument_limits_the_input_and_zero_means_all()
    {
        var plain = Sample(4000);
        var compressed = ZlibCompress.CompressBytes(plain)!;
        var padded = compressed.Concat(new byte[] { 1, 2, 3 }).ToArray();
        Assert.Equal(plain, ZlibCompress.DecompressBytes(compressed, 0));
        Assert.Equal(plain, ZlibCompress.DecompressBytes(compressed, compressed.Length));
        // The three extra bytes lie beyond the given length and are ignored.
        Assert.Equal(plain, ZlibCompress.DecompressBytes(padded, compressed.Length));
        // One byte less cuts the checksum. One byte more than the array holds also gives null, not
        // an exception.
        Assert.Null(ZlibCompress.DecompressBytes(compressed, compressed.Length - 1));
        Assert.Null(ZlibCompress.DecompressBytes(compressed, compressed.Length + 1));
    }

    [Fact]
    public void Stream_forms_position_the_results()
    {
        var plain = Sample(3000);
        using var compressed = ZlibCompress.CompressStream(new MemoryStream(plain))!;
        // The compressed stream is returned positioned at its end, so a caller must rewind it
        // before reading, as the next line does.
        Assert.Equal(compressed.Length, compressed.Position);
        compressed.Position = 0;
        using var restored = ZlibCompress.DecompressStream(compressed)!;
        Assert.Equal(plain, restored.ToArray());
    }

    [Fact]
    public void Strings_go_through_base64_and_invalid_base64_throws()
    {
        var text = "资源列表 — assets ✓ " + new string('z', 500);
        var packed = ZlibCompress.CompressString(text)!;
        Assert.Equal(ZlibCompress.DecompressBytes(Convert.FromBase64String(packed), 0), Encoding.UTF8.GetBytes(text));
        Assert.Equal(text, ZlibCompress.DecompressString(packed));
        // Valid base64 around a broken zlib stream gives null, but text that isn't base64 throws,
        // so callers have two kinds of failure to handle.
        Assert.Null(ZlibCompress.DecompressString(Convert.ToBase64String(new byte[] { 0x78, 0x9C, 1 })));
        Assert.Throws<FormatException>(() => ZlibCompress.DecompressString("%%%"));
    }

    [Fact]
    public void Files_round_trip_and_a_failed_decompression_keeps_the_old_output()
    {
        using var folder = new TempFolder();
        var plain = Sample(10_000);
        File.WriteAllBytes(folder.File("plain"), plain);
        Assert.True(ZlibCompress.CompressFile(folder.File("plain"), folder.File("packed")));
        var packed = File.ReadAllBytes(folder.File("packed"));
        Assert.Equal(plain, Tool.Python("import sys,zlib; sys.stdout.buffer.write(zlib.decompress(open(sys.argv[1],'rb').read()))".Replace("sys.argv[1]", "'" + folder.File("packed") + "'")));
        Assert.True(ZlibCompress.DecompressFile(folder.File("packed"), folder.File("restored")));
        Assert.Equal(plain, File.ReadAllBytes(folder.File("restored")));

        // Half a stream may decompress in part before the error appears. The target already holds
        // good content, which must not be overwritten by that partial result.
        File.WriteAllBytes(folder.File("cut"), packed[..(packed.Length / 2)]);
        Assert.False(ZlibCompress.DecompressFile(folder.File("cut"), folder.File("restored")));
        Assert.Equal(plain, File.ReadAllBytes(folder.File("restored")));
        // The four are plain, packed, restored and cut; a fifth would be a temporary file left by
        // the failed call.
        Assert.Equal(4, Directory.GetFiles(folder.Path).Length);

        Assert.Throws<FileNotFoundException>(() => ZlibCompress.CompressFile(folder.File("missing"), folder.File("out")));
        // A missing source must not leave an empty output file behind.
        Assert.False(File.Exists(folder.File("out")));
    }
}
