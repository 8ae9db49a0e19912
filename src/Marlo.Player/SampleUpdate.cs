/*
 * Builds a second version of a content folder in stages whose order matters. Write reads the
 * change list, deletes and recopies the target, then applies text edits, whole files and new
 * bundle entries, each stage working on what the one before left on disk. Items and Text check the
 * list's shape, and Inside resolves the file names. A failed change ends in a PlayerError; nothing
 * is rolled back, so a half-changed target stays until the next call deletes it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Player;

/// <summary>
/// The newer sample content the content network offers: a copy of the source with the changes that
/// "update/update.json" of the source lists (text edits, added files, added bundles).
/// </summary>
public static class SampleUpdate
{
    /// <summary>The folder of the source that holds the changes; it is not part of either version.</summary>
    public const string FolderName = "update";

    public const string ChangesFile = "update.json";

    private const string ManifestFile = "content.json";

    private static readonly JsonDocumentOptions s_json = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Writes the changed copy of <paramref name="source"/> into <paramref name="target"/> (made anew); a
    /// <see cref="PlayerError"/> that names the change when one cannot be applied.
    /// </summary>
    public static void Write(string source, string target)
    {
        var changesPath = Path.Combine(source, FolderName, ChangesFile);
        // Read before the target is deleted, so a missing or malformed change list leaves the
        // previous copy in place.
        var changes = Read(changesPath) ?? throw Fault(changesPath, "not a JSON object");
        if (Directory.Exists(target))
        {
            Directory.Delete(target, true);
        }
        Copy(source, target);
        foreach (var edit in Items(changes, "edits", changesPath))
        {
            var file = Inside(target, Text(edit, "file", changesPath), changesPath);
            var find = Text(edit, "find", changesPath);
            // Read again for each edit, so a later edit of the same file searches the text an
            // earlier one wrote.
            var text = File.ReadAllText(file);
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // The text must occur exactly once. The second search starts one character on, so
            // overlapping matches count too: "aa" in "aaa" is found at 0 and at 1 and is refused.
            if (at < 0 || text.IndexOf(find, at + 1, StringComparison.Ordinal) >= 0)
            {
                throw Fault(changesPath, $"the text to replace occurs {(at < 0 ? "nowhere" : "more than once")} in {Path.GetRelativePath(target, file)}: {find}");
            }
            File.WriteAllText(file, text[..at] + Text(edit, "replace", changesPath) + text[(at + find.Length)..]);
        }
        foreach (var item in Items(changes, "files", changesPath))
        {
            var name = item?.GetValueKind() == JsonValueKind.String ? item.GetValue<string>() : throw Fault(changesPath, "\"files\" lists names");
            var from = Inside(Path.Combine(source, FolderName), name, changesPath);
            var to = Inside(target, name, changesPath);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, true);
        }
        var manifestPath = Path.Combine(target, ManifestFile);
        // Read only now, so the bundles are appended to the manifest as the edits or a replaced
        // file left it.
        var manifest = Read(manifestPath) ?? throw Fault(manifestPath, "not a JSON object");
        var bundles = manifest["bundles"] as JsonArray ?? throw Fault(manifestPath, "no \"bundles\" list");
        foreach (var bundle in Items(changes, "bundles", changesPath))
        {
            // A JsonNode can have only one parent, so adding the node itself, still owned by the
            // change list, would throw.
            bundles.Add(bundle?.DeepClone());
        }
        File.WriteAllText(manifestPath, manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
    }

    private static JsonObject? Read(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path), documentOptions: s_json) as JsonObject;
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            throw Fault(path, e.Message);
        }
    }

    private static IEnumerable<JsonNode?> Items(JsonObject changes, string name, string path) => changes[name] switch
    {
        null => [],
        JsonArray list => list,
        _ => throw Fault(path, $"\"{name}\" is not a list"),
    };

    /// <summary>
    /// Missing, non-string and empty values are refused alike, so the text an edit searches for is
    /// never empty.
    /// </summary>
    private static string Text(JsonNode? node, string name, string path) =>
        node is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var text) && text.Length > 0
            ? text
            : throw Fault(path, $"an entry without \"{name}\"");

    // Names in the change list stay inside their folder.
    private static string Inside(string folder, string name, string path)
    {
        var full = Path.GetFullPath(Path.Combine(folder, name));
        // The separator keeps siblings out: for the folder /t/new, "../new2/x" resolves to
        // /t/new2/x, which begins with /t/new but not with /t/new/. A rooted name is refused even
        // when it points inside, since Path.Combine drops the folder for it.
        if (Path.IsPathRooted(name) || !full.StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw Fault(path, "a name outside the folder: " + name);
        }
        return full;
    }

    private static void Copy(string source, string target)
    {
        Directory.CreateDirectory(target);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // Only the top-level folder is skipped; the separator keeps a name such as "updates/a"
            // in the copy.
            if (relative.StartsWith(FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }
            var to = Path.Combine(target, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    private static PlayerError Fault(string path, string why) =>
        new(PlayerExit.Usage, $"cannot make the sample's newer content from {path}: {why}");
}
