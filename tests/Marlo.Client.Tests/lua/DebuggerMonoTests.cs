/*
 * Presses the keys that DebuggerMono listens for and checks the files it leaves in the data
 * folder: B unpacks, V packs, and C rewrites test.txt and logs its text before and after.
 */
using System.Text;
using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Client.Tests.Lua;

public class DebuggerMonoTests
{
    /// <summary>
    /// The key is down for one Step. EndFrame closes that input frame before the release, so the
    /// next press counts as a new one.
    /// </summary>
    private static void Press(HeadlessHost host, Key key)
    {
        host.World.Input.SetKey(key, true);
        host.Step();
        host.World.Input.EndFrame();
        host.World.Input.SetKey(key, false);
    }

    [Fact]
    public void KeysUnpackPackAndCheckTheScriptFiles()
    {
        using var host = new HeadlessHost();
        new SceneObject("Debugger").AddComponent<DebuggerMono>();
        var script = Encoding.UTF8.GetBytes("print('脚本 script')\n");
        File.WriteAllBytes(Path.Combine(AppInfo.PersistentDataPath, "BasicObjLogic"), ZlibCompress.CompressBytes(script)!);
        File.WriteAllText(Path.Combine(AppInfo.PersistentDataPath, "test.txt"), "before");

        Press(host, Key.B);
        Assert.Equal(script, File.ReadAllBytes(Path.Combine(AppInfo.PersistentDataPath, "BasicObjLogic.lua")));

        Press(host, Key.V);
        var packed = File.ReadAllBytes(Path.Combine(AppInfo.PersistentDataPath, "BasicObjLogic2"));
        // Compared after unpacking, so the test does not depend on the exact compressed bytes.
        Assert.Equal(script, ZlibCompress.DecompressBytes(packed, 0));

        Press(host, Key.C);
        Assert.Equal("change", File.ReadAllText(Path.Combine(AppInfo.PersistentDataPath, "test.txt")));
        Assert.True(host.HasLog("before==change", LogType.Log));
    }
}
