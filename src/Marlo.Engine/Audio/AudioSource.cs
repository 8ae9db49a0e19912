namespace Marlo.Engine;

/// <summary>
/// Plays a clip on the world's audio device. The source keeps the play position itself (pitch-scaled
/// unscaled time), so "is it still playing" does not depend on what the device reports.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }
            Stop();
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(_volume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            _voice?.SetPitch(value);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice?.SetLoop(value);
        }
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    public void Play()
    {
        if (_clip == null)
        {
            return;
        }
        _voice ??= World.Audio.Open(_clip);
        _voice.SetVolume(_volume);
        _voice.SetPitch(_pitch);
        _voice.SetLoop(_loop);
        Time = 0f;
        _paused = false;
        IsPlaying = true;
        _voice.Play(0f);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        _paused = true;
        _voice?.Pause();
    }

    /// <summary>Continues a paused clip from where it stopped; a stopped clip plays from the start.</summary>
    public void UnPause()
    {
        if (!_paused || _voice == null)
        {
            Play();
            return;
        }
        _paused = false;
        IsPlaying = true;
        _voice.Play(Time);
    }

    public void Stop()
    {
        IsPlaying = false;
        _paused = false;
        Time = 0f;
        _voice?.Stop();
    }

    protected internal override void OnFrame()
    {
        if (!IsPlaying || _clip == null)
        {
            return;
        }
        var step = GameTime.UnscaledDeltaTime * Math.Abs(_pitch);
        _voice?.Pump(step);
        Time += step;
        var length = _clip.Length;
        if (Time < length)
        {
            return;
        }
        if (_loop && length > 0f)
        {
            Time %= length;
        }
        else
        {
            IsPlaying = false;
            Time = 0f;
        }
    }

    protected internal override void OnDisabled()
    {
        // A source on a deactivated object goes silent, as a device mixer would drop it.
        if (IsPlaying)
        {
            IsPlaying = false;
            _voice?.Stop();
        }
    }

    protected internal override void OnDestroyed()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
