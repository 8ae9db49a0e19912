using System.Numerics;
using System.Runtime.CompilerServices;

namespace Marlo.Engine;

/// <summary>
/// A skeleton's atlases as drawn: one material per atlas (the skeleton shader, the atlas texture as
/// "_MainTex", queue 3000), shared by every skeleton of the same data on the same atlases, and each region
/// attachment's place in its atlas as texture coordinates.
/// </summary>
public sealed class SkeletonAtlasPages
{
    private static readonly ConditionalWeakTable<SkeletonData, List<SkeletonAtlasPages>> Cache = new();
    private readonly Dictionary<object, Vector4> _uv = new(ReferenceEqualityComparer.Instance);

    private SkeletonAtlasPages(SkeletonData data, SpriteAtlas[] atlases)
    {
        Data = data;
        Atlases = atlases;
        Materials = new Material[atlases.Length];
        for (var i = 0; i < atlases.Length; i++)
        {
            var shader = BuiltinShaders.Find(BuiltinShaders.SkeletonSplit)!;
            Materials[i] = new Material(shader) { Name = atlases[i].Name, RenderQueue = 3000 };
            Materials[i].SetTexture(ShaderProperties.MainTex, atlases[i].Texture);
        }
        for (var slot = 0; slot < data.Slots.Count; slot++)
        {
            foreach (var a in data.Attachments[slot].Values)
            {
                var atlas = atlases[a.Atlas];
                if (!atlas.TryGetSprite(a.Region, out var r))
                {
                    throw new SkeletonFormatException(
                        $"skeleton {data.Name}: region \"{a.Region}\" of attachment \"{a.Name}\" is not in atlas \"{atlas.Name}\"");
                }
                float w = Math.Max(1, atlas.Texture.Width), h = Math.Max(1, atlas.Texture.Height);
                _uv[a] = new Vector4(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h);
            }
        }
    }

    public SkeletonData Data { get; }

    public SpriteAtlas[] Atlases { get; }

    /// <summary>One per atlas, in the skeleton's atlas order.</summary>
    public Material[] Materials { get; }

    /// <summary>The attachment's region as (u min, v min, u max, v max), from the atlas's top-left corner.</summary>
    public Vector4 UvOf(RegionAttachment attachment) => _uv[attachment];

    /// <summary>
    /// The pages of data on the given atlases, matched to the skeleton's atlas names (a single atlas serves a
    /// skeleton of one atlas whatever its name); made once and shared.
    /// </summary>
    public static SkeletonAtlasPages For(SkeletonData data, IReadOnlyList<SpriteAtlas> atlases)
    {
        var ordered = new SpriteAtlas[data.Atlases.Count];
        for (var i = 0; i < ordered.Length; i++)
        {
            var name = data.Atlases[i];
            ordered[i] = atlases.FirstOrDefault(a => a.Name == name)
                ?? (ordered.Length == 1 && atlases.Count == 1 ? atlases[0] : null)
                ?? throw new SkeletonFormatException($"skeleton {data.Name}: atlas \"{name}\" was not given");
        }
        var known = Cache.GetOrCreateValue(data);
        lock (known)
        {
            foreach (var pages in known)
            {
                if (pages.Atlases.AsSpan().SequenceEqual(ordered))
                {
                    return pages;
                }
            }
            var made = new SkeletonAtlasPages(data, ordered);
            known.Add(made);
            return made;
        }
    }
}
