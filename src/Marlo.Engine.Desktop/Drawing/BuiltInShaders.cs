namespace Marlo.Engine.Desktop;

/// <summary>
/// The fragment programs behind the engine's shader names that no bundle supplies: the clip shaders that
/// drop every fragment outside "_Area" (all zero: nothing dropped), their unclipped twins, and the
/// additive front shader of flat polygons. Each reads "_MainTex", "_AlphaTex" (split alpha, when bound)
/// and "_Color" as the materials set them.
/// </summary>
internal static class BuiltInShaders
{
    private const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _MainTex;
        uniform sampler2D _AlphaTex;
        uniform float _HasAlphaTex;
        uniform vec4 _Color;
        uniform vec4 _Area;
        uniform vec4 _AreaToScreen;
        out vec4 finalColor;

        vec4 shade()
        {
            vec4 c = texture(_MainTex, fragTexCoord);
            if (_HasAlphaTex > 0.5)
            {
                c.a = texture(_AlphaTex, fragTexCoord).r;
            }
            return c * fragColor * _Color;
        }

        // _Area is in world units from the UI root; _AreaToScreen maps those units to window pixels
        // (scale x, scale y, offset x, offset y), where gl_FragCoord lives.
        bool outside()
        {
            if (_Area == vec4(0.0))
            {
                return false;
            }
            vec2 p = (gl_FragCoord.xy - _AreaToScreen.zw) / _AreaToScreen.xy;
            return p.x < _Area.x || p.y < _Area.y || p.x > _Area.z || p.y > _Area.w;
        }

        """;

    public const string ClipSource = Common + """
        void main()
        {
            if (outside())
            {
                discard;
            }
            finalColor = shade();
        }
        """;

    public const string PlainSource = Common + """
        void main()
        {
            finalColor = shade();
        }
        """;

    /// <summary>The program for an engine shader name, or null when the name is not one of these.</summary>
    public static BuiltInShader? Find(string? name) => name switch
    {
        "SkeletonClip" or "Spine/SkeletonClip" or "rk_clip" or "Custom/UI/rk_clip" => Clip,
        "SkeletonSplit" or "Spine/SkeletonSplit" or "Default" => Plain,
        "Custom/UI/rk_ui_front_additive" => Additive,
        _ => null,
    };

    private static readonly BuiltInShader Clip = new(ClipSource, Additive: false);
    private static readonly BuiltInShader Plain = new(PlainSource, Additive: false);
    private static readonly BuiltInShader Additive = new(PlainSource, Additive: true);
}

/// <summary>A built-in fragment program and whether it adds its colour to what is below.</summary>
internal sealed record BuiltInShader(string Source, bool Additive);
