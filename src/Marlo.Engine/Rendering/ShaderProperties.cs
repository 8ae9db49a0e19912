namespace Marlo.Engine;

/// <summary>
/// Material property names the renderers and the backend's shaders agree on. "_Area" is the clip
/// rectangle (x min, y min, x max, y max) in world units relative to the UI root; all zero means unclipped.
/// </summary>
public static class ShaderProperties
{
    public const string MainTex = "_MainTex";

    /// <summary>A separate alpha mask for atlases stored as colour plus alpha images.</summary>
    public const string AlphaTex = "_AlphaTex";

    public const string Area = "_Area";

    public const string Color = "_Color";
}
