using System.Text;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Development aid: converts the script "BasicObjLogic" in the data folder between its compressed and
/// plain forms at a key press (B: unpack, V: pack) and runs a file write check (C). Nothing depends on it.
/// </summary>
public class DebuggerMono : Component
{
    protected override void OnFrame()
    {
        if (InputInfo.GetKeyDown(Key.B))
        {
            Convert("BasicObjLogic", "BasicObjLogic.lua", static bytes => ZlibCompress.DecompressBytes(bytes, 0));
        }
        if (InputInfo.GetKeyDown(Key.V))
        {
            Convert("BasicObjLogic.lua", "BasicObjLogic2", ZlibCompress.CompressBytes);
        }
        if (InputInfo.GetKeyDown(Key.C))
        {
            WriteCheck();
        }
    }

    private static string DataFile(string name) => Path.Combine(AppInfo.PersistentDataPath, name);

    private static void Convert(string from, string to, Func<byte[], byte[]?> transform)
    {
        var source = DataFile(from);
        if (!File.Exists(source))
        {
            Log.Warning("DebuggerMono: no " + source);
            return;
        }
        var result = transform(File.ReadAllBytes(source));
        if (result == null)
        {
            Log.Error("DebuggerMono: could not convert " + source);
            return;
        }
        AtomicFile.WriteAllBytes(DataFile(to), result);
    }

    private static void WriteCheck()
    {
        var path = DataFile("test.txt");
        var before = File.Exists(path) ? File.ReadAllText(path, Encoding.UTF8) : string.Empty;
        AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes("change"));
        Log.Info(before + "==" + File.ReadAllText(path, Encoding.UTF8));
    }
}
