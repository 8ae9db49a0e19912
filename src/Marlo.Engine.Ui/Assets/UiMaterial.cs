namespace Marlo.Engine.Ui;

/// <summary>
/// How a texture widget is drawn: an optional fragment shader given as GLSL text (the window backend
/// compiles it once), a shader name for lookups, and a render queue of its own when positive.
/// </summary>
public sealed class UiMaterial
{
    public UiMaterial(string name) => Name = name;

    public string Name { get; }

    public string? ShaderName { get; set; }

    /// <summary>GLSL fragment shader source; null draws with the default shader.</summary>
    public string? FragmentShader { get; set; }

    public UiImage? MainTexture { get; set; }

    public int RenderQueue { get; set; } = -1;
}
