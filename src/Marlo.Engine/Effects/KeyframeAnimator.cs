namespace Marlo.Engine;

/// <summary>
/// Plays named clips of fixed length on an object (the older, clip-by-name animation kind). Only timing
/// is kept here; what a clip moves belongs to the clip's data.
/// </summary>
public sealed class KeyframeAnimator : Component
{
    private readonly Dictionary<string, float> _clips = new(StringComparer.Ordinal);

    public string? CurrentClip { get; private set; }

    public float ClipTime { get; private set; }

    public bool Looping { get; set; }

    public bool IsPlaying => CurrentClip != null;

    public void AddClip(string name, float length) => _clips[name] = Math.Max(0f, length);

    public bool Play(string name)
    {
        if (!_clips.ContainsKey(name))
        {
            Log.Warning($"animation clip '{name}' not found on '{Name}'");
            return false;
        }
        CurrentClip = name;
        ClipTime = 0f;
        return true;
    }

    public void Stop() => CurrentClip = null;

    protected internal override void OnFrame()
    {
        if (CurrentClip == null)
        {
            return;
        }
        ClipTime += GameTime.DeltaTime;
        var length = _clips[CurrentClip];
        if (ClipTime < length)
        {
            return;
        }
        if (Looping && length > 0f)
        {
            ClipTime %= length;
        }
        else
        {
            CurrentClip = null;
        }
    }
}
