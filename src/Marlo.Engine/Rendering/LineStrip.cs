using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// A polyline through points in the object's local space, drawn as a band <see cref="Width"/> local units
/// wide in the local x-y plane, mitred at its bends (a very sharp bend is cut short at twice the width), in
/// <see cref="Color"/>. The band is rebuilt only when the points, width or colour differ from the last
/// frame's. Without materials of its own it gets a new one (the default shader, the white texture, queue
/// 3000) on creation; a material's texture runs along the line from u 0 to 1, across it from v 0 to 1.
/// </summary>
public sealed class LineStrip : Renderer
{
    private const float MiterLimit = 2f;

    [NotCopied]
    private readonly Mesh _mesh = new("line");
    [NotCopied]
    private Vector3[] _built = Array.Empty<Vector3>();
    [NotCopied]
    private Vector2[] _normals = Array.Empty<Vector2>();
    [NotCopied]
    private int _builtCount = -1;
    [NotCopied]
    private float _builtWidth;
    [NotCopied]
    private Color _builtColor;
    [NotCopied]
    private bool _drawable;

    public List<Vector3> Points { get; } = new();

    public float Width { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public override Mesh? GetDrawMesh()
    {
        if (!SameAsBuilt())
        {
            Remember();
            _drawable = Build();
        }
        return _drawable ? _mesh : null;
    }

    protected internal override void OnCreate()
    {
        if (MaterialCount == 0)
        {
            var material = new Material(BuiltinShaders.Find(BuiltinShaders.Default)!) { Name = "line", RenderQueue = 3000 };
            material.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
            SharedMaterial = material;
        }
    }

    private bool SameAsBuilt()
    {
        if (_builtCount != Points.Count || _builtWidth != Width || _builtColor != Color)
        {
            return false;
        }
        for (var i = 0; i < _builtCount; i++)
        {
            if (_built[i] != Points[i])
            {
                return false;
            }
        }
        return true;
    }

    private void Remember()
    {
        var n = Points.Count;
        if (_built.Length < n)
        {
            Array.Resize(ref _built, Math.Max(n, _built.Length * 2));
        }
        Points.CopyTo(_built);
        _builtCount = n;
        _builtWidth = Width;
        _builtColor = Color;
    }

    private bool Build()
    {
        var n = _builtCount;
        var half = _builtWidth * 0.5f;
        if (n < 2 || !(half > 0f))
        {
            return false;
        }
        // Each segment's left-hand normal; a segment of no length takes its neighbour's.
        if (_normals.Length < n - 1)
        {
            Array.Resize(ref _normals, Math.Max(n - 1, _normals.Length * 2));
        }
        var found = -1;
        for (var s = 0; s < n - 1; s++)
        {
            var d = new Vector2(_built[s + 1].X - _built[s].X, _built[s + 1].Y - _built[s].Y);
            var length = d.Length();
            _normals[s] = length > 1e-6f ? new Vector2(-d.Y, d.X) / length : Vector2.Zero;
            if (found < 0 && length > 1e-6f)
            {
                found = s;
            }
        }
        if (found < 0)
        {
            return false;
        }
        for (var s = 0; s < n - 1; s++)
        {
            if (_normals[s] == Vector2.Zero)
            {
                _normals[s] = s == 0 ? _normals[found] : _normals[s - 1];
            }
        }
        var total = 0f;
        for (var s = 0; s < n - 1; s++)
        {
            total += Vector3.Distance(_built[s], _built[s + 1]);
        }
        _mesh.Resize(n * 2, (n - 1) * 6, true);
        var v = _mesh.EditVertices;
        var uv = _mesh.EditUv;
        var c = _mesh.EditColors;
        var t = _mesh.EditTriangles;
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
            {
                along += Vector3.Distance(_built[i - 1], _built[i]);
            }
            var offset = Offset(i, n, half);
            var p = _built[i];
            v[i * 2] = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
            v[i * 2 + 1] = new Vector3(p.X - offset.X, p.Y - offset.Y, p.Z);
            var u = total > 0f ? along / total : 0f;
            uv[i * 2] = new Vector2(u, 0f);
            uv[i * 2 + 1] = new Vector2(u, 1f);
            c[i * 2] = c[i * 2 + 1] = _builtColor;
        }
        for (var s = 0; s < n - 1; s++)
        {
            int a = s * 2, j = s * 6;
            t[j] = a;
            t[j + 1] = a + 1;
            t[j + 2] = a + 3;
            t[j + 3] = a;
            t[j + 4] = a + 3;
            t[j + 5] = a + 2;
        }
        _mesh.Changed();
        return true;
    }

    /// <summary>From point <paramref name="i"/> to the band's left edge: the mitre of the two segments meeting there.</summary>
    private Vector2 Offset(int i, int n, float half)
    {
        if (i == 0)
        {
            return _normals[0] * half;
        }
        if (i == n - 1)
        {
            return _normals[n - 2] * half;
        }
        var before = _normals[i - 1];
        var after = _normals[i];
        var sum = before + after;
        if (sum.LengthSquared() < 1e-8f)
        {
            // The line turns straight back: no mitre exists, so the band keeps the incoming edge.
            return before * half;
        }
        var miter = Vector2.Normalize(sum);
        var cos = Vector2.Dot(miter, after);
        var limit = MiterLimit * half * 2f;
        return miter * (cos * limit > half ? half / cos : limit);
    }
}
