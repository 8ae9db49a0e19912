using System.Numerics;
using Marlo.Engine;
using Marlo.Engine.Ui;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>What the clipping components share: the shader by its two names, the clip rectangle, and the shader switch that keeps a material's textures and queue.</summary>
internal static class ClipMaterial
{
    /// <summary>The shader bundle's shader under <paramref name="bundleName"/>, else the engine's named <paramref name="engineName"/>.</summary>
    public static Shader? Resolve(string bundleName, string engineName) =>
        ShaderManager.Instance.GetShader(bundleName) ?? Shader.Find(engineName);

    /// <summary>
    /// The panel's final clip region as (x min, y min, x max, y max) in world units relative to its UI root.
    /// UI units become world units by 2 / root height; a root fitting by width scales by the screen scale.
    /// </summary>
    public static Vector4 AreaOf(UiPanel panel)
    {
        var root = UiRoot.Of(panel.SceneObject);
        var s = root != null && root.FitWidth ? UIArgumentManager.fltScreenScale : 1f;
        var height = root?.ManualHeight ?? UIArgumentManager.STANDARD_HEIGHT;
        var k = 2f / (s * height);
        var p = panel.Transform.Position - (root?.Transform.Position ?? Vector3.Zero);
        var r = panel.FinalClipRegion;
        return new Vector4(
            p.X + (r.X - r.Z / 2f) * k,
            p.Y + (r.Y - r.W / 2f) * k,
            p.X + (r.X + r.Z / 2f) * k,
            p.Y + (r.Y + r.W / 2f) * k);
    }

    /// <summary>
    /// Gives a material the shader, keeping its queue, "_MainTex" and "_AlphaTex" (when it has one) across
    /// the switch, and sets its clip rectangle.
    /// </summary>
    public static void Update(Material material, Shader shader, Vector4 area)
    {
        if (material.ShaderName != shader.Name)
        {
            var queue = material.RenderQueue;
            var rgb = material.GetTexture(ShaderProperties.MainTex);
            var hasAlpha = material.HasProperty(ShaderProperties.AlphaTex);
            var alpha = material.GetTexture(ShaderProperties.AlphaTex);
            material.Shader = shader;
            material.SetTexture(ShaderProperties.MainTex, rgb);
            if (hasAlpha)
            {
                material.SetTexture(ShaderProperties.AlphaTex, alpha);
            }
            material.RenderQueue = queue;
        }
        material.SetVector(ShaderProperties.Area, area);
    }
}
