/*
 * Supplies a minimal skeleton, its atlas and a ready-playing animator, with the parsed data and
 * atlas shared by all the animators it makes.
 */
using Marlo.Engine;

namespace Marlo.Client.Tests.Ui;

/// <summary>A one-slot skeleton on a 32 × 32 atlas, for the ordering and clipping tests.</summary>
internal static class SkeletonFixture
{
    /// <summary>
    /// The atlas name "dots" and region name "dot" must match those in Atlas, or the attachment has
    /// no image.
    /// </summary>
    public const string Json = """
        {"formatVersion":1,"skeleton":"dot","atlases":["dots"],"bones":[{"name":"root"}],
         "slots":[{"name":"dot","bone":"root","attachment":"dot","attachments":{"dot":{"region":"dot","width":20,"height":20}}}],
         "animations":[{"name":"spin","duration":1,"timelines":[{"bone":"root","property":"rotate","keys":[{"time":0,"value":0},{"time":1,"value":360}]}]}]}
        """;

    public static readonly SkeletonData Data = SkeletonJson.Read(Json);

    /// <summary>
    /// The image bytes are empty; only the 32 × 32 size and the region matter here.
    /// </summary>
    public static readonly SpriteAtlas Atlas = new("dots", new Texture("dots", Array.Empty<byte>(), ImageFormat.Png, 32, 32),
        new Dictionary<string, SpriteRect> { ["dot"] = new(0, 0, 16, 16) });

    public static SkeletonAnimator Animator(SceneObject on)
    {
        var animator = on.AddComponent<SkeletonAnimator>();
        // Comes before Play, since "spin" is defined in this data.
        animator.SetSkeleton(Data, new[] { Atlas });
        animator.Play("spin", true);
        return animator;
    }
}
