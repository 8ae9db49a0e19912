using System.Security.Cryptography;
using System.Text;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Update;

/// <summary>
/// One version of the game's content, built in code: resource bundles, scripts, tables and the lists,
/// written as a package folder or published into a content-network tree the way the builder lays them out.
/// Its lists are those of an older builder, without the published version and time, so every test
/// built on it also runs the path phones take with such lists.
/// </summary>
internal sealed class UpdateContent
{
    public string Version = "1.0.0:1:1";
    public readonly SortedDictionary<string, byte[]> Resources = new(StringComparer.Ordinal);
    public readonly SortedDictionary<string, byte[]> Scripts = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> ExtraFlags = new(StringComparer.Ordinal);

    /// <summary>Files the published list names whose bytes on the network are replaced by these.</summary>
    public readonly Dictionary<string, byte[]> ServedInstead = new(StringComparer.Ordinal);

    /// <summary>Names listed in "assetlistdown" (they are also in the list with the background flag).</summary>
    public readonly List<string> Background = new();

    /// <summary>Entries written into "assetlistdown" as they are, after those of <see cref="Background"/>: what no builder would publish.</summary>
    public readonly List<UpdateFileInfo> BackgroundAsIs = new();

    /// <summary>Files on the network that no asset list names, by their path under the version's folder.</summary>
    public readonly Dictionary<string, byte[]> ServedUnlisted = new(StringComparer.Ordinal);

    public static UpdateContent Sample(int bundles = 4, int scripts = 3)
    {
        var content = new UpdateContent();
        for (var i = 0; i < bundles; i++)
        {
            content.SetBundle("ui/panel" + i, "panel " + i + " v1");
        }
        for (var i = 0; i < scripts; i++)
        {
            content.Scripts["game.Script" + i] = Encoding.UTF8.GetBytes("return " + i);
        }
        return content;
    }

    public UpdateContent Clone(string version)
    {
        var copy = new UpdateContent { Version = version };
        foreach (var (k, v) in Resources) copy.Resources[k] = v;
        foreach (var (k, v) in Scripts) copy.Scripts[k] = v;
        foreach (var (k, v) in ExtraFlags) copy.ExtraFlags[k] = v;
        copy.Background.AddRange(Background);
        copy.BackgroundAsIs.AddRange(BackgroundAsIs);
        foreach (var (k, v) in ServedUnlisted) copy.ServedUnlisted[k] = v;
        return copy;
    }

    public void SetBundle(string name, string text) =>
        Resources[name] = new BundleBuilder(name).AddText(name.Replace('/', '_'), text).Build();

    public static string ScriptName(string script) => "luabytes/" + script;

    public UpdateFileInfoDic List(bool forPackage)
    {
        var parts = Version.Split(':');
        var list = new UpdateFileInfoDic { strAppVersion = parts[0], strResVersion = parts[1], strCodeVersion = parts[2] };
        foreach (var (name, bytes) in AllResources())
        {
            var flags = ExtraFlags.GetValueOrDefault(name);
            if (forPackage && (flags & (UpdateFileTag.IsDownBackground | UpdateFileTag.DynLoad)) != 0)
            {
                continue;
            }
            list.dicResInfo[name] = Entry(name, bytes, flags);
        }
        foreach (var (name, bytes) in Scripts)
        {
            var key = ScriptName(name);
            list.dicLuaInfo[key] = Entry(key, bytes, UpdateFileTag.IsLua);
        }
        return list;
    }

    // As the builder lists them: the MD5 of what is served (zipped when flagged), the size of what is stored.
    private static UpdateFileInfo Entry(string name, byte[] bytes, int flags) => new()
    {
        name = name,
        md5 = UpdateUtils.GetMD5((flags & UpdateFileTag.IsZip) != 0 ? ZlibCompress.CompressBytes(bytes)! : bytes),
        size = bytes.Length,
        location = flags,
    };

    private IEnumerable<KeyValuePair<string, byte[]>> AllResources()
    {
        foreach (var pair in Resources) yield return pair;
        yield return new("mergeconfig", MergeConfig());
        yield return new("manifestconfig", ManifestConfig());
    }

    private static byte[] MergeConfig()
    {
        var table = new MergeResConfigB();
        table.dicMerge["UI/Panel0"] = new MergeBundleConfigBVo { strBundle = "ui/panel0", strAssetName = "ui_panel0" };
        return new BundleBuilder("mergeconfig").AddText("mergeconfig", UpdateUtils.SerializeToBytes(table)).Build();
    }

    private static byte[] ManifestConfig()
    {
        var table = new ResDependeceConfig();
        table.dicResDependece[EngineUtils.EncryptString("ui/panel1")] = new List<string> { EngineUtils.EncryptString("ui/panel0") };
        return UpdateUtils.SerializeToBytes(table);
    }

    private static byte[] TextBundle(string name, byte[] bytes) => new BundleBuilder(name).AddText(name, bytes).Build();

    /// <summary>The package folder: "Android/" with the shipped files, and the launch parameters at its root.</summary>
    public void WritePackage(string packageDir, string apkConfig = "2026-01-01 00:00:00;lan;debug;true;false;2")
    {
        var root = Path.Combine(packageDir, "Android");
        if (Directory.Exists(packageDir))
        {
            Directory.Delete(packageDir, true);
        }
        Directory.CreateDirectory(root);
        var list = List(forPackage: true);
        foreach (var (name, bytes) in AllResources())
        {
            if (list.dicResInfo.ContainsKey(name))
            {
                Write(root, name, bytes);
            }
        }
        Write(root, "version.txt", Encoding.UTF8.GetBytes(Version));
        Write(root, "assetlist", TextBundle("assetlist", UpdateUtils.SerializeToBytes(list)));
        var lua = new BundleBuilder("lua/lua");
        foreach (var (name, bytes) in Scripts)
        {
            lua.AddText(name, bytes);
        }
        Write(root, "lua/lua", lua.Build());
        File.WriteAllText(Path.Combine(packageDir, "apk_config"), apkConfig);
    }

    /// <summary>Publishes this version into "v/FOLDER/Android/" and makes it current.</summary>
    public void Publish(string cdnRoot, ECDsa? signer)
    {
        var folder = Path.Combine(cdnRoot, "v", Version.Replace(':', '_'), "Android");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in AllResources())
        {
            var flags = ExtraFlags.GetValueOrDefault(name);
            var served = ServedInstead.TryGetValue(name, out var other) ? other : bytes;
            Write(folder, name, (flags & UpdateFileTag.IsZip) != 0 ? ZlibCompress.CompressBytes(served)! : served);
        }
        foreach (var (name, bytes) in Scripts)
        {
            var key = ScriptName(name);
            Write(folder, key, ServedInstead.TryGetValue(key, out var other) ? other : bytes);
        }
        var listBundle = TextBundle("assetlist", UpdateUtils.SerializeToBytes(List(forPackage: false)));
        Write(folder, "assetlist", listBundle);
        if (signer != null)
        {
            Write(folder, "assetlist.sig", signer.SignData(listBundle, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        }
        var down = new UpdateFileInfoList();
        var full = List(forPackage: false);
        foreach (var name in Background)
        {
            down.listResDown.Add(full.dicResInfo[name]);
        }
        down.listResDown.AddRange(BackgroundAsIs);
        foreach (var (name, bytes) in ServedUnlisted)
        {
            Write(folder, name, bytes);
        }
        var downBundle = TextBundle("assetlistdown", UpdateUtils.SerializeToBytes(down));
        Write(folder, "assetlistdown", downBundle);
        if (signer != null)
        {
            Write(folder, "assetlistdown.sig", signer.SignData(downBundle, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        }
        Write(folder, "version.txt", Encoding.UTF8.GetBytes(Version));
        File.WriteAllText(Path.Combine(cdnRoot, "version.txt"), Version);
    }

    public static string ServedPath(string cdnRoot, string version, string name) =>
        Path.Combine(cdnRoot, "v", version.Replace(':', '_'), "Android", name);

    private static void Write(string root, string name, byte[] bytes)
    {
        var path = Path.Combine(root, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
