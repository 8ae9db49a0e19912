using System.Diagnostics;
using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>
/// Follows one update run for "--exit-after-update": how it ended, and whether it has stopped moving (no state change and no progress for the time-out), which is how servers that never
/// answer look from here: the client itself retries them for ever, as a phone should.
/// </summary>
public sealed class UpdateWatch
{
    private readonly TimeSpan m_timeout;
    private readonly Stopwatch m_sinceProgress = Stopwatch.StartNew();
    private (UpdateState, int, long, long, int) m_lastProgress;

    public UpdateWatch(TimeSpan timeout) => m_timeout = timeout;

    /// <summary>True once the run has shown no progress for the whole time-out; says so in the log.</summary>
    public bool Stalled(UpdateStateMVo? record)
    {
        var progress = record == null
            ? default
            : (record.m_updateState, record.m_currentUpdateCount, record.m_currentUpdateSize, record.m_receivingUpdateSize, record.m_currentUncompressSize);
        if (progress != m_lastProgress)
        {
            m_lastProgress = progress;
            m_sinceProgress.Restart();
            return false;
        }
        if (m_sinceProgress.Elapsed < m_timeout)
        {
            return false;
        }
        Log.Error($"player: no answer from the servers for {m_timeout.TotalSeconds:0} s (update state {m_lastProgress.Item1}); giving up (--update-timeout)");
        return true;
    }

    /// <summary>The exit code of a finished run, with its summary line.</summary>
    public int Finish(UpdateManager manager)
    {
        var record = manager.updateStateMVo;
        var installed = InstalledVersion();
        if (manager is WithUpdateManager { isUpdateFailed: true })
        {
            var files = record.m_failedUpdateCount > 0
                ? $"{record.m_failedUpdateCount} of {record.m_totalUpdateCount} files did not download"
                : "the published list could not be used";
            Log.Error($"player: update failed: {files}; staying on {installed}");
            return PlayerExit.UpdateFailed;
        }
        Log.Info($"player: update finished: {record.m_currentUpdateCount} files, {record.m_currentUpdateSize} bytes; now on {installed}");
        return PlayerExit.Ok;
    }

    private static string InstalledVersion()
    {
        try
        {
            var text = File.ReadAllText(ResourcePath.GetDecompressFilePath(UpdateFileDef.versionFileName)).Trim();
            return text.Length == 0 ? "no installed version" : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "no installed version";
        }
    }
}
