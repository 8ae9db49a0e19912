/*
 * Turns a bundle's table of contents into JSON and back. BundleBuilder.Build writes the bytes from
 * ToJson as the first archive entry, and Bundle reads that entry through Parse when it opens.
 * Parse checks the format number, the JSON shape and the asset kinds; whether the bundle name is
 * empty and the named entries exist is left to Bundle.ReadListing.
 */
using System.Text;
using System.Text.Json;

namespace Marlo.Engine;

/// <summary>
/// The first entry of a bundle archive: the bundle's name and its assets in order, each with its kind and
/// the archive entry holding its data. Compact JSON:
/// {"format":1,"name":"ui/login","assets":[{"name":"bg","kind":"texture","entry":"assets/0000"}]}
/// </summary>
internal sealed record BundleListing(string Name, IReadOnlyList<BundleListing.Item> Assets)
{
    public const string EntryName = "bundle.json";
    /// <summary>
    /// Parse accepts this number alone, so raising it makes bundles built before the change
    /// unreadable.
    /// </summary>
    public const int Format = 1;

    public readonly record struct Item(string Name, AssetKind Kind, string Entry);

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; leaving this block disposes it, so the
        // buffer is complete before ToArray copies it.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("format", Format);
            json.WriteString("name", Name);
            json.WriteStartArray("assets");
            foreach (var item in Assets)
            {
                json.WriteStartObject();
                json.WriteString("name", item.Name);
                json.WriteString("kind", AssetKinds.ToText(item.Kind));
                json.WriteString("entry", item.Entry);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>Parses a listing; throws <see cref="InvalidDataException"/> with the reason when it is not one.</summary>
    public static BundleListing Parse(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.GetProperty("format").GetInt32() != Format)
            {
                throw new InvalidDataException($"unknown bundle format {root.GetProperty("format")}");
            }
            var items = new List<Item>();
            foreach (var asset in root.GetProperty("assets").EnumerateArray())
            {
                var kindText = asset.GetProperty("kind").GetString();
                if (!AssetKinds.TryParse(kindText, out var kind))
                {
                    throw new InvalidDataException($"unknown asset kind \"{kindText}\"");
                }
                // A JSON null becomes an empty text, but a missing property throws and ends as a
                // bad listing.
                items.Add(new Item(
                    asset.GetProperty("name").GetString() ?? string.Empty,
                    kind,
                    asset.GetProperty("entry").GetString() ?? string.Empty));
            }
            return new BundleListing(root.GetProperty("name").GetString() ?? string.Empty, items);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Bundle.Open catches InvalidDataException but none of these types, so they are
            // wrapped. The exceptions thrown above already have that type and pass the filter
            // untouched.
            throw new InvalidDataException($"bad listing: {e.Message}", e);
        }
    }

    public override string ToString() => Encoding.UTF8.GetString(ToJson());
}
