/*
 * Picks the container by its leading bytes and hands the whole file to the WAV or Ogg reader,
 * which fills an Info without decoding any sound. WAV length comes from the data chunk's byte
 * count, Ogg length from a granule position near the end of the file. Unrecognised or cut-off
 * headers give false with a default Info, which AudioClip.Decode turns into null.
 */
using System.Buffers.Binary;

namespace Marlo.Engine;

/// <summary>Reads channels, sample rate and length from WAV and Ogg (Vorbis or Opus) file bytes.</summary>
internal static class AudioHeader
{
    public readonly record struct Info(AudioFormat Format, int Channels, int Frequency, long Samples);

    public static bool TryRead(ReadOnlySpan<byte> data, out Info info)
    {
        info = default;
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return TryReadWav(data, out info);
        }
        if (data.Length >= 28 && data[..4].SequenceEqual("OggS"u8))
        {
            return TryReadOgg(data, out info);
        }
        return false;
    }

    private static bool TryReadWav(ReadOnlySpan<byte> data, out Info info)
    {
        info = default;
        int channels = 0, rate = 0, blockAlign = 0;
        var at = 12;
        while (at + 8 <= data.Length)
        {
            var id = data.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 4)..]);
            var body = at + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data[(body + 12)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The byte count means nothing without the format, so a data chunk that comes
                // before a usable "fmt " chunk is refused.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                {
                    return false;
                }
                // Streamed recordings may leave the size unset (0 or all ones): count what is there.
                var available = data.Length - body;
                // A size past the end of the file is cut to what is there. With 176400 bytes
                // available, size 0 and a blockAlign of 4, this gives 44100 samples per channel.
                var bytes = size == 0 || size > available ? available : (long)size;
                info = new Info(AudioFormat.Wav, channels, rate, bytes / blockAlign);
                return true;
            }
            // Summed as long because size can reach the uint maximum; the check below then
            // guarantees that the cast to int fits. A body at 20 with size 5 puts the next chunk
            // at 26.
            var next = body + (long)size + (size & 1); // chunks are padded to even sizes
            if (next > data.Length)
            {
                return false;
            }
            at = (int)next;
        }
        return false;
    }

    private static bool TryReadOgg(ReadOnlySpan<byte> data, out Info info)
    {
        info = default;
        // This byte counts the segment table entries after the 27-byte page header; with one entry
        // the first packet starts at 28.
        var segments = data[26];
        var packet = 27 + segments;
        // 19 bytes cover every fixed offset read from either codec's header below.
        if (packet + 19 > data.Length)
        {
            return false;
        }
        var serial = BinaryPrimitives.ReadUInt32LittleEndian(data[14..]);
        var head = data[packet..];
        AudioFormat format;
        int channels, rate;
        long preSkip = 0;
        if (head[0] == 1 && head.Slice(1, 6).SequenceEqual("vorbis"u8) && head.Length >= 16)
        {
            format = AudioFormat.OggVorbis;
            channels = head[11];
            rate = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
        }
        else if (head[..8].SequenceEqual("OpusHead"u8))
        {
            // Opus granule positions always count 48 kHz samples, whatever the input rate was.
            format = AudioFormat.OggOpus;
            channels = head[9];
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
            rate = 48000;
        }
        else
        {
            return false;
        }
        if (channels <= 0 || rate <= 0)
        {
            return false;
        }
        var lastGranule = LastGranule(data, serial);
        // Opus granules include the pre-skip that players discard: 48312 less 312 leaves 48000,
        // one second. The clamp covers a granule of 0 or one below the pre-skip.
        info = new Info(format, channels, rate, Math.Max(0, lastGranule - preSkip));
        return true;
    }

    // The granule position of the stream's last page is its length in samples.
    private static long LastGranule(ReadOnlySpan<byte> data, uint serial)
    {
        // Searching back from the last spot where a page header fits makes the first match the
        // latest page. The serial keeps out other streams in the same file.
        for (var at = data.Length - 27; at >= 0; at--)
        {
            if (data[at] == (byte)'O' && data.Slice(at, 4).SequenceEqual("OggS"u8)
                && BinaryPrimitives.ReadUInt32LittleEndian(data[(at + 14)..]) == serial)
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(data[(at + 6)..]);
                // Ogg stores -1 on a page where no packet ends, so the search goes on to an
                // earlier page.
                if (granule >= 0)
                {
                    return granule;
                }
            }
        }
        return 0;
    }
}
