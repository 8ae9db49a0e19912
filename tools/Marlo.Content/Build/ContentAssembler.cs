/*
 * Turns a manifest into the byte arrays of one version; sources are read here, but nothing is
 * written to disk. Assemble builds the asset bundles in parallel, wraps the scripts, derives the
 * proxy, merge and dependency tables, then lists the result twice: in full for the CDN, and
 * shipped files only for the package. The order matters, since the proxy records entries of
 * finished bundles and the asset lists record the proxy in turn. Listed decides a file's location
 * bits, served bytes and shipped state, which the later filters read.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Content;

/// <summary>Builds a version's files in memory from a checked manifest.</summary>
public static class ContentAssembler
{
    public const string AssetListName = "assetlist";
    public const string AssetListDownName = "assetlistdown";
    public const string VersionFileName = "version.txt";
    public const string MergeConfigName = "mergeconfig";
    public const string ManifestConfigName = "manifestconfig";
    public const string ProxyBundleName = "config/proxy";
    public const string WordTreeAsset = "data_chat_key_word";
    public const string ModuleTableAsset = "dynmoduleres";
    public const string LuaBundleName = "lua/lua";

    /// <summary>Longest forbidden word: a tree node keeps its depth in one byte.</summary>
    public const int MaxWordLength = 255;

    /// <param name="publishTime">Seconds since 1970 (UTC) written into both asset lists with the version text.</param>
    public static VersionContent Assemble(ContentManifest manifest, ContentVersion version, ClientSettings settings, KeyStore keys, long publishTime, IProgress<BuildProgress>? progress = null)
    {
        var bundles = BuildBundles(manifest, progress);
        // Keep these in manifest order: LuaBundle pairs this list with manifest.Scripts by
        // position.
        var scripts = manifest.Scripts.Select(ScriptFile).ToList();
        progress?.Report(new BuildProgress("tables", 0, 4));

        var proxy = Listed(ProxyBundleName, ProxyBundle(manifest, bundles), [], 0, null);
        var merge = Listed(MergeConfigName, MergeConfig(manifest), [], 0, null);
        var dependencies = Listed(ManifestConfigName, ManifestConfig(manifest, settings), [], 0, null);
        var files = bundles.Concat([proxy, merge, dependencies]).Concat(scripts).ToList();
        progress?.Report(new BuildProgress("tables", 3, 4));

        var cdnList = AssetList(version, publishTime, files);
        // Module and background files are missing from the package's list, while the CDN list
        // names them too.
        var packageList = AssetList(version, publishTime, files.Where(f => f.Shipped));
        // Background files stay in the CDN list as well; this second list repeats their entries.
        var down = new UpdateFileInfoList { listResDown = files.Where(f => (f.Location & UpdateFileTag.IsDownBackground) != 0).Select(f => f.ToEntry()).ToList() };
        var versionText = Encoding.UTF8.GetBytes(version.Text);
        var cdnAssetList = TextBundle(AssetListName, RecordCodec.SerializeToBytes(cdnList));
        var cdnDownList = TextBundle(AssetListDownName, RecordCodec.SerializeToBytes(down));
        // Each signature covers the finished bundle bytes, not the serialized list inside, so a
        // list must not be rebuilt after signing. CdnPublisher.Compare strips the suffix from a
        // signature's name to find its list in this dictionary, so both keys must be kept in step.
        var cdnOnly = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [VersionFileName] = versionText,
            [AssetListName] = cdnAssetList,
            [AssetListName + ContentSignature.Suffix] = SignChecked(keys, AssetListName, cdnAssetList),
            [AssetListDownName] = cdnDownList,
            [AssetListDownName + ContentSignature.Suffix] = SignChecked(keys, AssetListDownName, cdnDownList),
        };
        // The package gets neither signatures nor the background list, and its scripts are
        // gathered into one bundle.
        var packageOnly = new Dictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [VersionFileName] = versionText,
            [AssetListName] = TextBundle(AssetListName, RecordCodec.SerializeToBytes(packageList)),
            [LuaBundleName] = LuaBundle(manifest, scripts),
        };
        progress?.Report(new BuildProgress("tables", 4, 4));
        return new VersionContent(files, cdnOnly, packageOnly);
    }

    /// <summary>Both lists are signed, and each signature is checked by the client's own verifier before anything is written.</summary>
    private static byte[] SignChecked(KeyStore keys, string name, byte[] list)
    {
        var signature = keys.Sign(list);
        if (!ContentSignature.Verify(list, signature, keys.PublicKeyBase64))
        {
            throw new ContentError($"the signature of '{name}' does not verify with the public key the package carries");
        }
        return signature;
    }

    private static List<PublishedFile> BuildBundles(ContentManifest manifest, IProgress<BuildProgress>? progress)
    {
        // Each worker fills only its own slot, so the array needs no lock; the shared counter does
        // need Interlocked.
        var result = new PublishedFile[manifest.Bundles.Count];
        var done = 0;
        // Each bundle is built on its own; the results keep manifest order, so the output does not depend on scheduling.
        try
        {
            Parallel.For(0, result.Length, i =>
            {
                var entry = manifest.Bundles[i];
                result[i] = Listed(entry.Name, BundleFactory.Build(entry), entry.Flags, 0, entry.Module);
                // Reports can arrive out of order: the worker that counted 4 may report before the
                // one that counted 3.
                progress?.Report(new BuildProgress("bundles", Interlocked.Increment(ref done), result.Length));
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.OfType<ContentError>().Any())
        {
            // Parallel.For wraps failures in an AggregateException, so the first ContentError is
            // unwrapped for the caller. An aggregate holding none passes through the filter
            // unchanged.
            throw e.InnerExceptions.OfType<ContentError>().First();
        }
        return result.ToList();
    }

    /// <summary>
    /// The IsLua bit set here later sends the entry to dicLuaInfo and makes ChangeReport judge the
    /// file by the code version.
    /// </summary>
    private static PublishedFile ScriptFile(ScriptEntry script) =>
        Listed(script.PublishedName, File.ReadAllBytes(script.Source), script.Flags, UpdateFileTag.IsLua, null);

    /// <summary>
    /// Only the IsLua bit of extraBits is looked at, and a non-null module marks the file as
    /// belonging to a module.
    /// </summary>
    private static PublishedFile Listed(string name, byte[] plain, IReadOnlyList<string> flags, int extraBits, string? module)
    {
        var location = FileFlags.Location(flags, (extraBits & UpdateFileTag.IsLua) != 0, module != null);
        // Compression affects the served bytes only; the plain ones are kept because LuaBundle
        // packs them. A null from the compressor stops the build.
        var served = (location & UpdateFileTag.IsZip) != 0
            ? ZlibCompress.CompressBytes(plain) ?? throw new ContentError($"'{name}' could not be compressed")
            : plain;
        // Either condition alone keeps a file out of the package: a bundle with a module is not
        // shipped even without the background flag.
        var shipped = module == null && (location & UpdateFileTag.IsDownBackground) == 0;
        return new PublishedFile(name, plain, served, location, shipped, module);
    }

    // The version text and the time go inside the signed bytes: the client takes the unsigned version
    // text only when it equals the list's, and refuses a list older than the one it has installed.
    private static UpdateFileInfoDic AssetList(ContentVersion version, long publishTime, IEnumerable<PublishedFile> files)
    {
        var list = new UpdateFileInfoDic
        {
            strAppVersion = version.AppVersion,
            strResVersion = version.ResVersion,
            strCodeVersion = version.CodeVersion,
            strPublishVersion = version.Text,
            lgPublishTime = publishTime,
        };
        // Ordinal sorting makes the order of insertion independent of manifest order and of the
        // build machine's culture.
        foreach (var file in files.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            var map = (file.Location & UpdateFileTag.IsLua) != 0 ? list.dicLuaInfo : list.dicResInfo;
            map[file.Name] = file.ToEntry();
        }
        return list;
    }

    private static byte[] ProxyBundle(ContentManifest manifest, List<PublishedFile> bundles)
    {
        // Without a word file the tree is still stored, just with no words inserted.
        var tree = new KeyWordTreeB();
        if (manifest.Words != null)
        {
            foreach (var word in WordList.Read(manifest.Words))
            {
                KeyWordTreeB.Insert(word, tree);
            }
        }
        var modules = new DynLoadConfigData();
        foreach (var file in bundles.Where(b => b.Module != null))
        {
            // Groups entries by module, keeping bundle order: modules a, b, a give two keys, with
            // two entries under a.
            if (!modules.dicResModules.TryGetValue(file.Module!, out var list))
            {
                modules.dicResModules[file.Module!] = list = new List<UpdateFileInfo>();
            }
            list.Add(file.ToEntry());
        }
        return new BundleBuilder(ProxyBundleName)
            .AddText(WordTreeAsset, RecordCodec.SerializeToBytes(tree))
            .AddText(ModuleTableAsset, RecordCodec.SerializeToBytes(modules))
            .Build();
    }

    /// <summary>
    /// Lets an asset be found by logical path, giving its bundle and its name there; assets without
    /// such a path are left out.
    /// </summary>
    private static byte[] MergeConfig(ContentManifest manifest)
    {
        var table = new MergeResConfigB();
        foreach (var bundle in manifest.Bundles)
        {
            foreach (var asset in bundle.Assets.Where(a => a.LogicalPath != null))
            {
                table.dicMerge[asset.LogicalPath!] = new MergeBundleConfigBVo { strBundle = bundle.Name, strAssetName = asset.Name };
            }
        }
        return TextBundle(MergeConfigName, RecordCodec.SerializeToBytes(table));
    }

    /// <summary>
    /// Bundle names are scrambled on both sides, keys and dependencies alike, so a lookup must
    /// scramble its name with the same settings.
    /// </summary>
    private static byte[] ManifestConfig(ContentManifest manifest, ClientSettings settings)
    {
        var table = new ResDependeceConfig();
        foreach (var (bundle, all) in DependencyOrder.AllDependencies(manifest.Bundles))
        {
            table.dicResDependece[Scramblers.EncryptString(bundle, settings)] = all.Select(d => Scramblers.EncryptString(d, settings)).ToList();
        }
        // These are bare serialized bytes, whereas the merge table is wrapped in a bundle.
        return RecordCodec.SerializeToBytes(table);
    }

    private static byte[] LuaBundle(ContentManifest manifest, List<PublishedFile> scripts)
    {
        var builder = new BundleBuilder(LuaBundleName);
        // Zip pairs by position and would stop at the shorter list, so both must match in order
        // and length. Scripts go in under their stored name, not the published one used in the
        // asset lists.
        foreach (var (entry, file) in manifest.Scripts.Zip(scripts))
        {
            builder.AddText(entry.StoredName, file.Plain);
        }
        return builder.Build();
    }

    /// <summary>
    /// The bundle and its single text asset share one name, so the name alone is enough to open
    /// either.
    /// </summary>
    private static byte[] TextBundle(string name, byte[] bytes) => new BundleBuilder(name).AddText(name, bytes).Build();
}
