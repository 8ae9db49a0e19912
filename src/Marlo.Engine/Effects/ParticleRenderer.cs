using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleEmitter"/> on its object as squares facing the view (in the
/// emitter's local x-y plane), each with its size and colour, covering the whole texture. The mesh is
/// rebuilt only after the particles changed, in the arrays it already has. Without materials of its own it gets a new one
/// (the default shader, the white texture) on creation, so two effects never share a queue by accident.
/// </summary>
public sealed class ParticleRenderer : Renderer
{
    [NotCopied]
    private readonly Mesh _mesh = new("particles");
    [NotCopied]
    private ParticleEmitter? _emitter;
    [NotCopied]
    private ParticleEmitter? _builtFor;
    [NotCopied]
    private int _builtVersion = -1;

    public ParticleEmitter? Emitter
    {
        get
        {
            if (_emitter == null || _emitter.IsDestroyed)
            {
                _emitter = GetComponent<ParticleEmitter>();
            }
            return _emitter;
        }
    }

    public override Mesh? GetDrawMesh()
    {
        var emitter = Emitter;
        if (emitter == null || emitter.ParticleCount == 0)
        {
            return null;
        }
        if (_builtFor != emitter || _builtVersion != emitter.Version)
        {
            Build(emitter);
            _builtFor = emitter;
            _builtVersion = emitter.Version;
        }
        return _mesh;
    }

    protected internal override void OnCreate()
    {
        if (MaterialCount == 0)
        {
            var material = new Material(BuiltinShaders.Find(BuiltinShaders.Default)!) { Name = "particles", RenderQueue = 3000 };
            material.SetTexture(ShaderProperties.MainTex, BuiltinTextures.White);
            SharedMaterial = material;
        }
    }

    private void Build(ParticleEmitter emitter)
    {
        var particles = emitter.Particles;
        _mesh.Resize(particles.Length * 4, particles.Length * 6, true);
        var v = _mesh.EditVertices;
        var uv = _mesh.EditUv;
        var c = _mesh.EditColors;
        var t = _mesh.EditTriangles;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var h = emitter.SizeAt(p) * 0.5f;
            var color = emitter.ColorAt(p);
            var k = i * 4;
            v[k] = p.Position + new Vector3(-h, -h, 0f);
            v[k + 1] = p.Position + new Vector3(-h, h, 0f);
            v[k + 2] = p.Position + new Vector3(h, h, 0f);
            v[k + 3] = p.Position + new Vector3(h, -h, 0f);
            uv[k] = new Vector2(0f, 1f);
            uv[k + 1] = new Vector2(0f, 0f);
            uv[k + 2] = new Vector2(1f, 0f);
            uv[k + 3] = new Vector2(1f, 1f);
            c[k] = c[k + 1] = c[k + 2] = c[k + 3] = color;
            Mesh.WriteQuadTriangles(t, i, k);
        }
        _mesh.Changed();
    }
}
