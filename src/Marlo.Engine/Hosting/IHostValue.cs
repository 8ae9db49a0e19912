namespace Marlo.Engine;

/// <summary>
/// A holder a <see cref="HostSlot{T}"/> keeps in a host's bag, so that writing a value (a flag or a count
/// set every frame) changes the holder, not the bag, and allocates nothing.
/// </summary>
public interface IHostValue
{
    /// <summary>The value held now (disposed with the host when it is disposable).</summary>
    object? Current { get; }

    /// <summary>A holder of the same value for a new world.</summary>
    IHostValue Copy();
}
