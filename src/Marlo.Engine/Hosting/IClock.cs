namespace Marlo.Engine;

/// <summary>Where the loop reads time from: the real clock in the player, a manual one in tests.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Now { get; }
}
