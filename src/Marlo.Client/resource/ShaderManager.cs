using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Core;

/// <summary>Loads the shader bundle once, before the scripts start, and hands out its shaders by name.</summary>
public class ShaderManager : Singleton<ShaderManager>
{
    public const string ShaderBundle = "shader/shaderobj";

    private bool m_isShader;
    private AssetBundleLoader? m_shaderLoader;

    public void Init(Action? call, bool isEnd)
    {
        if (!isEnd)
        {
            return;
        }
        m_isShader = true;
        // Never released by ordinary unloads: the clipping and ordering components need it all run long.
        m_shaderLoader = ResourceManager.Instance.LoadLoader(new ABFileLoader(ShaderBundle, true), _ => call?.Invoke(), false);
    }

    public Shader? GetShader(string name) =>
        m_isShader && m_shaderLoader != null ? m_shaderLoader.LoadAsset(name, AssetKind.Shader) as Shader : null;

    /// <summary>The shader's name when the bundle has it, else the empty text.</summary>
    public string GetShaderName(string name) => GetShader(name)?.Name ?? string.Empty;
}
