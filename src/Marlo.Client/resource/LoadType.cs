namespace Marlo.Resource;

/// <summary>Where a load reads from: the <c>type</c> argument of the load operations.</summary>
public static class LoadType
{
    /// <summary>Decided by the update controller's installed list.</summary>
    public const int Default = -1;

    /// <summary>The package folder.</summary>
    public const int Stream = 0;

    /// <summary>The data folder.</summary>
    public const int Cache = 1;

    /// <summary>No path.</summary>
    public const int Other = 100;
}
