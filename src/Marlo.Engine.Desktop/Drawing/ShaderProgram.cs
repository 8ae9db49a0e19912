using RShader = Raylib_cs.Shader;

namespace Marlo.Engine.Desktop;

/// <summary>A compiled fragment program with the places of the material values it may read.</summary>
internal sealed class ShaderProgram
{
    public ShaderProgram(RShader shader, bool additive)
    {
        Shader = shader;
        Additive = additive;
    }

    public RShader Shader { get; }

    public bool Additive { get; }

    public int Color { get; init; } = -1;

    public int Area { get; init; } = -1;

    public int AreaToScreen { get; init; } = -1;

    public int AlphaTex { get; init; } = -1;

    public int HasAlphaTex { get; init; } = -1;
}
