using System.Numerics;

namespace Marlo.Engine;

/// <summary>
/// A shader with the values it draws with: textures, colours, vectors and floats by property name, and the
/// render queue that orders drawing (lower first). Loaded from bundles or made in code.
/// </summary>
public sealed class Material : Asset
{
    /// <summary>Opaque geometry; transparent things use higher queues.</summary>
    public const int DefaultRenderQueue = 2000;

    /// <summary>The texture property the toolkit and renderers treat as the main image.</summary>
    public const string MainTextureProperty = "mainTexture";

    private readonly Dictionary<string, Texture?> _textures;
    private readonly Dictionary<string, Color> _colors;
    private readonly Dictionary<string, Vector4> _vectors;
    private readonly Dictionary<string, float> _floats;
    private Shader? _shader;

    public Material(Shader shader)
        : this(shader.Name)
    {
        _shader = shader;
    }

    /// <summary>A material whose shader is known only by name (the shader lookup resolves it later).</summary>
    public Material(string shaderName)
        : base(string.Empty)
    {
        ShaderName = shaderName;
        _textures = new(StringComparer.Ordinal);
        _colors = new(StringComparer.Ordinal);
        _vectors = new(StringComparer.Ordinal);
        _floats = new(StringComparer.Ordinal);
    }

    /// <summary>A copy with its own property tables; textures and the shader are shared, not copied.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        ShaderName = source.ShaderName;
        _shader = source._shader;
        RenderQueue = source.RenderQueue;
        _textures = new(source._textures, StringComparer.Ordinal);
        _colors = new(source._colors, StringComparer.Ordinal);
        _vectors = new(source._vectors, StringComparer.Ordinal);
        _floats = new(source._floats, StringComparer.Ordinal);
    }

    public override AssetKind Kind => AssetKind.Material;

    public string ShaderName { get; private set; }

    /// <summary>The shader object when known; setting it also sets <see cref="ShaderName"/>.</summary>
    public Shader? Shader
    {
        get => _shader;
        set
        {
            _shader = value;
            if (value != null)
            {
                ShaderName = value.Name;
            }
        }
    }

    public int RenderQueue { get; set; } = DefaultRenderQueue;

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;

    public IReadOnlyDictionary<string, float> Floats => _floats;

    public void SetTexture(string name, Texture? texture) => _textures[name] = texture;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetColor(string name, Color color) => _colors[name] = color;

    /// <summary>The colour, or transparent black when the property is not set.</summary>
    public Color GetColor(string name) => _colors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 vector) => _vectors[name] = vector;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasProperty(string name) =>
        _textures.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _floats.ContainsKey(name);
}
