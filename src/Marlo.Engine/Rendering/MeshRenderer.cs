namespace Marlo.Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    public override Mesh? GetDrawMesh()
    {
        if (_filter == null || _filter.IsDestroyed)
        {
            _filter = GetComponent<MeshFilter>();
        }
        return _filter?.Mesh;
    }
}
