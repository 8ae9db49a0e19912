using System.Collections;
using System.Globalization;
using System.Text;
using Marlo.Engine;

namespace Marlo.Core;

/// <summary>
/// Keeps the last log lines by severity in the "ClientError" module and reports each distinct error once
/// to the report endpoint, with the player's server, role and account read from the scripts.
/// </summary>
public class BugUploadManager
{
    public const string ResultSus = "sus";

    public const int ErrorCap = 5;
    public const int WarningCap = 10;
    public const int LogCap = 40;

    private static readonly object s_createLock = new();
    private static readonly HostSlot<BugUploadManager?> managerSlot = new();
    private static BugUploadManager? manager { get => managerSlot.Value; set => managerSlot.Value = value; }

    // Lines logged while this thread builds a report or steps its request (a failed post logs an error)
    // are kept but never reported, or a broken endpoint would report its own failures forever.
    [ThreadStatic]
    private static int t_reporting;

    // A fault inside capture may log; that line must not come back into capture on the same thread.
    [ThreadStatic]
    private static bool t_capturing;

    public readonly List<BugUploadData> m_logCache = new();
    public int mainThreadID = -1;
    public float gameTime;

    // Main-thread and worker lines reach the same lists and cache.
    private readonly object m_lock = new();
    private BugUploadProxy? m_proxy;
    private bool m_attached;

    private BugUploadManager()
    {
        mainThreadID = Environment.CurrentManagedThreadId;
    }

    public static BugUploadManager Instance
    {
        get
        {
            var current = manager;
            if (current != null)
            {
                return current;
            }
            lock (s_createLock)
            {
                current = manager ?? new BugUploadManager();
                manager = current;
                return current;
            }
        }
    }

    /// <summary>
    /// Starts capture into <paramref name="proxy"/>. Both entry points listen to the any-thread log
    /// stream: the main-thread stream also relays worker lines a frame later, which would capture each
    /// worker line twice. The attaching thread is the main thread from then on.
    /// </summary>
    public void AttachToLog(BugUploadProxy proxy)
    {
        lock (m_lock)
        {
            m_proxy = proxy;
            mainThreadID = Environment.CurrentManagedThreadId;
            if (m_attached)
            {
                return;
            }
            m_attached = true;
        }
        Log.MessageReceivedThreaded += LogCallback;
        Log.MessageReceivedThreaded += MultiThreadCallback;
    }

    /// <summary>Stops capture; the lists stay with the module, the cache stays here.</summary>
    public void DetachFromLog()
    {
        lock (m_lock)
        {
            m_proxy = null;
            if (!m_attached)
            {
                return;
            }
            m_attached = false;
        }
        Log.MessageReceivedThreaded -= LogCallback;
        Log.MessageReceivedThreaded -= MultiThreadCallback;
    }

    private bool OnMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadID);

    public void LogCallback(string log, string track, LogType type)
    {
        if (OnMainThread)
        {
            HandleLog(log, track, type);
        }
    }

    public void MultiThreadCallback(string log, string track, LogType type)
    {
        if (!OnMainThread)
        {
            HandleLog(log, track, type);
        }
    }

    public void HandleLog(string strLog, string strTrace, LogType typeLog)
    {
        if (t_capturing)
        {
            return;
        }
        strLog ??= string.Empty;
        strTrace ??= string.Empty;
        var onMain = OnMainThread;
        float now;
        bool send;
        t_capturing = true;
        try
        {
            now = onMain ? GameTime.RealtimeSinceStartup : TimeUtils.realtimeSinceStartup;
            send = Capture(strLog, strTrace, typeLog, now);
        }
        catch (Exception e)
        {
            // A listener must never throw into whoever logged the line.
            Log.Error("BugUploadManager: capture failed, " + e.Message);
            return;
        }
        finally
        {
            t_capturing = false;
        }
        if (!send)
        {
            return;
        }
        if (onMain)
        {
            SendLog(strLog, strTrace, now);
        }
        else
        {
            // The scripts and the frame tasks belong to the main thread.
            ActionMono.Instance?.AddNextFrameAction(() => SendLog(strLog, strTrace, now));
        }
    }

    /// <summary>Files the line by category; true when it is an error not reported before.</summary>
    private bool Capture(string strLog, string strTrace, LogType typeLog, float now)
    {
        var (key, cap) = typeLog switch
        {
            LogType.Error or LogType.Exception => (ClientErrorDef.listFaceError, ErrorCap),
            LogType.Warning => (ClientErrorDef.listFaceWarning, WarningCap),
            LogType.Log => (ClientErrorDef.listFaceLog, LogCap),
            _ => (null, 0),
        };
        lock (m_lock)
        {
            gameTime = now;
            var proxy = m_proxy;
            if (proxy == null || key == null)
            {
                return false;
            }
            var list = ListOf(proxy, key);
            if (list.Count >= cap)
            {
                list.RemoveAt(0);
            }
            list.Add(new LoginData(now, strLog, strTrace, null));
            if (key != ClientErrorDef.listFaceError || t_reporting > 0)
            {
                return false;
            }
            foreach (var sent in m_logCache)
            {
                if (string.Equals(sent.strLog, strLog, StringComparison.Ordinal)
                    && string.Equals(sent.strTrace, strTrace, StringComparison.Ordinal))
                {
                    return false;
                }
            }
            m_logCache.Add(new BugUploadData { strLog = strLog, strTrace = strTrace, typeLog = typeLog });
            return true;
        }
    }

    private static List<LoginData> ListOf(BugUploadProxy proxy, string key)
    {
        if (!proxy.data.TryGetValue(key, out var list))
        {
            list = new List<LoginData>();
            proxy.data[key] = list;
        }
        return list;
    }

    /// <summary>Reports every error of the cache again, in order. Main thread.</summary>
    public void SendLogList()
    {
        BugUploadData[] sent;
        lock (m_lock)
        {
            sent = m_logCache.ToArray();
        }
        foreach (var item in sent)
        {
            SendLog(item.strLog, item.strTrace);
        }
    }

    /// <summary>Reports one error. Main thread.</summary>
    public void SendLog(string strLog, string strTrace) => SendLog(strLog, strTrace, gameTime);

    private void SendLog(string strLog, string strTrace, float time)
    {
        t_reporting++;
        try
        {
            // Without the host or the role table there is nobody to report for.
            var host = LuaLoadManager.Instance;
            using var role = host?.GetTable(PlayerRkDataDef.faceRoledata);
            if (role == null)
            {
                return;
            }
            var serverId = LuaTableExTools.GetInt(role, PlayerRkDataDef.intServerId, 0);
            var roleId = LuaTableExTools.GetInt(role, PlayerRkDataDef.intRoleId, 0);
            var roleName = LuaTableExTools.GetString(role, PlayerRkDataDef.strRoleName, "unlogin");
            var accId = LuaTableExTools.GetString(role, PlayerRkDataDef.strAccId, string.Empty);
            var platform = LuaTableExTools.GetString(role, PlayerRkDataDef.strPlatform, string.Empty);
            var url = ReportUrl();
            if (string.IsNullOrEmpty(url))
            {
                Log.Error("BugUploadManager: no report endpoint is set");
                return;
            }
            var body = BuildForm(serverId, roleId, roleName, platform, strLog, strTrace, accId);
            HttpMgr.taskOwner().StartTask(Guarded(HttpMgr.YieldPost(url, body, (isSus, _) =>
            {
                if (isSus)
                {
                    Accepted(strLog, strTrace, time);
                }
            })));
        }
        catch (InvalidCastException e)
        {
            Log.Error(e.Message);
        }
        finally
        {
            t_reporting--;
        }
    }

    private void Accepted(string strLog, string strTrace, float time)
    {
        lock (m_lock)
        {
            if (m_proxy != null)
            {
                ListOf(m_proxy, ClientErrorDef.listTestError).Add(new LoginData(time, strLog, strTrace, ResultSus));
            }
        }
    }

    private static IEnumerator Guarded(IEnumerator request)
    {
        while (true)
        {
            bool more;
            t_reporting++;
            try
            {
                more = request.MoveNext();
            }
            finally
            {
                t_reporting--;
            }
            if (!more)
            {
                yield break;
            }
            yield return request.Current;
        }
    }

    /// <summary>
    /// The desktop player reports to the LAN endpoint; a phone to the store's host and port when both
    /// are set, else to the public endpoint. The store's host may only name a host: anything that would
    /// change the URL's path or scheme is refused.
    /// </summary>
    public static string ReportUrl()
    {
        if (AppInfo.Platform == DevicePlatform.Desktop)
        {
            return BugUploadConfig.ClientErrorUploadURL;
        }
        var ip = AppInfo.Store.GetString(InfoConfig.strIp, string.Empty);
        var port = AppInfo.Store.GetInt(InfoConfig.intPhpPort, 0);
        if (!string.IsNullOrEmpty(ip) && port != 0)
        {
            if (Uri.CheckHostName(ip) != UriHostNameType.Unknown && port is > 0 and <= 65535)
            {
                var host = Uri.CheckHostName(ip) == UriHostNameType.IPv6 && !ip.StartsWith('[') ? "[" + ip + "]" : ip;
                return string.Format(CultureInfo.InvariantCulture, BugUploadConfig.ClientErrorOutAutoURL, host, port);
            }
            Log.Warning("BugUploadManager: report endpoint override refused, " + ip + ":" + port.ToString(CultureInfo.InvariantCulture));
        }
        return BugUploadConfig.ClientErrorOutURL;
    }

    /// <summary>The report's form: every field followed by "&amp;", texts as RFC 3986 data in UTF-8.</summary>
    public static string BuildForm(int serverId, int roleId, string roleName, string platform, string message, string trace, string accId)
    {
        var lineEnd = message.IndexOf('\n');
        var title = lineEnd < 0 ? message : message[..lineEnd];
        var server = serverId.ToString(CultureInfo.InvariantCulture);
        var form = new StringBuilder();
        Field(form, "server_id", server);
        Field(form, "role_id", roleId.ToString(CultureInfo.InvariantCulture));
        Field(form, "role_name", Encode(roleName));
        Field(form, "role_evn", Encode(platform));
        Field(form, "error_title", Encode(title));
        Field(form, "error_content", Encode(message));
        Field(form, "error_content_cs", Encode(trace));
        Field(form, "serverNum", server);
        Field(form, "account_name", Encode(accId));
        return form.ToString();
    }

    private static void Field(StringBuilder form, string name, string value) => form.Append(name).Append('=').Append(value).Append('&');

    private static string Encode(string? text) => Uri.EscapeDataString(text ?? string.Empty);
}
