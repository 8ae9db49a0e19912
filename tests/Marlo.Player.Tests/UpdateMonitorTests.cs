using Marlo.Engine;
using Marlo.Resource;

namespace Marlo.Player.Tests;

public sealed class UpdateMonitorTests
{
    [Theory]
    // Seen: the unpack shows in a frame, then the next state.
    [InlineData(true)]
    // Unseen: the unpack begins and ends between two frames.
    [InlineData(false)]
    public void The_unpack_closes_with_its_last_figures_whether_or_not_a_frame_saw_it(bool seen)
    {
        Log.ConfigureConsole(false);
        using var host = new HeadlessHost();
        var lines = new List<string>();
        Log.MessageReceived += (message, _, _) => lines.Add(message);
        var record = UpdateManager.Instance.updateStateMVo;
        new SceneObject("monitor").AddComponent<UpdateMonitor>();
        host.Step();

        record.m_updateState = UpdateState.Uncompress;
        record.m_totalUncompressSize = 12;
        if (seen)
        {
            record.m_currentUncompressSize = 5;
            host.Step();
        }
        record.m_currentUncompressSize = 12;
        record.m_updateState = UpdateState.CheckUpdate;
        host.Step();
        host.Step();

        Assert.Single(lines, "unpack progress: 12/12 scripts");
        Assert.Contains("update state: " + (seen ? "Uncompress" : "Null") + " -> CheckUpdate", lines);
    }
}
