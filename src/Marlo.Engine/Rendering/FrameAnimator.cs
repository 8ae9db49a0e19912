namespace Marlo.Engine;

/// <summary>Plays named animation states; the game reads and sets the state and its speed.</summary>
public sealed class FrameAnimator : Component
{
    public string State { get; private set; } = string.Empty;

    public float Speed { get; set; } = 1f;

    public float StateTime { get; private set; }

    public void Play(string state)
    {
        State = state;
        StateTime = 0;
    }

    protected internal override void OnFrame() => StateTime += GameTime.DeltaTime * Speed;
}
