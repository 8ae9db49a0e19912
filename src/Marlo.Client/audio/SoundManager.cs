/*
 * Plays sounds by name through items taken from GameSoundPool, listing those in use separately for
 * effects and music. An effect is told to play at once and stays listed until Update finds it
 * silent, so Update must keep running or finished effects go on counting towards their limit.
 * Music may wait for its clip: PlayMusic lists the item, and OnMusicReady starts it and retires
 * older pieces. An item given up is stopped, then freed, which pools it, destroys it or, while its
 * clip loads, marks it for that.
 */
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Effects and music by name. Names starting with "Effect" are effects, which may overlap up to a limit
/// per name; everything else is music, one piece at a time.
/// </summary>
public class SoundManager
{
    private const string EffectPrefix = "Effect";
    private const string MusicPrefix = "Bgm";

    private static readonly HostSlot<SoundManager?> s_instanceSlot = new();
    private static SoundManager? s_instance { get => s_instanceSlot.Value; set => s_instanceSlot.Value = value; }

    private readonly SoundSerialConfig m_soundConfig = new();
    public readonly List<SoundResItem> listSound = new();
    public readonly List<SoundResItem> listMusic = new();
    private float oldSoundVolume = 1.0f;
    private float oldMusicVolume = 1.0f;
    /// <summary>
    /// Tells whether the piece PlayMusic is handling is in listMusic yet, so that it is added once
    /// whether the clip comes during GetSound or later.
    /// </summary>
    private bool m_hasMusicAdd;

    public static SoundManager Instance => s_instance ??= new SoundManager();

    public float fltSoundVolume
    {
        get => m_soundConfig.m_soundVolume;
        set
        {
            m_soundConfig.m_soundVolume = value;
            // Items still waiting for their clip remember the volume and start with it.
            foreach (var item in listSound)
            {
                item.SetVolume(value);
            }
        }
    }

    public float fltMusicVolume
    {
        get => m_soundConfig.m_musicVolume;
        set
        {
            m_soundConfig.m_musicVolume = value;
            foreach (var item in listMusic)
            {
                item.SetVolume(value);
            }
        }
    }

    /// <summary>Frees the effects that stopped playing; the arguments are part of the per-frame call and unused.</summary>
    public void Update(float curTime, float tick)
    {
        // Runs backwards because RemoveAt shifts only entries already visited.
        for (var i = listSound.Count - 1; i >= 0; i--)
        {
            var item = listSound[i];
            // An item without a clip counts as playing for its first second; after that it is
            // swept here, and a clip that comes later frees it instead of playing.
            if (!item.IsPlaying())
            {
                item.StopSound();
                item.Free(false);
                listSound.RemoveAt(i);
            }
        }
    }

    public void PlaySound(string? strSoundName, bool isLoop, int intLimit, bool isDontDestroy)
    {
        if (string.IsNullOrEmpty(strSoundName))
        {
            return;
        }
        if (IsEffect(strSoundName))
        {
            // The switch is read only here, so effects already playing go on.
            if (m_soundConfig.bCloseEffect)
            {
                return;
            }
            var count = 0;
            foreach (var item in listSound)
            {
                count += item.soundUrl == strSoundName ? 1 : 0;
            }
            // With a limit of 3, a fourth copy is dropped while three are listed, loading ones
            // included; a limit of 0 drops every request.
            if (count >= intLimit)
            {
                return;
            }
            var effect = GameSoundPool.Instance.GetSound(strSoundName, null, isLoop, isDontDestroy);
            // No callback is needed: without a clip the item stores these settings and applies
            // them when the clip arrives.
            effect.PlaySound(fltSoundVolume, isLoop, 1.0f);
            listSound.Add(effect);
            return;
        }
        if (!m_soundConfig.bCloseBgm)
        {
            PlayMusic(strSoundName, isLoop, isDontDestroy);
        }
    }

    public void StopSound(string? strSoundName)
    {
        if (string.IsNullOrEmpty(strSoundName))
        {
            return;
        }
        // Compares the whole first path segment: "Effect/hit" searches the effects, "Bgm/town" the
        // music, and a name with another first segment stops nothing.
        var first = strSoundName.Split('/')[0];
        if (first == EffectPrefix)
        {
            StopInList(listSound, strSoundName);
        }
        else if (first == MusicPrefix)
        {
            StopInList(listMusic, strSoundName);
        }
    }

    public void PauseSound(string? strSoundName)
    {
        var item = Newest(strSoundName);
        if (item != null && item.IsPlaying())
        {
            // For an effect whose clip is still loading, this cancels the pending start.
            item.Pause();
        }
    }

    public void ResumeSound(string? strSoundName)
    {
        var item = Newest(strSoundName);
        if (item != null && !item.IsPlaying())
        {
            item.Resume();
        }
    }

    public bool IsActiving(string? strSoundName) => Newest(strSoundName)?.IsPlaying() ?? false;

    public void ClearSound(string? strSoundName)
    {
        if (string.IsNullOrEmpty(strSoundName))
        {
            return;
        }
        // Stopping first returns reusable items to the pool, so that ClearPool destroys them with
        // the rest.
        StopInList(IsEffect(strSoundName) ? listSound : listMusic, strSoundName);
        GameSoundPool.Instance.ClearPool(strSoundName);
    }

    public void ClearEffect(string? strSoundName)
    {
        if (string.IsNullOrEmpty(strSoundName))
        {
            return;
        }
        StopInList(listSound, strSoundName);
        GameSoundPool.Instance.ClearPool(strSoundName);
    }

    public void StopMusic(string? strSoundName)
    {
        if (!string.IsNullOrEmpty(strSoundName))
        {
            StopInList(listMusic, strSoundName);
        }
    }

    public void StopAllSound()
    {
        StopAllEffect();
        StopAllMusic();
    }

    public void StopAllEffect() => StopAll(listSound);

    public void StopAllMusic() => StopAll(listMusic);

    public void EnableSound(bool enable)
    {
        if (!enable)
        {
            oldSoundVolume = fltSoundVolume;
            oldMusicVolume = fltMusicVolume;
            fltSoundVolume = 0f;
            fltMusicVolume = 0f;
            return;
        }
        fltSoundVolume = oldSoundVolume;
        fltMusicVolume = oldMusicVolume;
    }

    public void ClearSoundAndMusic(int intId)
    {
        // Stopping comes first because it marks items still loading as destroyed, and ClearAllPool
        // destroys the objects of only those waiting items that carry the mark.
        StopAllEffect();
        StopAllMusic();
        GameSoundPool.Instance.ClearAllPool(intId);
    }

    private static bool IsEffect(string name) => name.StartsWith(EffectPrefix, StringComparison.Ordinal);

    private SoundResItem? Newest(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }
        var list = IsEffect(name) ? listSound : listMusic;
        // New items are appended, so the search from the end meets the latest one first.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].soundUrl == name)
            {
                return list[i];
            }
        }
        return null;
    }

    private void PlayMusic(string name, bool isLoop, bool isDontDestroy)
    {
        m_hasMusicAdd = false;
        for (var i = 0; i < listMusic.Count; i++)
        {
            if (listMusic[i].soundUrl == name)
            {
                var existing = listMusic[i];
                // Taken out so that OnMusicReady appends it again as the newest; otherwise its
                // trimming could retire this piece.
                listMusic.RemoveAt(i);
                OnMusicReady(existing, isLoop);
                return;
            }
        }
        var item = GameSoundPool.Instance.GetSound(name, OnMusicReady, isLoop, isDontDestroy);
        // Still false when the clip is on its way. The item is listed now, so it can be stopped
        // while loading, and the previous piece plays on until the clip arrives.
        if (!m_hasMusicAdd)
        {
            listMusic.Add(item);
            m_hasMusicAdd = true;
        }
    }

    private void OnMusicReady(SoundResItem item, bool isLoop)
    {
        if (!item.IsPlaying())
        {
            // Reads the volume on arrival, so a change made during loading counts.
            item.PlaySound(fltMusicVolume, isLoop, 1.0f);
        }
        if (!m_hasMusicAdd)
        {
            m_hasMusicAdd = true;
            listMusic.Add(item);
        }
        // The latest request wins: if the list is A, B, C and B's clip arrives first, A and B are
        // both freed and C remains, still loading.
        while (listMusic.Count > 1)
        {
            var oldest = listMusic[0];
            listMusic.RemoveAt(0);
            oldest.StopSound();
            oldest.Free(false);
        }
    }

    private static void StopInList(List<SoundResItem> list, string name)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].soundUrl == name)
            {
                list[i].StopSound();
                // Without a clip this only marks the item; the pool completes the release when the
                // load answers.
                list[i].Free(false);
                list.RemoveAt(i);
            }
        }
    }

    private static void StopAll(List<SoundResItem> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            list[i].StopSound();
            list[i].Free(false);
        }
        list.Clear();
    }
}
