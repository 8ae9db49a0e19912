using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.Engine;

namespace Marlo.Content;

/// <summary>Turns a manifest bundle entry and its source files into bundle bytes.</summary>
public static class BundleFactory
{
    public static byte[] Build(BundleEntry entry)
    {
        var builder = new BundleBuilder(entry.Name);
        foreach (var asset in entry.Assets)
        {
            try
            {
                Add(builder, asset);
            }
            catch (ArgumentException e)
            {
                throw new ContentError($"bundle '{entry.Name}', asset '{asset.Name}': {e.Message}");
            }
        }
        return builder.Build();
    }

    private static void Add(BundleBuilder builder, AssetEntry asset)
    {
        var bytes = File.ReadAllBytes(asset.Source);
        switch (asset.Kind)
        {
            case "text":
                builder.AddText(asset.Name, bytes);
                break;
            case "texture":
                builder.AddTexture(asset.Name, bytes);
                break;
            case "atlas":
                // The atlas goes first: a lookup by its name alone (an asset path "UIAtlas/x", or the
                // bundle's main asset) answers the first asset of that name, and scripts want the atlas.
                builder.AddSpriteAtlas(asset.Name, asset.Name, ReadSprites(asset.Sprites!));
                builder.AddTexture(asset.Name, bytes);
                break;
            case "font":
                builder.AddFont(asset.Name, FontFace(bytes, asset));
                break;
            case "audio":
                builder.AddAudioClip(asset.Name, bytes);
                break;
            case "template":
                builder.AddSceneTemplate(asset.Name, CompactTemplate(bytes, asset));
                break;
            case "shader":
                builder.AddShader(asset.Name, Encoding.UTF8.GetString(bytes));
                break;
            case "skeleton":
                builder.AddText(asset.Name, CheckedSkeleton(bytes, asset));
                break;
            default:
                throw new ContentError($"asset '{asset.Name}': unknown kind '{asset.Kind}'");
        }
    }

    /// <summary>The font file a font asset ships: the file itself, or the named face of a collection.</summary>
    public static byte[] FontFace(byte[] bytes, AssetEntry asset)
    {
        if (!FontCollection.IsCollection(bytes))
        {
            return bytes;
        }
        var collection = FontCollection.Read(bytes)
            ?? throw new ContentError($"font '{asset.Name}': '{asset.Source}' is a damaged font collection");
        var faces = string.Join(", ", collection.PostScriptNames());
        if (string.IsNullOrEmpty(asset.Face))
        {
            throw new ContentError($"font '{asset.Name}': '{asset.Source}' is a collection; name a \"face\" (one of {faces})");
        }
        var index = int.TryParse(asset.Face, NumberStyles.None, CultureInfo.InvariantCulture, out var number)
            ? number
            : collection.FindPostScriptName(asset.Face);
        if (index < 0)
        {
            throw new ContentError($"font '{asset.Name}': the font collection has no face '{asset.Face}' (faces: {faces})");
        }
        try
        {
            return collection.ExtractFace(index);
        }
        catch (InvalidDataException e)
        {
            throw new ContentError($"font '{asset.Name}': {e.Message}");
        }
    }

    // Templates are stored without the source's indentation; a template that is not a JSON object is refused here
    // rather than failing on a device.
    private static string CompactTemplate(byte[] bytes, AssetEntry asset)
    {
        try
        {
            return JsonNode.Parse(bytes) is JsonObject root
                ? root.ToJsonString()
                : throw new ContentError($"template '{asset.Name}': the root is not an object");
        }
        catch (JsonException e)
        {
            throw new ContentError($"template '{asset.Name}': {e.Message}");
        }
    }

    /// <summary>A skeleton file is read as the client will read it, so a broken one fails the build; stored compact.</summary>
    private static byte[] CheckedSkeleton(byte[] bytes, AssetEntry asset)
    {
        try
        {
            return Encoding.UTF8.GetBytes(SkeletonJson.Write(SkeletonJson.Read(Encoding.UTF8.GetString(bytes))));
        }
        catch (SkeletonFormatException e)
        {
            throw new ContentError($"skeleton '{asset.Name}': {e.Message}");
        }
    }

    /// <summary>Reads {"sprites": {"name": [x, y, w, h(, left, top, right, bottom)]}}, in file order.</summary>
    private static List<KeyValuePair<string, SpriteRect>> ReadSprites(string path)
    {
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(path)) as JsonObject;
            if (root?["sprites"] is not JsonObject sprites)
            {
                throw new ContentError($"{path}: no \"sprites\" object");
            }
            var result = new List<KeyValuePair<string, SpriteRect>>();
            foreach (var (name, value) in sprites)
            {
                if (value is not JsonArray { Count: 4 or 8 } n)
                {
                    throw new ContentError($"{path}: sprite '{name}' needs [x, y, w, h] or [x, y, w, h, left, top, right, bottom]");
                }
                int At(int i) => i < n.Count ? n[i]!.GetValue<int>() : 0;
                result.Add(new(name, new SpriteRect(At(0), At(1), At(2), At(3), At(4), At(5), At(6), At(7))));
            }
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new ContentError($"{path}: {e.Message}");
        }
    }
}
