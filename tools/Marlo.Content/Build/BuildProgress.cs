namespace Marlo.Content;

/// <summary>A step of the build and how far it is.</summary>
public readonly record struct BuildProgress(string Stage, int Done, int Total);
