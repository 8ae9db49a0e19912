namespace Marlo.Content;

/// <summary>One listed file that a build adds, changes or removes; sizes are the listed (unpacked) sizes, null where there is no such side.</summary>
public sealed record FileChange(string Name, long? OldSize, long? NewSize);
