/*
 * Reads the built sample back through the client's own types and compares it with the source
 * files, the manifest and literal values. The class fixture builds the sample once and all tests
 * share it, so they read its folders and must not write there; the test that needs a different
 * manifest builds a copy in a temp folder. Lists and tables are decoded as records, while assets
 * come from bundles, which are unloaded in a finally block so that a failed assertion does not
 * leave them open. Expectations taken from SampleManifest follow content.json, but the literal
 * names, versions and flags have to be edited by hand when the sample changes.
 */
using System.Text.Json.Nodes;
using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;
using Marlo.Tests.Support;

namespace Marlo.Content.Tests;

/// <summary>The built sample: package and content-network layouts, lists, tables and what the client reads from them.</summary>
public sealed class SampleContentTests : IClassFixture<SampleBuild>
{
    /// <summary>
    /// xUnit creates this class anew for each test case but passes in the same fixture, so the
    /// build runs once.
    /// </summary>
    private readonly SampleBuild _build;

    public SampleContentTests(SampleBuild build) => _build = build;

    /// <summary>
    /// A row gives a listed name, its exact flags and whether the package carries it too. The
    /// background sound and the dynamically loaded module are the two expected on the content
    /// network but not in the package.
    /// </summary>
    [Theory]
    [InlineData("font/fontsimhei", UpdateFileTag.InStreamPath, true)]
    [InlineData("icon/itemicon", UpdateFileTag.IsZip, true)]
    [InlineData("data/gamedata", UpdateFileTag.NoCompareMd5, true)]
    [InlineData("sound/uiclick", UpdateFileTag.IsDownBackground, false)]
    [InlineData("module/activity", UpdateFileTag.DynLoad, false)]
    [InlineData("mergeconfig", UpdateFileTag.InStreamPath, true)]
    [InlineData("manifestconfig", UpdateFileTag.InStreamPath, true)]
    [InlineData("config/proxy", UpdateFileTag.InStreamPath, true)]
    [InlineData("luabytes/Main", UpdateFileTag.IsLua | UpdateFileTag.IsZip, true)]
    [InlineData("luabytes/GameConfig", UpdateFileTag.IsLua | UpdateFileTag.IsZip, true)]
    public void Lists_carry_manifest_flags_and_ship_only_what_is_needed_at_start(string name, int location, bool shipped)
    {
        var cdn = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(_build.CdnAndroid, "assetlist"));
        var package = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(_build.PackageDir, "Android", "assetlist"));
        // Scripts and resources sit in separate dictionaries of the list, and the flag bit picks
        // one: luabytes/Main carries IsLua together with IsZip, so it is looked up among the
        // scripts.
        var isLua = (location & UpdateFileTag.IsLua) != 0;
        var entry = (isLua ? cdn.dicLuaInfo : cdn.dicResInfo)[name];
        // The flags are compared as a whole number, so a surplus flag fails as surely as a missing
        // one.
        Assert.Equal(location, entry.location);
        Assert.Equal(name, entry.name);
        // Yields null for a name the package does not list, where the indexer would throw; absence
        // is a valid outcome here and is compared with the row next.
        var packaged = (isLua ? package.dicLuaInfo : package.dicResInfo).GetValueOrDefault(name);
        Assert.Equal(shipped, packaged != null);
        if (packaged != null)
        {
            // The installed list starts as the package's: equal MD5s mean nothing is fetched for an unchanged file.
            Assert.Equal(entry.md5, packaged.md5);
            Assert.Equal(entry.size, packaged.size);
        }
        // Scripts are left out because the package holds them inside the lua/lua bundle, so there
        // is no luabytes file whose length could be measured.
        if (shipped && !isLua)
        {
            // The listed size is the length of the file as it lies in the package, and that holds
            // for the zip-flagged icon bundle too.
            Assert.Equal(entry.size, new FileInfo(Path.Combine(_build.PackageDir, "Android", name)).Length);
        }
        // The version 1.0.0:2:3 is split at its colons into application, resource and code parts,
        // in that order. The resource and code numbers differ, so swapping them would be noticed.
        Assert.Equal(("1.0.0", "2", "3"), (cdn.strAppVersion, cdn.strResVersion, cdn.strCodeVersion));
        Assert.Equal(("1.0.0", "2", "3"), (package.strAppVersion, package.strResVersion, package.strCodeVersion));
    }

    [Fact]
    public void Package_holds_both_platform_trees_and_the_root_files()
    {
        // Directory enumeration promises no order, so the paths are sorted; they are relative so
        // that the two platform roots can be compared.
        static string[] Files(string dir) => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(dir, f)).Order().ToArray();
        var android = Path.Combine(_build.PackageDir, "Android");
        var ios = Path.Combine(_build.PackageDir, "IOS");
        // Must come before the loop, which goes through the Android names and would not notice a
        // file present for IOS alone.
        Assert.Equal(Files(android), Files(ios));
        foreach (var name in Files(android))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(android, name)), File.ReadAllBytes(Path.Combine(ios, name)));
        }
        Assert.Contains("lua/lua", Files(android));
        // Loose scripts, modules and signatures belong to the content network; in the package,
        // scripts appear as the single bundle checked above.
        Assert.DoesNotContain(Files(android), f => f.StartsWith("luabytes", StringComparison.Ordinal) || f.StartsWith("module", StringComparison.Ordinal) || f.EndsWith(".sig", StringComparison.Ordinal));
        Assert.Equal("1.0.0:2:3", File.ReadAllText(Path.Combine(android, "version.txt")));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.Content, "images/icon_loading.jpg")), File.ReadAllBytes(Path.Combine(_build.PackageDir, "icon_loading.jpg")));

        // The fields have no names and are told apart by position, so inserting or reordering one
        // breaks this comparison.
        var apk = File.ReadAllText(Path.Combine(_build.PackageDir, "apk_config")).Split(';');
        Assert.Equal(["2026-01-02 03:04:05", "lan", "debug", "true", "false", "2"], apk);
    }

    [Fact]
    public void Settings_load_in_the_client_with_the_signing_public_key_and_no_private_key_anywhere_shipped()
    {
        using var keys = KeyStore.Load(_build.KeyPath);
        Assert.Equal(keys.PublicKeyBase64, _build.Settings.strContentPublicKey);
        Assert.Equal(32, _build.Settings.strHttpPostKey.Length);
        Assert.NotEmpty(_build.Settings.strListServerLan);
        var pem = File.ReadAllText(_build.KeyPath);
        // The first line of a PEM file is its header, so index 1 is the first line of the encoded
        // key. Searching for it finds the key even where the header was dropped.
        var secret = pem.Split('\n')[1];
        foreach (var file in Directory.EnumerateFiles(_build.PackageDir, "*", SearchOption.AllDirectories)
                     .Concat(Directory.EnumerateFiles(_build.CdnDir, "*", SearchOption.AllDirectories)))
        {
            // Binary files are read as text too: bytes that do not decode become replacement
            // characters, while plain ASCII such as PEM text can still be found.
            var text = File.ReadAllText(file);
            Assert.DoesNotContain("PRIVATE KEY", text);
            Assert.DoesNotContain(secret, text);
        }
    }

    [Fact]
    public void Scripts_ship_plain_in_the_script_bundle_and_are_served_compressed()
    {
        var bundle = Bundle.LoadFromFile(Path.Combine(_build.PackageDir, "Android", "lua/lua"))!;
        try
        {
            // Compares the sequence, not just the set: scripts must sit in the bundle in the
            // manifest's order.
            Assert.Equal(SampleManifest.Load().ScriptNames, bundle.AssetNames);
            Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.Content, "scripts/Main.lua")), ((TextAsset)bundle.LoadAsset("Main", AssetKind.Text)!).Bytes);
        }
        finally
        {
            bundle.Unload(true);
        }
        // The content network serves the script as a file of its own, compressed, so it equals the
        // source only after decompression, unlike the plain bytes in the bundle above.
        var served = File.ReadAllBytes(Path.Combine(_build.CdnAndroid, "luabytes/Main"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Repo.Content, "scripts/Main.lua")), ZlibCompress.DecompressBytes(served, 0));
    }

    /// <summary>
    /// The expectations above follow content.json: a copy of the sample with a shop screen added (a script, a
    /// template bundle on top of the update screen's, a background sound) builds into what its own manifest says.
    /// </summary>
    [Fact]
    public void A_screen_added_to_the_manifest_moves_the_expectations_with_it()
    {
        using var temp = new TempFolder();
        var source = temp["content"];
        foreach (var file in Directory.EnumerateFiles(Repo.Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(Repo.Content, file));
            // File.Copy does not create missing folders, so the parent is made first; creating one
            // that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(source, "scripts/game/ShopView.lua"), "local ShopView = {}\nreturn ShopView\n");
        // The JSON parser rejects comments by default, so they are skipped here. They are lost
        // when the manifest is written back, which matters little in a temp copy.
        var options = new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip };
        var manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(source, "content.json")), documentOptions: options)!;
        manifest["scripts"]!.AsArray().Add(new JsonObject { ["source"] = "scripts/game/ShopView.lua", ["flags"] = new JsonArray("zip") });
        // Reuses the update screen's template under another name and path. Depending on
        // uipb/update makes the dependency chain two levels deep, which the count at the end
        // relies on.
        manifest["bundles"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "uipb/shop",
            ["dependencies"] = new JsonArray("uipb/update"),
            ["assets"] = new JsonArray(new JsonObject { ["name"] = "UIShopView", ["kind"] = "template", ["source"] = "ui/UIUpdateView.json", ["path"] = "UIPb/Shop/UIShopView" }),
        });
        // The background flag is what should bring this bundle into the assetlistdown file.
        manifest["bundles"]!.AsArray().Add(new JsonObject
        {
            ["name"] = "sound/shop",
            ["flags"] = new JsonArray("background"),
            ["assets"] = new JsonArray(new JsonObject { ["name"] = "shop", ["kind"] = "audio", ["source"] = "sound/uiclick.wav", ["path"] = "Sound/Effect/shop" }),
        });
        File.WriteAllText(Path.Combine(source, "content.json"), manifest.ToJsonString());

        // Uses the fixture's options with the same version but other source and output folders, so
        // the shared build is not touched.
        var result = ContentBuilder.Build(_build.Options(SampleBuild.Version, source, temp["package"], temp["cdn"]));
        var expected = SampleManifest.Load(source);
        var android = Path.Combine(result.VersionDir, "Android");
        var list = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(android, "assetlist"));
        Assert.Equal(expected.ListedFileCount, list.dicResInfo.Count + list.dicLuaInfo.Count);
        // Three more files: one script and two bundles. The number is fixed here so that an error
        // shared by the builder and SampleManifest's own count does not go unnoticed.
        Assert.Equal(SampleManifest.Load().ListedFileCount + 3, expected.ListedFileCount);
        var bundle = Bundle.LoadFromFile(Path.Combine(temp["package"], "Android", "lua/lua"))!;
        try
        {
            Assert.Equal(expected.ScriptNames, bundle.AssetNames);
        }
        finally
        {
            bundle.Unload(true);
        }
        Assert.Equal(expected.BackgroundBundles, SampleBuild.ReadBundleRecord<UpdateFileInfoList>(Path.Combine(android, "assetlistdown")).listResDown.Select(f => f.name));
        Assert.True(RecordCodec.UnSerialzeToT<ResDependeceConfig>(File.ReadAllBytes(Path.Combine(android, "manifestconfig")), out var dependencies));
        var all = expected.AllDependencies();
        Assert.Equal(all.Count, dependencies!.dicResDependece.Count);
        // Four are uipb/update itself plus the three it needs: the font, the shader and the login
        // atlas.
        Assert.Equal(4, all["uipb/shop"].Count);
    }

    [Fact]
    public void Tables_map_assets_to_bundles_and_give_full_dependencies_deepest_first()
    {
        var merge = SampleBuild.ReadBundleRecord<MergeResConfigB>(Path.Combine(_build.CdnAndroid, "mergeconfig"));
        // The table is keyed by the asset's path and gives the bundle to open and the asset's name
        // inside it.
        Assert.Equal(("uipb/update", "UIUpdateView"), (merge.dicMerge["UIPb/Update/UIUpdateView"].strBundle, merge.dicMerge["UIPb/Update/UIUpdateView"].strAssetName));
        Assert.Equal("icon/itemicon", merge.dicMerge["Icon/itemicon"].strBundle);

        Assert.True(RecordCodec.UnSerialzeToT<ResDependeceConfig>(File.ReadAllBytes(Path.Combine(_build.CdnAndroid, "manifestconfig")), out var dependencies));
        // Static state, set from this build before the dependency lookups; it stays set after the
        // test ends.
        ClientSettings.Current = _build.Settings;
        // The result is a flat list and its order counts: a caller loading from the front has the
        // deeper bundles ready before those that build on them.
        Assert.Equal(["font/fontsimhei", "shader/shaderobj", "uiatlasb/atlaslogin"], dependencies!.GetAllDependence("uipb/update"));
        Assert.Equal(["uiatlasb/atlaslogin"], dependencies.GetAllDependence("module/activity"));
        // A bundle that needs nothing gives an empty list, not null.
        Assert.Empty(dependencies.GetAllDependence("font/fontsimhei"));
        // Names are stored scrambled, never in the clear.
        Assert.DoesNotContain(dependencies.dicResDependece.Keys, k => k.Contains("uipb"));
    }

    [Fact]
    public void An_atlas_path_names_the_sprite_atlas_and_the_bundle_opens_with_it()
    {
        var merge = SampleBuild.ReadBundleRecord<MergeResConfigB>(Path.Combine(_build.CdnAndroid, "mergeconfig"));
        var entry = merge.dicMerge["UIAtlas/atlaslogin"];
        // The bundle name doubles as the relative path of its file under the platform folder.
        var bundle = Bundle.LoadFromFile(Path.Combine(_build.CdnAndroid, entry.strBundle!))!;
        try
        {
            // A request by asset name gets the first asset of that name; the bundle's main asset is its first.
            var atlas = Assert.IsType<SpriteAtlas>(bundle.LoadAsset(entry.strAssetName!));
            Assert.IsType<SpriteAtlas>(bundle.LoadAllAssets()[0]);
            // The texture shares the atlas's asset name and is reached by asking for its kind. It
            // must be the very object the atlas refers to, not a second copy with equal pixels.
            Assert.Same(bundle.LoadAsset(entry.strAssetName!, AssetKind.Texture), atlas.Texture);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void The_sample_skeleton_is_what_the_art_command_makes_and_poses_on_its_atlas_from_the_bundle()
    {
        // The files in the content folder have to match the generator's output exactly, including
        // the closing newline, so a change to SampleSkeleton requires writing them out again.
        Assert.Equal(SkeletonJson.Write(SampleSkeleton.Data()) + "\n", File.ReadAllText(Path.Combine(Repo.Content, SampleSkeleton.SkeletonFile)));
        Assert.Equal(SampleSkeleton.SceneAtlasBytes(), File.ReadAllBytes(Path.Combine(Repo.Content, SampleSkeleton.SceneAtlas)));
        var merge = SampleBuild.ReadBundleRecord<MergeResConfigB>(Path.Combine(_build.CdnAndroid, "mergeconfig"));
        var entry = merge.dicMerge["Skeleton/lanternimp_skeleton"];
        var bundle = Bundle.LoadFromFile(Path.Combine(_build.CdnAndroid, entry.strBundle!))!;
        try
        {
            var data = SkeletonJson.Read(((TextAsset)bundle.LoadAsset(entry.strAssetName!, AssetKind.Text)!).Text);
            var atlas = Assert.IsType<SpriteAtlas>(bundle.LoadAsset("lanternimp", AssetKind.SpriteAtlas));
            // Joins the skeleton data to the atlas loaded from the same bundle; the first page's
            // material must then use that atlas's own texture object.
            var pages = SkeletonAtlasPages.For(data, [atlas]);
            Assert.Same(atlas.Texture, pages.Materials[0].GetTexture(ShaderProperties.MainTex));
            Assert.Equal(["idle", "wave"], data.Animations.Select(a => a.Name));
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Proxy_bundle_holds_the_word_tree_and_the_module_table()
    {
        var bundle = Bundle.LoadFromFile(Path.Combine(_build.CdnAndroid, "config/proxy"))!;
        // Declared outside the try block so that the bytes taken from the bundle can be decoded
        // after it is unloaded.
        byte[] words, modules;
        try
        {
            words = ((TextAsset)bundle.LoadAsset("data_chat_key_word", AssetKind.Text)!).Bytes;
            modules = ((TextAsset)bundle.LoadAsset("dynmoduleres", AssetKind.Text)!).Bytes;
        }
        finally
        {
            bundle.Unload(true);
        }
        Assert.True(RecordCodec.UnSerialzeToT<KeyWordTreeB>(words, out var root));
        // Goes down one child per character. Once a character has no child the result is null and
        // stays null for the rest of the word; an empty word would give back the starting node.
        static KeyWordTreeB? Walk(KeyWordTreeB node, string word) =>
            word.Aggregate<char, KeyWordTreeB?>(node, (n, c) => n == null ? null : KeyWordTreeB.GetDataByKey(n, c));
        // A word may be the beginning of a longer one: ab and abcd both end on a marked node,
        // while abc is merely a step on the way to abcd.
        Assert.True(Walk(root!, "ab")!.isTheEnd);
        Assert.False(Walk(root!, "abc")!.isTheEnd);
        Assert.True(Walk(root!, "abcd")!.isTheEnd);
        // Depth grows by one per character, so a word of two characters ends at depth 2.
        Assert.Equal(2, Walk(root!, "外挂")!.btDepth);
        Assert.Null(Walk(root!, "#"));
        // An independent reader sees the same tree: every required field is on the wire.
        var decoded = Tool.ProtocDecode(Repo.Proto("keyword.proto"), "marlo.test.KeyWordTreeB", words);
        // Passes the decoder's error output as the failure message, so a broken record explains
        // itself.
        Assert.True(decoded.ExitCode == 0, decoded.StdErr);
        // The key is the character's code as a number: U+5916 is 22806 in decimal.
        Assert.Contains("charKey: 22806", decoded.StdOut); // 外

        Assert.True(RecordCodec.UnSerialzeToT<DynLoadConfigData>(modules, out var table));
        var listed = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(Path.Combine(_build.CdnAndroid, "assetlist")).dicResInfo["module/activity"];
        // The table is keyed by the module's short name, without the module/ prefix. Its entry has
        // to repeat the published list's entry field for field, so that both describe the same
        // file.
        var member = Assert.Single(table!.dicResModules["activity"]);
        Assert.Equal((listed.name, listed.md5, listed.size, listed.location), (member.name, member.md5, member.size, member.location));
    }

    [Fact]
    public void Background_list_names_the_background_files_only()
    {
        var down = SampleBuild.ReadBundleRecord<UpdateFileInfoList>(Path.Combine(_build.CdnAndroid, "assetlistdown"));
        // Compared as a sequence, so a missing, surplus or reordered name fails.
        Assert.Equal(SampleManifest.Load().BackgroundBundles, down.listResDown.Select(f => f.name));
    }

    [Fact]
    public void Update_screen_bundle_holds_the_named_objects_and_the_choice_screen_first()
    {
        var bundle = Bundle.LoadFromFile(Path.Combine(_build.PackageDir, "Android", "uipb/update"))!;
        string json;
        try
        {
            // The choice screen takes the first template of the bundle; the update screen is found by name.
            Assert.Equal(["UIChoiceAppInfoView", "UIUpdateView"], bundle.AssetNames);
            json = ((SceneTemplateAsset)bundle.LoadAsset("UIUpdateView", AssetKind.SceneTemplate)!).Json;
        }
        finally
        {
            bundle.Unload(true);
        }
        var names = new List<string>();
        // Walks the tree depth first, recording each node's full path before its children's. For a
        // Txt under ObjAlert under UIUpdateView it records UIUpdateView/ObjAlert/Txt. A node
        // without children ends the branch.
        void Collect(JsonNode? node, string path)
        {
            var name = (string?)node?["name"];
            names.Add(path + name);
            foreach (var child in node?["children"]?.AsArray() ?? [])
            {
                Collect(child, path + name + "/");
            }
        }
        // The empty prefix keeps the root's path free of a leading slash.
        Collect(JsonNode.Parse(json), string.Empty);
        // These paths must exist, but other nodes may be present, so the template can gain objects
        // without failing here; renaming or moving one of these does fail.
        foreach (var expected in new[] { "UIUpdateView/Bg", "UIUpdateView/BarLabel", "UIUpdateView/Bar", "UIUpdateView/ObjAlert/Txt", "UIUpdateView/ObjAlert/BtnLeft", "UIUpdateView/ObjAlert/BtnRight" })
        {
            Assert.Contains(expected, names);
        }
    }
}
