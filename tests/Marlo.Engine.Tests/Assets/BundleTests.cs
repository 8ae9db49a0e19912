/*
 * Checks how asset bundles are opened, read and unloaded, using bundles built on the spot by
 * BundleBuilder and SampleBundle. Open bundles are held in a process-wide list and a name can be
 * open only once, so Dispose unloads whatever a test left open. A failed open or load gives null
 * and an error line, which the LogCapture of the test collects. The damage tests break built bytes
 * or assemble faulty archives, then check whether the whole bundle is refused or just one asset is
 * lost.
 */
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Marlo.Engine.Tests;

/// <summary>
/// UnloadAll and UnloadUnusedAssets act on the process's open bundles, so a test class running
/// alongside could lose its own; this collection runs alone.
/// </summary>
[Collection("engine-static")]
public sealed class BundleTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // Frees the names for the next test: the seven cases of the first theory, for example, all
        // open a bundle called "sample".
        Bundle.UnloadAll(false);
        _log.Dispose();
        _folder.Dispose();
    }

    [Theory]
    [InlineData("path", false)]
    [InlineData("file://", false)] // three slashes before the absolute path
    [InlineData("file:///", false)] // four slashes: prefix and folder concatenated
    [InlineData("bytes", false)]
    [InlineData("path", true)]
    [InlineData("file:///", true)]
    [InlineData("bytes", true)]
    public void BuiltBundleOpensWithEveryAssetIntact(string source, bool async)
    {
        var path = _folder.File("sample.bundle");
        SampleBundle.Builder("sample").WriteTo(path);

        Bundle? bundle;
        if (async)
        {
            var operation = source == "bytes"
                ? Bundle.LoadFromBytesAsync(File.ReadAllBytes(path))
                : Bundle.LoadFromFileAsync(Locate(source, path));
            // The result is read only after completion, and the time limit turns a stuck load into
            // a failure instead of a hang.
            Assert.True(operation.WaitForCompletion(TimeSpan.FromSeconds(10)));
            bundle = operation.Bundle;
        }
        else
        {
            bundle = source == "bytes" ? Bundle.LoadFromBytes(File.ReadAllBytes(path)) : Bundle.LoadFromFile(Locate(source, path));
        }

        Assert.NotNull(bundle);
        Assert.Equal("sample", bundle.Name);
        // A successful open must also register the bundle, since this list is what later opens and
        // UnloadAll depend on.
        Assert.Contains(bundle, Bundle.LoadedBundles);
        SampleBundle.AssertContents(bundle);
    }

    [Fact]
    public void AssetsAreFoundByNameAndKind()
    {
        // Two assets share the name "icon" but differ in kind, so a lookup by name alone is
        // ambiguous and one with a kind is not.
        var bundle = Bundle.LoadFromBytes(new BundleBuilder("kinds")
            .AddText("icon", "the text")
            .AddTexture("icon", TestMedia.Png(8, 8))
            .AddTexture("other", TestMedia.JpegHeader(2, 2))
            .Build())!;

        // The asset added first is the main asset, and it also wins a lookup without a kind, so
        // both checks expect the text.
        Assert.IsType<TextAsset>(bundle.MainAsset);
        Assert.IsType<TextAsset>(bundle.LoadAsset("icon"));
        Assert.IsType<Texture>(bundle.LoadAsset("icon", AssetKind.Texture));
        Assert.Equal(8, bundle.LoadAsset<Texture>("icon")!.Width);
        // Names ignore case, and loading an asset again returns the object already loaded, not a
        // second copy.
        Assert.Same(bundle.LoadAsset<Texture>("icon"), bundle.LoadAsset<Texture>("ICON"));
        // A name that exists under another kind gives null; there is no fallback to the text or
        // the texture.
        Assert.Null(bundle.LoadAsset("icon", AssetKind.Font));
        Assert.Null(bundle.LoadAsset<Shader>("other"));
        Assert.Null(bundle.LoadAsset("missing"));
        Assert.True(bundle.Contains("other"));
        Assert.False(bundle.Contains("missing"));
        Assert.Equal(3, bundle.LoadAllAssets().Length);
        // The text named "icon" is filtered out by type, and the textures come back in the order
        // they were added.
        Assert.Equal(["icon", "other"], bundle.LoadAllAssets<Texture>().Select(t => t.Name));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadDestroysTakenAssetsOnlyWhenAsked(bool unloadLoadedObjects)
    {
        var bytes = SampleBundle.Builder("unload").Build();
        var bundle = Bundle.LoadFromBytes(bytes)!;
        // Both assets are taken before the unload, because the flag decides the fate of objects
        // already handed out.
        var text = bundle.LoadAsset<TextAsset>("readme")!;
        var atlas = bundle.LoadAsset<SpriteAtlas>("icons")!;

        bundle.Unload(unloadLoadedObjects);

        Assert.True(bundle.IsUnloaded);
        Assert.DoesNotContain(bundle, Bundle.LoadedBundles);
        Assert.Equal(unloadLoadedObjects, text.IsDestroyed);
        // The atlas's texture was never loaded by name here, yet it must share the fate of the
        // atlas it belongs to.
        Assert.Equal(unloadLoadedObjects, atlas.Texture.IsDestroyed);
        // Holds in both cases: the text stays readable even on a destroyed asset.
        Assert.Equal("héllo bundle", text.Text);
        Assert.Null(bundle.LoadAsset("readme"));
        Assert.True(_log.Has(LogType.Error, "after the bundle was unloaded"));
        // The name is free again.
        var again = Bundle.LoadFromBytes(bytes);
        Assert.NotNull(again);
        // Reopening the same bytes creates new objects, even when the old text was left alive.
        Assert.NotSame(text, again.LoadAsset<TextAsset>("readme"));
    }

    [Fact]
    public void ABundleNameCanBeOpenOnceAtATime()
    {
        var path = _folder.File("once.bundle");
        SampleBundle.Builder("once").WriteTo(path);
        var first = Bundle.LoadFromFile(path)!;

        Assert.Null(Bundle.LoadFromFile(path));
        // The clash is by the name inside the bundle, not by path, so the same content passed as
        // bytes is refused too.
        Assert.Null(Bundle.LoadFromBytes(File.ReadAllBytes(path)));
        Assert.True(_log.Has(LogType.Error, "\"once\" is already open"));
        // A refused second open must leave the first bundle open and usable.
        Assert.False(first.IsUnloaded);
        Assert.NotNull(first.LoadAsset("readme"));
    }

    [Fact]
    public void SameInputGivesTheSameBytes()
    {
        var first = MD5.HashData(SampleBundle.Builder("same").Build());
        var second = MD5.HashData(SampleBundle.Builder("same").Build());
        // Shows that the comparison can fail: one extra asset has to change the hash.
        var changed = MD5.HashData(SampleBundle.Builder("same").AddText("extra", "x").Build());

        Assert.Equal(first, second);
        Assert.NotEqual(first, changed);
    }

    public static TheoryData<string, byte[]> Damaged()
    {
        // Two rows cut a good bundle short, and the archives made by ZipOf are readable zips that
        // break one of the bundle's own rules, such as a listing that names assets/0000 when the
        // archive has no such entry.
        var good = SampleBundle.Builder("damaged").Build();
        return new()
        {
            { "empty", [] },
            { "not a zip", "just some text"u8.ToArray() },
            { "truncated to half", good[..(good.Length / 2)] },
            { "last byte missing", good[..^1] },
            { "zip without listing", ZipOf(("readme.txt", "hello"u8.ToArray())) },
            { "listing not first", ZipOf(("a", [1]), (BundleListing.EntryName, SampleListing())) },
            { "listed entry missing", ZipOf((BundleListing.EntryName, SampleListing())) },
            { "listing not json", ZipOf((BundleListing.EntryName, "{nope"u8.ToArray())) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedBundleGivesNullAndALogLine(string what, byte[] bytes)
    {
        var path = _folder.File("bad.bundle");
        File.WriteAllBytes(path, bytes);

        Assert.Null(Bundle.LoadFromFile(path));
        Assert.Null(Bundle.LoadFromBytes(bytes));
        var operation = Bundle.LoadFromFileAsync(path);
        Assert.True(operation.WaitForCompletion(TimeSpan.FromSeconds(10)));
        Assert.Null(operation.Bundle);
        // The same bytes are opened three ways, from file, from memory and asynchronously, and at
        // least one error line is expected for each. The case name is the failure message.
        Assert.True(_log.Entries.Count(e => e.Type == LogType.Error) >= 3, what);
    }

    [Fact]
    public void MissingFileGivesNullAndALogLine()
    {
        Assert.Null(Bundle.LoadFromFile(_folder.File("absent.bundle")));
        Assert.True(_log.Has(LogType.Error, "absent.bundle"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnOpenOnAWorkerReadsTheAssetsThereOnlyWhenAskedTo(bool readAssets)
    {
        var bytes = new BundleBuilder("read-ahead").AddText("good", "fine").AddTexture("broken", TestMedia.Png(4, 4)).Build();
        // Inverts the second byte of the PNG signature inside the finished bundle. Finding it
        // relies on TestMedia.Png giving the same bytes on each call and on textures being stored
        // uncompressed.
        bytes[bytes.AsSpan().IndexOf(TestMedia.Png(4, 4).AsSpan()) + 1] ^= 0xFF;
        var path = _folder.File("read-ahead.bundle");
        File.WriteAllBytes(path, bytes);

        var operation = Bundle.LoadFromFileAsync(path, readAssets);
        Assert.True(operation.WaitForCompletion(TimeSpan.FromSeconds(10)));

        // The broken asset's line is written by whoever decodes it: the worker, before the open is done.
        Assert.Equal(readAssets, _log.Has(LogType.Error, "broken"));
        Assert.Equal("fine", operation.Bundle!.LoadAsset<TextAsset>("good")!.Text);
        // Without read-ahead this load is the first to decode the asset, so the error line checked
        // next exists in both cases by then.
        Assert.Null(operation.Bundle.LoadAsset("broken"));
        Assert.True(_log.Has(LogType.Error, "broken"));
    }

    [Fact]
    public void DamagedAssetDataFailsThatAssetOnly()
    {
        var builder = new BundleBuilder("partial").AddText("good", "fine").AddTexture("broken", TestMedia.Png(4, 4));
        var bytes = builder.Build();
        // Textures are stored uncompressed: find the PNG in the archive and break its signature.
        var at = bytes.AsSpan().IndexOf(TestMedia.Png(4, 4).AsSpan());
        bytes[at + 1] ^= 0xFF;

        // The open still succeeds, because the listing is intact and the texture is decoded only
        // when it is asked for.
        var bundle = Bundle.LoadFromBytes(bytes)!;

        Assert.Equal("fine", bundle.LoadAsset<TextAsset>("good")!.Text);
        Assert.Null(bundle.LoadAsset<Texture>("broken"));
        Assert.True(_log.Has(LogType.Error, "broken"));
    }

    [Fact]
    public void UnusedAssetsAreLetGoAndHeldOnesKept()
    {
        var bundle = Bundle.LoadFromBytes(SampleBundle.Builder("unused").Build())!;
        var held = bundle.LoadAsset<TextAsset>("readme")!;
        // Only a weak reference comes back, so nothing in this method keeps the panel alive.
        var dropped = LoadAndForget(bundle, "panel");

        var freed = Bundle.UnloadUnusedAssets();

        Assert.True(freed >= 1);
        // The target must really have been collected; a count of freed assets alone would not
        // prove that this one was among them.
        Assert.False(dropped.TryGetTarget(out _));
        // Besides checking identity, this use keeps "held" reachable during the unload above;
        // without a later use the runtime could treat it as garbage.
        Assert.Same(held, bundle.LoadAsset<TextAsset>("readme"));
        // Letting go of an asset does not remove it from the bundle: it can be loaded again.
        Assert.NotNull(bundle.LoadAsset<SceneTemplateAsset>("panel"));
    }

    /// <summary>
    /// Must not be inlined: the strong reference has to vanish with this method's frame, or it
    /// could linger in the caller and keep the asset alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Asset> LoadAndForget(Bundle bundle, string name) => new(bundle.LoadAsset(name)!);

    private static string Locate(string source, string path) => source == "path" ? path : source + path;

    /// <summary>
    /// A valid listing with a single item; on its own it describes an asset whose data the archive
    /// does not hold.
    /// </summary>
    private static byte[] SampleListing() =>
        new BundleListing("x", [new BundleListing.Item("readme", AssetKind.Text, "assets/0000")]).ToJson();

    /// <summary>
    /// Writes the entries in the order given, which the "listing not first" case depends on.
    /// </summary>
    private static byte[] ZipOf(params (string Name, byte[] Data)[] entries)
    {
        using var buffer = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so this block must close
        // before ToArray; leaveOpen keeps the buffer usable after it.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                // Closed at the end of each pass, because an archive in create mode allows one
                // open entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(data);
            }
        }
        return buffer.ToArray();
    }
}
