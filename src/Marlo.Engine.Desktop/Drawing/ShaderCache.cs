using Raylib_cs;
using RShader = Raylib_cs.Shader;

namespace Marlo.Engine.Desktop;

/// <summary>
/// Fragment programs of materials: a shader's own GLSL text when it has one, else the built-in program of
/// its engine name. Compiled once per shader (not per material: clipped copies of materials come and go,
/// and a material that changes its shader must draw with the new one).
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<Shader, ShaderProgram?> _own = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BuiltinProgram, ShaderProgram?> _builtIn = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(Material? material, out ShaderProgram program)
    {
        program = null!;
        if (material == null)
        {
            return false;
        }
        ShaderProgram? found;
        if (material.Shader is { Source.Length: > 0 } shader)
        {
            if (!_own.TryGetValue(shader, out found))
            {
                found = Compile(shader.Source, false, shader.Name);
                _own[shader] = found;
            }
        }
        else if (BuiltinPrograms.Find(material.ShaderName) is { } builtIn)
        {
            if (!_builtIn.TryGetValue(builtIn, out found))
            {
                found = Compile(builtIn.Source, builtIn.Additive, material.ShaderName);
                _builtIn[builtIn] = found;
            }
        }
        else
        {
            return false;
        }
        if (found == null)
        {
            return false;
        }
        program = found;
        return true;
    }

    private static unsafe ShaderProgram? Compile(string fragment, bool additive, string name)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        RShader shader;
        fixed (byte* p = bytes)
        {
            // No vertex shader: the default one feeds texture coordinates and colours.
            shader = Raylib.LoadShaderFromMemory((sbyte*)null, (sbyte*)p);
        }
        if (!Raylib.IsShaderValid(shader))
        {
            Log.Error("window: shader " + name + " does not compile");
            return null;
        }
        // The batch binds the drawn texture to the main sampler: "_MainTex" when the program names it so.
        var main = Raylib.GetShaderLocation(shader, "_MainTex");
        if (main >= 0)
        {
            shader.Locs[(int)ShaderLocationIndex.MapAlbedo] = main;
        }
        return new ShaderProgram(shader, additive)
        {
            Color = Raylib.GetShaderLocation(shader, "_Color"),
            Area = Raylib.GetShaderLocation(shader, "_Area"),
            AreaToScreen = Raylib.GetShaderLocation(shader, "_AreaToScreen"),
            AlphaTex = Raylib.GetShaderLocation(shader, "_AlphaTex"),
            HasAlphaTex = Raylib.GetShaderLocation(shader, "_HasAlphaTex"),
        };
    }

    public void Dispose()
    {
        foreach (var p in _own.Values.Concat(_builtIn.Values))
        {
            if (p != null)
            {
                Raylib.UnloadShader(p.Shader);
            }
        }
        _own.Clear();
        _builtIn.Clear();
    }
}
