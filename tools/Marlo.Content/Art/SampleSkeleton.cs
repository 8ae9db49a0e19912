/*
 * Generates a small animated character: its atlas picture, two descriptions of the sprite places
 * and the skeleton file. Regions is the shared source for both descriptions and for the attachment
 * sizes, while AtlasCanvas paints the parts at matching coordinates. Data builds bones, slots and
 * two animations that refer to one another by list index, so their order is part of the format.
 * Write encodes the results and passes them to the caller's delegate, which does the actual
 * saving.
 */
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Content;

/// <summary>
/// The sample skeleton, a lantern-carrying imp: its atlas picture, the atlas's sprite places and the skeleton
/// file, all made here. It bobs, looks about, swings its lantern and blinks ("idle"), or waves ("wave").
/// </summary>
public static class SampleSkeleton
{
    public const string AtlasName = "lanternimp";
    public const string Picture = "skeletons/lanternimp.png";
    public const string Sprites = "skeletons/lanternimp.sprites.json";
    public const string SkeletonFile = "skeletons/lanternimp.skeleton.json";

    /// <summary>The atlas as a scene file beside content/scenes names it (the player's --scene reads atlases in this form).</summary>
    public const string SceneAtlas = "scenes/lanternimp.atlas";

    /// <summary>
    /// Pixel rectangles in the 128 by 128 atlas. AtlasCanvas does not read them, so a part painted
    /// elsewhere needs its rectangle changed by hand. The names are also looked up by Region in
    /// Data.
    /// </summary>
    private static readonly (string Name, int X, int Y, int W, int H)[] Regions =
    {
        ("imp_body", 0, 0, 48, 56),
        ("imp_head", 48, 0, 48, 44),
        ("imp_arm", 96, 0, 16, 36),
        ("imp_eye_open", 0, 64, 12, 12),
        ("imp_eye_closed", 16, 64, 12, 4),
        ("imp_flame", 32, 64, 28, 40),
        ("imp_lantern", 64, 64, 24, 30),
    };

    /// <summary>
    /// Paths handed to the delegate are relative to the content root; the delegate decides where
    /// they end up.
    /// </summary>
    public static void Write(string contentRoot, Action<string, byte[]> write)
    {
        var atlas = AtlasCanvas();
        write(Picture, PngWriter.Encode(atlas.Pixels, atlas.Width, atlas.Height));
        var sprites = new JsonObject();
        foreach (var r in Regions)
        {
            // The array order is x, y, width, height, in pixels.
            sprites[r.Name] = new JsonArray(r.X, r.Y, r.W, r.H);
        }
        write(Sprites, System.Text.Encoding.UTF8.GetBytes(new JsonObject { ["sprites"] = sprites }.ToJsonString(new() { WriteIndented = true }) + "\n"));
        write(SkeletonFile, System.Text.Encoding.UTF8.GetBytes(SkeletonJson.Write(Data()) + "\n"));
        write(SceneAtlas, SceneAtlasBytes());
    }

    /// <summary>
    /// The picture path is relative to the scenes folder, hence the step up. It names the same file
    /// as Picture and has to follow it if that is renamed.
    /// </summary>
    public static byte[] SceneAtlasBytes() =>
        SpriteAtlasJson.Write("../skeletons/lanternimp.png", Regions.Select(r => new KeyValuePair<string, SpriteRect>(r.Name, new SpriteRect(r.X, r.Y, r.W, r.H))));

    public static Canvas AtlasCanvas()
    {
        var c = new Canvas(128, 128);
        var skin = Canvas.Rgba.Hex(0x7E4FB8);
        var shade = Canvas.Rgba.Hex(0x4A2A78);
        var dark = Canvas.Rgba.Hex(0x24133D);
        // Parts are painted inside their rectangles with a little room for soft edges; paint past
        // a rectangle would be cut off or show up in a neighbouring sprite.
        c.RoundRect(2, 2, 44, 52, 20, skin, shade, dark, 2);
        c.Disc(24, 36, 10, Canvas.Rgba.Hex(0xB894E6, 0.6f), 3f);
        c.Disc(72, 24, 19, skin, 1f);
        // The horns are placed 14 pixels either side of the head's centre line at x = 72, and
        // drawn after the head so they lie over it.
        c.RoundRect(54, 0, 8, 14, 3, Canvas.Rgba.Hex(0xF2D8A0), Canvas.Rgba.Hex(0xC49A52), dark, 1);
        c.RoundRect(82, 0, 8, 14, 3, Canvas.Rgba.Hex(0xF2D8A0), Canvas.Rgba.Hex(0xC49A52), dark, 1);
        c.Disc(72, 34, 5, Canvas.Rgba.Hex(0x2A1238), 1f);
        c.RoundRect(98, 2, 12, 32, 6, skin, shade, dark, 1.5f);
        c.Disc(6, 70, 5.5f, Canvas.Rgba.Hex(0xFFFFFF), 1f);
        c.Disc(6, 71, 2.5f, Canvas.Rgba.Hex(0x141020), 1f);
        c.RoundRect(16, 65, 12, 3, 1.5f, dark, dark, dark, 0);
        // Three discs, smaller, brighter and higher in turn, form the flame. Its wide softness
        // fits because the region is larger than the discs.
        c.Disc(46, 90, 11, Canvas.Rgba.Hex(0xFF8A1E, 0.9f), 3f);
        c.Disc(46, 84, 8, Canvas.Rgba.Hex(0xFFD24A), 2f);
        c.Disc(46, 80, 4, Canvas.Rgba.Hex(0xFFF6C8), 1.5f);
        c.RoundRect(66, 66, 20, 26, 5, Canvas.Rgba.Hex(0x3A2C1A, 0.35f), Canvas.Rgba.Hex(0x3A2C1A, 0.55f), Canvas.Rgba.Hex(0xC9A24A), 2);
        return c;
    }

    public static SkeletonData Data()
    {
        // The number after the name is the index of the parent in this list, -1 for none. Parents
        // come before their children. Slots and timelines use these indices too, so inserting a
        // bone in the middle means renumbering them.
        var bones = new List<SkeletonBone>
        {
            new("root", -1),
            new("body", 0, 0f, 40f),
            new("head", 1, 0f, 44f),
            new("arm_l", 1, -24f, 14f, -20f),
            new("arm_r", 1, 24f, 14f, 20f),
            new("lantern", 4, 0f, -36f),
            new("flame", 5, 0f, 2f),
        };
        var slots = new List<SkeletonSlot>();
        var attachments = new List<IReadOnlyDictionary<string, RegionAttachment>>();
        // Adds to both lists at once, which keeps slots[i] and attachments[i] about the same slot.
        // The first attachment listed is the one shown at the start; with an empty list it is
        // null. Names must be unique within a slot, or ToDictionary throws.
        void Slot(string name, int bone, params RegionAttachment[] list)
        {
            slots.Add(new SkeletonSlot(name, bone, list.Length > 0 ? list[0].Name : null, Color.White));
            attachments.Add(list.ToDictionary(a => a.Name, StringComparer.Ordinal));
        }
        RegionAttachment Region(string name, string region, float x, float y, float rotation = 0f)
        {
            // The size comes from the atlas rectangle, so a sprite is drawn at its pixel size. A
            // region name that is not in the table throws here.
            var r = Regions.First(q => q.Name == region);
            return new RegionAttachment(name, region, 0, x, y, rotation, r.W, r.H);
        }
        Slot("arm_l", 3, Region("arm", "imp_arm", 0f, -16f));
        Slot("body", 1, Region("body", "imp_body", 0f, 0f));
        Slot("head", 2, Region("head", "imp_head", 0f, 0f));
        // Both eyes offer the same two names, "open" first, which the blink in the idle animation
        // switches between.
        Slot("eye_l", 2, Region("open", "imp_eye_open", -9f, 2f), Region("closed", "imp_eye_closed", -9f, 2f));
        Slot("eye_r", 2, Region("open", "imp_eye_open", 9f, 2f), Region("closed", "imp_eye_closed", 9f, 2f));
        Slot("arm_r", 4, Region("arm", "imp_arm", 0f, -16f));
        Slot("lantern", 5, Region("lantern", "imp_lantern", 0f, 0f));
        Slot("flame", 6, Region("flame", "imp_flame", 0f, 4f));

        // One flag per key, for timelines with three keys; those with four or five keys make their
        // own array. This instance is passed to several timelines, so it must not be changed
        // afterwards.
        var none = new bool[3];
        // Translate and scale take two values per key, rotate takes one: three keys of translation
        // need six numbers. The last key repeats the first, so the loop closes without a jump.
        // Slots 3 and 4 are the eyes, closed at 0.9 and open again at 1.0 seconds; slot 7 is the
        // flame.
        var idle = new SkeletonAnimation("idle", 1.2f, new SkeletonTimeline[]
        {
            new BoneTimeline(1, BoneProperty.Translate, [0f, 0.6f, 1.2f], [0f, 0f, 0f, 6f, 0f, 0f], none),
            new BoneTimeline(2, BoneProperty.Rotate, [0f, 0.3f, 0.9f, 1.2f], [0f, 6f, -6f, 0f], new bool[4]),
            new BoneTimeline(4, BoneProperty.Rotate, [0f, 0.6f, 1.2f], [0f, 14f, 0f], none),
            new BoneTimeline(6, BoneProperty.Scale, [0f, 0.6f, 1.2f], [1f, 1f, 1.15f, 0.9f, 1f, 1f], none),
            new SlotAttachmentTimeline(3, [0f, 0.9f, 1.0f], ["open", "closed", "open"]),
            new SlotAttachmentTimeline(4, [0f, 0.9f, 1.0f], ["open", "closed", "open"]),
            new SlotColorTimeline(7, [0f, 0.6f, 1.2f], [new Color(1f, 0.85f, 0.4f), new Color(1f, 1f, 0.7f, 0.75f), new Color(1f, 0.85f, 0.4f)], none),
        });
        // Bone 3 is the left arm, which swings between -130 and -100 before returning to 0, while
        // bone 2, the head, tilts and comes back over the same 0.8 seconds.
        var wave = new SkeletonAnimation("wave", 0.8f, new SkeletonTimeline[]
        {
            new BoneTimeline(3, BoneProperty.Rotate, [0f, 0.2f, 0.4f, 0.6f, 0.8f], [0f, -130f, -100f, -130f, 0f], new bool[5]),
            new BoneTimeline(2, BoneProperty.Rotate, [0f, 0.4f, 0.8f], [0f, -8f, 0f], none),
        });
        return new SkeletonData(AtlasName, [AtlasName], bones, slots, attachments, [idle, wave]);
    }
}
