/*
 * Converts a sprite atlas entry between JSON bytes and a texture name with an ordered sprite list.
 * It works on names and rectangles alone, leaving the caller to find the texture and build the
 * atlas. Sprites are an array, not an object, which preserves their order in both directions.
 */
using System.Text.Json;

namespace Marlo.Engine;

/// <summary>
/// A sprite atlas entry: the name of its texture asset in the same bundle and the sprites in order, as
/// {"texture":"icons","sprites":[{"name":"ok","x":0,"y":0,"width":32,"height":32,"border":[0,0,0,0]}]}.
/// </summary>
public static class SpriteAtlasJson
{
    public static byte[] Write(string textureName, IEnumerable<KeyValuePair<string, SpriteRect>> sprites)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it, so this scope must close before the buffer is copied.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("texture", textureName);
            json.WriteStartArray("sprites");
            foreach (var (name, rect) in sprites)
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteNumber("x", rect.X);
                json.WriteNumber("y", rect.Y);
                json.WriteNumber("width", rect.Width);
                json.WriteNumber("height", rect.Height);
                // Border order is left, top, right, bottom; Read picks the values by these
                // positions.
                json.WriteStartArray("border");
                json.WriteNumberValue(rect.BorderLeft);
                json.WriteNumberValue(rect.BorderTop);
                json.WriteNumberValue(rect.BorderRight);
                json.WriteNumberValue(rect.BorderBottom);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>The texture name and sprites; throws JSON or key errors on malformed data.</summary>
    public static (string TextureName, List<KeyValuePair<string, SpriteRect>> Sprites) Read(byte[] bytes)
    {
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        var sprites = new List<KeyValuePair<string, SpriteRect>>();
        // Duplicate names pass through here; the SpriteAtlas constructor is what rejects them.
        foreach (var sprite in root.GetProperty("sprites").EnumerateArray())
        {
            // The border is optional, unlike the name, position and size, whose absence throws.
            var border = sprite.TryGetProperty("border", out var b) ? b.EnumerateArray().Select(e => e.GetInt32()).ToArray() : [];
            // Fills missing border values with zero: [4,6] gives left 4, top 6, right 0 and bottom
            // 0. Values past the fourth are ignored.
            int Border(int i) => i < border.Length ? border[i] : 0;
            sprites.Add(new(sprite.GetProperty("name").GetString() ?? string.Empty, new SpriteRect(
                sprite.GetProperty("x").GetInt32(),
                sprite.GetProperty("y").GetInt32(),
                sprite.GetProperty("width").GetInt32(),
                sprite.GetProperty("height").GetInt32(),
                Border(0), Border(1), Border(2), Border(3))));
        }
        return (root.GetProperty("texture").GetString() ?? string.Empty, sprites);
    }
}
