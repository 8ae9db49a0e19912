using System.Diagnostics;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>
/// Shows the update's state changes and progress. As log lines (a few a second at most) when the output
/// goes to a file or a pipe; in a terminal, as one line kept up to date in place, with the download rate and
/// the time left, and log lines only for the state changes and the last figures of each phase.
/// </summary>
public sealed class UpdateMonitor : Component
{
    private static readonly bool s_isTerminal = !Console.IsErrorRedirected && !Console.IsOutputRedirected;
    private readonly Stopwatch m_downloadClock = new();
    private UpdateState m_lastState = UpdateState.Null;
    private string m_lastProgress = string.Empty;
    private string? m_unlogged;
    private float m_nextProgressAt;
    private string? m_lastUnpack;
    private bool m_unpackDone;
    private int m_liveLength;

    private static string UnpackProgress(UpdateStateMVo record) =>
        $"unpack progress: {record.m_currentUncompressSize}/{record.m_totalUncompressSize} scripts";

    protected override void OnFrame()
    {
        if (SceneObject.Find(UpdateManager.ObjectName) == null)
        {
            return;
        }
        var record = UpdateManager.Instance.updateStateMVo;
        var state = record.m_updateState;
        if (state != m_lastState)
        {
            ClearLive();
            // The unpack can end and the next state begin between two frames, or begin and end within one
            // (its steps go on in the frame their inputs are ready): the figures it reached close the phase.
            if (m_lastState == UpdateState.Uncompress || (record.m_totalUncompressSize > 0 && m_lastUnpack == null))
            {
                LogUnpack(record);
            }
            Log.Info("update state: " + m_lastState + " -> " + state);
            if (state == UpdateState.Updating)
            {
                m_downloadClock.Restart();
            }
            m_lastState = state;
        }
        // The scripts go on being copied after the update has moved past the unpack: their last count is
        // logged when the copy ends.
        if (state != UpdateState.Uncompress && !m_unpackDone && CopyEnded(record))
        {
            LogUnpack(record);
        }
        var progress = state == UpdateState.Uncompress
            ? UnpackProgress(record)
            : $"download progress: {record.m_currentUpdateCount}/{record.m_totalUpdateCount} files, {record.m_currentUpdateSize}/{record.m_totalUpdateSize} bytes";
        if (progress == m_lastProgress)
        {
            return;
        }
        var phaseEnd = state != UpdateState.Updating;
        if (s_isTerminal && !phaseEnd)
        {
            ShowLive(progress + Pace(record));
            m_lastProgress = progress;
            m_unlogged = progress;
            return;
        }
        // At most a few lines a second, and always the last one of a phase.
        if (GameTime.RealtimeSinceStartup >= m_nextProgressAt || phaseEnd)
        {
            ClearLive();
            Log.Info(progress);
            m_lastProgress = progress;
            m_unlogged = null;
            m_nextProgressAt = GameTime.RealtimeSinceStartup + 0.25f;
        }
        else
        {
            m_unlogged = progress;
        }
    }

    // Before the copy starts the total is a placeholder of 1 with nothing copied.
    private static bool CopyEnded(UpdateStateMVo record) =>
        record.m_totalUncompressSize > 0 && record.m_currentUncompressSize >= record.m_totalUncompressSize;

    private void LogUnpack(UpdateStateMVo record)
    {
        var unpacked = UnpackProgress(record);
        m_unpackDone = CopyEnded(record);
        if (unpacked != m_lastUnpack && unpacked != m_lastProgress)
        {
            Log.Info(unpacked);
            m_lastProgress = unpacked;
        }
        m_lastUnpack = unpacked;
    }

    /// <summary>
    /// Logs the last figures seen when they were held back (rate limit, the line kept in place): a run can
    /// end in the frame the downloads finish, before the next phase would have logged them.
    /// </summary>
    public void Flush()
    {
        ClearLive();
        var record = SceneObject.Find(UpdateManager.ObjectName) == null ? null : UpdateManager.Instance.updateStateMVo;
        if (record != null && !m_unpackDone && CopyEnded(record))
        {
            LogUnpack(record);
        }
        if (m_unlogged != null)
        {
            Log.Info(m_unlogged);
            m_unlogged = null;
        }
    }

    protected override void OnDestroyed() => Flush();

    /// <summary>", 2.4 MiB/s, 3 s left" once the downloads have run long enough to tell.</summary>
    private string Pace(UpdateStateMVo record)
    {
        var seconds = m_downloadClock.Elapsed.TotalSeconds;
        if (!m_downloadClock.IsRunning || seconds < 0.5 || record.m_currentUpdateSize <= 0)
        {
            return string.Empty;
        }
        var rate = record.m_currentUpdateSize / seconds;
        var left = Math.Max(0, record.m_totalUpdateSize - record.m_currentUpdateSize) / rate;
        return $", {rate / (1024 * 1024):0.0} MiB/s, {left:0} s left";
    }

    private void ShowLive(string text)
    {
        var padded = text.Length < m_liveLength ? text + new string(' ', m_liveLength - text.Length) : text;
        Console.Error.Write("\r" + padded);
        m_liveLength = text.Length;
    }

    private void ClearLive()
    {
        if (m_liveLength == 0)
        {
            return;
        }
        Console.Error.Write("\r" + new string(' ', m_liveLength) + "\r");
        m_liveLength = 0;
    }
}
