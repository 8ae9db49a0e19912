namespace Marlo.Engine;

/// <summary>Yielded by a frame task to resume after this frame has been drawn.</summary>
public sealed class EndOfFrame
{
    public static readonly EndOfFrame Instance = new();

    private EndOfFrame()
    {
    }
}
