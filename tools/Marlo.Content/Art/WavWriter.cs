/*
 * Wraps 16-bit samples in a 44-byte RIFF header, relying on BinaryWriter writing numbers
 * little-endian as the format demands.
 */
namespace Marlo.Content;

/// <summary>16-bit mono PCM WAV files.</summary>
public static class WavWriter
{
    public static byte[] Encode(short[] samples, int frequency)
    {
        using var wav = new MemoryStream();
        using var w = new BinaryWriter(wav);
        var dataSize = samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 header bytes plus the data, so 3
        // samples give 42.
        w.Write(36 + dataSize);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(frequency);
        w.Write(frequency * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataSize);
        foreach (var s in samples)
        {
            w.Write(s);
        }
        w.Flush();
        return wav.ToArray();
    }
}
