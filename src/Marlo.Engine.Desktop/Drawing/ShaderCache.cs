using Marlo.Engine.Ui;
using Raylib_cs;

namespace Marlo.Engine.Desktop;

/// <summary>Fragment shaders of materials, compiled from their GLSL text once per material.</summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<UiMaterial, Shader> _shaders = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(UiMaterial? material, out Shader shader)
    {
        shader = default;
        if (material?.FragmentShader == null)
        {
            return false;
        }
        if (!_shaders.TryGetValue(material, out shader))
        {
            shader = Compile(material.FragmentShader);
            if (!Raylib.IsShaderValid(shader))
            {
                Log.Error("window: shader of material " + material.Name + " does not compile");
            }
            _shaders[material] = shader;
        }
        return Raylib.IsShaderValid(shader);
    }

    private static unsafe Shader Compile(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* p = bytes)
        {
            // No vertex shader: the default one feeds texture coordinates and colours.
            return Raylib.LoadShaderFromMemory(null, (sbyte*)p);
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
