namespace Marlo.Engine;

/// <summary>A named GLSL program source; the window backend compiles it. Materials refer to shaders by name.</summary>
public sealed class Shader : Asset
{
    public Shader(string name, string source)
        : base(name)
    {
        Source = source;
    }

    public override AssetKind Kind => AssetKind.Shader;

    public string Source { get; }

    /// <summary>The engine's own shader of that name (see <see cref="BuiltinShaders"/>), or null.</summary>
    public static Shader? Find(string name) => BuiltinShaders.Find(name);
}
