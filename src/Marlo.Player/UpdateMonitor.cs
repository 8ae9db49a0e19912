using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player;

/// <summary>Writes the update's state changes and progress as log lines, for headless runs.</summary>
public sealed class UpdateMonitor : Component
{
    private UpdateState m_lastState = UpdateState.Null;
    private string m_lastProgress = string.Empty;
    private float m_nextProgressAt;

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
            Log.Info("update state: " + m_lastState + " -> " + state);
            m_lastState = state;
        }
        var progress = state == UpdateState.Uncompress
            ? $"unpack progress: {record.m_currentUncompressSize}/{record.m_totalUncompressSize} scripts"
            : $"download progress: {record.m_currentUpdateCount}/{record.m_totalUpdateCount} files, {record.m_currentUpdateSize}/{record.m_totalUpdateSize} bytes";
        // At most a few lines a second, and always the last one of a phase.
        if (progress != m_lastProgress && (GameTime.RealtimeSinceStartup >= m_nextProgressAt || state != UpdateState.Updating))
        {
            Log.Info(progress);
            m_lastProgress = progress;
            m_nextProgressAt = GameTime.RealtimeSinceStartup + 0.25f;
        }
    }
}
