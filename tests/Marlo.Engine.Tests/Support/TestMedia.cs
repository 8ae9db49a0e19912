using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Marlo.Engine.Tests;

/// <summary>Small media files made in code, so tests carry no binary fixtures.</summary>
public static class TestMedia
{
    /// <summary>A valid grey PNG of the given size.</summary>
    public static byte[] Png(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bit depth; colour type 0 (grey), default compression, filter and interlace
        Chunk(png, "IHDR", header);
        var rows = new byte[(width + 1) * height];
        using var pixels = new MemoryStream();
        using (var z = new ZLibStream(pixels, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(rows);
        }
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The start of a baseline JPEG up to its frame header: enough for the size, not for pixels.</summary>
    public static byte[] JpegHeader(int width, int height)
    {
        var app0 = new byte[] { 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0 };
        var sof = new byte[] { 0xFF, 0xC0, 0x00, 0x0B, 8, 0, 0, 0, 0, 1, 1, 0x11, 0 };
        BinaryPrimitives.WriteUInt16BigEndian(sof.AsSpan(5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(sof.AsSpan(7), (ushort)width);
        return [0xFF, 0xD8, .. app0, .. sof, 0xFF, 0xD9];
    }

    /// <summary>16-bit PCM silence.</summary>
    public static byte[] Wav(int channels, int frequency, int frames)
    {
        var blockAlign = channels * 2;
        var dataSize = frames * blockAlign;
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        w.Write(36 + 8 + dataSize); // with the extra chunk below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(frequency);
        w.Write(frequency * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)16);
        w.Write("LIST"u8); // an unrelated chunk before the data, as editors write
        w.Write(3);
        w.Write(new byte[4]); // 3 bytes plus the pad byte
        w.Write("data"u8);
        w.Write(dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        return wav.ToArray();
    }

    /// <summary>The page structure of an Ogg stream: an identification header page, a body page and a last
    /// page whose granule position is <paramref name="lastGranule"/>. No real audio.</summary>
    public static byte[] Ogg(bool opus, int channels, int frequency, long lastGranule)
    {
        byte[] head;
        if (opus)
        {
            head = new byte[19];
            Encoding.ASCII.GetBytes("OpusHead").CopyTo(head, 0);
            head[8] = 1;
            head[9] = (byte)channels;
            BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), 312);
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(12), frequency);
        }
        else
        {
            head = new byte[30];
            head[0] = 1;
            Encoding.ASCII.GetBytes("vorbis").CopyTo(head, 1);
            head[11] = (byte)channels;
            BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(12), frequency);
            head[29] = 1;
        }
        using var ogg = new MemoryStream();
        Page(ogg, 0, 0, head);
        Page(ogg, lastGranule / 2, 1, new byte[40]);
        Page(ogg, lastGranule, 2, new byte[40]);
        return ogg.ToArray();
    }

    private static void Page(Stream stream, long granule, int sequence, byte[] packet)
    {
        var header = new byte[28];
        Encoding.ASCII.GetBytes("OggS").CopyTo(header, 0);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x5eed);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        stream.Write(header);
        stream.Write(packet);
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        png.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
