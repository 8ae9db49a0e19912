namespace Marlo.Resource;

/// <summary>Receives the requested asset (or null) and the caller's own parameters.</summary>
public delegate void ResourceCallback(object? obj, object? parms);
