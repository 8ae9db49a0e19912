using System.Numerics;
using Marlo.Engine;

/// <summary>
/// A filled polygon (a radar chart, say): corners given as unit-scale points or as weights spread evenly
/// round a circle, scaled by <see cref="radius"/> and fanned from their centroid. Polygons that do not ask
/// for a material of their own share <see cref="CommonMaterial"/>, so a colour set on it shows on all of them.
/// </summary>
public class PolygonalMesh : Component
{
    public const string ShaderName = "Custom/UI/rk_ui_front_additive";

    public static Material? CommonMaterial;

    public float radius = 100f;
    public List<Vector3>? vertexs;
    public Material? mat;
    public Texture? mainTex;

    private MeshRenderer? m_meshRenderer;
    private MeshFilter? m_meshFilter;

    public MeshRenderer? meshRenderer => m_meshRenderer;

    public MeshFilter? meshFilter => m_meshFilter;

    public void InitData(float radius, Color color, bool singleMaterial)
    {
        this.radius = radius;
        mat = singleMaterial ? NewMaterial() : Common();
        mat.SetColor(ShaderProperties.Color, color);
        if (mainTex != null)
        {
            mat.SetTexture(ShaderProperties.MainTex, mainTex);
        }
        FetchParts();
        m_meshRenderer!.SharedMaterial = mat;
    }

    /// <summary>Corner i at weight wᵢ along the angle 90° − 360°/n × i: the first straight up, then clockwise.</summary>
    public void SetData(float[] weightArray)
    {
        var n = weightArray.Length;
        var corners = new List<Vector3>(n);
        for (var i = 0; i < n; i++)
        {
            var theta = (90.0 - 360.0 / n * i) * Math.PI / 180.0;
            corners.Add(new Vector3((float)(weightArray[i] * Math.Cos(theta)), (float)(weightArray[i] * Math.Sin(theta)), 0f));
        }
        vertexs = corners;
        CreatePolygon();
    }

    public void SetData(List<Vector3> v3List)
    {
        vertexs = v3List;
        CreatePolygon();
    }

    public void CreatePolygon()
    {
        var corners = vertexs;
        if (corners == null || corners.Count < 3)
        {
            return;
        }
        FetchParts();
        var n = corners.Count;
        var vertices = new Vector3[n + 1];
        var uv = new Vector2[n + 1];
        var centre = Vector3.Zero;
        for (var i = 0; i < n; i++)
        {
            vertices[i] = corners[i] * radius;
            uv[i] = i % 2 == 0 ? new Vector2(1f, 0f) : new Vector2(0f, 1f);
            centre += corners[i];
        }
        vertices[n] = centre / n * radius;
        uv[n] = Vector2.Zero;
        var triangles = new int[n * 3];
        for (var k = 0; k < n; k++)
        {
            triangles[k * 3] = n;
            triangles[k * 3 + 1] = k;
            triangles[k * 3 + 2] = (k + 1) % n;
        }
        var mesh = new Mesh("polygon");
        mesh.Set(vertices, uv, ReadOnlySpan<Color>.Empty, triangles);
        m_meshFilter!.Mesh = mesh;
    }

    public void UseExample()
    {
        InitData(200f, new Color(0.8f, 0.3f, 0.1f, 0.5f), false);
        SetData(new[] { 0.6f, 0.1f, 0.3f, 1.0f, 0.9f, 0.2f });
    }

    protected override void OnCreate()
    {
        Common();
        FetchParts();
        vertexs = new List<Vector3>();
    }

    // Also on first use: a script may configure a polygon on an object that is not active yet.
    private void FetchParts()
    {
        m_meshRenderer ??= SceneObject.GetOrAddComponent<MeshRenderer>();
        m_meshFilter ??= SceneObject.GetOrAddComponent<MeshFilter>();
    }

    protected override void OnDestroyed()
    {
        vertexs = null;
        mat = null;
    }

    private static Material Common()
    {
        if (CommonMaterial == null || CommonMaterial.IsDestroyed)
        {
            CommonMaterial = NewMaterial();
        }
        return CommonMaterial;
    }

    private static Material NewMaterial()
    {
        var material = Shader.Find(ShaderName) is { } shader ? new Material(shader) : new Material(ShaderName);
        material.Name = "polygon";
        material.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
        return material;
    }
}
