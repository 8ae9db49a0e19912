/*
 * Starts the development services over a built sample content tree and checks what they serve with
 * Python, protoc, openssl and nginx. The build is a class fixture shared by the tests, so its
 * files must stay unchanged; downloads and altered copies go to the work folder, which belongs to
 * one test. InitializeAsync starts the services before a test and DisposeAsync stops them after
 * it. Four tests find the content through CdnRoot, which asks the directory service as a client
 * would, while the nginx comparison walks the whole tree from CdnUrl.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Marlo.Resource;
using Marlo.Tests.Support;

namespace Marlo.DevServices.Tests;

/// <summary>The sample content served by the development services, checked with tools that share no code with the builder.</summary>
public sealed class ServedContentTests : IClassFixture<SampleBuild>, IAsyncLifetime
{
    private readonly SampleBuild _build;
    private readonly TempFolder _work = new();
    private readonly HttpClient _http = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits after the constructor and before the test method,
    /// so test code never meets the null.
    /// </summary>
    private DevServices _services = null!;

    public ServedContentTests(SampleBuild build) => _build = build;

    public async Task InitializeAsync() =>
        _services = await DevServices.StartAsync(DevServicesOptions.FromSettings(_build.CdnDir, Path.Combine(_build.PackageDir, "marlo.settings.json")));

    public async Task DisposeAsync()
    {
        await _services.DisposeAsync();
        _http.Dispose();
        _work.Dispose();
    }

    /// <summary>The client's content root: "http://" + the directory's cdn_domain + "/Android/".</summary>
    private async Task<string> CdnRoot()
    {
        // The version in the query, 1.0.0:2:3, is the one whose files lie under v/1.0.0_2_3 in the
        // content tree.
        var directory = JsonNode.Parse(await _http.GetStringAsync(_services.DirectoryUrl + "?type=android&channel=1&test=0&ver=1.0.0:2:3"))!;
        return "http://" + (string)directory["cdn_domain"]! + "/Android/";
    }

    [Fact]
    public async Task Every_listed_file_is_served_with_the_listed_md5_and_size()
    {
        var root = await CdnRoot();
        var listBytes = await _http.GetByteArrayAsync(root + "assetlist?" + DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        // ReadBundleRecord takes a path, so the list is stored before it is decoded.
        File.WriteAllBytes(_work["assetlist"], listBytes);
        var list = SampleBuild.ReadBundleRecord<UpdateFileInfoDic>(_work["assetlist"]);
        var entries = list.dicResInfo.Values.Concat(list.dicLuaInfo.Values).ToList();
        // Without this count, a list that came back empty or short would pass the loops below with
        // nothing compared.
        Assert.Equal(SampleManifest.Load().ListedFileCount, entries.Count);

        // Python's hashlib and zlib say what each served file is: MD5 of the bytes as served, size once unpacked.
        var lines = new List<string>();
        foreach (var entry in entries)
        {
            // Slashes become underscores to keep the copies in one flat folder: font/fontsimhei is
            // stored as served-font_fontsimhei.
            var path = _work["served-" + entry.name!.Replace('/', '_')];
            File.WriteAllBytes(path, await _http.GetByteArrayAsync(root + entry.name + "?" + entry.md5));
            lines.Add($"{path}\t{(entry.isZip ? 1 : 0)}\t{entry.name}");
        }
        // Each input line holds path, zip flag and name, split by tabs. The hash covers the bytes
        // as served, while the length is taken after unpacking when the flag is 1, matching what
        // md5 and size mean in the list.
        const string script = """
            import hashlib, sys, zlib
            for line in sys.stdin.read().splitlines():
                path, zipped, name = line.split("\t")
                data = open(path, "rb").read()
                plain = zlib.decompress(data) if zipped == "1" else data
                print(name, hashlib.md5(data).hexdigest(), len(plain))
            """;
        var output = Tool.Run("python3", ["-c", script], string.Join('\n', lines));
        Assert.True(output.ExitCode == 0, output.StdErr);
        // The script's output is split at spaces into name, MD5 and length, so this relies on
        // names without spaces. ToDictionary throws if a name is listed twice.
        var measured = output.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToDictionary(p => p[0], p => (p[1], long.Parse(p[2])));
        foreach (var entry in entries)
        {
            // The comparison is case-sensitive and hexdigest writes lower case, so the list must
            // hold lower-case MD5 text.
            Assert.Equal((entry.md5!, entry.size), measured[entry.name!]);
        }
    }

    [Fact]
    public async Task Served_dependency_table_decodes_with_protoc()
    {
        var bytes = await _http.GetByteArrayAsync(await CdnRoot() + "manifestconfig");
        var decoded = Tool.ProtocDecode(Repo.Proto("update.proto"), "marlo.test.ResDependeceConfig", bytes);
        Assert.True(decoded.ExitCode == 0, decoded.StdErr);
        // One entry per bundle with dependencies, listing every bundle it needs, directly or not.
        var dependencies = SampleManifest.Load().AllDependencies();
        // Only totals are compared, not names. A bundle that needs two others should add one
        // "key:" line and two "value:" lines to protoc's text.
        Assert.Equal(dependencies.Count, decoded.StdOut.Split('\n').Count(l => l.Contains("key:", StringComparison.Ordinal)));
        Assert.Equal(dependencies.Values.Sum(d => d.Count), decoded.StdOut.Split('\n').Count(l => l.TrimStart().StartsWith("value:", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Served_asset_list_signature_verifies_with_openssl_and_fails_when_the_list_changes()
    {
        var root = await CdnRoot();
        File.WriteAllBytes(_work["list"], await _http.GetByteArrayAsync(root + "assetlist"));
        File.WriteAllBytes(_work["list.sig"], await _http.GetByteArrayAsync(root + "assetlist.sig"));
        var ok = Tool.OpensslVerify(_build.Settings.strContentPublicKey, _work["list"], _work["list.sig"], _work.Path);
        Assert.True(ok.ExitCode == 0, ok.StdOut + ok.StdErr);
        Assert.Contains("Verified OK", ok.StdOut);

        var tampered = File.ReadAllBytes(_work["list"]);
        // Flips one bit in the middle byte: the content is sure to differ while the length stays
        // the same.
        tampered[tampered.Length / 2] ^= 0x40;
        File.WriteAllBytes(_work["list"], tampered);
        // Key and signature are those that verified above, so the changed list is the only reason
        // left for a failure.
        Assert.NotEqual(0, Tool.OpensslVerify(_build.Settings.strContentPublicKey, _work["list"], _work["list.sig"], _work.Path).ExitCode);
    }

    [Fact]
    public async Task Content_answers_head_and_byte_ranges()
    {
        var url = await CdnRoot() + "font/fontsimhei";
        var whole = File.ReadAllBytes(Path.Combine(_build.CdnAndroid, "font/fontsimhei"));
        using (var head = await _http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url)))
        {
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(whole.Length, head.Content.Headers.ContentLength);
        }
        var range = new HttpRequestMessage(HttpMethod.Get, url);
        // A range with a start and no end runs to the end of the file, here its last 1000 bytes.
        // The font file must be at least that long, or the start would be negative and the header
        // would throw.
        range.Headers.Range = new RangeHeaderValue(whole.Length - 1000, null);
        using var partial = await _http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(whole[^1000..], await partial.Content.ReadAsByteArrayAsync());
    }

    [NginxFact]
    public async Task Nginx_serving_the_same_tree_gives_the_same_bytes()
    {
        using var nginx = Nginx.TryStart(_build.CdnDir, out var why);
        Assert.True(nginx != null, why);
        foreach (var file in Directory.EnumerateFiles(_build.CdnDir, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(_build.CdnDir, file).Replace('\\', '/');
            // The query is sent to both servers and must not affect which file is chosen.
            var ours = await _http.GetByteArrayAsync(_services.CdnUrl + relative + "?0123");
            var theirs = await _http.GetByteArrayAsync(new Uri(nginx!.BaseUri, "cdn/" + relative + "?0123"));
            // The relative path is the failure message, so a mismatch names the file.
            Assert.True(ours.AsSpan().SequenceEqual(theirs), relative);
        }
        var range = new HttpRequestMessage(HttpMethod.Get, new Uri(nginx!.BaseUri, "cdn/v/1.0.0_2_3/Android/assetlist"));
        // HTTP ranges include their last byte: 10 to 99 is 90 bytes, which is [10..100] in C#,
        // where the end is excluded.
        range.Headers.Range = new RangeHeaderValue(10, 99);
        using var partial = await _http.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(File.ReadAllBytes(Path.Combine(_build.CdnAndroid, "assetlist"))[10..100], await partial.Content.ReadAsByteArrayAsync());
    }
}
