namespace Marlo.Engine;

/// <summary>Yielded by a frame task to wait this many seconds of real time, whatever the time scale.</summary>
public sealed class RealDelay
{
    public RealDelay(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
