namespace Marlo.Engine;

/// <summary>
/// The shaders the engine knows by name without a bundle: the fallbacks the ordering and clipping components
/// ask for when the game's shader bundle has none. They carry no program text; a backend picks its own
/// program by <see cref="Shader.Name"/> (and compiles <see cref="Shader.Source"/> only when it is not empty).
/// Further shaders can be registered under a name, replacing a built-in one of the same name.
/// </summary>
public static class BuiltinShaders
{
    /// <summary>Textured, vertex-coloured, alpha blended: the default for meshes and particles.</summary>
    public const string Default = "Default";

    public const string SkeletonSplit = "Spine/SkeletonSplit";

    public const string SkeletonClip = "Spine/SkeletonClip";

    public const string ParticleClip = "Custom/UI/rk_clip";

    public const string FrontAdditive = "Custom/UI/rk_ui_front_additive";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);

    static BuiltinShaders()
    {
        foreach (var name in new[] { Default, SkeletonSplit, SkeletonClip, ParticleClip, FrontAdditive })
        {
            Known[name] = new Shader(name, string.Empty);
        }
    }

    /// <summary>The shader of that name, or null (with a warning) when the engine has none.</summary>
    public static Shader? Find(string name)
    {
        lock (Gate)
        {
            if (Known.TryGetValue(name, out var shader))
            {
                return shader;
            }
        }
        Log.Warning($"shader \"{name}\" is not built in");
        return null;
    }

    /// <summary>The shader of that name without a warning when there is none.</summary>
    public static bool TryFind(string name, out Shader shader)
    {
        lock (Gate)
        {
            return Known.TryGetValue(name, out shader!);
        }
    }

    /// <summary>Makes a shader findable by its name.</summary>
    public static void Register(Shader shader)
    {
        lock (Gate)
        {
            Known[shader.Name] = shader;
        }
    }
}
