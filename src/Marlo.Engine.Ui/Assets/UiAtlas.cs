using System.Text.Json.Nodes;

namespace Marlo.Engine.Ui;

/// <summary>A picture holding many sprites, each found by name.</summary>
public sealed class UiAtlas
{
    private readonly Dictionary<string, UiSpriteRect> _sprites = new(StringComparer.Ordinal);

    public UiAtlas(string name, UiImage image)
    {
        Name = name;
        Image = image;
    }

    public string Name { get; }

    public UiImage Image { get; }

    public IReadOnlyDictionary<string, UiSpriteRect> Sprites => _sprites;

    public void Add(string spriteName, UiSpriteRect rect) => _sprites[spriteName] = rect;

    public bool TryGetSprite(string name, out UiSpriteRect rect) => _sprites.TryGetValue(name, out rect);

    /// <summary>
    /// Reads an atlas description: {"image": "file.png", "sprites": {"name": [x, y, w, h], ...}}, the image
    /// path relative to the description. Null (and a log line) when it cannot be read.
    /// </summary>
    public static UiAtlas? FromFile(string path)
    {
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root)
            {
                Log.Error("ui atlas: not an object: " + path);
                return null;
            }
            var imagePath = Path.Combine(Path.GetDirectoryName(path) ?? ".", (string?)root["image"] ?? string.Empty);
            var image = UiImage.FromFile(imagePath);
            if (image == null)
            {
                return null;
            }
            var atlas = new UiAtlas(Path.GetFileNameWithoutExtension(path), image);
            if (root["sprites"] is JsonObject sprites)
            {
                foreach (var (name, value) in sprites)
                {
                    if (value is JsonArray r && r.Count == 4)
                    {
                        atlas.Add(name, new UiSpriteRect((int)r[0]!, (int)r[1]!, (int)r[2]!, (int)r[3]!));
                    }
                }
            }
            return atlas;
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Error("ui atlas: " + e.Message);
            return null;
        }
    }
}
