namespace Marlo.Content;

/// <summary>Bad content input (manifest, source files, version, keys): the build stops before it writes anything.</summary>
public sealed class ContentError : Exception
{
    public ContentError(string message)
        : base(message)
    {
    }
}
