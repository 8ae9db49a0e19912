using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>Makes sound items, keeps freed ones that asked for reuse, and destroys the others.</summary>
public class GameSoundPool : Singleton<GameSoundPool>
{
    private readonly Dictionary<string, List<SoundResItem>> m_pooledObjects = new(StringComparer.Ordinal);

    public readonly Dictionary<int, List<string>> dicLiveAcross = new();

    // Items whose clip is on its way. A full unload drops their requests unanswered, so the clear that
    // precedes it must be able to reach the ones already freed.
    private readonly HashSet<SoundResItem> m_setAwaiting = new(ReferenceEqualityComparer.Instance);

    public SoundResItem GetSound(string soundUrl, GetSoundFinish? callBack, bool isLoop, bool isDontDestroy)
    {
        if (!m_pooledObjects.TryGetValue(soundUrl, out var free))
        {
            free = new List<SoundResItem>();
            m_pooledObjects[soundUrl] = free;
        }
        SoundResItem item;
        if (free.Count == 0)
        {
            item = new SoundResItem(soundUrl, LayerManager.Instance.SoundRoot)
            {
                soundPool = this,
                isDontDestroy = isDontDestroy,
                freeInPool = false,
                m_fltInitTime = GameTime.Time,
            };
        }
        else
        {
            // A reused item is live again: its destroyed mark from the last free would otherwise drop the
            // clip it is about to load, and a pooled mark left on it would keep the next free from pooling it.
            item = free[0];
            free.RemoveAt(0);
            item.hasDestroy = false;
            item.ResetForReuse(GameTime.Time);
        }
        if (item.hasLoadAudio)
        {
            callBack?.Invoke(item, isLoop);
            return item;
        }

        // A clip that arrives while Load is still running is freed only after Load returns.
        var inLoad = true;
        var freeAfterLoad = false;
        var request = item.TakeBundleUse();
        m_setAwaiting.Add(item);
        void OnClip(object? obj, object? parms)
        {
            // An answer to a request the item has moved past: its use was given back when it was pooled.
            if (!item.IsLatestClipRequest(request))
            {
                return;
            }
            m_setAwaiting.Remove(item);
            var clip = obj as AudioClip;
            if (!item.hasDestroy && clip != null)
            {
                item.SetAudioClip(clip);
                callBack?.Invoke(item, isLoop);
                return;
            }
            if (!item.hasDestroy)
            {
                Log.Error("Not Find Sound ===" + (parms?.ToString() ?? string.Empty) + SoundResItem.LocationText(item.assetPath));
                Log.Error(MissingSoundText(soundUrl, item.assetPath));
            }
            if (inLoad)
            {
                freeAfterLoad = true;
            }
            else
            {
                item.Free(true);
            }
        }
        ResourceManager.Instance.Load(item.assetPath, OnClip, null, true);
        inLoad = false;
        if (freeAfterLoad)
        {
            item.Free(true);
        }
        return item;
    }

    /// <summary>The line that names a sound no bundle answered, with the slip that most often causes it.</summary>
    internal static string MissingSoundText(string soundUrl, string assetPath)
    {
        var text = $"Sound \"{soundUrl}\" not found: no asset at the path {assetPath}";
        return soundUrl.StartsWith("Sound/", StringComparison.OrdinalIgnoreCase)
            ? text + " (a sound is named without the Sound/ prefix, which the host adds)"
            : text;
    }

    public void FreeSound(SoundResItem item)
    {
        if (item.freeInPool)
        {
            return;
        }
        item.StopSound();
        if (m_pooledObjects.TryGetValue(item.soundUrl, out var free))
        {
            free.Add(item);
            item.freeInPool = true;
            item.hasDestroy = false;
            item.m_fltInitTime = GameTime.Time;
            if (SceneObject.IsAlive(item.gameObject))
            {
                item.gameObject.SetActive(false);
            }
            return;
        }
        // The name's pool was cleared while the item was out (its clip came after the clear): nothing
        // would ever take it again, so it goes.
        item.ForgetClip();
        DestroySound(item);
    }

    public void DestroySound(SoundResItem item)
    {
        item.DestroyObject();
        item.ReleaseBundleUse();
    }

    public void ClearPool(string soundName)
    {
        if (!m_pooledObjects.TryGetValue(soundName, out var free))
        {
            return;
        }
        foreach (var item in free)
        {
            item.DestroyObject();
            item.ReleaseBundleUse();
        }
        m_pooledObjects.Remove(soundName);
    }

    public void ClearAllPool(int intId)
    {
        foreach (var free in m_pooledObjects.Values)
        {
            foreach (var item in free)
            {
                item.DestroyObject();
            }
        }
        m_pooledObjects.Clear();
        // Freed while their clip loads, they would wait for an answer that a full unload never gives. An
        // answer that does come still frees them, and so gives their bundle use back.
        foreach (var item in m_setAwaiting)
        {
            if (item.hasDestroy)
            {
                item.DestroyObject();
            }
        }
        m_setAwaiting.RemoveWhere(item => item.hasDestroy);
        if (dicLiveAcross.TryGetValue(intId, out var paths))
        {
            foreach (var path in paths)
            {
                ResourceManager.Instance.Cache(path);
            }
        }
    }
}
