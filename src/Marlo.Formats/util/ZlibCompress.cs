using System.IO.Compression;
using System.Text;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// zlib-format (RFC 1950) compression of byte arrays, streams, strings and files through a 2048-byte
/// copy buffer. Byte and stream forms turn every failure into null; a stream that ends before its
/// final block and Adler-32 trailer counts as a failure.
/// </summary>
public static class ZlibCompress
{
    private const int CopyUnit = 2048;

    // The compressor writes nothing at all when it was given no bytes; zlib's own encoding of no data
    // (header, one empty final block, Adler-32 of 1) is what other inflaters expect.
    private static ReadOnlySpan<byte> EmptyStream => [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01];

    public static void CopyStream(Stream input, Stream output)
    {
        var buffer = new byte[CopyUnit];
        int read;
        while ((read = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            output.Write(buffer, 0, read);
        }
        output.Flush();
    }

    public static MemoryStream? CompressStream(Stream SourceStream)
    {
        try
        {
            var output = new MemoryStream();
            using (var zlib = NewCompressor(output))
            {
                CopyStream(SourceStream, zlib);
            }
            if (output.Length == 0)
            {
                output.Write(EmptyStream);
            }
            return output;
        }
        catch (Exception e)
        {
            return Failed<MemoryStream>("compress stream", e);
        }
    }

    public static MemoryStream? DecompressStream(Stream SourceStream)
    {
        try
        {
            var output = new MemoryStream();
            var source = new EndProbeStream(SourceStream);
            using (var zlib = new ZLibStream(source, CompressionMode.Decompress, leaveOpen: true))
            {
                CopyStream(zlib, output);
            }
            if (source.ranDry)
            {
                return null;
            }
            output.Position = 0;
            return output;
        }
        catch (Exception e)
        {
            return Failed<MemoryStream>("decompress stream", e);
        }
    }

    public static byte[]? CompressBytes(byte[] SourceByte)
    {
        try
        {
            using var input = new MemoryStream(SourceByte, writable: false);
            using var result = CompressStream(input);
            return result == null ? null : WholeArray(result);
        }
        catch (Exception e)
        {
            return Failed<byte[]>("compress bytes", e);
        }
    }

    public static byte[]? DecompressBytes(byte[] SourceByte, int intLength)
    {
        try
        {
            using var input = intLength != 0
                ? new MemoryStream(SourceByte, 0, intLength, writable: false)
                : new MemoryStream(SourceByte, writable: false);
            using var result = DecompressStream(input);
            return result == null ? null : WholeArray(result);
        }
        catch (Exception e)
        {
            return Failed<byte[]>("decompress bytes", e);
        }
    }

    /// <summary>
    /// Inflates the first <paramref name="intLength"/> bytes, giving up (null) as soon as the output would
    /// pass <paramref name="intMaxLength"/>: a small hostile body must not be able to claim unbounded memory.
    /// </summary>
    public static byte[]? DecompressBytes(byte[] SourceByte, int intLength, int intMaxLength)
    {
        try
        {
            using var input = new MemoryStream(SourceByte, 0, intLength, writable: false);
            var source = new EndProbeStream(input);
            using var output = new MemoryStream();
            using (var zlib = new ZLibStream(source, CompressionMode.Decompress, leaveOpen: true))
            {
                var buffer = new byte[CopyUnit * 8];
                int read;
                while ((read = zlib.Read(buffer, 0, buffer.Length)) > 0)
                {
                    if (output.Length + read > intMaxLength)
                    {
                        return null;
                    }
                    output.Write(buffer, 0, read);
                }
            }
            return source.ranDry ? null : output.ToArray();
        }
        catch (Exception e)
        {
            return Failed<byte[]>("bounded decompress", e);
        }
    }

    public static string? CompressString(string? SourceString)
    {
        if (SourceString == null)
        {
            return null;
        }
        var compressed = CompressBytes(Encoding.UTF8.GetBytes(SourceString));
        return compressed == null ? null : Convert.ToBase64String(compressed);
    }

    /// <summary>Invalid Base64 throws to the caller; only decompression failures give null.</summary>
    public static string? DecompressString(string SourceString)
    {
        var compressed = Convert.FromBase64String(SourceString);
        var plain = DecompressBytes(compressed, 0);
        return plain == null ? null : Encoding.UTF8.GetString(plain);
    }

    /// <summary>
    /// Compresses one file into another. Failing to open either file throws; a failed copy gives false and
    /// leaves an existing output file as it was.
    /// </summary>
    public static bool CompressFile(string FileName, string CompressedFileName)
    {
        using var input = File.OpenRead(FileName);
        var output = AtomicFile.CreateTemp(CompressedFileName);
        var ok = false;
        try
        {
            var zlib = NewCompressor(output, leaveOpen: true);
            try
            {
                CopyStream(input, zlib);
            }
            finally
            {
                zlib.Dispose();
            }
            if (output.Length == 0)
            {
                output.Write(EmptyStream);
            }
            ok = true;
        }
        catch (Exception e)
        {
            Failed<object>("compress file of " + FileName, e);
            ok = false;
        }
        return Finish(output, CompressedFileName, ok);
    }

    /// <summary>The reverse of <see cref="CompressFile"/>; a truncated or damaged input gives false.</summary>
    public static bool DecompressFile(string CompressedFileName, string DecompressFileName)
    {
        using var input = File.OpenRead(CompressedFileName);
        var output = AtomicFile.CreateTemp(DecompressFileName);
        var ok = false;
        try
        {
            var source = new EndProbeStream(input);
            using (var zlib = new ZLibStream(source, CompressionMode.Decompress, leaveOpen: true))
            {
                CopyStream(zlib, output);
            }
            ok = !source.ranDry;
        }
        catch (Exception e)
        {
            Failed<object>("decompress file of " + CompressedFileName, e);
            ok = false;
        }
        return Finish(output, DecompressFileName, ok);
    }

    private static bool Finish(FileStream temp, string path, bool ok)
    {
        if (!ok)
        {
            AtomicFile.Abandon(temp);
            return false;
        }
        try
        {
            AtomicFile.Commit(temp, path);
            return true;
        }
        catch (IOException)
        {
            AtomicFile.Abandon(temp);
            return false;
        }
    }

    // Every failure still answers null or false, as callers expect, but says what failed: a damaged
    // body and a bug in the caller must not look the same in the log.
    private static T? Failed<T>(string what, Exception e) where T : class
    {
        Log.Warning("zlib " + what + " failed: " + e.GetType().Name + ": " + e.Message);
        return null;
    }

    // Level -1 is zlib's default (6), which ZLibCompressionOptions takes as is.
    private static ZLibStream NewCompressor(Stream output, bool leaveOpen = true) =>
        new(output, new ZLibCompressionOptions { CompressionLevel = -1 }, leaveOpen);

    private static byte[] WholeArray(MemoryStream stream)
    {
        var bytes = new byte[stream.Length];
        stream.Position = 0;
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>
    /// The inflater reads its source again only while it still needs input; once the final block and the
    /// trailer are in, it stops. So a source read that returns nothing means the stream was cut short.
    /// </summary>
    private sealed class EndProbeStream(Stream inner) : Stream
    {
        public bool ranDry { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var read = inner.Read(buffer);
            if (read == 0 && buffer.Length > 0)
            {
                ranDry = true;
            }
            return read;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
