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
}
