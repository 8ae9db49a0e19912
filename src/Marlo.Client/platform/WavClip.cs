/*
 * Keeps samples with their rate, measures loudness over a stretch of time, and converts to and
 * from the bytes of a WAV file. ToBytes lays down a fixed 44-byte header and then the samples,
 * while FromBytes walks the chunks instead of relying on fixed offsets, so other chunks may stand
 * before the samples. Both sides agree on one channel of 16-bit little-endian PCM, and a file that
 * declares another format gives null.
 */
using System.Buffers.Binary;

namespace Marlo.Core;

/// <summary>A mono 16-bit PCM clip and its WAV file form, as the simulated recorder writes and plays them.</summary>
public sealed class WavClip
{
    private const int HeaderSize = 44;

    public WavClip(short[] samples, int sampleRate)
    {
        Samples = samples;
        SampleRate = sampleRate;
    }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public double Seconds => (double)Samples.Length / SampleRate;

    /// <summary>The largest absolute sample in [from, from + seconds), as the recorder's 0..32767 amplitude.</summary>
    public int PeakAmplitude(double fromSeconds, double seconds)
    {
        // Seconds become sample indexes clamped to the clip: at 16000 Hz, from 0.5 for 0.25
        // seconds scans 8000 up to 12000. Using start as the lower bound of end makes a negative
        // length an empty window, which yields 0.
        var start = Math.Clamp((int)(fromSeconds * SampleRate), 0, Samples.Length);
        var end = Math.Clamp((int)((fromSeconds + seconds) * SampleRate), start, Samples.Length);
        var peak = 0;
        for (var i = start; i < end; i++)
        {
            // Widened to int first because Math.Abs on the short -32768 throws; the resulting
            // 32768 is brought down to 32767 on return.
            peak = Math.Max(peak, Math.Abs((int)Samples[i]));
        }
        return Math.Min(peak, short.MaxValue);
    }

    public byte[] ToBytes()
    {
        var data = Samples.Length * 2;
        var bytes = new byte[HeaderSize + data];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first 8 bytes of the file: 16000 samples give 32000 data
        // bytes, 32044 in total and 32036 here.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + data);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes per second: one channel at two bytes a sample, so 16000 Hz gives 32000.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], data);
        for (var i = 0; i < Samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], Samples[i]);
        }
        return bytes;
    }

    /// <summary>Reads the form <see cref="ToBytes"/> writes (chunks before "data" are skipped); null for anything else.</summary>
    public static WavClip? FromBytes(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
        {
            return null;
        }
        int? rate = null;
        var at = 12;
        while (at + 8 <= span.Length)
        {
            var id = span.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            var body = at + 8;
            // A negative size is refused because it could move the walk backwards.
            if (size < 0 || body + size > span.Length)
            {
                return null;
            }
            if (id.SequenceEqual("fmt "u8))
            {
                // The size test comes first so that the format fields, up to body + 15, can be
                // read.
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(span[body..]) != 1
                    || BinaryPrimitives.ReadInt16LittleEndian(span[(body + 2)..]) != 1
                    || BinaryPrimitives.ReadInt16LittleEndian(span[(body + 14)..]) != 16)
                {
                    return null;
                }
                rate = BinaryPrimitives.ReadInt32LittleEndian(span[(body + 4)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The rate must already have been read, so a "data" chunk ahead of "fmt " gives
                // null, as does a rate of zero or less.
                if (rate is not > 0)
                {
                    return null;
                }
                // An odd last byte is dropped: 5 bytes make 2 samples.
                var samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(span[(body + i * 2)..]);
                }
                return new WavClip(samples, rate.Value);
            }
            // Chunks are padded to even length, so a 5-byte body at 20 puts the next chunk at 26.
            at = body + size + (size & 1);
        }
        return null;
    }
}
