/*
 * Turns the content description into a ContentManifest of resolved source paths and checked names.
 * Read is the entry point: it parses the document, lets ReadLaunch, ReadBundle and ReadScript
 * build the entries in the order written, and then has CheckNames compare them with each other,
 * which needs the complete lists. Text, Texts, Array and Flags fetch members for those methods,
 * while Source and SystemFont turn a written path into an existing file. A failed check throws a
 * ContentError, so no partial manifest comes out. The only state is the root folder and the font
 * folders, both set once by the constructor.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Marlo.Core;

namespace Marlo.Content;

/// <summary>Parses and checks "content.json". Every fault is a <see cref="ContentError"/> naming the entry.</summary>
internal sealed class ManifestReader
{
    /// <summary>
    /// Matched with exact case, and only for the kind "font"; for another kind a source that starts
    /// with it is treated as an ordinary relative path.
    /// </summary>
    public const string SystemFontPrefix = "system:";

    /// <summary>
    /// The order counts: SystemFont takes the first folder that holds the file, and it does not
    /// search subfolders, which is why the nested folder is listed as well as its parent.
    /// </summary>
    public static readonly IReadOnlyList<string> DefaultFontFolders = ["/usr/share/fonts/opentype/noto", "/usr/share/fonts"];

    /// <summary>
    /// The kinds ReadAsset accepts. A kind that is stored as something else, or as two things, also
    /// needs a case in the switch of ReadBundle, or its name clashes go unnoticed.
    /// </summary>
    private static readonly HashSet<string> Kinds = ["text", "texture", "atlas", "font", "audio", "template", "shader", "skeleton"];

    private readonly string _root;
    private readonly IReadOnlyList<string> _fontFolders;

    public ManifestReader(string sourceRoot, IReadOnlyList<string> fontFolders)
    {
        // Made absolute once, because Source compares full paths against this text as a prefix.
        _root = Path.GetFullPath(sourceRoot);
        _fontFolders = fontFolders;
    }

    /// <summary>
    /// Reads the file anew on each call and keeps nothing of it in the reader.
    /// </summary>
    public ContentManifest Read()
    {
        var path = Path.Combine(_root, ContentManifest.FileName);
        if (!File.Exists(path))
        {
            throw new ContentError($"no {ContentManifest.FileName} in {_root}");
        }
        JsonObject doc;
        try
        {
            // Comments and trailing commas are allowed because the file is written by hand as well
            // as read. A document that is valid JSON but an array, a number or null fails the cast
            // and gets the message below; broken JSON lands in the catch.
            doc = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new ContentError($"{ContentManifest.FileName}: the document is not an object");
        }
        catch (JsonException e)
        {
            throw new ContentError($"{ContentManifest.FileName}: {e.Message}");
        }

        // The cast gives null when "launch" is absent, which ReadLaunch answers with the defaults.
        var launch = ReadLaunch(doc["launch"] as JsonObject);
        var picture = Source(Text(doc, "loadingPicture", "the manifest"), "loadingPicture");
        // An absent member and an explicit null look the same here, and both mean no words file.
        // Once the member is given, it must name an existing file like the picture above.
        var words = doc["words"] == null ? null : Source(Text(doc, "words", "the manifest"), "words");
        // ToList runs the checks now rather than when the list is first walked, so faults surface
        // here and bundles are reported before scripts.
        var bundles = Array(doc, "bundles").Select(ReadBundle).ToList();
        var scripts = Array(doc, "scripts").Select(ReadScript).ToList();
        // Names must be known to be unique before the dependencies are looked at, since a bundle
        // refers to others by plain text names.
        CheckNames(bundles, scripts);
        DependencyOrder.Check(bundles);
        return new ContentManifest(_root, launch, picture, words, bundles, scripts);
    }

    /// <summary>
    /// Fills each missing parameter from the defaults on its own: {"update": false} changes that
    /// one value and keeps the other four. An explicit false survives, because ?? replaces only
    /// null.
    /// </summary>
    private static LaunchParameters ReadLaunch(JsonObject? node)
    {
        if (node == null)
        {
            return LaunchParameters.Default;
        }
        var d = LaunchParameters.Default;
        var launch = new LaunchParameters(
            (string?)node["network"] ?? d.Network,
            (string?)node["versionTag"] ?? d.VersionTag,
            (bool?)node["update"] ?? d.Update,
            (bool?)node["sdk"] ?? d.Sdk,
            (string?)node["appUpdate"] ?? d.AppUpdateKind);
        // The merged values are checked, not the raw members, so the defaults must keep the rule
        // too. The two switches are booleans and cannot break it.
        foreach (var field in new[] { launch.Network, launch.VersionTag, launch.AppUpdateKind })
        {
            if (field.Contains(';') || field.Contains('\n') || field.Contains('\r'))
            {
                throw new ContentError($"launch parameter '{field}' may not hold ';' or a line break");
            }
        }
        return launch;
    }

    /// <summary>
    /// Checks what one bundle can prove alone; clashes with other bundles are left to CheckNames.
    /// </summary>
    private BundleEntry ReadBundle(JsonObject node, int index)
    {
        // The name is not known yet, so a fault in it is reported by position counted from one:
        // index 0 is "bundle #1". Later messages use the name.
        var name = Text(node, "name", $"bundle #{index + 1}");
        var what = $"bundle '{name}'";
        var flags = Flags(node, what);
        var module = (string?)node["module"];
        // No module is written by leaving the member out. An empty key is refused so that null
        // stays the only way to say it.
        if (module != null && module.Length == 0)
        {
            throw new ContentError($"{what}: the module key is empty");
        }
        if (flags.Contains(FileFlags.Zip) && (module != null || flags.Contains(FileFlags.Background)))
        {
            // Module and background files already in the data folder are compared by the MD5 of their stored
            // (unpacked) bytes, which a zipped entry's MD5 never matches: they would be fetched again and again.
            throw new ContentError($"{what}: 'zip' cannot be combined with a module or 'background'");
        }
        var dependencies = Texts(node, "dependencies", what);
        var assets = Array(node, "assets").Select(a => ReadAsset(a, what)).ToList();
        if (assets.Count == 0)
        {
            throw new ContentError($"{what}: no assets");
        }
        // Holds pairs of stored kind and lower-cased name, so "Hero" and "hero" of one kind clash,
        // while a text and a texture may share a name.
        var seen = new HashSet<(string, string)>();
        foreach (var asset in assets)
        {
            // Atlases add a texture of their own name; the pair must stay unique inside the bundle.
            // An atlas is stored as an atlas and its texture, a skeleton file as a text.
            var kinds = asset.Kind switch
            {
                "atlas" => new[] { "atlas", "texture" },
                "skeleton" => new[] { "text" },
                _ => new[] { asset.Kind },
            };
            // Each stored kind claims its own pair. With an atlas "ui" in the bundle, a texture
            // "UI" finds ("texture", "ui") taken and is refused; a skeleton clashes with a text of
            // the same name in the same way. The message gives the stored kind, so that skeleton
            // is reported as a text.
            foreach (var kind in kinds)
            {
                if (!seen.Add((kind, asset.Name.ToLowerInvariant())))
                {
                    throw new ContentError($"{what}: duplicate {kind} asset '{asset.Name}'");
                }
            }
        }
        return new BundleEntry(name, flags, module, dependencies, assets);
    }

    /// <summary>
    /// The bundle argument is already a phrase such as "bundle 'ui'", and serves only to begin the
    /// error messages.
    /// </summary>
    private AssetEntry ReadAsset(JsonObject node, string bundle)
    {
        var name = Text(node, "name", $"{bundle}: an asset");
        var what = $"{bundle}, asset '{name}'";
        var kind = Text(node, "kind", what);
        if (!Kinds.Contains(kind))
        {
            throw new ContentError($"{what}: unknown kind '{kind}' (one of {string.Join(", ", Kinds)})");
        }
        var rawSource = Text(node, "source", what);
        // Only the text after the prefix goes to SystemFont, so "system:A.otf" looks for "A.otf"
        // in the font folders; a font without the prefix comes from the source tree like other
        // assets.
        var source = kind == "font" && rawSource.StartsWith(SystemFontPrefix, StringComparison.Ordinal)
            ? SystemFont(rawSource[SystemFontPrefix.Length..], what)
            : Source(rawSource, what);
        // The sprites file is required for an atlas and not read for other kinds, where the entry
        // carries null.
        var sprites = kind == "atlas" ? Source(Text(node, "sprites", what), what + " sprites") : null;
        return new AssetEntry(name, kind, source, (string?)node["path"], (string?)node["face"], sprites);
    }

    /// <summary>
    /// Derives the stored name from the last path segment, so scripts of the same file name in
    /// different folders end up with one published name and are refused by CheckNames.
    /// </summary>
    private ScriptEntry ReadScript(JsonObject node, int index)
    {
        var raw = Text(node, "source", $"script #{index + 1}");
        var what = $"script '{raw}'";
        // Runs before the name is cut, so a backslash has been refused by then and GetFileName
        // splits at the slashes alone.
        var source = Source(raw, what);
        var file = Path.GetFileName(raw);
        // Only a lower-case ".lua" is cut: "GameConfig.lua" gives "GameConfig", while "a.b.lua"
        // gives "a.b" and "x.txt" stays whole, and both then fail the dot check.
        var stored = file.EndsWith(".lua", StringComparison.Ordinal) ? file[..^4] : file;
        // The loader keeps only the part after the last dot, so a dotted file name could never be found.
        if (stored.Contains('.'))
        {
            throw new ContentError($"{what}: the script name '{stored}' may not hold a dot");
        }
        var flags = Flags(node, what);
        if (flags.Contains(FileFlags.Background))
        {
            // The client takes scripts only from the signed asset list, never from the background list.
            throw new ContentError($"{what}: a script cannot be 'background'");
        }
        return new ScriptEntry(source, stored, flags);
    }

    /// <summary>
    /// Checks the rules that span entries: published names across bundles and scripts, files
    /// against folders, and asset paths across bundles.
    /// </summary>
    private static void CheckNames(List<BundleEntry> bundles, List<ScriptEntry> scripts)
    {
        // Maps each published name to the entry that claimed it, for the duplicate message. Case
        // is ignored, so the scripts "Main" and "main" cannot both be published.
        var published = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Claim(string name, string what, bool lowerCase)
        {
            var problem = ContentNames.Problem(name, lowerCase);
            if (problem != null)
            {
                throw new ContentError($"{what}: the name '{name}' {problem}");
            }
            // && binds tighter than ||: a reserved name is refused for both sorts of entry, but
            // the script folder only for bundles, since script names live there by design. A
            // bundle is told by the start of its description, so the texts passed to Claim are
            // part of this rule.
            if (ContentNames.Reserved.Contains(name) || name.StartsWith(ScriptEntry.Folder, StringComparison.OrdinalIgnoreCase) && what.StartsWith("bundle", StringComparison.Ordinal))
            {
                throw new ContentError($"{what}: the name '{name}' is reserved for the builder's own files");
            }
            // What the client would refuse to write must not be published.
            var refused = PathGuard.ListNameProblem(name, mayCarryCode: true);
            if (refused != null)
            {
                throw new ContentError($"{what}: the name '{name}' is refused by the client ({refused})");
            }
            if (!published.TryAdd(name, what))
            {
                throw new ContentError($"{what}: duplicate name '{name}' (also {published[name]})");
            }
        }
        foreach (var bundle in bundles)
        {
            Claim(bundle.Name, $"bundle '{bundle.Name}'", lowerCase: true);
        }
        foreach (var script in scripts)
        {
            // The published form is claimed, as in "luabytes/GameConfig", so it is compared with
            // bundle names as they will be stored. Capitals are allowed here, unlike in bundle
            // names.
            Claim(script.PublishedName, $"script '{script.Source}'", lowerCase: false);
        }
        // "a" and "a/b" cannot both be files.
        foreach (var name in published.Keys)
        {
            // Walks up through the parent folders: "a/b/c" looks for "a/b", then for "a", and
            // stops when no slash is left. Lookups ignore case, as the dictionary does.
            var slash = name.LastIndexOf('/');
            while (slash > 0)
            {
                var folder = name[..slash];
                if (published.ContainsKey(folder))
                {
                    throw new ContentError($"'{folder}' is both a file and the folder of '{name}'");
                }
                slash = folder.LastIndexOf('/');
            }
        }
        // Asset paths are compared with exact case and across all bundles, so a path names one
        // asset in the whole manifest. Assets without a path take no part.
        var paths = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            foreach (var asset in bundle.Assets.Where(a => a.LogicalPath != null))
            {
                if (!paths.TryAdd(asset.LogicalPath!, bundle.Name))
                {
                    throw new ContentError($"bundle '{bundle.Name}': duplicate asset path '{asset.LogicalPath}' (also in '{paths[asset.LogicalPath!]}')");
                }
            }
        }
    }

    /// <summary>A source file inside the source tree that exists; anything else is refused.</summary>
    private string Source(string relative, string what)
    {
        // Refuses by spelling first: a ".." segment fails even where the result would stay inside,
        // as in "a/../b". Names such as "a..b" pass, because whole segments are compared.
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Contains('\\') || relative.Split('/').Any(s => s == ".."))
        {
            throw new ContentError($"{what}: the source '{relative}' escapes the source tree");
        }
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        // The added separator keeps a sibling out: with the root "/w/content", "/w/content2/x"
        // shares the prefix but not the slash. It also refuses ".", which resolves to the root
        // itself.
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentError($"{what}: the source '{relative}' escapes the source tree");
        }
        if (!File.Exists(full))
        {
            throw new ContentError($"{what}: the source file '{relative}' does not exist");
        }
        return full;
    }

    /// <summary>
    /// Finds a font installed on the building machine, the one kind of source that may lie outside
    /// the source tree.
    /// </summary>
    private string SystemFont(string fileName, string what)
    {
        // The name is joined to each folder below, so it has to be a single segment that cannot
        // lead elsewhere.
        if (fileName.Length == 0 || fileName.Contains('/') || fileName.Contains('\\') || fileName == "..")
        {
            throw new ContentError($"{what}: '{fileName}' is not a plain font file name");
        }
        foreach (var folder in _fontFolders)
        {
            var direct = Path.Combine(folder, fileName);
            if (File.Exists(direct))
            {
                return direct;
            }
        }
        throw new ContentError($"{what}: the font '{fileName}' is in none of {string.Join(", ", _fontFolders)} (install fonts-noto-cjk)");
    }

    /// <summary>
    /// Returns the flags in the order written, or an empty list when the member is absent; one
    /// unknown flag refuses the whole entry.
    /// </summary>
    private static List<string> Flags(JsonObject node, string what)
    {
        var flags = new List<string>();
        if (node["flags"] is JsonArray array)
        {
            foreach (var item in array)
            {
                var flag = (string?)item ?? string.Empty;
                if (!FileFlags.IsKnown(flag))
                {
                    throw new ContentError($"{what}: unknown flag '{flag}' (zip, background, nomd5; modules are named by \"module\")");
                }
                flags.Add(flag);
            }
        }
        return flags;
    }

    /// <summary>
    /// Fetches a required text. A missing member, a number and an empty text all give the same
    /// message, so callers need no check of their own for empty.
    /// </summary>
    private static string Text(JsonObject node, string member, string what) =>
        node[member] is JsonValue v && v.TryGetValue(out string? text) && text.Length > 0
            ? text
            : throw new ContentError($"{what}: \"{member}\" is missing or not a text");

    /// <summary>
    /// Fetches a required array of objects. An empty array passes, which is why ReadBundle checks
    /// for a bundle without assets itself.
    /// </summary>
    private static List<JsonObject> Array(JsonObject node, string member) =>
        node[member] is JsonArray array
            ? array.Select(n => n as JsonObject ?? throw new ContentError($"\"{member}\": an entry is not an object")).ToList()
            : throw new ContentError($"\"{member}\" is missing or not an array");

    /// <summary>
    /// Fetches an optional array of texts: absent means an empty list, but a present member of
    /// another type is refused rather than ignored.
    /// </summary>
    private static List<string> Texts(JsonObject node, string member, string what) =>
        node[member] switch
        {
            null => new List<string>(),
            JsonArray array => array.Select(n => n is JsonValue v && v.TryGetValue(out string? t) ? t : throw new ContentError($"{what}: an entry of \"{member}\" is not a text")).ToList(),
            _ => throw new ContentError($"{what}: \"{member}\" is not an array"),
        };
}
