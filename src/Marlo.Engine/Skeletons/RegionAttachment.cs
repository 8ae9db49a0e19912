namespace Marlo.Engine;

/// <summary>
/// A rectangle showing one atlas region, placed in its bone's space: centre (<see cref="X"/>, <see cref="Y"/>),
/// turned by <see cref="Rotation"/> degrees, <see cref="Width"/> × <see cref="Height"/> units.
/// <see cref="Atlas"/> indexes the skeleton's atlas names.
/// </summary>
public sealed record RegionAttachment(string Name, string Region, int Atlas, float X, float Y, float Rotation, float Width, float Height);
