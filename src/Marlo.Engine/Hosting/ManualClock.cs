namespace Marlo.Engine;

/// <summary>A clock that moves only when told to, so frame-by-frame tests run exactly and fast.</summary>
public sealed class ManualClock : IClock
{
    private long _ticks;

    public double Now => Interlocked.Read(ref _ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds) => Interlocked.Add(ref _ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
