/*
 * Steps a headless host in frames of 0.1 s and checks when an AudioSource counts as playing. The
 * clip has no audio bytes, so play time follows from its stated length, the pitch and the frames
 * run.
 */
using Marlo.Engine;

namespace Marlo.Engine.Tests.Core;

public class AudioSourceTests
{
    /// <summary>
    /// 500 samples at 1000 Hz make the half second.
    /// </summary>
    private static AudioClip HalfSecond() => new("beep", Array.Empty<byte>(), AudioFormat.Wav, 1, 1000, 500);

    [Theory]
    // pitch, loop, frames of 0.1 s, still playing
    [InlineData(1f, false, 4, true)]
    [InlineData(1f, false, 6, false)]
    [InlineData(2f, false, 3, false)]
    [InlineData(1f, true, 12, true)]
    public void PlayingFollowsClipLengthPitchAndLoop(float pitch, bool loop, int frames, bool playing)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.1f });
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = HalfSecond();
        source.Pitch = pitch;
        source.Loop = loop;
        host.Step();
        source.Play();
        // At pitch 2, three frames cover 0.3 * 2 = 0.6 s of a 0.5 s clip, so it has ended.
        host.RunFrames(frames);
        Assert.Equal(playing, source.IsPlaying);
    }

    [Fact]
    public void PauseKeepsThePositionAndDeactivationSilences()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { FrameSeconds = 0.1f });
        var obj = new SceneObject("s");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = HalfSecond();
        host.Step();
        source.Play();
        host.RunFrames(2);
        source.Pause();
        // Ten frames last 1 s, twice the clip, so a position that still moved would show.
        host.RunFrames(10);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
        source.UnPause();
        host.RunFrames(2);
        Assert.True(source.IsPlaying);
        // Only 0.4 s have played by now, so the silence comes from the deactivation, not the
        // clip's end.
        obj.SetActive(false);
        Assert.False(source.IsPlaying);
    }
}
