using Marlo.Core;
using Marlo.Engine;

namespace Marlo.Resource;

/// <summary>
/// Writes the package's scripts into the data folder's script folder on a worker, while the update goes
/// on. Until it ends, script reads are answered from the copy held here.
/// </summary>
public class WaitForCopyLua : BasicWaitfor
{
    private static readonly HostSlot<WaitForCopyLua?> m_instanceSlot = new();
    private static WaitForCopyLua? m_instance { get => m_instanceSlot.Value; set => m_instanceSlot.Value = value; }

    private int m_intHasCopyNum;
    private readonly string[] m_arrLuaName;
    private readonly byte[][] m_arrLuaBytes;
    private readonly Dictionary<string, byte[]> m_dicLuaBytes = new(StringComparer.Ordinal);
    private readonly Action? m_onCopyEnd;
    private readonly UpdateStateMVo? m_stateVo;
    private readonly string m_strRoot;

    public WaitForCopyLua(TextAsset[] luaAssets, UpdateStateMVo? stateVo, Action? onEnd)
        : base(true)
    {
        m_instance = this;
        m_stateVo = stateVo;
        m_onCopyEnd = onEnd;
        m_strRoot = ResourcePath.localFilePath;
        m_arrLuaName = new string[luaAssets.Length];
        m_arrLuaBytes = new byte[luaAssets.Length][];
        for (var i = 0; i < luaAssets.Length; i++)
        {
            m_arrLuaName[i] = luaAssets[i].Name;
            m_arrLuaBytes[i] = luaAssets[i].Bytes;
            if (!m_dicLuaBytes.TryAdd(luaAssets[i].Name, luaAssets[i].Bytes))
            {
                Log.Info("same key lua:" + luaAssets[i].Name);
            }
        }
        StartWorker("WaitForCopyLua", Copy);
    }

    /// <summary>Test seam: told on the worker when a script was found missing, before it is written.</summary>
    private static readonly HostSlot<Action<string>?> onFoundAbsentSlot = new();
    internal static Action<string>? onFoundAbsent { get => onFoundAbsentSlot.Value; set => onFoundAbsentSlot.Value = value; }

    public static WaitForCopyLua? Instance => m_instance;

    public int intHasCopyNum => Volatile.Read(ref m_intHasCopyNum);

    public override bool keepWaiting => notComplete;

    public byte[] GetLuaBytes(string file) => m_dicLuaBytes.TryGetValue(file, out var bytes) ? bytes : Array.Empty<byte>();

    public void Close()
    {
        if (m_instance == this)
        {
            m_instance = null;
        }
    }

    private void Copy()
    {
        try
        {
            for (var i = 0; i < m_arrLuaName.Length; i++)
            {
                Interlocked.Increment(ref m_intHasCopyNum);
                m_stateVo?.AddUncompressed();
                var name = DownResHelper.ScriptFolder + m_arrLuaName[i];
                if (!PathGuard.IsConfined(m_arrLuaName[i]))
                {
                    error = "refused script name outside the script folder: " + m_arrLuaName[i];
                    break;
                }
                var path = m_strRoot + name + ResourcePath.assetBundleSuffix;
                if (File.Exists(path))
                {
                    continue;
                }
                onFoundAbsent?.Invoke(path);
                // The downloader may commit a newer copy of this script at any moment (the update runs
                // alongside): the package's copy only ever fills a free name.
                if (!UpdateUtils.CreateFileIfAbsent(path, m_arrLuaBytes[i]))
                {
                    error = "create file fail:" + path;
                    break;
                }
            }
        }
        catch (Exception e)
        {
            error = e.ToString();
        }
        finally
        {
            notComplete = false;
            Close();
            m_onCopyEnd?.Invoke();
        }
    }
}
