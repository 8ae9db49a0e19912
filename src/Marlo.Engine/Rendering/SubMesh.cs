namespace Marlo.Engine;

/// <summary>A run of a mesh's triangle indices drawn with one material (the renderer's material of the same index).</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
