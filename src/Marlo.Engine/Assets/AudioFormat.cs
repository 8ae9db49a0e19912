namespace Marlo.Engine;

/// <summary>Encodings an <see cref="AudioClip"/> can hold.</summary>
public enum AudioFormat
{
    Wav,
    OggVorbis,
    OggOpus,
}
