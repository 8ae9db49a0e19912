namespace Marlo.Engine.Desktop;

/// <summary>A built-in fragment program and whether it adds its colour to what is below.</summary>
internal sealed record BuiltinProgram(string Source, bool Additive);
