using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// The sound card through the window backend. When no device opens (no card, a container) every voice is
/// silent, as on the null device, and sources keep their own time.
/// </summary>
public sealed class DesktopAudio : IAudioDevice, IDisposable
{
    private DesktopAudio(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static DesktopAudio Open()
    {
        if (!MayHaveSoundCard())
        {
            // Opening would only fill the console with the sound library's complaints.
            Log.Info("audio: no sound card; playing silently");
            return new DesktopAudio(false);
        }
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready)
        {
            Log.Warning("audio: no sound device; playing silently");
        }
        return new DesktopAudio(ready);
    }

    /// <summary>False where Linux lists no sound card (or has no sound support at all, as in many containers).</summary>
    private static bool MayHaveSoundCard()
    {
        const string cards = "/proc/asound/cards";
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        try
        {
            return File.Exists(cards) && !File.ReadAllText(cards).Contains("no soundcards", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return true;
        }
    }

    public IAudioVoice Open(AudioClip clip)
    {
        if (!IsReady)
        {
            return NullAudioDevice.Instance.Open(clip);
        }
        var wave = Raylib.LoadWaveFromMemory(clip.Format is AudioFormat.OggVorbis or AudioFormat.OggOpus ? ".ogg" : ".wav", clip.EncodedBytes);
        if (wave.SampleCount == 0)
        {
            Log.Error("audio: cannot decode clip " + clip.Name);
            return NullAudioDevice.Instance.Open(clip);
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        return new Voice(sound);
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly Sound _sound;
        private bool _loop;
        private bool _playing;

        public Voice(Sound sound) => _sound = sound;

        // Whole sounds cannot start mid-way; a resume after a pause continues where the sound paused.
        public void Play(float fromSeconds)
        {
            if (_playing && fromSeconds > 0)
            {
                Raylib.ResumeSound(_sound);
            }
            else
            {
                Raylib.PlaySound(_sound);
            }
            _playing = true;
        }

        public void Pause() => Raylib.PauseSound(_sound);

        public void Stop()
        {
            _playing = false;
            Raylib.StopSound(_sound);
        }

        public void SetVolume(float volume) => Raylib.SetSoundVolume(_sound, volume);

        public void SetPitch(float pitch) => Raylib.SetSoundPitch(_sound, pitch);

        public void SetLoop(bool loop) => _loop = loop;

        public void Pump(float seconds)
        {
            if (_loop && _playing && !Raylib.IsSoundPlaying(_sound))
            {
                Raylib.PlaySound(_sound);
            }
        }

        public void Dispose()
        {
            Raylib.StopSound(_sound);
            Raylib.UnloadSound(_sound);
        }
    }
}
