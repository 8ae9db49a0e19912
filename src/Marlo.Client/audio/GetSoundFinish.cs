namespace Marlo.Core;

/// <summary>Called when a pooled sound item can play.</summary>
public delegate void GetSoundFinish(SoundResItem soundItem, bool isLoop);
