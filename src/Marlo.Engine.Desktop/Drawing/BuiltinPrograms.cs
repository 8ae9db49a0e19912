namespace Marlo.Engine.Desktop;

/// <summary>
/// The fragment programs behind the engine's shader names, which carry no program text of their own: the clip shaders that
/// drop every fragment outside "_Area" (all zero: nothing dropped), their unclipped twins, and the
/// additive front shader of flat polygons. Each reads "_MainTex", "_AlphaTex" (split alpha, when bound)
/// and "_Color" as the materials set them.
/// </summary>
internal static class BuiltinPrograms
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
    public static BuiltinProgram? Find(string? name) => name switch
    {
        // The short names are the keys the game's shader bundle uses for the same shaders.
        "SkeletonClip" or BuiltinShaders.SkeletonClip or "rk_clip" or BuiltinShaders.ParticleClip => Clip,
        "SkeletonSplit" or BuiltinShaders.SkeletonSplit or BuiltinShaders.Default => Plain,
        BuiltinShaders.FrontAdditive => Additive,
        _ => null,
    };

    private static readonly BuiltinProgram Clip = new(ClipSource, Additive: false);
    private static readonly BuiltinProgram Plain = new(PlainSource, Additive: false);
    private static readonly BuiltinProgram Additive = new(PlainSource, Additive: true);
}

