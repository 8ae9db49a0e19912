using Marlo.Engine.Ui;
using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Marlo.Engine.Desktop;

/// <summary>Fragment shaders of materials, compiled from their GLSL text once per material.</summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<Material, RShader> _shaders = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Material? material, out RShader shader)
    {
        shader = default;
        if (material?.Shader?.Source is not { Length: > 0 } source)
        {
            return false;
        }
        if (!_shaders.TryGetValue(material, out shader))
        {
            shader = Compile(source);
            if (!Raylib.IsShaderValid(shader))
            {
                Log.Error("window: shader of material " + material.Name + " does not compile");
            }
            _shaders[material] = shader;
        }
        return Raylib.IsShaderValid(shader);
    }

    private static unsafe RShader Compile(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* p = bytes)
        {
            // No vertex shader: the default one feeds texture coordinates and colours.
            return Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        }
    }

    public void Dispose()
    {
        foreach (var s in _shaders.Values)
        {
            if (Raylib.IsShaderValid(s))
            {
                Raylib.UnloadShader(s);
            }
        }
        _shaders.Clear();
    }
}
