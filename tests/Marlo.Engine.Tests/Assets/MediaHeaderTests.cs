/*
 * Feeds small PNG, JPEG, WAV and Ogg byte arrays, most of them made by TestMedia, to
 * Texture.Decode and AudioClip.Decode. Good input must give the format, size, channels and length
 * it was made with. Input of another kind, or cut short, must give null rather than throw.
 */
namespace Marlo.Engine.Tests;

public class MediaHeaderTests
{
    [Theory]
    [InlineData("png", 300, 17, ImageFormat.Png)]
    [InlineData("jpeg", 640, 480, ImageFormat.Jpeg)]
    [InlineData("jpeg", 1, 65535, ImageFormat.Jpeg)]
    public void TextureReadsFormatAndSize(string kind, int width, int height, ImageFormat format)
    {
        var bytes = kind == "png" ? TestMedia.Png(width, height) : TestMedia.JpegHeader(width, height);

        var texture = Texture.Decode(bytes, "t");

        Assert.NotNull(texture);
        Assert.Equal((format, width, height), (texture.Format, texture.Width, texture.Height));
        // The texture holds the very array passed in, not a copy, so a later write to that array
        // would show in the texture.
        Assert.Same(bytes, texture.EncodedBytes);
    }

    /// <summary>
    /// The cut PNG keeps 10 bytes, the 8-byte signature and two more, so it ends before the width
    /// and height.
    /// </summary>
    public static TheoryData<string, byte[]> NotImages => new()
    {
        { "empty", [] },
        { "text", "hello world, not an image"u8.ToArray() },
        { "png signature only", TestMedia.Png(2, 2)[..10] },
        { "jpeg without frame header", [0xFF, 0xD8, 0xFF, 0xD9] },
    };

    [Theory]
    [MemberData(nameof(NotImages))]
    public void TextureRefusesWhatIsNoImage(string what, byte[] bytes) => Assert.True(Texture.Decode(bytes) == null, what);

    /// <summary>
    /// Length is samples over rate: 22050 / 44100 = 0.5 s. Opus divides by 48000 whatever its input
    /// rate: (48312 - 312) / 48000 = 1 s, not 48312 / 16000.
    /// </summary>
    [Theory]
    [InlineData("wav", 2, 44100, 22050, AudioFormat.Wav, 0.5f)]
    [InlineData("wav", 1, 8000, 24000, AudioFormat.Wav, 3f)]
    [InlineData("vorbis", 2, 44100, 88200, AudioFormat.OggVorbis, 2f)]
    [InlineData("opus", 1, 16000, 48312, AudioFormat.OggOpus, 1f)] // 48 kHz granules, minus 312 pre-skip
    public void AudioClipReadsFormatChannelsAndLength(string kind, int channels, int frequency, long samples, AudioFormat format, float seconds)
    {
        var bytes = kind switch
        {
            "wav" => TestMedia.Wav(channels, frequency, (int)samples),
            "vorbis" => TestMedia.Ogg(false, channels, frequency, samples),
            _ => TestMedia.Ogg(true, channels, frequency, samples),
        };

        var clip = AudioClip.Decode(bytes, "c");

        Assert.NotNull(clip);
        Assert.Equal(format, clip.Format);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Fact]
    public void AudioClipRefusesOtherData()
    {
        // RIFF is a container shared by several formats, so the opening four letters alone must
        // not pass for a WAV.
        Assert.Null(AudioClip.Decode("RIFF....AVI LIST"u8.ToArray()));
        Assert.Null(AudioClip.Decode(TestMedia.Png(1, 1)));
    }
}
