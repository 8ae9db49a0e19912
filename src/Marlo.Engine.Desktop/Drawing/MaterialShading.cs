using System.Numerics;
using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Draws through a material's program with the material's values: "_MainTex" is the texture the quads
/// are drawn with, "_AlphaTex" is bound beside it, "_Color" (white when unset) and "_Area" go in as
/// they are, and the map from "_Area"'s units (world units from the UI root) to window pixels with them.
/// </summary>
internal sealed class MaterialShading : IDisposable
{
    private readonly ShaderCache _shaders = new();
    private readonly TextureCache _textures;
    private bool _additive;

    public MaterialShading(TextureCache textures) => _textures = textures;

    /// <summary>Switches to the material's program; false (nothing changed) when it has none.</summary>
    public bool Begin(Material? material, Vector3 clipOrigin = default, Camera? camera = null)
    {
        if (!_shaders.TryGet(material, out var program))
        {
            return false;
        }
        // Uniforms take effect at once, while quads wait in the batch: what is queued draws first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(program.Shader);
        _additive = program.Additive;
        if (_additive)
        {
            Raylib.BeginBlendMode(BlendMode.Additive);
        }
        var m = material!;
        if (program.Color >= 0)
        {
            var c = m.HasProperty(ShaderProperties.Color) ? m.GetColor(ShaderProperties.Color) : Color.White;
            Raylib.SetShaderValue(program.Shader, program.Color, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        if (program.Area >= 0)
        {
            Raylib.SetShaderValue(program.Shader, program.Area, m.GetVector(ShaderProperties.Area), ShaderUniformDataType.Vec4);
        }
        if (program.AreaToScreen >= 0)
        {
            Raylib.SetShaderValue(program.Shader, program.AreaToScreen, AreaToScreen(clipOrigin, camera), ShaderUniformDataType.Vec4);
        }
        var hasAlpha = false;
        if (program.AlphaTex >= 0 && m.GetTexture(ShaderProperties.AlphaTex) is { } alpha && _textures.TryGet(alpha, out var alphaTexture))
        {
            // Bound to the next free unit beside the main texture until the batch is drawn.
            Raylib.SetShaderValueTexture(program.Shader, program.AlphaTex, alphaTexture);
            hasAlpha = true;
        }
        if (program.HasAlphaTex >= 0)
        {
            Raylib.SetShaderValue(program.Shader, program.HasAlphaTex, hasAlpha ? 1f : 0f, ShaderUniformDataType.Float);
        }
        return true;
    }

    public void End()
    {
        if (_additive)
        {
            Raylib.EndBlendMode();
            _additive = false;
        }
        Raylib.EndShaderMode();
    }

    /// <summary>The texture a material draws with: "_MainTex", else its main texture.</summary>
    public static Texture? MainTextureOf(Material material) => material.GetTexture(ShaderProperties.MainTex) ?? material.MainTexture;

    public void Dispose() => _shaders.Dispose();

    // gl_FragCoord counts pixels from the window's bottom-left, as the toolkit's screen points do.
    private static Vector4 AreaToScreen(Vector3 origin, Camera? camera)
    {
        var o = UiScreen.WorldToScreen(origin, camera);
        var x = UiScreen.WorldToScreen(origin + Vector3.UnitX, camera);
        var y = UiScreen.WorldToScreen(origin + Vector3.UnitY, camera);
        return new Vector4(x.X - o.X, y.Y - o.Y, o.X, o.Y);
    }
}
