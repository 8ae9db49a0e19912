using System.IO.Compression;
using System.Text.Json;

namespace Marlo.Engine;

/// <summary>
/// An open bundle: a zip archive whose first entry (<c>bundle.json</c>) names the bundle and lists its
/// assets in order. Build one with <see cref="BundleBuilder"/>.
/// </summary>
/// <remarks>
/// A bundle is known by the name in its listing, and a name can be open once: opening a second bundle with
/// the name of one still open fails with a log line, whether it comes from the same file, another file or
/// bytes. Unload the first to open it again.
/// The whole file is read into memory at open, so the file is not held open and may be replaced while the
/// bundle is in use; entries are decompressed when an asset is first loaded.
/// Loading the same asset twice gives the same object while anyone holds it. Members are thread-safe.
/// Failures never throw: they return null (or an empty array) and write a log line.
/// </remarks>
public sealed class Bundle
{
    // Entries larger than this are refused rather than decompressed (a damaged or hostile size field).
    private const long MaxEntryBytes = 512L * 1024 * 1024;

    private readonly object _gate = new();
    private readonly BundleListing _listing;
    private readonly Dictionary<string, List<int>> _indexByName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<int, WeakReference<Asset>> _loaded = new();

    // Strong references to loaded assets until UnloadUnusedAssets lets go of the ones nobody else holds.
    private readonly Dictionary<int, Asset> _pinned = new();
    private ZipArchive? _archive;

    private Bundle(BundleListing listing, ZipArchive archive, string? sourcePath)
    {
        _listing = listing;
        _archive = archive;
        SourcePath = sourcePath;
        AssetNames = listing.Assets.Select(a => a.Name).ToArray();
        for (var i = 0; i < listing.Assets.Count; i++)
        {
            var name = listing.Assets[i].Name;
            if (!_indexByName.TryGetValue(name, out var indices))
            {
                _indexByName[name] = indices = new List<int>();
            }
            indices.Add(i);
        }
    }

    public string Name => _listing.Name;

    /// <summary>The file it was opened from, or null for bytes.</summary>
    public string? SourcePath { get; }

    /// <summary>Asset names in listing order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded
    {
        get
        {
            lock (_gate)
            {
                return _archive == null;
            }
        }
    }

    /// <summary>The first listed asset, or null for an empty bundle.</summary>
    public Asset? MainAsset => _listing.Assets.Count == 0 ? null : LoadAt(0);

    /// <summary>Bundles open now.</summary>
    public static IReadOnlyList<Bundle> LoadedBundles => BundleRegistry.Snapshot();

    /// <summary>Opens a bundle file; the path may also be a file URL (see <see cref="FileUrl"/>).</summary>
    public static Bundle? LoadFromFile(string pathOrFileUrl)
    {
        var path = FileUrl.ToLocalPath(pathOrFileUrl);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Bundle: cannot read {path}: {e.Message}");
            return null;
        }
        return Open(bytes, path);
    }

    public static Bundle? LoadFromBytes(byte[] bytes) => Open(bytes, null);

    /// <summary>
    /// Opens a bundle file on a worker. With <paramref name="readAssets"/> the worker also reads and decodes
    /// every asset, as <see cref="LoadAllAssets()"/> would, so the frame that first uses them (a large font
    /// face, an atlas) does not pay for it on the main thread.
    /// </summary>
    public static BundleOpenOperation LoadFromFileAsync(string pathOrFileUrl, bool readAssets = false) =>
        BundleOpenOperation.Run(() =>
        {
            var bundle = LoadFromFile(pathOrFileUrl);
            if (readAssets)
            {
                bundle?.LoadAllAssets();
            }
            return bundle;
        });

    public static BundleOpenOperation LoadFromBytesAsync(byte[] bytes) =>
        BundleOpenOperation.Run(() => LoadFromBytes(bytes));

    public static void UnloadAll(bool unloadLoadedObjects)
    {
        foreach (var bundle in BundleRegistry.Snapshot())
        {
            bundle.Unload(unloadLoadedObjects);
        }
    }

    /// <summary>
    /// Lets the open bundles forget loaded assets that nothing outside them references, so the collector
    /// can free them; a later load makes a new object. Blocks for a full collection: call it at moments such
    /// as scene changes. Returns how many assets were let go.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        var bundles = BundleRegistry.Snapshot();
        foreach (var bundle in bundles)
        {
            bundle.Unpin();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return bundles.Sum(b => b.RepinSurvivors());
    }

    public bool Contains(string name) => FindIndex(name, null) >= 0;

    /// <summary>The first asset of that name, of any kind.</summary>
    public Asset? LoadAsset(string name) => LoadNamed(name, null);

    /// <summary>The asset of that name and kind; null when there is none (also when the name has another kind).</summary>
    public Asset? LoadAsset(string name, AssetKind kind) => LoadNamed(name, kind);

    public T? LoadAsset<T>(string name)
        where T : Asset => LoadNamed(name, AssetKinds.Of(typeof(T))) as T;

    /// <summary>Every asset in listing order; assets that fail to load are left out (and logged).</summary>
    public Asset[] LoadAllAssets()
    {
        var assets = new List<Asset>();
        for (var i = 0; i < _listing.Assets.Count; i++)
        {
            if (LoadAt(i) is { } asset)
            {
                assets.Add(asset);
            }
        }
        return assets.ToArray();
    }

    public T[] LoadAllAssets<T>()
        where T : Asset
    {
        var kind = AssetKinds.Of(typeof(T));
        var assets = new List<T>();
        for (var i = 0; i < _listing.Assets.Count; i++)
        {
            if ((kind == null || _listing.Assets[i].Kind == kind) && LoadAt(i) is T asset)
            {
                assets.Add(asset);
            }
        }
        return assets.ToArray();
    }

    /// <summary>
    /// Closes the bundle and frees its name. With <paramref name="unloadLoadedObjects"/> the assets taken
    /// from it are destroyed (<see cref="Asset.IsDestroyed"/>); without, they stay usable and are simply no
    /// longer the bundle's.
    /// </summary>
    public void Unload(bool unloadLoadedObjects)
    {
        lock (_gate)
        {
            if (_archive == null)
            {
                return;
            }
            if (unloadLoadedObjects)
            {
                foreach (var reference in _loaded.Values)
                {
                    if (reference.TryGetTarget(out var asset))
                    {
                        asset.Destroy();
                    }
                }
            }
            _loaded.Clear();
            _pinned.Clear();
            _archive.Dispose();
            _archive = null;
        }
        BundleRegistry.Remove(this);
    }

    public override string ToString() => $"Bundle {Name} ({_listing.Assets.Count} assets)";

    private static Bundle? Open(byte[] bytes, string? sourcePath)
    {
        var source = sourcePath ?? "bytes";
        Bundle bundle;
        try
        {
            var archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            try
            {
                bundle = new Bundle(ReadListing(archive), archive, sourcePath);
            }
            catch
            {
                archive.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Error($"Bundle: {source} is not a readable bundle: {e.Message}");
            return null;
        }
        if (!BundleRegistry.TryAdd(bundle))
        {
            bundle.Unload(false);
            Log.Error($"Bundle: cannot open {source}: a bundle named \"{bundle.Name}\" is already open");
            return null;
        }
        return bundle;
    }

    private static BundleListing ReadListing(ZipArchive archive)
    {
        if (archive.Entries.Count == 0 || archive.Entries[0].FullName != BundleListing.EntryName)
        {
            throw new InvalidDataException($"the first entry is not {BundleListing.EntryName}");
        }
        var listing = BundleListing.Parse(ReadEntry(archive.Entries[0]));
        if (listing.Name.Length == 0)
        {
            throw new InvalidDataException("the listing has no bundle name");
        }
        foreach (var item in listing.Assets)
        {
            if (archive.GetEntry(item.Entry) == null)
            {
                throw new InvalidDataException($"entry {item.Entry} of asset {item.Name} is missing");
            }
        }
        return listing;
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        if (entry.Length > MaxEntryBytes)
        {
            throw new InvalidDataException($"entry {entry.FullName} claims {entry.Length} bytes");
        }
        var bytes = new byte[entry.Length];
        using var stream = entry.Open();
        stream.ReadExactly(bytes);
        // A short or over-long stream means the sizes in the archive do not match its data.
        if (stream.ReadByte() != -1)
        {
            throw new InvalidDataException($"entry {entry.FullName} is longer than its recorded size");
        }
        return bytes;
    }

    private Asset? LoadNamed(string name, AssetKind? kind)
    {
        var index = FindIndex(name, kind);
        return index < 0 ? null : LoadAt(index);
    }

    // Exact name first; a name differing only in case is accepted when nothing matches exactly.
    private int FindIndex(string name, AssetKind? kind)
    {
        if (!_indexByName.TryGetValue(name, out var indices))
        {
            return -1;
        }
        var fallback = -1;
        foreach (var i in indices)
        {
            var item = _listing.Assets[i];
            if (kind != null && item.Kind != kind)
            {
                continue;
            }
            if (item.Name == name)
            {
                return i;
            }
            if (fallback < 0)
            {
                fallback = i;
            }
        }
        return fallback;
    }

    private Asset? LoadAt(int index)
    {
        var item = _listing.Assets[index];
        lock (_gate)
        {
            if (_archive == null)
            {
                Log.Error($"Bundle {Name}: asset {item.Name} asked for after the bundle was unloaded");
                return null;
            }
            if (_loaded.TryGetValue(index, out var reference) && reference.TryGetTarget(out var cached))
            {
                _pinned[index] = cached;
                return cached;
            }
            Asset? asset;
            string? problem;
            try
            {
                var bytes = ReadEntry(_archive.GetEntry(item.Entry)!);
                asset = AssetDecoder.Decode(item.Name, item.Kind, bytes, (n, k) => LoadNamed(n, k), out problem);
            }
            catch (Exception e) when (e is InvalidDataException or IOException or JsonException or KeyNotFoundException
                                          or InvalidOperationException or FormatException)
            {
                asset = null;
                problem = e.Message;
            }
            if (asset == null)
            {
                Log.Error($"Bundle {Name}: cannot load {AssetKinds.ToText(item.Kind)} {item.Name}: {problem}");
                return null;
            }
            _loaded[index] = new WeakReference<Asset>(asset);
            _pinned[index] = asset;
            return asset;
        }
    }

    private void Unpin()
    {
        lock (_gate)
        {
            _pinned.Clear();
        }
    }

    private int RepinSurvivors()
    {
        lock (_gate)
        {
            var freed = 0;
            foreach (var (index, reference) in _loaded.ToArray())
            {
                if (reference.TryGetTarget(out var asset))
                {
                    _pinned[index] = asset;
                }
                else
                {
                    _loaded.Remove(index);
                    freed++;
                }
            }
            return freed;
        }
    }
}
