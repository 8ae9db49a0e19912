namespace Marlo.Engine;

/// <summary>Skeleton data that cannot be used; the message names the place in the data and what is wrong.</summary>
public sealed class SkeletonFormatException : FormatException
{
    public SkeletonFormatException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
