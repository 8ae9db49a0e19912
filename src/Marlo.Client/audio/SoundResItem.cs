using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>
/// One sound instance: a scene object under the sound root that gets an audio source once its clip has
/// arrived. What to do before that (play, volume, loop, pitch) is remembered and applied on arrival.
/// </summary>
public class SoundResItem
{
    public bool isDontDestroy;
    private bool m_freeInPool;
    private readonly string m_soundUrl;
    private readonly SceneObject m_gameObject;
    private AudioSource? m_audioSource;
    private GameSoundPool? m_soundPool;
    private bool m_hasInit;
    private bool m_hasDestroy;
    private float m_fltVolumeTemp = -1f;
    private bool m_playTemp;
    private bool m_loopTemp;
    private float m_fltPitchTemp = 1.0f;
    internal float m_fltInitTime;

    // Whether the item holds a use of its sound bundle: taken by each clip request, kept with the clip,
    // given back once when the item is destroyed or rests in the pool without a clip.
    private bool m_hasBundleUse;

    // Numbers the clip requests, so that only the latest one is answered.
    private int m_intClipRequest;

    public SoundResItem(string soundUrl, SceneObject? parent)
    {
        m_soundUrl = soundUrl;
        m_gameObject = new SceneObject(soundUrl);
        if (parent != null)
        {
            m_gameObject.Transform.SetParent(parent.Transform, false);
        }
    }

    public string soundUrl => m_soundUrl;
    public SceneObject gameObject => m_gameObject;
    public AudioSource? audioSource => m_audioSource;
    public GameSoundPool? soundPool { get => m_soundPool; internal set => m_soundPool = value; }
    public bool freeInPool { get => m_freeInPool; internal set => m_freeInPool = value; }
    public bool hasLoadAudio => m_hasInit;
    public bool hasDestroy { get => m_hasDestroy; internal set => m_hasDestroy = value; }

    public void PlaySound(float fltVolume, bool bLoop, float fltPitch)
    {
        if (m_audioSource == null)
        {
            m_fltVolumeTemp = fltVolume;
            m_loopTemp = bLoop;
            m_fltPitchTemp = fltPitch;
            m_playTemp = true;
            return;
        }
        m_gameObject.SetActive(true);
        m_audioSource.Volume = fltVolume;
        m_audioSource.Loop = bLoop;
        m_audioSource.Pitch = fltPitch;
        m_audioSource.Play();
    }

    public void StopSound()
    {
        if (m_audioSource == null)
        {
            m_playTemp = false;
            return;
        }
        m_audioSource.Stop();
        m_gameObject.SetActive(false);
    }

    public void SetVolume(float fltVolume)
    {
        if (m_audioSource == null)
        {
            m_fltVolumeTemp = fltVolume;
            return;
        }
        m_audioSource.Volume = fltVolume;
    }

    /// <summary>
    /// With a source, whether it plays. Without one: false once the clip came, else true for the first
    /// second after the item was handed out, so an effect whose clip never arrives is swept.
    /// </summary>
    public bool IsPlaying()
    {
        if (m_audioSource != null)
        {
            return m_audioSource.IsPlaying;
        }
        if (m_hasInit)
        {
            return false;
        }
        return GameTime.Time - m_fltInitTime < 1.0f;
    }

    public void Pause()
    {
        if (m_audioSource == null)
        {
            m_playTemp = false;
            return;
        }
        m_audioSource.Pause();
    }

    public void Resume()
    {
        if (m_audioSource == null)
        {
            m_playTemp = true;
            return;
        }
        m_audioSource.UnPause();
    }

    /// <summary>Returns the item to its pool or destroys it; either way it is marked destroyed afterwards.</summary>
    public void Free(bool isForce)
    {
        if (m_hasInit || isForce)
        {
            if (isDontDestroy)
            {
                // Resting without a clip it needs none of its bundle; a reuse asks for the clip again.
                if (!m_hasInit)
                {
                    ReleaseBundleUse();
                }
                m_soundPool?.FreeSound(this);
            }
            else
            {
                m_hasInit = false;
                m_soundPool?.DestroySound(this);
            }
        }
        m_hasDestroy = true;
    }

    public void SetAudioClip(AudioClip clip)
    {
        m_hasInit = true;
        m_audioSource = m_gameObject.GetOrAddComponent<AudioSource>();
        m_audioSource.Clip = clip;
        if (m_playTemp)
        {
            PlaySound(m_fltVolumeTemp, m_loopTemp, m_fltPitchTemp);
        }
    }

    public float GetSoundLen() => m_audioSource?.Clip?.Length ?? 0f;

    /// <summary>The bundle path of this sound's clip.</summary>
    internal string assetPath => "Sound/" + m_soundUrl;

    internal void ResetForReuse(float now)
    {
        m_freeInPool = false;
        m_fltInitTime = now;
        if (SceneObject.IsAlive(m_gameObject))
        {
            m_gameObject.SetActive(true);
        }
    }

    internal void DestroyObject() => SceneObject.Destroy(m_gameObject);

    /// <summary>Counts the use a new clip request takes; gives the request's number.</summary>
    internal int TakeBundleUse()
    {
        m_hasBundleUse = true;
        return ++m_intClipRequest;
    }

    internal bool IsLatestClipRequest(int intRequest) => intRequest == m_intClipRequest;

    /// <summary>Gives back the item's use of its sound bundle, once.</summary>
    internal void ReleaseBundleUse()
    {
        if (!m_hasBundleUse)
        {
            return;
        }
        m_hasBundleUse = false;
        ResourceManager.Instance.Unload(assetPath, true, false);
    }

    internal void ForgetClip() => m_hasInit = false;

    internal static string LocationText(string path)
    {
        var lower = path.ToLowerInvariant();
        return $" Exists:{(File.Exists(ResourcePath.GetDecompressFilePath(lower)) ? "True" : "False")}, location:{ResourceManager.Instance.GetResLocation(lower)}";
    }
}
