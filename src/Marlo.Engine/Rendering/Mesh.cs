using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// Triangles in the owner's local space: positions, texture coordinates, optional per-vertex colours (white
/// when absent) and triangle indices, three per triangle. Texture coordinates run from the image's top-left
/// corner (0, 0) to its bottom-right corner (1, 1), as atlas places are measured. Arrays are kept and only grow, so geometry rebuilt
/// every frame (particles, skeletons) allocates nothing once it has reached its size.
/// <para>
/// How a backend reads it: <see cref="Vertices"/>, <see cref="Uv"/>, <see cref="Colors"/> and
/// <see cref="Triangles"/> are spans over the kept arrays (no copy). Each of <see cref="SubMeshCount"/> runs
/// of indices is drawn with the renderer's material of the same index (the last material when there are
/// fewer). <see cref="Version"/> changes whenever the contents change, so an uploaded copy can be reused
/// while it stays the same.
/// </para>
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();
    private SubMesh[] _subMeshes = new SubMesh[1];
    private int _subMeshCount;
    private bool _hasColors;

    public Mesh(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public bool HasColors => _hasColors;

    /// <summary>Changes with every edit of the contents.</summary>
    public int Version { get; private set; }

    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uv => _uv.AsSpan(0, VertexCount);

    /// <summary>Per-vertex colours, empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => _hasColors ? _colors.AsSpan(0, VertexCount) : ReadOnlySpan<Color>.Empty;

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, IndexCount);

    /// <summary>At least one: without explicit runs the whole index list is one run.</summary>
    public int SubMeshCount => Math.Max(1, _subMeshCount);

    public SubMesh GetSubMesh(int index) =>
        _subMeshCount == 0 && index == 0 ? new SubMesh(0, IndexCount) : _subMeshes[index];

    /// <summary>Replaces the whole mesh; <paramref name="colors"/> may be empty (white) or one per vertex.</summary>
    public void Set(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector2> uv, ReadOnlySpan<Color> colors, ReadOnlySpan<int> triangles)
    {
        if (uv.Length != vertices.Length || (colors.Length != 0 && colors.Length != vertices.Length))
        {
            throw new ArgumentException("every vertex needs one texture coordinate (and one colour when colours are given)");
        }
        Validate(triangles, vertices.Length);
        Resize(vertices.Length, triangles.Length, colors.Length != 0);
        vertices.CopyTo(_vertices);
        uv.CopyTo(_uv);
        colors.CopyTo(_colors);
        triangles.CopyTo(_triangles);
        Changed();
    }

    /// <summary>
    /// Sizes the mesh for writing in place through the Edit spans, keeping the arrays when they are large
    /// enough; clears the sub-mesh runs. Call <see cref="Changed"/> once written.
    /// </summary>
    public void Resize(int vertexCount, int indexCount, bool withColors)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(vertexCount);
        ArgumentOutOfRangeException.ThrowIfNegative(indexCount);
        Grow(ref _vertices, vertexCount);
        Grow(ref _uv, vertexCount);
        if (withColors)
        {
            Grow(ref _colors, vertexCount);
        }
        Grow(ref _triangles, indexCount);
        VertexCount = vertexCount;
        IndexCount = indexCount;
        _hasColors = withColors;
        _subMeshCount = 0;
    }

    public Span<Vector3> EditVertices => _vertices.AsSpan(0, VertexCount);

    public Span<Vector2> EditUv => _uv.AsSpan(0, VertexCount);

    public Span<Color> EditColors => _hasColors ? _colors.AsSpan(0, VertexCount) : Span<Color>.Empty;

    public Span<int> EditTriangles => _triangles.AsSpan(0, IndexCount);

    /// <summary>Adds a run of indices drawn with the next material; runs follow one another.</summary>
    public void AddSubMesh(int indexStart, int indexCount)
    {
        if (indexStart < 0 || indexCount < 0 || indexStart + indexCount > IndexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(indexCount), "the run lies outside the index list");
        }
        if (_subMeshCount == _subMeshes.Length)
        {
            Array.Resize(ref _subMeshes, _subMeshes.Length * 2);
        }
        _subMeshes[_subMeshCount++] = new SubMesh(indexStart, indexCount);
    }

    /// <summary>Marks the contents as edited.</summary>
    public void Changed() => Version++;

    /// <summary>
    /// Writes the two triangles (0, 1, 2 and 0, 2, 3) of quad number <paramref name="quad"/>, whose corners are
    /// the four vertices from <paramref name="firstVertex"/> in order around the quad.
    /// </summary>
    public static void WriteQuadTriangles(Span<int> triangles, int quad, int firstVertex)
    {
        var j = quad * 6;
        triangles[j] = firstVertex;
        triangles[j + 1] = firstVertex + 1;
        triangles[j + 2] = firstVertex + 2;
        triangles[j + 3] = firstVertex;
        triangles[j + 4] = firstVertex + 2;
        triangles[j + 5] = firstVertex + 3;
    }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        _subMeshCount = 0;
        _hasColors = false;
        Changed();
    }

    private static void Validate(ReadOnlySpan<int> triangles, int vertexCount)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("triangle indices come in threes");
        }
        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertexCount)
            {
                throw new ArgumentException($"triangle index {i} is outside the {vertexCount} vertices");
            }
        }
    }

    private static void Grow<T>(ref T[] array, int count)
    {
        if (array.Length < count)
        {
            Array.Resize(ref array, Math.Max(count, array.Length * 2));
        }
    }
}
