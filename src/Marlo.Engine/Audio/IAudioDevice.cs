namespace Marlo.Engine;

/// <summary>
/// Where audio sources play. The window backend supplies a real device; without one the null device keeps
/// time only, so playing, lengths and ends behave the same headless.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Starts a voice for the clip; the handle is what the other calls take.</summary>
    IAudioVoice Open(AudioClip clip);
}

/// <summary>One playing instance of a clip on a device.</summary>
public interface IAudioVoice : IDisposable
{
    void Play(float fromSeconds);
    void Pause();
    void Stop();
    void SetVolume(float volume);
    void SetPitch(float pitch);
    void SetLoop(bool loop);

    /// <summary>Called once per frame with real seconds elapsed, for devices that stream.</summary>
    void Pump(float seconds);
}
