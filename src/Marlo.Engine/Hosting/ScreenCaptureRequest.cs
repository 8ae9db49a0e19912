namespace Marlo.Engine;

/// <summary>A picture of the screen asked for at a file path; <see cref="Done"/> learns whether it was saved.</summary>
public readonly record struct ScreenCaptureRequest(string Path, Action<bool>? Done);
