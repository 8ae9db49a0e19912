using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Tests.Support;

/// <summary>The sample content built once, in-process, into a temp folder (keys made there too).</summary>
public sealed class SampleBuild : IDisposable
{
    public static readonly DateTimeOffset BuildTime = new(2026, 1, 2, 3, 4, 5, TimeSpan.Zero);
    public const string Version = "1.0.0:2:3";

    private readonly TempFolder _folder = new();

    public SampleBuild()
    {
        Result = Build(Version);
        Settings = ClientSettings.Load(System.IO.Path.Combine(PackageDir, ClientSettings.FileName))!;
    }

    public string Root => _folder.Path;
    public string PackageDir => _folder["package"];
    public string CdnDir => _folder["cdn"];
    public string KeyPath => _folder["keys/signing.pem"];
    public ContentBuildResult Result { get; }
    public ClientSettings Settings { get; }

    public string CdnAndroid => System.IO.Path.Combine(Result.VersionDir, "Android");

    public ContentBuildResult Build(string version, string? source = null, bool replace = false) =>
        ContentBuilder.Build(Options(version, source, PackageDir, CdnDir, replace));

    public ContentBuildOptions Options(string version, string? source, string package, string cdn, bool replace = false) => new()
    {
        SourceRoot = source ?? Repo.Content,
        PackageDir = package,
        CdnDir = cdn,
        Version = version,
        KeyPath = KeyPath,
        BuildTime = BuildTime,
        ReplaceVersion = replace,
    };

    /// <summary>The record held by the main text asset of a bundle file.</summary>
    public static T ReadBundleRecord<T>(string path) where T : class
    {
        // Outside a host the open bundles are the whole process's, and a test of another class opening a
        // bundle of the same name at the same moment would be refused: the read opens it in a world of its own.
        T? record = null;
        ExecutionContext.Run(ExecutionContext.Capture()!.CreateCopy(), _ =>
        {
            new World().MakeCurrent();
            record = ReadOpened<T>(path);
        }, null);
        return record!;
    }

    private static T ReadOpened<T>(string path) where T : class
    {
        var bundle = Bundle.LoadFromBytes(File.ReadAllBytes(path)) ?? throw new InvalidOperationException("not a bundle: " + path);
        try
        {
            var text = (TextAsset)bundle.MainAsset!;
            Assert.True(RecordCodec.UnSerialzeToT<T>(text.Bytes, out var record));
            return record!;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    public void Dispose() => _folder.Dispose();
}
