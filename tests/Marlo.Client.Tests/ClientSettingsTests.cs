/*
 * Checks that a settings file supplies the keys the scramblers work with, and that malformed
 * settings give null and one log line that holds no key text. Both the current settings and the
 * log event are shared by the process. The constructor therefore subscribes, and Dispose
 * unsubscribes and puts the test keys back for the tests that follow.
 */
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests;

[Collection(ProcessWideCollection.Name)]
public sealed class ClientSettingsTests : IDisposable
{
    private readonly List<string> m_lines = new();

    // Work an earlier test left running may still log from its own thread; only this test's lines count.
    private readonly int m_thread = Environment.CurrentManagedThreadId;

    public ClientSettingsTests() => Log.MessageReceivedThreaded += OnLog;

    public void Dispose()
    {
        Log.MessageReceivedThreaded -= OnLog;
        TestKeys.Install();
    }

    private void OnLog(string message, string stack, LogType type)
    {
        if (Environment.CurrentManagedThreadId == m_thread)
        {
            m_lines.Add(message);
        }
    }

    [Fact]
    public void Settings_file_supplies_the_keys_the_scramblers_use()
    {
        using var folder = new TempFolder();
        var path = folder.File(ClientSettings.FileName);
        // stringKey gets the Lua key's value, so the scrambled text has to change once these
        // settings are current. luaBytesKey is left out, which is why reading bytesLuaKey throws
        // at the end.
        File.WriteAllText(path, $$"""{"stringKey":"{{TestKeys.LuaBytesKey}}","resourceKey":"{{TestKeys.ResourceKey}}","httpPostKey":"{{TestKeys.PostKey}}","other":1}""");
        var loaded = ClientSettings.Load(path)!;
        TestKeys.Install();
        var before = EngineUtils.EncryptString("uipb/update/main");
        ClientSettings.Current = loaded;
        Assert.NotEqual(before, EngineUtils.EncryptString("uipb/update/main"));
        Assert.Equal(TestKeys.PostKey, EngineUtils.strHttpPostKey);
        Assert.Throws<InvalidOperationException>(() => loaded.bytesLuaKey);
    }

    /// <summary>
    /// The second key has 32 characters but 33 UTF-8 bytes, because é takes two.
    /// </summary>
    [Theory]
    [InlineData("""{"stringKey":"too short"}""", "stringKey")]
    [InlineData("""{"httpPostKey":"0123456789abcdef0123456789abcdeé"}""", "httpPostKey")]
    [InlineData("""{"resourceKey":""", "malformed")]
    public void Malformed_settings_are_refused_without_logging_key_values(string json, string named)
    {
        Assert.Null(ClientSettings.Parse(json));
        var line = Assert.Single(m_lines);
        Assert.Contains(named, line);
        Assert.DoesNotContain("too short", line);
        Assert.DoesNotContain("abcde", line);
    }
}
