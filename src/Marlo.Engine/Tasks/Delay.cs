namespace Marlo.Engine;

/// <summary>Yielded by a frame task to wait this many seconds of game time (scaled by the time scale).</summary>
public sealed class Delay
{
    public Delay(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
