using System.Text.Json.Nodes;
using Marlo.Content;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// A small content source that the content builder turns into the rig's package and content-network
/// versions: a table bundle, a bundle fetched in the background, and the main script.
/// </summary>
internal sealed class BuiltSource
{
    public const string BackgroundBundle = "data/late";
    public const string MainScript = "luabytes/Main";

    private int m_intPackages;

    private BuiltSource(string root) => Root = root;

    public string Root { get; }

    public static BuiltSource Write(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "lua"));
        var manifest = new JsonObject
        {
            ["loadingPicture"] = "pic.jpg",
            ["bundles"] = new JsonArray(
                new JsonObject { ["name"] = "data/a", ["assets"] = new JsonArray(new JsonObject { ["name"] = "a", ["kind"] = "text", ["source"] = "a.txt", ["path"] = "Data/a" }) },
                new JsonObject { ["name"] = BackgroundBundle, ["flags"] = new JsonArray(FileFlags.Background), ["assets"] = new JsonArray(new JsonObject { ["name"] = "late", ["kind"] = "text", ["source"] = "late.txt" }) }),
            ["scripts"] = new JsonArray(new JsonObject { ["source"] = "lua/Main.lua" }),
        };
        File.WriteAllText(Path.Combine(root, "content.json"), manifest.ToJsonString());
        File.WriteAllBytes(Path.Combine(root, "pic.jpg"), File.ReadAllBytes(Path.Combine(Repo(), "content", "images", "icon_loading.jpg")));
        File.WriteAllText(Path.Combine(root, "a.txt"), "alpha");
        File.WriteAllText(Path.Combine(root, "late.txt"), "fetched later");
        var source = new BuiltSource(root);
        source.SetScript("v1");
        return source;
    }

    /// <summary>The main script, which prints <paramref name="mark"/>; each version gets its own.</summary>
    public void SetScript(string mark) => File.WriteAllText(Path.Combine(Root, "lua", "Main.lua"), ScriptText(mark));

    public static string ScriptText(string mark) => "print('" + mark + "')\n";

    /// <summary>Builds and publishes <paramref name="version"/> as current; into the rig's package folder too when asked.</summary>
    public ContentBuildResult Build(UpdateRig rig, string version, DateTimeOffset time, bool intoPackage = false) =>
        ContentBuilder.Build(new ContentBuildOptions
        {
            SourceRoot = Root,
            PackageDir = intoPackage ? rig.PackageDir : Path.Combine(rig.Root, "package-" + ++m_intPackages),
            CdnDir = rig.CdnRoot,
            Version = version,
            KeyPath = KeyPath(rig),
            BuildTime = time,
        });

    public static string KeyPath(UpdateRig rig) => Path.Combine(rig.Root, "keys", "signing.pem");

    private static string Repo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Marlo.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("no repository above " + AppContext.BaseDirectory);
    }
}
