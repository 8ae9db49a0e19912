namespace Marlo.Engine;

/// <summary>An encoded sound (WAV or Ogg) with its format read from the header; the audio device decodes it.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] encodedBytes, AudioFormat format, int channels, int frequency, long samples)
        : base(name)
    {
        EncodedBytes = encodedBytes;
        Format = format;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
    }

    public override AssetKind Kind => AssetKind.AudioClip;

    public byte[] EncodedBytes { get; }

    public AudioFormat Format { get; }

    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    /// <summary>Samples per channel.</summary>
    public long Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    /// <summary>A clip from WAV or Ogg file bytes, or null when they are neither.</summary>
    public static AudioClip? Decode(byte[] bytes, string name = "") =>
        AudioHeader.TryRead(bytes, out var info)
            ? new AudioClip(name, bytes, info.Format, info.Channels, info.Frequency, info.Samples)
            : null;
}
