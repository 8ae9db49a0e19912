using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marlo.Tests.Support;

/// <summary>
/// What the sample's content.json declares, read on its own (not through the builder), so the sample's tests
/// take their expectations from it: adding a screen, a script or a bundle changes the manifest, not the tests.
/// </summary>
public sealed class SampleManifest
{
    /// <summary>Files every build lists besides the bundles and scripts: the merge table, the dependency table, the word and module bundle.</summary>
    public static readonly IReadOnlyList<string> BuiltFiles = ["mergeconfig", "manifestconfig", "config/proxy"];

    private readonly JsonNode _root;

    private SampleManifest(JsonNode root) => _root = root;

    public static SampleManifest Load(string? sourceRoot = null)
    {
        var path = Path.Combine(sourceRoot ?? Repo.Content, "content.json");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        return new SampleManifest(JsonNode.Parse(File.ReadAllText(path), documentOptions: options)!);
    }

    private IEnumerable<JsonNode> Bundles => _root["bundles"]!.AsArray().Select(b => b!);

    /// <summary>The stored script names in manifest order: the last name segment without ".lua".</summary>
    public IReadOnlyList<string> ScriptNames => _root["scripts"]!.AsArray()
        .Select(s => Path.GetFileNameWithoutExtension((string)s!["source"]!)).ToList();

    public IReadOnlyList<string> BundleNames => Bundles.Select(b => (string)b["name"]!).ToList();

    /// <summary>The names of the bundles flagged "background", in manifest order.</summary>
    public IReadOnlyList<string> BackgroundBundles => Bundles
        .Where(b => b["flags"]?.AsArray().Any(f => (string?)f == "background") == true)
        .Select(b => (string)b["name"]!).ToList();

    /// <summary>Every name in the published asset list: bundles, built tables and scripts.</summary>
    public int ListedFileCount => BundleNames.Count + BuiltFiles.Count + ScriptNames.Count;

    /// <summary>For each bundle with dependencies, every bundle it needs directly or through another.</summary>
    public IReadOnlyDictionary<string, IReadOnlySet<string>> AllDependencies()
    {
        var direct = Bundles.ToDictionary(b => (string)b["name"]!,
            b => b["dependencies"]?.AsArray().Select(d => (string)d!).ToList() ?? new List<string>());
        var result = new Dictionary<string, IReadOnlySet<string>>();
        foreach (var (name, needs) in direct.Where(d => d.Value.Count > 0))
        {
            var all = new HashSet<string>();
            var pending = new Stack<string>(needs);
            while (pending.Count > 0)
            {
                var next = pending.Pop();
                if (all.Add(next))
                {
                    direct[next].ForEach(pending.Push);
                }
            }
            result[name] = all;
        }
        return result;
    }
}
