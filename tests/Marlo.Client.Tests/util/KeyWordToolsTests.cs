/*
 * Tests the word filter at two levels. KeyWordToolsTests builds small trees in memory and checks
 * masking, start-of-text queries, skip counts, emoji removal and the keyboard height.
 * FilterWordProxyTests writes a real bundle to the path the client reads, registers the proxy and
 * runs host frames until the tree appears in KeyWordTools.Instance. That instance, the proxy
 * registry and the load flag are static, so the second class resets them around its tests.
 */
using Marlo.Content;
using Marlo.Core;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Client.Tests.Util;

public class KeyWordToolsTests
{
    /// <summary>
    /// Each call gets a tree and a KeyWordTools of its own, so these tests leave the shared
    /// instance alone.
    /// </summary>
    private static KeyWordTools WithWords(params string[] words)
    {
        var root = new KeyWordTreeB();
        foreach (var word in words)
        {
            KeyWordTreeB.Insert(word, root);
        }
        return new KeyWordTools { keyTreeB = root };
    }

    /// <summary>
    /// A match swallows the skip characters before it, inside it and those passed while trying for
    /// a longer word. In "ab ab" the space is used up by the failed attempt at "abcd", so two
    /// asterisks remain with nothing between them. In "abcx" no skip character was passed, so "cx"
    /// survives whole.
    /// </summary>
    [Theory]
    [InlineData("xaby", "x*y")]
    [InlineData("a b", "*")]
    [InlineData("abcd", "*")]
    [InlineData("abcx", "*cx")]
    [InlineData("ab!c", "*c")]
    [InlineData("!ab", "*")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("ab ab", "**")]
    [InlineData("a", "a")]
    [InlineData("abab!cd", "**")]
    [InlineData("\uFF08a\u3001b", "*")]
    public void ReplaceMasksEachMatchWithOneAsterisk(string? text, string expected) =>
        Assert.Equal(expected, WithWords("ab", "abcd").Replace(text));

    /// <summary>
    /// "xab" fails because the search does not move on from the first letter, while "!ab" passes
    /// because leading skip characters are stepped over. "abc" is true through the shorter word
    /// "ab".
    /// </summary>
    [Theory]
    [InlineData("xab", false)]
    [InlineData("!ab", true)]
    [InlineData("a!b tail", true)]
    [InlineData("a", false)]
    [InlineData("abc", true)]
    [InlineData("!!!", false)]
    [InlineData("", false)]
    public void QueryCountsOnlyAMatchAtTheStart(string text, bool expected) =>
        Assert.Equal(expected, WithWords("ab", "abcd").Query(text));

    [Fact]
    public void SkipCountIncludesTheFailedLongerAttempt()
    {
        var tools = WithWords("ab", "abcd");
        // The walk passes the space, ends "ab" at depth 2, then passes "!" and runs out at "c".
        // The depth comes from "ab", but both skips are counted.
        Assert.Equal(2, tools.QueryLen("a b!c", out var symbol));
        Assert.Equal(2, symbol);
        Assert.Equal(4, tools.QueryLen("a-b-c-d", out symbol));
        Assert.Equal(3, symbol);
    }

    [Fact]
    public void SkipSetHasItsFiftyTwoCharactersInOrder()
    {
        var expected = new[]
        {
            0x20, 0x2F, 0x5C, 0x21, 0x40, 0x23, 0x24, 0x25, 0x5E, 0x26, 0x2A, 0xFFE5, 0x2026, 0xFF08, 0xFF09, 0xFF01, 0x28, 0x29,
            0x2D, 0x3D, 0x5F, 0x2B, 0x2014, 0x7E, 0xB7, 0x60, 0x27, 0x3B, 0x3A, 0x2C, 0x3C, 0x3E, 0x3F, 0xFF1F, 0xFF0C, 0x3002,
            0xFF1A, 0xFF1B, 0x3001, 0x27, 0x2018, 0x2019, 0x201C, 0x201D, 0x3010, 0x3011, 0x5B, 0x5D, 0x7B, 0x7D, 0x7C, 0x22,
        };
        // The sequence is compared, not a set: 0x27 stands in it twice, so 52 entries hold 51
        // different characters.
        Assert.Equal(expected, KeyWordTools.SkipChars.Select(c => (int)c));
    }

    /// <summary>
    /// The cases sit on both sides of each border: U+1F2FF and U+1F300 at the lower end, U+1F64F
    /// and U+1F650 at the upper.
    /// </summary>
    [Theory]
    [InlineData(0x1F600, true)]
    [InlineData(0x1F300, true)]
    [InlineData(0x1F64F, true)]
    [InlineData(0x1F680, false)]
    [InlineData(0x1F650, false)]
    [InlineData(0x1F2FF, false)]
    public void EmojiFromU1F300ToU1F64FAreRemoved(int codePoint, bool removed)
    {
        var emoji = char.ConvertFromUtf32(codePoint);
        var expected = removed ? "ab" : "a" + emoji + "b";
        var tools = new KeyWordTools();
        Assert.Equal(expected, tools.FilterEmoji("a" + emoji + "b"));
        // With no tree set, Replace can change the text only by removing emoji.
        Assert.Equal(expected, tools.Replace("a" + emoji + "b"));
    }

    [Fact]
    public void BeforeTheTreeIsLoadedNothingIsMaskedOrFound()
    {
        var tools = new KeyWordTools();
        Assert.Equal("ab abcd!", tools.Replace("ab\U0001F600 abcd!"));
        Assert.False(tools.Query("ab"));
    }

    [Fact]
    public void KeyboardHeightIsTheShareOfTheScreenAboveTheKeyboard()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Platform = DevicePlatform.Android });
        // The plugin is static, so it is kept here and put back in the finally block even when the
        // assertion fails.
        var plugin = NativeBridge.plugin;
        PlatformIterface.Reset();
        // The SDK variant is chosen on first use: one left by an earlier test may be another platform's.
        Marlo.SDK.SDKInterface.Reset();
        NativeBridge.plugin = new SimulatedPhone(new DeviceProfile { intKeyboardHeight = 334 });
        try
        {
            // A keyboard of 334 on a height of 1334 leaves 1000 above it, a share of about 0.7496.
            Assert.Equal(1000f / 1334f, new KeyWordTools().GetKeyBoardHeight(), 5);
        }
        finally
        {
            NativeBridge.plugin = plugin;
            PlatformIterface.Reset();
            Marlo.SDK.SDKInterface.Reset();
        }
    }
}

/// <summary>The word module against a bundle laid out as the content builder lays out "config/proxy".</summary>
public sealed class FilterWordProxyTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public FilterWordProxyTests()
    {
        // Earlier tests may have left the module registered.
        AppFacde.Instance.RemoveProxy(AppFacde.KeyWord);
        // Loading a bundle scrambles its dependency name with the string key: without installed settings the load
        // failed unless an earlier test in the process had installed some.
        TestKeys.Install();
        FilterWordProxy.isLoadKeyWord = false;
        KeyWordTools.Instance.keyTreeB = null;
    }

    /// <summary>
    /// The proxy and the tree are cleared while the host still exists; the host goes last.
    /// </summary>
    public void Dispose()
    {
        AppFacde.Instance.RemoveProxy(AppFacde.KeyWord);
        KeyWordTools.Instance.keyTreeB = null;
        _host.Dispose();
    }

    /// <summary>
    /// Climbs from the test binaries to the folder holding Marlo.slnx, so the test does not depend
    /// on the working directory. Past the file system root dir becomes null and the method throws.
    /// </summary>
    private static string SampleWordList()
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Marlo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }
        return Path.Combine(dir ?? throw new InvalidOperationException("repository root not found"), "content", "words", "chat_words.txt");
    }

    /// <summary>
    /// Must run before the proxy is registered, since the test bundle has to be on disk when the
    /// load starts.
    /// </summary>
    private static void WriteProxyBundle(IEnumerable<string> words, DynLoadConfigData modules)
    {
        var tree = new KeyWordTreeB();
        foreach (var word in words)
        {
            KeyWordTreeB.Insert(word, tree);
        }
        var bytes = new BundleBuilder(FilterWordProxy.ProxyBundle)
            .AddText("ignored", new byte[] { 1, 2, 3 })
            .AddText(FilterWordProxy.KeyWordAsset, UpdateUtils.SerializeToBytes(tree))
            .AddText(FilterWordProxy.ModuleTableAsset, UpdateUtils.SerializeToBytes(modules))
            .Build();
        var path = ResourcePath.GetDecompressFilePath(FilterWordProxy.ProxyBundle);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Returns whether the condition came true within ten seconds of real time, so callers must
    /// assert the result.
    /// </summary>
    private bool WaitFor(Func<bool> condition) => _host.RunUntil(condition, realTimeout: TimeSpan.FromSeconds(10));

    [Fact]
    public void LoadsTheSampleWordTreeOncePerProcess()
    {
        var words = WordList.Read(SampleWordList());
        Assert.NotEmpty(words);
        var modules = new DynLoadConfigData();
        modules.dicResModules["battle"] = new List<UpdateFileInfo> { new() { name = "battle/map", md5 = "0", size = 3 } };
        WriteProxyBundle(words, modules);

        AppFacde.Instance.RegisterProxy(new FilterWordProxy());
        Assert.True(WaitFor(() => KeyWordTools.Instance.keyTreeB != null));

        var tools = KeyWordTools.Instance;
        foreach (var word in words)
        {
            Assert.True(tools.Query(word), word);
            // Holds only while no listed word starts with "x" and none continues another listed
            // word with "y"; keep this in mind when editing the sample list.
            Assert.Equal("x*y", tools.Replace("x" + word + "y"));
        }
        var spaced = string.Join(" ", words[^1].ToCharArray());
        Assert.Equal("x*", tools.Replace("x" + spaced));

        // A second registration in the same process finds the tree loaded and does not read again.
        var first = tools.keyTreeB;
        AppFacde.Instance.RemoveProxy(AppFacde.KeyWord);
        // The bundle now holds only "zz", so a second read would show up both as a different tree
        // object and as a match for "zz".
        WriteProxyBundle(new[] { "zz" }, new DynLoadConfigData());
        AppFacde.Instance.RegisterProxy(new FilterWordProxy());
        _host.RunFrames(5);
        Assert.Same(first, tools.keyTreeB);
        Assert.False(tools.Query("zz"));
    }

    [Fact]
    public void WithoutTheBundleTheTreeStaysEmpty()
    {
        // Guards the premise: a bundle left in the data folder would make the rest of the test
        // meaningless.
        Assert.False(File.Exists(ResourcePath.GetDecompressFilePath(FilterWordProxy.ProxyBundle)));
        AppFacde.Instance.RegisterProxy(new FilterWordProxy());
        _host.RunFrames(5);
        Assert.Null(KeyWordTools.Instance.keyTreeB);
        Assert.Equal("ab", KeyWordTools.Instance.Replace("ab"));
    }
}
