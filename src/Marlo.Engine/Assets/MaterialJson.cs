/*
 * Turns a material into a UTF-8 JSON bundle entry and back. Write emits the shader name, the queue
 * and four property tables, storing textures by name only. Read parses the entry, asks the
 * caller's resolve callback for the shader and textures, and fills a new material through its
 * setters. The two methods share key names and component order, so a change to one needs the same
 * change in the other.
 */
using System.Numerics;
using System.Text.Json;

namespace Marlo.Engine;

/// <summary>
/// A material entry: {"shader":"ui/default","renderQueue":3000,"textures":{"mainTexture":"bg"},
/// "colors":{"tint":[1,1,1,1]},"vectors":{"uv":[0,0,1,1]},"floats":{"alpha":0.5}}. Textures are named by
/// their asset names in the same bundle. Properties are written in name order so output is stable.
/// </summary>
internal static class MaterialJson
{
    /// <summary>
    /// The material's own name is not written; Read receives it as an argument.
    /// </summary>
    public static byte[] Write(Material material)
    {
        using var buffer = new MemoryStream();
        // This inner scope disposes the writer, which flushes its buffered JSON into the stream,
        // before ToArray copies the bytes.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("shader", material.ShaderName);
            json.WriteNumber("renderQueue", material.RenderQueue);
            json.WriteStartObject("textures");
            foreach (var (name, texture) in Sorted(material.Textures))
            {
                // An unset texture is kept as JSON null, so HasProperty still answers true for it
                // after a round trip.
                if (texture == null)
                {
                    json.WriteNull(name);
                }
                else
                {
                    json.WriteString(name, texture.Name);
                }
            }
            json.WriteEndObject();
            WriteTable(json, "colors", material.Colors, c => [c.R, c.G, c.B, c.A]);
            WriteTable(json, "vectors", material.Vectors, v => [v.X, v.Y, v.Z, v.W]);
            json.WriteStartObject("floats");
            foreach (var (name, value) in Sorted(material.Floats))
            {
                json.WriteNumber(name, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>A material from its entry; <paramref name="resolve"/> finds assets of the same bundle by name.</summary>
    public static Material Read(string name, byte[] bytes, Func<string, AssetKind, Asset?> resolve)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        // A missing "shader" key throws, while a JSON null becomes an empty name.
        var shaderName = root.GetProperty("shader").GetString() ?? string.Empty;
        // If the lookup yields no shader, the material keeps just the name and its Shader stays
        // null.
        var material = resolve(shaderName, AssetKind.Shader) is Shader shader
            ? new Material(shader)
            : new Material(shaderName);
        // Both constructors used above leave the asset name empty, so it is set here.
        material.Name = name;
        // Without this key the material keeps DefaultRenderQueue, 2000.
        if (root.TryGetProperty("renderQueue", out var queue))
        {
            material.RenderQueue = queue.GetInt32();
        }
        foreach (var property in Properties(root, "textures"))
        {
            var textureName = property.Value.GetString();
            // A JSON null skips the lookup and stays null silently. A name that resolves to
            // nothing also ends as null, but with a warning, so the rest of the material still
            // loads.
            var texture = textureName == null ? null : resolve(textureName, AssetKind.Texture) as Texture;
            if (textureName != null && texture == null)
            {
                Log.Warning($"Material {name}: texture \"{textureName}\" of {property.Name} is not in its bundle");
            }
            material.SetTexture(property.Name, texture);
        }
        foreach (var property in Properties(root, "colors"))
        {
            var c = Floats4(property.Value);
            material.SetColor(property.Name, new Color(c[0], c[1], c[2], c[3]));
        }
        foreach (var property in Properties(root, "vectors"))
        {
            var v = Floats4(property.Value);
            material.SetVector(property.Name, new Vector4(v[0], v[1], v[2], v[3]));
        }
        foreach (var property in Properties(root, "floats"))
        {
            material.SetFloat(property.Name, property.Value.GetSingle());
        }
        return material;
    }

    /// <summary>
    /// Ordinal order does not depend on the machine's culture: "Z" sorts before "a".
    /// </summary>
    private static IEnumerable<KeyValuePair<string, T>> Sorted<T>(IReadOnlyDictionary<string, T> table) =>
        table.OrderBy(p => p.Key, StringComparer.Ordinal);

    private static void WriteTable<T>(Utf8JsonWriter json, string name, IReadOnlyDictionary<string, T> table, Func<T, float[]> parts)
    {
        json.WriteStartObject(name);
        foreach (var (key, value) in Sorted(table))
        {
            json.WriteStartArray(key);
            foreach (var part in parts(value))
            {
                json.WriteNumberValue(part);
            }
            json.WriteEndArray();
        }
        json.WriteEndObject();
    }

    /// <summary>
    /// An absent table counts as empty; one that is present but not an object throws.
    /// </summary>
    private static IEnumerable<JsonProperty> Properties(JsonElement root, string name) =>
        root.TryGetProperty(name, out var table) ? table.EnumerateObject() : [];

    /// <summary>
    /// Exactly four numbers are required, with no default for a missing one: [1,1,1] throws with
    /// "found 3" instead of assuming an alpha.
    /// </summary>
    private static float[] Floats4(JsonElement array)
    {
        var values = array.EnumerateArray().Select(e => e.GetSingle()).ToArray();
        if (values.Length != 4)
        {
            throw new InvalidDataException($"expected 4 numbers, found {values.Length}");
        }
        return values;
    }
}
