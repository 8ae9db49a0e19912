/*
 * Turns skeleton files into SkeletonData and back, replacing the names used in the text with list
 * positions on the way in and restoring the names on the way out. Read parses the text and hands
 * the root to ReadRoot, which builds atlases, bones, slots and animations in that order because
 * each step looks names up in the lists before it; ReadTimeline does the same for one timeline.
 * Small helpers fetch one value each, check its kind and carry a path such as skeleton.bones[2] so
 * that a refusal can name its place. Write walks the finished data in one pass and spells out most
 * defaults. No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Marlo.Engine;

/// <summary>
/// The skeleton file format (JSON, format version 1):
/// <code>
/// {"formatVersion":1,"skeleton":"imp","atlases":["imp"],
///  "bones":[{"name":"root"},{"name":"body","parent":"root","x":0,"y":20,"rotation":0,"scaleX":1,"scaleY":1}],
///  "slots":[{"name":"body","bone":"body","attachment":"body","color":[1,1,1,1],
///            "attachments":{"body":{"region":"imp_body","atlas":"imp","x":0,"y":0,"rotation":0,"width":60,"height":80}}}],
///  "animations":[{"name":"idle","duration":1,"timelines":[
///     {"bone":"body","property":"rotate","keys":[{"time":0,"value":0},{"time":0.5,"value":10,"step":true}]},
///     {"bone":"body","property":"translate","keys":[{"time":0,"value":[0,4]}]},
///     {"slot":"body","property":"attachment","keys":[{"time":0.9,"name":null}]},
///     {"slot":"body","property":"color","keys":[{"time":0,"value":[1,1,1,1]}]}]}]}
/// </code>
/// Bones list parents first; slots draw in list order. Rotations are degrees counter-clockwise, y is up.
/// Rotate keys add to the setup rotation, translate keys to the setup position, scale keys multiply the setup
/// scale. A key eases linearly to the next one unless it is a step. Key times increase strictly and lie within
/// the animation's duration (which defaults to the last key's time). Anything else is refused with a
/// <see cref="SkeletonFormatException"/> naming the place.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Write stamps this number into the file and ReadRoot accepts no other, so changing it makes
    /// files written with the old number unreadable unless ReadRoot learns to take both.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Bad JSON and bad content both surface as SkeletonFormatException, so a caller has one type
    /// to catch for a file that cannot be used. Nothing partial is returned: the data is built only
    /// after the whole file has passed.
    /// </summary>
    public static SkeletonData Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            // The parser counts lines from zero, so one is added to match what an editor shows.
            throw new SkeletonFormatException($"skeleton: not JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
        // Elements are only readable while their document is open. ReadRoot copies strings and
        // numbers out and runs its lazy lists to the end before it returns, so the result outlives
        // the document.
        using (document)
        {
            try
            {
                // The filter reads as (one of the three types) and (not already a
                // SkeletonFormatException). Failures raised with a path therefore pass through
                // unchanged, and only library errors and the SkeletonData constructor's
                // ArgumentException are wrapped below.
                return ReadRoot(document.RootElement);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException && e is not SkeletonFormatException)
            {
                throw new SkeletonFormatException("skeleton: " + e.Message, e);
            }
        }
    }

    /// <summary>
    /// Builds the text from the data's own indices, so each parent, bone, slot and atlas index must
    /// lie within its list. Numbers must be finite, since the JSON writer refuses NaN and infinity.
    /// </summary>
    public static string Write(SkeletonData data)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, and disposing it does that. Its block
        // has to close before the buffer is turned into text, or the end of the JSON would be
        // lost.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("formatVersion", FormatVersion);
            w.WriteString("skeleton", data.Name);
            w.WriteStartArray("atlases");
            foreach (var a in data.Atlases)
            {
                w.WriteStringValue(a);
            }
            w.WriteEndArray();
            w.WriteStartArray("bones");
            foreach (var b in data.Bones)
            {
                w.WriteStartObject();
                w.WriteString("name", b.Name);
                // A root has parent -1 and gets no parent entry; ReadRoot turns the missing entry
                // back into -1.
                if (b.Parent >= 0)
                {
                    w.WriteString("parent", data.Bones[b.Parent].Name);
                }
                w.WriteNumber("x", b.X);
                w.WriteNumber("y", b.Y);
                w.WriteNumber("rotation", b.Rotation);
                w.WriteNumber("scaleX", b.ScaleX);
                w.WriteNumber("scaleY", b.ScaleY);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("slots");
            for (var i = 0; i < data.Slots.Count; i++)
            {
                var s = data.Slots[i];
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("bone", data.Bones[s.Bone].Name);
                if (s.Attachment == null)
                {
                    w.WriteNull("attachment");
                }
                else
                {
                    w.WriteString("attachment", s.Attachment);
                }
                WriteColor(w, "color", s.Color);
                w.WriteStartObject("attachments");
                // Dictionary order is not something to rely on, so entries are sorted by ordinal
                // name to give the same text for the same data. Slots, bones and atlases keep list
                // order instead, because their position carries meaning.
                foreach (var a in data.Attachments[i].Values.OrderBy(a => a.Name, StringComparer.Ordinal))
                {
                    w.WriteStartObject(a.Name);
                    w.WriteString("region", a.Region);
                    w.WriteString("atlas", data.Atlases[a.Atlas]);
                    w.WriteNumber("x", a.X);
                    w.WriteNumber("y", a.Y);
                    w.WriteNumber("rotation", a.Rotation);
                    w.WriteNumber("width", a.Width);
                    w.WriteNumber("height", a.Height);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("animations");
            foreach (var anim in data.Animations)
            {
                w.WriteStartObject();
                w.WriteString("name", anim.Name);
                // Written even when it equals the last key's time, so that an animation which runs
                // on past its last key keeps its length when read again.
                w.WriteNumber("duration", anim.Duration);
                w.WriteStartArray("timelines");
                foreach (var t in anim.Timelines)
                {
                    WriteTimeline(w, data, t);
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Works in two passes over the timeline's type: the first switch writes the target and
    /// property once, the second writes the value of each key in the shape that ReadTimeline
    /// expects for that property.
    /// </summary>
    private static void WriteTimeline(Utf8JsonWriter w, SkeletonData data, SkeletonTimeline timeline)
    {
        w.WriteStartObject();
        switch (timeline)
        {
            case BoneTimeline b:
                w.WriteString("bone", data.Bones[b.Bone].Name);
                // The enum member's name, lowercased, is the file's word: Rotate becomes rotate.
                // Renaming a BoneProperty member would change the format and no longer match the
                // words in ReadTimeline.
                w.WriteString("property", b.Property.ToString().ToLowerInvariant());
                break;
            case SlotColorTimeline c:
                w.WriteString("slot", data.Slots[c.Slot].Name);
                w.WriteString("property", "color");
                break;
            case SlotAttachmentTimeline a:
                w.WriteString("slot", data.Slots[a.Slot].Name);
                w.WriteString("property", "attachment");
                break;
        }
        w.WriteStartArray("keys");
        for (var i = 0; i < timeline.Times.Length; i++)
        {
            w.WriteStartObject();
            w.WriteNumber("time", timeline.Times[i]);
            switch (timeline)
            {
                // This narrower case has to come before the plain BoneTimeline one. Rotation
                // stores one float per key, while translate and scale store two, so their key 3
                // sits at positions 6 and 7.
                case BoneTimeline { Property: BoneProperty.Rotate } b:
                    w.WriteNumber("value", b.Values[i]);
                    WriteStep(w, b.Stepped[i]);
                    break;
                case BoneTimeline b:
                    w.WriteStartArray("value");
                    w.WriteNumberValue(b.Values[i * 2]);
                    w.WriteNumberValue(b.Values[i * 2 + 1]);
                    w.WriteEndArray();
                    WriteStep(w, b.Stepped[i]);
                    break;
                case SlotColorTimeline c:
                    WriteColor(w, "value", c.Colors[i]);
                    WriteStep(w, c.Stepped[i]);
                    break;
                case SlotAttachmentTimeline a:
                    // The null is written out rather than left off, because the reader takes a
                    // missing name as an error and a null one as hiding the slot.
                    if (a.Names[i] == null)
                    {
                        w.WriteNull("name");
                    }
                    else
                    {
                        w.WriteString("name", a.Names[i]);
                    }
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Leaves the property out for eased keys; the reader takes its absence as false.
    /// </summary>
    private static void WriteStep(Utf8JsonWriter w, bool stepped)
    {
        if (stepped)
        {
            w.WriteBoolean("step", true);
        }
    }

    private static void WriteColor(Utf8JsonWriter w, string name, Color c)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(c.R);
        w.WriteNumberValue(c.G);
        w.WriteNumberValue(c.B);
        w.WriteNumberValue(c.A);
        w.WriteEndArray();
    }

    /// <summary>
    /// Properties are looked up by name, so their order in the file does not matter, but the order
    /// of the steps here does: slots need bones and atlases, and timelines need bones, slots and
    /// attachment tables.
    /// </summary>
    private static SkeletonData ReadRoot(JsonElement root)
    {
        Expect(root, JsonValueKind.Object, "skeleton");
        // The null fallback makes the version compulsory. It is compared as a float, so 1 and 1.0
        // both pass and 1.5 is refused.
        var version = Number(root, "formatVersion", "skeleton", null);
        if (version != FormatVersion)
        {
            throw Fail("skeleton.formatVersion", $"is {version}; this reader knows version {FormatVersion}");
        }
        var name = Text(root, "skeleton", "skeleton", string.Empty)!;

        var atlases = new List<string>();
        foreach (var (a, path) in Items(root, "atlases", "skeleton"))
        {
            Expect(a, JsonValueKind.String, path);
            // Attachments find their atlas by name and keep its position, so a repeated name would
            // leave the later entry unreachable.
            Unique(atlases, a.GetString()!, path);
            atlases.Add(a.GetString()!);
        }

        var bones = new List<SkeletonBone>();
        foreach (var (b, path) in Items(root, "bones", "skeleton"))
        {
            Expect(b, JsonValueKind.Object, path);
            var boneName = Text(b, "name", path, null)!;
            Unique(bones.Select(x => x.Name), boneName, path + ".name");
            var parentName = Text(b, "parent", path, string.Empty);
            var parent = -1;
            if (!string.IsNullOrEmpty(parentName))
            {
                // Only bones already added are searched, so a parent's index is always lower than
                // its child's. A bone naming itself or a later bone is refused here, which also
                // rules out cycles.
                parent = bones.FindIndex(x => x.Name == parentName);
                if (parent < 0)
                {
                    throw Fail(path + ".parent", $"\"{parentName}\" is not a bone listed before \"{boneName}\"");
                }
            }
            bones.Add(new SkeletonBone(boneName, parent, Number(b, "x", path, 0f), Number(b, "y", path, 0f),
                Number(b, "rotation", path, 0f), Number(b, "scaleX", path, 1f), Number(b, "scaleY", path, 1f)));
        }
        if (bones.Count == 0)
        {
            throw Fail("skeleton.bones", "is empty; a skeleton needs at least one bone");
        }

        // These two lists grow together, one entry each per slot, so the same index reaches a slot
        // and its attachments. SkeletonData throws if their counts differ.
        var slots = new List<SkeletonSlot>();
        var attachments = new List<IReadOnlyDictionary<string, RegionAttachment>>();
        foreach (var (s, path) in Items(root, "slots", "skeleton"))
        {
            Expect(s, JsonValueKind.Object, path);
            var slotName = Text(s, "name", path, null)!;
            Unique(slots.Select(x => x.Name), slotName, path + ".name");
            var boneName = Text(s, "bone", path, null)!;
            var bone = bones.FindIndex(x => x.Name == boneName);
            if (bone < 0)
            {
                throw Fail(path + ".bone", $"\"{boneName}\" is not a bone");
            }
            var table = new Dictionary<string, RegionAttachment>(StringComparer.Ordinal);
            // A slot without this property gets an empty table, but an explicit null is refused as
            // not being an object.
            if (s.TryGetProperty("attachments", out var list))
            {
                Expect(list, JsonValueKind.Object, path + ".attachments");
                foreach (var entry in list.EnumerateObject())
                {
                    var at = path + ".attachments." + entry.Name;
                    Expect(entry.Value, JsonValueKind.Object, at);
                    // The JSON parser keeps repeated property names and enumerates each of them,
                    // so duplicates must be caught here to be reported with their path.
                    if (table.ContainsKey(entry.Name))
                    {
                        throw Fail(at, "is given twice");
                    }
                    // An attachment that names no atlas uses the first one listed. With no atlases
                    // listed there is no fallback, and Text reports the entry as missing.
                    var atlasName = Text(entry.Value, "atlas", at, atlases.Count > 0 ? atlases[0] : null)!;
                    var atlas = atlases.IndexOf(atlasName);
                    if (atlas < 0)
                    {
                        throw Fail(at + ".atlas", $"\"{atlasName}\" is not in the skeleton's atlases");
                    }
                    var width = Number(entry.Value, "width", at, null);
                    var height = Number(entry.Value, "height", at, null);
                    // Zero is allowed for either side; only negative sizes are refused.
                    if (width < 0f || height < 0f)
                    {
                        throw Fail(at, "has a negative size");
                    }
                    table.Add(entry.Name, new RegionAttachment(entry.Name, Text(entry.Value, "region", at, entry.Name)!, atlas,
                        Number(entry.Value, "x", at, 0f), Number(entry.Value, "y", at, 0f), Number(entry.Value, "rotation", at, 0f), width, height));
                }
            }
            // Absent, null and empty all mean that the slot starts with nothing shown, and are
            // stored as null. Any other name must be in this slot's own table.
            var shown = Text(s, "attachment", path, string.Empty);
            if (!string.IsNullOrEmpty(shown) && !table.ContainsKey(shown))
            {
                throw Fail(path + ".attachment", $"\"{shown}\" is not one of the slot's attachments");
            }
            slots.Add(new SkeletonSlot(slotName, bone, string.IsNullOrEmpty(shown) ? null : shown, ColorOf(s, "color", path, Color.White)));
            attachments.Add(table);
        }

        var animations = new List<SkeletonAnimation>();
        foreach (var (a, path) in Items(root, "animations", "skeleton"))
        {
            Expect(a, JsonValueKind.Object, path);
            var animName = Text(a, "name", path, null)!;
            Unique(animations.Select(x => x.Name), animName, path + ".name");
            var timelines = new List<SkeletonTimeline>();
            var lastKey = 0f;
            foreach (var (t, tpath) in Items(a, "timelines", path))
            {
                var timeline = ReadTimeline(t, tpath, bones, slots, attachments);
                timelines.Add(timeline);
                // Times[^1] exists because ReadTimeline refuses an empty key list, and it is that
                // timeline's greatest time because key times strictly increase.
                lastKey = Math.Max(lastKey, timeline.Times[^1]);
            }
            // Without a duration the latest key over all timelines sets it: timelines ending at
            // 0.5 and 0.9 give 0.9, and an animation with no timelines gets 0.
            var duration = a.TryGetProperty("duration", out _) ? Number(a, "duration", path, null) : lastKey;
            if (duration < 0f)
            {
                throw Fail(path + ".duration", "is negative");
            }
            // A key exactly at the duration is accepted. One beyond it is refused, since playback
            // clamps or wraps time to the duration and would not reach it.
            if (lastKey > duration)
            {
                throw Fail(path + ".duration", $"is {duration}, before the last key at {lastKey}");
            }
            animations.Add(new SkeletonAnimation(animName, duration, timelines));
        }
        return new SkeletonData(name, atlases, bones, slots, attachments, animations);
    }

    /// <summary>
    /// Reads the key times and steps first, as these are checked alike for every property, then
    /// picks the timeline type from its target and property and reads the values. Indices in the
    /// result refer to the lists passed in.
    /// </summary>
    private static SkeletonTimeline ReadTimeline(JsonElement t, string path, List<SkeletonBone> bones, List<SkeletonSlot> slots,
        List<IReadOnlyDictionary<string, RegionAttachment>> attachments)
    {
        Expect(t, JsonValueKind.Object, path);
        var property = Text(t, "property", path, null)!;
        // Items is lazy, and the keys are needed for a count and for two walks, so they are
        // gathered once with their paths.
        var keys = Items(t, "keys", path).ToList();
        if (keys.Count == 0)
        {
            throw Fail(path + ".keys", "is empty");
        }
        var times = new float[keys.Count];
        var stepped = new bool[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            var (k, kpath) = keys[i];
            Expect(k, JsonValueKind.Object, kpath);
            times[i] = Number(k, "time", kpath, null);
            if (times[i] < 0f)
            {
                throw Fail(kpath + ".time", "is negative");
            }
            // Equal times are refused too: 0, 0.5, 0.5 fails at the third key. Two neighbouring
            // keys thus always have a span above zero between them.
            if (i > 0 && times[i] <= times[i - 1])
            {
                throw Fail(kpath + ".time", $"is {times[i]}, not after the key before it at {times[i - 1]}");
            }
            // Only a JSON true counts. Any other value, such as 1 or a text, is read as false
            // without an error.
            stepped[i] = k.TryGetProperty("step", out var step) && step.ValueKind == JsonValueKind.True;
        }
        // The presence of a bone entry decides the branch, so a timeline that names both a bone
        // and a slot is read as a bone timeline and its slot is not looked at.
        if (t.TryGetProperty("bone", out _))
        {
            var boneName = Text(t, "bone", path, null)!;
            var bone = bones.FindIndex(x => x.Name == boneName);
            if (bone < 0)
            {
                throw Fail(path + ".bone", $"\"{boneName}\" is not a bone");
            }
            var kind = property switch
            {
                "rotate" => BoneProperty.Rotate,
                "translate" => BoneProperty.Translate,
                "scale" => BoneProperty.Scale,
                _ => throw Fail(path + ".property", $"\"{property}\" is not rotate, translate or scale"),
            };
            // Values lie flat in one array, with stride floats per key: three translate keys fill
            // six floats, the second key at positions 2 and 3. WriteTimeline relies on the same
            // layout.
            var stride = kind == BoneProperty.Rotate ? 1 : 2;
            var values = new float[keys.Count * stride];
            for (var i = 0; i < keys.Count; i++)
            {
                var (k, kpath) = keys[i];
                if (stride == 1)
                {
                    values[i] = Number(k, "value", kpath, null);
                }
                else
                {
                    var pair = Floats(k, "value", kpath, 2);
                    values[i * 2] = pair[0];
                    values[i * 2 + 1] = pair[1];
                }
            }
            return new BoneTimeline(bone, kind, times, values, stepped);
        }
        var slotName = Text(t, "slot", path, null)
            ?? throw Fail(path, "names neither a bone nor a slot");
        var slot = slots.FindIndex(x => x.Name == slotName);
        if (slot < 0)
        {
            throw Fail(path + ".slot", $"\"{slotName}\" is not a slot");
        }
        switch (property)
        {
            case "color":
                var colors = new Color[keys.Count];
                for (var i = 0; i < keys.Count; i++)
                {
                    // With no fallback, each key must give its colour, unlike a slot, whose
                    // missing colour becomes white.
                    colors[i] = ColorOf(keys[i].Item1, "value", keys[i].Item2, null);
                }
                return new SlotColorTimeline(slot, times, colors, stepped);
            case "attachment":
                var names = new string?[keys.Count];
                for (var i = 0; i < keys.Count; i++)
                {
                    var (k, kpath) = keys[i];
                    // Text is not used here because it treats null as missing, while in this
                    // timeline null is a real value that hides the slot and a missing name is a
                    // mistake.
                    if (!k.TryGetProperty("name", out var n) || (n.ValueKind != JsonValueKind.Null && n.ValueKind != JsonValueKind.String))
                    {
                        throw Fail(kpath + ".name", "is missing (null hides the slot)");
                    }
                    names[i] = n.GetString();
                    // The lookup uses the target slot's own table, so a name that belongs only to
                    // another slot is refused.
                    if (names[i] != null && !attachments[slot].ContainsKey(names[i]!))
                    {
                        throw Fail(kpath + ".name", $"\"{names[i]}\" is not one of slot \"{slotName}\"'s attachments");
                    }
                }
                // The steps are not passed on: a step on an attachment key is accepted but has no
                // effect on the result.
                return new SlotAttachmentTimeline(slot, times, names);
            default:
                throw Fail(path + ".property", $"\"{property}\" is not color or attachment");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw in a ?? or switch
    /// expression. A path of skeleton.slots[0].bone with an unknown bone hip gives: skeleton:
    /// skeleton.slots[0].bone "hip" is not a bone.
    /// </summary>
    private static SkeletonFormatException Fail(string path, string what) => new($"skeleton: {path} {what}");

    private static void Expect(JsonElement e, JsonValueKind kind, string path)
    {
        if (e.ValueKind != kind)
        {
            throw Fail(path, $"should be {Describe(kind)}, not {Describe(e.ValueKind)}");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>
    /// Call it before adding the name, or the name would clash with itself. The comparison is
    /// ordinal, so Body and body are two names.
    /// </summary>
    private static void Unique(IEnumerable<string> taken, string name, string path)
    {
        if (taken.Contains(name, StringComparer.Ordinal))
        {
            throw Fail(path, $"\"{name}\" is used twice");
        }
    }

    /// <summary>
    /// Yields each element with its zero-based path. Being an iterator, it checks nothing until it
    /// is enumerated, so a value of the wrong kind fails in the caller's loop. A missing property
    /// gives no items, while null is refused.
    /// </summary>
    private static IEnumerable<(JsonElement, string)> Items(JsonElement parent, string name, string path)
    {
        if (!parent.TryGetProperty(name, out var list))
        {
            yield break;
        }
        Expect(list, JsonValueKind.Array, path + "." + name);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            yield return (item, $"{path}.{name}[{i++}]");
        }
    }

    /// <summary>
    /// Missing and null are treated alike: both give the fallback, or fail when the fallback is
    /// null, which is how a caller marks a text as required. An empty text counts as given.
    /// </summary>
    private static string? Text(JsonElement parent, string name, string path, string? fallback)
    {
        if (!parent.TryGetProperty(name, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback ?? throw Fail(path + "." + name, "is missing");
        }
        Expect(value, JsonValueKind.String, path + "." + name);
        return value.GetString();
    }

    /// <summary>
    /// A null fallback marks the number as required. Unlike in Text, an explicit null in the file
    /// does not take the fallback; it fails the kind check.
    /// </summary>
    private static float Number(JsonElement parent, string name, string path, float? fallback)
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Fail(path + "." + name, "is missing");
        }
        Expect(value, JsonValueKind.Number, path + "." + name);
        // A number too large for a float, such as 1e40, can be parsed as infinity instead of
        // failing, so finiteness is tested separately.
        if (!value.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw Fail(path + "." + name, "is not a finite number");
        }
        return f;
    }

    /// <summary>
    /// The list must hold exactly count numbers, neither fewer nor more, and there is no fallback;
    /// ColorOf handles its own before calling.
    /// </summary>
    private static float[] Floats(JsonElement parent, string name, string path, int count)
    {
        if (!parent.TryGetProperty(name, out var value))
        {
            throw Fail(path + "." + name, "is missing");
        }
        Expect(value, JsonValueKind.Array, path + "." + name);
        if (value.GetArrayLength() != count)
        {
            throw Fail(path + "." + name, $"should hold {count} numbers, not {value.GetArrayLength()}");
        }
        var result = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            Expect(item, JsonValueKind.Number, $"{path}.{name}[{i}]");
            if (!item.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
            {
                throw Fail($"{path}.{name}[{i}]", "is not a finite number");
            }
            i++;
        }
        return result;
    }

    /// <summary>
    /// Only a missing property takes the fallback; null or a list of another length fails in
    /// Floats. Alpha must be given, in the same red, green, blue, alpha order that WriteColor uses.
    /// </summary>
    private static Color ColorOf(JsonElement parent, string name, string path, Color? fallback)
    {
        if (!parent.TryGetProperty(name, out _))
        {
            return fallback ?? throw Fail(path + "." + name, "is missing");
        }
        var c = Floats(parent, name, path, 4);
        return new Color(c[0], c[1], c[2], c[3]);
    }
}
