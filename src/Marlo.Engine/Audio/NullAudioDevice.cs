namespace Marlo.Engine;

/// <summary>A device that makes no sound; sources keep their own time against the game clock.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public static readonly NullAudioDevice Instance = new();

    public IAudioVoice Open(AudioClip clip) => new Voice();

    private sealed class Voice : IAudioVoice
    {
        public void Play(float fromSeconds)
        {
        }

        public void Pause()
        {
        }

        public void Stop()
        {
        }

        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void SetLoop(bool loop)
        {
        }

        public void Pump(float seconds)
        {
        }

        public void Dispose()
        {
        }
    }
}
