using System.IO.Compression;
using System.Text;

namespace Marlo.Engine;

/// <summary>
/// Builds a bundle archive in code. Output is deterministic: entries in the order assets were added, one
/// fixed time stamp, fixed compression per kind, so the same input gives the same bytes (and MD5).
/// </summary>
public sealed class BundleBuilder
{
    // Zip stores local DOS times; any fixed value will do, this one is the earliest that reads back cleanly.
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<(BundleListing.Item Item, byte[] Data)> _assets = new();

    public BundleBuilder(string bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            throw new ArgumentException("A bundle needs a name.", nameof(bundleName));
        }
        BundleName = bundleName;
    }

    public string BundleName { get; }

    public int Count => _assets.Count;

    /// <summary>Adds an asset's raw entry data. A name may appear once per kind.</summary>
    public BundleBuilder Add(string name, AssetKind kind, byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (_assets.Any(a => a.Item.Kind == kind && string.Equals(a.Item.Name, name, StringComparison.OrdinalIgnoreCase)))
        {
            throw new ArgumentException($"The bundle already has a {AssetKinds.ToText(kind)} named \"{name}\".", nameof(name));
        }
        _assets.Add((new BundleListing.Item(name, kind, $"assets/{_assets.Count:D4}"), data));
        return this;
    }

    public BundleBuilder AddText(string name, byte[] bytes) => Add(name, AssetKind.Text, bytes);

    public BundleBuilder AddText(string name, string text) => Add(name, AssetKind.Text, Encoding.UTF8.GetBytes(text));

    /// <summary>PNG or JPEG bytes; refused when they are neither.</summary>
    public BundleBuilder AddTexture(string name, byte[] encodedImage) =>
        Add(name, AssetKind.Texture, Checked(name, encodedImage, Texture.Decode(encodedImage) != null, "a PNG or JPEG image"));

    /// <summary>An atlas over a texture asset of this bundle, named by <paramref name="textureName"/>.</summary>
    public BundleBuilder AddSpriteAtlas(string name, string textureName, IEnumerable<KeyValuePair<string, SpriteRect>> sprites) =>
        Add(name, AssetKind.SpriteAtlas, SpriteAtlasJson.Write(textureName, sprites));

    public BundleBuilder AddFont(string name, byte[] fontFile) =>
        Add(name, AssetKind.Font, Checked(name, fontFile, FontAsset.Decode(fontFile) != null, "a TTF or OTF font"));

    public BundleBuilder AddAudioClip(string name, byte[] soundFile) =>
        Add(name, AssetKind.AudioClip, Checked(name, soundFile, AudioClip.Decode(soundFile) != null, "a WAV or Ogg sound"));

    public BundleBuilder AddSceneTemplate(string name, string json) => Add(name, AssetKind.SceneTemplate, Encoding.UTF8.GetBytes(json));

    public BundleBuilder AddShader(string name, string glslSource) => Add(name, AssetKind.Shader, Encoding.UTF8.GetBytes(glslSource));

    /// <summary>Stores the material's values; its textures are stored by name and must be textures of this bundle.</summary>
    public BundleBuilder AddMaterial(string name, Material material) => Add(name, AssetKind.Material, MaterialJson.Write(material));

    public byte[] Build()
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var listing = new BundleListing(BundleName, _assets.Select(a => a.Item).ToArray());
            Write(archive, BundleListing.EntryName, listing.ToJson(), CompressionLevel.Optimal);
            foreach (var (item, data) in _assets)
            {
                Write(archive, item.Entry, data, LevelFor(item.Kind));
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle to a file, replacing any old one atomically (temporary file, then rename).</summary>
    public void WriteTo(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(Build());
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    // Images and sounds are compressed already; deflating them again costs time and gains nothing. Font
    // faces shrink by a sixth at most, and inflating a CJK face (16 MB) held the first frame of the update
    // screen for about 60 ms, since an asset is read when first asked for, on the main thread.
    private static CompressionLevel LevelFor(AssetKind kind) =>
        kind is AssetKind.Texture or AssetKind.AudioClip or AssetKind.Font ? CompressionLevel.NoCompression : CompressionLevel.Optimal;

    private static void Write(ZipArchive archive, string entryName, byte[] data, CompressionLevel level)
    {
        var entry = archive.CreateEntry(entryName, level);
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    private static byte[] Checked(string name, byte[] data, bool valid, string what) =>
        valid ? data : throw new ArgumentException($"Asset \"{name}\" is not {what}.", nameof(data));
}
