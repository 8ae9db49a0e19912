namespace Marlo.Engine;

/// <summary>Waits until the predicate is true; it is polled once per frame on the main thread.</summary>
public sealed class WaitUntil : WaitCondition
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate) => _predicate = predicate;

    public override bool keepWaiting => !_predicate();
}
